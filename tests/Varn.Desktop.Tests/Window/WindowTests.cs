/*
 * Runs the game as a process with different command lines and judges it from outside, by its exit
 * code, its log, its screenshots and the files it leaves in the data folder. Tests that open a
 * window first call Require on the shared display, which skips or fails them when there is none;
 * the command line tests go without it. Screenshots are decoded and measured through ImageProbe,
 * using the colour predicates at the end of the class on rectangles given in window pixels. The
 * collection keeps these tests from running beside each other.
 */
using SkiaSharp;
using Varn.Desktop.Demo;
using Varn.Engine;

namespace Varn.Desktop.Tests.Window;

/// <summary>The real game window under a display: what it shows, and how it closes.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(VirtualDisplay display) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and no save
    /// or window size leaks from one into another.
    /// </summary>
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-window-").FullName;

    /// <summary>
    /// The last four numbers are the expected 9:16 viewport. At 720 x 960 the height limits it: 960
    /// * 9 / 16 = 540 wide, leaving (720 - 540) / 2 = 90 on each side. At 540 x 1100 the width
    /// does: 540 * 16 / 9 = 960 high, leaving (1100 - 960) / 2 = 70 above and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(720, 960, 90, 0, 540, 960)]
    [InlineData(540, 1100, 0, 70, 540, 960)]
    public async Task The_screenshot_shows_the_lit_board_with_its_title_letterboxed_into_the_window(
        int width, int height, int viewportX, int viewportY, int viewportWidth, int viewportHeight)
    {
        var displayName = display.Require();
        var shot = Path.Combine(m_Temp, "shot.png");

        var run = await DesktopApp.RunAsync(displayName, ["--demo", "--screenshot", shot, "--frames", "90", "--size", $"{width}x{height}", "--seed", "7", "--data-dir", Path.Combine(m_Temp, "data")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var bitmap = SKBitmap.Decode(shot);
        // Decode gives null for a picture it cannot read, so this fails clearly before the size is
        // looked at.
        Assert.NotNull(bitmap);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        var image = new ImageProbe(bitmap);
        var viewport = new SKRectI(viewportX, viewportY, viewportX + viewportWidth, viewportY + viewportHeight);

        // Outside the 9:16 viewport the window stays black; inside, nothing is black but shadows.
        Assert.Equal(0, image.Count(new SKRectI(0, 0, width, height), (x, y, _) => !viewport.Contains(x, y) && !IsBlack(image.At(x, y))));
        // One percent of a 540 x 960 viewport is 5184 pixels, the room left for fully black
        // shadows.
        Assert.True(image.Fraction(viewport, IsBlack) < 0.01, $"{image.Fraction(viewport, IsBlack):P1} of the viewport is black. {run}");

        // The background fades from the night sky at the top to violet at the bottom.
        AssertNear(0x1B1035, image.At(viewport.Left + 3, viewport.Top + 3));
        // Bottom is exclusive: in a viewport from 0 to 960 this reads row 956, with three rows
        // below it, just as the top sample has three above.
        AssertNear(0x3A1C71, image.At(viewport.Left + 3, viewport.Bottom - 4));

        // Lit curved surfaces give shades of every colour: a flat image or unlit meshes have few.
        var colours = image.DistinctColours(viewport);
        // This and the pixel counts below are plain numbers, not scaled ones, because all the data
        // rows give a 540 x 960 viewport. A row with another viewport size would need its own
        // limits.
        Assert.True(colours > 3000, $"Only {colours} distinct colours in the viewport.");
        // Gold balls between the walls (which are gold too), wherever they have fallen to.
        var betweenWalls = new SKRectI(viewport.Left + (int)(viewport.Width * 0.22f), viewport.Top + (int)(viewport.Height * 0.12f), viewport.Left + (int)(viewport.Width * 0.78f), viewport.Top + (int)(viewport.Height * 0.95f));
        Assert.True(image.Count(betweenWalls, (_, _, c) => IsGold(c)) > 300, "No gold balls on the board.");
        Assert.True(image.Count(Band(viewport, 0.4f, 0.7f), (_, _, c) => IsCandy(c)) > 1500, "No candy pegs on the board.");

        // The title: gold letters with a dark outline above the board, at the window's resolution.
        var title = Band(viewport, 60f / 1920f, 200f / 1920f);
        Assert.True(image.Count(title, (_, _, c) => IsGold(c)) > 1500, "No gold title text at the top.");
        var outline = image.Count(title, (_, _, c) => ImageProbe.IsNear(0x2A1450, c, tolerance: 12));
        Assert.True(outline > 300, $"Only {outline} pixels of the outline colour around the title.");
    }

    [Fact]
    public async Task Closing_after_its_frames_or_on_a_terminate_signal_runs_the_quit_callbacks_and_saves()
    {
        var displayName = display.Require();
        var data = Path.Combine(m_Temp, "data");

        var byFrames = await DesktopApp.RunAsync(displayName, ["--demo", "--frames", "30", "--data-dir", data]);
        // Without --frames only the signal ends this run. It must follow the first one and use the
        // same folder, since both add to one saved counter.
        var bySignal = await DesktopApp.RunAndTerminateAsync(displayName, ["--demo", "--data-dir", data]);

        Assert.True(byFrames.ExitCode == 0, byFrames.ToString());
        Assert.True(bySignal.ExitCode == 0, bySignal.ToString());
        Assert.Contains("SIGTERM: closing.", bySignal.Output, StringComparison.Ordinal);
        // Opened only after both processes have ended, so it reads what they left on disk. The
        // folder was new, so 2 means one clean quit from each way of closing.
        using var store = SqliteKeyValueStore.Open(data);
        Assert.Equal(2, store.GetInt(DemoLauncher.CleanQuitsKey));
    }

    /// <summary>
    /// The rows hold one, two or four arguments; the params array takes them as they are.
    /// </summary>
    [Theory]
    [InlineData("--size", "12x12")]
    [InlineData("--frames", "0")]
    [InlineData("--bogus")]
    [InlineData("--frames", "30", "--shot", "40:never.png")]
    public async Task A_bad_command_line_exits_with_code_2_and_the_usage_before_opening_a_window(params string[] args)
    {
        // No display is needed: the game must stop before it opens anything.
        var run = await DesktopApp.RunAsync("", args);

        Assert.True(run.ExitCode == Program.ExitBadArguments, run.ToString());
        Assert.Contains("Usage: Varn.Desktop", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Without_a_display_the_game_says_so_and_exits_1_and_the_version_needs_none()
    {
        var run = await DesktopApp.RunAsync("", ["--data-dir", Path.Combine(m_Temp, "data"), "--frames", "30"]);
        var version = await DesktopApp.RunAsync("", ["--version"]);

        // The exit code alone would not show how far the run got, so the log must give the reason
        // and must lack the first frame line.
        Assert.True(run.ExitCode == Program.ExitFailed, run.ToString());
        Assert.Contains("needs a display", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("first frame", run.Output, StringComparison.Ordinal);
        Assert.True(version.ExitCode == Program.ExitOk, version.ToString());
        Assert.Contains("Varn Drop " + Application.Version, version.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_first_window_fits_the_screen_and_the_next_launch_opens_at_the_size_kept_in_the_data_folder()
    {
        var displayName = display.Require();
        var data = Path.Combine(m_Temp, "placement");
        var first = Path.Combine(m_Temp, "first.png");
        var second = Path.Combine(m_Temp, "second.png");

        // Neither launch passes --size, so the first size has to come from the screen and the
        // second from window.json.
        var run = await DesktopApp.RunAsync(displayName, ["--demo", "--screenshot", first, "--frames", "5", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.ToString());
        // 85 % of 1024 is 870.4, cut to 870, and 870 * 9 / 16 is 489.4, cut to 489. Another screen
        // size would give other numbers.
        using (var shot = SKBitmap.Decode(first))
        {
            // The test display is 1280 x 1024 without panels: 85 % of its height, 9:16.
            Assert.Equal((489, 870), (shot.Width, shot.Height));
        }

        Assert.Contains("\"height\": 870", File.ReadAllText(Path.Combine(data, "window.json")), StringComparison.Ordinal);
        // Written after the first run has ended, with a size unlike the one it chose, so a second
        // window of 450 x 800 can only come from this file.
        File.WriteAllText(Path.Combine(data, "window.json"), "{ \"width\": 450, \"height\": 800, \"fullScreen\": false }");
        var again = await DesktopApp.RunAsync(displayName, ["--demo", "--screenshot", second, "--frames", "5", "--data-dir", data]);
        Assert.True(again.ExitCode == 0, again.ToString());
        using var kept = SKBitmap.Decode(second);
        Assert.Equal((450, 800), (kept.Width, kept.Height));
    }

    [Fact]
    public async Task A_preview_of_an_unknown_item_says_so_and_exits_1_without_a_picture()
    {
        var displayName = display.Require();
        var shot = Path.Combine(m_Temp, "nothing.png");

        // No --frames here: the run has to end by itself once the item is not found.
        var run = await DesktopApp.RunAsync(displayName, ["--preview", "Sample/NoSuchWindow", "--screenshot", shot, "--data-dir", Path.Combine(m_Temp, "data")]);

        Assert.True(run.ExitCode == Program.ExitFailed, run.ToString());
        Assert.Contains("nothing at ui://Sample/NoSuchWindow", run.Output, StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
    }

    /// <summary>
    /// Runs after each test case. Only an IOException is swallowed; another kind of failure to
    /// delete still surfaces.
    /// </summary>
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

    /// <summary>
    /// Full-width strip between two fractions of the viewport's height, bottom row excluded. For
    /// the title in a viewport 960 high at 0, 60 / 1920 and 200 / 1920 give rows 30 to 100; a
    /// viewport that starts at 70 moves both down by 70.
    /// </summary>
    private static SKRectI Band(SKRectI viewport, float top, float bottom) =>
        new(viewport.Left, viewport.Top + (int)(viewport.Height * top), viewport.Right, viewport.Top + (int)(viewport.Height * bottom));

    /// <summary>
    /// Fits the position and colour callback that ImageProbe.Fraction takes; the position plays no
    /// part.
    /// </summary>
    private static bool IsBlack(int x, int y, SKColor c) => IsBlack(c);

    /// <summary>
    /// Exact zero in all three channels, so even a very dark shade counts as drawn. Alpha is
    /// ignored.
    /// </summary>
    private static bool IsBlack(SKColor c) => c.Red == 0 && c.Green == 0 && c.Blue == 0;

    /// <summary>
    /// 0xFFC83D (255, 200, 61) passes. The last condition keeps out plain yellow: (230, 220, 50)
    /// meets the others but fails it, as 230 is not above 240.
    /// </summary>
    private static bool IsGold(SKColor c) => c.Red > 190 && c.Green is > 130 and < 225 && c.Blue < 120 && c.Red > c.Green + 20;

    /// <summary>A saturated colour other than the violet of the board: the pegs' pink, cyan, green, gold, lilac.</summary>
    private static bool IsCandy(SKColor c)
    {
        // Both values run from 0 to 100. The board's violet 0x3A1C71 has a saturation of about 75
        // but a value of only 44, so brightness is what rules it out; the saturation limit rules
        // out whites and greys.
        c.ToHsv(out _, out var saturation, out var value);
        return saturation > 45 && value > 60;
    }

    private static void AssertNear(uint expectedRgb, SKColor actual, int tolerance = 10) =>
        Assert.True(ImageProbe.IsNear(expectedRgb, actual, tolerance), $"Expected a colour near #{expectedRgb:X6}, found {actual}.");
}
