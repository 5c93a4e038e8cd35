/*
 * Drives component callbacks: Awake, OnEnable and Start on the way in, three update phases while
 * live, OnDisable and OnDestroy on the way out. Activate puts a component in m_Live and queues its
 * Start; RunPendingStarts must follow before RunPhase will call it. Deactivate leaves a null hole
 * in m_Live, which Compact closes before the next snapshot. Destruction waits in a queue while
 * InFrame is true, until FlushDestroyQueue carries it out. Exceptions from callbacks end in
 * Report.
 */
using System.Buffers;

namespace Varn.Engine;

/// <summary>
/// Keeps the live components and runs the lifecycle and frame phases over them.
/// Iteration works on a reusable snapshot so that components may be added or removed
/// while a phase runs, without allocating in the steady frame.
/// </summary>
internal sealed class Lifecycle(Runtime runtime)
{
    /// <summary>
    /// Holds null where a component was deactivated since the last Compact. For a live component,
    /// LiveIndex is its slot here.
    /// </summary>
    private readonly List<Component> m_Live = [];
    private readonly List<Component> m_PendingStart = [];
    private readonly List<Component> m_StartBatch = [];
    private readonly List<object> m_DestroyQueue = [];
    /// <summary>
    /// Reused by each phase; only the first m_SnapshotCount slots belong to the current snapshot.
    /// </summary>
    private Component[] m_Snapshot = new Component[64];
    private int m_SnapshotCount;
    private int m_RemovedSinceCompact;

    /// <summary>
    /// While true, QueueDestroy defers its work, so FlushDestroyQueue has to be called for it to
    /// happen.
    /// </summary>
    public bool InFrame { get; set; }

    /// <summary>
    /// Holes are not counted: 10 entries with 3 removed since the last Compact give 7.
    /// </summary>
    public int LiveCount => m_Live.Count - m_RemovedSinceCompact;

    public void Activate(Component component)
    {
        if (component.Live || component.IsDestroyed)
        {
            return;
        }

        if (!component.Awoken)
        {
            // Set before the call, so an Awake that throws is not run a second time.
            component.Awoken = true;
            Invoke(component, static c => c.InvokeAwake(), "Awake");
            // Awake may have destroyed, disabled or deactivated the component, which then stays
            // out of m_Live. If it was not destroyed, a later Activate skips Awake and goes on to
            // OnEnable.
            if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy || !component.Enabled)
            {
                return;
            }
        }

