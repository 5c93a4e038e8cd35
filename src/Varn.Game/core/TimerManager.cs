namespace Varn;

/// <summary>
/// Runs every countdown of the game: the timers made by <see cref="CreateOnceTimer"/> and
/// <see cref="CreateRepeatTimer"/> advance once per frame in the manager's update. Released
/// timers go back to a pool (up to 10 of each kind) and are handed out again, so a caller must
/// not touch a timer after releasing it.
/// </summary>
public sealed class TimerManager : MonoSingletonAutoInstance<TimerManager>
{
    private const int PoolLimit = 10;

    private readonly List<ITimer> m_TimerList = [];
    private readonly ObjectPool<ITimer> m_TimerPool = new(PoolLimit);

    // The entry the per-frame walk is at (-1 outside the walk).
    private int m_WalkIndex = -1;

    /// <summary>Live timers (running, paused, idle or completed), until released.</summary>
    public int TimerCount => m_TimerList.Count;

    /// <summary>A one-shot timer, not started yet.</summary>
    public static ITimer CreateOnceTimer(float duration, Action? onCompleted) => Instance.Once(duration, onCompleted);

    /// <summary>A repeating timer, not started yet; a <paramref name="duration"/> of 0 or less repeats until released.</summary>
    public static ITimer CreateRepeatTimer(float interval, float duration, float delay, Action? onInterval, Action? onCompleted) =>
        Instance.Repeat(interval, duration, delay, onInterval, onCompleted);

    /// <summary>Removes, resets and pools the timer; a timer not live (already released) is ignored.</summary>
    public static void ReleaseTimer(ITimer? timer)
    {
        if (timer is not null && HasInstance)
        {
            Instance.Release(timer);
        }
    }

    public ITimer Once(float duration, Action? onCompleted)
    {
        var timer = m_TimerPool.Get<Timer>();
        timer.Setup(duration, onCompleted);
        m_TimerList.Add(timer);
        return timer;
    }

    public ITimer Repeat(float interval, float duration, float delay, Action? onInterval, Action? onCompleted)
    {
        var timer = m_TimerPool.Get<RepeatTimer>();
        timer.Setup(interval, duration, delay, onInterval, onCompleted);
        m_TimerList.Add(timer);
        return timer;
    }

    public void Release(ITimer timer)
    {
        var index = m_TimerList.IndexOf(timer);
        if (index < 0)
        {
            return;
        }

        m_TimerList.RemoveAt(index);

        // A timer released below the walk's position moves the rest down one place.
        if (index < m_WalkIndex)
        {
            m_WalkIndex--;
        }

        timer.Dispose();
        m_TimerPool.Add(timer);
    }

    /// <summary>Disposes and drops every timer, last first, and empties the pool.</summary>
    public void Dispose()
    {
        for (var i = m_TimerList.Count - 1; i >= 0; i--)
        {
            var timer = m_TimerList[i];
            m_TimerList.RemoveAt(i);
            timer.Dispose();
        }

        m_WalkIndex = -1;
        m_TimerPool.Dispose();
    }

    protected override void Update()
    {
        // Backwards, so a callback may release its own timer during the walk; timers created
        // during the walk wait for the next frame. Release keeps the position right when a
        // callback releases other timers too.
        for (m_WalkIndex = m_TimerList.Count - 1; m_WalkIndex >= 0; m_WalkIndex--)
        {
            if (m_WalkIndex < m_TimerList.Count)
            {
                UpdateOne(m_TimerList[m_WalkIndex]);
            }
        }

        m_WalkIndex = -1;
    }

    protected override void OnDestroy()
    {
        Dispose();
        base.OnDestroy();
    }

    // One failing callback must not stop every other countdown of the game for good.
    private void UpdateOne(ITimer timer)
    {
        try
        {
            timer.Update();
        }
        catch (Exception e) when (!GameObject.Runtime.RethrowBehaviourExceptions)
        {
            Log.Error("TimerManager: a timer callback failed: " + e);
        }
    }
}
