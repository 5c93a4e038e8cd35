/*
 * Follows one board through opening two pop-ups and closing them again, watching Time.TimeScale,
 * the looping sound, the wheel, the ball count and the refill countdown. The pause has to last
 * while any pop-up is open, and the share-reward hook may run only when the last one closes.
 */
using Varn.Engine;
using Varn.Game.Tests.UI;

namespace Varn.Game.Tests.Board;

/// <summary>A pop-up window stops the board; closing the last one starts it again.</summary>
[Collection(WorldCollection.Name)]
public sealed class BoardPauseTests
{
    [Fact]
    public void APopUpStopsBoardTimeAndTheLoopSoundAndOnlyClosingTheLastResumesBoth()
    {
        using var board = new BoardWorld();
        var shareChecks = 0;
        BoardHooks.CheckShareReward = () => shareChecks++;
        board.Data.RemainBallCount = 40;
        SoundMgr.PlayLoopSlotMachine();
        // Takes the second AudioSource on the manager's object as the loop channel. Single throws
        // if there are not exactly two.
        var loop = SoundManager.Instance.GameObject.Components.OfType<AudioSource>().Skip(1).Single();
        Assert.True(loop.IsPlaying);

        // The HUD window is the counter-example: opening it must leave time and sound running.
        FUIMgr.Instance.OpenWindow<HudWindow>("CmmAd", "CmmAdWindow");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(loop.IsPlaying);

        var add = FUIMgr.Instance.OpenWindow<AddWindow>("CmmAd", "CmmAdWindow");
        var fill = FUIMgr.Instance.OpenWindow<FillWindow>("CmmAd", "CmmAdWindow");
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(loop.IsPlaying);

        // Under the pop-up: the wheel stands, a hold drops nothing, and the refill keeps counting.
        var angle = board.Jackpots.angle.Y;
        var countdown = board.Balls.CdRemainSeconds;
        var balls = board.Data.RemainBallCount;
        board.Host.Press(board.BoardPixel);
        board.Host.RunSeconds(2f);
        Assert.Equal(angle, board.Jackpots.angle.Y);
        Assert.Equal(balls, board.Data.RemainBallCount);
        // Two seconds pass, so a drop of more than 1.5 leaves half a second of slack.
        Assert.True(board.Balls.CdRemainSeconds < countdown - 1.5f, "the refill runs on unscaled time");
        board.Host.Runtime.Pointer.OverUiProbe = _ => true;
        board.Host.Release();
        board.Host.Frame();
        board.Host.Runtime.Pointer.OverUiProbe = null;

        // One pop-up is still open, so nothing resumes yet and the share check has not run.
        FUIMgr.Instance.CloseWindow(fill);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(loop.IsPlaying);
        Assert.Equal(0, shareChecks);

        FUIMgr.Instance.CloseWindow(add);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(loop.IsPlaying);
        Assert.Equal(1, shareChecks);
        board.Host.RunSeconds(0.5f);
        Assert.NotEqual(angle, board.Jackpots.angle.Y);
    }
}
