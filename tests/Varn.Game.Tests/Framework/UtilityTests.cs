/*
 * Checks the game's small helpers: fitting pictures and cameras to the screen, finding and
 * resetting transforms, timed removal, material and sorting components, pointer events and canvas
 * coordinates. Pure calculations are called directly with worked numbers. Components are put on
 * objects inside a GameWorld, and where they act over time its host is stepped frame by frame, so
 * results depend on the frames run and on Time.TimeScale. Background supplies a picture without
 * any UI, while one later test repeats the sizing and pointer checks on real UI elements.
 */
using System.Numerics;
using Varn.Engine;

namespace Varn.Game.Tests.Framework;

[Collection(WorldCollection.Name)]
public sealed class UtilityTests
{
    /// <summary>
    /// Takes the place of a picture component: it offers a preferred size and records the size that
    /// ImageAdapter hands back.
    /// </summary>
    private sealed class Background : Component, IAdaptableImage
    {
        public float PreferredWidth { get; set; } = 750;

        public float PreferredHeight { get; set; } = 1624;

        public Vector2 Size { get; private set; }

        public void SetSize(float width, float height) => Size = new Vector2(width, height);
    }

    /// <summary>
    /// The canvas is 750 wide and as high as the screen's shape requires. For 1080x2340 that is 750
    /// * 2340 / 1080 = 1625, so a 750x1624 picture grows to 750.46x1625. For 1080x1920 it is about
    /// 1333, which the picture already covers. For 1080x2400 it is 1666.67, cut to 1666, and a
    /// 1080x1920 picture gets the width 1080 * 1666 / 1920 = 937.125.
    /// </summary>
    [Theory]
    [InlineData(750, 1624, 1080, 2340, 750.46f, 1625)]
    [InlineData(750, 1624, 1080, 1920, 750, 1624)]
    [InlineData(1080, 1920, 1080, 2400, 937.125f, 1666)]
    public void TheBackgroundAlwaysCoversTheReferenceCanvas(float imageWidth, float imageHeight, int screenWidth, int screenHeight, float width, float height)
    {
        var size = ImageAdapter.CoverSize(imageWidth, imageHeight, screenWidth, screenHeight, 750);

        Assert.Equal(width, size.X, 0.01f);
        Assert.Equal(height, size.Y);
    }

    [Fact]
    public void AnImageAdapterSizesItsBackgroundWhenCreated()
    {
        using var world = new GameWorld();
        var go = new GameObject("bg");
        // Keeps the components idle while they are added. The adapter then does its work inside
        // SetActive(true), with no frame needed.
        go.SetActive(false);
        var background = go.AddComponent<Background>();
        go.AddComponent<ImageAdapter>();

        go.SetActive(true);

        Assert.Equal(new Vector2(750, 1624), background.Size);
    }

    [Fact]
    public void AnImageAdapterWithoutAnImageOnlyLogs()
    {
        using var world = new GameWorld();

        new GameObject("bare").AddComponent<ImageAdapter>();

        Assert.Single(world.Lines(LogLevel.Warning, "ImageAdapter: 'bare'"));
    }

    /// <summary>
    /// The reference aspect is 1080 / 1920 = 0.5625. At 0.45 the size becomes 5 * 0.5625 / 0.45 =
    /// 6.25, which keeps the same width in view; at or above the reference it is unchanged.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.45f, 6.25f)]
    [InlineData(5f, 0.5625f, 5f)]
    [InlineData(5f, 0.6f, 5f)]
    public void TheCameraWidensOnlyOnScreensNarrowerThanTheReference(float size, float aspect, float expected)
    {
        Assert.Equal(expected, CameraAdapter.AdaptedSize(size, aspect, 1080, 1920), 4);
    }

    [Fact]
    public void OnTheLetterboxedDesktopTheCameraKeepsItsView()
    {
        using var world = new GameWorld();
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.AddComponent<CameraAdapter>();

        world.Host.Frame();

        // The test sets no field of view, so 40 is the camera's own value, left alone by the
        // adapter.
        Assert.Equal(40f, camera.FieldOfView);
    }

    [Fact]
    public void TransformUtilFindsComponentsByPathAndResetsUnderAParent()
    {
        using var world = new GameWorld();
        var root = new GameObject("root");
        var body = new GameObject("Body", root.Transform);
        var mouth = new GameObject("Mouth", body.Transform).AddComponent<Camera>();
        var loose = new GameObject("loose");
        // Position and scale start away from their defaults, so the checks after Reset cannot pass
        // by accident.
        loose.Transform.LocalPosition = new Vector3(3, 4, 5);
        loose.Transform.LocalScale = new Vector3(2, 2, 2);

        Assert.Same(mouth, TransformUtil.GetComponent<Camera>(root.Transform, "Body/Mouth"));
        Assert.Null(TransformUtil.GetComponent<Camera>(root.Transform, "Body/Nose"));
        Assert.Null(TransformUtil.GetComponent<MeshRenderer>(mouth, ""));

        // Moves the object under Body and then clears its local values, which are relative to the
        // new parent.
        TransformUtil.Reset(loose.Transform, body.Transform);

        Assert.Same(body.Transform, loose.Transform.Parent);
        Assert.Equal(Vector3.Zero, loose.Transform.LocalPosition);
        Assert.Equal(Vector3.One, loose.Transform.LocalScale);
    }

