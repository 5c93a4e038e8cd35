/*
 * Plays the first-run guide on a launched game and checks what it leaves behind in the save, the
 * analytics and the board. Each test builds a WindowsWorld, which runs to the main window and
 * either leaves the guide open or passes it, then clicks buttons by name and reads the guide's
 * controllers. Time.TimeScale shows whether the game is paused: 0 while the guide is open, 1 once
 * it has closed.
 */
using Varn.Engine;

namespace Varn.Game.Tests.UI.Windows;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because Time, GameMgr
/// and the window manager are reached through static members.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class GuideWindowTests
{
    [Fact]
    public void A_fresh_save_opens_the_guide_over_the_board_and_its_fifth_next_completes_it()
    {
        using var world = new WindowsWorld(passGuide: false);
        var guide = WindowsWorld.Window<GuideWindow>();
        Assert.NotNull(guide);
        Assert.False(guide.btnSkip!.Visible);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("0", guide.controllerSwitch!.SelectedPageId);
        Assert.Equal(LocalizationCfg.GetValue(53), WindowsWorld.Text(guide, "tvSetp2"));
        Assert.Null(world.Main.bigHand);

        // Page ids run from 0, so after click n the controller shows page n. The loop stops on the
        // last page with the guide still open; only one further click completes it.
        for (var page = 1; page <= GuideWindow.LastPage; page++)
        {
            WindowsWorld.Click(guide, "btnNext");
            Assert.Equal(page.ToString(System.Globalization.CultureInfo.InvariantCulture), guide.controllerSwitch.SelectedPageId);
        }

        Assert.False(world.Data.HasShowGuide);
        Assert.NotNull(WindowsWorld.Window<GuideWindow>());
        var holes = GameMgr.JackpotMgr!.jackpots;
        // A value planted before the final click, so the multiplier check below passes only if
        // completing the guide rewrites it.
        holes[0].Multiple = 99;
        WindowsWorld.Click(guide, "btnNext");

        Assert.True(world.Data.HasShowGuide);
        Assert.Null(WindowsWorld.Window<GuideWindow>());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal([.. Enumerable.Range(0, 5).Select(i => WindowsWorld.Report("s_guide", i.ToString(System.Globalization.CultureInfo.InvariantCulture)))],
            world.Reports("s_guide"));
        // The completion points the big hand at the board and gives the holes their starting multipliers.
        Assert.NotNull(world.Main.bigHand);
        Assert.Equal(GameCfg.GetInitMultiple().Take(JackpotMgr.HoleCount), holes.Select(j => j.Multiple));
    }

    [Fact]
    public void Reopened_from_the_settings_it_can_be_skipped_reports_nothing_and_leaves_the_guide_done()
    {
        using var world = new WindowsWorld();
        // The count is a baseline because passing the guide during launch may already have
        // reported; only reports added by the reopened guide would change it.
        var reported = world.Reports("s_guide").Count;
        world.Main.btnSetting!.FireClick();
        WindowsWorld.Click(WindowsWorld.Window<SettingWindow>()!, "btnPlayIns");

        Assert.Null(WindowsWorld.Window<SettingWindow>());
        var guide = WindowsWorld.Window<GuideWindow>();
        Assert.NotNull(guide);
        Assert.True(guide.btnSkip!.Visible);
        Assert.Contains(WindowsWorld.Report("c_index", null, "2"), world.Reports("c_index"));
        WindowsWorld.Click(guide, "btnNext");
        WindowsWorld.Click(guide, "btnSkip");

        Assert.Null(WindowsWorld.Window<GuideWindow>());
        Assert.True(world.Data.HasShowGuide);
        Assert.Equal(reported, world.Reports("s_guide").Count);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_cash_page_of_the_guide_follows_the_cash_switch(bool cashOn, int page)
    {
        // The switch must be in the host before the world is built, since the launch runs inside
        // the constructor. A value of 1 selects controller index 0, and 2 selects index 1.
        var host = new Sdk.FakeHostSdk { NtpKnown = true, NtpFollowsClock = true, LoadingReady = true };
        host.AbContent["eid"] = cashOn ? "{\"lucky_gold_switch\":1}" : "{\"lucky_gold_switch\":2}";
        using var world = new WindowsWorld(passGuide: false, host: host);
        Assert.Equal(page, WindowsWorld.Window<GuideWindow>()!.controllerOpen!.SelectedIndex);
    }
}
