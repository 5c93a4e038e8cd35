using System.Numerics;

namespace Varn.Engine;

/// <summary>
/// The pointer: mouse button 0 or the first touch. Positions are window pixels, origin top-left.
/// The host feeds it once per frame before the frame runs.
/// </summary>
public sealed class PointerInput
{
    /// <summary>Pressed during this frame.</summary>
    public bool Down { get; private set; }

    /// <summary>Held now (true on the press frame too).</summary>
    public bool Held { get; private set; }

    /// <summary>Released during this frame.</summary>
    public bool Up { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>Mouse wheel steps this frame (positive: away from the player).</summary>
    public float Wheel { get; private set; }

    /// <summary>Answers whether a screen point lies over a touchable UI element. The UI sets it.</summary>
    public Func<Vector2, bool>? OverUiProbe { get; set; }

    /// <summary>
    /// Over a touchable UI element now, or in a press that began over one: the whole gesture, its
    /// release included, belongs to the UI. A button that closes its window on release would
    /// otherwise hand that release to the board behind it (a tap on "close" dropping a ball).
    /// </summary>
    public bool IsOverUi => (m_PressBeganOverUi && (Held || Up)) || (OverUiProbe?.Invoke(Position) ?? false);

    private bool m_PressBeganOverUi;

    public bool IsPointOverUi(Vector2 screenPoint) => OverUiProbe?.Invoke(screenPoint) ?? false;

    /// <summary>
    /// Sets the pointer for the coming frame. A press and a release between two frames are
    /// both reported (a quick click is never lost).
    /// </summary>
    public void Feed(bool held, Vector2 position, bool pressedSinceLastFrame, bool releasedSinceLastFrame, float wheel = 0)
    {
        Down = pressedSinceLastFrame;
        Up = releasedSinceLastFrame;
        Held = held;
        Position = position;
        Wheel = wheel;
        // Kept until the next press: a host may feed a frame twice (its own device, then a script).
        if (pressedSinceLastFrame)
        {
            m_PressBeganOverUi = OverUiProbe?.Invoke(position) ?? false;
        }
    }

    /// <summary>Sets the pointer from its held state alone, deriving press and release from the last frame.</summary>
    public void FeedState(bool held, Vector2 position, float wheel = 0) =>
        Feed(held, position, held && !Held, !held && Held, wheel);
}

/// <summary>The current runtime's pointer.</summary>
public static class Input
{
    private static PointerInput Current => Runtime.Require().Pointer;

    public static bool PointerDown => Current.Down;

    public static bool PointerHeld => Current.Held;

    public static bool PointerUp => Current.Up;

    public static Vector2 PointerPosition => Current.Position;

    public static float Wheel => Current.Wheel;

    public static bool IsPointerOverUi => Current.IsOverUi;
}
