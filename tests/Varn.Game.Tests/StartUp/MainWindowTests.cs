/*
 * Runs whole launches of the game on the headless host and checks the main window against the game
 * data: fever meter, booster countdowns, counters, guide hands and the buttons that host switches
 * hide. Open brings a launch to the main window with the guide passed; a test then sets GameData
 * properties or triggers events, lets simulated seconds pass and reads the window's fields. Status
 * events are recorded from before the launch, so Payloads can show how often and in what order a
 * booster started and ended. Tests of resuming run two launches in turn on one save folder, which
 * is declared before the game and so disposed after it.
 */
using System.Numerics;
using Varn.Engine;
using Varn.Game.Tests.Sdk;

namespace Varn.Game.Tests.StartUp;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests need that, because the game
/// is reached through static state such as GameData.Instance, EventManager and the static fields of
/// MainWindow.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class MainWindowTests
{
    /// <summary>
    /// The world is built with run: false so that the recorder is already listening when Launch
    /// loads the start scene; a fever or booster resumed from the save raises its event inside this
    /// method. With a null host StartUpWorld makes its default one. The caller owns the returned
    /// world and must dispose it.
    /// </summary>
    private static StartUpWorld Open(StartUpWorld.SaveFolder folder, out EventRecorder events, FakeHostSdk? host = null)
    {
        var game = new StartUpWorld(folder.Open(), GameWorld.DefaultNow, host, run: false);
        events = EventRecorder.ListenTo(EventKey.FeverStatusChange, EventKey.AddFeverStatusChange, EventKey.EnlargeStatusChange);
        game.Launch();
        game.RunUntilMain();
        // Clicks through the guide only while it is open, so a launch from a save that no longer
        // shows it passes straight on.
        game.PassGuide();
        return game;
    }

    /// <summary>
    /// Keeps the order in which the events were raised, so comparing with [true, false] checks one
    /// start, one end and their order at once.
    /// </summary>
    private static List<object?> Payloads(EventRecorder events, string key) =>
        [.. events.Events.Where(e => e.Key == key).Select(e => e.Payload)];

    [Fact]
    public void Reaching_the_guide_value_unlocks_the_Fill_button_with_a_hint_hand_and_no_fever()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Open(folder, out var events);
        var main = game.Main!;
        Assert.False(main.btnFill!.Visible);

        // The property setter does the work: the unlock, the button, the hand and the ad request
        // are checked below with no frame run in between.
        game.Data.CurFeverProgress = GameCfg.triggerFeverGuideProgress;

        Assert.True(game.Data.IsFillSystemOpen);
        Assert.True(main.btnFill.Visible);
        Assert.NotNull(main.hand);
        Assert.Contains("LoadRewardAd 1403", game.Host.Calls);
        Assert.Empty(Payloads(events, EventKey.FeverStatusChange));
        // The meter's text, unlike the button, is given 0.3 simulated seconds to reach its value.
        game.Headless.RunSeconds(0.3f);
        Assert.Equal($"{GameCfg.triggerFeverGuideProgress}/{game.Data.totalFeverProgress}", main.progress!.Text);
    }

    [Fact]
    public void A_full_meter_starts_fever_once_and_its_end_empties_the_meter_and_recomputes_the_target()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Open(folder, out var events);
        var main = game.Main!;
        // Kept from before the fever because the end of a fever recomputes the target; the last
        // assertion therefore reads totalFeverProgress afresh.
        var total = game.Data.totalFeverProgress;

        game.Data.CurFeverProgress = total;
        // Progress that goes on rising past the full mark must not start a second fever: a single
        // true payload and a TodayFeverTime of 1 are expected.
        game.Data.CurFeverProgress = total + 1;
        game.Headless.RunSeconds(2);

        Assert.Equal([true], Payloads(events, EventKey.FeverStatusChange));
        Assert.Equal(1, game.Data.TodayFeverTime);
        Assert.True(main.IsFever);
        Assert.True(main.fxFever!.Visible);
        Assert.False(main.btnAdd!.Visible);
        Assert.Equal(1, main.feverControl!.SelectedIndex);
        // Two seconds have run, so feverTime - 2 should remain; the 0.1 either way leaves room for
        // the length of a frame.
        Assert.InRange(game.Data.FeverRemianTime, GameCfg.feverTime - 2.1f, GameCfg.feverTime - 1.9f);
        Assert.Equal(DateTool.Format(game.Data.FeverRemianTime, 1), main.progress!.Text);

        // Two seconds of the fever are already spent, so a full feverTime more runs about two
        // seconds past its end.
        game.Headless.RunSeconds(GameCfg.feverTime);

        Assert.Equal([true, false], Payloads(events, EventKey.FeverStatusChange));
        Assert.False(main.IsFever);
        Assert.Equal(0, game.Data.CurFeverProgress);
        Assert.Equal(0f, game.Data.FeverRemianTime);
        Assert.Equal(0, main.feverControl.SelectedIndex);
        Assert.True(main.btnAdd.Visible);
        Assert.Equal(0, main.feverProgress!.Value);
        Assert.Equal($"0/{game.Data.totalFeverProgress}", main.progress.Text);
    }

    [Fact]
    public void During_fever_a_tap_on_the_board_drops_a_ball_for_free()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Open(folder, out _);
        game.Headless.RunSeconds(1);
        // Both counts are taken before the fever: a free drop raises the history by one and leaves
        // the remaining balls, and their text, as they were.
        var balls = game.Data.RemainBallCount;
        var drops = game.Data.HistoryDropBallCount;

        game.Data.CurFeverProgress = game.Data.totalFeverProgress;
        // The left of the peg field, away from the slot machine.
        var onBoard = BoardScene.Built!.Camera.WorldToScreenPoint(new Vector3(-1.5f, 0.2f, 0));
        // Tap is given screen coordinates, so the point in the peg field is first projected
        // through the board's own camera.
        game.Headless.Tap(new Vector2(onBoard.X, onBoard.Y));
        game.Headless.RunSeconds(0.5f);

        Assert.Equal(drops + 1, game.Data.HistoryDropBallCount);
        Assert.Equal(balls, game.Data.RemainBallCount);
        Assert.Equal(balls.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Main!.ballCount!.Text);
    }

    [Fact]
    public void A_fever_cut_short_by_closing_the_game_resumes_with_its_remaining_time()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using (var first = Open(folder, out _))
        {
            first.Data.CurFeverProgress = first.Data.totalFeverProgress;
            // Leaves about 20 seconds of fever on the clock when the record is saved.
            first.Headless.RunSeconds(GameCfg.feverTime - 20);
            SaveGameManager.Instance.Save();
            first.Quit();
        }

        // The start event comes from the launch itself, as nothing in this second game fills the
        // meter.
        using var game = Open(folder, out var events);

        Assert.Equal([true], Payloads(events, EventKey.FeverStatusChange));
        // 19.5 of the 20 saved seconds keep the fever going; the further second below brings it to
        // 20.5 and past the end. A fever restarted at full length would fail the last check.
        game.Headless.RunSeconds(19.5f);
        Assert.Equal([true], Payloads(events, EventKey.FeverStatusChange));
        game.Headless.RunSeconds(1f);
        Assert.Equal([true, false], Payloads(events, EventKey.FeverStatusChange));
    }

    [Fact]
    public void An_Add_booster_bought_during_fever_starts_only_after_it()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Open(folder, out var events);
        game.Data.CurFeverProgress = game.Data.totalFeverProgress;
        game.Headless.RunSeconds(1);

        // The time is set before the event is triggered, so the booster already has its length
        // when the window hears of it.
        game.Data.AddFeverRemainTime = GameCfg.addCD;
        EventManager.TriggerEvent(EventKey.UseAddFunction, null);
        game.Headless.RunSeconds(5);

        Assert.Empty(Payloads(events, EventKey.AddFeverStatusChange));
        // Exact equality is meant: while the fever runs, not even a part of the booster's time may
        // be counted off.
        Assert.Equal(GameCfg.addCD, game.Data.AddFeverRemainTime);

        // Six seconds of fever have gone by, so this ends about six seconds after it, with the Add
        // booster started and still running.
        game.Headless.RunSeconds(GameCfg.feverTime);

        Assert.Equal([true], Payloads(events, EventKey.AddFeverStatusChange));
        Assert.False(game.Main!.btnAdd!.Enabled);
        // The booster has already run for some seconds, so addCD + 1 surely takes it past its end,
        // where the button is enabled again and its label returns.
        game.Headless.RunSeconds(GameCfg.addCD + 1);
        Assert.Equal([true, false], Payloads(events, EventKey.AddFeverStatusChange));
        Assert.Equal(0f, game.Data.AddFeverRemainTime);
        Assert.True(game.Main.btnAdd.Enabled);
        Assert.Equal(LocalizationCfg.GetValue(4), game.Main.btnAddName!.Text);
    }

    [Fact]
    public void Booster_countdowns_resume_from_the_saved_times_and_write_them_back()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using (var first = Open(folder, out _))
        {
            // The times are put into the data and saved without using a booster, so the second
            // launch can only learn them from the store.
            first.Data.EnlargeRemianTime = 30;
            first.Data.RemainUseFillCD = 8;
            SaveGameManager.Instance.Save();
            first.Quit();
        }

        using var game = Open(folder, out var events);
        Assert.Equal([true], Payloads(events, EventKey.EnlargeStatusChange));
        Assert.False(game.Main!.btnFill!.Enabled);
        // 30 - 5.05 leaves 24.95 seconds on the clock, hence the lower bound of 24.9; the upper
        // bound of 26.0 allows for the time since the last write.
        game.Headless.RunSeconds(5.05f);

        // Written back once a second: at most a second behind the clock.
        Assert.InRange(game.Data.EnlargeRemianTime, 24.9f, 26.0f);
        Assert.Equal(DateTool.Format(game.Data.EnlargeRemianTime, 1), game.Main.btnEnlargeName!.Text);
        // 9.05 seconds in all, past the 8 of the Fill cooldown but well inside the 30 of Enlarge.
        game.Headless.RunSeconds(4);
        Assert.Equal(0f, game.Data.RemainUseFillCD);
        Assert.True(game.Main.btnFill.Enabled);
        // Brings the total to 31.05 seconds, just past the saved 30, so Enlarge has ended exactly
        // once.
        game.Headless.RunSeconds(22);
        Assert.Equal([true, false], Payloads(events, EventKey.EnlargeStatusChange));
    }

    [Fact]
    public void The_big_hand_shows_after_three_seconds_of_fever_without_a_press_and_a_press_on_the_board_removes_it_as_it_does_the_guide_hand()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Open(folder, out _);
        var main = game.Main!;
        // Once the first-play guide is done its hand points at the board until the player presses it.
        Assert.NotNull(main.bigHand);
        game.Headless.Tap(new Vector2(540, 900));
        // The hand is checked after one more frame, which gives the tap time to take effect.
        game.Headless.Frame();
        Assert.Null(main.bigHand);

        game.Data.CurFeverProgress = game.Data.totalFeverProgress;
        // The wait is bracketed: no hand at 2.5 seconds, a hand by 3.5.
        game.Headless.RunSeconds(2.5f);
        Assert.Null(main.bigHand);
        game.Headless.RunSeconds(1f);
        Assert.NotNull(main.bigHand);

        game.Headless.Tap(new Vector2(540, 900));
        game.Headless.Frame();
        Assert.Null(main.bigHand);
        // Longer than the three-second wait, yet in the same fever: once the board has been
        // pressed the hand must not come back.
        game.Headless.RunSeconds(4f);
        Assert.Null(main.bigHand);
    }

    [Fact]
    public void The_HUD_texts_follow_the_events()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Open(folder, out _);
        var main = game.Main!;

        game.Data.Gold = 1234;
        game.Data.Dollar = 2.5f;
        // The gold text moves to its new value over time: at 0.2 seconds it must not have arrived,
        // at 0.6 it must show 1234 as 1.23K.
        game.Headless.RunSeconds(0.2f);
        Assert.NotEqual("1.23K", main.gold!.Text);
        game.Headless.RunSeconds(0.4f);
        Assert.Equal("1.23K", main.gold.Text);
        Assert.Equal(LocalizationCfg.GetValue(34) + "2.5", main.dollar!.Text);

        game.Data.RemainBallCount = 42;
        Assert.Equal("42", main.ballCount!.Text);

        // The slot machine takes a banked spin at once; with one under way the next ones stay banked.
        game.Data.RemainSlotTime = 1;
        game.Data.RemainSlotTime = 3;
        Assert.True(main.slotmahicne!.Visible);
        Assert.Equal("3", main.slotMachineCount!.Text);
        game.Data.RemainSlotTime = 0;
        Assert.False(main.slotmahicne.Visible);

        // Part of a second counts as a whole one, so 12.2 shows as 13s.
        EventManager.TriggerEvent(EventKey.BallCDChange, 12.2f);
        Assert.True(main.cd!.Visible);
        Assert.Equal(LocalizationCfg.GetValue(72) + " 13s", main.cd.Text);
        // This payload is a boxed int where the one above was a boxed float, so the handler has to
        // accept both; zero hides the label.
        EventManager.TriggerEvent(EventKey.BallCDChange, 0);
        Assert.False(main.cd.Visible);
    }

    [Fact]
    public void Granted_balls_count_up_for_half_a_second_while_drops_are_refused()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Open(folder, out _);
        var main = game.Main!;

        // The data changes first and the event follows; its true payload asks for the count-up,
        // during which isPlayBallCountTween stays set.
        game.Data.UpdateBallCount(20);
        EventManager.TriggerEvent(EventKey.BallCountChange, true);

        Assert.True(MainWindow.isPlayBallCountTween);
        game.Headless.RunSeconds(0.25f);
        Assert.True(MainWindow.isPlayBallCountTween);
        // 0.25 + 0.35 is 0.6 seconds, past the half second of the count-up, so the flag is down
        // and the text shows the final count.
        game.Headless.RunSeconds(0.35f);
        Assert.False(MainWindow.isPlayBallCountTween);
        Assert.Equal(game.Data.RemainBallCount.ToString(System.Globalization.CultureInfo.InvariantCulture), main.ballCount!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_eid_switch_hides_the_cash_entries_and_makes_the_counters_inert(bool on)
    {
        // A host passed to Open replaces the default one, so the three flags that the default sets
        // are repeated here. The switch content must be in place before the launch.
        var host = new FakeHostSdk { NtpKnown = true, NtpFollowsClock = true, LoadingReady = true };
        // In this content 1 means on and 2 means off; the off case is a stored value, not a
        // missing one.
        host.AbContent["eid"] = on ? "{\"lucky_gold_switch\":1}" : "{\"lucky_gold_switch\":2}";
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Open(folder, out _, host);
        var main = game.Main!;

        Assert.Equal(on, main.btnPhone!.Visible);
        Assert.Equal(on, main.btnArchive!.Visible);
        Assert.Equal(on, main.btnGold!.Touchable);
        Assert.Equal(on, main.btnDollar!.Touchable);
        Assert.Equal(on ? "on" : "off", main.mainTop!.GetController("zhuanState")!.SelectedPage);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_button_shows_only_while_the_log_switch_is_on(bool logSwitch)
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Open(folder, out _, new FakeHostSdk { NtpKnown = true, NtpFollowsClock = true, LoadingReady = true, LogSwitch = logSwitch });

        Assert.Equal(logSwitch, game.Main!.btnDebug!.Visible);
        // The invite button stays hidden in both cases, whatever the log switch says.
        Assert.False(game.Main.btnShareInvite!.Visible);
    }

    [Fact]
    public void Coins_fly_to_the_counters_once_the_layout_has_settled()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Open(folder, out _);
        var main = game.Main!;
        game.Headless.RunSeconds(0.6f);

        // The icon's own origin in root coordinates is the landing point, so the expected value
        // follows the layout instead of being a fixed number.
        var gold = main.btnGold!.GetChild("icon")!.LocalToRoot(Vector2.Zero);
        Assert.Equal(gold, MainWindow.goldPos);
        // The board asks BoardHooks for the target, so the hook is checked as well as the window's
        // static field: the two must agree.
        Assert.Equal(gold, BoardHooks.CounterPos(BallType.Gold));
        Assert.Equal(main.btnDollar!.GetChild("icon")!.LocalToRoot(Vector2.Zero), BoardHooks.CounterPos(BallType.Dollar));
        Assert.NotEqual(Vector2.Zero, MainWindow.slotPos);
    }
}
