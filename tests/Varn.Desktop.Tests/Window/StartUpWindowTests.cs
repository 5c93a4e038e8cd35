using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>The real game from an empty data folder: the loading window, then the main window over the board.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartUpWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-startup-window-").FullName;

    /// <summary>The screenshots stay beside the tests, to be looked at after a run.</summary>
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Fact]
    public async Task A_first_launch_shows_the_loading_window_then_the_main_window_over_the_board_with_balls()
    {
        var displayName = display.Require();
        Directory.CreateDirectory(ShotFolder);
        var loadingShot = Path.Combine(ShotFolder, "startup-loading.png");
        var mainShot = Path.Combine(ShotFolder, "startup-main.png");
        // A fresh save starts with the first-play guide: five taps on its "Next" button, then taps on the board.
        string[] guide = ["--tap", "300:540,1335", "--tap", "320:540,1335", "--tap", "340:540,1335", "--tap", "360:540,1335", "--tap", "380:540,1335"];
        string[] taps = [.. guide, "--tap", "420:300,1000", "--tap", "450:360,1040", "--tap", "480:260,960", "--tap", "510:330,1080", "--tap", "540:290,1020"];

        var run = await DesktopApp.RunAsync(displayName,
            ["--data-dir", Path.Combine(m_Temp, "data"), "--seed", "7", "--shot", "8:" + loadingShot, .. taps, "--screenshot", mainShot, "--frames", "720"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("SdkManager_Game--OnGameEnter", run.Output, StringComparison.Ordinal);

        using (var loading = SKBitmap.Decode(loadingShot))
        {
            var image = new ImageProbe(loading);
            var (w, h) = (loading.Width, loading.Height);
            // The game's name in gold over the night sky, and the consent line with its links at the bottom.
            Assert.True(image.Count(Band(w, h, 420, 580), (_, _, c) => IsGold(c)) > 1500, "No gold title on the loading window.");
            Assert.True(image.Count(Band(w, h, 1480, 1536), (_, _, c) => IsNear(0x2A1450, c, 12) || IsGold(c)) > 2000, "No progress bar.");
            Assert.True(image.Count(Band(w, h, 1780, 1840), (_, _, c) => IsNear(0x38D6F5, c, 40)) > 200, "No legal links.");
        }

        using var main = SKBitmap.Decode(mainShot);
        var board = new ImageProbe(main);
        var (mw, mh) = (main.Width, main.Height);
        // The top bar's gold counter and the fever bar's pink, then gold balls on the board between them.
        Assert.True(board.Count(Band(mw, mh, 40, 124), (_, _, c) => IsGold(c)) > 600, "No gold counter on the main window.");
        Assert.True(board.Count(Band(mw, mh, 1537, 1593), (_, _, c) => IsNear(0xFF4F8B, c, 40)) > 400, "No fever bar.");
        // The taps dropped balls (a new player's first balls are dollar balls) and the counter went down.
        Assert.Contains("varn: 剩余球数:", run.Output, StringComparison.Ordinal);
        Assert.True(board.Count(Band(mw, mh, 250, 1450), (_, _, c) => IsNear(0x2ECC71, c, 40) || IsGold(c)) > 300, "No balls on the board.");
        Assert.True(board.Count(Band(mw, mh, 420, 580), (_, _, c) => IsGold(c)) < 5000, "The loading window is still up.");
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

    // A band of the design canvas (1080 x 1920), in the pixels of a window of the design's shape.
    private static SKRectI Band(int width, int height, int top, int bottom) =>
        new(0, top * height / 1920, width, bottom * height / 1920);

    private static bool IsGold(SKColor c) => c.Red > 190 && c.Green is > 130 and < 225 && c.Blue < 120 && c.Red > c.Green + 20;

    private static bool IsNear(uint rgb, SKColor c, int tolerance) =>
        Math.Abs((int)((rgb >> 16) & 0xFF) - c.Red) <= tolerance
        && Math.Abs((int)((rgb >> 8) & 0xFF) - c.Green) <= tolerance
        && Math.Abs((int)(rgb & 0xFF) - c.Blue) <= tolerance;
}
