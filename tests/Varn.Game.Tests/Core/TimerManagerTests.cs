/*
 * Checks the timers of TimerManager by stepping a headless GameWorld frame by frame, so no test
 * waits for real time. A timer comes from a Create method, stands still until Start, advances with
 * the host's frames and stays registered until ReleaseTimer or Dispose removes it. Released timers
 * are pooled and handed out again, which is why stale state and releases made from inside
 * callbacks are tested as well.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class TimerManagerTests
{
    /// <summary>
    /// A quarter is exact in binary floating point, so sums such as 8 × 0.25 = 2 can be compared
    /// without a tolerance.
    /// </summary>
    private const float Step = 0.25f;

    [Fact]
    public void AOnceTimerCompletesOnTheFrameItsDurationIsReachedAndStaysIdle()
    {
        using var world = new GameWorld();
        var completed = 0;
        var timer = TimerManager.CreateOnceTimer(2f, () => completed++);
        timer.Start();

        // Seven frames make 1.75 s, which leaves 0.25 s of the 2 s; the eighth frame completes the
        // timer.
        world.Host.Frames(7, Step);
        Assert.Equal(0, completed);
        Assert.Equal(0.25f, timer.RemainTime);

        world.Host.Frame(Step);
        Assert.Equal(1, completed);

        world.Host.Frames(20, Step);
        Assert.Equal(1, completed);
        // Completion resets the elapsed time but does not release the timer: it still counts as
        // registered until someone releases it.
        Assert.Equal(0f, timer.CurDuration);
        Assert.Equal(1, TimerManager.Instance.TimerCount);
    }

    [Fact]
    public void ATimerRunsOnlyBetweenStartAndStopAndPauseFreezesIt()
    {
        using var world = new GameWorld();
        var timer = TimerManager.CreateOnceTimer(10f, null);

        world.Host.Frames(4, Step);
        Assert.Equal(0f, timer.CurDuration);

        timer.Start();
        world.Host.Frames(4, Step);
        timer.Pause();
        world.Host.Frames(4, Step);
        Assert.Equal(1f, timer.CurDuration);

        // Restart continues after a pause rather than beginning anew: 1 s before the pause plus
        // two frames gives 1.5 s. Stop is the call that clears the elapsed time.
        timer.Restart();
        world.Host.Frames(2, Step);
        Assert.Equal(1.5f, timer.CurDuration);

        timer.Stop();
        world.Host.Frames(2, Step);
        Assert.Equal(0f, timer.CurDuration);
    }

    [Fact]
    public void ARepeatTimerWithoutDurationTicksEveryIntervalUntilReleased()
    {
        using var world = new GameWorld();
        var ticks = 0;
        var completed = 0;
        // The arguments are interval, duration, delay, tick and completion. A duration of -1 means
        // no end, so 40 frames, or 10 s, give 10 ticks and no completion.
        var timer = TimerManager.CreateRepeatTimer(1f, -1f, 0f, () => ticks++, () => completed++);
        timer.Start();

        world.Host.Frames(40, Step);
        Assert.Equal(10, ticks);

        TimerManager.ReleaseTimer(timer);
        world.Host.Frames(40, Step);
        Assert.Equal(10, ticks);
        // Releasing a timer is not completing it, so the completion callback must stay silent.
        Assert.Equal(0, completed);
    }

    [Fact]
    public void ARepeatTimerWaitsForItsDelayAndTicksBeforeItCompletes()
    {
        using var world = new GameWorld();
        var calls = new List<string>();
        var timer = TimerManager.CreateRepeatTimer(1f, 2f, 0.5f, () => calls.Add("tick@" + Time.TimeSinceStart), () => calls.Add("done@" + Time.TimeSinceStart));
        timer.Start();
        // The remaining time includes the delay: 2 s of duration plus 0.5 s.
        Assert.Equal(2.5f, timer.RemainTime);

        // Runs 4 s, well past the end at 2.5 s, so a late extra tick or a second completion would
        // show up in the list.
        world.Host.Frames(16, Step);

        // The frame that passes the delay already counts toward the first interval.
        Assert.Equal(["tick@1.25", "tick@2.25", "done@2.5"], calls);
    }

    [Fact]
    public void OnlyAnUnscaledTimerRunsWhileTheTimeScaleIsZero()
    {
        using var world = new GameWorld();
        var scaled = TimerManager.CreateOnceTimer(10f, null);
        // The second argument of SetUpdate makes the timer ignore the time scale; the call returns
        // the timer, so it can be chained.
        var unscaled = TimerManager.CreateOnceTimer(10f, null).SetUpdate(UpdateType.Normal, true);
        var fixedUnscaled = TimerManager.CreateOnceTimer(10f, null).SetUpdate(UpdateType.Fixed, true);
        scaled.Start();
        unscaled.Start();
        fixedUnscaled.Start();
        Time.TimeScale = 0;

        world.Host.Frames(4, Step);

        Assert.Equal(0f, scaled.CurDuration);
        Assert.Equal(1f, unscaled.CurDuration);
        // A fixed timer advances by the fixed step, not by the frame's 0.25 s. The five decimals
        // allow for rounding in the repeated addition.
        Assert.Equal(4 * Time.FixedDeltaTime, fixedUnscaled.CurDuration, 5);
    }

    [Fact]
    public void ReleasingATimerInItsOwnCallbacksIsSafeAndTwiceIsHarmless()
    {
        using var world = new GameWorld();
        // Declared before the timers exist because each callback captures its own variable and
        // reads it only when it runs, after the assignment.
        ITimer? once = null;
        ITimer? repeat = null;
        var ticks = 0;
        once = TimerManager.CreateOnceTimer(0.5f, () => TimerManager.ReleaseTimer(once));
        repeat = TimerManager.CreateRepeatTimer(0.5f, 10f, 0f, () =>
        {
            ticks++;
            TimerManager.ReleaseTimer(repeat);
        }, null);
        once.Start();
        repeat.Start();

        // Eight frames make 2 s, time for four ticks at 0.5 s, so a count of one shows that the
        // release inside the callback took effect.
        world.Host.Frames(8, Step);
        TimerManager.ReleaseTimer(once);
        TimerManager.ReleaseTimer(repeat);

        Assert.Equal(1, ticks);
        Assert.Equal(0, TimerManager.Instance.TimerCount);
    }

    // Guards the walk: a callback releasing other timers below it shifted the list, so the walk
    // skipped a timer, updated one twice or ran off the end of the list.
    [Fact]
    public void ACallbackReleasingOtherTimersLeavesEveryRemainingTimerUpdatedOnce()
    {
        using var world = new GameWorld();
        var a = TimerManager.CreateOnceTimer(100f, null);
        var b = TimerManager.CreateOnceTimer(100f, null);
        var c = TimerManager.CreateOnceTimer(100f, null);
        var releasedOnce = false;
        // Created between c and d, so the walk has timers on both sides of the one that removes a
        // and b while it is under way.
        var releaser = TimerManager.CreateRepeatTimer(Step, -1f, 0f, () =>
        {
            if (!releasedOnce)
            {
                releasedOnce = true;
                TimerManager.ReleaseTimer(a);
                TimerManager.ReleaseTimer(b);
            }
        }, null);
        var d = TimerManager.CreateOnceTimer(100f, null);
        foreach (var timer in new[] { c, releaser, d })
        {
            timer.Start();
        }

        world.Host.Frame(Step);

        // After one frame a skipped timer would read 0 and one updated twice 0.5. Five timers were
        // created and two released, which leaves three.
        Assert.Equal(Step, c.CurDuration);
        Assert.Equal(Step, d.CurDuration);
        Assert.Equal(3, TimerManager.Instance.TimerCount);
    }

    [Fact]
    public void AReleasedTimerIsHandedOutAgainWithItsDefaults()
    {
        using var world = new GameWorld();
        // Gives the timer non-default settings and some running time, so that anything left over
        // after the release can be noticed.
        var first = TimerManager.CreateOnceTimer(5f, () => { }).SetUpdate(UpdateType.Fixed, true);
        first.Start();
        world.Host.Frame(Step);

        TimerManager.ReleaseTimer(first);
        var second = TimerManager.CreateOnceTimer(3f, null);

        Assert.Same(first, second);
        Assert.Equal(0f, second.CurDuration);
        Assert.Equal(0f, second.DeltaTime);
        // With the scale at zero, a leftover unscaled setting would let the reused timer advance;
        // staying at 0 shows it was reset.
        Time.TimeScale = 0;
        second.Start();
        world.Host.Frame(Step);
        Assert.Equal(0f, second.CurDuration);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOtherTimersKeepRunning()
    {
        // With rethrow off, the exception from the callback is logged instead of ending the test.
        using var world = new GameWorld(rethrow: false);
        var failing = TimerManager.CreateRepeatTimer(Step, -1f, 0f, () => throw new InvalidOperationException("boom"), null);
        var other = TimerManager.CreateOnceTimer(100f, null);
        other.Start();
        failing.Start();

        world.Host.Frames(4, Step);

        Assert.Equal(1f, other.CurDuration);
        // One error for each of the four frames: a failing timer is neither stopped nor removed,
        // it fails again at its next tick.
        Assert.Equal(4, world.Lines(LogLevel.Error, "TimerManager: a timer callback failed").Length);
    }

    [Fact]
    public void DisposeDropsEveryTimer()
    {
        using var world = new GameWorld();
        var ran = false;
        var timer = TimerManager.CreateOnceTimer(Step, () => ran = true);
        timer.Start();

        TimerManager.Instance.Dispose();
        // Runs four times the timer's duration, so a timer that survived Dispose would have fired.
        world.Host.Frames(4, Step);

        Assert.False(ran);
        Assert.Equal(0, TimerManager.Instance.TimerCount);
    }
}
