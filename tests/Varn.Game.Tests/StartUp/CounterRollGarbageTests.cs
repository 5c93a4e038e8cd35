/*
 * Changes gold and dollar in a fully launched game and watches the main window's counters follow.
 * Each test launches a StartUpWorld on a fresh save folder, waits for the main window and lets the
 * game settle for three seconds. It then writes to GameData, steps frames and reads the counter
 * texts. New values arrive before the last roll has ended, which is the case where a counter could
 * allocate or jump back.
 */
using Varn.Engine;

namespace Varn.Game.Tests.StartUp;

/// <summary>A busy board pays a hole many times a second: the counters must follow without garbage.</summary>
[Collection(WorldCollection.Name)]
public sealed class CounterRollGarbageTests
{
    [Fact]
    public void Gold_and_dollar_won_again_and_again_roll_the_counters_without_garbage_while_their_text_stays()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = new StartUpWorld(folder.Open(), GameWorld.DefaultNow, run: false);
        game.Launch();
        game.RunUntilMain();
        game.Headless.RunSeconds(3);
        // Saving here, ahead of the measured frames, keeps the allocations of this save out of the
        // count.
        Varn.Engine.Runtime.Require().FindFirst<SavePoints>()!.SaveNow();
        var data = GameData.Instance;
        var main = game.Main!;
        data.Gold = 12_350;
        data.Dollar = 2.5f;
        game.Headless.RunSeconds(1);

        // Changes that keep the shown texts ("12.35K", "$2.5"): each one starts the counters rolling again.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            // Gold alternates between 12,350 and 12,351 and the dollars between 2.5 and 2.5001:
            // the values differ, so the counters roll, but the shown texts stay the same. Sixty
            // rounds of two frames give 120 measured frames.
            data.Gold = 12_350 + (i % 2);
            data.Dollar = 2.5f + (i % 2 * 0.0001f);
            game.Headless.Frames(2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        game.Headless.RunSeconds(1);
        data.Gold = 12_371;
        data.Dollar = 2.506f;
        game.Headless.RunSeconds(1);
        Assert.Equal("12.37K", main.gold!.Text);
        Assert.Equal(LocalizationCfg.GetValue(34) + "2.506", main.dollar!.Text);
        // The text is cut to "12.37K", so lastGold is what shows that the roll reached the exact
        // amount.
        Assert.Equal(12_371, main.lastGold);
    }

    [Fact]
    public void A_win_while_the_gold_counter_rolls_rolls_it_on_and_never_back_down()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = new StartUpWorld(folder.Open(), GameWorld.DefaultNow, run: false);
        game.Launch();
        game.RunUntilMain();
        game.Headless.RunSeconds(3);
        var data = GameData.Instance;
        var main = game.Main!;
        data.Gold = 100;
        game.Headless.RunSeconds(1);

        // A win every tenth of a second, each before the last one's roll has ended.
        var shown = new List<int>();
        for (var win = 1; win <= 10; win++)
        {
            data.Gold = 100 + (win * 50);
            for (var frame = 0; frame < 5; frame++)
            {
                game.Headless.Frame();
                shown.Add(int.Parse(main.gold!.Text, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        for (var i = 1; i < shown.Count; i++)
        {
            // Equal values are allowed, as the number need not change in each frame; only a drop
            // fails.
            Assert.True(shown[i] >= shown[i - 1], $"the counter went from {shown[i - 1]} down to {shown[i]}");
        }

        // The last target is 600, set five frames ago. A value above 350 shows that the restarts
        // do not hold the counter back, and one quiet second then brings it to 600.
        Assert.True(shown[^1] > 350, $"the counter lags at {shown[^1]}");
        game.Headless.RunSeconds(1);
        Assert.Equal("600", main.gold!.Text);
    }
}
