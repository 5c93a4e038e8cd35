/*
 * Runs whole start-ups and checks the order of their steps, the ad requests, the daily reset and
 * the debug log. The day tests set the clock and the time zone, put marker values into the data
 * and see which of them a new day changes. A reset can come from the check during start-up, from
 * passing midnight in play, or from network time becoming known later. Tests of later launches
 * play and save a first session on the same folder.
 */
using Varn.Engine;
using Varn.Game.Tests.Sdk;

namespace Varn.Game.Tests.StartUp;

/// <summary>
/// DateTool.TimeZone and GameStart.NewDayBegan are static, so these tests must not run beside
/// others that use them; the collection keeps its members from running in parallel.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class StartUpTests
{
    // 2025-06-14 10:00 UTC; days are local days of the process's zone, so tests pin the zone.
    private static readonly long Morning = GameWorld.DefaultNow;
    /// <summary>
    /// One day in milliseconds, 86,400,000, the unit of the clock values it is added to.
    /// </summary>
    private const long Day = 24 * 3600 * 1000L;

    /// <summary>
    /// Built anew on each read, so the config entry carries the value GameCfg.configSwitch has when
    /// the test compares it.
    /// </summary>
    private static string[] WakeSteps =>
        ["portrait", "fonts", "loom", "sdk", "config " + GameCfg.configSwitch, "save", "crash reporter", "low memory", "load scene 1", "package Common"];

    private static readonly string[] AfterLoading =
        ["loading completed", "scene loaded", "day check: same day", "music", "main window", "board", "game entered"];

    [Fact]
    public void A_first_launch_runs_every_step_in_order_and_asks_for_no_open_ad()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = new StartUpWorld(folder.Open(), Morning);
        // Set after the game is created but before RunUntilMain, which is soon enough because the
        // day check comes after loading.
        DateTool.TimeZone = TimeZoneInfo.Utc;

        game.RunUntilMain();
        game.Headless.Frame();

        Assert.Equal([.. WakeSteps, "no open ad preload", "loading window", .. AfterLoading, "no open ad", "reward ad preload"], game.Start.Steps);
        Assert.Equal("OnGameInit", game.Host.Calls[0]);
        Assert.DoesNotContain(game.Host.Calls, c => c.StartsWith("LoadAd 1003", StringComparison.Ordinal) || c.StartsWith("ShowOpenAd", StringComparison.Ordinal));
        Assert.Contains("LoadRewardAd 1403", game.Host.Calls);
        Assert.True(game.Data.IsNewPlayer);
        Assert.False(game.Data.IsFirstLogin);
        Assert.InRange(game.Data.LastLoginTimeStamp, Morning, game.Clock.UtcNowMilliseconds);
        Assert.True(SaveData.Load().isFirstLogin, "The record written at start-up is the one loaded: the first launch is still on it.");

        // Out of balls: another rewarded ad is preloaded for the get-ball window.
        var preloads = game.Host.Calls.Count(c => c == "LoadRewardAd 1403");
        // Moving to 3 first makes the step to 0 a real change, whatever the count was before.
        game.Data.RemainBallCount = 3;
        game.Data.RemainBallCount = 0;
        Assert.Equal(preloads + 1, game.Host.Calls.Count(c => c == "LoadRewardAd 1403"));
    }

    [Fact]
    public void A_later_launch_preloads_the_open_ad_during_loading_and_shows_it_after()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using (var first = new StartUpWorld(folder.Open(), Morning))
        {
            first.RunUntilMain();
            SaveGameManager.Instance.Save();
            first.Quit();
        }

        using var game = new StartUpWorld(folder.Open(), Morning + 3_600_000);
        // The position is taken before the game runs on, so a hit proves the request was made
        // during loading. IndexOf gives -1 when the call is missing, which the check for above 0
        // turns into a failure.
        var loadAd = game.Host.Calls.IndexOf("LoadAd 1003");
        game.RunUntilMain();

        Assert.Contains("open ad preload", game.Start.Steps);
        Assert.True(loadAd > 0, "The open ad is requested while the loading window runs.");
        // A missing ShowOpenAd gives -1 and fails as well, so this checks both that the ad is
        // shown and that it comes after entering the game.
        Assert.True(game.Host.Calls.IndexOf("ShowOpenAd 1003") > game.Host.Calls.IndexOf("OnGameEnter"));
        Assert.False(game.Data.IsNewPlayer);
    }

    [Fact]
    public void Starting_on_the_next_day_resets_once_and_clears_the_daily_tasks_at_once()
    {
        DateTool.TimeZone = TimeZoneInfo.Utc;
        using var folder = new StartUpWorld.SaveFolder();
        using (var first = new StartUpWorld(folder.Open(), Morning))
        {
            first.RunUntilMain();
            // These values differ from what a reset leaves, so each one shows below whether the
            // reset reached it.
            first.Data.RemainBallCount = 7;
            first.Data.UsedFillTime = 2;
            first.Data.TodayDropBallCount = 40;
            SaveGameManager.Instance.Save();
            first.Quit();
        }

        // Pinned again for the second session, so its day comparison uses UTC whatever the first
        // one left in the static.
        DateTool.TimeZone = TimeZoneInfo.Utc;
        using var game = new StartUpWorld(folder.Open(), Morning + Day);
        var newDays = 0;
        // Subscribed before the game runs, because the new day is found during start-up. The event
        // is static, so the finally block must remove the handler or it would go on counting in
        // later tests.
        GameStart.NewDayBegan += Count;
        try
        {
            game.RunUntilMain();
            // Three more seconds give the repeated day check time to run again, and the count must
            // still be 1.
            game.Headless.RunSeconds(3);
        }
        finally
        {
            GameStart.NewDayBegan -= Count;
        }

        Assert.Contains("day check: new day", game.Start.Steps);
        Assert.Equal(1, newDays);
        Assert.Equal(GameCfg.ballCount, game.Data.RemainBallCount);
        Assert.Equal(0, game.Data.UsedFillTime);
        Assert.Equal(0, game.Data.TodayDropBallCount);
        Assert.False(game.Data.needResetDailyTask);

        void Count() => newDays++;
    }

    [Fact]
    public void Playing_across_midnight_resets_within_a_second_once_and_leaves_the_tasks_for_their_window()
    {
        DateTool.TimeZone = TimeZoneInfo.Utc;
        // Morning is 10:00 UTC, so Morning % Day is 36,000,000 ms. Taking that off gives the start
        // of the day, and adding a day less 5,000 ms gives 23:59:55.
        var beforeMidnight = Morning - (Morning % Day) + Day - 5_000;
        using var folder = new StartUpWorld.SaveFolder();
        using var game = new StartUpWorld(folder.Open(), beforeMidnight);
        game.RunUntilMain();
        game.Data.RemainBallCount = 3;
        game.Data.TodayDropBallCount = 12;
        var newDays = 0;
        GameStart.NewDayBegan += Count;
        try
        {
            // The loading took about a second; midnight is a few seconds on.
            game.Headless.RunUntil(() => game.Clock.UtcNowMilliseconds >= beforeMidnight + 5_000);
            // Midnight has been reached but no reset has come yet: the running check looks about
            // once a second and does not watch the exact moment.
            Assert.Equal(0, newDays);
            game.Headless.RunSeconds(1.05f);
            Assert.Equal(1, newDays);
            game.Headless.RunSeconds(5);
        }
        finally
        {
            GameStart.NewDayBegan -= Count;
        }

        Assert.Equal(1, newDays);
        // A reset in play only marks the daily tasks and leaves today's drop count at 12. A reset
        // at start-up clears both at once, so the two paths must be kept apart.
        Assert.True(game.Data.needResetDailyTask);
        Assert.Equal(12, game.Data.TodayDropBallCount);
        Assert.Equal(GameCfg.ballCount, game.Data.RemainBallCount);

        void Count() => newDays++;
    }

    [Fact]
    public void Without_network_time_at_start_nothing_resets_until_the_first_known_second_finds_a_new_day()
    {
        DateTool.TimeZone = TimeZoneInfo.Utc;
        using var folder = new StartUpWorld.SaveFolder();
        using (var first = new StartUpWorld(folder.Open(), Morning))
        {
            first.RunUntilMain();
            first.Headless.RunSeconds(1.5f);
            SaveGameManager.Instance.Save();
            first.Quit();
        }

        DateTool.TimeZone = TimeZoneInfo.Utc;
        var host = new FakeHostSdk { NtpKnown = false, NtpFollowsClock = true, LoadingReady = true };
        using var game = new StartUpWorld(folder.Open(), Morning + Day, host);
        // The 4 serves as a marker: a reset would replace it with GameCfg.ballCount, so finding it
        // unchanged after loading and two more seconds shows that no reset happened.
        game.Data.RemainBallCount = 4;
        game.RunUntilMain();
        game.Headless.RunSeconds(2);

        Assert.Contains("day check: no server time", game.Start.Steps);
        Assert.Equal(4, game.Data.RemainBallCount);
        Assert.NotEmpty(game.World.Lines(LogLevel.Info, "varn: " + GameStart.NoServerTimeLine));

        host.NtpKnown = true;
        // Slightly more than a second is enough for the next check to see the time and find the
        // new day. The tasks are then only marked, as when midnight passes in play.
        game.Headless.RunSeconds(1.1f);

        Assert.Equal(GameCfg.ballCount, game.Data.RemainBallCount);
        Assert.True(game.Data.needResetDailyTask);
    }

    [Fact]
    public void The_debug_log_writes_tag_and_message_only_while_the_log_switch_is_on()
    {
        // The SDK is left out of this world so that the next line can start it with a host whose
        // log switch is off.
        using var world = new GameWorld(initSdk: false);
        global::Sdk.SdkMgr.Instance.OnGameInit(new FakeHostSdk { LogSwitch = false });

        GameStart.Log("quiet", "varn");
        GameStart.LogError("quiet", "varn");

        Assert.Empty(world.Lines(LogLevel.Info, "varn: quiet"));
        Assert.Empty(world.Lines(LogLevel.Error, "varn: quiet"));

        // This second world brings its own host with logging on. Each world keeps its own lines,
        // so the quiet and the loud results do not mix.
        using var loud = new GameWorld();
        GameStart.Log("heard", "填充球");
        // The message need not be text: the number 42 is written as "varn: 42".
        GameStart.LogError(42, "varn");

        Assert.Equal(["填充球: heard"], loud.Lines(LogLevel.Info, "填充球"));
        Assert.Equal(["varn: 42"], loud.Lines(LogLevel.Error, "varn: 42"));
    }
}
