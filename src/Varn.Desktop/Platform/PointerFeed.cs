using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Varn.Engine;

namespace Varn.Desktop.Platform;

/// <summary>
/// Turns the window's mouse (and the first touch, which SDL reports as the primary button) into
/// the engine's pointer once per frame, with every press and release since the last frame.
/// </summary>
internal sealed class PointerFeed
{
    private const float WheelUnitsPerStep = 120f;

    private bool m_LastHeld;
    private int m_LastWheel;
    private bool m_FirstFrame = true;

    public PointerFeed()
    {
        UsesEventWatch = SdlEvents.TryInstall();
    }

    /// <summary>True when presses between frames are counted from the event queue (not only polled).</summary>
    public bool UsesEventWatch { get; }

    public void Feed(GameWindow window, PointerInput pointer)
    {
        var state = Mouse.GetState(window);
        var held = state.LeftButton == ButtonState.Pressed;
        var pressed = held && !m_LastHeld;
        var released = !held && m_LastHeld;
        if (UsesEventWatch)
        {
            var (presses, releases) = SdlEvents.TakeButtonEvents();
            pressed |= presses > 0;
            released |= releases > 0;
        }

        var wheel = m_FirstFrame ? 0f : (state.ScrollWheelValue - m_LastWheel) / WheelUnitsPerStep;
        m_LastWheel = state.ScrollWheelValue;
        m_LastHeld = held;
        m_FirstFrame = false;
        pointer.Feed(held, new System.Numerics.Vector2(state.X, state.Y), pressed, released, wheel);
    }
}
