/*
 * Checks the reels without the manager, the payouts or any window. Build makes a small world with
 * a machine in it; a test starts all three reels with machine.Play or a single one with reel.Play,
 * then steps frames until the callback reports the stop. AssertAtRest holds the rules for a
 * stopped reel and is used after each kind of spin. The world belongs to the test, which disposes
 * of it, and Time.TimeScale is static, so a test that changes it sets it back.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Slot;

[Collection(WorldCollection.Name)]
public sealed class SlotReelTests
{
    /// <summary>A bare slot machine (its screen and reels) in a fresh world, stepped one physics step per frame.</summary>
    private static (GameWorld World, SlotMachine Machine) Build()
    {
        var world = new GameWorld();
        world.Host.FrameStep = 0.02f;
        var machine = new GameObject("SlotMachine");
        SlotMachineView.Build(machine, 0.26f);
        return (world, machine.GetComponent<SlotMachine>()!);
    }

    private static float[] Heights(LoopSlotMachineItem reel) => [.. reel.items.Select(i => i.Transform.LocalPosition.Y)];

    private static void AssertAtRest(LoopSlotMachineItem reel, int symbol)
    {
        Assert.False(reel.IsPlaying);
        Assert.Equal(symbol, reel.CentreItemId);
        var centre = reel.items.Single(i => i.ItemID == symbol);
        // Compared exactly, not within a tolerance: a stop must put the cells on their rows, or a
        // small error would grow from one spin to the next.
        Assert.Equal(0f, centre.Transform.LocalPosition.Y);
        // The strip is whole again: every cell on its own row, one spacing apart.
        var rows = Heights(reel).Order().ToArray();
        Assert.All(rows, y => Assert.Equal(0f, y % reel.spacing));
        // Sorted from the lowest row up, the cells must climb by exactly one spacing, so a cell
        // left behind or two on one row would show here.
        Assert.Equal(Enumerable.Range(0, rows.Length).Select(i => rows[0] + (i * reel.spacing)), rows);
        // Only the centre cell and its two neighbours are drawn.
        Assert.Equal(3, reel.items.Count(i => i.spriteRenderer!.Enabled));
    }

    [Fact]
    public void Every_symbol_stops_on_the_centre_line_spin_after_spin()
    {
        var (world, machine) = Build();
        using var _ = world;
        var symbols = SlotMachineView.StripOrder;
        Assert.Equal(Enumerable.Range(1, 10), symbols.Order());
        var stops = 0;
        // Each spin starts where the last one stopped, every reel with its own turns; some symbols
        // are next to the centre, some most of a turn away, so both short and long travels happen.
        foreach (var symbol in symbols.Concat(symbols.Reverse()).Concat([5, 5, 1, 10]))
        {
            var done = false;
            machine.Play(symbol, symbol, symbol, () => done = true, 1f, 2f, 3f, 2, 3, 4);
            Assert.True(world.Host.RunUntil(() => done, 400));
            foreach (var reel in machine.items)
            {
                AssertAtRest(reel, symbol);
            }

            stops++;
        }

        // Ten symbols forward, ten backward and four more make 24. The repeated 5 makes the reels
        // come round to the symbol they already show.
        Assert.Equal(24, stops);
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(1f, 1)]
    [InlineData(2f, 7)]
    [InlineData(3f, 12)]
    public void A_stop_after_several_whole_turns_still_lands_on_the_symbol(float seconds, int turns)
    {
        var (world, machine) = Build();
        using var _ = world;
        var reel = machine.items[0];
        var travelled = 0f;
        // One cell stands for the whole strip, as the cells move together.
        var watch = reel.items[0];
        var last = watch.Transform.LocalPosition.Y;
        foreach (var symbol in new[] { 4, 9, 2 })
        {
            var done = false;
            reel.Play(symbol, seconds, turns, () => done = true);
            Assert.True(world.Host.RunUntil(() =>
            {
                var y = watch.Transform.LocalPosition.Y;
                // A jump up is the cell moving from the bottom to the top of the strip.
                travelled += y <= last ? last - y : last - y + (reel.count * reel.spacing);
                last = y;
                return done;
            }, 1000));
            AssertAtRest(reel, symbol);
        }

        // Three spins of at least the given whole turns: for 12 turns that is 36 strip lengths.
        // With 0 turns the bound is 0 and only the landing is tested.
        Assert.True(travelled >= 3 * turns * reel.count * reel.spacing, $"travelled {travelled}");
    }

    [Fact]
    public void The_reels_stop_left_to_right_a_second_apart_with_a_sound_each()
    {
        var (world, machine) = Build();
        using var _ = world;
        var done = 0;
        machine.Play(3, 3, 3, () => done++, 1f, 2f, 3f, 2, 3, 4);

        // At 0.02 seconds a frame this is 48 frames, just short of the first reel's one second;
        // the next 0.06 seconds carry it past to 1.02.
        world.Host.RunSeconds(0.96f);
        Assert.All(machine.items, r => Assert.True(r.IsPlaying));
        world.Host.RunSeconds(0.06f);
        Assert.Equal([false, true, true], machine.items.Select(r => r.IsPlaying));
        Assert.Equal(1, machine.completedCount);
        world.Host.RunSeconds(1f);
        Assert.Equal([false, false, true], machine.items.Select(r => r.IsPlaying));
        world.Host.RunSeconds(1f);
        Assert.All(machine.items, r => Assert.False(r.IsPlaying));
        Assert.Equal(1, done);
        // The counter rises with each reel that stops and returns to 0 after the last, ready for
        // the next spin.
        Assert.Equal(0, machine.completedCount);
    }

    [Fact]
    public void A_reel_started_while_it_spins_ignores_the_second_start_and_a_paused_board_freezes_it()
    {
        var (world, machine) = Build();
        using var _ = world;
        var reel = machine.items[1];
        var calls = 0;
        reel.Play(6, 1f, 2, () => calls++);
        world.Host.RunSeconds(0.3f);
        var speed = reel.speed;
        // The refused start must change neither the speed nor the target. Its callback would add
        // 10, so a final count of 1 proves that only the first callback ran, and only once.
        reel.Play(2, 3f, 5, () => calls += 10);
        Assert.Equal(speed, reel.speed);

        Time.TimeScale = 0;
        var frozen = Heights(reel);
        // Two seconds is longer than the whole one-second spin, so a reel that ignored the time
        // scale would have finished by now.
        world.Host.RunSeconds(2f);
        Assert.Equal(frozen, Heights(reel));
        Time.TimeScale = 1;

        Assert.True(world.Host.RunUntil(() => !reel.IsPlaying, 200));
        Assert.Equal(1, calls);
        AssertAtRest(reel, 6);
    }

    [Fact]
    public void A_spinning_reel_makes_no_garbage()
    {
        var (world, machine) = Build();
        using var _ = world;
        machine.Play(7, 8, 9, null, 1f, 2f, 3f, 2, 3, 4);
        // Five frames let the costs of starting and of first calls pass before measuring. The 100
        // measured frames reach 2.1 seconds, so they include the stops of the first two reels
        // while the third still turns.
        world.Host.Frames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
