/*
 * Plays the slot machine through a BoardWorld: a test banks spins in GameData or forces one with
 * DebugPlay, steps the host until a condition holds, then reads the save data, the windows and
 * what the fake SDK recorded. Start comes first, because Mgr, IsOpen and GameData.Instance all
 * look at what the new world has set up. A spin runs from the reels to a result window, and the
 * closing of that window is what lets the next banked spin begin. Windows and game data are
 * reached through static instances, so the class shares a collection with other world tests and
 * does not run in parallel with them.
 */
using Varn.Engine;
using Varn.Engine.UI;
using Varn.Game.Tests.Board;
using Varn.Game.Tests.Sdk;

namespace Varn.Game.Tests.Slot;

/// <summary>The slot machine on the real board: banked spins, their payouts and the result windows.</summary>
[Collection(WorldCollection.Name)]
public sealed class SlotPlayTests
{
    /// <summary>The board with the slot machine wired as start-up wires it, on a version-100 save with audit mode off.</summary>
    private static BoardWorld Start(out FakeHostSdk host, Action<GameData>? save = null)
    {
        var sdk = host = new FakeHostSdk { UpdateUser = true, NtpKnown = true };
        return new BoardWorld(sdk: sdk, beforeInit: () =>
        {
            // The hooks and the save values go in before the board initialises. The caller's
            // changes run last, so a test can override the version set here.
            SlotMachineMgr.WireBoardHooks();
            GameData.Instance.Version = GameCfg.GAME_VERSION_100;
            save?.Invoke(GameData.Instance);
        });
    }

    /// <summary>
    /// GameMgr holds the manager under a wider type; the cast opens up the fields the tests read,
    /// such as result and isSecondTime.
    /// </summary>
    private static SlotMachineMgr Mgr(BoardWorld board) => (SlotMachineMgr)board.Parts.GameMgr.slotMachineMgr!;

    /// <summary>A player past the new-player spins and too rich for any spin to win.</summary>
    private static void Loser(GameData data)
    {
        // The spin count starts at 10 here, which is why the tests that use this player expect 12
        // after two spins.
        data.SlotTriggerTime = 10;
        data.Dollar = 250f;
    }

    /// <summary>
    /// The result is taken as non-null, so a wrong path fails at the caller's first use of the
    /// button and not in this lookup.
    /// </summary>
    private static GButton Button(FWindow window, string path) => FGUIExt.GetComponet<GButton>(window.contentPane, path)!;

    /// <summary>
    /// A window that was never created, one that is hidden and one that is disposed all count as
    /// not open, since the pattern also fails on null.
    /// </summary>
    private static bool IsOpen<T>() where T : FWindow => FUIMgr.Instance.Get<T>() is { IsShowing: true, IsDisposed: false };

    /// <summary>
    /// Picks the reward events by substring and keeps their order. The plain "get_slot" text is
    /// part of this name too, so a search for that would match both kinds.
    /// </summary>
    private static string[] Rewards(FakeHostSdk host) => [.. host.Events.Where(e => e.Contains("get_slot_reward", StringComparison.Ordinal))];

    [Fact]
    public void Three_banked_spins_of_a_new_player_play_one_after_another_and_each_pays_its_balls()
    {
        using var board = Start(out var host);
        var mgr = Mgr(board);
        var shown = new List<string>();
        // Listens before any spin is banked, so the first window cannot be missed. The event
        // carries a window name and fires for other windows too, hence the name check; the count
        // and icon must already be filled in when it fires.
        EventManager.AddListener(EventKey.OpenWindow, name =>
        {
            if ((string?)name == nameof(BallRewardWindow) && FUIMgr.Instance.Get<BallRewardWindow>() is { } w)
            {
                // What the window says, and the symbol on the three reels' centre line.
                shown.Add(w.count!.Text + " " + w.loader!.Url + " " + string.Join("", mgr.slotMachine!.items.Select(r => r.CentreItemId)));
            }
        });

        // Assigning the count starts a spin at once, with no frame stepped in between, and that
        // spin is taken off the count: 3 becomes 2.
        board.Data.RemainSlotTime = 3;
        Assert.True(mgr.IsPlaying);
        Assert.Equal(2, board.Data.RemainSlotTime);
        // Each spin waits for the window of the last: three windows, one after another, without any input.
        Assert.True(board.Host.RunUntil(() => shown.Count == 3 && !IsOpen<BallRewardWindow>(), 2000));

        // Each entry is the amount, the icon and the three centre symbols run together: "666" is
        // symbol 6 on all three reels, and "101010" is symbol 10 on all three.
        Assert.Equal(["x50 " + SlotMachineMgr.GoldBallIcon + " 666", "x30 " + SlotMachineMgr.DollarBallIcon + " 101010", "x50 " + SlotMachineMgr.GoldBallIcon + " 666"], shown);
        Assert.True(board.Data.SlotTriggerTime >= 3);
        Assert.Equal(3, Rewards(host).Length);
        // The won balls come down onto the board.
        var balls = new List<Ball>();
        // The windows announced 50 + 30 + 50 = 130 balls. Having 40 in play at one moment is
        // enough to show that they drop, and clearing the list on each check keeps the count to
        // the balls live in that frame.
        Assert.True(board.Host.RunUntil(() =>
        {
            balls.Clear();
            board.World.Runtime.CollectLive(balls);
            return balls.Count >= 40;
        }, 300), $"{balls.Count} balls in play");
    }

