using System.Numerics;
using Varn.Engine;

namespace Varn.Game.Tests.Board;

/// <summary>The board itself, played with real physics: thousands of drops, where they end and how fast.</summary>
[Collection(WorldCollection.Name)]
public sealed class BoardPlayTests(ITestOutputHelper output)
{
    [Fact]
    public void ThousandsOfDropsAllEndInAHoleTheMouthOrTheFloorWithinTheDesignsShares()
    {
        const int drops = 2_100;
        using var board = new BoardWorld();
        board.Data.saveData.remainBallCount = 1_000_000;
        var ends = new Dictionary<BallEnd, int>();
        var longest = 0f;
        board.Balls.BallReturned += ball =>
        {
            ends[ball.LastEnd] = ends.GetValueOrDefault(ball.LastEnd) + 1;
            longest = MathF.Max(longest, Time.TimeSinceStart - ball.InPlaySince);
        };

        // About twenty-five drops a second keeps a hundred balls or so on the board at once.
        var dropped = 0;
        var frames = 0;
        while (dropped < drops)
        {
            if (frames++ % 2 == 0 && board.Balls.DropBall())
            {
                dropped++;
            }

            board.Host.Frame();
        }

        board.Host.RunSeconds(BoardLayout.MaxSecondsInPlay);

        var returned = ends.Values.Sum();
        output.WriteLine($"ends: {string.Join(", ", ends.Select(e => $"{e.Key} {e.Value}"))}; longest {longest:F1} s");
        output.WriteLine("holes: " + string.Join(" ", board.Jackpots.jackpots.Select(j => j.CaughtCount)));
        Assert.Equal(drops, returned);
        Assert.True(longest <= BoardLayout.MaxSecondsInPlay, $"a ball stayed {longest:F1} s");
        var slotShare = ends.GetValueOrDefault(BallEnd.Slot) / (float)drops;
        var floorShare = ends.GetValueOrDefault(BallEnd.Floor) / (float)drops;
        Assert.InRange(slotShare, BoardLayout.MinSlotShare, BoardLayout.MaxSlotShare);
        Assert.InRange(floorShare, 0f, BoardLayout.MaxFloorShare);
        Assert.All(board.Jackpots.jackpots, hole => Assert.True(hole.CaughtCount > 0, $"{hole.GameObject.Name} took no ball"));
    }

    /// <summary>
    /// A ball that comes to rest anywhere while still in play (two balls can wedge between two
    /// pegs) is nudged free instead of staying on the board for ever.
    /// </summary>
    [Fact]
    public void AStillBallIsNudgedFree()
    {
        using var board = new BoardWorld();
        var ledge = new GameObject("test ledge");
        ledge.Transform.Position = new Vector3(1.9f, 2.9f, 0);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.05f, 1f);
        var ball = board.Balls.Dequeue(BallType.Gold)!;
        BallMgr.Launch(ball, new Vector3(1.9f, 3.05f, 0));
        ball.Body!.Velocity = Vector3.Zero;

        board.Host.RunSeconds(0.5f);
        Assert.True(ball.Transform.Position.Y > 2.9f, "the ball rests on the ledge at first");

        board.Host.RunSeconds(3f);
        Assert.True(!ball.InPlay || ball.Transform.Position.Y < 2.85f, $"the ball still sits at {ball.Transform.Position}");
    }

    /// <summary>
    /// A hundred balls at once, each launched again as soon as it ends: nowhere on the board may
    /// balls pile up. (A ledge beside the slot machine's shoulders once held a column of balls
    /// until the physics gave up on them.)
    /// </summary>
    [Fact]
    public void ACrowdedBoardKeepsEveryBallMoving()
    {
        using var board = new BoardWorld(seed: 1);
        board.Data.saveData.historyDropBallCount = 500;
        var relaunches = 0;
        var longest = 0f;
        board.Balls.BallReturned += ended =>
        {
            relaunches++;
            longest = MathF.Max(longest, Time.TimeSinceStart - ended.InPlaySince);
            BallMgr.Launch(board.Balls.Dequeue(ended.ballType)!, BoardLayout.BallBorn + new Vector3(relaunches % 16 * 0.02f, 0, 0));
        };
        for (var i = 0; i < 100; i++)
        {
            BallMgr.Launch(board.Balls.Dequeue(BallType.Gold)!, BoardLayout.BallBorn + new Vector3(GameRandom.Range(0f, 4.5f), 0, 0));
            if (i % 10 == 9)
            {
                board.Host.Frame(1 / 60f);
            }
        }

        board.Host.RunSeconds(25f, 1 / 60f);

        var inPlay = BallDropTests.LiveBalls();
        var oldest = inPlay.Max(b => Time.TimeSinceStart - b.InPlaySince);
        output.WriteLine($"{relaunches} ends in 25 s, longest {longest:F1} s, oldest in play {oldest:F1} s");
        Assert.Equal(100, inPlay.Count);
        Assert.True(longest <= BoardLayout.MaxSecondsInPlay, $"a ball stayed {longest:F1} s");
        Assert.True(oldest <= BoardLayout.MaxSecondsInPlay, $"a ball has been in play {oldest:F1} s");
    }
}
