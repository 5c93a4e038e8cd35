using System.Diagnostics.CodeAnalysis;
using Varn;
using Varn.Engine;

namespace Sdk;

/// <summary>
/// The main-thread queue: the host SDK calls back on its own threads, and each callback only
/// appends an action here; the actions run on the main thread at the next frame's update, in
/// the order they were queued. Delayed actions wait for their moment of game time. Each list
/// has its own lock, held only while appending or taking, never while an action runs, so an
/// action may queue another one (it runs a frame later) without a deadlock.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The queue's established member names.")]
public sealed class Loom : MonoSingletonAutoInstance<Loom>
{
    public const int maxThreads = 8;

    private static int s_NumThreads;

    // The live queue, reachable from any thread (the registry of singletons is main-thread only).
    private static volatile Loom? s_Current;

    private readonly struct DelayedItem(double time, Action action)
    {
        public double Time { get; } = time;

        public Action Action { get; } = action;
    }

    private readonly List<Action> _actions = [];
    private readonly List<DelayedItem> _delayed = [];
    private readonly List<Action> _currentActions = [];
    private readonly List<DelayedItem> _currentDelayed = [];

    // Game time as of the last frame, for delays asked from host threads.
    private double m_Now;

    /// <summary>Workers started by <see cref="RunAsync"/> that are still running.</summary>
    public static int numThreads => Volatile.Read(ref s_NumThreads);

    public static bool initialized => Live() is not null;

    /// <summary>The live queue, created on demand (on the main thread only).</summary>
    public static Loom Current => Live() ?? Instance;

    /// <summary>The queue of the running world; a queue left from an earlier world takes nothing.</summary>
    private static Loom? Live()
    {
        var loom = s_Current;
        return loom is { IsDestroyed: false } && ReferenceEquals(loom.GameObject.Runtime, Runtime.Current) ? loom : null;
    }

    /// <summary>Creates the queue on the main thread; start-up does this before the SDK starts.</summary>
    public static void Initialize() => _ = Current;

    /// <summary>Queues an action for the next frame. Safe from any thread; dropped (and logged) when no queue exists.</summary>
    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    /// <summary>Queues an action to run once <paramref name="time"/> seconds of game time have passed.</summary>
    public static void QueueOnMainThread(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        var loom = Live();
        if (loom is null)
        {
            Log.Warning("Loom: no main-thread queue yet; a host callback was dropped");
            return;
        }

        if (time != 0f)
        {
            lock (loom._delayed)
            {
                loom._delayed.Add(new DelayedItem(Volatile.Read(ref loom.m_Now) + time, action));
            }
        }
        else
        {
            lock (loom._actions)
            {
                loom._actions.Add(action);
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="a"/> on a worker thread, at most <see cref="maxThreads"/> at once:
    /// a caller waits while all are busy. The check and the count are one atomic step.
    /// </summary>
    public static void RunAsync(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        while (true)
        {
            var running = Volatile.Read(ref s_NumThreads);
            if (running >= maxThreads)
            {
                Thread.Sleep(1);
                continue;
            }

            if (Interlocked.CompareExchange(ref s_NumThreads, running + 1, running) == running)
            {
                break;
            }
        }

        ThreadPool.UnsafeQueueUserWorkItem(static state => RunAction(state), a, preferLocal: false);
    }

    /// <summary>A worker's body: the action, any failure swallowed, and the count given back in every case.</summary>
    public static void RunAction(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Warning($"Loom: a worker action failed: {ex.Message}");
        }
        finally
        {
            Interlocked.Decrement(ref s_NumThreads);
        }
    }

    /// <summary>Actions waiting for a frame (tests and diagnostics).</summary>
    public int PendingCount
    {
        get
        {
            int count;
            lock (_actions)
            {
                count = _actions.Count;
            }

            lock (_delayed)
            {
                return count + _delayed.Count;
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        m_Now = GameObject.Runtime.Time.TimeSinceStart;
        s_Current = this;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(s_Current, this))
        {
            s_Current = null;
        }
    }

    protected override void OnEnable()
    {
        s_Current ??= this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_Current, this))
        {
            s_Current = null;
        }

        base.OnDestroy();
    }

    protected override void Update()
    {
        var now = GameObject.Runtime.Time.TimeSinceStart;
        Volatile.Write(ref m_Now, now);
        lock (_actions)
        {
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }

        foreach (var action in _currentActions)
        {
            Run(action);
        }

        _currentActions.Clear();
        lock (_delayed)
        {
            // Kept in place, in order, without a closure: the frame loop makes no garbage.
            var kept = 0;
            for (var i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].Time <= now)
                {
                    _currentDelayed.Add(_delayed[i]);
                }
                else
                {
                    _delayed[kept++] = _delayed[i];
                }
            }

            _delayed.RemoveRange(kept, _delayed.Count - kept);
        }

        foreach (var item in _currentDelayed)
        {
            Run(item.Action);
        }

        _currentDelayed.Clear();
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            // One failing callback must not stop the others queued with it.
            Log.Error($"Loom: a queued action failed: {ex}");
        }
    }
}
