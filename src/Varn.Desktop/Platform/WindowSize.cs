namespace Varn.Desktop.Platform;

/// <summary>
/// Keeps the window within what the machine can show: a side of at most
/// <see cref="MaxTextureSide"/> pixels (the largest texture the graphics device is sure to take:
/// the scene is drawn into a texture of the window's size), and for a window the player looks at,
/// the display. A larger request keeps its shape and shrinks, with a message that says so.
/// </summary>
public static class WindowSize
{
    /// <summary>The side every device of the HiDef profile takes; the game asks for that profile.</summary>
    public const int MaxTextureSide = 4096;

    /// <summary>
    /// The size to open for <paramref name="width"/> x <paramref name="height"/>: within the texture
    /// limit always, and within <paramref name="display"/> when it is given (an interactive window;
    /// scripted screenshot runs may be larger than the display). Null message when it fits as asked.
    /// </summary>
    public static (int Width, int Height, string? Message) Fit(int width, int height, (int Width, int Height)? display)
    {
        var limitW = MaxTextureSide;
        var limitH = MaxTextureSide;
        if (display is { Width: > 0, Height: > 0 } screen)
        {
            limitW = Math.Min(limitW, screen.Width);
            limitH = Math.Min(limitH, screen.Height);
        }

        var scale = Math.Min(1.0, Math.Min(limitW / (double)width, limitH / (double)height));
        if (scale >= 1.0)
        {
            return (width, height, null);
        }

        var fitW = Math.Max(HostOptions.MinWindowSide, (int)(width * scale));
        var fitH = Math.Max(HostOptions.MinWindowSide, (int)(height * scale));
        var why = display is { Width: > 0, Height: > 0 } d
            ? $"the display is {d.Width}x{d.Height} and the graphics device takes at most {MaxTextureSide} pixels a side"
            : $"the graphics device takes at most {MaxTextureSide} pixels a side";
        return (fitW, fitH, $"--size {width}x{height} does not fit: {why}; the window is {fitW}x{fitH}.");
    }
}
