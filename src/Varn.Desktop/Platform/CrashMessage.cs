using System.Runtime.InteropServices;
using Varn.Engine;

namespace Varn.Desktop.Platform;

/// <summary>
/// Tells the player the game stopped: always on the error output, and in a small dialog when SDL
/// can show one (not with <c>VARN_NO_DIALOG=1</c>, which tests and scripts set).
/// </summary>
internal static unsafe class CrashMessage
{
    private const uint SdlMessageBoxError = 0x10;

    public static void Show(string message)
    {
        Console.Error.WriteLine(message);
        if (Environment.GetEnvironmentVariable("VARN_NO_DIALOG") == "1" || !SdlEvents.TryLoadSdl(out var library)
            || !NativeLibrary.TryGetExport(library, "SDL_ShowSimpleMessageBox", out var export))
        {
            return;
        }

        var show = (delegate* unmanaged<uint, byte*, byte*, nint, int>)export;
        var title = System.Text.Encoding.UTF8.GetBytes(VarnGame.Title + "\0");
        var text = System.Text.Encoding.UTF8.GetBytes(message + "\0");
        fixed (byte* t = title, m = text)
        {
            if (show(SdlMessageBoxError, t, m, 0) != 0)
            {
                Log.Warning("The crash message could not be shown in a dialog.");
            }
        }
    }
}
