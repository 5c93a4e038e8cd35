using System.Numerics;

namespace Varn.Engine;

/// <summary>
/// The window and the portrait viewport inside it. The 3D scene and the UI both draw into the
/// viewport, a 9:16 rectangle letterboxed into the window.
/// </summary>
public sealed class ScreenInfo
{
    public const int DesignWidth = 1080;
    public const int DesignHeight = 1920;

    public int Width { get; private set; } = DesignWidth;

    public int Height { get; private set; } = DesignHeight;

    /// <summary>The letterboxed portrait area in window pixels.</summary>
    public RectF Viewport { get; private set; } = new(0, 0, DesignWidth, DesignHeight);

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The area of the window free of notches and rounded corners (the whole viewport on the desktop).</summary>
    public RectF SafeArea => Viewport;

    /// <summary>Window pixels per design-canvas unit.</summary>
    public float CanvasScale => Viewport.Width / DesignWidth;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Viewport = Letterbox(Width, Height);
    }

    /// <summary>The largest 9:16 rectangle centred in the window.</summary>
    public static RectF Letterbox(int width, int height)
    {
        var scale = Math.Min(width / (float)DesignWidth, height / (float)DesignHeight);
        var w = DesignWidth * scale;
        var h = DesignHeight * scale;
        return new RectF((width - w) / 2f, (height - h) / 2f, w, h);
    }

    /// <summary>Window pixels to design-canvas coordinates (1080 x 1920, origin top-left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new((screen.X - Viewport.X) / CanvasScale, (screen.Y - Viewport.Y) / CanvasScale);

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new((canvas.X * CanvasScale) + Viewport.X, (canvas.Y * CanvasScale) + Viewport.Y);
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;
}

public static class Screen
{
    public static int Width => Runtime.Require().Screen.Width;

    public static int Height => Runtime.Require().Screen.Height;

    public static RectF SafeArea => Runtime.Require().Screen.SafeArea;
}
