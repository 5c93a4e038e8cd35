using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sdk;
using Varn.Engine;

namespace Varn.Bench;

/// <summary>
/// One second (60 frames of 1/60 s) of the real board: scene 1 with its managers started, the
/// wheel turning, and a fixed number of balls in play. Every ball that ends (in a hole, the
/// slot mouth or the floor) is paid as in the game, with its floating word, coin flight, hole
/// effect and sounds, and is launched again at once from the launcher, so that the count stays
/// steady (the bonus balls a slot prize drops play out and are not launched again). Reported per frame: fixed steps with physics and contacts, behaviours, effects.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private const int FramesPerSecond = 60;
    private const float Frame = 1f / FramesPerSecond;

    private readonly HashSet<Ball> m_Held = [];
    private HeadlessHost m_Host = null!;
    private BallMgr m_Balls = null!;
    private int m_Relaunches;
    private long m_Frames;
    private long m_FrameTicks;
    private long m_JitterTicksAtStart;
    private long m_JitterStepsAtStart;
    private long m_CappedAtStart;
    private double[] m_StagesAtStart = [];
    private long m_SweepTicksAtStart;
    private long m_SweptAtStart;
    private long m_RecoveriesAtStart;

    [Params(20, 100, 300, 1000)]
    public int BallsInPlay { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameDataHooks.Reset();
        BoardHooks.Reset();
        Log.WriteToConsole = false;
        m_Host = new HeadlessHost(new RuntimeOptions { Seed = 1, Clock = new ManualClock(1_749_895_200_000) });
        BoardScene.Register(m_Host.Runtime);
        m_Host.Runtime.Scenes.Load(BoardScene.BuildIndex);
        var parts = BoardScene.Built!;
        var data = GameData.Instance;
        // A player past the dollar-ball start with balls to spare; the refill is full.
        data.saveData.historyDropBallCount = 500;
        data.saveData.remainBallCount = 50;
        parts.GameMgr.Init();

        // A phone build runs with the host's log switch off: the configuration's debug lines for each hit are never built.
        SdkMgr.Instance._needLog = false;
        m_Balls = parts.BallMgr;
        m_Balls.m_GoldBallPreloadCount = Math.Max(m_Balls.m_GoldBallPreloadCount, 10);
        m_Balls.BallReturned += Relaunch;

        for (var i = 0; i < BallsInPlay; i++)
        {
            var ball = m_Balls.Dequeue(BallType.Gold)!;
            m_Held.Add(ball);
            BallMgr.Launch(ball, BoardLayout.BallBorn + new Vector3(GameRandom.Range(0f, 4.5f), 0, 0));
            if (i % 10 == 9)
            {
                m_Host.Frame(Frame);
            }
        }

        // A few seconds spread the balls over the board and fill every pool and cache.
        for (var i = 0; i < 8 * FramesPerSecond; i++)
        {
            m_Host.Frame(Frame);
        }

        var physics = m_Host.Runtime.Physics;
        m_JitterTicksAtStart = physics.JitterStepTicks;
        m_JitterStepsAtStart = physics.JitterSteps;
        m_CappedAtStart = physics.CappedSteps;
        m_StagesAtStart = (double[])physics.StageMilliseconds.Clone();
        m_SweepTicksAtStart = physics.SweepTicks;
        m_SweptAtStart = physics.SweptBodySteps;
        m_RecoveriesAtStart = physics.BodyRecoveries;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Balls relaunched per second: {m_Relaunches / Math.Max(1.0, (m_Frames + (8.0 * FramesPerSecond)) / FramesPerSecond):F1}");
        // The bare Jitter world's share, measured side by side in the same frames: the time inside
        // Jitter's own steps against the whole board frame, and the steps the rule asked for.
        var physics = m_Host.Runtime.Physics;
        var jitterTicks = physics.JitterStepTicks - m_JitterTicksAtStart;
        var fixedSteps = m_Frames * 50.0 / FramesPerSecond;
        Console.WriteLine($"// Board frame / bare Jitter steps: {m_FrameTicks / (double)Math.Max(1, jitterTicks):F2}x; "
            + $"Jitter steps per fixed step: {(physics.JitterSteps - m_JitterStepsAtStart) / Math.Max(1.0, fixedSteps):F2}; "
            + $"fixed steps at the cap: {physics.CappedSteps - m_CappedAtStart}");
        // The step rule's own work around Jitter's steps: sweeping the moving bodies and bouncing what they reach.
        var sweepMs = (physics.SweepTicks - m_SweepTicksAtStart) * 1000.0 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, m_Frames);
        var jitterMs = jitterTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, m_Frames);
        Console.WriteLine($"// Sweeps and bounces: {sweepMs:F3} ms per frame; board frame / (Jitter steps + sweeps): "
            + $"{m_FrameTicks / (double)Math.Max(1, jitterTicks + physics.SweepTicks - m_SweepTicksAtStart):F2}x; "
            + $"bodies swept per Jitter step: {(physics.SweptBodySteps - m_SweptAtStart) / Math.Max(1.0, physics.JitterSteps - m_JitterStepsAtStart):F1}; "
            + $"Jitter steps {jitterMs:F3} ms per frame; bodies put back after a broken step: {physics.BodyRecoveries - m_RecoveriesAtStart}");
        Console.WriteLine($"// Jitter's time by stage, per frame: {JitterStages.Describe(physics.StageMilliseconds, m_StagesAtStart, m_Frames)}");
        m_Host.Dispose();
    }

    [Benchmark(OperationsPerInvoke = FramesPerSecond)]
    public void OneSecondOfPlay()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < FramesPerSecond; i++)
        {
            m_Host.Frame(Frame);
        }

        m_FrameTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        m_Frames += FramesPerSecond;
    }

    private void Relaunch(Ball ended)
    {
        // Only the benchmark's own balls go round again: the bonus balls of a slot prize end for good,
        // so the number in play stays the one measured.
        if (!m_Held.Remove(ended))
        {
            return;
        }

        m_Relaunches++;
        var ball = m_Balls.Dequeue(ended.ballType);
        if (ball is not null)
        {
            m_Held.Add(ball);
            // Two balls ending in one step must not start on the same spot (the physics cannot part them).
            BallMgr.Launch(ball, BoardLayout.BallBorn + new Vector3(m_Relaunches % 16 * 0.02f, 0, 0));
        }
    }
}
