using System.Diagnostics;

namespace Varn.Desktop.Tests.Window;

/// <summary>
/// Real X events for the window tests, sent with xdotool as a person's mouse would send them:
/// clicks on the game's window, beside it, and a minimise. Without xdotool those tests are
/// skipped, except on CI, where it is installed and a missing one is a failure.
/// </summary>
public sealed class XTool(string display)
{
    public static void Require()
    {
        if (File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool"))
        {
            return;
        }

        if (VirtualDisplay.OnCi)
        {
            Assert.Fail("The input window tests must run on CI, but xdotool is not installed.");
        }

        Assert.Skip("xdotool is not installed (apt-get install xdotool): the input window tests are skipped.");
    }

    /// <summary>The game's window, found by its process once it is mapped.</summary>
    public async Task<XWindow> FindAsync(int processId)
    {
        for (var i = 0; i < 200; i++)
        {
            var found = Run("search", "--onlyvisible", "--pid", processId.ToString(System.Globalization.CultureInfo.InvariantCulture)).Trim();
            if (found.Length > 0)
            {
                var id = found.Split('\n')[0].Trim();
                var values = Run("getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                    .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
                return new XWindow(id, values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
            }

            await Task.Delay(100);
        }

        throw new InvalidOperationException("The game's window never appeared.");
    }

    /// <summary>Moves the pointer to a point of the screen and clicks button 1 (press and release at once).</summary>
    public void ClickAt(int x, int y) => Run("mousemove", $"{x}", $"{y}", "click", "1");

    /// <summary>An X property of the window as xprop prints it; null when xprop is not installed.</summary>
    public string? Property(XWindow window, string name)
    {
        if (!File.Exists("/usr/bin/xprop"))
        {
            if (VirtualDisplay.OnCi)
            {
                Assert.Fail("xprop (x11-utils) is not installed on CI.");
            }

            return null;
        }

        return Run("xprop", ["-id", window.Id, name]);
    }

    /// <summary>Takes the window off the screen (what a minimise does without a window manager, and what some do with one).</summary>
    public void Hide(XWindow window) => Run("windowunmap", "--sync", window.Id);

    /// <summary>Puts the window back and gives it the focus, as a window manager does on restore.</summary>
    public void Restore(XWindow window)
    {
        Run("windowmap", "--sync", window.Id);
        Run("windowfocus", "--sync", window.Id);
    }

    /// <summary>Gives the window a new size, as a person dragging its corner would.</summary>
    public void Resize(XWindow window, int width, int height) => Run("windowsize", "--sync", window.Id, $"{width}", $"{height}");

    /// <summary>Presses and releases a key in the window, such as "F12".</summary>
    public void Key(XWindow window, string key) => Run("key", "--window", window.Id, key);

    private string Run(params string[] args) => Run("xdotool", args);

    private string Run(string tool, string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start.");
        var text = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return text;
    }
}

/// <summary>A window on the X screen, in screen pixels.</summary>
public sealed record XWindow(string Id, int X, int Y, int Width, int Height);
