using Varn.Engine;

namespace Varn.Game.Tests.StartUp;

/// <summary>The main window's counters are set every frame while they run: standing still they must make no garbage.</summary>
[Collection(WorldCollection.Name)]
public sealed class MainWindowGarbageTests
{
    [Fact]
    public void Counters_set_to_the_value_they_show_and_a_running_countdown_allocate_nothing()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = new StartUpWorld(folder.Open(), GameWorld.DefaultNow, run: false);
        game.Launch();
        game.RunUntilMain();
        game.Headless.RunSeconds(1);
        var main = game.Main!;

        // The function is called directly and not through a delegate, so the calls add no
        // allocation of their own to the measurement.
        void SetEveryCounter()
        {
            main.UpdateGold(12_345);
            main.UpdateDollar(1.25f);
            main.UpdateBallCount(37);
            main.UpdateBallCD(4.2f);
        }

        SetEveryCounter(); // the first call makes each text once
        // The counter only grows and covers this thread alone, so a collection during the loop
        // cannot hide garbage and work on other threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            SetEveryCounter();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 12,345 is shortened to two decimals of a thousand, and 4.2 seconds is rounded up to 5s.
        Assert.Equal("12.35K", main.gold!.Text);
        Assert.Equal(LocalizationCfg.GetValue(34) + "1.25", main.dollar!.Text);
        Assert.Equal("37", main.ballCount!.Text);
        Assert.Equal(LocalizationCfg.GetValue(72) + " 5s", main.cd!.Text);
    }

    [Fact]
    public void A_frame_of_the_game_at_rest_on_the_main_window_allocates_nothing()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = new StartUpWorld(folder.Open(), GameWorld.DefaultNow, run: false);
        game.Launch();
        game.RunUntilMain();
        game.Headless.RunSeconds(3); // start-up tweens and first layouts done

        // A save point (every few seconds, not every frame) writes the record and allocates its
        // text; taking one now keeps the next out of the measured frames.
        Assert.True(SavePoints.IntervalSeconds > 2.5f);
        Varn.Engine.Runtime.Require().FindFirst<SavePoints>()!.SaveNow();
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Headless.Frames(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_changed_counter_shows_its_new_text()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = new StartUpWorld(folder.Open(), GameWorld.DefaultNow, run: false);
        game.Launch();
        game.RunUntilMain();
        var main = game.Main!;

        main.UpdateGold(999);
        main.UpdateGold(2_500_000);
        // Half a second left shows as 1s, since the countdown rounds up.
        main.UpdateBallCD(0.5f);

        Assert.Equal("2.5M", main.gold!.Text);
        Assert.Equal(LocalizationCfg.GetValue(72) + " 1s", main.cd!.Text);
    }
}
