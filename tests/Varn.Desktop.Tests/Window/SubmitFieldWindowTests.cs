/*
 * Opens the game directly on the submit window, drives it with xdotool on the virtual display and
 * judges the result from screenshots. RunScriptedAsync hands each script a function that returns
 * the output so far; the script finds and focuses the window, sends keys, and presses F12 to write
 * the --key-shot picture. It then polls the output for the saved message, because xdotool returns
 * before the picture is ready. Positions are given for a 1080-wide layout and scaled to the
 * bitmap's real width.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>The e-mail field of the submit window in the real window, typed into with real key events.</summary>
[Collection(WindowCollection.Name)]
public sealed class SubmitFieldWindowTests(VirtualDisplay display) : IDisposable
{
    /// <summary>
    /// Must stay longer than the field, or nothing scrolls. Its last word has six letters, matching
    /// the six shift+Left presses in the test.
    /// </summary>
    private const string Address = "player.one.with.a.long.name@mail.example.online";

    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-submit-window-").FullName;

    [Fact]
    public async Task Typed_keys_fill_the_field_which_scrolls_to_the_caret_clips_at_its_edges_and_shows_a_Shift_selection()
    {
        var displayName = display.Require();
        if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
        {
            Assert.Skip("xdotool is not installed.");
        }

        var shot = Path.Combine(m_Temp, "field.png");
        var run = await DesktopApp.RunScriptedAsync(
            displayName,
            ["--preview", "Redeem/SubmitWindow", "--key-shot", shot, "--data-dir", Path.Combine(m_Temp, "data")],
            async output =>
            {
                // search prints one window id per line, and the first is used; --sync makes it
                // wait until the window exists.
                var window = (await XdoTool(displayName, "search", "--sync", "--name", "Varn Drop")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                // Typed keys go to the focused window, so focus has to be settled before typing.
                await XdoTool(displayName, "windowfocus", "--sync", window);
                await XdoTool(displayName, "type", "--delay", "15", Address);
                // Select the last word with Shift, then ask for the picture: key events arrive in order.
                await XdoTool(displayName, "key", "--delay", "30", "shift+Left", "shift+Left", "shift+Left", "shift+Left", "shift+Left", "shift+Left", "F12");
                var clock = Stopwatch.StartNew();
                // Running out of time only ends the loop; the check that the picture exists then
                // fails the test with the game's output.
                while (!output().Contains("Screenshot saved", StringComparison.Ordinal) && clock.Elapsed < DesktopApp.DefaultTimeout)
                {
                    await Task.Delay(50);
                }
            });

        Assert.True(File.Exists(shot), run.ToString());
        using var bitmap = SKBitmap.Decode(shot);
        var image = new ImageProbe(bitmap);
        var s = bitmap.Width / 1080f;
        // Takes a position and size in layout units and returns scaled edges. In a 540-wide bitmap
        // s is 0.5, so Area(190, 940, 120, 60) spans 95 to 155 across and 470 to 500 down.
        SKRectI Area(int x, int y, int w, int h) => new((int)(x * s), (int)(y * s), (int)((x + w) * s), (int)((y + h) * s));
        static bool Ink(SKColor c) => c.Red < 110 && c.Green < 90 && c.Blue < 150;

        // The text fills the field from edge to edge: the address is longer than the field and the view follows the caret.
        Assert.True(image.Count(Area(190, 940, 120, 60), (_, _, c) => Ink(c)) > 60 * s * s, run.ToString());
        // Pixel counts grow with area, hence s * s: the threshold of 60 becomes 15 at half size.
        Assert.True(image.Count(Area(600, 940, 200, 60), (_, _, c) => Ink(c)) > 60 * s * s, run.ToString());
        // What scrolled out on the left is clipped at the field's edge, not drawn over the frame.
        Assert.Equal(0, image.Count(Area(158, 925, 18, 90), (_, _, c) => Ink(c)));
        // The selected last word sits under the light accent, at the right end where the caret is.
        Assert.True(image.Count(Area(620, 925, 290, 90), (_, _, c) => c.Blue > 230 && c.Green > 200 && c.Red < 200 && c.Red > 140) > 300 * s * s, run.ToString());
        // The accent colour must be absent further left, which shows that only the last word is
        // selected and not the whole text.
        Assert.Equal(0, image.Count(Area(180, 925, 300, 90), (_, _, c) => c.Blue > 230 && c.Green > 200 && c.Red < 200 && c.Red > 140));
    }

    [Fact]
    public async Task Ctrl_C_and_Ctrl_V_copy_the_selection_to_the_system_clipboard_and_paste_it_back()
    {
        var displayName = display.Require();
        if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
        {
            Assert.Skip("xdotool is not installed.");
        }

        var shot = Path.Combine(m_Temp, "field.png");
        var once = Path.Combine(m_Temp, "once.png");
        var run = await DesktopApp.RunScriptedAsync(
            displayName,
            ["--preview", "Redeem/SubmitWindow", "--key-shot", shot, "--data-dir", Path.Combine(m_Temp, "data")],
            async output =>
            {
                var window = (await XdoTool(displayName, "search", "--sync", "--name", "Varn Drop")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                await XdoTool(displayName, "windowfocus", "--sync", window);
                await XdoTool(displayName, "type", "--delay", "15", "copy.me@x.io");
                await XdoTool(displayName, "key", "F12");
                await WaitForShots(output, 1);
                // Both F12 presses write to the same path, so the first picture is copied away
                // before the second replaces it.
                File.Copy(shot, once);
                // End drops the selection and moves the caret behind the text. Without it the
                // paste would replace the selected text and the length would not change.
                await XdoTool(displayName, "key", "--delay", "30", "ctrl+a", "ctrl+c", "End", "ctrl+v", "F12");
                // The output accumulates, so the second picture is the second message, not a new
                // first one.
                await WaitForShots(output, 2);
            });

        Assert.True(File.Exists(once) && File.Exists(shot), run.ToString());
        var single = InkRight(once);
        var doubled = InkRight(shot);
        var start = (int)(180 * Scale(shot));
        // Pasting once should double the text's width, with some room for spacing. With start at
        // 180 and single at 400 the width is 220, so doubled - start must lie between 407 and 473.
        Assert.InRange(doubled - start, 1.85 * (single - start), 2.15 * (single - start));
    }

    private static async Task WaitForShots(Func<string> output, int count)
    {
        var clock = Stopwatch.StartNew();
        // A timeout returns quietly; the caller notices through a missing file or a picture that
        // has not changed.
        while (CountOf(output(), "Screenshot saved") < count && clock.Elapsed < DesktopApp.DefaultTimeout)
        {
            await Task.Delay(50);
        }
    }

    private static int CountOf(string text, string part)
    {
        var count = 0;
        // Resumes behind each match, so matches do not overlap. The part must not be empty, or the
        // search would never advance.
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    private static float Scale(string png)
    {
        using var bitmap = SKBitmap.Decode(png);
        return bitmap.Width / 1080f;
    }

    /// <summary>The rightmost column of dark text inside the field.</summary>
    private static int InkRight(string png)
    {
        using var bitmap = SKBitmap.Decode(png);
        var s = bitmap.Width / 1080f;
        var right = 0;
        // Columns run left to right and each one with ink overwrites the result, so the last wins;
        // 0 means no ink was found. The bounds keep the field's frame out of the scan.
        for (var x = (int)(180 * s); x < (int)(900 * s); x++)
        {
            for (var y = (int)(930 * s); y < (int)(1010 * s); y++)
            {
                var c = bitmap.GetPixel(x, y);
                // The same dark-text limits as Ink in the first test; keep the two in step.
                if (c.Red < 110 && c.Green < 90 && c.Blue < 150)
                {
                    right = x;
                    break;
                }
            }
        }

        return right;
    }

    private static async Task<string> XdoTool(string displayName, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = displayName;
        using var process = Process.Start(start)!;
        // Read to the end before waiting for the exit, because a full output pipe would block the
        // tool.
        var text = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {await process.StandardError.ReadToEndAsync()}");
        return text;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Temp, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
