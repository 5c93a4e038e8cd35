/*
 * Checks the life of windows run by FUIMgr: opening, reopening, closing, the events and callbacks
 * raised, the package reference counts and the pause that pop-ups hold on Time.TimeScale. Three
 * small window classes stand for two pop-ups and one window that is kept after closing, and all of
 * them can open the same component. NewWorld must run before any window opens, because it
 * registers the in-memory CmmAd package that OpenWindow finds by name.
 */
using System.Numerics;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Game.Tests.UI;

internal sealed class AddWindow : FWindow
{
    public List<string>? Journal { get; set; }

    /// <summary>
    /// Lets a test tell a reused window from one that was set up again.
    /// </summary>
    public int InitCount { get; private set; }

    protected override void OnInit()
    {
        base.OnInit();
        InitCount++;
    }

    protected override void OnShown()
    {
        Journal?.Add("shown");
        base.OnShown();
    }
}

/// <summary>
/// Adds nothing to FWindow; a second type is enough, since the manager keeps windows by type name
/// and so holds it beside AddWindow.
/// </summary>
internal sealed class FillWindow : FWindow
{
}

internal sealed class HudWindow : FWindow
{
    /// <summary>
    /// This kind is hidden rather than disposed on Close and does not count as a pop-up, so it
    /// leaves the time scale alone.
    /// </summary>
    public override FWindowType windowType => FWindowType.NotDestory;
}

[Collection(WorldCollection.Name)]
public sealed class WindowManagerTests
{
    /// <summary>
    /// The nested title gives the path "title/name" something to find, and the "show" transition
    /// scales it from 0.85 to 1 in 0.25 seconds.
    /// </summary>
    private const string CmmAdJson = """
    { "components": { "CmmAdWindow": { "width": 1080, "height": 1920, "children": [
        { "type": "graph", "name": "dim", "shape": "rect", "width": 1080, "height": 1920, "fill": "#00000099" },
        { "type": "component", "name": "title", "src": "Title", "x": 90, "y": 300, "pivot": [0.5, 0.5] } ],
        "transitions": [ { "name": "show", "items": [
          { "type": "scale", "target": "title", "time": 0, "duration": 0.25, "from": [0.85, 0.85], "to": [1, 1], "ease": "OutBack" } ] } ] },
      "Title": { "width": 900, "height": 120, "children": [ { "type": "text", "name": "name", "text": "Add" } ] } } }
    """;

    private static GameWorld NewWorld()
    {
        var world = new GameWorld();
        // Fails here if the JSON does not load, rather than later as a window without content.
        Assert.NotNull(UIPackage.AddPackageFromText("CmmAd", CmmAdJson));
        return world;
    }

    [Fact]
    public void OpenAndCloseRaiseTheirEventsWithTheCloseCallbackFirst()
    {
        using var world = NewWorld();
        var journal = new List<string>();
        EventManager.AddListener(EventKey.OpenWindow, name => journal.Add("OpenWindow " + name));
        // Records the pop-up state at the moment of the event: False shows that the window has
        // already left the manager when listeners hear of it.
        EventManager.AddListener(EventKey.CloseWindow, name => journal.Add("CloseWindow " + name + " popUp=" + FUIMgr.Instance.HasPopUpWindow()));

        var window = FUIMgr.Instance.OpenWindow<AddWindow>("CmmAd", "CmmAdWindow", "data", () => journal.Add("closed"), () => journal.Add("opened"));
        // The caller's own callback runs before the global event, on opening as on closing.
        Assert.Equal(["opened", "OpenWindow AddWindow"], journal);
        Assert.Equal("AddWindow", window.Name);
        Assert.Equal("data", window.userData);
        Assert.Same(GameData.Instance, window.gameData);
        Assert.True(FUIMgr.Instance.IsOpen("AddWindow"));
        Assert.Same(window, FUIMgr.Instance.Get<AddWindow>());
        Assert.Equal(new Vector2(1080, 1920), window.Size);
        Assert.NotNull(FGUIExt.GetComponet<GTextField>(window.contentPane, "title/name"));

        // Clearing the journal leaves only the closing entries to compare.
        journal.Clear();
        window.Close();
        Assert.Equal(["closed", "CloseWindow AddWindow popUp=False"], journal);
        Assert.Null(FUIMgr.Instance.Get("AddWindow"));
        Assert.True(window.IsDisposed);
        Assert.Null(window.userData);

        // Closing a window that does not exist does nothing and raises nothing.
        journal.Clear();
        FUIMgr.Instance.CloseWindow("AddWindow");
        Assert.Empty(journal);
    }

