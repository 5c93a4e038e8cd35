/*
 * Exercises the board's visual and sound feedback by calling FxMgr directly, or by dropping a real
 * ball onto the pegs, and then stepping a headless BoardWorld. FxMgr hands little back to its
 * caller, so the tests look for the results in the runtime's objects, FxMgr's static pools, the UI
 * root's child count, completion callbacks and recorded sounds. Time moves only when a test runs
 * frames, so every duration here is simulated and the checks before and after a wait bracket when
 * an effect finishes.
 */
using System.Numerics;
using Varn.Engine;

namespace Varn.Game.Tests.Board;

/// <summary>Floating words, coin flights, reward bursts and the board's hit feedback.</summary>
[Collection(WorldCollection.Name)]
public sealed class BoardFxTests
{
    /// <summary>
    /// The leftmost allowed x depends on the length of the text: "+7" is pushed from -2.7 to -2.5,
    /// but the longer "+1000" goes from -2.3 to -2.2. "+12" at -2.4 and "+0.03" at 0.5 already fit,
    /// so they stay where they were asked to be.
    /// </summary>
    [Theory]
    [InlineData(BallType.Gold, 12f, -2.4f, "+12", -2.4f)]
    [InlineData(BallType.Dollar, 0.003f, -2.4f, "+0.003", -2.2f)]
    [InlineData(BallType.Gold, 7f, -2.7f, "+7", -2.5f)]
    [InlineData(BallType.Gold, 1000f, -2.3f, "+1000", -2.2f)]
    [InlineData(BallType.Dollar, 0.03f, 0.5f, "+0.03", 0.5f)]
    public void AFloatingWordShowsThePaymentAndStaysOnScreenNearTheLeftEdge(BallType type, float value, float x, string expectedText, float expectedX)
    {
        using var board = new BoardWorld();

        FxMgr.PlayFloatingWord(value, new Vector3(x, -1f, 0), type);
        var word = board.Host.Runtime.FindFirst<FloatingWord>()!;

        Assert.Equal(expectedText, word.ShownText);
        Assert.Equal(expectedX, word.Transform.Position.X, 4);
        Assert.Equal(type == BallType.Gold, word.gold!.GameObject.ActiveSelf);
        Assert.Equal(type == BallType.Dollar, word.dollar!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWordRisesThenSendsACoinToItsCounterAndBothGoBackToTheirPools()
    {
        using var board = new BoardWorld();
        FxMgr.PlayFloatingWord(5, new Vector3(0, -1f, 0), BallType.Gold);
        var word = board.Host.Runtime.FindFirst<FloatingWord>()!;

        board.Host.RunSeconds(0.5f);
        // The word started at y = -1, so half a second lifts it by 1.4 units. The coin must
        // already be in flight by then.
        Assert.Equal(0.4f, word.Transform.Position.Y, 2);
        var coin = board.Host.Runtime.FindFirst<CoinAnim>()!;
        Assert.Equal(BallType.Gold, coin.ballType);

        // Two seconds in all are enough for both objects to be pooled. The coin keeps its last
        // position in the pool, which is why it can still be compared with the counter below.
        board.Host.RunSeconds(1.5f);
        Assert.Contains(word, FxMgr.floatingWordQueue);
        Assert.Contains(coin, FxMgr.goldAnimQueue);
        var target = FxMgr.CounterWorldPoint(BallType.Gold);
        Assert.True(Vector3.Distance(target, coin.Transform.Position) < 1e-3f, $"coin at {coin.Transform.Position}, counter at {target}");
        // The counter is at the top left of the canvas until the main window says where it is.
        var onCanvas = FxMgr.WorldToCanvas(coin.Transform.Position);
        Assert.True(onCanvas.X < 300 && onCanvas.Y < 200, $"coin ends at {onCanvas}");
    }

    [Fact]
    public void ThePoolsKeepFiveIdleObjectsAndDestroyTheSixth()
    {
        using var board = new BoardWorld();
        // Six are taken before any is returned, so they are six different objects. They go back in
        // order, the sixth finds five already idle, and the first one returned is the first one
        // handed out again.
        var words = Enumerable.Range(0, 6).Select(_ => FxMgr.DequeueFloatingWord()!).ToList();
        var coins = Enumerable.Range(0, 6).Select(_ => FxMgr.DequeueCoinAnim(BallType.Dollar)!).ToList();

        words.ForEach(FxMgr.EnqueueFloatingWord);
        coins.ForEach(c => FxMgr.EnqueueCoinAnim(BallType.Dollar, c));
        board.Host.Frame();

        Assert.Equal(5, FxMgr.floatingWordQueue.Count);
        Assert.True(words[5].IsDestroyed);
        Assert.Equal(5, FxMgr.dollarAnimQueue.Count);
        Assert.True(coins[5].IsDestroyed);
        Assert.Same(words[0], FxMgr.DequeueFloatingWord());
    }

    [Fact]
    public void ABurstCompletesOnceAfterTheTwentiethIconEvenWhileTheBoardIsPaused()
    {
        using var board = new BoardWorld();
        // With scaled time stopped, the burst can finish only if it runs on unscaled time.
        Time.TimeScale = 0;
        var completed = 0;
        var root = Varn.Engine.UI.GRoot.Instance;
        var before = root.NumChildren;

        FxMgr.PlayGoldFx(new Vector2(140, 90), () => completed++);
        board.Host.RunSeconds(0.4f);
        Assert.Equal(0, completed);
        Assert.Equal(before + 20, root.NumChildren);

        board.Host.RunSeconds(1.2f);
        Assert.Equal(1, completed);
        // The extra second would expose a second callback; the child count then shows that the
        // twenty icons have left the root.
        board.Host.RunSeconds(1f);
        Assert.Equal(1, completed);
        Assert.Equal(before, root.NumChildren);
    }

    [Fact]
    public void TheFillFlightPlaysItsSoundAndCompletesAtTheTargetThenIsGone()
    {
        using var board = new BoardWorld();
        var audio = new SilentAudioOutput();
        board.Host.Runtime.Audio = audio;
        var completed = 0;

        FxMgr.PlayFill(new Vector3(2f, -3f, 0), () => completed++);
        // Together the two waits place the completion between 0.9 and 1.2 seconds after the start.
        board.Host.RunSeconds(0.9f);
        Assert.Equal(0, completed);
        board.Host.RunSeconds(0.3f);

        Assert.Equal(1, completed);
        Assert.Contains(audio.Played, name => name.EndsWith("滑动音效", StringComparison.Ordinal));
        board.Host.Frame();
        Assert.Null(GameObject.Find(FxMgr.FillPrefab));
    }

    [Fact]
    public void FeverSpeedLinesComeOnceAndGo()
    {
        using var board = new BoardWorld();
        FxMgr.PlayFever();
        // Kept in a local because StopFever clears FxMgr.fever, and the destroyed object is still
        // needed for the last check.
        var lines = FxMgr.fever;
        FxMgr.PlayFever();
        Assert.Same(lines, FxMgr.fever);

        FxMgr.StopFever();
        board.Host.Frame();
        Assert.Null(FxMgr.fever);
        Assert.True(lines!.IsDestroyed);
    }

    [Fact]
    public void PegsLightUpWhenHitAndAChainOfHitsClimbsInPitch()
    {
        using var board = new BoardWorld();
        var audio = new PitchRecorder();
        board.Host.Runtime.Audio = audio;
        board.Data.RemainBallCount = 10;

        board.Balls.DropBall();
        var lit = false;
        // The |= keeps a hit that was seen in any step, because a peg may have gone dark again by
        // the time the asserts run.
        board.Host.RunUntil(() => lit |= board.Parts.Pegs.Any(p => p.IsLit), 200);
        board.Host.RunSeconds(3f);

        Assert.True(lit, "no peg lit up");
        Assert.Contains(board.Parts.Pegs, p => p.Hits > 0);
        Assert.DoesNotContain(board.Parts.Pegs, p => p.IsLit && p.Hits == 0);
        var chimes = audio.Pitches("球碰撞");
        Assert.True(chimes.Count >= 3, $"{chimes.Count} chimes");
        Assert.Contains(chimes, pitch => pitch > 0);
        // The first hit of a chain sounds at pitch 0; only later ones are raised.
        Assert.Equal(0f, chimes[0]);
    }

    /// <summary>
    /// Notes the name and pitch of each play, then hands the call to a silent output, which
    /// supplies the voice the caller expects. The list stays in play order, which the check on the
    /// first chime relies on.
    /// </summary>
    private sealed class PitchRecorder : IAudioOutput
    {
        private readonly SilentAudioOutput m_Silent = new();
        private readonly List<(string Name, float Pitch)> m_Plays = [];

        public List<float> Pitches(string name) => [.. m_Plays.Where(p => p.Name.EndsWith(name, StringComparison.Ordinal)).Select(p => p.Pitch)];

        public IVoice Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            m_Plays.Add((clip.Name, pitch));
            return m_Silent.Play(clip, volume, pitch, loop);
        }
    }
}