    [Fact]
    public void A_ball_in_the_mouth_during_a_spin_only_banks_it_and_it_plays_after_the_payout()
    {
        using var board = Start(out _);
        var mgr = Mgr(board);
        // The first spin takes the count from 1 to 0. After one second it is still running, so the
        // spin added next stays in the bank: the count remains 1 and SlotTriggerTime has counted
        // only the first.
        board.Data.RemainSlotTime = 1;
        board.Host.RunSeconds(1f);
        board.Data.RemainSlotTime += 1;
        Assert.Equal(1, board.Data.RemainSlotTime);
        Assert.Equal(1, board.Data.SlotTriggerTime);

        Assert.True(board.Host.RunUntil(() => IsOpen<BallRewardWindow>(), 400));
        // The open result window still holds the banked spin back. It starts once the payout is
        // over, seen as SlotTriggerTime reaching 2 and the bank falling to 0.
        Assert.Equal(1, board.Data.RemainSlotTime);
        Assert.True(board.Host.RunUntil(() => board.Data.SlotTriggerTime == 2, 400));
        Assert.True(mgr.IsPlaying);
        Assert.Equal(0, board.Data.RemainSlotTime);
    }

    [Fact]
    public void A_losing_spin_offers_a_second_chance_and_no_thanks_starts_the_next_banked_spin()
    {
        using var board = Start(out var host, Loser);
        var mgr = Mgr(board);
        board.Data.RemainSlotTime = 2;
        Assert.True(board.Host.RunUntil(() => IsOpen<OnceAgainWindow>(), 400));
        var window = FUIMgr.Instance.Get<OnceAgainWindow>()!;
        Assert.Equal(LocalizationCfg.GetValue(10), window.title!.Text);
        Assert.Equal(1, Button(window, "btnAd").GetController("c1")!.SelectedIndex);
        Assert.Contains("AdPageShow 1403", host.Calls);
        // The losing reels never show three alike: the first two differ.
        Assert.NotEqual(mgr.slotMachine!.items[0].CentreItemId, mgr.slotMachine.items[1].CentreItemId);

        // The click closes the window and starts the next spin within the same call, as the checks
        // run with no frame between. Two spins were banked: the first left 1, this one leaves 0,
        // and SlotTriggerTime goes 10, 11, 12.
        Button(window, "btnNoThanks").FireClick();

        Assert.False(IsOpen<OnceAgainWindow>());
        Assert.True(mgr.IsPlaying);
        Assert.Equal(0, board.Data.RemainSlotTime);
        Assert.Equal(12, board.Data.SlotTriggerTime);
    }

