using Sdk;
using Varn.Engine;
using Varn.Game.Tests.Sdk;
using Varn.UI.Loading;

namespace Varn.Game.Tests.StartUp;

/// <summary>
/// One launch of the game on the headless host: the start scene with the real start-up, the
/// real board as the game scene, the stand-in host SDK, and the given store and clock, so that
/// several launches can share one save.
/// </summary>
internal sealed class StartUpWorld : IDisposable
{
    public StartUpWorld(IKeyValueStore store, long now, FakeHostSdk? host = null, bool run = true)
    {
        Host = host ?? new FakeHostSdk { NtpKnown = true, NtpFollowsClock = true, LoadingReady = true };
        World = new GameWorld(store: store, now: now, initSdk: false);
        StartUpHost.Use(() => Host);
        StartScene.Register(World.Runtime);
        BoardScene.Register(World.Runtime);
        if (run)
        {
            Launch();
        }
    }

    public GameWorld World { get; }

    public FakeHostSdk Host { get; }

    public HeadlessHost Headless => World.Host;

    public ManualClock Clock => World.Clock;

    public GameStart Start => World.Runtime.FindFirst<GameStart>() ?? throw new InvalidOperationException("No start-up object.");

    public LoadingWindow? Loading => FUIMgr.Instance.Get<LoadingWindow>() is { IsDisposed: false } w ? w : null;

    public MainWindow? Main => FUIMgr.Instance.Get<MainWindow>();

    public GameData Data => GameData.Instance;

    public void Launch()
    {
        World.Runtime.Scenes.Load(StartScene.BuildIndex);
        Headless.Frame();
    }

    /// <summary>Runs frames until the main window is open (the loading closed and the scene is there).</summary>
    public void RunUntilMain(int maxFrames = 2_000) =>
        Assert.True(Headless.RunUntil(() => Main is { IsShowing: true }, maxFrames), "The main window did not open.");

    /// <summary>Taps through the first-play guide when it is open (a fresh save), as a new player does.</summary>
    public void PassGuide()
    {
        for (var taps = 0; taps <= GuideWindow.LastPage && FUIMgr.Instance.Get<GuideWindow>() is { } guide; taps++)
        {
            FGUIExt.GetComponet<Engine.UI.GButton>(guide.contentPane, "btnNext")!.FireClick();
        }

        Assert.Null(FUIMgr.Instance.Get<GuideWindow>());
    }

    /// <summary>Ends this launch the way the host does: quit callbacks, then the store is written.</summary>
    public void Quit()
    {
        World.Runtime.SendApplicationQuit();
        World.Runtime.Store.Flush();
    }

    public void Dispose() => World.Dispose();

    /// <summary>A store that outlives the launches of one test: a SQLite file in a temporary folder.</summary>
    public sealed class SaveFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("varn-startup-").FullName;

        public IKeyValueStore Open() => SqliteKeyValueStore.Open(Path);

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
