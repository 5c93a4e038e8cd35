using System.Numerics;
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class InputAndHitTests
{
    private static (HeadlessHost Host, GComponent Panel) Open(int width = 1080, int height = 1920)
    {
        var host = new HeadlessHost(new RuntimeOptions { RethrowBehaviourExceptions = true, ScreenWidth = width, ScreenHeight = height });
        SamplePackage.Load();
        var panel = (GComponent)UIPackage.CreateObject("Sample", "Panel")!;
        host.Runtime.UI.AddChild(panel);
        return (host, panel);
    }

    [Fact]
    public void HitTestFindsTheTopmostTouchableObject()
    {
        var (host, panel) = Open();
        using var _ = host;
        var root = host.Runtime.UI;
        var button = panel.GetChild("btnOk")!;

        // The button's own children are on top; its title text is not touchable, its background is.
        Assert.Equal(button.AsCom!.GetChild("bg"), root.HitTestRoot(new Vector2(540, 1540)));
        // The dim backdrop does not take touches; the empty middle of the panel is free.
        Assert.Null(root.HitTestRoot(new Vector2(540, 1100)));
        // An opaque component takes touches over its whole rectangle.
        Assert.Equal(panel.GetChild("inner"), root.HitTestRoot(new Vector2(300, 1750)));

        // Not touchable, hidden or fully transparent: the touch goes to what lies below.
        var box = panel.GetChild("box")!;
        // The box is the only touchable object at this point, so the null results below mean that
        // it was passed over.
        Assert.Equal(box, root.HitTestRoot(new Vector2(150, 150)));
        box.Touchable = false;
        Assert.Null(root.HitTestRoot(new Vector2(150, 150)));
        box.Touchable = true;
        box.Visible = false;
        Assert.Null(root.HitTestRoot(new Vector2(150, 150)));
        box.Visible = true;

        // A touchable component shields nothing when it is itself not touchable.
        button.Touchable = false;
        // The background hit at this point earlier is unchanged; its parent's flag now rules out
        // the whole branch.
        Assert.Null(root.HitTestRoot(new Vector2(540, 1540)));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1400, 960)] // wide window: the canvas is letterboxed with bars at the sides
    public void PointerOverTouchableUiIsReportedInEveryWindowSize(int width, int height)
    {
        var (host, panel) = Open(width, height);
        using var _ = host;
        var screen = host.Runtime.Screen;
        // In the 1400 x 960 window the design point (150, 150) becomes (505, 75): a 430-pixel bar
        // plus 75, and 75 down.
        var overBox = screen.CanvasToScreen(new Vector2(150, 150));
        var overNothing = screen.CanvasToScreen(new Vector2(540, 1100));

        host.MoveTo(overBox);
        host.Frame();
        Assert.True(Input.IsPointerOverUi);
        // This query takes any point and needs no frame, unlike the property above, which speaks
        // for the pointer and is read after one. The change to Touchable below is therefore seen
        // straight away.
        Assert.True(host.Runtime.Pointer.IsPointOverUi(overBox));
        Assert.False(host.Runtime.Pointer.IsPointOverUi(overNothing));

        panel.GetChild("box")!.Touchable = false;
        Assert.False(host.Runtime.Pointer.IsPointOverUi(overBox));
    }

    [Fact]
    public void APressThatBeganOverTheUiStaysTheUisUntilItsReleaseEvenWhenTheElementGoes()
    {
        var (host, panel) = Open();
        using var _ = host;
        var overBox = new Vector2(150, 150);
        var overNothing = new Vector2(540, 1100);

        host.Press(overBox);
        host.Frame();
        Assert.True(Input.IsPointerOverUi);
        // The element under the finger closes (a window's close button) and the finger slides off.
        panel.Visible = false;
        host.MoveTo(overNothing);
        host.Frame();
        Assert.True(Input.IsPointerOverUi);
        host.Release();
        host.Frame();
        Assert.True(Input.PointerUp);
        Assert.True(Input.IsPointerOverUi, "The release of a UI press reached the scene.");

        host.Frame();
        Assert.False(Input.IsPointerOverUi);
        host.Press(overNothing);
        host.Frame();
        Assert.False(Input.IsPointerOverUi);
        host.Release();
        host.Frame();

        // A host that feeds a frame twice (its idle mouse, then a scripted tap) keeps the gesture too.
        panel.Visible = true;
        var pointer = host.Runtime.Pointer;
        pointer.Feed(true, overBox, true, false);
        panel.Visible = false;
        pointer.Feed(false, overNothing, false, false);
        pointer.Feed(true, overNothing, false, false);
        Assert.True(pointer.IsOverUi);
        pointer.Feed(false, overNothing, false, false);
        pointer.Feed(false, overNothing, false, true);
        Assert.True(pointer.IsOverUi);
    }

    [Fact]
    public void TapClicksAButtonAndPressShowsTheDownPage()
    {
        var (host, panel) = Open(540, 960);
        using var _ = host;
        var button = (GButton)panel.GetChild("btnOk")!;
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        // In this half-size window the button's design point (540, 1540) becomes (270, 770).
        var at = host.Runtime.Screen.CanvasToScreen(new Vector2(540, 1540));

        host.Press(at);
        host.Frame();
        Assert.Equal("down", button.ButtonController!.SelectedPage);
        // The half alpha belongs to the "down" page, so the page change has reached the button's
        // background.
        Assert.Equal(0.5f, button.GetChild("bg")!.Alpha);
        host.Release();
        host.Frame();
        Assert.Equal("up", button.ButtonController.SelectedPage);
        Assert.Equal(1, clicks);
        Assert.Equal("Go", button.Title);

        // A press that slides off the button and is released elsewhere is not a click.
        host.Press(at);
        host.Frame();
        // Nothing touchable lies at this point, so the release does not land on the button.
        host.MoveTo(host.Runtime.Screen.CanvasToScreen(new Vector2(540, 1100)));
        host.Frame();
        host.Release();
        host.Frame();
        Assert.Equal(1, clicks);

        // A disabled button takes no touches.
        button.Enabled = false;
        host.Tap(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheMouseRestingOnAButtonShowsItsOverPage()
    {
        using var host = new HeadlessHost();
        UIPackage.AddPackageFromText("Hover", """
        { "components": { "B": { "extension": "Button", "width": 100, "height": 100,
            "controllers": [ { "name": "button", "pages": ["up", "down", "over"] } ] } } }
        """);
        // The button is left at the origin and is 100 x 100, so (50, 50) is inside it and (500,
        // 500) outside.
        var button = (GButton)UIPackage.CreateObject("Hover", "B")!;
        host.Runtime.UI.AddChild(button);

        host.MoveTo(new Vector2(50, 50));
        host.Frame();
        Assert.Equal("over", button.ButtonController!.SelectedPage);
        host.Press(new Vector2(50, 50));
        host.Frame();
        Assert.Equal("down", button.ButtonController.SelectedPage);
        host.Release();
        host.Frame();
        // The pointer still rests on the button after the release, so it returns to "over"; "up"
        // comes only once the pointer leaves.
        Assert.Equal("over", button.ButtonController.SelectedPage);
        host.MoveTo(new Vector2(500, 500));
        host.Frame();
        Assert.Equal("up", button.ButtonController.SelectedPage);
    }

    [Fact]
    public void TextInputTakesTypingBackspacePasteAndItsLimit()
    {
        var (host, panel) = Open();
        using var _ = host;
        var input = (GTextInput)panel.GetChild("email")!;
        var changes = 0;
        input.OnChanged.Add(() => changes++);
        Assert.True(input.ShowingPrompt);

        host.Tap(new Vector2(300, 840));
        Assert.True(input.Focused);
        host.Runtime.UI.InputChars("abc\bd");
        // The \b acts as a backspace and removes the c, so the caret ends after three characters.
        // Each of the five keys counts as one change.
        Assert.Equal("abd", input.Text);
        Assert.Equal(3, input.CaretPosition);

        // Puts the caret between b and d, so the paste lands inside the text and not at its end.
        host.Runtime.UI.InputKey(UIKey.Left);
        host.Runtime.UI.Paste(" x@y.\r\nio ");
        // The paste loses its outer spaces, and \r and \n each become a space, which gives the two
        // spaces after the dot. The text is now 11 characters long.
        Assert.Equal("abx@y.  iod", input.Text);

        // The limit of 12 characters cuts what does not fit.
        host.Runtime.UI.InputChars("12345");
        // With 11 characters present only the "1" fits. The four characters that are dropped raise
        // no change, so this call adds one to the count.
        Assert.Equal(12, input.Text.Length);
        Assert.Equal(7, changes); // five keys, one paste, one cut-off typing

        // A tap elsewhere takes the focus away: typing goes nowhere.
        host.Tap(new Vector2(540, 1100));
        Assert.False(input.Focused);
        host.Runtime.UI.InputChars("zz");
        Assert.Equal(12, input.Text.Length);
    }

    [Fact]
    public void ListsPoolTheirItemsScrollByWheelAndDragAndAnimateScrollToView()
    {
        var (host, panel) = Open();
        using var _ = host;
        var list = (GList)panel.GetChild("list")!;
        var clicked = new List<GObject>();
        list.OnClickItem.Add(ctx => clicked.Add((GObject)ctx.Data!));

        list.NumItems = 6;
        Assert.Equal(6, list.NumChildren);
        Assert.Equal(110f, list.GetChildAt(1)!.Y);
        // Six rows of 100 with five gaps of 10 make 650, and the second row starts at 110.
        Assert.Equal(650f, list.ContentSize.Y);
        var first = list.GetChildAt(0)!;
        list.RemoveChildrenToPool();
        Assert.Equal(6, list.ItemPool.Count);
        // The pool returns the item that went in first, so the old first row is the first one
        // back.
        Assert.Same(first, list.AddItemFromPool()); // the pool hands back the same objects
        list.NumItems = 6;

        // The wheel scrolls the list under the pointer, within its content.
        host.Runtime.Pointer.Feed(false, new Vector2(700, 200), false, false, wheel: -10);
        host.Runtime.Tick(1 / 60f);
        // The wheel asks for more than the content allows and the scroll stops at its limit: 650
        // of content less the 300 in view, which is 350.
        Assert.Equal(list.MaxScrollY, list.ScrollY);

        list.ScrollToTop();
        // The list's top is at y = 100, so y = 150 falls within the first row once it is scrolled
        // back.
        host.Tap(new Vector2(700, 150));
        Assert.Equal([list.GetChildAt(0)!], clicked);

        // Dragging scrolls and the release is no click.
        host.Press(new Vector2(700, 350));
        host.Frame();
        // Moves up 200 units in steps of 20, one per frame. The check below asks for at least 150
        // of them, not the full distance.
        for (var y = 350; y >= 150; y -= 20)
        {
            host.MoveTo(new Vector2(700, y));
            host.Frame();
        }

        host.Release();
        host.Frame();
        Assert.True(list.ScrollY >= 150f);
        // The one click is still the earlier tap; the drag's release added none.
        Assert.Single(clicked);

        list.ScrollToTop();
        list.ScrollToView(5, animated: true);
        // An animated scroll has not moved yet when the call returns. Row 5 is the last, so
        // bringing it into view ends at the scroll limit.
        Assert.Equal(0f, list.ScrollY);
        host.RunSeconds(0.35f);
        Assert.Equal(list.MaxScrollY, list.ScrollY);
    }

    [Fact]
    public void SwipeReportsItsVelocity()
    {
        var (host, panel) = Open();
        using var _ = host;
        var box = panel.GetChild("box")!;
        var swipe = new SwipeGesture(box);
        var ended = false;
        swipe.OnEnd.Add(() => ended = true);

        // The box spans x from 100 to 400, so the swipe from 110 to 210 begins and ends inside it.
        host.Press(new Vector2(110, 200));
        host.Frame();
        for (var i = 1; i <= 10; i++)
        {
            host.MoveTo(new Vector2(110 + (i * 10), 200));
            host.Frame();
        }

        host.Release();
        host.Frame();
        Assert.True(ended);
        // Ten units each 1/60 s make 600 units a second, with 100 allowed either way.
        Assert.InRange(swipe.Velocity.X, 500f, 700f); // 10 units per 1/60 s
        Assert.Equal(new Vector2(210, 200), swipe.Position);
    }
}