    [Fact]
    public void The_video_spin_spends_the_spin_it_banks_and_a_losing_second_chance_offers_no_third()
    {
        using var board = Start(out var host, Loser);
        var mgr = Mgr(board);
        board.Data.RemainSlotTime = 1;
        Assert.True(board.Host.RunUntil(() => IsOpen<OnceAgainWindow>(), 400));
        var window = FUIMgr.Instance.Get<OnceAgainWindow>()!;

        Button(window, "btnAd").FireClick();
        // Taps within a second of each other count once; a later one asks again.
        board.Host.RunSeconds(1.1f);
        Button(window, "btnAd").FireClick();
        // Both taps were accepted, so the video is asked for twice, but the page click is reported
        // only for the first one.
        Assert.Single(host.Calls, c => c == "AdPageClick 1403");
        Assert.Equal(2, host.Calls.Count(c => c.StartsWith("Load2ShowRewardAd 1403", StringComparison.Ordinal)));

        // The host reports the video's reward.
        window.OnPlayAdCompleted();
        // The reward banks one spin and spends it straight away, so the bank reads 0 while
        // SlotTriggerTime has moved from 11 to 12. isSecondTime marks this spin as the second
        // chance, so that another loss ends the round.
        Assert.False(IsOpen<OnceAgainWindow>());
        Assert.True(mgr.IsPlaying);
        Assert.True(mgr.isSecondTime);
        Assert.Equal(0, board.Data.RemainSlotTime);
        Assert.Equal(12, board.Data.SlotTriggerTime);
        Assert.Contains(host.Events, e => e.Contains("get_slot", StringComparison.Ordinal) && e.Contains("2", StringComparison.Ordinal));

        // A late second report of the same reward grants nothing more.
        window.OnPlayAdCompleted();
        Assert.Equal(0, board.Data.RemainSlotTime);

        // The second spin loses as well. The three extra frames give a window time to appear
        // before the test states that neither OnceAgainWindow nor another pop-up did.
        Assert.True(board.Host.RunUntil(() => !mgr.IsPlaying, 400));
        board.Host.Frames(3);
        Assert.False(IsOpen<OnceAgainWindow>());
        Assert.False(FUIMgr.Instance.HasPopUpWindow());
    }

    [Fact]
    public void A_test_spin_without_a_symbol_shows_losing_reels_and_spends_no_banked_spin()
    {
        using var board = Start(out _);
        var mgr = Mgr(board);
        mgr.DebugPlay(0, (int)MysteryItemType.Amazon, false);
        Assert.True(mgr.IsPlaying);
        // This call arrives while the first test spin is still running, and its symbol 3 must not
        // take hold: the spin still ends with None as its result.
        mgr.DebugPlay(3, 0, false);
        Assert.Equal(0, mgr.debugItemType);
        Assert.True(board.Host.RunUntil(() => !mgr.IsPlaying, 400));

        Assert.Equal((int)SlotMathcineItemType.None, mgr.result);
        // A losing test spin leaves the next real mystery ball to its own draw.
        Assert.False(mgr.isInDebugSend);
        // A test spin leaves the player's figures alone: it is neither counted in SlotTriggerTime
        // nor taken from the bank. Its loss still opens the second-chance window like a real one.
        Assert.Equal(0, board.Data.SlotTriggerTime);
        Assert.Equal(0, board.Data.RemainSlotTime);
        Assert.NotEqual(mgr.slotMachine!.items[0].CentreItemId, mgr.slotMachine.items[1].CentreItemId);
        Assert.True(IsOpen<OnceAgainWindow>());
    }

