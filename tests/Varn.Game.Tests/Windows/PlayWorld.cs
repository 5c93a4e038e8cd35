using System.Numerics;
using Varn.Engine;
using Varn.Engine.UI;
using Varn.Game.Tests.Sdk;
using Varn.Game.Tests.StartUp;

namespace Varn.Game.Tests.Windows;

/// <summary>
/// The whole game launched on the headless host up to the main window, with a stand-in host SDK
/// and a save in a temporary folder; taps go through the real pointer, so they meet the UI and the
/// board as a player's would.
/// </summary>
internal sealed class PlayWorld : IDisposable
{
    private readonly StartUpWorld.SaveFolder m_Folder = new();

    public PlayWorld(bool updateUser = true, Action<FakeHostSdk>? host = null)
    {
        DateTool.TimeZone = TimeZoneInfo.Utc;
        var sdk = new FakeHostSdk { NtpKnown = true, NtpFollowsClock = true, LoadingReady = true, UpdateUser = updateUser };
        host?.Invoke(sdk);
        Game = new StartUpWorld(m_Folder.Open(), GameWorld.DefaultNow, sdk, run: false);
        Events = EventRecorder.ListenTo(EventKey.FeverStatusChange, EventKey.UseFillFunction, EventKey.UseAddFunction, EventKey.UseEnlargeFunction, EventKey.FeverProgressChange);
        Game.Launch();
        Game.RunUntilMain();
        // A fresh save starts with the first-play guide over the board.
        Game.PassGuide();
        // The layout settles (the counters' positions are stored half a second after the main window opens).
        Headless.RunSeconds(0.6f);
    }

    public StartUpWorld Game { get; }

    public EventRecorder Events { get; }

    public HeadlessHost Headless => Game.Headless;

    public FakeHostSdk Host => Game.Host;

    public GameData Data => GameData.Instance;

    public MainWindow Main => Game.Main!;

    /// <summary>A pixel over the left of the peg field, away from the slot machine and the UI.</summary>
    public Vector2 BoardPixel
    {
        get
        {
            var p = BoardScene.Built!.Camera.WorldToScreenPoint(new Vector3(-1.5f, 0.2f, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    public static Vector2 PixelOf(GObject obj) => GRoot.Instance.RootToScreen(obj.LocalToRoot(new Vector2(obj.Width / 2f, obj.Height / 2f)));

    /// <summary>Taps the middle of a UI object with the pointer and lets the opening transition of what it opens finish.</summary>
    public void Tap(GObject obj)
    {
        Headless.Tap(PixelOf(obj));
        Headless.RunSeconds(0.3f);
    }

    public T? Window<T>() where T : FWindow => FUIMgr.Instance.Get<T>() is { IsDisposed: false } w ? w : null;

    public T Child<T>(FWindow window, string path) where T : GObject =>
        FGUIExt.GetComponet<T>(window.contentPane, path) ?? throw new InvalidOperationException(path + " is missing.");

    /// <summary>How often the analytics event went out (with its first value, when given).</summary>
    public int StatCount(string eventName, string? ebk1 = null) => Host.Events.Count(e => ebk1 is null
        ? e.StartsWith("Statics512 " + eventName + " ", StringComparison.Ordinal)
        : e == "Statics512 " + eventName + " eb_key1," + ebk1 + "#");

    public int Toasts(string text) => GRoot.Instance.Children.Count(c =>
        c.ResourceURL == "ui://Common/CmmTip" && c.Visible && c.AsCom?.GetChild("text")?.AsTextField?.Text == text);

    public void Dispose()
    {
        Game.Dispose();
        m_Folder.Dispose();
    }
}
