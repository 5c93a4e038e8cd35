using Varn.Engine.Tweening;

namespace Varn.Engine.Tests.UI;

/// <summary>A counter rolls to each new total with one tween run again, never a new one per change.</summary>
[Collection(WorldCollection.Name)]
public sealed class TweenRerunTests
{
    [Theory]
    [InlineData(0.5f)] // rerun while it still runs
    [InlineData(1.5f)] // rerun after it finished and its manager let it go
    public void A_rerun_tween_starts_over_from_the_new_start_and_completes_again(float firstRun)
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var completed = 0;
        var tween = Tweens.Value(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.RunSeconds(firstRun);
        var completedBefore = completed;

        Assert.Same(tween, tween.Rerun(20f, 30f));
        host.RunSeconds(0.5f);
        Assert.InRange(value, 24.5f, 25.5f);
        Assert.Equal(completedBefore, completed);
        Assert.Equal(1, Tweens.Count);

        host.RunSeconds(0.6f);
        Assert.Equal(30f, value);
        Assert.Equal(completedBefore + 1, completed);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_killed_tween_rerun_runs_again_and_rerunning_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var tween = Tweens.Value(0f, 1f, 0.2f, v => value = v);
        tween.Kill();
        host.Frames(2);

        tween.Rerun(5f, 6f);
        host.RunSeconds(0.3f);
        Assert.Equal(6f, value);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            tween.Rerun(i, i + 1);
            host.Frames(i % 3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
