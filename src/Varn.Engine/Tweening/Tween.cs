namespace Varn.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// A timed change: after <see cref="Delay"/> it runs <see cref="Duration"/> seconds per loop,
/// on scaled time or, with <see cref="IgnoreTimeScale"/>, on unscaled time (so it keeps moving
/// while a pop-up holds the time scale at 0). Start values are read when the tween starts
/// (after its delay), so a tween appended to a sequence starts from where the previous one ended.
/// Configure with the fluent Set... methods; everything is allocated when the tween is created,
/// nothing while it runs.
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-5;

    private double m_Elapsed;
    private int m_LastLoop;
    private bool m_Started;
    private Action? m_OnStart;
    private Action? m_OnUpdate;
    private Action? m_OnComplete;
    private Action? m_OnKill;

    public float Delay { get; set; }

    public float Duration { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; }

    public bool IgnoreTimeScale { get; set; }

    /// <summary>What the tween animates; <see cref="Tweens.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>Ran to its end (not killed).</summary>
    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Still running or waiting for its delay.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Seconds since the tween was started, delay included.</summary>
    public float Elapsed => (float)m_Elapsed;

    /// <summary>Delay plus every loop; infinity when it loops for ever.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Math.Max(1, Loops));

    /// <summary>The sequence this tween belongs to, or null when the manager runs it.</summary>
    public Sequence? Sequence { get; internal set; }

    internal TweenManager? Manager { get; set; }

    /// <summary>The manager that last ran this tween, which takes it back when it runs again.</summary>
    internal TweenManager? Home { get; set; }

    /// <summary>
    /// Makes a finished, killed or running tween start over, with its settings and callbacks as
    /// they are, and hands it back to its manager if that has let it go. A subclass sets its new
    /// values first.
    /// </summary>
    protected void StartOver()
    {
        m_Elapsed = 0;
        m_LastLoop = 0;
        m_Started = false;
        IsPaused = false;
        IsComplete = false;
        IsKilled = false;
        if (Manager is null && Sequence is null)
        {
            (Home ?? Runtime.Current?.Tweens)?.Add(this);
        }
    }

    internal void SetOnStart(Action? action) => m_OnStart = action;

    internal void SetOnUpdate(Action? action) => m_OnUpdate = action;

    internal void SetOnComplete(Action? action) => m_OnComplete = action;

    internal void SetOnKill(Action? action) => m_OnKill = action;

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it jumps to its end and runs the completion callback first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            GoTo(TotalDurationForJump());
            if (!IsActive)
            {
                return;
            }
        }

        IsKilled = true;
        m_OnKill?.Invoke();
    }

    /// <summary>Jumps to the end at once and completes.</summary>
    public void Complete()
    {
        if (IsActive)
        {
            GoTo(TotalDurationForJump());
        }
    }

    private double TotalDurationForJump() => Loops < 0 ? Delay + Duration : TotalDuration;

    /// <summary>Advances by one frame's step; true once the tween no longer runs.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive)
        {
            return true;
        }

        if (IsPaused)
        {
            return false;
        }

        GoTo(m_Elapsed + (IgnoreTimeScale ? unscaledDelta : scaledDelta));
        return !IsActive;
    }

    /// <summary>Moves the tween to a time since its start and applies the value there.</summary>
    internal void GoTo(double elapsed)
    {
        if (!IsActive)
        {
            return;
        }

        m_Elapsed = elapsed;
        var time = elapsed - Delay;
        if (time + Epsilon < 0)
        {
            return;
        }

        if (!m_Started)
        {
            m_Started = true;
            Begin();
            m_OnStart?.Invoke();
            if (!IsActive)
            {
                return;
            }
        }

        var finished = false;
        double progress;
        int loop;
        if (Duration <= 0f)
        {
            loop = Math.Max(1, Loops) - 1;
            progress = 1;
            finished = Loops >= 0;
        }
        else
        {
            var loops = Loops < 0 ? int.MaxValue : Math.Max(1, Loops);
            var loopsDone = (time + Epsilon) / Duration;
            if (loopsDone >= loops)
            {
                loop = loops - 1;
                progress = 1;
                finished = true;
            }
            else
            {
                loop = (int)Math.Floor(loopsDone);
                progress = Math.Clamp((time - (loop * (double)Duration)) / Duration, 0, 1);
            }
        }

        if (loop != m_LastLoop)
        {
            m_LastLoop = loop;
            if (loop > 0)
            {
                OnLoopStart();
            }
        }

        var forward = LoopType != LoopType.Yoyo || (loop & 1) == 0;
        var p = forward ? (float)progress : 1f - (float)progress;
        Apply(Easing.Evaluate(Ease, p));
        m_OnUpdate?.Invoke();
        if (finished)
        {
            IsComplete = true;
            m_OnComplete?.Invoke();
        }
    }

    /// <summary>Rewinds a tween that a looping sequence runs again; start values stay as first read.</summary>
    internal void Rewind()
    {
        m_Elapsed = 0;
        m_LastLoop = 0;
        IsComplete = false;
        OnRewind();
    }

    /// <summary>Reads start values (called once, when the delay has passed).</summary>
    protected virtual void Begin()
    {
    }

    protected virtual void OnLoopStart()
    {
    }

    protected virtual void OnRewind()
    {
    }

    /// <summary>Applies the value at eased progress <paramref name="eased"/> (0..1, may overshoot).</summary>
    protected abstract void Apply(float eased);
}

/// <summary>Fluent set-up of any tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Loops the tween; -1 for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>With true the tween runs on unscaled time and keeps moving while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnStart(action);
        return tween;
    }

    /// <summary>Runs after the value is applied, every frame the tween moves.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnUpdate(action);
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end (not when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnKill(action);
        return tween;
    }
}
