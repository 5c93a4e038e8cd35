using System.Numerics;

namespace Varn.Engine;

/// <summary>
/// Runs the game's frames without a window: the same frame as the desktop host minus drawing and
/// sound, with a chosen time step and scripted pointer input. Tests drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private bool m_Held;
    private bool m_PressQueued;
    private bool m_ReleaseQueued;
    private Vector2 m_Position;

    public HeadlessHost(RuntimeOptions? options = null)
    {
        Runtime = new Runtime(options ?? new RuntimeOptions { RethrowBehaviourExceptions = true, Seed = 1234 });
    }

    public Runtime Runtime { get; }

    /// <summary>The frame step used when none is given (60 frames per second).</summary>
    public float FrameStep { get; set; } = 1f / 60f;

    /// <summary>When the clock is a <see cref="ManualClock"/>, move it by each frame's step.</summary>
    public bool ClockFollowsFrames { get; set; } = true;

    public void Frame(float? deltaSeconds = null)
    {
        var dt = deltaSeconds ?? FrameStep;
        Runtime.Pointer.Feed(m_Held, m_Position, m_PressQueued, m_ReleaseQueued);
        m_PressQueued = false;
        m_ReleaseQueued = false;
        if (ClockFollowsFrames && Runtime.Clock is ManualClock clock)
        {
            clock.Advance(dt);
        }

        Runtime.Tick(dt);
    }

    public void Frames(int count, float? deltaSeconds = null)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(deltaSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float? deltaSeconds = null)
    {
        var dt = deltaSeconds ?? FrameStep;
        var frames = (int)MathF.Ceiling((seconds / dt) - 1e-4f);
        Frames(frames, dt);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float? deltaSeconds = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame(deltaSeconds);
        }

        return condition();
    }

    /// <summary>Presses the pointer at a window pixel; it is reported pressed in the next frame.</summary>
    public void Press(Vector2 position)
    {
        m_Position = position;
        if (!m_Held)
        {
            m_Held = true;
            m_PressQueued = true;
        }
    }

    public void MoveTo(Vector2 position) => m_Position = position;

    public void Release()
    {
        if (m_Held)
        {
            m_Held = false;
            m_ReleaseQueued = true;
        }
    }

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Frame();
        Release();
        Frame();
    }

    public void Dispose() => Runtime.Dispose();
}
