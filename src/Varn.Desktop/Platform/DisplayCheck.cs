using System.Runtime.InteropServices;

namespace Varn.Desktop.Platform;

/// <summary>
/// Without a display SDL quietly falls back to drawing off-screen, and the game ran for ever with
/// no window. The game needs one: on Linux it says so and stops unless an X or Wayland display
/// is named (or SDL_VIDEODRIVER asks for a driver on purpose), and after the window opened it
/// checks that SDL did not end up on an off-screen driver.
/// </summary>
internal static unsafe class DisplayCheck
{
    public const string Message =
        "Varn Drop needs a display, and none was found (DISPLAY and WAYLAND_DISPLAY are not set). " +
        "Start it from a desktop session, or under a virtual display such as Xvfb.";

    /// <summary>Before the window: false when this platform plainly has no display.</summary>
    public static bool HasDisplay(Func<string, string?> getVariable)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(getVariable("DISPLAY"))
            || !string.IsNullOrEmpty(getVariable("WAYLAND_DISPLAY"))
            || !string.IsNullOrEmpty(getVariable("SDL_VIDEODRIVER"));
    }

    /// <summary>After the window opened: the SDL video driver in use, or null when it cannot be read.</summary>
    public static string? CurrentVideoDriver()
    {
        if (!SdlEvents.TryLoadSdl(out var library) || !NativeLibrary.TryGetExport(library, "SDL_GetCurrentVideoDriver", out var export))
        {
            return null;
        }

        var name = ((delegate* unmanaged<nint>)export)();
        return name == 0 ? null : Marshal.PtrToStringUTF8(name);
    }

    /// <summary>An off-screen driver that nobody asked for: the window is not on any screen.</summary>
    public static bool IsOffScreen(string? driver, Func<string, string?> getVariable) =>
        driver is "offscreen" or "dummy" && string.IsNullOrEmpty(getVariable("SDL_VIDEODRIVER"));
}
