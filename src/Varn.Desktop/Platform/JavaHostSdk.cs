using Varn.Engine;
using Sdk.imp;
using Varn.Engine.Java;

namespace Varn.Desktop.Platform;

/// <summary>
/// <c>--host-sdk</c>: starts the Java VM with the bridge and the given host SDK. "shipped" is the
/// host SDK that comes with the game; it serves the same remote configuration as the desktop SDK
/// (the data folder's or <c>--remote-config</c>'s file, else the shipped one). Without Java the
/// game says so and runs on its default SDK.
/// </summary>
public static class JavaHostSdk
{
    public const string Shipped = "shipped";

    public static bool Start(string hostSdk, string remoteConfig, ResourceStore resources)
    {
        var path = hostSdk == Shipped ? JavaVm.HostClasses : hostSdk;
        if (JavaVm.TryStartWithHost(path, out var error))
        {
            Log.Info($"Host SDK: {Path.GetFullPath(path)} through the Java bridge ({JavaVm.LibraryPath}).");
            if (hostSdk == Shipped)
            {
                var content = File.Exists(remoteConfig) ? remoteConfig : resources.ResolveFile(RemoteConfigFile.ShippedResource, [".json"]);
                if (content is not null)
                {
                    JavaClass.Find(SdkAndroidProxy.EntryClass).CallStatic("setAbFile", Path.GetFullPath(content));
                }
            }

            return true;
        }

        Log.Warning($"Host SDK: {error}; the game runs on its default SDK.");
        Console.Error.WriteLine($"Varn Drop: --host-sdk {hostSdk}: {error}; running on the default SDK.");
        return false;
    }
}
