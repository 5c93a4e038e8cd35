using System.Runtime.InteropServices;
using System.Text.Json;
using Varn.Engine;

namespace Varn.Desktop.Platform;

/// <summary>
/// The window's size and full-screen state, kept in "window.json" in the data folder so the game
/// opens as the player left it. The first window fits the screen: about 85 % of the usable height
/// (without the desktop's panels), 9:16. A size that no longer fits (a smaller screen) is fitted
/// again; a damaged file is ignored.
/// </summary>
internal sealed record WindowPlacement(int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";
    public const int MinWidth = 270;
    public const int MinHeight = 480;
    public const float ScreenShare = 0.85f;

    /// <summary>A 9:16 window of about 85 % of the usable height, narrower when the screen is.</summary>
    public static (int Width, int Height) Fit(int usableWidth, int usableHeight)
    {
        var height = (int)MathF.Round(usableHeight * ScreenShare);
        var width = (int)MathF.Round(height * 9f / 16f);
        var widest = (int)(usableWidth * 0.95f);
        if (width > widest)
        {
            width = widest;
            height = (int)MathF.Round(width * 16f / 9f);
        }

        return (Math.Max(MinWidth, width), Math.Max(MinHeight, height));
    }

    /// <summary>The size to open with: the remembered one while it fits on the screen, else a fitted one.</summary>
    public static (int Width, int Height) Choose(WindowPlacement? remembered, int usableWidth, int usableHeight)
    {
        if (remembered is { } r && r.Width >= MinWidth && r.Height >= MinHeight && r.Width <= usableWidth && r.Height <= usableHeight)
        {
            return (r.Width, r.Height);
        }

        return Fit(usableWidth, usableHeight);
    }

    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            return new WindowPlacement(root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(),
                root.TryGetProperty("fullScreen", out var full) && full.ValueKind == JsonValueKind.True);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Warning($"The window's size in {path} cannot be read ({ex.Message}); the window fits the screen.");
            return null;
        }
    }

    public void Save(string path)
    {
        try
        {
            File.WriteAllText(path, $"{{ \"width\": {Width}, \"height\": {Height}, \"fullScreen\": {(FullScreen ? "true" : "false")} }}\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's size could not be kept in {path}: {ex.Message}");
        }
    }

    /// <summary>The usable area of the display the window is on (the screen less its panels); null when SDL cannot tell.</summary>
    public static unsafe (int Width, int Height)? UsableBounds(nint sdlWindow)
    {
        if (!SdlEvents.TryLoadSdl(out var library) || !NativeLibrary.TryGetExport(library, "SDL_GetDisplayUsableBounds", out var usable))
        {
            return null;
        }

        var display = 0;
        if (sdlWindow != 0 && NativeLibrary.TryGetExport(library, "SDL_GetWindowDisplayIndex", out var index))
        {
            display = Math.Max(0, ((delegate* unmanaged<nint, int>)index)(sdlWindow));
        }

        var rect = stackalloc int[4];
        if (((delegate* unmanaged<int, int*, int>)usable)(display, rect) != 0 || rect[2] <= 0 || rect[3] <= 0)
        {
            return null;
        }

        return (rect[2], rect[3]);
    }

    /// <summary>The player cannot make the window smaller than the game can be read at.</summary>
    public static unsafe void SetMinimumSize(nint sdlWindow)
    {
        if (sdlWindow != 0 && SdlEvents.TryLoadSdl(out var library) && NativeLibrary.TryGetExport(library, "SDL_SetWindowMinimumSize", out var minimum))
        {
            ((delegate* unmanaged<nint, int, int, void>)minimum)(sdlWindow, MinWidth, MinHeight);
        }
    }
}
