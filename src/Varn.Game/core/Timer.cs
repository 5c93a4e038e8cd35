namespace Varn;

/// <summary>Which time step a timer advances by (still once per frame either way).</summary>
public enum UpdateType
{
    /// <summary>The frame's delta time.</summary>
    Normal = 0,

    /// <summary>The physics step's delta time.</summary>
    Fixed = 1,
}

/// <summary>A countdown run by <see cref="TimerManager"/>. Create, optionally <see cref="SetUpdate"/>, then <see cref="Start"/>.</summary>
public interface ITimer
{
    float DeltaTime { get; }

    float CurDuration { get; }

    float RemainTime { get; }

    void Update();

    void Start();

    /// <summary>Stops and rewinds to zero.</summary>
    void Stop();

    /// <summary>Resumes after <see cref="Pause"/> (it does not rewind).</summary>
    void Restart();

    void Pause();

    /// <summary>With <paramref name="ignoreScale"/> the timer runs on unscaled time, so it keeps going while pop-ups hold the time scale at 0.</summary>
    ITimer SetUpdate(UpdateType updateType, bool ignoreScale);

    /// <summary>Stops the timer and restores its defaults (the manager does this when it is released).</summary>
    void Dispose();
}

/// <summary>A one-shot countdown: when <c>duration</c> seconds have passed it stops and calls <c>onCompleted</c>.</summary>
public class Timer : ITimer
{
    protected bool isPause;
    protected bool isStart;
    protected bool ignoreScale;
    protected UpdateType updateType = UpdateType.Normal;
    protected float curDuration;
    protected Action? onCompleted;
    protected float duration = 1;

    public float DeltaTime { get; set; }

    public float CurDuration => curDuration;

    public virtual float RemainTime => duration - curDuration;

    public bool IsRunning => isStart && !isPause;

    internal void Setup(float duration, Action? onCompleted)
    {
        this.duration = duration;
        this.onCompleted = onCompleted;
    }

    public void Update()
    {
        if (!isStart || isPause)
        {
            return;
        }

        DeltaTime = ReadDeltaTime();
        curDuration += DeltaTime;
        Operate();
    }

    public void Start() => isStart = true;

    public virtual void Stop()
    {
        isStart = false;
        curDuration = 0;
    }

    public void Restart() => isPause = false;

    public void Pause() => isPause = true;

    public ITimer SetUpdate(UpdateType updateType, bool ignoreScale)
    {
        this.updateType = updateType;
        this.ignoreScale = ignoreScale;
        return this;
    }

    public virtual void Dispose()
    {
        Stop();
        updateType = UpdateType.Normal;
        ignoreScale = false;
        isPause = false;
        onCompleted = null;
        duration = 1;
        DeltaTime = 0;
    }

    protected virtual void Operate()
    {
        if (curDuration >= duration)
        {
            Stop();
            onCompleted?.Invoke();
        }
    }

    private float ReadDeltaTime()
    {
        if (updateType == UpdateType.Fixed)
        {
            var step = Time.FixedDeltaTime;
            return ignoreScale ? step : step * Time.TimeScale;
        }

        return ignoreScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
    }
}

/// <summary>
/// A timer that calls <c>onInterval</c> every <c>interval</c> seconds after a <c>delay</c>, and
/// after <c>duration</c> seconds stops and calls <c>onCompleted</c>; a duration of 0 or less repeats
/// until the timer is released.
/// </summary>
public class RepeatTimer : Timer
{
    protected float delay;
    protected float interval = 1;
    protected Action? onInterval;
    protected float m_CurInterval;

    public override float RemainTime => duration + delay - curDuration;

    internal void Setup(float interval, float duration, float delay, Action? onInterval, Action? onCompleted)
    {
        Setup(duration, onCompleted);
        this.interval = interval;
        this.delay = delay;
        this.onInterval = onInterval;
    }

    public override void Stop()
    {
        base.Stop();
        m_CurInterval = 0;
    }

    public override void Dispose()
    {
        base.Dispose();
        onInterval = null;
        delay = 0;
        interval = 1;
    }

    public void OnInterval() => onInterval?.Invoke();

    protected override void Operate()
    {
        if (curDuration < delay)
        {
            return;
        }

        // The excess over the interval is dropped, so ticks drift later by up to a frame each.
        m_CurInterval += DeltaTime;
        if (m_CurInterval >= interval)
        {
            m_CurInterval = 0;
            OnInterval();
        }

        if (duration > 0 && isStart && curDuration >= duration + delay)
        {
            Stop();
            onCompleted?.Invoke();
        }
    }
}
