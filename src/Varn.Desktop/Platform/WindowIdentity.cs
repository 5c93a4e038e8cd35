using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;
using Varn.Engine;

namespace Varn.Desktop.Platform;

/// <summary>
/// Who the window is to the desktop: its class ("varndrop", as the desktop entry in
/// packaging/linux names it in StartupWMClass, so the dock groups the window with its launcher)
/// and its icon, our own (assets/art/AppIcon.svg) instead of MonoGame's logo.
/// </summary>
internal static unsafe class WindowIdentity
{
    public const string WindowClass = "varndrop";
    public const string IconResource = "art/AppIcon";
    private const int IconSize = 128;

    /// <summary>Before the window exists: SDL reads the class when it creates it (from its environment, which .NET's own copy does not reach).</summary>
    public static void SetClassBeforeWindow()
    {
        if (!OperatingSystem.IsWindows())
        {
            SetEnv("SDL_VIDEO_X11_WMCLASS", WindowClass, 0);
            SetEnv("SDL_VIDEO_WAYLAND_WMCLASS", WindowClass, 0);
        }

        if (!SdlEvents.TryLoadSdl(out var library) || !NativeLibrary.TryGetExport(library, "SDL_SetHint", out var export))
        {
            return;
        }

        var setHint = (delegate* unmanaged<byte*, byte*, int>)export;
        foreach (var hint in new[] { "SDL_VIDEO_X11_WMCLASS", "SDL_VIDEO_WAYLAND_WMCLASS" })
        {
            var name = System.Text.Encoding.UTF8.GetBytes(hint + "\0");
            var value = System.Text.Encoding.UTF8.GetBytes(WindowClass + "\0");
            fixed (byte* n = name, v = value)
            {
                setHint(n, v);
            }
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Starts drawing the icon on a worker thread while the window is being made: the first picture
    /// read through Svg.Skia costs about a third of a second (its types and Skia's native library
    /// load), which would otherwise hold up the first frame. Null when there is no icon file.
    /// </summary>
    public static Task<SKBitmap?> PrepareIcon(ResourceStore resources)
    {
        var file = resources.ResolveFile(IconResource, [".svg"]);
        if (file is null)
        {
            return Task.FromResult<SKBitmap?>(null);
        }

        return Task.Run(() =>
        {
            try
            {
                return DrawIcon(file);
            }
            catch (Exception ex)
            {
                // Only the icon is lost: whatever its picture throws must not stop the window.
                Log.Warning($"The window icon {file} could not be drawn: {ex.Message}");
                return null;
            }
        });
    }

    private static SKBitmap? DrawIcon(string file)
    {
        using var svg = new SKSvg();
        if (svg.Load(file) is not { } picture || picture.CullRect.Width <= 0)
        {
            Log.Warning($"The window icon {file} has nothing to draw.");
            return null;
        }

        // Straight (not premultiplied) RGBA, as SDL's ABGR8888 surface reads it on little-endian machines.
        var bitmap = new SKBitmap(new SKImageInfo(IconSize, IconSize, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(IconSize / picture.CullRect.Width, IconSize / picture.CullRect.Height);
            canvas.DrawPicture(picture);
        }

        return bitmap;
    }

    /// <summary>Gives the window our icon (from <see cref="PrepareIcon"/>); a missing file or SDL only costs a log line.</summary>
    public static void SetIcon(nint sdlWindow, Task<SKBitmap?> icon)
    {
        using var bitmap = icon.GetAwaiter().GetResult();
        if (sdlWindow == 0 || bitmap is null || !SdlEvents.TryLoadSdl(out var library)
            || !NativeLibrary.TryGetExport(library, "SDL_CreateRGBSurfaceWithFormatFrom", out var create)
            || !NativeLibrary.TryGetExport(library, "SDL_SetWindowIcon", out var setIcon)
            || !NativeLibrary.TryGetExport(library, "SDL_FreeSurface", out var free))
        {
            Log.Warning("The window keeps the default icon (no icon file or no SDL).");
            return;
        }

        const uint PixelFormatAbgr8888 = 0x16762004;
        var surface = ((delegate* unmanaged<nint, int, int, int, int, uint, nint>)create)(bitmap.GetPixels(), IconSize, IconSize, 32, IconSize * 4, PixelFormatAbgr8888);
        if (surface == 0)
        {
            return;
        }

        ((delegate* unmanaged<nint, nint, void>)setIcon)(sdlWindow, surface);
        ((delegate* unmanaged<nint, void>)free)(surface);
    }
}
