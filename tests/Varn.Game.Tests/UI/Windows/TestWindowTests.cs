/*
 * Clicks the cheat buttons of the debug window and checks the value, event, window or host call
 * each one produces. Open reaches the window through the main window's debug button, and buttons
 * are then addressed by their names, such as "n12". Where a cheat depends on chance, the slot
 * machine or the prize module, the test replaces a static WindowHooks delegate with one that
 * records the call or returns known numbers. Dispose resets those hooks.
 */
using Varn.Engine;
using Varn.UI.Evaluate;
using Varn.UI.Test;

namespace Varn.Game.Tests.UI.Windows;

[Collection(WorldCollection.Name)]
public sealed class TestWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so a replaced hook
    /// does not leak into the next case even when an assertion fails.
    /// </summary>
    public void Dispose() => WindowHooks.Reset();

    private static TestWindow Open(WindowsWorld world)
    {
        world.Main.btnDebug!.FireClick();
        return WindowsWorld.Window<TestWindow>() ?? throw new InvalidOperationException("The test window did not open.");
    }

    /// <summary>
    /// The n3 row near int.MaxValue is the overflow case: adding 10,000,000 to a balance 5 below
    /// the limit must stop at int.MaxValue and not turn negative. The n9 row empties the balance.
    /// </summary>
    [Theory]
    [InlineData("n0", 5_000, 15_000)]
    [InlineData("n1", 5_000, 105_000)]
    [InlineData("n2", 5_000, 1_005_000)]
    [InlineData("n3", 5_000, 10_005_000)]
    [InlineData("n3", int.MaxValue - 5, int.MaxValue)]
    [InlineData("n9", 5_000, 0)]
    public void Gold_buttons_add_through_the_game_data_and_never_wrap_round(string button, int before, int after)
    {
        using var world = new WindowsWorld();
        var window = Open(world);
        world.Data.Gold = before;
        // Listening starts after the starting gold is set, so that assignment's own event is not
        // recorded and exactly one event, carrying the final value, is expected.
        var events = EventRecorder.ListenTo(EventKey.GoldChange);

        WindowsWorld.Click(window, button);

        Assert.Equal(after, world.Data.Gold);
        Assert.Equal([(EventKey.GoldChange, (object?)after)], events.Events);
    }

    /// <summary>
    /// n18 adds one card and stays at 99 when already there, while n19 goes straight to 99 from any
    /// of the starting values.
    /// </summary>
    [Theory]
    [InlineData("n18", 10, 11)]
    [InlineData("n18", 99, 99)]
    [InlineData("n19", 1, 99)]
    [InlineData("n19", 0, 99)]
    public void Gift_cards_are_capped_at_99(string button, int before, int after)
    {
        using var world = new WindowsWorld();
        world.Data.Amazon = before;
        WindowsWorld.Click(Open(world), button);
        Assert.Equal(after, world.Data.Amazon);
    }

    /// <summary>
    /// n20 adds one chip up to the cap, and n21 fills to the cap at once: 3 becomes 49.
    /// </summary>
    [Theory]
    [InlineData("n20", 10, 11)]
    [InlineData("n20", 49, 49)]
    [InlineData("n21", 3, 49)]
    public void Phone_chips_are_capped_at_49(string button, int before, int after)
    {
        using var world = new WindowsWorld();
        world.Data.PhoneChip = before;
        WindowsWorld.Click(Open(world), button);
        Assert.Equal(after, world.Data.PhoneChip);
    }

    [Fact]
    public void Balance_counter_and_collection_buttons_each_change_their_own_value()
    {
        using var world = new WindowsWorld();
        var window = Open(world);
        var data = world.Data;
        var dollar = data.Dollar;
        WindowsWorld.Click(window, "n5");
        WindowsWorld.Click(window, "n6");
        Assert.Equal(dollar + 5.5f, data.Dollar, 0.001f);
        WindowsWorld.Click(window, "n10");
        Assert.Equal(0f, data.Dollar);

        // Each banks one more spin (the slot machine on the board may start playing it at once).
        foreach (var button in new[] { "n11", "n33" })
        {
            var spins = data.RemainSlotTime;
            var banked = EventRecorder.ListenTo(EventKey.RemainSlotTimeChange);
            WindowsWorld.Click(window, button);
            // The event payload is checked and not the current count, since a spin that starts at
            // once may already have taken it back. With 2 banked spins, a payload of 3 must
            // appear.
            Assert.Contains((object?)(spins + 1), banked.Events.Select(e => e.Payload));
        }

        var dropped = data.TodayDropBallCount;
        WindowsWorld.Click(window, "n26");
        WindowsWorld.Click(window, "n27");
        Assert.Equal(dropped + 200, data.TodayDropBallCount);

        var dolls = new List<int>();
        // Returning 1, 2, 3 and so on takes chance out of the doll result, so the count after n23
        // can be asserted exactly.
        WindowHooks.GetRandomCat = () =>
        {
            dolls.Add(dolls.Count + 1);
            return dolls.Count;
        };
        WindowsWorld.Click(window, "n23");
        Assert.Equal(16, data.Doll);
        WindowsWorld.Click(window, "n25");
        WindowsWorld.Click(window, "n24");
        Assert.InRange(data.Dinosaur, 1, 26);

        var balls = data.RemainBallCount;
        WindowsWorld.Click(window, "n30");
        WindowsWorld.Click(window, "n31");
        Assert.Equal(balls + 110, data.RemainBallCount);
        // The log must hold one Info line per row of each reward table, so the expected counts
        // follow the tables when rows are added.
        Assert.Equal(AppSettings.RewardSettings.Rows.Count, world.Game.World.Lines(LogLevel.Info, "varn: Reward id:").Length);
        Assert.Equal(AppSettings.RewardRatioSettings.Rows.Count, world.Game.World.Lines(LogLevel.Info, "varn: RewardRatio progress:").Length);

        foreach (var button in new[] { "n35", "n36", "n37", "n38" })
        {
            WindowsWorld.Click(window, button);
        }

        Assert.Equal((45, 45, 45, 40), (data.UsedEnlargeTime, data.UsedAddTime, data.UsedFillTime, data.UsedGetBallTime));
        Assert.Equal(0f, Time.TimeScale);
        WindowsWorld.Click(window, "n34");
        Assert.Null(WindowsWorld.Window<TestWindow>());
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Result 2 is the only one sent with a mystery number, 1 to 4; the others pass 0. Several
    /// buttons share a pair, such as n12 and n42 with (3, 0).
    /// </summary>
    [Theory]
    [InlineData("n12", 3, 0)]
    [InlineData("n42", 3, 0)]
    [InlineData("n43", 4, 0)]
    [InlineData("n44", 5, 0)]
    [InlineData("n45", 6, 0)]
    [InlineData("n46", 7, 0)]
    [InlineData("n13", 8, 0)]
    [InlineData("n39", 8, 0)]
    [InlineData("n40", 9, 0)]
    [InlineData("n41", 10, 0)]
    [InlineData("n14", 2, 1)]
    [InlineData("n15", 2, 2)]
    [InlineData("n16", 2, 3)]
    [InlineData("n17", 2, 4)]
    public void Debug_spins_force_their_result_through_the_slot_machine_and_spend_no_banked_spin(string button, int result, int mystery)
    {
        var spins = new List<(int, int)>();
        // The hook records the request in place of a real spin, so the list shows the exact pair
        // sent and that it was sent once.
        WindowHooks.DebugPlay = (r, m) => spins.Add((r, m));
        using var world = new WindowsWorld();
        var banked = world.Data.RemainSlotTime;

        WindowsWorld.Click(Open(world), button);

        Assert.Equal([(result, mystery)], spins);
        Assert.Equal(banked, world.Data.RemainSlotTime);
    }

    [Fact]
    public void The_rating_ad_and_prize_buttons_reach_their_windows_host_and_module()
    {
        // All three hooks write to one list, so the order across them is checked as well. The
        // invariant culture keeps "0.99" from becoming "0,99" on some machines.
        var prize = new List<string>();
        WindowHooks.SetLuckyPackageShow_test = () => prize.Add("package");
        WindowHooks.SetAllPrizePercent_test = p => prize.Add("progress " + p.ToString(System.Globalization.CultureInfo.InvariantCulture));
        WindowHooks.SetBallPrizeCount10_test = () => prize.Add("balls 10");
        using var world = new WindowsWorld();
        var window = Open(world);

        foreach (var button in new[] { "n47", "n48", "n49", "n51", "n50" })
        {
            WindowsWorld.Click(window, button);
        }

        Assert.Equal(["package", "progress 0.99", "progress 0", "progress 0.9", "balls 10"], prize);

        WindowsWorld.Click(window, "n29");
        Assert.Contains("Load2ShowAd 1409", world.Game.Host.Calls);

        WindowsWorld.Click(window, "n28");
        Assert.Equal(1, WindowsWorld.Window<EvaluateWindow>()!.Origin);
        Assert.Equal([WindowsWorld.Report("rate_show", "1")], world.Reports("rate_show"));
    }

    [Fact]
    public void Every_button_of_the_window_has_its_cheat()
    {
        using var world = new WindowsWorld();
        var window = Open(world);
        var names = window.Buttons().Select(b => b.Name).ToList();
        // Names must be unique because the tests find buttons by name; a duplicate would leave one
        // of them out of reach.
        Assert.Equal(names.Count, names.Distinct().Count());
        // Adding or removing a button in the window means changing this number too.
        Assert.Equal(50, names.Count);
        Assert.All(names, name => Assert.NotNull(WindowsWorld.Button(window, name)));
    }
}
