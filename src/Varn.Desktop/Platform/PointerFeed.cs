using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Varn.Engine;

namespace Varn.Desktop.Platform;

/// <summary>
/// Turns the pointer events of the game's own window (mouse button 1, or the first touch) into
/// the engine's pointer once per frame. A frame takes at most one press or release, so a click
/// whose press and release came between two frames is a press in one frame and a release in the
/// next: a tap, as on a phone. Events after it wait for the following frames.
/// </summary>
internal sealed class PointerFeed
{
    private const float WheelUnitsPerStep = 120f;

    private bool m_Held;
    private System.Numerics.Vector2 m_Position;
    private PointerEvent? m_Waiting;
    private bool m_LastPolledHeld;
    private int m_LastWheel;
    private bool m_FirstFrame = true;

    public PointerFeed(GameWindow window)
    {
        UsesEventWatch = SdlEvents.TryInstall(window.Handle);
    }

    /// <summary>A feed for events given by hand (tests).</summary>
    internal PointerFeed()
    {
        UsesEventWatch = true;
    }

    /// <summary>True when the pointer comes from the window's own events (not polled).</summary>
    public bool UsesEventWatch { get; }

    public void Feed(GameWindow window, PointerInput pointer)
    {
        if (!UsesEventWatch)
        {
            FeedPolled(window, pointer);
            return;
        }

        SdlEvents.SetWindowSize(window.ClientBounds.Width, window.ClientBounds.Height);
        Feed(pointer, s_TakeSdlEvent);
    }

    private static readonly EventSource s_TakeSdlEvent = SdlEvents.TryTake;

    /// <summary>Takes the oldest waiting pointer event; false when none waits.</summary>
    internal delegate bool EventSource(out PointerEvent pointerEvent);

    /// <summary>One frame of the pointer from an ordered event source: at most one press or release, the rest waits.</summary>
    internal void Feed(PointerInput pointer, EventSource source)
    {
        var pressed = false;
        var released = false;
        var wheel = 0f;
        while (TryNext(source, out var next))
        {
            if (next.Kind is PointerEventKind.Press or PointerEventKind.Release)
            {
                if (pressed || released)
                {
                    // One change a frame: this one is the next frame's.
                    m_Waiting = next;
                    break;
                }

                pressed = next.Kind == PointerEventKind.Press;
                released = !pressed;
                m_Held = pressed;
            }
            else if (next.Kind == PointerEventKind.Wheel)
            {
                wheel += next.Wheel;
                continue;
            }

            if (!float.IsNaN(next.X))
            {
                m_Position = new System.Numerics.Vector2(next.X, next.Y);
            }
        }

        pointer.Feed(m_Held, m_Position, pressed, released, wheel);
    }

    private bool TryNext(EventSource source, out PointerEvent next)
    {
        if (m_Waiting is { } waiting)
        {
            m_Waiting = null;
            next = waiting;
            return true;
        }

        return source(out next);
    }

    /// <summary>Without SDL's events: the window's mouse state once a frame.</summary>
    private void FeedPolled(GameWindow window, PointerInput pointer)
    {
        var state = Mouse.GetState(window);
        var held = state.LeftButton == ButtonState.Pressed;
        var wheel = m_FirstFrame ? 0f : (state.ScrollWheelValue - m_LastWheel) / WheelUnitsPerStep;
        m_LastWheel = state.ScrollWheelValue;
        m_FirstFrame = false;
        pointer.Feed(held, new System.Numerics.Vector2(state.X, state.Y), held && !m_LastPolledHeld, !held && m_LastPolledHeld, wheel);
        m_LastPolledHeld = held;
    }
}