    [Fact]
    public void A_mystery_win_drops_a_mystery_ball_whose_window_needs_the_model_before_its_buttons_work()
    {
        using var board = Start(out var host);
        var mgr = Mgr(board);
        // The doll is drawn when the reward is made, so a model is registered for each id from 1
        // to 17 and whichever one comes up can be loaded.
        for (var id = 1; id <= 17; id++)
        {
            board.World.Runtime.Resources.RegisterTemplate("Prefab/cat" + id, parent => new GameObject("cat", parent));
        }

        mgr.DebugPlay((int)SlotMathcineItemType.MysteryItem, (int)MysteryItemType.Doll, false);
        Assert.True(board.Host.RunUntil(() => !mgr.IsPlaying, 400));
        Assert.NotNull(board.World.Runtime.FindFirst<MysteryBall>());
        // After a winning test spin the flag stays set while the ball falls, unlike after a losing
        // one, and the window below does show the Doll that was asked for.
        Assert.True(mgr.isInDebugSend);

        // The ball falls through the board and its item is announced.
        Assert.True(board.Host.RunUntil(() => IsOpen<MysteryRewardWindow>(), 1500));
        Assert.Contains(host.Events, e => e.Contains("get_slot_reward", StringComparison.Ordinal) && e.Contains("11", StringComparison.Ordinal));
        var window = FUIMgr.Instance.Get<MysteryRewardWindow>()!;
        var data = window.Reward;
        Assert.Equal((int)MysteryItemType.Doll, data.type);
        // The drawn id must be one of the 17 registered models and must differ from the id the
        // save holds in CantGetDollId.
        Assert.InRange(data.id, 1, 17);
        Assert.NotEqual(board.Data.CantGetDollId, data.id);
        Assert.Equal("Prefab/cat" + data.id, data.modelUrl);
        Assert.Equal(LocalizationCfg.GetValue(23), window.title!.Text);
        Assert.Equal(LocalizationCfg.GetValue(26), window.btnAdName!.Text);

        // Until canClick is set a tap does nothing and the button is drawn faint. The model is in
        // place 1.7 seconds after the window opens, yet taps are still refused; by 2.8 seconds
        // they are accepted and the button is opaque.
        Button(window, "btnNoThanks").FireClick();
        Assert.True(IsOpen<MysteryRewardWindow>());
        Assert.True(Button(window, "btnAd").Alpha < 1f);
        board.Host.RunSeconds(1.7f);
        Assert.NotNull(window.model);
        Assert.Equal(MysteryRewardWindow.ModelRenderLayer, window.model!.Layer);
        Assert.Equal(MysteryRewardWindow.ModelLightPath, window.light!.Name);
        Assert.Same(window.Wrapper!.WrapTarget, window.light.Transform.Parent!.GameObject);
        Assert.Same(window.Wrapper, window.modelRoot!.NativeObject);
        Assert.False(window.canClick);
        board.Host.RunSeconds(1.1f);
        Assert.True(window.canClick);
        Assert.Equal(1f, Button(window, "btnAd").Alpha);
        Assert.Equal(new System.Numerics.Vector3(750), window.model.Transform.LocalScale);
        Assert.Equal(1, window.controller!.SelectedIndex);

        // No thanks: nothing granted, the model is gone and the next banked spin starts.
        var model = window.model;
        // Banked while the reward window is open. Closing that window starts the spin, so the bank
        // is back at 0 right after the click.
        board.Data.UpdateSlotTime(1);
        Button(window, "btnNoThanks").FireClick();
        Assert.False(IsOpen<MysteryRewardWindow>());
        Assert.Equal(0, board.Data.Doll);
        Assert.True(model.IsDestroyed);
        Assert.True(mgr.IsPlaying);
        Assert.Equal(0, board.Data.RemainSlotTime);
    }

    /// <summary>Runs until the window's figure has appeared (or was found missing) and its buttons take taps.</summary>
    private static void WaitForFigure(BoardWorld board, MysteryRewardWindow window) =>
        Assert.True(board.Host.RunUntil(() => window.canClick, 300), "the mystery reward window never took taps");

    /// <summary>
    /// The expected page is 0 for an item without a figure, 1 for a figure the player does not have
    /// yet and 2 for one already owned.
    /// </summary>
    [Theory]
    [InlineData(MysteryItemType.Doll, false, 1)]
    [InlineData(MysteryItemType.Doll, true, 2)]
    [InlineData(MysteryItemType.Dinosaur, false, 1)]
    [InlineData(MysteryItemType.Dinosaur, true, 2)]
    [InlineData(MysteryItemType.Amazon, false, 0)]
    public void A_doll_or_dinosaur_already_owned_shows_the_owned_page(MysteryItemType type, bool owned, int page)
    {
        using var board = Start(out _);
        var data = new MysteryRewardData((int)type);
        if (type != MysteryItemType.Amazon)
        {
            // A fixed id replaces the draw, so the same figure can be marked as owned below. A
            // Doll gets "Prefab/cat5" and a Dinosaur "Prefab/Dino5"; an Amazon item keeps no
            // model.
            data = data with { id = 5, modelUrl = (type == MysteryItemType.Doll ? "Prefab/cat" : "Prefab/Dino") + "5" };
        }

        if (owned)
        {
            // Gives the player one of figure 5 before the window opens, as the page depends on
            // what is owned by then.
            board.Data.UpdateMysteryItem((int)type, 1, 5);
        }

        var window = WinFty.OpenMysteryRewardWindow(data, null);
        board.Host.RunSeconds(1.5f);
        Assert.False(window.canClick);
        WaitForFigure(board, window);
        Assert.Equal(page, window.controller!.SelectedIndex);
    }

    [Fact]
    public void A_missing_figure_is_logged_and_the_window_still_lets_the_player_go_on()
    {
        using var board = Start(out _);
        // Id 99 lies outside the registered range, so the load finds nothing. Taps are accepted by
        // 1.7 seconds, earlier than with a model, because there is no figure to bring in;
        // otherwise the player would be stuck in the window.
        var data = new MysteryRewardData((int)MysteryItemType.Doll) with { id = 99, modelUrl = "Prefab/cat99" };
        var window = WinFty.OpenMysteryRewardWindow(data, null);
        board.Host.RunSeconds(1.7f);
        Assert.True(window.canClick);
        Assert.Null(window.model);
        Assert.NotEmpty(board.Lines(LogLevel.Error, "varn: Mystery reward model is missing: Prefab/cat99"));
        Button(window, "btnNoThanks").FireClick();
        Assert.False(IsOpen<MysteryRewardWindow>());
    }

