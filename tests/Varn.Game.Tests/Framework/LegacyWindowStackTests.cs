/*
 * Tests how UIManager opens, stacks and closes windows that are loaded from asset bundles by name.
 * The three small window classes stand for the cases the stack tells apart, and the static
 * constructor registers them so that templates can name them as components. One test follows the
 * sample window from its bundle to the release of everything it loaded, one checks which windows a
 * closing window leaves open, and one checks that bad names leave the stack untouched.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Framework;

/// <summary>
/// Counts its open and close callbacks and keeps the window type of the base class, which the
/// closer below is expected to close.
/// </summary>
public sealed class TestPopUpWindow : Window
{
    public int Opened;
    public int Closed;

    protected override void OnOpen() => Opened++;

    protected override void OnClose() => Closed++;
}

/// <summary>
/// Its type makes the stack close other windows when it opens; residents are spared.
/// </summary>
public sealed class TestCloserWindow : Window
{
    public override WindowType WindowType => WindowType.OpenCloseOther;
}

public sealed class TestResidentWindow : Window
{
    public override WindowType WindowType => WindowType.Resident;

    /// <summary>
    /// Closing only deactivates the window, so the stack can still find the same instance by name
    /// afterwards.
    /// </summary>
    public override bool IsDestroy => false;

    public override bool IsOpenMask => false;
}

[Collection(WorldCollection.Name)]
public sealed class LegacyWindowStackTests
{
    /// <summary>
    /// Runs once, before the first test of the class. The registered name has to match the
    /// component type written in a bundle's template, or the window could not be built from it.
    /// </summary>
    static LegacyWindowStackTests()
    {
        BundleAssets.RegisterComponent<TestPopUpWindow>(nameof(TestPopUpWindow));
        BundleAssets.RegisterComponent<TestCloserWindow>(nameof(TestCloserWindow));
        BundleAssets.RegisterComponent<TestResidentWindow>(nameof(TestResidentWindow));
    }

    [Fact]
    public void TheSampleWindowOpensFromItsBundleAndItsCloseButtonGivesEverythingBack()
    {
        using var world = new GameWorld();
        var bundles = AssetBundleManager.Instance;
        // The manager must know its bundles before a window is opened, because the window's prefab
        // comes from one of them.
        Assert.True(bundles.Initialize());
        var events = EventRecorder.ListenTo(EventKey.OpenWindow, EventKey.CloseWindow);
        string? closedName = null;

        var window = UIManager.Instance.OpenWindow<SampleLegacyWindow>(SampleLegacyWindow.WindowName, null, name => closedName = name)!;

        Assert.Equal(1, window.OpenCount);
        Assert.True(window.IsActive);
        Assert.True(UIManager.Instance.IsMaskShown);
        Assert.True(UIManager.Instance.HasPopUpWindow());
        Assert.Equal((EventKey.OpenWindow, (object?)SampleLegacyWindow.WindowName), events.Events.Single());
        Assert.Same(UIManager.Instance.uiRoot.Transform, window.Transform.Parent);
        Assert.Equal(10, window.canvas!.sortingOrder);
        // The headless screen is exactly 9:16, so the canvas matches the width.
        Assert.Equal(0f, window.canvasScaler!.matchWidthOrHeight);
        Assert.NotNull(window.canvas.view!.Parent);
        // Opening loads two bundles, the window's own and the one with the sample content; both
        // must be gone again after the close.
        Assert.Equal(["legacysample.ab", "samplelegacywindow.prefab.ab"], bundles.m_LoadedAssetBundles.Keys.Order());

        FGUIExt.GetComponet<GButton>(window.canvas.view, "panel/btnClose")!.OnClick.Call();
        // The checks come some frames after the click, so they do not require the window to be
        // destroyed at once.
        world.Host.Frames(10);

        Assert.True(window.IsDestroyed);
        Assert.Equal(SampleLegacyWindow.WindowName, closedName);
        Assert.Equal(WindowType.PopUp, events.Events.Last(e => e.Key == EventKey.CloseWindow).Payload);
        Assert.False(UIManager.Instance.IsMaskShown);
        Assert.False(UIManager.Instance.HasPopUpWindow());
        Assert.Empty(UIManager.Instance.windowDic);
        // Empty tables here show that the close also gave back the loaded resources and bundles,
        // not merely the window on screen.
        Assert.Empty(ResourceManager.Instance.m_UsingResourceItems);
        Assert.Empty(bundles.m_LoadedAssetBundles);
    }

    [Fact]
    public void AWindowThatClosesOthersClosesThePopUpsAndKeepsTheResidents()
    {
        using var world = new GameWorld();
        using var folder = new BundleFolder();
        foreach (var type in new[] { nameof(TestPopUpWindow), nameof(TestCloserWindow), nameof(TestResidentWindow) })
        {
            var name = type.ToLowerInvariant() + ".prefab";
            // TYPE is replaced in both the object name and the component type, so each of the
            // three classes gets its own bundle, for example testpopupwindow.prefab.ab.
            var template = """{"name":"TYPE","components":[{"type":"Canvas","settings":{"package":"Sample","component":"SamplePanel"}},{"type":"TYPE"}]}""".Replace("TYPE", type, StringComparison.Ordinal);
            folder.Add(name + ".ab", [], (name, "prefab", template));
        }

        folder.Use();
        var stack = UIManager.Instance;

        var resident = stack.OpenWindow<TestResidentWindow>(nameof(TestResidentWindow))!;
        var popUp = stack.OpenWindow<TestPopUpWindow>(nameof(TestPopUpWindow))!;
        // Opening a name that is already open returns the same window and runs OnOpen again, hence
        // the count of 2.
        Assert.Same(popUp, stack.OpenWindow<TestPopUpWindow>(nameof(TestPopUpWindow)));
        Assert.Equal(2, popUp.Opened);
        Assert.True(stack.IsOpen(nameof(TestPopUpWindow)));

        var closer = stack.OpenWindow<TestCloserWindow>(nameof(TestCloserWindow))!;
        world.Host.Frame();

        Assert.True(popUp.IsDestroyed);
        Assert.Equal(1, popUp.Closed);
        Assert.False(stack.IsOpen(nameof(TestPopUpWindow)));
        Assert.True(resident.IsActive);
        // The order matters: the resident keeps its place at the bottom and the new window lies
        // above it.
        Assert.Equal([resident, closer], stack.windowList.Cast<Window>());

        resident.Close();
        Assert.False(resident.IsActive);
        Assert.False(resident.IsDestroyed);
        Assert.Same(resident, stack.Get(nameof(TestResidentWindow)));
    }

    [Fact]
    public void AbsentNamesAreLoggedAndChangeNothing()
    {
        using var world = new GameWorld();

        Assert.Null(UIManager.Instance.OpenWindow<TestPopUpWindow>(null));
        UIManager.Instance.CloseWindow("");
        Assert.Null(UIManager.Instance.OpenWindow<TestPopUpWindow>("NoSuchWindow"));

        Assert.Single(world.Lines(LogLevel.Error, "打开window名字为null"));
        Assert.Single(world.Lines(LogLevel.Error, "关闭的窗口名字为null"));
        Assert.Empty(UIManager.Instance.windowList);
        // Not even the UI camera may exist, so refused calls must not start building the UI.
        Assert.Null(GameObject.Find(UIManager.UICameraName));
    }
}
