/*
 * Follows the three boosters, Add, Enlarge and Fill, from the main window's button through their
 * purchase window to their effect on play. OpenFromMain opens the window for a booster name; the
 * tests then pay with gold through btnBuy or use btnAd, which is free on the first use and
 * afterwards asks the host for a video. Results are read from the game data, the recorded events,
 * the host calls and the success statistics. Fill also feeds the fever meter, so its tests go on
 * through cooldowns to the start and end of a fever. Countdowns and effects need game time, which
 * the tests run explicitly.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Windows;

/// <summary>The booster windows as the player reaches them: from the main window's buttons, paid with gold or a video.</summary>
[Collection(WorldCollection.Name)]
public sealed class BoosterWindowTests
{
    /// <summary>
    /// Any name other than "Add" or "Enlarge" is treated as Fill in both switches, so a misspelt
    /// name opens the Fill window without an error.
    /// </summary>
    private static CmmAdWindow OpenFromMain(PlayWorld play, string booster)
    {
        var button = booster switch
        {
            "Add" => play.Main.btnAdd!,
            "Enlarge" => play.Main.btnEnlarge!,
            _ => play.Main.btnFill!,
        };
        // The button is shown by hand so a test need not play on until the booster unlocks.
        button.Visible = true;
        play.Tap(button);
        CmmAdWindow? window = booster switch
        {
            "Add" => play.Window<AddWindow>(),
            "Enlarge" => play.Window<EnlargeWindow>(),
            _ => play.Window<FillWindow>(),
        };
        Assert.NotNull(window);
        return window;
    }

    [Theory]
    [InlineData("Add", 10000)]
    [InlineData("Enlarge", 50000)]
    [InlineData("Fill", 10000)]
    public void Gold_buys_a_booster_at_exactly_its_price_and_one_short_only_shows_the_toast(string booster, int price)
    {
        using var play = new PlayWorld();
        var data = play.Data;
        // One short of the price first: with Add, 9,999 gold must buy nothing. The same open
        // window is then reused with exactly 10,000, which must leave 0.
        data.Gold = price - 1;
        var window = OpenFromMain(play, booster);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(NumberFormat.Format(price, 2), window.btnBuyName!.Text);
        // Summing the three counters lets one check serve each booster. The sum must stay the same
        // after the refused purchase and rise by one after the paid one.
        var usesBefore = data.UsedAddTime + data.UsedEnlargeTime + data.UsedFillTime;

        play.Tap(play.Child<GButton>(window, "btnBuy"));

        Assert.Equal(1, play.Toasts(LocalizationCfg.GetValue(16)));
        Assert.Equal(price - 1, data.Gold);
        Assert.Equal(usesBefore, data.UsedAddTime + data.UsedEnlargeTime + data.UsedFillTime);
        Assert.False(window.IsDisposed, "an unaffordable purchase leaves the window open");

        data.Gold = price;
        play.Tap(play.Child<GButton>(window, "btnBuy"));

        Assert.Equal(0, data.Gold);
        Assert.True(window.IsDisposed);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(usesBefore + 1, data.UsedAddTime + data.UsedEnlargeTime + data.UsedFillTime);
        // The second argument tells how the booster was paid for: "2" for gold here, "1" for a
        // video in the test below.
        Assert.Equal(1, play.StatCount(booster.ToLowerInvariant() + "_sus", "2"));
        switch (booster)
        {
            case "Add":
                Assert.Equal(1, data.GoldAddTime);
                Assert.Equal(1, play.Events.Count(EventKey.UseAddFunction));
                Assert.False(play.Main.btnAdd!.Enabled, "the Add countdown runs");
                break;
            case "Enlarge":
                Assert.Equal(1, data.GoldEnlargeTime);
                Assert.Equal(1, play.Events.Count(EventKey.UseEnlargeFunction));
                Assert.False(play.Main.btnEnlarge!.Enabled);
                break;
            default:
                Assert.Equal(1, data.GoldFillTime);
                Assert.Equal(1, play.Events.Count(EventKey.UseFillFunction));
                // The meter's value rises at the moment of purchase, although its change event
                // comes later, when the fill effect reaches the bar.
                Assert.Equal(1, data.CurFeverProgress);
                break;
        }
    }

    [Theory]
    [InlineData("Add", "ji_4")]
    [InlineData("Enlarge", "ji_3")]
    [InlineData("Fill", "ji_2")]
    public void The_first_video_use_on_a_fresh_save_is_free_and_the_next_showing_offers_a_real_video(string booster, string record)
    {
        using var play = new PlayWorld();
        var data = play.Data;
        // A local function and not a stored value, so each call reads the counter afresh after
        // another use.
        int VideoUses() => booster switch { "Add" => data.UsedAddTime, "Enlarge" => data.UsedEnlargeTime, _ => data.UsedFillTime };
        var success = booster.ToLowerInvariant() + "_sus";
        var window = OpenFromMain(play, booster);
        // Controller index 1 is the free offer, with no video icon and no ad page reported to the
        // host; index 0 is the real video offer.
        Assert.Equal(1, window.adController!.SelectedIndex);
        Assert.False(window.adIcon!.Visible);
        Assert.DoesNotContain("AdPageShow 1403", play.Host.Calls);

        play.Tap(window.btnAd!);

        Assert.True(window.IsDisposed);
        Assert.False(booster switch { "Add" => data.IsFirstAdd, "Enlarge" => data.IsFirstEnlarge, _ => data.IsFirstFill });
        Assert.Equal(1, VideoUses());
        Assert.DoesNotContain(play.Host.Calls, c => c.StartsWith("Load2ShowRewardAd", StringComparison.Ordinal));
        // The free use counts as a use but reports no success, so the single report expected at
        // the end comes from the video.
        Assert.Equal(0, play.StatCount(success));
        switch (booster)
        {
            case "Add":
                Assert.Equal(GameCfg.addCD, data.AddFeverRemainTime, 0.1f);
                break;
            case "Enlarge":
                Assert.Equal(GameCfg.enlargeCD, data.EnlargeRemianTime, 0.1f);
                break;
            default:
                Assert.Equal(GameCfg.fillCD, data.RemainUseFillCD, 0.1f);
                break;
        }

        // The booster's countdown has to end before its button takes a tap again.
        play.Headless.RunSeconds(Math.Max(GameCfg.addCD, GameCfg.enlargeCD) + 1);
        window = OpenFromMain(play, booster);
        Assert.Equal(0, window.adController!.SelectedIndex);
        Assert.True(window.adIcon!.Visible);
        Assert.Contains("AdPageShow 1403", play.Host.Calls);

        play.Tap(window.btnAd!);
        // The placement is the same for each booster; the record key tells them apart, for example
        // ji_4 for Add.
        Assert.Contains("Load2ShowRewardAd 1403 ext_key1," + record + "#", play.Host.Calls);
        Assert.Contains("AdPageClick 1403", play.Host.Calls);
        Assert.False(window.IsDisposed, "nothing is granted before the video pays out");
        Assert.Equal(1, VideoUses());

        // The host holds the reward callback until the test invokes it, which stands for the video
        // paying out. Only then does the window close and the use count go from 1 to 2.
        play.Host.PendingReward!.Invoke();
        Assert.True(window.IsDisposed);
        Assert.Equal(2, VideoUses());
        Assert.Equal(1, play.StatCount(success, "1"));
    }

    /// <summary>
    /// Starting from 0, Fill sets the mark to 3 and a second use leaves it there. Starting from 1
    /// it becomes 2, and 2 stays 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(1, 1, 2)]
    [InlineData(0, 2, 3)]
    [InlineData(2, 1, 2)]
    public void Fill_marks_how_the_fever_meter_was_filled(int wayBefore, int uses, int wayAfter)
    {
        using var play = new PlayWorld();
        var data = play.Data;
        data.IsFillSystemOpen = true;
        data.TriggerFeverWay = wayBefore;
        data.Gold = 100_000;
        // Taken as a baseline, because setting up the world may already have raised meter events.
        var meterEvents = play.Events.Count(EventKey.FeverProgressChange);
        for (var i = 0; i < uses; i++)
        {
            var window = OpenFromMain(play, "Fill");
            play.Tap(play.Child<GButton>(window, "btnBuy"));
            Assert.True(window.IsDisposed);
            Assert.False(play.Main.btnFill!.Enabled, "the Fill button cools down");
            // The half second past the cooldown makes sure the button is enabled again; without
            // the wait, the next pass would tap a disabled button.
            play.Headless.RunSeconds(GameCfg.fillCD + 0.5f);
            Assert.True(play.Main.btnFill.Enabled);
        }

        Assert.Equal(wayAfter, data.TriggerFeverWay);
        Assert.Equal(uses, data.CurFeverProgress);
        // The meter's event waits for the fill effect to reach the bar, once per use.
        Assert.Equal(meterEvents + uses, play.Events.Count(EventKey.FeverProgressChange));
    }

    [Fact]
    public void Fill_bought_until_the_meter_is_full_starts_the_fever_which_runs_and_ends()
    {
        using var play = new PlayWorld();
        var data = play.Data;
        var total = data.totalFeverProgress;
        // Fill costs 10,000, so this pays for a full meter plus one spare use: a target of 5 gives
        // 60,000 gold.
        data.Gold = 10_000 * (total + 1);

        // The meter reaches one short of its target in play: the Fill booster unlocks with a hint hand.
        data.CurFeverProgress = GameCfg.triggerFeverGuideProgress;
        Assert.True(play.Main.btnFill!.Visible);
        Assert.Equal(0, play.Events.Count(EventKey.FeverStatusChange));

        // The first use is the free one; the fever starts when the effect reaches the bar.
        play.Tap(play.Main.btnFill);
        var fill = play.Window<FillWindow>()!;
        play.Tap(fill.btnAd!);
        // Paying alone must not start the fever. The event is still missing here and appears once
        // the effect has had time to arrive.
        Assert.Equal(0, play.Events.Count(EventKey.FeverStatusChange));
        play.Headless.RunSeconds(1.5f);
        Assert.Equal([true], play.Events.Events.Where(e => e.Key == EventKey.FeverStatusChange).Select(e => e.Payload));
        Assert.True(play.Main.IsFever);
        // The first key is 1 for this fever and 2 for the next one below. The second is 3, the
        // mark Fill leaves when the meter's way was 0.
        Assert.Contains("Statics512 get_fever eb_key1,1#eb_key2,3#", play.Host.Events);

        // During the fever a tap on the board drops for free.
        var balls = data.RemainBallCount;
        var drops = data.HistoryDropBallCount;
        play.Headless.Tap(play.BoardPixel);
        // The drop counter rises while the player's ball count stays the same, which is what makes
        // the drop free.
        Assert.Equal(drops + 1, data.HistoryDropBallCount);
        Assert.Equal(balls, data.RemainBallCount);

        // Part of the fever has already passed, so running its full length from here is enough to
        // take it past its end.
        play.Headless.RunSeconds(GameCfg.feverTime);
        Assert.Equal([true, false], play.Events.Events.Where(e => e.Key == EventKey.FeverStatusChange).Select(e => e.Payload));
        Assert.Equal(0, data.CurFeverProgress);
        Assert.Equal(0, data.TriggerFeverWay);

        // From an empty meter, Fill bought with gold until it is full starts the next fever.
        total = data.totalFeverProgress;
        for (var i = 0; i < total; i++)
        {
            play.Tap(play.Main.btnFill);
            play.Tap(play.Child<GButton>(play.Window<FillWindow>()!, "btnBuy"));
            play.Headless.RunSeconds(GameCfg.fillCD + 0.5f);
        }

        Assert.Equal([true, false, true], play.Events.Events.Where(e => e.Key == EventKey.FeverStatusChange).Select(e => e.Payload));
        Assert.Contains("Statics512 get_fever eb_key1,2#eb_key2,3#", play.Host.Events);
    }

    [Fact]
    public void A_booster_without_uses_left_shows_the_toast_instead_of_its_window()
    {
        using var play = new PlayWorld();
        play.Data.UsedEnlargeTime = GameCfg.maxEnlargeTime;
        // Tapped directly and not through OpenFromMain, because that helper asserts that a window
        // opened and here none may.
        play.Tap(play.Main.btnEnlarge!);
        Assert.Null(play.Window<EnlargeWindow>());
        Assert.Equal(1, play.Toasts(LocalizationCfg.GetValue(17)));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_window_shows_the_uses_left_and_the_duration()
    {
        using var play = new PlayWorld();
        play.Data.UsedEnlargeTime = 3;
        var window = OpenFromMain(play, "Enlarge");
        // The text is built from the uses left and the duration in seconds, so 3 uses out of a
        // maximum of 10 would show 7.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationCfg.GetValue(15), GameCfg.maxEnlargeTime - 3, GameCfg.enlargeCD), window.remain!.Text);
        Assert.Equal(LocalizationCfg.GetValue(20), window.title!.Text);
        Assert.Equal("ui://CmmAd/img_enlarge", window.iconLoader!.Url);
        Assert.Equal(1, window.controller!.SelectedIndex);

        play.Tap(play.Child<GButton>(window, "btnClose"));
        Assert.True(window.IsDisposed);
        Assert.Equal(1f, Time.TimeScale);
    }
}
