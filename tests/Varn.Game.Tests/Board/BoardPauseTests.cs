using Varn.Engine;

namespace Varn.Game.Tests.Board;

/// <summary>A pop-up window stops the board; closing the last one starts it again.</summary>
[Collection(WorldCollection.Name)]
public sealed class BoardPauseTests
{
    [Fact]
    public void APopUpStopsBoardTimeAndTheLoopSoundAndOnlyClosingTheLastResumesBoth()
    {
        var open = new HashSet<string>();
        using var board = new BoardWorld(beforeInit: () =>
        {
            BoardHooks.IsPopUpWindow = name => name != "MainWindow";
            BoardHooks.HasPopUpWindow = () => open.Count > 0;
        });
        var shareChecks = 0;
        BoardHooks.CheckShareReward = () => shareChecks++;
        board.Data.RemainBallCount = 40;
        SoundMgr.PlayLoopSlotMachine();
        var loop = SoundManager.Instance.GameObject.Components.OfType<AudioSource>().Skip(1).Single();
        Assert.True(loop.IsPlaying);

        Open("MainWindow");
        Assert.Equal(1f, Time.TimeScale);

        Open("GetBallWindow");
        Open("SettingWindow");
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
        board.Host.Runtime.Pointer.OverUiProbe = _ => true;
        board.Host.Release();
        board.Host.Frame();
        board.Host.Runtime.Pointer.OverUiProbe = null;
        Assert.True(board.Balls.CdRemainSeconds < countdown - 1.5f, "the refill runs on unscaled time");

        Close("SettingWindow");
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(loop.IsPlaying);
        Assert.Equal(0, shareChecks);

        Close("GetBallWindow");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(loop.IsPlaying);
        Assert.Equal(1, shareChecks);
        board.Host.RunSeconds(0.5f);
        Assert.NotEqual(angle, board.Jackpots.angle.Y);

        void Open(string name)
        {
            open.Add(name);
            if (name == "MainWindow")
            {
                open.Remove(name);
            }

            EventManager.TriggerEvent(EventKey.OpenWindow, name);
        }

        void Close(string name)
        {
            open.Remove(name);
            EventManager.TriggerEvent(EventKey.CloseWindow, name);
        }
    }
}
