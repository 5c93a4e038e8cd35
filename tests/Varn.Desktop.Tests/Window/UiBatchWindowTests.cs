using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>
/// The UI over the board draws its pictures, shapes and glyphs from shared atlas pages: a few
/// draw calls for the whole main window, and the same picture after the pages are emptied for
/// another window size.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class UiBatchWindowTests(VirtualDisplay display) : IDisposable
{
    private const string Emptied = "UI atlas: emptied for the raster scale";

    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-ui-batch-window-").FullName;

    [Fact]
    public async Task The_main_window_draws_its_counters_buttons_and_texts_in_at_most_two_calls()
    {
        var displayName = display.Require();
        var shot = Path.Combine(m_Temp, "main.png");

        var run = await DesktopApp.RunAsync(displayName, ["--preview", "Main/MainWindow", "--frames", "60", "--size", "540x960", "--screenshot", shot, "--data-dir", Path.Combine(m_Temp, "data")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(MostUiCalls(run.Output) <= 2, run.ToString());
        using var bitmap = SKBitmap.Decode(shot);
        AssertMainWindow(new ImageProbe(bitmap), 0.5f);
    }

    [Fact]
    public async Task Resized_across_raster_sizes_the_pages_are_emptied_and_refilled_and_the_window_looks_the_same_at_the_new_size()
    {
        var displayName = display.Require();
        XTool.Require();
        var x = new XTool(displayName);
        var shot = Path.Combine(m_Temp, "grown.png");
        using var game = DesktopApp.Launch(displayName, ["--debug", "--frames", "1000000", "--size", "540x960", "--key-shot", shot, "--data-dir", ReturningPlayer.Seed(Path.Combine(m_Temp, "data"))]);
        Assert.True(await game.WaitForAsync(o => o.Contains("SdkManager_Game--OnGameEnter", StringComparison.Ordinal)), game.Output);
        var window = await x.FindAsync(game.ProcessId);

        // Grown, shrunk and grown again: each time to another raster size, so the pages are emptied three times.
        var sizes = new[] { (1080, 1920), (540, 960), (1080, 1920) };
        for (var i = 0; i < sizes.Length; i++)
        {
            x.Resize(window, sizes[i].Item1, sizes[i].Item2);
            var expected = i + 1;
            Assert.True(await game.WaitForAsync(o => game.Count(Emptied) >= expected), $"no emptied pages after resize {expected}: {game.Output}");
        }

        x.Key(window, "F12");
        Assert.True(await game.WaitForAsync(o => o.Contains("Screenshot saved", StringComparison.Ordinal)), game.Output);
        var run = await game.TerminateAsync();

        // Emptying keeps no more pages than the limit: resizing back and forth does not pile them up.
        foreach (Match line in KeptPages().Matches(run.Output))
        {
            Assert.True(int.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture) <= 3, line.Value);
        }

        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal(1080, bitmap.Width);
        AssertMainWindow(new ImageProbe(bitmap), 1f);
    }

    /// <summary>
    /// The counters, buttons and their texts where the main window puts them (on the 1080 x 1920
    /// canvas, at <paramref name="scale"/> window pixels per unit): pictures, shapes and glyphs
    /// from the shared pages each show their own colours in their own places.
    /// </summary>
    private static void AssertMainWindow(ImageProbe image, float scale)
    {
        SKRectI Area(int x, int y, int w, int h) => new((int)(x * scale), (int)(y * scale), (int)((x + w) * scale), (int)((y + h) * scale));
        var s2 = scale * scale;

        // The gold coin picture at the left of the gold counter.
        Assert.True(image.Count(Area(40, 40, 84, 84), (_, _, c) => ImageProbe.IsNear(0xE89A0C, c, 40)) > 400 * s2, "no gold coin picture");
        // The dark bar of the ball counter, with its white figures on it.
        var ballBar = Area(190, 160, 120, 50);
        Assert.True(image.Fraction(ballBar, (_, _, c) => ImageProbe.IsNear(0x27134B, c, 12)) > 0.5, "no ball counter bar");
        Assert.True(image.Count(Area(190, 160, 120, 50), (_, _, c) => c.Red > 235 && c.Green > 235 && c.Blue > 235) > 60 * s2, "no figures on the ball counter");
        // The pink round Tasks button and the cyan Enlarge button with its white word.
        Assert.True(image.Count(Area(940, 176, 110, 108), (_, _, c) => ImageProbe.IsNear(0xFF4F8B, c, 24)) > 1500 * s2, "no pink Tasks button");
        var enlarge = Area(810, 1640, 180, 130);
        Assert.True(image.Count(enlarge, (_, _, c) => ImageProbe.IsNear(0x60DEF7, c, 40)) > 4000 * s2, "no cyan Enlarge button");
        Assert.True(image.Count(enlarge, (_, _, c) => c.Red > 240 && c.Green > 240 && c.Blue > 240) > 1200 * s2, "no word on the Enlarge button");
    }

    /// <summary>The most draw calls the texts and the UI took in one frame, from the game's closing log.</summary>
    private static int MostUiCalls(string output)
    {
        var match = DrawCallLine().Match(output);
        Assert.True(match.Success, "no draw call figures in the log: " + output);
        return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"draw calls per frame after the first \d+: the scene [\d.]+, the texts and the UI over it [\d.]+ \(at most (\d+)\)")]
    private static partial Regex DrawCallLine();

    [GeneratedRegex(@"UI atlas: emptied.*?, (\d+) kept\)")]
    private static partial Regex KeptPages();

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