        component.Live = true;
        component.LiveIndex = m_Live.Count;
        m_Live.Add(component);
        Invoke(component, static c => c.InvokeOnEnable(), "OnEnable");
        // Start runs once in a lifetime, however often the component is enabled. One switched off
        // and on before its Start is queued twice, and RunPendingStarts skips the second entry
        // because Started is set by then.
        if (!component.Started)
        {
            m_PendingStart.Add(component);
        }
    }

    public void Deactivate(Component component)
    {
        if (!component.Live)
        {
            return;
        }

        // Cleared before OnDisable runs, so a nested Deactivate from that callback returns at
        // once.
        component.Live = false;
        // The slot is emptied instead of removed, because removal would shift later components and
        // make their LiveIndex wrong.
        m_Live[component.LiveIndex] = null!;
        component.LiveIndex = -1;
        m_RemovedSinceCompact++;
        // Happens on each deactivation, not just on destruction.
        runtime.Routines.StopAll(component);
        Invoke(component, static c => c.InvokeOnDisable(), "OnDisable");
    }

    public void HierarchyActiveChanged(GameObject obj, bool active)
    {
        // Copies from a shared pool: a callback may add or remove components and children, and
        // pooled balls and effects switch on and off every frame without making garbage.
        var components = obj.Components;
        var count = components.Count;
        // Rent may hand back a longer array with unused slots, so the loops run to count and not
        // to its length.
        var copy = ArrayPool<Component>.Shared.Rent(Math.Max(count, 1));
        for (var i = 0; i < count; i++)
        {
            copy[i] = components[i];
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = copy[i];
                if (active)
                {
                    if (component.Enabled)
                    {
                        Activate(component);
                    }
                    else if (!component.Awoken)
                    {
                        // A disabled component on an object that becomes active still gets its
                        // Awake, but it is not added to m_Live and gets no OnEnable.
                        component.Awoken = true;
                        Invoke(component, static c => c.InvokeAwake(), "Awake");
                    }
                }
                else
                {
                    Deactivate(component);
                }
            }
        }
        finally
        {
            // Cleared before the return so that the shared pool does not keep components alive;
            // the finally block covers exceptions that Report throws on.
            Array.Clear(copy, 0, count);
            ArrayPool<Component>.Shared.Return(copy);
        }

        var children = obj.Transform.Children;
        var childCount = children.Count;
        if (childCount == 0)
        {
            return;
        }

        var childCopy = ArrayPool<Transform>.Shared.Rent(childCount);
        for (var i = 0; i < childCount; i++)
        {
            childCopy[i] = children[i];
        }

        try
        {
            for (var i = 0; i < childCount; i++)
            {
                var child = childCopy[i];
                // A child whose own flag is off was inactive before and remains so, and its
                // subtree has no change to report.
                if (child.GameObject.ActiveSelf)
                {
                    HierarchyActiveChanged(child.GameObject, active);
                }
            }
        }
        finally
        {
            Array.Clear(childCopy, 0, childCount);
            ArrayPool<Transform>.Shared.Return(childCopy);
        }
    }

    public void RunPendingStarts()
    {
        if (m_PendingStart.Count == 0)
        {
            return;
        }

        // Starts queued by these starts wait for the next frame.
        m_StartBatch.AddRange(m_PendingStart);
        m_PendingStart.Clear();
        foreach (var component in m_StartBatch)
        {
            if (component.Started || component.IsDestroyed)
            {
                continue;
            }

            // Dropped here, not requeued: Started is still false, so Activate queues it again when
            // it next goes live.
            if (!component.Live)
            {
                continue;
            }

            component.Started = true;
            Invoke(component, static c => c.InvokeStart(), "Start");
        }

        m_StartBatch.Clear();
    }

    public void FixedUpdate() => RunPhase(Phase.Fixed);

    public void Update() => RunPhase(Phase.Update);

    public void LateUpdate() => RunPhase(Phase.Late);

    private enum Phase
    {
        Fixed,
        Update,
        Late,
    }

    private void RunPhase(Phase phase)
    {
        // Components activated during the phase are not in this snapshot and are first reached by
        // a later one.
        TakeSnapshot();
        for (var i = 0; i < m_SnapshotCount; i++)
        {
            var component = m_Snapshot[i];
            // Emptied so that the reused array does not hold on to destroyed components.
            m_Snapshot[i] = null!;
            // Checked again at its turn, since an earlier callback in the same phase may have
            // deactivated it.
            if (!component.Live || !component.Started)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.Fixed:
                        component.InvokeFixedUpdate();
                        break;
                    case Phase.Update:
                        component.InvokeUpdate();
                        break;
                    default:
                        component.InvokeLateUpdate();
                        break;
                }
            }
            catch (Exception ex)
            {
                Report(component, phase.ToString(), ex);
            }
        }
    }

    private void TakeSnapshot()
    {
        // Must come before the copy; otherwise holes would reach RunPhase as null components.
        Compact();
        if (m_Snapshot.Length < m_Live.Count)
        {
            // Growth at least doubles: from 64 slots, 65 live components give 128 and 200 give
            // 200. The old contents are not needed, as the copy below fills the array anew.
            m_Snapshot = new Component[Math.Max(m_Live.Count, m_Snapshot.Length * 2)];
        }

        m_Live.CopyTo(m_Snapshot);
        m_SnapshotCount = m_Live.Count;
    }

    private void Compact()
    {
        if (m_RemovedSinceCompact == 0)
        {
            return;
        }

        // Slides live entries down in order and renumbers them. With [A, null, C], A keeps index
        // 0, C moves to 1, write ends at 2 and the last slot is cut off.
        var write = 0;
        for (var read = 0; read < m_Live.Count; read++)
        {
            var component = m_Live[read];
            if (component is null)
            {
                continue;
            }

            component.LiveIndex = write;
            m_Live[write++] = component;
        }

        m_Live.RemoveRange(write, m_Live.Count - write);
        m_RemovedSinceCompact = 0;
    }

    public T? FindFirst<T>() where T : Component
    {
        foreach (var component in m_Live)
        {
            // A hole fails the type test. Order is that of activation, so a component that was
            // disabled and enabled again comes after those that stayed live.
            if (component is T match && component.Live)
            {
                return match;
            }
        }

        return null;
    }

    public void CollectLive<T>(List<T> into) where T : Component
    {
        // Appends matches without clearing the caller's list.
        foreach (var component in m_Live)
        {
            if (component is T match && component.Live)
            {
                into.Add(match);
            }
        }
    }

    /// <summary>Calls an action on every component of every active object (application callbacks).</summary>
    public void Broadcast(Action<Component> action, string name)
    {
        TakeSnapshot();
        var count = m_SnapshotCount;
        // A separate copy, because the action may cause another snapshot that overwrites
        // m_Snapshot. Unlike RunPhase, the loop below also reaches components that have not
        // started.
        var copy = new Component[count];
        Array.Copy(m_Snapshot, copy, count);
        Array.Clear(m_Snapshot, 0, count);
        foreach (var component in copy)
        {
            if (component.Live)
            {
                Invoke(component, action, name);
            }
        }
    }

    public void QueueDestroy(object target)
    {
        if (!InFrame)
        {
            DestroyTarget(target);
            return;
        }

        // Only objects are kept from being queued twice; a component may appear twice, and
        // DestroyComponent ignores the second.
        if (target is GameObject obj)
        {
            if (obj.DestroyQueued || obj.IsDestroyed)
            {
                return;
            }

            obj.DestroyQueued = true;
        }

        m_DestroyQueue.Add(target);
    }

    public void FlushDestroyQueue()
    {
        // Count is read again on each turn, so targets that OnDisable or OnDestroy add to the
        // queue are destroyed in the same flush.
        for (var i = 0; i < m_DestroyQueue.Count; i++)
        {
            DestroyTarget(m_DestroyQueue[i]);
        }

        m_DestroyQueue.Clear();
    }

    private void DestroyTarget(object target)
    {
        if (target is GameObject obj)
        {
            DestroyNow(obj);
        }
        else if (target is Component component)
        {
            DestroyComponent(component);
        }
    }

    public void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Copied because each child removes itself from this list when it is detached. Children go
        // before the object's own components, so a parent's OnDestroy runs after those of its
        // children.
        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroyNow(child.GameObject);
        }

        foreach (var component in obj.Components.ToArray())
        {
            DestroyComponent(component);
        }

        obj.Transform.DetachFromParentForDestroy();
        // Marked last: during the callbacks above, the object does not yet report itself as
        // destroyed.
        obj.MarkDestroyed();
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // Comes before the destroyed mark and OnDestroy, so a live component gets OnDisable first.
        Deactivate(component);
        component.IsDestroyed = true;
        // A component that never had its Awake gets no OnDestroy either.
        if (component.Awoken)
        {
            Invoke(component, static c => c.InvokeOnDestroy(), "OnDestroy");
        }

        component.GameObject.RemoveComponent(component);
    }

    /// <summary>
    /// Handles the exception of one callback here, so that loops over many components can go on.
    /// </summary>
    private void Invoke(Component component, Action<Component> action, string name)
    {
        try
        {
            action(component);
        }
        catch (Exception ex)
        {
            Report(component, name, ex);
        }
    }

    /// <summary>
    /// An exception in one behaviour is logged and the frame goes on, as a player would want;
    /// tests ask for it to be thrown instead so that a fault cannot hide in the log.
    /// </summary>
    internal void Report(Component component, string phase, Exception ex)
    {
        if (runtime.RethrowBehaviourExceptions)
        {
            // Keeps the stack trace of the first throw. Throw does not return, so the log is
            // reached only when rethrowing is off.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        }

        Log.Error($"{component.GetType().Name}.{phase} on '{component.GameObject?.Name}' failed: {ex}");
    }
}
