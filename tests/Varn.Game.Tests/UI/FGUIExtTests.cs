/*
 * Exercises FGUIExt's lookups by path, click listeners and SetPos against a small UI tree built
 * from JSON text. Build makes a fresh GameWorld, loads the tree and collects error lines, so a
 * test can check both the result and exactly what was logged. Packages and the log are reached
 * through static calls, hence the shared, non-parallel World collection.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Game.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class FGUIExtTests
{
    /// <summary>
    /// Root holds one component, one plain text and one graph, so paths can fail at different
    /// steps. The marker's gear names a position for page "b" only; on page "a" it falls back to x
    /// 0.
    /// </summary>
    private const string Json = """
    { "components": {
        "Root": { "width": 500, "height": 500,
          "controllers": [ { "name": "c1", "pages": ["a", "b"] } ],
          "children": [
            { "type": "component", "name": "top", "src": "Top" },
            { "type": "text", "name": "label", "text": "x" },
            { "type": "graph", "name": "marker", "shape": "rect", "width": 10, "height": 10,
              "gears": { "xy": { "controller": "c1", "pages": { "b": [300, 0] }, "tween": true, "duration": 0.5 } } } ] },
        "Top": { "width": 200, "height": 100, "children": [
            { "type": "component", "name": "btnBuy", "src": "Btn" },
            { "type": "text", "name": "name", "text": "t" } ] },
        "Btn": { "extension": "Button", "width": 100, "height": 50,
          "controllers": [ { "name": "button", "pages": ["up", "down"] } ],
          "children": [ { "type": "text", "name": "title", "text": "Buy" } ] } } }
    """;

    /// <summary>
    /// The caller owns the world and the log subscription and must dispose both. The tests declare
    /// the subscription last, so it ends before the world does.
    /// </summary>
    private static (GameWorld, GComponent, List<string>, IDisposable) Build()
    {
        var host = new GameWorld();
        UIPackage.AddPackageFromText("Ext", Json);
        var errors = new List<string>();
        var listening = Log.Listen((level, line) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        });
        return (host, (GComponent)UIPackage.CreateObject("Ext", "Root")!, errors, listening);
    }

    [Theory]
    [InlineData("top/missing/name")] // a missing step
    [InlineData("label/name/x")] // a middle step that is not a component
    [InlineData("nothing")]
    public void GetComponetWithABadPathLogsThePathAndYieldsNothing(string path)
    {
        var (host, root, errors, listening) = Build();
        using var _ = host;
        using var __ = listening;

        Assert.Null(FGUIExt.GetComponet<GObject>(root, path));
        // Comparing the whole list also proves that a bad path logs one line, not one per step.
        Assert.Equal(["varn: " + path + " 找不到该组件！请检查路径！"], errors);
    }

    [Fact]
    public void GetComponetFindsThePathAndAWrongLastTypeIsQuiet()
    {
        var (host, root, errors, listening) = Build();
        using var _ = host;
        using var __ = listening;

        Assert.Equal("Buy", FGUIExt.GetComponet<GButton>(root, "top/btnBuy")!.Title);
        Assert.Equal("t", FGUIExt.GetComponet<GTextField>(root, "top/name")!.Text);
        // The path resolves, but to a text field, so the typed result is null and nothing is
        // logged.
        Assert.Null(FGUIExt.GetComponet<GButton>(root, "top/name"));
        Assert.Empty(errors);

        Assert.NotNull(FGUIExt.GetChild(root, "top"));
        // "label" exists but is a text, not a component, and GetChild reports it as not found.
        Assert.Null(FGUIExt.GetChild(root, "label"));
        Assert.Equal(["varn: 找不到该对象：label, 请检查名称！"], errors);
    }

    [Fact]
    public void ButtonListenersAreAddedByPathAndSetPosJumpsWithoutTween()
    {
        var (host, root, errors, listening) = Build();
        using var _ = host;
        using var __ = listening;
        var clicks = 0;
        var button = FGUIExt.AddButtonListener(root, "top/btnBuy", () => clicks++);
        FGUIExt.AddButtonListener(button, (EventContext _) => clicks += 10);
        button!.FireClick();
        // The path overload adds 1 and the EventContext overload adds 10, so 11 means each
        // listener ran once.
        Assert.Equal(11, clicks);
        Assert.Null(FGUIExt.AddButtonListener(root, "top/name", () => clicks++));

        var marker = root.GetChild("marker")!;
        FGUIExt.SetPos(marker, 1);
        // Index 1 is page "b" at x 300. No frame has run yet, so the gear's half-second tween was
        // bypassed.
        Assert.Equal(300f, marker.X);
        // SetPos must leave the gear's tween setting on for later page changes.
        Assert.True(marker.GearXY!.Tween);
        root.GetController("c1")!.SelectedIndex = 0;
        Assert.Equal(300f, marker.X); // the gear tweens back when not switched by SetPos
        // 0.6 seconds outlasts the 0.5 second tween.
        host.Host.RunSeconds(0.6f);
        Assert.Equal(0f, marker.X);
    }
}
