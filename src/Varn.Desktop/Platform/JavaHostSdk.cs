using Varn.Engine;
using Varn.Engine.Java;

namespace Varn.Desktop.Platform;

/// <summary>
/// <c>--host-sdk</c>: starts the Java VM with the bridge and the given host SDK. "shipped" (or the
/// folder the build compiled) is the host SDK that comes with the game. Without Java the game
/// says so and runs on its default SDK.
/// </summary>
public static class JavaHostSdk
{
    public const string Shipped = "shipped";

    public static bool Start(string hostSdk)
    {
        var path = hostSdk == Shipped ? JavaVm.HostClasses : hostSdk;
        if (JavaVm.TryStartWithHost(path, out var error))
        {
            Log.Info($"Host SDK: {Path.GetFullPath(path)} through the Java bridge ({JavaVm.LibraryPath}).");
            return true;
        }

        Log.Warning($"Host SDK: {error}; the game runs on its default SDK.");
        Console.Error.WriteLine($"Varn Drop: --host-sdk {hostSdk}: {error}; running on the default SDK.");
        return false;
    }
}
