/*
 * Drives the board as a player would and checks the ball stock, the balls in play and the windows
 * that open. Each test builds a BoardWorld, whose Host simulates pointer and frames, whose Data
 * holds the counters and whose Balls does the dropping. Tests either tap a board pixel, which
 * covers the whole input path, or call the drop methods directly. Calls that leave the board, such
 * as opening windows or granting rewards, go through BoardHooks delegates, which tests replace to
 * record them. LiveBalls lists the balls in play.
 */
using System.Numerics;
using Varn.Engine;

namespace Varn.Game.Tests.Board;

/// <summary>Taps and holds on the board, what they drop, and when drops are refused.</summary>
[Collection(WorldCollection.Name)]
public sealed class BallDropTests
{
    /// <summary>
    /// Held drops fall at each full half second: 1.2 seconds passes 0.5 and 1.0 and gives two, 1.6
    /// also passes 1.5 and gives three. At 0.3 and 0.48 no half second is reached, so the single
    /// drop comes from the release.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.48f, 1)]
    [InlineData(1.2f, 2)]
    [InlineData(1.6f, 3)]
    public void APressDropsOnReleaseWhenShortAndEveryHalfSecondWhileHeld(float seconds, int expectedDrops)
    {
        using var board = new BoardWorld();
        var before = board.Data.RemainBallCount;

        board.Host.Press(board.BoardPixel);
        // Steps of 0.01 seconds are fine enough to keep the 0.48 second press clearly below the
        // half second limit.
        board.Host.RunSeconds(seconds, 0.01f);
        var droppedWhileHeld = before - board.Data.RemainBallCount;
        board.Host.Release();
        // The release is only seen when a frame runs, so one more is needed before counting.
        board.Host.Frame(0.01f);

        Assert.Equal(expectedDrops, before - board.Data.RemainBallCount);
        // A tap drops only on release; a hold never drops on release.
        Assert.Equal(seconds < 0.5f ? 0 : expectedDrops, droppedWhileHeld);
    }

    [Fact]
    public void ADropTakesOneBallCountsTheDropAndPutsABallInPlayAtTheLauncher()
    {
        using var board = new BoardWorld();
        var before = board.Data.RemainBallCount;
        var history = board.Data.HistoryDropBallCount;
        var today = board.Data.TodayDropBallCount;
        var events = EventRecorder.ListenTo(EventKey.BallCountChange);

        Assert.True(board.Balls.DropBall());

        Assert.Equal(before - 1, board.Data.RemainBallCount);
        Assert.Equal(history + 1, board.Data.HistoryDropBallCount);
        Assert.Equal(today + 1, board.Data.TodayDropBallCount);
        Assert.Equal(1, events.Count(EventKey.BallCountChange));
        var ball = Assert.Single(LiveBalls());
        // No frame has run since the drop, so the ball must still be at its starting point, apart
        // from rounding.
        Assert.True(Vector3.Distance(BoardLayout.BallBorn, ball.Transform.Position) < 1e-4f);
        Assert.True(ball.Body!.Velocity.X > 0, "the launcher shoots the ball to the right");
        Assert.True(board.Parts.BallMgr.fx_shot!.ActiveSelf);
    }

    [Fact]
    public void ANewPlayersFirstFiftyDropsAreDollarBallsAndTheFiftyFirstIsGold()
    {
        using var board = new BoardWorld();
        // Enough stock for all 51 drops, so none is refused for lack of balls.
        board.Data.saveData.remainBallCount = 200;
        var types = new List<BallType>();
        for (var i = 0; i < 51; i++)
        {
            var inPlay = LiveBalls();
            Assert.True(board.Balls.DropBall());
            // Earlier balls may still be in play, so the new one is found as the difference from
            // the list taken just before the drop. Single also proves that each drop adds exactly
            // one.
            types.Add(Assert.Single(LiveBalls().Except(inPlay)).ballType);
            board.Host.Frame();
        }

        Assert.All(types.Take(50), t => Assert.Equal(BallType.Dollar, t));
        Assert.Equal(BallType.Gold, types[50]);
        Assert.True(board.Balls.hasDollarBall);
    }

    [Fact]
    public void DropsAreRefusedWhileTheBallCounterAnimatesAndWithoutBalls()
    {
        using var board = new BoardWorld();
        var animating = true;
        // The lambda reads the local variable on each call, so setting it to false later lifts the
        // block without replacing the hook.
        BoardHooks.isPlayBallCountTween = () => animating;
        var before = board.Data.RemainBallCount;

        Assert.False(board.Balls.DropBall());
        board.Host.Tap(board.BoardPixel);
        Assert.Equal(before, board.Data.RemainBallCount);
        Assert.Empty(LiveBalls());

        animating = false;
        // With the animation over, the empty stock is the only reason left for the refusal.
        board.Data.saveData.remainBallCount = 0;
        Assert.False(board.Balls.DropBall());
        Assert.Empty(LiveBalls());
        Assert.Equal(0, board.Data.RemainBallCount);
    }

