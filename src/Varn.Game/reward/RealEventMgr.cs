namespace Reward;

/// <summary>What the prize module announces on its own bus (separate from the game's event bus).</summary>
public enum RealEventType
{
    OnFuncAbChanged = 0,
    OnSecondTick = 1,
    OnProgressChanged = 2,
    RefreshSpin = 3,
    OnNewActivityComing = 4,
    RewardFlyAnimation = 5,
}

/// <summary>A listener without arguments.</summary>
public delegate void RealCallBack();

/// <summary>A listener given the event's arguments.</summary>
public delegate void RealCallBackArgs(object[]? args);

/// <summary>One registration: the event type and the callback of either form.</summary>
public sealed class RealListenerItem
{
    public readonly RealEventType _type;
    public readonly Delegate _callback;

    public RealListenerItem(RealEventType type, Delegate callback)
    {
        _type = type;
        _callback = callback;
    }
}

/// <summary>
/// The prize module's bus. Listeners are grouped by owner (compared by identity) and removed owner
/// by owner, as the module's views register when they open and drop everything when they close.
/// A push walks the owners and their items in the order they registered. Registrations made
/// during a push wait for the next push; an owner removed during a push (a dialog closing itself
/// from its own listener) gets no further calls from it. A push allocates nothing.
/// </summary>
public sealed class RealEventMgr
{
    public const string Tag = "RealEventMgr";

    private sealed class Owner(object key)
    {
        public readonly object Key = key;
        public readonly List<RealListenerItem> Items = [];
        public bool Removed;
    }

    /// <summary>Owner to its registrations.</summary>
    private readonly Dictionary<object, Owner> _eventDict = new(ReferenceEqualityComparer.Instance);

    // Insertion order of the owners, which a dictionary does not promise.
    private readonly List<Owner> m_Order = [];
    private int m_PushDepth;
    private bool m_NeedsCompact;

    /// <summary>Owners with at least one registration.</summary>
    public int OwnerCount => _eventDict.Count;

    public bool HasOwner(object objKey) => _eventDict.ContainsKey(objKey);

    public void AddListener(object objKey, RealEventType eventKey, RealCallBack callBack) => Add(objKey, eventKey, callBack);

    public void AddListener(object objKey, RealEventType eventKey, RealCallBackArgs callBack) => Add(objKey, eventKey, callBack);

    public void RemoveListener(object objKey)
    {
        if (!_eventDict.Remove(objKey, out var owner))
        {
            return;
        }

        owner.Removed = true;
        if (m_PushDepth > 0)
        {
            m_NeedsCompact = true;
        }
        else
        {
            m_Order.Remove(owner);
        }

        if (RealUtil.NeedLog)
        {
            RealUtil.Log(Tag, "RemoveListener-->" + objKey);
        }
    }

    public void PushEvent(RealEventType eventKey, object[]? args)
    {
        m_PushDepth++;
        try
        {
            var ownerCount = m_Order.Count;
            for (var o = 0; o < ownerCount; o++)
            {
                var owner = m_Order[o];
                var itemCount = owner.Items.Count;
                for (var i = 0; i < itemCount && !owner.Removed; i++)
                {
                    var item = owner.Items[i];
                    if (item._type == eventKey)
                    {
                        Invoke(owner.Key, item, args);
                    }
                }
            }
        }
        finally
        {
            m_PushDepth--;
            if (m_PushDepth == 0 && m_NeedsCompact)
            {
                m_NeedsCompact = false;
                m_Order.RemoveAll(static o => o.Removed);
            }
        }
    }

    private static void Invoke(object ownerKey, RealListenerItem item, object[]? args)
    {
        if (RealUtil.NeedLog)
        {
            RealUtil.Log(Tag, "PushEvent-->" + item._type + "，obj=" + ownerKey);
        }

        try
        {
            switch (item._callback)
            {
                case RealCallBack plain:
                    plain();
                    break;
                case RealCallBackArgs withArgs:
                    withArgs(args);
                    break;
            }
        }
        catch (Exception e)
        {
            // One faulty view must not silence the others.
            Console.Error.WriteLine(Tag + ": " + e);
            Varn.Engine.Log.Error(Tag + ": listener of " + item._type + " failed: " + e.Message);
        }
    }

    private void Add(object objKey, RealEventType eventKey, Delegate callBack)
    {
        if (!_eventDict.TryGetValue(objKey, out var owner))
        {
            owner = new Owner(objKey);
            _eventDict.Add(objKey, owner);
            m_Order.Add(owner);
        }

        owner.Items.Add(new RealListenerItem(eventKey, callBack));
    }
}
