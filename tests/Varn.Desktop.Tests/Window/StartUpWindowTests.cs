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
            ["--debug", "--data-dir", Path.Combine(m_Temp, "data"), "--seed", "7", "--shot", "1:" + loadingShot, .. taps, "--screenshot", mainShot, "--frames", "720"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("SdkManager_Game--OnGameEnter", run.Output, StringComparison.Ordinal);
        // With --debug the log also goes to a file in the data folder.
        Assert.Contains("SdkManager_Game--OnGameEnter", File.ReadAllText(Path.Combine(m_Temp, "data", "varn.log")), StringComparison.Ordinal);

        using (var loading = SKBitmap.Decode(loadingShot))
        {
            var image = new ImageProbe(loading);
            var (w, h) = (loading.Width, loading.Height);
            // The very first frame is whole: the game's name in gold over the night sky at the top, and the consent line with its links at the bottom.
            Assert.True(image.Count(ImageProbe.DesignBand(w, h, 420, 580), (_, _, c) => IsGold(c)) > 1500, "No gold title on the loading window.");
            Assert.True(image.Count(ImageProbe.DesignBand(w, h, 1480, 1536), (_, _, c) => ImageProbe.IsNear(0x2A1450, c, 12) || IsGold(c)) > 2000, "No progress bar.");
            Assert.True(image.Count(ImageProbe.DesignBand(w, h, 1780, 1840), (_, _, c) => ImageProbe.IsNear(0x38D6F5, c, 40)) > 200, "No legal links.");
        }

        using var main = SKBitmap.Decode(mainShot);
        var board = new ImageProbe(main);
        var (mw, mh) = (main.Width, main.Height);
        // The top bar's gold counter and the fever bar's pink, then gold balls on the board between them.
        Assert.True(board.Count(ImageProbe.DesignBand(mw, mh, 40, 124), (_, _, c) => IsGold(c)) > 600, "No gold counter on the main window.");
        Assert.True(board.Count(ImageProbe.DesignBand(mw, mh, 1537, 1593), (_, _, c) => ImageProbe.IsNear(0xFF4F8B, c, 40)) > 400, "No fever bar.");
        // The taps dropped balls (a new player's first balls are dollar balls) and the counter went down.
        Assert.Contains("varn: 剩余球数:", run.Output, StringComparison.Ordinal);
        Assert.True(board.Count(ImageProbe.DesignBand(mw, mh, 250, 1450), (_, _, c) => ImageProbe.IsNear(0x2ECC71, c, 40) || IsGold(c)) > 300, "No balls on the board.");
        Assert.True(board.Count(ImageProbe.DesignBand(mw, mh, 420, 580), (_, _, c) => IsGold(c)) < 5000, "The loading window is still up.");
    }

    [Fact]
    public async Task A_players_launch_writes_no_debug_lines_and_no_log_file()
    {
        var displayName = display.Require();
        var data = Path.Combine(m_Temp, "player");

        var run = await DesktopApp.RunAsync(displayName, ["--data-dir", data, "--frames", "60"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("first frame", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("varn: ", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("SdkManager_Game--", run.Output, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, "varn.log")));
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

    private static bool IsGold(SKColor c) => c.Red > 190 && c.Green is > 130 and < 225 && c.Blue < 120 && c.Red > c.Green + 20;
}
