/*
 * Tests how BallMgr turns elapsed network time into balls: at start-up, while frames run, when
 * network time first arrives and when focus returns. Starting state is written into GameData in
 * BoardWorld's beforeInit callback, after the scene is built but before the managers start, so
 * that their start-up code sees it. A period is five minutes and the refill cap is 50 balls.
 */
using Varn.Engine;
using Varn.Game.Tests.Sdk;

namespace Varn.Game.Tests.Board;

/// <summary>The ball refill: one ball every five minutes of network time up to the cap, and the catch-up for time away.</summary>
[Collection(WorldCollection.Name)]
public sealed class RefillTests
{
    private const long Minute = 60_000;

    /// <summary>
    /// 17 minutes hold three whole periods, so 40 becomes 43, and the 2 minutes left over leave 180
    /// seconds to wait. A full day stops at 50 with no countdown. 4 minutes grant nothing and leave
    /// 60 seconds, and exactly 10 minutes grant two balls and start a full 300.
    /// </summary>
    [Theory]
    [InlineData(40, 17, 43, 180)]
    [InlineData(10, 24 * 60, 50, 0)]
    [InlineData(49, 4, 49, 60)]
    [InlineData(47, 10, 49, 300)]
    public void ComingBackGrantsTheWholePeriodsThatPassedUpToTheCapAndKeepsThePartOfTheCurrentOne(int balls, long minutesAway, int expectedBalls, float expectedCountdown)
    {
        using var board = new BoardWorld(beforeInit: () =>
        {
            var data = GameData.Instance;
            data.saveData.remainBallCount = balls;
            data.BallCdStartTimeStamp = GameClock.NowMilliseconds - (minutesAway * Minute);
            data.NeedUpdateBallCd = false;
        });

        Assert.Equal(expectedBalls, board.Data.RemainBallCount);
        Assert.Equal(expectedCountdown, board.Balls.CdRemainSeconds, 0.5f);
        Assert.Equal(expectedCountdown > 0, board.Balls.m_IsCd);
    }

    [Fact]
    public void TheCountdownTicksEverySecondAndGivesABallWhenItEndsThenStartsTheNext()
    {
        EventRecorder? events = null;
        using var board = new BoardWorld(beforeInit: () =>
        {
            GameData.Instance.saveData.remainBallCount = 48;
            // Listens before the managers start, because the first countdown event, read below as
            // Events[0], is raised while they do.
            events = EventRecorder.ListenTo(EventKey.BallCDChange);
        });
        var first = (float)events!.Events[0].Payload!;

        board.Host.RunSeconds(300.5f, 0.1f);

        Assert.Equal(300f, first, 0.5f);
        Assert.Equal(49, board.Data.RemainBallCount);
        // The end of a countdown is reported as an int 0, while running ticks carry floats, so the
        // payload's type tells them apart.
        Assert.Contains(events.Events, e => e.Payload is int zero && zero == 0);
        var ticks = events.Events.Where(e => e.Payload is float).Select(e => (float)e.Payload!).ToList();
        Assert.True(ticks.Count >= 300, $"{ticks.Count} ticks");
        Assert.True(board.Balls.m_IsCd, "the next ball's countdown runs at once");
        Assert.Equal(300f, board.Balls.CdRemainSeconds, 1f);
    }

    [Fact]
    public void WithoutNetworkTimeNothingRefillsAndTheRefillResumesWithTheFirstPush()
    {
        var host = new FakeHostSdk();
        using var board = new BoardWorld(sdk: host, beforeInit: () =>
        {
            var data = GameData.Instance;
            data.saveData.remainBallCount = 30;
            // The host's network time, once known, is 20 minutes after the countdown began.
            data.BallCdStartTimeStamp = host.KnownNtpTime - (20 * Minute);
        });

        // A count below the cap would normally start the countdown, but without a server time it
        // is only logged and nothing runs.
        board.Data.RemainBallCount = 29;
        board.Host.RunSeconds(2f, 0.1f);
        Assert.Equal(29, board.Data.RemainBallCount);
        Assert.False(board.Balls.m_IsCd);
        Assert.NotEmpty(board.Lines(LogLevel.Info, "填充球: 拿不到服务器时间"));

        host.DeliverNtp();

        // The 20 minutes since the stored start are four periods, so 29 becomes 33. That is still
        // under the cap, so the countdown goes on.
        Assert.Equal(33, board.Data.RemainBallCount);
        Assert.True(board.Balls.m_IsCd);
    }

    [Fact]
    public void RegainingFocusCatchesUpTheTimeTheTimersDidNotSee()
    {
        using var board = new BoardWorld(beforeInit: () => GameData.Instance.saveData.remainBallCount = 20);
        board.Data.RemainBallCount = 20;

        // In the background no frame runs; the clock moves on alone.
        board.Clock.Advance(TimeSpan.FromMinutes(11));
        board.Host.Runtime.SendApplicationFocus(true);

        // 11 minutes contain two whole periods, so 20 becomes 22.
        Assert.Equal(22, board.Data.RemainBallCount);
    }

    [Fact]
    public void AFullCountStopsTheCountdownAndReportsZero()
    {
        using var board = new BoardWorld(beforeInit: () => GameData.Instance.saveData.remainBallCount = 49);
        // One ball short of the cap, so a countdown is running that the full count can then stop.
        board.Data.RemainBallCount = 49;
        Assert.True(board.Balls.m_IsCd);
        var events = EventRecorder.ListenTo(EventKey.BallCDChange);

        // Filled by a window's grant: the setter's own event finds the count full.
        board.Data.saveData.remainBallCount = 60;
        // A second and a half of frames gives the running countdown time to notice the full count.
        board.Host.RunSeconds(1.5f, 0.1f);

        Assert.False(board.Balls.m_IsCd);
        Assert.Contains(events.Events, e => e.Payload is int zero && zero == 0);
        Assert.True(board.Data.NeedUpdateBallCd);
    }
}
