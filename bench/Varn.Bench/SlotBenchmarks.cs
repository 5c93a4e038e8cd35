using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sdk;
using Varn.Engine;

namespace Varn.Bench;

/// <summary>
/// The slot machine on the real board (scene 1 with its managers, the wheel turning, 20 gold
/// balls in play and relaunched as they end): one second of frames while the three reels spin
/// without pause (each spin starts again as the last reel stops), and one second of frames with
/// the mystery reward window open over the paused board, its stand-in model grown and lit.
/// Reported per frame.
/// </summary>
[MemoryDiagnoser]
public class SlotBenchmarks
{
    private const int FramesPerSecond = 60;
    private const float Frame = 1f / FramesPerSecond;
    private const int BallsInPlay = 20;

    private HeadlessHost m_Host = null!;
    private BallMgr m_Balls = null!;
    private SlotMachine m_Reels = null!;
    private Action m_Respin = null!;
    private int m_Spin;

    [GlobalSetup(Target = nameof(SpinningReels))]
    public void SetupReels()
    {
        StartBoard();
        m_Respin = Respin;
        Respin();
        Run(4 * FramesPerSecond);
    }

    [GlobalSetup(Target = nameof(MysteryWindowOpen))]
    public void SetupMysteryWindow()
    {
        StartBoard();
        // A stand-in figure: the frame's cost is the window, its tween and the wrapper, not the mesh.
        m_Host.Runtime.Resources.RegisterTemplate("Prefab/cat3", parent =>
        {
            var model = new GameObject("cat3", parent);
            var renderer = model.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Sphere();
            renderer.Material = new Material("Bench/Cat", Material.Rgb(0xFFC83D));
            return model;
        });
        var data = new MysteryRewardData((int)MysteryItemType.Doll) with { id = 3, modelUrl = "Prefab/cat3" };
        WinFty.OpenMysteryRewardWindow(data, null);
        Run(4 * FramesPerSecond);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerSecond)]
    public void SpinningReels() => Run(FramesPerSecond);

    [Benchmark(OperationsPerInvoke = FramesPerSecond)]
    public void MysteryWindowOpen() => Run(FramesPerSecond);

    private void StartBoard()
    {
        GameDataHooks.Reset();
        BoardHooks.Reset();
        Log.WriteToConsole = false;
        m_Host = new HeadlessHost(new RuntimeOptions { Seed = 1, Clock = new ManualClock(1_749_895_200_000) });
        BoardScene.Register(m_Host.Runtime);
        m_Host.Runtime.Scenes.Load(BoardScene.BuildIndex);
        var parts = BoardScene.Built!;
        var data = GameData.Instance;
        data.saveData.historyDropBallCount = 500;
        data.saveData.remainBallCount = 50;
        parts.GameMgr.Init();
        SdkMgr.Instance._needLog = false;
        m_Reels = parts.SlotMachine.GetComponent<SlotMachine>()!;
        m_Balls = parts.BallMgr;
        m_Balls.BallReturned += Relaunch;
        for (var i = 0; i < BallsInPlay; i++)
        {
            BallMgr.Launch(m_Balls.Dequeue(BallType.Gold)!, BoardLayout.BallBorn + new Vector3(GameRandom.Range(0f, 4.5f), 0, 0));
            m_Host.Frame(Frame);
        }
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            m_Host.Frame(Frame);
        }
    }

    private void Respin()
    {
        m_Spin = (m_Spin % 10) + 1;
        m_Reels.Play(m_Spin, (m_Spin % 8) + 1, 11 - m_Spin, m_Respin, 1f, 2f, 3f, 2, 3, 4);
    }

    private void Relaunch(Ball ended)
    {
        if (m_Balls.Dequeue(ended.ballType) is { } ball)
        {
            BallMgr.Launch(ball, BoardLayout.BallBorn);
        }
    }
}
