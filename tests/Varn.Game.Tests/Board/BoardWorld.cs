using System.Numerics;
using Varn.Engine;

namespace Varn.Game.Tests.Board;

/// <summary>A headless world with the board scene built and its managers started, as the game does after loading.</summary>
internal sealed class BoardWorld : IDisposable
{
    private readonly GameWorld m_World;

    public BoardWorld(IKeyValueStore? store = null, long now = GameWorld.DefaultNow, int seed = 1234, Action? beforeInit = null, global::Sdk.interf.ISdk? sdk = null)
    {
        BoardHooks.Reset();
        m_World = new GameWorld(store, now, seed: seed, sdk: sdk);
        m_World.Host.FrameStep = 0.02f;
        BoardScene.Register(m_World.Runtime);
        m_World.Runtime.Scenes.Load(BoardScene.BuildIndex);
        Parts = BoardScene.Built!;
        beforeInit?.Invoke();
        Parts.GameMgr.Init();
        Host.Frame();
    }

    public GameWorld World => m_World;

    public HeadlessHost Host => m_World.Host;

    public ManualClock Clock => m_World.Clock;

    public BoardScene.Parts Parts { get; }

    public GameData Data => GameData.Instance;

    public BallMgr Balls => Parts.BallMgr;

    public JackpotMgr Jackpots => Parts.JackpotMgr;

    /// <summary>A window pixel on the board away from the slot machine (the left of the peg field).</summary>
    public Vector2 BoardPixel
    {
        get
        {
            var screen = Parts.Camera.WorldToScreenPoint(new Vector3(-1.5f, 0.2f, 0));
            return new Vector2(screen.X, screen.Y);
        }
    }

    public Vector2 SlotMachinePixel
    {
        get
        {
            var screen = Parts.Camera.WorldToScreenPoint(BoardLayout.SlotCentre);
            return new Vector2(screen.X, screen.Y);
        }
    }

    public string[] Lines(LogLevel level, string prefix) => m_World.Lines(level, prefix);

    public void Dispose()
    {
        m_World.Dispose();
        BoardHooks.Reset();
    }
}
