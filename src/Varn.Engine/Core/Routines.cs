using System.Collections;

namespace Varn.Engine;

/// <summary>Anything a routine can yield to wait on.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>
/// Waits for seconds of scaled time (it stands still at time scale 0). The seconds are read when
/// the wait is yielded, so a routine that waits again and again can set them and yield one wait.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits for seconds of unscaled time (it runs on under a paused game).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting => condition();
}

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class Routine : IWait
{
    /// <summary>
    /// Nested iterators, innermost on top. Only the top one advances, and the one below goes on
    /// when it ends.
    /// </summary>
    private readonly Stack<IEnumerator> m_Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        m_Stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    bool IWait.KeepWaiting => IsRunning;

    /// <summary>
    /// Absolute time, not a remaining duration. Negative infinity means no wait, so IsReady can
    /// test both clocks without asking which is in use.
    /// </summary>
    internal double WakeScaled { get; set; } = double.NegativeInfinity;

    internal double WakeUnscaled { get; set; } = double.NegativeInfinity;

    internal IWait? WaitingOn { get; set; }

    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine until its next yield; false when it has ended.</summary>
    internal bool Advance(GameTime time)
    {
        while (IsRunning && m_Stack.Count > 0)
        {
            var top = m_Stack.Peek();
            if (!top.MoveNext())
            {
                // The outer iterator resumes within the same call, so the end of a nested one
                // costs no frame.
                m_Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds wait:
                    // Yielding 2 seconds at time 10 gives 12; the routine resumes in the first
                    // frame whose time is at least 12.
                    WakeScaled = time.TimeSinceStart + wait.Seconds;
                    return true;
                case WaitForSecondsRealtime wait:
                    WakeUnscaled = time.UnscaledTimeSinceStart + wait.Seconds;
                    return true;
                case IEnumerator nested:
                    m_Stack.Push(nested);
                    continue;
                case IWait wait:
                    // A wait that is already over, such as a finished routine, lets the body run
                    // on in this frame.
                    if (wait.KeepWaiting)
                    {
                        WaitingOn = wait;
                        return true;
                    }

                    continue;
                default:
                    // Any other value waits one frame.
                    return true;
            }
        }

        IsRunning = false;
        return false;
    }

    internal bool IsReady(GameTime time)
    {
        if (time.TimeSinceStart < WakeScaled || time.UnscaledTimeSinceStart < WakeUnscaled)
        {
            return false;
        }

        if (WaitingOn is not null)
        {
            if (WaitingOn.KeepWaiting)
            {
                return false;
            }

            WaitingOn = null;
        }

        return true;
    }
}

/// <summary>Resumes routines once per frame, after the update phase.</summary>
internal sealed class RoutineScheduler(Runtime runtime)
{
    private readonly List<Routine> m_Running = [];
    private readonly List<Routine> m_Started = [];

    public int Count => m_Running.Count + m_Started.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.Live)
        {
            Log.Warning($"Routine not started: {owner} is not active.");
            routine.Stop();
            // The caller gets a stopped routine rather than null, so yielding it does not block.
            return routine;
        }

        if (Step(routine))
        {
            // Resumed from the next frame on, even when started during the routine phase.
            m_Started.Add(routine);
        }

        return routine;
    }

    /// <summary>
    /// Only marks the routines: a routine body may call this while ResumeAll is walking the list,
    /// and removal would shift its indexes.
    /// </summary>
    public void StopAll(Component owner)
    {
        foreach (var routine in m_Running)
        {
            if (ReferenceEquals(routine.Owner, owner))
            {
                routine.Stop();
            }
        }

        foreach (var routine in m_Started)
        {
            if (ReferenceEquals(routine.Owner, owner))
            {
                routine.Stop();
            }
        }
    }

    public void ResumeAll()
    {
        var time = runtime.Time;
        // Survivors are packed to the front in order. If the second of four ends, the third and
        // fourth move to slots 1 and 2, write ends at 3 and one tail entry is cut.
        var write = 0;
        for (var i = 0; i < m_Running.Count; i++)
        {
            var routine = m_Running[i];
            // An owner that is no longer live ends its routines for good; they are not paused.
            var alive = routine.IsRunning && routine.Owner.Live;
            if (alive && routine.IsReady(time))
            {
                alive = Step(routine);
            }

            if (alive)
            {
                m_Running[write++] = routine;
            }
            else
            {
                routine.Stop();
            }
        }

        m_Running.RemoveRange(write, m_Running.Count - write);
        m_Running.AddRange(m_Started);
        m_Started.Clear();
    }

    private bool Step(Routine routine)
    {
        try
        {
            return routine.Advance(runtime.Time);
        }
        catch (Exception ex)
        {
            // Stopped before any rethrow, so routines waiting on this one are released.
            routine.Stop();
            if (runtime.RethrowBehaviourExceptions)
            {
                throw;
            }

            Log.Error($"Routine of {routine.Owner} failed: {ex}");
            return false;
        }
    }
}
