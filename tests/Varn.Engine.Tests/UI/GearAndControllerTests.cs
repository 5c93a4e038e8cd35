/*
 * Checks that choosing a controller page moves, hides or restyles the objects whose gears follow
 * it, and which choices count as a change. The tests take controller c1 from the sample panel and
 * switch it by name, id or index, which all set the same selected page. Most properties are
 * compared right after the switch; the slider's position is tweened, so that test runs frames
 * before it looks.
 */
using System.Numerics;
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class GearAndControllerTests
{
    [Fact]
    public void GearsFollowTheControllerPages()
    {
        using var host = new HeadlessHost();
        SamplePackage.Load();
        var panel = (GComponent)UIPackage.CreateObject("Sample", "Panel")!;
        var c1 = panel.GetController("c1")!;
        var box = panel.GetChild("box")!;
        var changes = 0;
        c1.OnChanged.Add(() => changes++);

        Assert.True(box.IsShown);
        Assert.Equal(new Vector2(100, 100), box.XY);

        c1.SelectedPage = "b";
        Assert.Equal(1, changes);
        Assert.Equal(new Vector2(500, 600), box.XY);
        Assert.Equal(new Vector2(100, 50), box.Size);
        Assert.Equal(new Vector2(2, 2), box.Scale);
        Assert.Equal(0.25f, box.Alpha);
        Assert.Equal(45f, box.Rotation);
        Assert.True(box.Grayed);
        Assert.False(box.Touchable);

        c1.SelectedPageId = "2";
        Assert.False(box.IsShown);

        c1.SelectedIndex = 0;
        Assert.True(box.IsShown);
        Assert.Equal(new Vector2(100, 100), box.XY);
        Assert.Equal(new Vector2(300, 300), box.Size);
        Assert.Equal(1f, box.Alpha);
        Assert.True(box.Touchable);
        // One change for each of the three switches above, whichever property made them.
        Assert.Equal(3, changes);

        // Setting the page it is on is no change.
        c1.SelectedIndex = 0;
        Assert.Equal(3, changes);
    }

    [Fact]
    public void UnknownPagesLogAndKeepThePage()
    {
        using var host = new HeadlessHost();
        SamplePackage.Load();
        var panel = (GComponent)UIPackage.CreateObject("Sample", "Panel")!;
        var c1 = panel.GetController("c1")!;
        var lines = new List<string>();
        using var _ = Log.Listen((_, line) => lines.Add(line));

        c1.SelectedPage = "nope";
        c1.SelectedIndex = 7;

        Assert.Equal(0, c1.SelectedIndex);
        // One line for the unknown name and one for the index out of range; neither throws nor
        // moves the page.
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void PositionGearTweensOnUnscaledTimeAndMovesInCodeForThePage()
    {
        using var host = new HeadlessHost();
        SamplePackage.Load();
        var panel = (GComponent)UIPackage.CreateObject("Sample", "Panel")!;
        var slider = panel.GetChild("slider")!;
        // Scaled time stands still from here on, so any movement of the slider proves that the
        // tween runs on unscaled time.
        host.Runtime.Time.TimeScale = 0;

        panel.GetController("c1")!.SelectedIndex = 1;
        Assert.Equal(0f, slider.X);
        host.RunSeconds(0.25f);
        // About halfway from 0 to 1000 after 0.25 s. The range allows for frame steps, and another
        // 0.3 s carries the tween past its end.
        Assert.InRange(slider.X, 450f, 550f);
        host.RunSeconds(0.3f);
        Assert.Equal(1000f, slider.X);

        // Moving it in code while on page b stores the new place for page b.
        slider.X = 900;
        panel.GetController("c1")!.SelectedIndex = 0;
        // Longer than the tween, so the slider has come to rest before its position is compared.
        host.RunSeconds(0.6f);
        Assert.Equal(0f, slider.X);
        panel.GetController("c1")!.SelectedIndex = 1;
        host.RunSeconds(0.6f);
        Assert.Equal(900f, slider.X);
    }
}
