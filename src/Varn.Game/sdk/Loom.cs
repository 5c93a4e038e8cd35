using Varn;
using Varn.Engine;

namespace Sdk;

/// <summary>
/// The main-thread queue: the host SDK calls back on its own threads, and each callback only
/// appends an action here; the actions run on the main thread at the next frame's update. Each
/// list has its own lock, and no lock is held while an action runs, so an action may queue
/// another one (it runs a frame later) without a deadlock.
/// </summary>
public sealed class Loom : MonoSingletonAutoInstance<Loom>
{
    // The live queue, reachable from any thread (the registry of singletons is main-thread only).
    private static volatile Loom? s_Current;

    private readonly object m_QueueLock = new();
    private List<Action> m_Actions = [];
    private List<Action> m_Running = [];

    /// <summary>Creates the queue on the main thread; start-up does this before the SDK starts.</summary>
    public static void Initialize() => _ = Instance;

    /// <summary>Queues an action for the next frame. Safe from any thread; dropped (and logged) when no queue exists.</summary>
    public static void QueueOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var loom = s_Current;
        if (loom is null)
        {
            Log.Warning("Loom: no main-thread queue yet; a host callback was dropped");
            return;
        }

        lock (loom.m_QueueLock)
        {
            loom.m_Actions.Add(action);
        }
    }

    /// <summary>Actions waiting for a frame (tests and diagnostics).</summary>
    public int PendingCount
    {
        get
        {
            lock (m_QueueLock)
            {
                return m_Actions.Count;
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        s_Current = this;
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
        lock (m_QueueLock)
        {
            // Swap the lists so producers keep appending while this frame's actions run unlocked.
            (m_Actions, m_Running) = (m_Running, m_Actions);
        }

        foreach (var action in m_Running)
        {
            Run(action);
        }

        m_Running.Clear();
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