    [Fact]
    public void ADelayedEffectReturnsToThePoolAfterItsDelayOfGameTime()
    {
        using var world = new GameWorld();
        var effect = new GameObject("tx_hole");
        effect.AddComponent<DelayDestroy>().delay = 0.5f;

        // 29 frames of 1/60 s make about 0.483 s, just short of the 0.5 s delay.
        world.Host.Frames(29, 1f / 60f);
        Assert.True(effect.ActiveSelf);

        // At time scale 0 a further 60 frames add no game time, so the effect must still be there.
        Time.TimeScale = 0;
        world.Host.Frames(60, 1f / 60f);
        Assert.True(effect.ActiveSelf);

        Time.TimeScale = 1;
        // Two more frames bring the total to 31/60, about 0.517 s, and the delay has passed.
        world.Host.Frames(2, 1f / 60f);
        Assert.False(effect.ActiveSelf);
        Assert.Equal(1, GameObjectPool.Instance.Count("tx_hole"));

        // Taken out again, it waits its delay afresh.
        var again = GameObjectPool.Instance.Get("tx_hole")!;
        again.SetActive(true);
        // 20 frames are 0.333 s, and 12 more make 0.533 s. Had the earlier elapsed time been kept,
        // the object would already be gone at the first check.
        world.Host.Frames(20, 1f / 60f);
        Assert.True(again.ActiveSelf);
        world.Host.Frames(12, 1f / 60f);
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void ADelayedEffectMarkedForDestructionIsDestroyed()
    {
        using var world = new GameWorld();
        var effect = new GameObject("spark");
        var remover = effect.AddComponent<DelayDestroy>();
        // Selects destruction instead of a return to the pool, which is why the pool count stays
        // at 0. Ten frames make about 0.167 s, past the 0.1 s delay.
        remover.isDestroy = true;
        remover.delay = 0.1f;

        world.Host.Frames(10, 1f / 60f);

        Assert.True(effect.IsDestroyed);
        Assert.Equal(0, GameObjectPool.Instance.Count("spark"));
    }

    [Fact]
    public void MatColorAnimColoursItsOwnCopyOfTheMaterial()
    {
        using var world = new GameWorld();
        var shared = new Material("glow", Vector4.One);
        var animated = new GameObject("a").AddComponent<MeshRenderer>();
        var other = new GameObject("b").AddComponent<MeshRenderer>();
        animated.Material = shared;
        other.Material = shared;
        var anim = animated.AddComponent<MatColorAnim>();

        world.Host.Frame();
        // Set after a first frame, so the component is already running and has to pick up the
        // change on the next one.
        anim.color = new Vector4(1, 0, 0, 0.5f);
        world.Host.Frame();

        Assert.NotSame(shared, animated.Material);
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), animated.Material!.Color);
        // Both renderers began with the same material, so writing the colour into it would have
        // tinted this one too.
        Assert.Equal(Vector4.One, other.Material.Color);
    }

    [Fact]
    public void SortRenderTakesThePlaceOfItsParentsRenderer()
    {
        using var world = new GameWorld();
        var parent = new GameObject("parent").AddComponent<MeshRenderer>();
        parent.SortingOrder = 7;
        // Has no renderer, so SortRender must look past the direct parent to find the sorting
        // order 7.
        var middle = new GameObject("middle", parent.Transform);
        var child = new GameObject("child", middle.Transform).AddComponent<MeshRenderer>();
        child.AddComponent<SortRender>();

        world.Host.Frame();

        Assert.Equal(7, child.SortingOrder);
    }

    [Fact]
    public void TheTriggerListenerIsAddedOnceAndPassesItsObject()
    {
        using var world = new GameWorld();
        var target = new GameObject("button");
        var calls = new List<string>();

        var listener = EventTriggerListener.Get(target);
        listener.onClick = go => calls.Add("click " + go.Name);
        // Get returns the listener already on the object, so this handler joins onClick on the
        // same instance.
        EventTriggerListener.Get(target).onDown = go => calls.Add("down " + go.Name);
        listener.OnPointerDown();
        // No onUp handler is set, so the call must pass quietly and add nothing to the list.
        listener.OnPointerUp();
        listener.OnPointerClick();

        Assert.Same(listener, EventTriggerListener.Get(target));
        Assert.Equal(["down button", "click button"], calls);
    }

    [Fact]
    public void OnARealUiElementTheTriggerListenerHearsItsTapAndTheImageAdapterSizesItsPicture()
    {
        using var world = new GameWorld();
        Engine.UI.UIPackage.AddPackage("FGUI/Loading");
        var root = world.Runtime.UI;
        var box = (Engine.UI.GButton)Engine.UI.UIPackage.CreateObject("Loading", "TickBox")!;
        root.AddChild(box);
        box.SetXY(200, 300);
        var calls = new List<string>();
        var target = new GameObject("tick");
        // Ties the UI element to the game object, which is how taps on the box reach the listener.
        UIElementHost.Attach(target, box);
        var listener = EventTriggerListener.Get(target);
        listener.onDown = go => calls.Add("down " + go.Name);
        listener.onUp = go => calls.Add("up " + go.Name);
        listener.onClick = go => calls.Add("click " + go.Name);

        // The point lies 32 units inside the box and is converted to global coordinates, so the
        // tap follows the box to its place at (200, 300).
        world.Host.Tap(box.LocalToGlobal(new Vector2(32, 32)));

        Assert.Equal(["down tick", "up tick", "click tick"], calls);

        // The loading window's background picture, sized by the adapter to cover the canvas.
        var window = (Engine.UI.GComponent)Engine.UI.UIPackage.CreateObject("Loading", "LoadingWindow")!;
        var background = (Engine.UI.GImage)window.GetChild("bg")!;
        var holder = new GameObject("bg");
        holder.SetActive(false);
        var host = UIElementHost.Attach(holder, background);
        holder.AddComponent<ImageAdapter>();
        // A deliberately wrong size, set while the holder is inactive, so the size checked later
        // must come from the adapter.
        background.SetSize(10, 10);
        holder.SetActive(true);

        var viewport = world.Runtime.Screen.Viewport;
        // Uses the size of the packaged picture, not the element's current size, which was just
        // changed to 10x10.
        var expected = ImageAdapter.CoverSize(background.Item!.Width, background.Item.Height, (int)viewport.Width, (int)viewport.Height, 750);
        Assert.Equal(expected, new Vector2(background.Width, background.Height));
        Assert.Equal(background.Item.Width, host.PreferredWidth);

        // Once the object is gone the element's events reach nobody.
        GameObject.Destroy(target);
        // The frame lets the destruction take effect. The box itself is still on screen and gets
        // the same tap, but the list keeps its three entries.
        world.Host.Frame();
        world.Host.Tap(box.LocalToGlobal(new Vector2(32, 32)));
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void AWorldPointIsPlacedOnTheCanvasAsTheCameraSeesIt()
    {
        using var world = new GameWorld();
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 10);
        world.Host.Frame();

        var centre = UITool.WorldToCanvasPoint(Vector3.Zero);
        // With a panel rectangle the result is relative to the panel's corner: 540 - 40 = 500 and
        // 960 - 60 = 900.
        var inPanel = UITool.WorldToCanvasPoint(new RectF(40, 60, 1000, 1000), Vector3.Zero);

        Assert.Equal(540f, centre.X, 0.01f);
        Assert.Equal(960f, centre.Y, 0.01f);
        Assert.Equal(new Vector2(500, 900), inPanel, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void TheUiIsTouchedWhenThePointerIsOverIt()
    {
        using var world = new GameWorld();
        // Treats the area above y = 100 as UI, so the point at y = 50 is over it and the one at y
        // = 500 is not.
        world.Runtime.Pointer.OverUiProbe = p => p.Y < 100;

        world.Runtime.Pointer.FeedState(false, new Vector2(10, 50));
        // Stored at once because the answer follows the current pointer position, which the next
        // line changes.
        var over = UITool.IsTouchedUI();
        world.Runtime.Pointer.FeedState(false, new Vector2(10, 500));

        Assert.True(over);
        Assert.False(UITool.IsTouchedUI());
    }

    [Fact]
    public void TheBundlePathsFollowThePlatform()
    {
        // A Windows path starts with a drive letter and needs the third slash; elsewhere the
        // absolute path brings its own.
        Assert.Equal(OperatingSystem.IsWindows() ? "file:///" : "file://", Utility.GetFileProtocol());
        // Every system other than macOS reports "Windows", Linux included.
        Assert.Equal(OperatingSystem.IsMacOS() ? "MacOS" : "Windows", Utility.BuildPlatformName);
        Assert.StartsWith("jar:file://", Utility.AssetBundleOutPutPath, StringComparison.Ordinal);
        Assert.EndsWith("!/assets", Utility.AssetBundleOutPutPath, StringComparison.Ordinal);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Equal objects must have equal hash codes. Two vectors within the tolerance may differ in
        /// every bit, so only a constant keeps that rule.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
