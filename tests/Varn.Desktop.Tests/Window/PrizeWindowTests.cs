using SkiaSharp;
using Varn.Engine;
using Varn.Reward.data;

namespace Varn.Desktop.Tests.Window;

/// <summary>The prize module in the real game: its page opened from the main window's button, and a lucky package caught in flight.</summary>
[Collection(WindowCollection.Name)]
public sealed class PrizeWindowTests(VirtualDisplay display) : IDisposable
{
    /// <summary>The main window's prize button on the design canvas.</summary>
    public const string PrizeButton = "995,910";

    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-prize-window-").FullName;

    [Fact]
    public async Task The_prize_button_opens_the_prize_page_with_the_spin_the_bubbles_and_the_prizes()
    {
        var displayName = display.Require();
        Directory.CreateDirectory(ShotFolder);
        var data = SeedRunningRound(Path.Combine(m_Temp, "page"), packageCd: 100_000);
        var shot = Path.Combine(ShotFolder, "prize-page.png");

        var run = await DesktopApp.RunAsync(displayName,
            ["--debug", "--size", "540x960", "--data-dir", data, "--seed", "7", "--tap", "480:" + PrizeButton, "--screenshot", shot, "--frames", "600"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("gift_s", run.Output, StringComparison.Ordinal);
        using var page = SKBitmap.Decode(shot);
        var image = new ImageProbe(page);
        var (w, h) = (page.Width, page.Height);
        // The gold title of the top bar, the pink ribbon of the lucky spin and its six cream cells.
        Assert.True(image.Count(ImageProbe.DesignBand(w, h, 20, 160), (_, _, c) => ImageProbe.IsNear(0xFFC83D, c, 40)) > 800, "No page title.");
        Assert.True(image.Count(ImageProbe.DesignBand(w, h, 480, 620), (_, _, c) => ImageProbe.IsNear(0xFF4F8B, c, 40)) > 1500, "No lucky spin ribbon.");
        Assert.True(image.Count(ImageProbe.DesignBand(w, h, 620, 1160), (_, _, c) => ImageProbe.IsNear(0xFFF6E5, c, 16)) > 20_000, "No spin cells.");
    }

    [Fact]
    public async Task A_lucky_package_flies_over_the_board_and_a_tap_opens_its_free_offer()
    {
        var displayName = display.Require();
        Directory.CreateDirectory(ShotFolder);
        var data = SeedRunningRound(Path.Combine(m_Temp, "package"), packageCd: 1);
        var shot = Path.Combine(ShotFolder, "prize-package.png");
        // The package starts at the lower left (x 120, y 0.8 of the height), fades in there for 0.3 s, then flies
        // off. A scripted run advances a fixed time per frame, so with this seed it appears between frames 121 and
        // 130 on every machine; taps land on its start every third frame from then (a tap holds two). Earlier taps
        // would touch the fever button below it, whose explanation window would hold the package back.
        var taps = Enumerable.Range(0, 14).SelectMany(i => new[] { "--tap", (131 + (i * 3)) + ":120,1536" }).ToArray();

        var run = await DesktopApp.RunAsync(displayName, ["--debug", "--size", "540x960", "--data-dir", data, "--seed", "7", .. taps, "--screenshot", shot, "--frames", "1300"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("LuckyPackage: On LuckyPackage Appear", run.Output, StringComparison.Ordinal);
        Assert.Contains("LuckyPackage: on Click, destroy", run.Output, StringComparison.Ordinal);
        using var offer = SKBitmap.Decode(shot);
        var image = new ImageProbe(offer);
        var (w, h) = (offer.Width, offer.Height);
        // The offer's cream panel in the middle and its gold "Free" button.
        Assert.True(image.Count(ImageProbe.DesignBand(w, h, 700, 1200), (_, _, c) => ImageProbe.IsNear(0xFFF6E5, c, 16)) > 20_000, "No package dialog.");
        Assert.True(image.Count(ImageProbe.DesignBand(w, h, 1250, 1400), (_, _, c) => ImageProbe.IsNear(0xFFC83D, c, 40) || ImageProbe.IsNear(0xE89A0C, c, 40)) > 1500, "No free claim button.");
    }

    /// <summary>A data folder whose prize record has the module on and a round running.</summary>
    private static string SeedRunningRound(string folder, long packageCd)
    {
        // A player with a prize round running has long seen the first-play guide.
        ReturningPlayer.Seed(folder);
        var record = new RewardSaveData
        {
            fun_switch = 1,
            saveCondition = 3,
            roundCount = 1,
            isInActivity = true,
            luckyPackageCd = packageCd,
        };
        using var store = SqliteKeyValueStore.Open(folder);
        store.SetString(RewardSaveData.KEY, record.ToStoredText());
        store.Flush();
        return folder;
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
