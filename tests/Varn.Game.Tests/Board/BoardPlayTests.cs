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
}
