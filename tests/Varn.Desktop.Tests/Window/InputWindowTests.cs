/*
 * Starts the real game under a virtual display and drives it with X clicks, then judges the result
 * from the text the game prints. Both tests follow one path: seed a save with the guide already
 * seen, launch, wait for the game-enter line, find the window by process id, and click at points
 * worked out from its position and size. Each step waits for its expected output before the next
 * input is sent, so the order of clicks and waits matters.
 */
namespace Varn.Desktop.Tests.Window;

/// <summary>The pointer comes from the game's own window only: real X clicks under the virtual display.</summary>
[Collection(WindowCollection.Name)]
public sealed class InputWindowTests(VirtualDisplay display) : IDisposable
{
    /// <summary>
    /// Printed with the balls left right after the colon, so the first drop from a seeded save
    /// gives 99 and the second 98.
    /// </summary>
    private const string DropLine = "varn: 剩余球数:";

    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and starts from the
    /// same ball count.
    /// </summary>
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-input-window-").FullName;

    [Fact]
    public async Task Clicks_beside_the_window_drop_nothing_and_a_quick_click_on_the_board_drops_one_ball()
    {
        var displayName = display.Require();
        XTool.Require();
        var x = new XTool(displayName);
        using var game = DesktopApp.Launch(displayName, ["--debug", "--data-dir", ReturningPlayer.Seed(Path.Combine(m_Temp, "data")), "--size", "540x960", "--frames", "1000000"]);
        Assert.True(await game.WaitForAsync(o => o.Contains("SdkManager_Game--OnGameEnter", StringComparison.Ordinal)), game.Output);
        var window = await x.FindAsync(game.ProcessId);
        // Picks a point outside the window at half its height: the middle of the left gap when
        // that is wider than 100 pixels (X 370 gives 185), otherwise 50 pixels past the right
        // edge.
        var (besideX, besideY) = window.X > 100 ? (window.X / 2, window.Y + (window.Height / 2)) : (window.X + window.Width + 50, window.Y + (window.Height / 2));
        // The left of the peg field, away from the slot machine and the buttons.
        var (boardX, boardY) = (window.X + (window.Width * 150 / 540), window.Y + (window.Height * 500 / 960));

        for (var i = 0; i < 3; i++)
        {
            x.ClickAt(besideX, besideY);
        }

        x.ClickAt(boardX, boardY);
        Assert.True(await game.WaitForAsync(o => o.Contains(DropLine, StringComparison.Ordinal)), "a quick click on the board dropped no ball: " + game.Output);

        for (var i = 0; i < 3; i++)
        {
            x.ClickAt(besideX, besideY);
        }

        x.ClickAt(boardX, boardY);
        Assert.True(await game.WaitForAsync(o => o.Split('\n').Count(l => l.Contains(DropLine, StringComparison.Ordinal)) >= 2), game.Output);
        var run = await game.TerminateAsync();
        // The wait above accepts two or more drops; this exact count, taken from the finished
        // run's output, is what catches a drop caused by a click beside the window.
        Assert.Equal(2, run.Output.Split('\n').Count(l => l.Contains(DropLine, StringComparison.Ordinal)));
        Assert.Contains("varn: 剩余球数:98", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Minimised_the_game_pauses_and_saves_and_restored_it_plays_on()
    {
        var displayName = display.Require();
        XTool.Require();
        var x = new XTool(displayName);
        using var game = DesktopApp.Launch(displayName, ["--debug", "--data-dir", ReturningPlayer.Seed(Path.Combine(m_Temp, "data")), "--size", "540x960", "--frames", "1000000"]);
        Assert.True(await game.WaitForAsync(o => o.Contains("SdkManager_Game--OnGameEnter", StringComparison.Ordinal)), game.Output);
        var window = await x.FindAsync(game.ProcessId);
        var (boardX, boardY) = (window.X + (window.Width * 150 / 540), window.Y + (window.Height * 500 / 960));
        x.ClickAt(boardX, boardY);
        Assert.True(await game.WaitForAsync(o => o.Contains(DropLine + "99", StringComparison.Ordinal)), game.Output);

        // The desktop knows the window by the class of its launcher entry, with our icon and a minimum size.
        if (x.Property(window, "WM_CLASS") is { } windowClass)
        {
            // These three checks run only when the window class can be read; a null skips them
            // all.
            Assert.Contains("\"varndrop\", \"varndrop\"", windowClass, StringComparison.Ordinal);
            Assert.Contains("Icon (128 x 128)", x.Property(window, "_NET_WM_ICON"), StringComparison.Ordinal);
            Assert.Contains("minimum size: 270 by 480", x.Property(window, "WM_NORMAL_HINTS"), StringComparison.Ordinal);
        }

        x.Hide(window);
        Assert.True(await game.WaitForAsync(o => After(o, "in the background (minimised): paused and saved.", "varn: 保存奖励池数据")),
            "minimising did not run the pause path that saves: " + game.Output);

        x.Restore(window);
        Assert.True(await game.WaitForAsync(o => o.Contains("back from the background: resumed.", StringComparison.Ordinal)), game.Output);
        // Reuses the point computed before minimising, so the window has to come back at the same
        // place and size.
        x.ClickAt(boardX, boardY);
        Assert.True(await game.WaitForAsync(o => o.Contains(DropLine + "98", StringComparison.Ordinal)), "no drop after the restore: " + game.Output);
        await game.TerminateAsync();
    }

    private static bool After(string output, string first, string then)
    {
        // Searches for the second text only from the first one's position, so a save printed
        // before the pause does not count. The check on -1 must come first, because IndexOf throws
        // on a negative start.
        var at = output.IndexOf(first, StringComparison.Ordinal);
        return at >= 0 && output.IndexOf(then, at, StringComparison.Ordinal) > at;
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
