/*
 * Pins the limits and the hand-out order of the pools. GameObjectPool keeps objects by name,
 * ClassObjectPool keeps instances of one class, ObjectPool keeps them by concrete type, and
 * PoolManager holds one pool per type. In the three pools the instance returned last comes out
 * first, and returns above the limit are not kept.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Framework;

[Collection(WorldCollection.Name)]
public sealed class PoolTests
{
    /// <summary>
    /// Needs no content, since the tests compare references. Being private, it cannot share a
    /// PoolManager entry with other code.
    /// </summary>
    private sealed class Item
    {
    }

    [Fact]
    public void TheGameObjectPoolKeepsUpToItsLimitAndHandsOutTheLastKept()
    {
        using var world = new GameWorld();
        var effects = Enumerable.Range(0, 6).Select(_ => new GameObject("tx_hole")).ToArray();

        foreach (var effect in effects)
        {
            GameObjectPool.Instance.Add(effect, 5);
        }

        world.Host.Frame();
        // Five is the limit, so the sixth object is destroyed instead of kept; this is checked
        // after a frame has run.
        Assert.True(effects[5].IsDestroyed);
        Assert.Equal(5, GameObjectPool.Instance.Count("tx_hole"));
        Assert.All(effects[..5], e => Assert.False(e.ActiveSelf));
        Assert.All(effects[..5], e => Assert.Same(GameObjectPool.Instance.Root.Transform, e.Transform.Parent));
        Assert.Same(GameObjectPool.Instance.Root.Scene, world.Runtime.Scenes.Persistent);

        var taken = GameObjectPool.Instance.Get("tx_hole");

        Assert.Same(effects[4], taken);
        // The pool hands objects out inactive, so the caller has to activate them.
        Assert.False(taken!.ActiveSelf);
        Assert.Null(GameObjectPool.Instance.Get("nothing_of_this_name"));
    }

    [Fact]
    public void AnObjectReturnedTwiceIsKeptOnceAndADestroyedOneIsNeverHandedOut()
    {
        using var world = new GameWorld();
        var effect = new GameObject("fx");
        var doomed = new GameObject("fx");

        GameObjectPool.Instance.Add(effect, 5);
        // A second entry for the same object would let two callers receive it at once.
        GameObjectPool.Instance.Add(effect, 5);
        GameObjectPool.Instance.Add(doomed, 5);
        // Destroyed while it lies in the pool as the latest entry, so Get has to skip it to reach
        // the live one.
        GameObject.Destroy(doomed);

        Assert.Same(effect, GameObjectPool.Instance.Get("fx"));
        Assert.Null(GameObjectPool.Instance.Get("fx"));
    }

    [Fact]
    public void AClassPoolWithoutALimitKeepsNothing()
    {
        var pool = new ClassObjectPool<Item>();
        var item = pool.Get();

        pool.Add(item);

        Assert.Equal(0, pool.Count);
        Assert.NotSame(item, pool.Get());
    }

    [Fact]
    public void AClassPoolWithALimitStartsFullAndKeepsNoMore()
    {
        // A pool with a limit is filled up front: two instances are waiting, and the third Get
        // goes beyond them. Of the three returns the first two fit, so the second is on top.
        var pool = new ClassObjectPool<Item>(2);
        var first = pool.Get();
        var second = pool.Get();
        var third = pool.Get();

        pool.Add(first);
        pool.Add(second);
        pool.Add(third);

        Assert.Equal(2, pool.Count);
        Assert.Same(second, pool.Get());
        pool.Dispose();
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void ATypedPoolKeepsUpToItsLimitPerConcreteType()
    {
        var pool = new ObjectPool<ITimer>(10);
        // Eleven against a limit of ten: index 10 is not kept, which leaves index 9 as the latest.
        var repeats = Enumerable.Range(0, 11).Select(_ => new RepeatTimer()).ToArray();

        foreach (var timer in repeats)
        {
            pool.Add(timer);
        }

        Assert.Equal(10, pool.CountOf(typeof(RepeatTimer)));
        var once = pool.Get<Timer>();
        // No plain Timer was returned, so the pool has to supply one rather than hand out a kept
        // RepeatTimer.
        Assert.IsNotType<RepeatTimer>(once);
        Assert.Same(repeats[9], pool.Get<RepeatTimer>());
    }

    [Fact]
    public void ThePoolManagerKeepsOnePoolPerType()
    {
        using var world = new GameWorld();

        var pool = PoolManager.Instance.GetClassObjectPool<Item>(50);
        var again = PoolManager.Instance.GetClassObjectPool<Item>(3);
        var timers = PoolManager.Instance.GetObjectPool<ITimer>(10);

        Assert.Same(pool, again);
        // The first request fixes the limit; the 3 passed later has no effect on the existing pool
        // of 50.
        Assert.Equal(50, again.Count);
        Assert.Same(timers, PoolManager.Instance.GetObjectPool<ITimer>(1));

        PoolManager.Instance.Dispose();
        Assert.NotSame(pool, PoolManager.Instance.GetClassObjectPool<Item>(1));
    }

    [Fact]
    public void AskingForTheOtherKindOfPoolOfATypeIsLoggedAndNotKept()
    {
        using var world = new GameWorld();
        var classPool = PoolManager.Instance.GetClassObjectPool<Item>(1);

        var typed = PoolManager.Instance.GetObjectPool<Item>(1);

        // The caller still gets a usable pool, but it is not registered, so the class pool stays
        // the one on record.
        Assert.NotNull(typed);
        Assert.Same(classPool, PoolManager.Instance.GetClassObjectPool<Item>(1));
        Assert.Single(world.Lines(LogLevel.Error, "PoolManager: Item already has"));
    }
}
