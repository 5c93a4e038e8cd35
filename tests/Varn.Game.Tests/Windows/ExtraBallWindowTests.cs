/*
 * Covers what happens when the player runs out of balls: the window that sells or grants fifty
 * more, and the countdown shown once the day's grants are used up. Most tests empty the ball count
 * and tap the board, so the choice of window is made by the game; two open the countdown directly
 * to reach its edge cases. The clock is moved before the countdown opens, because its digits and
 * its timer are set up at that moment. Both windows pause the board, yet the countdown must go on
 * running.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Windows;

/// <summary>Out of balls: the extra-ball window while grants remain today, the countdown to midnight after.</summary>
[Collection(WorldCollection.Name)]
public sealed class ExtraBallWindowTests
{
    /// <summary>
    /// One day in milliseconds, 86,400,000, the unit of the test clock.
    /// </summary>
    private const long Day = 24 * 3600 * 1000L;

    private static GetBallWindow OpenByTappingTheBoard(PlayWorld play)
    {
        // With no balls left, a tap on the board opens the window where it would otherwise drop a
        // ball. This needs grants left for today; without them the countdown opens.
        play.Data.RemainBallCount = 0;
        play.Headless.Tap(play.BoardPixel);
        play.Headless.RunSeconds(0.3f);
        var window = play.Window<GetBallWindow>();
        Assert.NotNull(window);
        Assert.Equal(0f, Time.TimeScale);
        return window;
    }

    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(1.99f, false)]
    public void Two_dollars_buy_fifty_balls_and_a_cent_short_only_shows_the_toast(float dollars, bool bought)
    {
        using var play = new PlayWorld();
        var data = play.Data;
        var window = OpenByTappingTheBoard(play);
        Assert.Equal("+50 " + LocalizationCfg.GetValue(7), window.count!.Text);
        Assert.Equal(LocalizationCfg.GetValue(73) + ":" + data.RemainGetBallTime, window.remainCount!.Text);
        // Set after the window has opened, so the price is checked against the dollars held when
        // the button is tapped.
        data.Dollar = dollars;

        play.Tap(play.Child<GButton>(window, "btnBuy"));

        if (!bought)
        {
            Assert.Equal(1, play.Toasts(LocalizationCfg.GetValue(13)));
            // A refused purchase leaves everything as it was: the window stays open and no balls,
            // dollars or grants change.
            Assert.False(window.IsDisposed);
            Assert.Equal(0, data.RemainBallCount);
            Assert.Equal(dollars, data.Dollar);
            Assert.Equal(0, data.UsedGetBallTime);
            return;
        }

        Assert.True(window.IsDisposed);
        Assert.Equal(0f, data.Dollar, 0.0001f);
        Assert.Equal(50, data.RemainBallCount);
        Assert.Equal(1, data.DollarGetBallTime);
        // A purchase raises both counters: the one for dollar purchases and the one for grants of
        // either kind. A video raises only the latter.
        Assert.Equal(1, data.UsedGetBallTime);
        // The event's value tells how the balls were obtained: "2" for dollars, "1" for a video.
        Assert.Equal(1, play.StatCount("buy_ball_sus", "2"));

        // The counter counts up when the balls have flown to it; until then it shows none.
        Assert.Equal("0", play.Main.ballCount!.Text);
        play.Headless.RunSeconds(1.6f);
        Assert.Equal("50", play.Main.ballCount.Text);
    }

    [Fact]
    public void A_video_watched_to_the_end_grants_the_balls_and_counts_one_grant()
    {
        using var play = new PlayWorld();
        var data = play.Data;
        var window = OpenByTappingTheBoard(play);
        Assert.Contains("AdPageShow 1403", play.Host.Calls);

        play.Tap(play.Child<GButton>(window, "btnAd"));
        Assert.Contains("Load2ShowRewardAd 1403 ext_key1,ji_1#", play.Host.Calls);
        Assert.False(window.IsDisposed);
        // The tap only requests the ad. Balls are granted by the reward callback, which the test
        // invokes below in place of a video watched to its end.
        Assert.Equal(0, data.RemainBallCount);

        play.Host.PendingReward!.Invoke();
        Assert.True(window.IsDisposed);
        Assert.Equal(50, data.RemainBallCount);
        Assert.Equal(1, data.UsedGetBallTime);
        Assert.Equal(0, data.DollarGetBallTime);
        Assert.Equal(1, play.StatCount("buy_ball_sus", "1"));
    }

    [Fact]
    public void Without_grants_left_a_tap_opens_the_countdown_which_runs_under_the_paused_board_and_closes_at_midnight()
    {
        using var play = new PlayWorld();
        var data = play.Data;
        data.UsedGetBallTime = GameCfg.getBallMaxTime;
        data.RemainBallCount = 0;
        var now = play.Game.Clock.UtcNowMilliseconds;
        // now - (now % Day) is the last UTC midnight, so this is 3.5 seconds before the next one.
        // PlayWorld sets the game's time zone to UTC, which makes that the player's midnight too.
        // Only whole seconds are shown, hence "03".
        play.Game.Clock.UtcNowMilliseconds = now - (now % Day) + Day - 3_500;

        play.Headless.Tap(play.BoardPixel);
        var window = play.Window<NotTimeWindow>();
        Assert.NotNull(window);
        Assert.Null(play.Window<GetBallWindow>());
        Assert.NotNull(window.timer);
        Assert.Equal(["00", "00", "03"], [window.hour!.Text, window.min!.Text, window.sec!.Text]);
        Assert.Equal(LocalizationCfg.GetValue(10), window.title!.Text);
        Assert.Equal(0f, Time.TimeScale);

        // The time scale is 0 here, so a countdown driven by scaled time would stay at "03".
        // Together with the next run 3.15 seconds pass, enough for three one-second steps to reach
        // zero and close the window.
        play.Headless.RunSeconds(1.05f);
        Assert.Equal("02", window.sec.Text);
        play.Headless.RunSeconds(2.1f);
        Assert.True(window.IsDisposed);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Opened_half_a_second_before_midnight_the_countdown_starts_no_timer_and_leaves_the_digits()
    {
        using var play = new PlayWorld();
        var now = play.Game.Clock.UtcNowMilliseconds;
        // Half a second holds no whole second, so there is nothing to count down: the digits read
        // 00:00:00 and no timer is created.
        play.Game.Clock.UtcNowMilliseconds = now - (now % Day) + Day - 500;
        var window = WinFty.OpenNotTimeWindow();
        Assert.Null(window.timer);
        Assert.True(window.hour!.Visible);
        Assert.Equal(["00", "00", "00"], [window.hour.Text, window.min!.Text, window.sec!.Text]);

        // It closes only by its buttons.
        play.Headless.RunSeconds(2f);
        Assert.False(window.IsDisposed);
        play.Tap(play.Child<GButton>(window, "btnGot"));
        Assert.True(window.IsDisposed);
    }

    [Fact]
    public void Without_network_time_the_countdown_hides_its_digits()
    {
        using var play = new PlayWorld();
        // Switched off after the launch, so only the opening of the window meets the missing
        // network time.
        play.Host.NtpKnown = false;
        var window = WinFty.OpenNotTimeWindow();
        Assert.Null(window.timer);
        Assert.False(window.hour!.Visible);
        Assert.False(window.min!.Visible);
        Assert.False(window.sec!.Visible);
        Assert.Equal(LocalizationCfg.GetValue(11), window.des!.Text);
    }
}
