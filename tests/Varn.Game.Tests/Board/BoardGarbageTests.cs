using System.Numerics;
using Sdk;
using Varn.Engine;

namespace Varn.Game.Tests.Board;

/// <summary>
/// A busy board must settle into frames that make no garbage: every ball end pays with a
/// floating word, a coin, a hole flash and sounds, the slot mouth sends up its token, and all of
/// them come from pools that have grown to what play asks.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class BoardGarbageTests
{
    [Fact]
    public void A_board_with_a_hundred_balls_in_play_allocates_nothing_once_its_pools_have_grown()
    {
        using var board = new BoardWorld();
        // A phone build runs with the host's log switch off: no debug line is built for a hit.
        SdkMgr.Instance._needLog = false;
        board.Data.saveData.historyDropBallCount = 500;
        var inPlay = 0;
        var wanted = 150;
        var ends = 0;
        var slotEnds = 0;
        void Launch(Ball ball)
        {
            // Two balls ending in one step must not start on the same spot.
            inPlay++;
            BallMgr.Launch(ball, BoardLayout.BallBorn + new Vector3(ends % 16 * 0.02f, 0, 0));
        }

        board.Balls.BallReturned += ended =>
        {
            inPlay--;
            ends++;
            slotEnds += ended.LastEnd == BallEnd.Slot ? 1 : 0;
            if (inPlay < wanted && board.Balls.Dequeue(ended.ballType) is { } ball)
            {
                Launch(ball);
            }
        };

        for (var i = 0; i < wanted; i++)
        {
            inPlay++;
            BallMgr.Launch(board.Balls.Dequeue(BallType.Gold)!, BoardLayout.BallBorn + new Vector3(GameRandom.Range(0f, 4.5f), 0, 0));
            if (i % 10 == 9)
            {
                board.Host.Frame();
            }
        }

        // A busier crowd first: every pool (the game's effects and the physics engine's own
        // contacts) then holds more than a hundred balls ask for.
        board.Host.RunSeconds(20);
        wanted = 100;
        board.Host.RunSeconds(10);
        Assert.Equal(100, inPlay);

        var endsBefore = ends;
        var slotBefore = slotEnds;
        var before = GC.GetAllocatedBytesForCurrentThread();
        board.Host.RunSeconds(10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ends - endsBefore > 200, $"{ends - endsBefore} ball ends in 10 s");
        Assert.True(slotEnds > slotBefore, "no ball reached the slot mouth while measured");
        Assert.Equal(100, inPlay);
        // The game's own share is nothing. The physics engine still makes a contact record of a
        // few hundred bytes now and then (about a dozen in these ten seconds); a ball end used to
        // leave some 650 bytes, and a single boxed number or new callback per end would pass this bound.
        var perEnd = allocated / (double)(ends - endsBefore);
        Assert.True(perEnd < 16, $"{allocated} B allocated over {ends - endsBefore} ball ends ({perEnd:F1} B each)");
    }

    [Fact]
    public void A_pool_that_runs_dry_after_its_objects_came_back_grows_and_keeps_what_it_made()
    {
        using var board = new BoardWorld();
        var first = Enumerable.Range(0, 5).Select(_ => FxMgr.DequeueFloatingWord()!).ToList();
        first.ForEach(FxMgr.EnqueueFloatingWord);

        // Play now wants twelve at once: the dry pool makes the rest (with spares) and keeps them all.
        var busy = Enumerable.Range(0, 12).Select(_ => FxMgr.DequeueFloatingWord()!).ToList();
        Assert.Equal(5, busy.Intersect(first).Count());
        busy.ForEach(FxMgr.EnqueueFloatingWord);
        board.Host.Frame();

        Assert.DoesNotContain(busy, word => word.IsDestroyed);
        var idle = FxMgr.floatingWordQueue.ToList();
        Assert.True(idle.Count >= 12, $"{idle.Count} idle");
        var again = Enumerable.Range(0, idle.Count).Select(_ => FxMgr.DequeueFloatingWord()!).ToList();
        Assert.All(again, word => Assert.Contains(word, idle));
    }

    [Fact]
    public void The_slot_token_rises_banks_its_spin_and_waits_hidden_for_the_next_ball()
    {
        using var board = new BoardWorld();
        var mouth = board.Parts.Mouth.Transform.Position;
        var banked = 0;

        FxMgr.PlaySlotFx(mouth, default, () => banked++);
        var token = GameObject.Find(FxMgr.SlotPrefab)!.GetComponent<FxMotion>()!;
        var start = token.Transform.Position;
        board.Host.RunSeconds(0.5f);
        Assert.True(token.Transform.Position.Y > start.Y + 0.1f, "the token did not rise");
        board.Host.RunSeconds(0.7f);

        Assert.Equal(1, banked);
        Assert.False(token.GameObject.ActiveSelf);
        Assert.Equal(1, FxMgr.IdleSlotTokens);

        // The next ball in the mouth sends up the same token, from the mouth, fully seen.
        FxMgr.PlaySlotFx(mouth, default, () => banked++);
        Assert.True(token.GameObject.ActiveSelf);
        Assert.Equal(0, FxMgr.IdleSlotTokens);
        Assert.Equal(start, token.Transform.Position);
        Assert.Equal(1f, token.Alpha);
        board.Host.RunSeconds(1.2f);
        Assert.Equal(2, banked);
        Assert.False(token.GameObject.ActiveSelf);
    }
}
