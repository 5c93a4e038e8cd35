/*
 * Checks the daily tasks through pointer taps in a fully launched game, with one direct check of
 * the bar's formula. The window tests set TodayDropBallCount before OpenFromMain taps the task
 * button, since the rows are examined as they stand on opening. A row's controller index follows
 * its task: 0 for not reached, 1 for claimable, 2 for claimed. Each window test starts its own
 * PlayWorld on a fresh save, but the game data and the time scale are reached through statics, so
 * the class belongs to the collection that runs one test at a time.
 */
using Varn.Engine.UI;

namespace Varn.Game.Tests.Windows;

/// <summary>The daily tasks as the player meets them: the task button's dot, the window, the bar and the claims.</summary>
[Collection(WorldCollection.Name)]
public sealed class DailyTaskWindowTests
{
    /// <summary>
    /// With targets 50, 100, 200 and 400 the segments are worth 21, 26, 26 and 27 percent. 150
    /// balls are halfway through the third, so 47 + 13 = 60. Past the last target the bar goes on
    /// at the last segment's rate and is not capped: 600 is another 200 balls, so 100 + 27 = 127.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(25, 10.5f)]
    [InlineData(50, 21f)]
    [InlineData(100, 47f)]
    [InlineData(150, 60f)]
    [InlineData(200, 73f)]
    [InlineData(400, 100f)]
    [InlineData(600, 127f)]
    public void The_bar_fills_each_segment_between_two_targets_in_its_own_share(int dropped, float expected)
    {
        Assert.Equal(expected, DailyTaskWindow.ProgressValue(dropped, 50, 100, 200, 400) * 100f, 0.001f);
    }

    /// <summary>
    /// Shared entry for the window tests: it also proves that the board is paused and that there
    /// are four rows, so callers can index Items from 0 to 3. Row i belongs to task i + 1.
    /// </summary>
    private static DailyTaskWindow OpenFromMain(PlayWorld play)
    {
        play.Tap(play.Main.btnTask!);
        var window = play.Window<DailyTaskWindow>();
        Assert.NotNull(window);
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.Equal(4, window.Items.Count);
        return window;
    }

