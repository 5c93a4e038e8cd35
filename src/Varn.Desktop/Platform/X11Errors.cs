using System.Runtime.InteropServices;
using Varn.Engine;

namespace Varn.Desktop.Platform;

/// <summary>
/// What happens when the X server takes the window away. Xlib's own handlers end the process at
/// once (exit code 1) on any protocol error, such as one about a window that another program
/// destroyed (<c>xdotool windowclose</c>), and on a lost connection to the server: the game
/// would end without its quit save. These handlers log the error and close the game the usual
/// way instead (so it saves), and on a lost connection, which Xlib always ends the process
/// after, they save first. Without Xlib (another platform) nothing is installed.
/// </summary>
internal static unsafe class X11Errors
{
    private static Action? s_onWindowLost;
    private static Action? s_onConnectionLost;
    private static int s_errors;
    private static bool s_installed;

    /// <summary>
    /// Installs the handlers once the window exists (SDL has opened its connection by then).
    /// <paramref name="onWindowLost"/> must only ask for a close; <paramref name="onConnectionLost"/>
    /// saves at once, since the process ends as soon as it returns.
    /// </summary>
    /// <summary>True once the window system reported an error about the window: what is left of it cannot be torn down cleanly.</summary>
    public static bool WindowLost => Volatile.Read(ref s_errors) > 0;

    public static void Install(Action onWindowLost, Action onConnectionLost)
    {
        s_onWindowLost = onWindowLost;
        s_onConnectionLost = onConnectionLost;
        if (s_installed || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return;
        }

        if (!NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoError))
        {
            return;
        }

        ((delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint>)setError)(&OnError);
        ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setIoError)(&OnConnectionLost);
        s_installed = true;
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, byte* errorEvent)
    {
        // XErrorEvent: int type, Display*, XID resourceid, unsigned long serial, then the error code.
        var offset = sizeof(int) + (2 * nint.Size) + nint.Size;
        offset = (offset + nint.Size - 1) / nint.Size * nint.Size;
        var code = errorEvent[offset];
        var request = errorEvent[offset + 1];
        if (Interlocked.Increment(ref s_errors) == 1)
        {
            Log.Error($"The window system reported error {code} (request {request}): the window was probably closed from outside; saving and closing.");
            try
            {
                s_onWindowLost?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"Closing after the window error failed: {e.Message}");
            }
        }

        // Errors that follow (the drawing of the frames left) only repeat the first.
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        Log.Error("The connection to the window system was lost; saving before the process ends.");
        try
        {
            s_onConnectionLost?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Saving after the lost connection failed: {e.Message}");
        }

        return 0;
    }
}
