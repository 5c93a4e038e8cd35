/*
 * Builds a UiDrawList from the sample panel and reads back the commands a host would draw. Each
 * test starts a HeadlessHost, loads the package, adds the panel to the UI root and changes what it
 * needs before calling Build, which replaces the commands of any earlier build. The checks cover
 * the mapping to window pixels, what children take over from their parents, and the clipping of a
 * scrolled list.
 */
using System.Numerics;
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class DrawListTests
{
    /// <summary>
    /// Returns the drawing command for the object of that name, leaving out clip commands. Single
    /// throws on no match or several, so the look-up is itself a check.
    /// </summary>
    private static UiDrawCommand Find(UiDrawList list, string name) =>
        list.Commands.Single(c => c.Source?.Name == name && c.Kind is not (UiDrawKind.ClipPush or UiDrawKind.ClipPop));

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. At 1400 x 960 that is 0.5, so
    /// the canvas is 540 wide and the other 860 pixels split into two bars of 430.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 0f)]
    [InlineData(540, 960, 0.5f, 0f)]
    [InlineData(1400, 960, 0.5f, 430f)] // letterboxed: bars of 430 px at each side
    public void CommandsMapDesignUnitsToWindowPixels(int width, int height, float scale, float barX)
    {
        using var host = new HeadlessHost(new RuntimeOptions { RethrowBehaviourExceptions = true, ScreenWidth = width, ScreenHeight = height });
        SamplePackage.Load();
        var panel = (GComponent)UIPackage.CreateObject("Sample", "Panel")!;
        host.Runtime.UI.AddChild(panel);
        var list = new UiDrawList();
        list.Build(host.Runtime.UI, host.Runtime.Screen);

        var box = Find(list, "box");
        Assert.Equal(UiDrawKind.Shape, box.Kind);
        // Transforming the origin gives the box's top-left corner. Its design position (100, 100)
        // lands at (480, 50) in the letterboxed window: 430 + 50 across and 50 down.
        Assert.Equal(new Vector2(barX + (100 * scale), 100 * scale), Vector2.Transform(Vector2.Zero, box.Transform));
        Assert.Equal(scale, box.PixelScale, 4);

        // Text is handed over with its final pixel scale, so the host draws it at that size.
        var title = list.Commands.Single(c => c.Kind == UiDrawKind.Text && c.Text?.Text == "Go");
        Assert.Equal(scale, title.PixelScale, 4);
        Assert.Contains(list.Commands, c => c.Kind == UiDrawKind.Image && c.Image?.Name == "dot");
    }

    [Fact]
    public void HiddenBranchesAreSkippedAndAlphaAndGrayedPassDown()
    {
        using var host = new HeadlessHost();
        SamplePackage.Load();
        var panel = (GComponent)UIPackage.CreateObject("Sample", "Panel")!;
        host.Runtime.UI.AddChild(panel);
        var list = new UiDrawList();

        panel.GetController("c1")!.SelectedIndex = 2;
        var button = panel.GetChild("btnOk")!;
        button.Alpha = 0.5f;
        button.Grayed = true;
        list.Build(host.Runtime.UI, host.Runtime.Screen);

        Assert.DoesNotContain(list.Commands, c => c.Source?.Name == "box");
        // Matched by reference, so a "bg" in another component cannot be picked. Alpha and grayed
        // were set on the button, so finding them here shows that they reached its child.
        var bg = list.Commands.Single(c => c.Source == button.AsCom!.GetChild("bg"));
        Assert.Equal(0.5f, bg.Alpha);
        Assert.True(bg.Grayed);

        panel.Visible = false;
        list.Build(host.Runtime.UI, host.Runtime.Screen);
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void ListsClipTheirRowsAndScrollMovesThem()
    {
        using var host = new HeadlessHost();
        SamplePackage.Load();
        var panel = (GComponent)UIPackage.CreateObject("Sample", "Panel")!;
        host.Runtime.UI.AddChild(panel);
        var rows = (GList)panel.GetChild("list")!;
        rows.NumItems = 6;
        rows.SetPosY(100);
        var list = new UiDrawList();
        list.Build(host.Runtime.UI, host.Runtime.Screen);

        var push = list.Commands.Single(c => c.Kind == UiDrawKind.ClipPush);
        // The clip stays at the list's own rectangle although the rows have been scrolled by 100.
        Assert.Equal(new RectF(600, 100, 400, 300), push.Clip);
        var commands = list.Commands.ToList();
        var pushAt = commands.FindIndex(c => c.Kind == UiDrawKind.ClipPush);
        var popAt = commands.FindIndex(c => c.Kind == UiDrawKind.ClipPop);
        var firstLabel = commands.FindIndex(pushAt, c => c.Text?.Text == "row");
        // All six rows are emitted between push and pop, even those outside the 300-unit view;
        // cutting them off is left to the clip.
        Assert.Equal(6, commands.Skip(pushAt).Take(popAt - pushAt).Count(c => c.Text?.Text == "row"));
        // The first row rests at the list's top, y = 100, and the scroll of 100 moves it to 0.
        Assert.Equal(new Vector2(600, 0), Vector2.Transform(Vector2.Zero, list[firstLabel].Transform));
    }
}
