using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>A fresh save in the real window: the first-play guide over the board, walked through by tapping its button.</summary>
[Collection(WindowCollection.Name)]
public sealed class GuideWindowTests(VirtualDisplay display) : IDisposable
{
    /// <summary>Frames of the five taps on "Next"; the guide is up long before the first (it opens with the main window).</summary>
    private static readonly int[] TapFrames = [150, 180, 210, 240, 270];

    // The "Next" button's centre and the row of page dots, on the 1080 x 1920 canvas.
    private const int NextX = 540, NextY = 1335, DotY = 1222;

    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-guide-window-").FullName;

    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Fact]
    public async Task A_fresh_save_shows_the_five_guide_steps_one_tap_at_a_time_and_the_board_after_the_last()
    {
        var displayName = display.Require();
        Directory.CreateDirectory(ShotFolder);
        var steps = Enumerable.Range(0, 5).Select(i => Path.Combine(ShotFolder, $"guide-step{i + 1}.png")).ToArray();
        var after = Path.Combine(ShotFolder, "guide-done.png");
        var args = new List<string> { "--data-dir", Path.Combine(m_Temp, "data"), "--seed", "7", "--size", "540x960", "--frames", "330", "--screenshot", after };
        for (var i = 0; i < TapFrames.Length; i++)
        {
            args.AddRange(["--shot", $"{TapFrames[i] - 5}:{steps[i]}", "--tap", $"{TapFrames[i]}:{NextX},{NextY}"]);
        }

        var run = await DesktopApp.RunAsync(displayName, args);

        Assert.True(run.ExitCode == 0, run.ToString());
        for (var step = 0; step < steps.Length; step++)
        {
            using var bitmap = SKBitmap.Decode(steps[step]);
            var image = new ImageProbe(bitmap);
            var s = bitmap.Width / 1080f;
            // The cream card with the step's dot lit and the others faded.
            Assert.True(image.Fraction(Area(s, 110, 1300, 60, 150), (_, _, c) => ImageProbe.IsNear(0xFFF6E5, c, 8)) > 0.9, $"no guide card at step {step + 1}");
            for (var dot = 0; dot < 5; dot++)
            {
                var lit = ImageProbe.IsNear(0xFF4F8B, image.At((int)((452 + (44 * dot)) * s), (int)(DotY * s)), 30);
                Assert.True(lit == (dot == step), $"step {step + 1}: dot {dot + 1} is {(lit ? "lit" : "faded")}");
            }
        }

        using var done = SKBitmap.Decode(after);
        var board = new ImageProbe(done);
        var k = done.Width / 1080f;
        Assert.True(board.Fraction(Area(k, 110, 1300, 60, 150), (_, _, c) => ImageProbe.IsNear(0xFFF6E5, c, 8)) < 0.2, "The guide is still up.");
        // The board's gold slot machine shows again, no longer dimmed.
        Assert.True(board.Count(Area(k, 450, 640, 180, 160), (_, _, c) => ImageProbe.IsNear(0xFFC83D, c, 70)) > 1500 * k * k, "no slot machine after the guide");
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

    private static SKRectI Area(float s, int x, int y, int w, int h) => new((int)(x * s), (int)(y * s), (int)((x + w) * s), (int)((y + h) * s));

}

/// <summary>A data folder of a player who has seen the first-play guide, for window tests about something else.</summary>
public static class ReturningPlayer
{
    /// <summary>Writes a game record with the guide seen (everything else as on a fresh save) into the folder's store.</summary>
    public static string Seed(string folder)
    {
        Directory.CreateDirectory(folder);
        using var store = Varn.Engine.SqliteKeyValueStore.Open(folder);
        store.SetString(SaveData.KEY, new SaveData { hasShowGuide = true }.ToStoredText());
        store.Flush();
        return folder;
    }
}
