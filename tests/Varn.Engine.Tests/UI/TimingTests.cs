/*
 * Checks that tweens, sequences and package transitions reach their values and call their
 * callbacks at the right time. Each test starts a HeadlessHost, sets up the motion and then
 * advances time with RunSeconds, so nothing waits on a real clock. Values midway are compared
 * within a range, because they depend on where the frames fall, while end values are mostly
 * compared exactly. The time scale tests separate motion that follows Time.TimeScale from motion
 * that ignores it.
 */
using System.Numerics;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class TimingTests
{
    /// <summary>
    /// The last case is the telling one: at time scale 0 only an unscaled tween can still finish in
    /// one second.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0f)]
    public void TweenEndsOnTime(bool unscaled, float timeScale)
    {
        using var host = new HeadlessHost();
        host.Runtime.Time.TimeScale = timeScale;
        var value = 0f;
        var completed = 0;
        Tweens.Value(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).SetUpdate(unscaled).OnComplete(() => completed++);

        host.RunSeconds(0.5f);
        Assert.InRange(value, 4.5f, 5.5f);
        Assert.Equal(0, completed);

        host.RunSeconds(0.5f);
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        // A finished tween must also leave the active list, or it would go on being counted.
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void AtTimeScaleZeroOnlyTheUnscaledTweenAndTransitionMove()
    {
        using var host = new HeadlessHost();
        SamplePackage.Load();
        host.Runtime.Time.TimeScale = 0;
        float scaledValue = 0, unscaledValue = 0;
        Tweens.Value(0f, 1f, 1f, v => scaledValue = v);
        Tweens.Value(0f, 1f, 1f, v => unscaledValue = v).SetUpdate(true);
        var scaledPanel = (GComponent)UIPackage.CreateObject("Sample", "Panel")!;
        var unscaledPanel = (GComponent)UIPackage.CreateObject("Sample", "Panel")!;
        var scaledPop = scaledPanel.GetTransition("pop")!;
        // Has to be switched off for this transition to follow the time scale; the other panel's
        // "pop" is left as created and ignores it.
        scaledPop.IgnoreEngineTimeScale = false;
        scaledPop.Play();
        var unscaledDone = false;
        unscaledPanel.GetTransition("pop")!.Play(() => unscaledDone = true);

        // Slightly more than the one second duration, so that rounding in the summed frame times
        // cannot leave a motion just short of its end.
        host.RunSeconds(1.01f);

        Assert.Equal(0f, scaledValue);
        Assert.Equal(1f, unscaledValue);
        // "pop" starts from scale 0, so the box sits at its start value, still playing, for as
        // long as scaled time stands still.
        Assert.Equal(0f, scaledPanel.GetChild("box")!.ScaleX);
        Assert.True(scaledPop.Playing);
        Assert.Equal(1f, unscaledPanel.GetChild("box")!.ScaleX);
        Assert.True(unscaledDone);

        host.Runtime.Time.TimeScale = 1;
        host.RunSeconds(1.01f);
        Assert.Equal(1f, scaledValue);
        Assert.False(scaledPop.Playing);
    }

    [Fact]
    public void TransitionEndsOnTimeAndLoopsUntilStopped()
    {
        using var host = new HeadlessHost();
        SamplePackage.Load();
        var panel = (GComponent)UIPackage.CreateObject("Sample", "Panel")!;
        var box = panel.GetChild("box")!;
        var ends = 0;
        panel.GetTransition("pop")!.Play(() => ends++);
        host.RunSeconds(0.5f);
        Assert.InRange(box.ScaleX, 0.45f, 0.55f);
        Assert.Equal(0, ends);
        host.RunSeconds(0.5f);
        Assert.Equal(1f, box.ScaleX);
        Assert.Equal(1, ends);

        var loop = panel.GetTransition("loop")!;
        loop.Play(-1, 0, () => ends++);
        host.RunSeconds(1.75f);
        Assert.True(loop.Playing);
        // 1.75 seconds is three and a half rounds of 0.5 seconds, so alpha is about halfway from 0
        // to 1.
        Assert.InRange(box.Alpha, 0.4f, 0.6f);
        loop.Stop();
        // Stop puts the target at the end value, but does not call the callback given to Play: the
        // count stays at the 1 that came from "pop".
        Assert.Equal(1f, box.Alpha);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void SequenceRunsAppendedIntervalAndInsertedTweensInOrder()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(t.DOLocalMoveY(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("up")))
            .AppendInterval(0.5f)
            .Append(t.DOLocalMoveY(0f, 0.5f).SetEase(Ease.OutBounce).OnComplete(() => log.Add("down")))
            .Insert(0.25f, t.DOScale(2f, 0.5f).OnComplete(() => log.Add("scale")));
        seq.OnComplete(() => log.Add("all"));
        // Three appended steps of 0.5 seconds give 1.5. The inserted scale tween runs from 0.25 to
        // 0.75, inside that span, so it adds nothing.
        Assert.Equal(1.5f, seq.Duration, 3);

        host.RunSeconds(0.5f);
        Assert.Equal(1f, t.LocalPosition.Y, 3);
        host.RunSeconds(0.5f);
        // At 1.0 seconds the move up (done at 0.5) and the scale (done at 0.75) have completed,
        // and the interval has kept Y at 1.
        Assert.Equal(["up", "scale"], log);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(1f, t.LocalPosition.Y, 3);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, t.LocalPosition.Y, 3);
        Assert.Equal(["up", "scale", "down", "all"], log);
    }

    [Fact]
    public void KilledTweenStopsWithoutCompletingAndLoopsRepeat()
    {
        using var host = new HeadlessHost();
        var obj = new GObject();
        var completed = false;
        obj.TweenMoveX(100f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        host.RunSeconds(0.5f);
        // Kill finds tweens by their target and returns how many it ended.
        Assert.Equal(1, Tweens.Kill(obj));
        var x = obj.X;
        host.RunSeconds(1f);
        Assert.Equal(x, obj.X);
        Assert.False(completed);

        var values = new List<float>();
        Tweens.Value(0f, 1f, 0.5f, v => values.Add(v)).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        host.RunSeconds(1.1f);
        // Two yoyo rounds of 0.5 seconds go up to 1 and back, so the last value is 0; the next
        // check shows that the peak was really reached.
        Assert.Equal(0f, values[^1]);
        Assert.Contains(values, v => v > 0.9f);
    }

    /// <summary>
    /// The samples close to each end catch a curve that only jumps to 0 or 1 at the exact limit.
    /// Their ranges reach past 0 and 1 because back and elastic curves overshoot.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.OutQuart)]
    [InlineData(Ease.InQuart)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutBack)]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.1f, 0.1f);
    }
}