    [Fact]
    public void Collecting_grants_the_item_and_the_second_one_hands_over_to_the_rating_window_once()
    {
        using var board = Start(out var host, data =>
        {
            data.NeedShowEvaluateGuide = true;
        });
        // The host's switch and the save's NeedShowEvaluateGuide are both turned on, so the rating
        // window is allowed to open.
        host.AbContent["fun_rate_switch"] = "{\"fun_rate_switch\":1}";
        var ratings = new List<int>();
        // Records the number handed to the rating window instead of opening it, so the list shows
        // how often it was called and with what.
        GameDataHooks.OpenEvaluateWindow = ratings.Add;
        var flights = new List<FxMotion>();

        // Opens the window, taps too early to show that this grants nothing, waits for taps to
        // count and then collects. It returns how many FxMotion flights are live right after the
        // collecting tap.
        int Collect(MysteryItemType type)
        {
            var window = WinFty.OpenMysteryRewardWindow(new MysteryRewardData((int)type), null);
            Button(window, "btnAd").FireClick();
            Assert.True(IsOpen<MysteryRewardWindow>());
            WaitForFigure(board, window);
            Button(window, "btnAd").FireClick();
            Assert.False(IsOpen<MysteryRewardWindow>());
            flights.Clear();
            board.World.Runtime.CollectLive(flights);
            return flights.Count;
        }

        // The first item flies to its place and asks for no rating. The second opens the rating
        // window in place of the flight, so the count is 0. The third flies again, and the ratings
        // list still holds its single entry.
        Assert.Equal(1, Collect(MysteryItemType.Amazon));
        Assert.Equal(1, board.Data.Amazon);
        Assert.Contains(host.Events, e => e.Contains("get_amazon", StringComparison.Ordinal));
        Assert.Empty(ratings);
        // Gives the flight time to end; one still in the air would be counted with the next item.
        board.Host.RunSeconds(1f);

        Assert.Equal(0, Collect(MysteryItemType.PhoneChip));
        Assert.Equal(1, board.Data.PhoneChip);
        Assert.Equal([1], ratings);
        Assert.True(board.Data.MysteryShowShowEvaluate);

        board.Host.RunSeconds(1f);
        Assert.Equal(1, Collect(MysteryItemType.Dinosaur));
        Assert.Equal(1, board.Data.Dinosaur);
        Assert.Equal([1], ratings);
        // The count covers all three items, so it goes on rising after the rating has been shown.
        Assert.Equal(3, board.Data.MysteryShowEvaluateTime);
    }

    [Fact]
    public void The_ball_reward_window_closes_itself_after_a_second_and_runs_its_callback()
    {
        using var board = Start(out _);
        var closed = 0;
        var window = WinFty.OpenBallRewardWindow(SlotMachineMgr.DollarBallIcon, 5, () => closed++);
        Assert.Equal("x5", window.count!.Text);
        // The open window stops game time, so its one-second timer has to run on unscaled time or
        // it would never close. It is still open at 0.9 seconds and gone at 1.1, with the time
        // scale back at 1.
        Assert.Equal(0f, Time.TimeScale);
        board.Host.RunSeconds(0.9f);
        Assert.True(IsOpen<BallRewardWindow>());
        board.Host.RunSeconds(0.2f);
        Assert.False(IsOpen<BallRewardWindow>());
        Assert.Equal(1, closed);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_rules_window_opens_from_a_tap_on_the_slot_machine_and_closes_with_its_button()
    {
        using var board = Start(out _);
        board.Host.Tap(board.SlotMachinePixel);
        // The tap opens the shared instructions window at the slot page and leaves
        // SlotExplainWindow closed.
        board.Host.Frame();
        var window = FUIMgr.Instance.Get<GameInstructionsWindow>();
        Assert.NotNull(window);
        Assert.Equal(RuleIndex.GAME_SLOT, window.initIndex);
        Assert.False(IsOpen<SlotExplainWindow>());
        Button(window, "closeBtn").FireClick();
        Assert.False(IsOpen<GameInstructionsWindow>());
    }
}
