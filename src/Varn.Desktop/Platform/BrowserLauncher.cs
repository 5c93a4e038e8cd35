using System.ComponentModel;
using System.Diagnostics;
using Varn.Engine;

namespace Varn.Desktop.Platform;

/// <summary>
/// Opens web addresses (store and support links) in the player's browser. Only absolute http and
/// https addresses are opened, and the address goes to the opener as one argument, never through
/// a shell: a link from remote content cannot run a command or open a local file.
/// </summary>
internal static class BrowserLauncher
{
    public static void Open(string url)
    {
        if (!IsWebAddress(url, out var address))
        {
            Log.Warning($"Not opened (not a web address): {url}");
            return;
        }

        var start = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer.exe")
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open")
            : new ProcessStartInfo("xdg-open");
        start.ArgumentList.Add(address.AbsoluteUri);
        start.UseShellExecute = false;
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {address.AbsoluteUri} in a browser: {ex.Message}");
        }
    }

    public static bool IsWebAddress(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        address = parsed;
        return true;
    }
}