    [Fact]
    public void InFeverTapsDropFreeBallsAndTheCountStaysAtZero()
    {
        using var board = new BoardWorld();
        board.Data.saveData.remainBallCount = 0;
        board.Data.FeverRemianTime = 30;
        // The remaining time and the event are both set, so that code reading the data and code
        // listening for the change agree that fever is on.
        EventManager.TriggerEvent(EventKey.FeverStatusChange, true);

        board.Host.Tap(board.BoardPixel);
        board.Host.Tap(board.BoardPixel);

        Assert.Equal(2, LiveBalls().Count);
        Assert.Equal(0, board.Data.RemainBallCount);
    }

    /// <summary>
    /// The limit lies at 50 used grants: 49 still leaves one, so the tap offers balls, while 50
    /// leaves none.
    /// </summary>
    [Theory]
    [InlineData(50, "not-yet-time")]
    [InlineData(49, "get-ball")]
    [InlineData(0, "get-ball")]
    public void ATapWithoutBallsOpensTheGetBallWindowWhileGrantsAreLeftElseTheNotYetTimeWindow(int usedGrants, string expected)
    {
        using var board = new BoardWorld();
        var opened = new List<string>();
        BoardHooks.OpenGetBallWindow = () => opened.Add("get-ball");
        BoardHooks.OpenNotYetTimeWindow = () => opened.Add("not-yet-time");
        board.Data.saveData.remainBallCount = 0;
        board.Data.UsedGetBallTime = usedGrants;

        board.Host.Tap(board.BoardPixel);

        Assert.Equal([expected], opened);
        Assert.Empty(LiveBalls());
    }

    [Fact]
    public void ATapOnTheSlotMachineOpensItsInstructionsAndDropsNothing()
    {
        using var board = new BoardWorld();
        var events = new List<(string, string)>();
        var opened = 0;
        BoardHooks.ReportEvent = (name, value) => events.Add((name, value));
        BoardHooks.OpenSlotInstructions = () => opened++;
        var before = board.Data.RemainBallCount;

        board.Host.Tap(board.SlotMachinePixel);

        Assert.Equal(1, opened);
        Assert.Equal([("s_tips", "1")], events);
        Assert.Equal(before, board.Data.RemainBallCount);
        Assert.Empty(LiveBalls());
    }

    [Fact]
    public void APointerOverTheInterfaceNeverReachesTheBoard()
    {
        using var board = new BoardWorld();
        // Reports every position as covered by the interface, so the tap at a pixel that would
        // otherwise drop a ball must cost nothing.
        board.Host.Runtime.Pointer.OverUiProbe = _ => true;
        var before = board.Data.RemainBallCount;

        board.Host.Tap(board.BoardPixel);

        Assert.Equal(before, board.Data.RemainBallCount);
    }

    [Fact]
    public void BonusBallsFallOverSeveralFramesForFreeAndDollarOnesRedrawTheHolesFirst()
    {
        using var board = new BoardWorld();
        var before = board.Data.RemainBallCount;
        var history = board.Data.HistoryDropBallCount;
        var draws = 0;
        var seenDollarDuringDraw = false;
        // Returns a fixed multiplier while counting the draws, and notes whether hasDollarBall was
        // already set when a draw happened.
        BoardHooks.GetRandomMultiple = () =>
        {
            draws++;
            seenDollarDuringDraw |= board.Balls.hasDollarBall;
            return 7;
        };

        board.Balls.RandomDropBall(10, BallType.Dollar);
        // Taken before any frame runs: between 1 and 9 of the ten balls means that dropping starts
        // at once but is spread over later frames.
        var afterFirstFrame = LiveBalls().Count;
        board.Host.RunSeconds(3f);

        Assert.True(draws >= JackpotMgr.HoleCount, "every hole draws again before the dollar balls fall");
        Assert.True(seenDollarDuringDraw);
        Assert.InRange(afterFirstFrame, 1, 9);
        Assert.Equal(before, board.Data.RemainBallCount);
        Assert.Equal(history, board.Data.HistoryDropBallCount);
        // The flag must be cleared again once the balls have been dropped.
        Assert.False(board.Balls.ready2DropDollarBall);
    }

    [Fact]
    public void AMysteryBallCostsNothingAndGrantsItsRewardInAHole()
    {
        using var board = new BoardWorld();
        var granted = 0;
        BoardHooks.SendMysteryReward = () => granted++;
        var before = board.Data.RemainBallCount;

        board.Balls.DropMysteryBall();
        var landed = board.Host.RunUntil(() => granted > 0 || board.Host.Runtime.FindFirst<MysteryBall>() is null, 1_000);

        // Also true when the ball disappears without a reward, so the grant count below is what
        // proves that it landed in a hole, and only once.
        Assert.True(landed);
        Assert.Equal(before, board.Data.RemainBallCount);
        Assert.Null(board.Host.Runtime.FindFirst<MysteryBall>());
        Assert.Equal(1, granted);
    }

    /// <summary>
    /// Reads the current Runtime, so a BoardWorld must be alive. Each call fills a new list, which
    /// lets callers keep an earlier result and compare it with a later one.
    /// </summary>
    internal static List<Ball> LiveBalls()
    {
        var list = new List<Ball>();
        Runtime.Current!.CollectLive(list);
        return list;
    }
}
