using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>The board in the real window under a display, played by itself for a number of frames (a fixed time each, however busy the machine).</summary>
[Collection(WindowCollection.Name)]
public sealed class BoardWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-board-window-").FullName;

    [Fact]
    public async Task Scripted_drops_over_330_frames_show_balls_among_the_pegs_the_slot_machine_and_the_wheel()
    {
        var displayName = display.Require();
        var played = Path.Combine(m_Temp, "played.png");
        var still = Path.Combine(m_Temp, "still.png");
        // Both runs start from a fresh save: five taps on the first-play guide's "Next" button open the board.
        string[] common = ["--frames", "450", "--size", "540x960", "--seed", "7",
            "--tap", "150:540,1335", "--tap", "160:540,1335", "--tap", "170:540,1335", "--tap", "180:540,1335", "--tap", "190:540,1335"];

        var run = await DesktopApp.RunAsync(displayName, ["--autoplay", "--screenshot", played, "--data-dir", Path.Combine(m_Temp, "a"), .. common]);
        var quiet = await DesktopApp.RunAsync(displayName, ["--screenshot", still, "--data-dir", Path.Combine(m_Temp, "b"), .. common]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(quiet.ExitCode == 0, quiet.ToString());
        Keep(played);
        using var withBalls = SKBitmap.Decode(played);
        using var without = SKBitmap.Decode(still);
        var image = new ImageProbe(withBalls);
        var empty = new ImageProbe(without);

        // Between the walls, above the wheel: the played board differs from the untouched one where balls,
        // their trails, lit pegs and floating words are.
        var field = new SKRectI(40, 160, 500, 480);
        var changed = image.Count(field, (x, y, c) => Distance(c, empty.At(x, y)) > 90);
        Assert.True(changed > 1500, $"only {changed} pixels of the peg field changed: no balls on the board? {run}");

        // Gold and green balls are among them.
        Assert.True(image.Count(field, (x, y, c) => IsBallGold(c) && Distance(c, empty.At(x, y)) > 90) > 100, "no gold ball in the field");
        Assert.True(image.Count(field, (x, y, c) => ImageProbe.IsNear(0x2ECC71, c, 40) && Distance(c, empty.At(x, y)) > 90) > 100, "no dollar ball in the field");

        // The slot machine's gold cabinet in the middle of the field and the coloured cups of the wheel below.
        foreach (var probe in new[] { image, empty })
        {
            Assert.True(probe.Count(new SKRectI(225, 320, 315, 400), (_, _, c) => ImageProbe.IsNear(0xFFC83D, c, 70)) > 1500, "no slot machine");
            Assert.True(probe.Count(new SKRectI(100, 490, 440, 820), (_, _, c) => ImageProbe.IsNear(0x38D6F5, c, 60)) > 1500, "no cyan cups on the wheel");
        }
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

    /// <summary>The last screenshot stays beside the tests for a person to look at.</summary>
    private static void Keep(string shot)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        File.Copy(shot, Path.Combine(folder, "board.png"), overwrite: true);
    }

    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    private static bool IsBallGold(SKColor c) => c.Red > 170 && c.Green is > 90 and < 210 && c.Blue < 90 && c.Red > c.Green + 30;
}
