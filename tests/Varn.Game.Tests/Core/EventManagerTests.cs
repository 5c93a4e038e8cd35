/*
 * Pins down how the static event bus treats its listeners: they are registered under a string key,
 * called in subscription order, and matched by target and method, not by delegate instance. Tests
 * that use the bus open a GameWorld first, because listeners live in static state that a new world
 * starts empty. The shared WorldCollection keeps xUnit from running these tests in parallel with
 * other classes of that collection, which would disturb that state. Subscriber records what
 * reaches it and can run an action in mid-delivery, which is how listeners are added or removed
 * while an event is being raised.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class EventManagerTests
{
    /// <summary>
    /// The expected warning texts below spell this key out as GoldChange, so choosing another key
    /// means changing them too.
    /// </summary>
    private const string Key = EventKey.GoldChange;

    private sealed class Subscriber
    {
        public List<object?> Received { get; } = [];

        /// <summary>
        /// Null makes a plain recorder. An action that refers to its own subscriber has to be
        /// assigned after construction, since an object initializer cannot name the variable being
        /// declared.
        /// </summary>
        public Action? During { get; set; }

        public void OnEvent(object? payload)
        {
            // Recording comes before During, so a subscriber that removes itself still shows the
            // event during which it left.
            Received.Add(payload);
            During?.Invoke();
        }
    }

    [Fact]
    public void EveryConstantIsItsOwnName()
    {
        var constants = typeof(EventKey).GetFields();

        // The fixed count also keeps the check below from passing on an empty list; adding or
        // dropping a key means updating it.
        Assert.Equal(19, constants.Length);
        Assert.All(constants, f => Assert.Equal(f.Name, f.GetRawConstantValue()));
    }

    [Fact]
    public void DeliversThePayloadInSubscriptionOrder()
    {
        using var world = new GameWorld();
        var order = new List<string>();
        // The two lambdas are different methods, so the second is not taken for a duplicate of the
        // first.
        EventManager.AddListener(Key, p => order.Add("first:" + p));
        EventManager.AddListener(Key, p => order.Add("second:" + p));

        EventManager.TriggerEvent(Key, 7);

        Assert.Equal(["first:7", "second:7"], order);
    }

    [Fact]
    public void SameTargetAndMethodTwiceSubscribesOnceAndWarnsOnce()
    {
        using var world = new GameWorld();
        var subscriber = new Subscriber();

        // Each conversion of subscriber.OnEvent makes a new delegate object, so the second call is
        // a duplicate by target and method, not by reference.
        EventManager.AddListener(Key, subscriber.OnEvent);
        EventManager.AddListener(Key, subscriber.OnEvent);
        EventManager.TriggerEvent(Key, 1);

        Assert.Single(subscriber.Received);
        Assert.Equal(["事件重复添加: key： GoldChange"], world.Lines(LogLevel.Warning, "事件重复添加"));
    }

    [Fact]
    public void AFreshCallableOverTheSameMethodRemovesTheSubscription()
    {
        using var world = new GameWorld();
        var subscriber = new Subscriber();
        var other = new Subscriber();
        EventManager.AddListener(Key, new CallBackFunc(subscriber.OnEvent));
        // Shares its method with the first listener but has another target, so the removal below
        // must leave it in place.
        EventManager.AddListener(Key, other.OnEvent);

        EventManager.RemoveListener(Key, new CallBackFunc(subscriber.OnEvent));
        EventManager.TriggerEvent(Key, 1);

        Assert.Empty(subscriber.Received);
        Assert.Single(other.Received);
    }

    [Fact]
    public void RaisingANameWithoutSubscribersDoesNothing()
    {
        using var world = new GameWorld();
        var subscriber = new Subscriber();
        EventManager.AddListener(Key, subscriber.OnEvent);
        // Leaves Key known but without listeners, so the two triggers cover both cases: a name
        // never subscribed and one whose last listener has gone.
        EventManager.RemoveListener(Key, subscriber.OnEvent);

        EventManager.TriggerEvent("NeverSubscribed", 1);
        EventManager.TriggerEvent(Key, 1);

        Assert.Empty(subscriber.Received);
        Assert.Equal(0, EventManager.Instance.CountListeners(Key));
    }

    [Fact]
    public void AnAbsentCallableIsRefusedWithAWarning()
    {
        using var world = new GameWorld();

        EventManager.AddListener(Key, null);

        Assert.Equal(["事件callBack为空: key： GoldChange"], world.Lines(LogLevel.Warning, "事件callBack为空"));
        Assert.Equal(0, EventManager.Instance.CountListeners(Key));
    }

    [Fact]
    public void ACallableAddedDuringDeliveryIsCalledInTheSameDelivery()
    {
        using var world = new GameWorld();
        var late = new Subscriber();
        // Adds late while Key is being delivered. Since late must receive the same 5, delivery has
        // to see listeners appended after it began, not a snapshot taken at the start.
        var early = new Subscriber { During = () => EventManager.AddListener(Key, late.OnEvent) };
        EventManager.AddListener(Key, early.OnEvent);

        EventManager.TriggerEvent(Key, 5);

        Assert.Equal([5], early.Received);
        Assert.Equal([5], late.Received);
    }

    // Guards a fault of removing in place: a subscriber leaving during delivery shifted the list
    // and the next subscriber was skipped.
    [Fact]
    public void ASubscriberLeavingDuringDeliveryDoesNotMakeTheNextOneMissIt()
    {
        using var world = new GameWorld();
        var leaving = new Subscriber();
        var next = new Subscriber();
        leaving.During = () => EventManager.RemoveListener(Key, leaving.OnEvent);
        EventManager.AddListener(Key, leaving.OnEvent);
        EventManager.AddListener(Key, next.OnEvent);

        // During event 1 leaving records the payload and removes itself, and next must still get
        // that 1. Event 2 then reaches next alone.
        EventManager.TriggerEvent(Key, 1);
        EventManager.TriggerEvent(Key, 2);

        Assert.Equal([1], leaving.Received);
        Assert.Equal([1, 2], next.Received);
        Assert.Equal(1, EventManager.Instance.CountListeners(Key));
    }

    [Fact]
    public void ASubscriberRemovedBeforeItsTurnIsNotCalled()
    {
        using var world = new GameWorld();
        var removed = new Subscriber();
        var first = new Subscriber();
        first.During = () =>
        {
            EventManager.RemoveListener(Key, removed.OnEvent);
            // Clears the action after one use; otherwise event 2 would remove the listener again
            // before its turn and the last assertion would find nothing.
            first.During = null;
        };
        EventManager.AddListener(Key, first.OnEvent);
        EventManager.AddListener(Key, removed.OnEvent);

        EventManager.TriggerEvent(Key, 1);

        Assert.Empty(removed.Received);

        // The gap is closed: the subscriber can come back.
        EventManager.AddListener(Key, removed.OnEvent);
        EventManager.TriggerEvent(Key, 2);
        Assert.Equal([2], removed.Received);
    }

    [Fact]
    public void AFailingSubscriberStopsTheDeliveryAndReachesTheCaller()
    {
        using var world = new GameWorld();
        var leaving = new Subscriber();
        var after = new Subscriber();
        leaving.During = () => EventManager.RemoveListener(Key, leaving.OnEvent);
        EventManager.AddListener(Key, leaving.OnEvent);
        // Sits between the listener that leaves and the one that must not be reached. After the
        // throw, this one and after remain, which gives the count of two.
        EventManager.AddListener(Key, _ => throw new InvalidOperationException("boom"));
        EventManager.AddListener(Key, after.OnEvent);

        Assert.Throws<InvalidOperationException>(() => EventManager.TriggerEvent(Key, 1));
        Assert.Empty(after.Received);

        // The bus is in order afterwards: the removal made during the failed delivery holds.
        Assert.Equal(2, EventManager.Instance.CountListeners(Key));
    }

    [Fact]
    public void RemovingANameOrEverythingDropsTheirSubscribers()
    {
        using var world = new GameWorld();
        var gold = new Subscriber();
        var dollar = new Subscriber();
        EventManager.AddListener(EventKey.GoldChange, gold.OnEvent);
        EventManager.AddListener(EventKey.DollarChange, dollar.OnEvent);

        // The overload without a callable drops every listener of that one key, so dollar still
        // gets 1f; RemoveAllListener then keeps 2f from it.
        EventManager.RemoveListener(EventKey.GoldChange);
        EventManager.TriggerEvent(EventKey.GoldChange, 1);
        EventManager.TriggerEvent(EventKey.DollarChange, 1f);
        EventManager.RemoveAllListener();
        EventManager.TriggerEvent(EventKey.DollarChange, 2f);

        Assert.Empty(gold.Received);
        Assert.Equal([1f], dollar.Received);
    }

    [Fact]
    public void ANewWorldStartsWithAnEmptyBus()
    {
        var subscriber = new Subscriber();
        // The listener is deliberately not removed by hand: the block ends with it still
        // subscribed, so the next world has to start without it.
        using (new GameWorld())
        {
            EventManager.AddListener(Key, subscriber.OnEvent);
        }

        using var world = new GameWorld();
        EventManager.TriggerEvent(Key, 1);

        Assert.Empty(subscriber.Received);
    }
}
