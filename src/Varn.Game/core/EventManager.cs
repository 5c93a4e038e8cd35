namespace Varn;

/// <summary>
/// A subscriber of the event bus. Two callables over the same target and method are equal, so a
/// subscriber unsubscribes by building a new one over the same method.
/// </summary>
public delegate void CallBackFunc(object? obj);

/// <summary>
/// The game's event bus: subscribers by event name (<see cref="EventKey"/>), called synchronously
/// on the caller's thread in subscription order. Main thread only.
/// </summary>
public sealed class EventManager : Singleton<EventManager>
{
    private readonly Dictionary<string, ListenerList> eventDic = new(StringComparer.Ordinal);

    public static void AddListener(string key, CallBackFunc? callBack) => Instance.Add(key, callBack);

    public static void RemoveListener(string key, CallBackFunc? callBack) => Instance.Remove(key, callBack);

    public static void RemoveListener(string key) => Instance.RemoveKey(key);

    public static void RemoveAllListener() => Instance.Clear();

    public static void TriggerEvent(string key, object? obj = null) => Instance.Trigger(key, obj);

    /// <summary>
    /// Subscribes a listener that only needs to hear that <paramref name="key"/> happened, not its
    /// value: while every subscriber of a name is such a listener, a number raised with it is
    /// never boxed. It is called in subscription order with the others.
    /// </summary>
    public static void AddNoticeListener(string key, Action? notice)
    {
        if (notice is null)
        {
            Log.Warning("事件callBack为空: key： " + key);
            return;
        }

        Instance.Add(key, new Notice(notice).Call);
    }

    public static void RemoveNoticeListener(string key, Action? notice)
    {
        if (notice is not null)
        {
            Instance.Remove(key, new Notice(notice).Call);
        }
    }

    /// <summary>
    /// Raises <paramref name="key"/> with a number or other value, boxed only when someone
    /// listens: the board changes the gold and dollars at every paying hit, and a change no
    /// window shows should leave no garbage.
    /// </summary>
    public static void TriggerEvent<T>(string key, T value)
        where T : struct
    {
        var manager = Instance;
        if (!manager.eventDic.TryGetValue(key, out var list))
        {
            return;
        }

        var listeners = 0;
        var wantValue = false;
        foreach (var item in list.Items)
        {
            if (item is not null)
            {
                listeners++;
                wantValue |= item.Target is not Notice;
            }
        }

        if (listeners > 0)
        {
            manager.Trigger(key, wantValue ? value : null);
        }
    }

    public void Add(string key, CallBackFunc? callBack)
    {
        if (callBack is null)
        {
            Log.Warning("事件callBack为空: key： " + key);
            return;
        }

        if (!eventDic.TryGetValue(key, out var list))
        {
            list = new ListenerList();
            eventDic.Add(key, list);
        }

        if (list.IndexOf(callBack) >= 0)
        {
            Log.Warning("事件重复添加: key： " + key);
            return;
        }

        list.Items.Add(callBack);
    }

    public void Remove(string key, CallBackFunc? callBack)
    {
        if (callBack is null || !eventDic.TryGetValue(key, out var list))
        {
            return;
        }

        var index = list.IndexOf(callBack);
        if (index < 0)
        {
            return;
        }

        if (list.Dispatching > 0)
        {
            // Removing during a delivery would shift the later subscribers down one place and the
            // walk would skip the next one; leave a gap and close it when the delivery ends.
            list.Items[index] = null;
            list.HasGaps = true;
        }
        else
        {
            list.Items.RemoveAt(index);
        }
    }

    public void RemoveKey(string key) => eventDic.Remove(key);

    public void Clear() => eventDic.Clear();

    /// <summary>
    /// Calls every subscriber of <paramref name="key"/> with <paramref name="obj"/>. A subscriber
    /// added during the delivery is called in the same delivery; one removed before its turn is not.
    /// A failure in a subscriber reaches the caller and the later subscribers are not called.
    /// </summary>
    public void Trigger(string key, object? obj)
    {
        if (!eventDic.TryGetValue(key, out var list))
        {
            return;
        }

        list.Dispatching++;
        try
        {
            // The length is read before each step on purpose: see above.
            for (var i = 0; i < list.Items.Count; i++)
            {
                list.Items[i]?.Invoke(obj);
            }
        }
        finally
        {
            list.Dispatching--;
            if (list.Dispatching == 0 && list.HasGaps)
            {
                list.CloseGaps();
            }
        }
    }

    /// <summary>Number of subscribers of <paramref name="key"/> (0 when the name was never subscribed).</summary>
    public int CountListeners(string key)
    {
        if (!eventDic.TryGetValue(key, out var list))
        {
            return 0;
        }

        var count = 0;
        foreach (var item in list.Items)
        {
            if (item is not null)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>A listener without the value. Two over the same action are equal, so that it can be removed.</summary>
    private sealed class Notice(Action action)
    {
        private readonly Action m_Action = action;

        public void Call(object? payload) => m_Action();

        public override bool Equals(object? obj) => obj is Notice other && other.m_Action.Equals(m_Action);

        public override int GetHashCode() => m_Action.GetHashCode();
    }

    private sealed class ListenerList
    {
        public readonly List<CallBackFunc?> Items = [];

        /// <summary>Deliveries of this name in progress (a subscriber may raise the same event again).</summary>
        public int Dispatching;

        public bool HasGaps;

        public int IndexOf(CallBackFunc callBack)
        {
            for (var i = 0; i < Items.Count; i++)
            {
                // A delegate compares its target by reference: two notices over one action are the same listener.
                if (Items[i] is { } item && (item.Equals(callBack) || (item.Target is Notice notice && notice.Equals(callBack.Target))))
                {
                    return i;
                }
            }

            return -1;
        }

        public void CloseGaps()
        {
            Items.RemoveAll(static item => item is null);
            HasGaps = false;
        }
    }
}
