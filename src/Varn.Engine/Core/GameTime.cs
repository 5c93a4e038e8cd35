namespace Varn.Engine;

/// <summary>The frame's time steps. Read through <see cref="Time"/>.</summary>
public sealed class GameTime
{
    /// <summary>The game's fixed update step.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A long frame (a stall, a breakpoint) advances scaled time by at most this much.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float m_TimeScale = 1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>At most this many fixed steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 16;

    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled frame step (inside a fixed update: the fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    internal float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double TimeSinceStart { get; private set; }

    public double UnscaledTimeSinceStart { get; private set; }

    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal float FixedAccumulator { get; set; }

    internal void BeginFrame(float rawDelta)
    {
        if (rawDelta < 0 || float.IsNaN(rawDelta))
        {
            rawDelta = 0;
        }

        UnscaledDeltaTime = rawDelta;
        FrameDeltaTime = Math.Min(rawDelta, MaximumDeltaTime) * m_TimeScale;
        TimeSinceStart += FrameDeltaTime;
        UnscaledTimeSinceStart += rawDelta;
        FixedAccumulator += FrameDeltaTime;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;

    internal void EndFrame() => FrameCount++;
}

/// <summary>Time of the running game (the current runtime's <see cref="GameTime"/>).</summary>
public static class Time
{
    private static GameTime Current => Runtime.Require().Time;

    public static float DeltaTime => Current.DeltaTime;

    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;

    public static float FixedDeltaTime => Current.FixedDeltaTime;

    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }

    public static float TimeSinceStart => (float)Current.TimeSinceStart;

    public static float UnscaledTimeSinceStart => (float)Current.UnscaledTimeSinceStart;

    public static long FrameCount => Current.FrameCount;
}