    [Fact]
    public void OpeningAnOpenWindowReplacesItsCallbacksAndRaisesOpenAgain()
    {
        using var world = NewWorld();
        var opens = 0;
        EventManager.AddListener(EventKey.OpenWindow, _ => opens++);
        var closedBy = "";
        // In this overload the single callback is the one for closing.
        var first = FUIMgr.Instance.OpenWindow<AddWindow>("CmmAd", "CmmAdWindow", () => closedBy = "first");
        var second = FUIMgr.Instance.OpenWindow<AddWindow>("CmmAd", "CmmAdWindow", () => closedBy = "second");

        Assert.Same(first, second);
        // The second call returned the same window without running OnInit again, though OpenWindow
        // was raised both times.
        Assert.Equal(1, first.InitCount);
        Assert.Equal(2, opens);
        Assert.Equal(1, FUIPackage.m_PackageInfoDic["CmmAd"].refCount); // one window, loaded once
        first.Close();
        // Only the latest callback is kept; "first" would mean that the old one survived or ran
        // last.
        Assert.Equal("second", closedBy);
    }

    [Fact]
    public void BoosterWindowsShareOneComponentAndThePackageStaysUntilBothClose()
    {
        using var world = NewWorld();
        var add = FUIMgr.Instance.OpenWindow<AddWindow>("CmmAd", "CmmAdWindow");
        var fill = FUIMgr.Instance.OpenWindow<FillWindow>("CmmAd", "CmmAdWindow");

        // Each window gets its own instance of the component, while both hold a reference to the
        // one package.
        Assert.NotSame(add.contentPane, fill.contentPane);
        Assert.Equal(2, FUIPackage.m_PackageInfoDic["CmmAd"].refCount);

        add.Close();
        Assert.Equal(1, FUIPackage.m_PackageInfoDic["CmmAd"].refCount);
        Assert.NotNull(UIPackage.GetByName("CmmAd"));
        Assert.True(FUIMgr.Instance.HasPopUpWindow());

        fill.Close();
        // The count went 2, 1, 0; at zero both the manager's entry and the loaded package are
        // gone.
        Assert.False(FUIPackage.m_PackageInfoDic.ContainsKey("CmmAd"));
        Assert.Null(UIPackage.GetByName("CmmAd"));
        Assert.False(FUIMgr.Instance.HasPopUpWindow());
    }

    [Fact]
    public void PopUpsHoldTheTimeScaleAtZeroUntilTheLastCloses()
    {
        using var world = NewWorld();
        // The HUD opens first, to show that an open window does not pause the game by itself.
        var hud = FUIMgr.Instance.OpenWindow<HudWindow>("CmmAd", "CmmAdWindow");
        Assert.Equal(1f, Time.TimeScale);

        var add = FUIMgr.Instance.OpenWindow<AddWindow>("CmmAd", "CmmAdWindow");
        var fill = FUIMgr.Instance.OpenWindow<FillWindow>("CmmAd", "CmmAdWindow");
        Assert.Equal(0f, Time.TimeScale);
        add.Close();
        // Closing one of two pop-ups must not resume the game; FillWindow still holds the pause.
        Assert.Equal(0f, Time.TimeScale);
        fill.Close();
        Assert.Equal(1f, Time.TimeScale);

        // The main-window kind is only hidden and keeps its package.
        hud.Close();
        Assert.False(hud.IsDisposed);
        Assert.False(FUIMgr.Instance.IsOpen("HudWindow"));
        // IsOpen tells whether the window is showing, while Get still finds the hidden one.
        Assert.Same(hud, FUIMgr.Instance.Get("HudWindow"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void APopUpPlaysItsShowTransitionWhileTheBoardIsPaused()
    {
        using var world = NewWorld();
        var window = FUIMgr.Instance.OpenWindow<AddWindow>("CmmAd", "CmmAdWindow");
        var title = window.contentPane.GetChild("title")!;
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0.85f, title.ScaleX, 3);

        // Game time stands still here, so the title reaches full size only if the transition runs
        // on unscaled time.
        world.Host.RunSeconds(0.25f);
        Assert.Equal(1f, title.ScaleX, 3);
    }

    [Fact]
    public void AMissingComponentOpensAnEmptyWindowWithAnErrorLine()
    {
        using var world = NewWorld();
        var opened = false;
        // The two nulls are the user data and the close callback. The open callback must still run
        // although there is no content.
        var window = FUIMgr.Instance.OpenWindow<AddWindow>("CmmAd", "NoSuchWindow", null, null, () => opened = true);
        Assert.True(opened);
        Assert.True(window.IsShowing);
        Assert.Single(world.Lines(LogLevel.Error, "varn: Window AddWindow: component NoSuchWindow"));
    }
}
