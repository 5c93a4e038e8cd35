/*
 * Covers three UI helpers: the rising CmmTips toasts with their component pool, the NumberFormat
 * abbreviations, and FGUITool's conversion between canvas and world points. The toast tests run a
 * headless world for set times and then inspect the UI root's children and the pool, tipsQuene. A
 * toast leaves the pool while it is shown and returns hidden, at its start position, after its
 * one-second rise.
 */
using System.Numerics;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Game.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class ToastAndFormatTests
{
    [Fact]
    public void TwoToastsInARowUseTwoComponentsThatBothReturnToThePool()
    {
        using var world = new GameWorld();
        var host = world.Host;
        FUIPackage.AddPackage("Common", false);
        host.Runtime.Time.TimeScale = 0; // toasts rise under pop-ups too

        CmmTips.Show("Not enough gold");
        host.RunSeconds(0.5f);
        CmmTips.Show("No more today");
        var tips = host.Runtime.UI.Children.Where(c => c.ResourceURL == "ui://Common/CmmTip").ToList();
        Assert.Equal(2, tips.Count);
        // The newer toast is the last child, so it draws over the older one.
        Assert.Same(tips[1], host.Runtime.UI.GetChildAt(host.Runtime.UI.NumChildren - 1));
        Assert.True(tips[0].Y < tips[1].Y); // the first has risen further
        // The pool holds idle toasts only, and both are still rising.
        Assert.Empty(CmmTips.tipsQuene);

        // The second toast began 0.5 seconds after the first, so just over one more second
        // finishes both.
        host.RunSeconds(1.01f);
        Assert.Equal(2, CmmTips.tipsQuene.Count);
        Assert.All(tips, t =>
        {
            Assert.False(t.Visible);
            Assert.Equal(CmmTips.starPos, t.XY);
        });

        // The next toast takes a pooled one and rises to 500 in one second.
        CmmTips.Show("Again");
        Assert.Single(CmmTips.tipsQuene);
        // Still two components: the third message reused one instead of creating another.
        Assert.Equal(2, host.Runtime.UI.Children.Count(c => c.ResourceURL == "ui://Common/CmmTip"));
        var shown = tips.Single(t => t.Visible);
        Assert.Equal("Again", shown.AsCom!.GetChild("text")!.AsTextField!.Text);
        // At 0.95 of 1 second the toast is almost at 500; the last 0.05 completes the rise and
        // hides it.
        host.RunSeconds(0.95f);
        Assert.InRange(shown.Y, 500f, 510f);
        host.RunSeconds(0.05f);
        Assert.False(shown.Visible);
    }

    [Fact]
    public void ToastDoesNotBlockTheBoard()
    {
        using var world = new GameWorld();
        var host = world.Host;
        FUIPackage.AddPackage("Common", false);
        CmmTips.Show("Hello");
        Assert.False(host.Runtime.Pointer.IsPointOverUi(host.Runtime.UI.RootToScreen(CmmTips.starPos + new Vector2(57, 50))));
    }

    [Fact]
    public void ToastWithoutTheCommonPackageLogsAndShowsNothing()
    {
        using var world = new GameWorld();
        var host = world.Host;
        var errors = 0;
        using var _ = Log.Listen((level, _) => errors += level == LogLevel.Error ? 1 : 0);
        CmmTips.Show("x");
        Assert.True(errors > 0);
        // A failed toast must not leave an empty component on the root.
        Assert.Equal(0, host.Runtime.UI.NumChildren);
    }

    /// <summary>
    /// Both limits are exclusive: 1000 stays whole and 1000000 reads 1000K. Trailing zeros are
    /// dropped, as in 2.5M with three decimals. Halves round away from zero: 12.5 gives 13, where
    /// banker's rounding would give 12.
    /// </summary>
    [Theory]
    [InlineData(1234.0f, 2, "1.23K")]
    [InlineData(999.5f, 2, "999.5")]
    [InlineData(2500000.0f, 3, "2.5M")]
    [InlineData(1000f, 2, "1000")]
    [InlineData(1000000f, 2, "1000K")]
    [InlineData(0f, 2, "0")]
    [InlineData(0.0125f, 3, "0.013")]
    [InlineData(12.5f, 0, "13")]
    [InlineData(1500f, 0, "2K")]
    public void FormatAbbreviatesAboveAThousandAndAMillion(float value, int decimals, string expected)
    {
        Assert.Equal(expected, NumberFormat.Format(value, decimals));
    }

    [Fact]
    public void CanvasAndWorldPointsConvertBothWays()
    {
        // The screen is half the canvas size each way, so a conversion that forgot the UI scale
        // would miss the centre.
        using var host = new HeadlessHost(new RuntimeOptions { RethrowBehaviourExceptions = true, ScreenWidth = 540, ScreenHeight = 960 });
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 10);

        var centre = FGUITool.CanvasToWorldPos(new Vector2(540, 960));
        Assert.Equal(0f, centre.X, 3);
        Assert.Equal(0f, centre.Y, 3);
        Assert.Equal(0f, centre.Z, 3);

        // The second argument is the distance in front of the camera: from z 10, a distance of 8
        // lands on z 2. The default above lands on z 0.
        var top = FGUITool.CanvasToWorldPos(new Vector2(540, 100), 8);
        Assert.True(top.Y > 0); // up on the canvas is up in the world
        Assert.Equal(2f, top.Z, 3);

        var back = FGUITool.WorldToCanvasPos(FGUITool.CanvasToWorldPos(new Vector2(200, 1500)));
        Assert.Equal(200f, back.X, 1);
        Assert.Equal(1500f, back.Y, 1);
    }
}
