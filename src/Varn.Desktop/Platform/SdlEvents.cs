using System.Runtime.InteropServices;
using Varn.Engine;

namespace Varn.Desktop.Platform;

/// <summary>
/// A watch on SDL's event queue (the library MonoGame's desktop window runs on). MonoGame only
/// polls the mouse buttons once per frame, so a click that goes down and up between two frames
/// would be lost; the watch counts every press and release of the primary button (touches
/// arrive as that button too, SDL turns the first finger into mouse events). It also reads the
/// window's minimised flag, which MonoGame does not report.
/// Without the library (another platform, an unexpected build) the host falls back to polling.
/// </summary>
internal static unsafe class SdlEvents
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const uint WindowMinimized = 0x40;

    private static delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void> s_addEventWatch;
    private static delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void> s_delEventWatch;
    private static delegate* unmanaged<nint, uint> s_getWindowFlags;
    private static int s_presses;
    private static int s_releases;
    private static bool s_installed;

    public static bool IsInstalled => s_installed;

    /// <summary>Starts counting presses and releases; false when SDL could not be reached.</summary>
    public static bool TryInstall()
    {
        if (s_installed)
        {
            return true;
        }

        if (!TryLoadSdl(out var library))
        {
            return false;
        }

        if (!NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var del))
        {
            Log.Warning("SDL has no event watch: quick clicks between frames may be missed.");
            return false;
        }

        if (NativeLibrary.TryGetExport(library, "SDL_GetWindowFlags", out var flags))
        {
            s_getWindowFlags = (delegate* unmanaged<nint, uint>)flags;
        }

        s_addEventWatch = (delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void>)add;
        s_delEventWatch = (delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void>)del;
        s_addEventWatch(&OnEvent, 0);
        s_installed = true;
        return true;
    }

    public static void Uninstall()
    {
        if (!s_installed)
        {
            return;
        }

        s_delEventWatch(&OnEvent, 0);
        s_installed = false;
    }

    /// <summary>Presses and releases of the primary button since the last call.</summary>
    public static (int Presses, int Releases) TakeButtonEvents() =>
        (Interlocked.Exchange(ref s_presses, 0), Interlocked.Exchange(ref s_releases, 0));

    /// <summary>Whether the SDL window is minimised; null when that cannot be read.</summary>
    public static bool? IsMinimized(nint sdlWindow)
    {
        if (s_getWindowFlags == null || sdlWindow == 0)
        {
            return null;
        }

        return (s_getWindowFlags(sdlWindow) & WindowMinimized) != 0;
    }

    [UnmanagedCallersOnly]
    private static int OnEvent(nint userData, byte* sdlEvent)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then button.
        var type = *(uint*)sdlEvent;
        if ((type == MouseButtonDown || type == MouseButtonUp) && sdlEvent[16] == LeftButton)
        {
            if (type == MouseButtonDown)
            {
                Interlocked.Increment(ref s_presses);
            }
            else
            {
                Interlocked.Increment(ref s_releases);
            }
        }

        return 1;
    }

    internal static bool TryLoadSdl(out nint library)
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var rid = $"{(OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux")}-{RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant()}";
        foreach (var name in names)
        {
            // MonoGame has loaded its copy from beside the program; loading the same path shares it.
            string[] candidates =
            [
                Path.Combine(AppContext.BaseDirectory, name),
                Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name),
                name,
            ];
            foreach (var candidate in candidates)
            {
                if (NativeLibrary.TryLoad(candidate, out library))
                {
                    return true;
                }
            }
        }

        Log.Warning("SDL could not be loaded: quick clicks between frames may be missed.");
        library = 0;
        return false;
    }
}