    [Fact]
    public void Reached_tasks_light_the_dot_and_are_claimed_in_the_window_for_gold_that_flies_to_the_counter()
    {
        using var play = new PlayWorld();
        var data = play.Data;
        Assert.False(play.Main.redPoint!.Visible);
        // Ten past the second target reaches tasks 1 and 2 but must stay below the third, as the
        // row states asserted below depend on it.
        data.TodayDropBallCount = DailyCfg.GetTarget(2) + 10;
        Assert.True(play.Main.redPoint.Visible);

        var window = OpenFromMain(play);
        Assert.Equal(LocalizationCfg.GetValue(29), window.title!.Text);
        Assert.Equal([1, 1, 0, 0], window.Items.Select(i => i.controller!.SelectedIndex));
        Assert.Equal(DailyTaskWindow.ProgressValue(data.TodayDropBallCount) * 100.0, window.progress!.Value, 0.001);
        Assert.Equal(LocalizationCfg.GetValue(33) + " " + DailyCfg.GetTarget(1), window.Items[0].target!.Text);
        Assert.Contains("Statics512 s_daily_task ", play.Host.Events);
        Assert.Contains("LoadAd 1409", play.Host.Calls);

        var gold = data.Gold;
        var reward = DailyCfg.GetReward(1);
        play.Tap(window.Items[0].btnGet!);

        Assert.Equal(2, data.GetDailyTaskState(1));
        Assert.Equal(2, window.Items[0].controller!.SelectedIndex);
        // The data is credited at once on the tap, while the counter's text is checked only after
        // the coins have had 1.5 seconds to fly.
        Assert.Equal(gold + reward, data.Gold);
        Assert.Contains("Statics512 done_daily_task eb_key1,1#", play.Host.Events);
        Assert.Contains(play.Host.Calls, c => c.StartsWith("Load2ShowAd 1409", StringComparison.Ordinal));
        Assert.True(play.Main.redPoint.Visible, "task 2 can still be claimed");

        // The counter counts up once the coins have landed.
        play.Headless.RunSeconds(1.5f);
        Assert.Equal(NumberFormat.Format(gold + reward, 2), window.gold!.Text);

        play.Tap(window.Items[1].btnGet!);
        Assert.False(play.Main.redPoint.Visible);

        // A second tap on a claimed row pays nothing.
        var after = data.Gold;
        // Calling the handler directly skips the button, so this shows that the handler itself
        // refuses a task already in state 2.
        window.Items[1].OnClikGet();
        Assert.Equal(after, data.Gold);

        play.Tap(play.Child<GButton>(window, "btnClose"));
        Assert.Null(play.Window<DailyTaskWindow>());
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    [Fact]
    public void On_the_first_day_the_last_task_shows_the_dollar_icon_and_pays_its_first_day_dollars()
    {
        using var play = new PlayWorld();
        var data = play.Data;
        // Reaching the fourth target makes all four rows claimable, the last one included.
        data.TodayDropBallCount = DailyCfg.GetTarget(4);
        var window = OpenFromMain(play);
        var last = window.Items[3];
        Assert.True(last.Is4AndFirst());
        Assert.Equal(DailyItem.DollarIconUrl, last.loader!.Url);
        Assert.Equal(AppSettings.DailyTaskSettings.Get(4)!.firstDay.ToString(System.Globalization.CultureInfo.InvariantCulture), last.count!.Text);
        Assert.NotEqual(DailyItem.DollarIconUrl, window.Items[0].loader!.Url);

        var dollars = data.Dollar;
        var gold = data.Gold;
        play.Tap(last.btnGet!);
        Assert.Equal(dollars + AppSettings.DailyTaskSettings.Get(4)!.firstDay, data.Dollar, 0.0001f);
        // Unchanged gold proves that the dollars replace the gold reward and do not come on top of
        // it.
        Assert.Equal(gold, data.Gold);
    }

    [Fact]
    public void In_audit_mode_every_task_pays_ten_gold_and_no_dollar_icon_shows()
    {
        // Launching without the user update leaves audit mode on, which the next line confirms
        // before anything relies on it.
        using var play = new PlayWorld(updateUser: false);
        Assert.True(GameCfg.isAuditModeOpen);
        var data = play.Data;
        data.TodayDropBallCount = DailyCfg.GetTarget(4);
        var window = OpenFromMain(play);
        Assert.All(window.Items, i => Assert.Equal("10", i.count!.Text));
        Assert.All(window.Items, i => Assert.NotEqual(DailyItem.DollarIconUrl, i.loader!.Url));

        var gold = data.Gold;
        var dollars = data.Dollar;
        foreach (var item in window.Items)
        {
            play.Tap(item.btnGet!);
        }

        // Four rows at 10 gold each make 40; the last row pays gold here too, so the dollars stay
        // as they were.
        Assert.Equal(gold + 40, data.Gold);
        Assert.Equal(dollars, data.Dollar);
    }

    [Fact]
    public void A_reset_left_pending_by_a_day_change_happens_when_the_window_opens()
    {
        using var play = new PlayWorld();
        var data = play.Data;
        data.TodayDropBallCount = DailyCfg.GetTarget(3);
        // Task 1 is stored as claimed, while tasks 2 and 3 are reached and unclaimed. Without the
        // pending reset they would light the dot.
        data.SaveDailyTaskState(1, 2);
        data.needResetDailyTask = true;
        EventManager.TriggerEvent(EventKey.DailyTaskChange);
        Assert.False(play.Main.redPoint!.Visible, "nothing is claimable while the reset waits");

        var window = OpenFromMain(play);

        Assert.False(data.needResetDailyTask);
        // The reset also ends the first day, which is why the fourth row below shows its ordinary
        // reward and not the first-day dollars.
        Assert.False(data.IsFirstDayDailyTask);
        Assert.Equal(0, data.TodayDropBallCount);
        Assert.Equal([0, 0, 0, 0], window.Items.Select(i => i.controller!.SelectedIndex));
        Assert.Equal(0, window.progress!.Value);
        Assert.Equal(AppSettings.DailyTaskSettings.Get(4)!.reward.ToString(System.Globalization.CultureInfo.InvariantCulture), window.Items[3].count!.Text);
        Assert.NotEqual(DailyItem.DollarIconUrl, window.Items[3].loader!.Url);
    }
}
