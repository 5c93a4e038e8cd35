using System.Numerics;

namespace Varn.Engine.UI;

public enum GraphShape
{
    Empty,
    Rect,
    RoundRect,
    Ellipse,
}

/// <summary>A drawn shape: rectangle, rounded rectangle or ellipse, filled and outlined; or an empty holder (of a 3D view).</summary>
public sealed class GGraph : GObject
{
    public GraphShape Shape { get; set; } = GraphShape.Empty;

    public UIColor FillColor { get; set; } = UIColor.White;

    public UIColor LineColor { get; set; } = UIColor.Black;

    public float LineSize { get; set; }

    public float CornerRadius { get; set; }

    /// <summary>A 3D object shown inside the graph's rectangle.</summary>
    public GoWrapper? NativeObject { get; private set; }

    /// <summary>
    /// CornerRadius keeps its old value, which has no meaning for a plain rectangle.
    /// </summary>
    public void DrawRect(float width, float height, float lineSize, UIColor lineColor, UIColor fillColor)
    {
        SetSize(width, height);
        Shape = GraphShape.Rect;
        LineSize = lineSize;
        LineColor = lineColor;
        FillColor = fillColor;
    }

    /// <summary>
    /// Takes no outline arguments, so LineSize and LineColor stay as an earlier DrawRect or setter
    /// left them; on a new graph LineSize is 0.
    /// </summary>
    public void DrawRoundRect(float width, float height, float radius, UIColor fillColor)
    {
        SetSize(width, height);
        Shape = GraphShape.RoundRect;
        CornerRadius = radius;
        FillColor = fillColor;
    }

    public void DrawEllipse(float width, float height, UIColor fillColor)
    {
        SetSize(width, height);
        Shape = GraphShape.Ellipse;
        FillColor = fillColor;
    }

    /// <summary>
    /// Clears the old wrapper's Holder before linking the new one, so a replaced wrapper no longer
    /// points here. Null just detaches; the wrapped 3D object is not destroyed.
    /// </summary>
    public void SetNativeObject(GoWrapper? wrapper)
    {
        if (NativeObject == wrapper)
        {
            return;
        }

        if (NativeObject is not null)
        {
            NativeObject.Holder = null;
        }

        NativeObject = wrapper;
        if (wrapper is not null)
        {
            wrapper.Holder = this;
        }
    }

    protected override bool HitTestLocal(Vector2 local)
    {
        if (!base.HitTestLocal(local))
        {
            return false;
        }

        // Shapes other than an ellipse, Empty included, accept the whole rectangle the base test
        // passed. The size check also keeps the divisions below away from zero.
        if (Shape != GraphShape.Ellipse || Width <= 0 || Height <= 0)
        {
            return true;
        }

        // Scales the point to a unit square centred on zero, where the ellipse becomes a circle of
        // radius 0.5 (0.25 squared). In a 100 by 50 graph, (10, 5) gives (-0.4, -0.4) and 0.32, a
        // miss; (50, 5) gives (0, -0.4) and 0.16, a hit.
        var d = new Vector2((local.X / Width) - 0.5f, (local.Y / Height) - 0.5f);
        return (d.X * d.X) + (d.Y * d.Y) <= 0.25f;
    }

    protected override void Disposed()
    {
        // Unlinks first, so a wrapper that outlives the graph does not keep a disposed Holder.
        SetNativeObject(null);
        base.Disposed();
    }
}

/// <summary>
/// Shows a 3D scene object inside a UI graph. The wrapper has an object of its own
/// (<see cref="GameObject"/>) under which the wrapped object and any lights live; the host draws
/// that tree (the renderers on <see cref="RenderLayer"/>) lit, with a depth buffer, in the graph's
/// place among the UI. The tree's space is the graph's, one unit per canvas unit: the origin is
/// the graph's top-left corner, +X goes right, +Y up (so points inside the graph have negative
/// Y) and +Z away from the viewer. A light points along its +Z.
/// </summary>
public sealed class GoWrapper
{
    private GameObject? m_Root;
    private int m_RenderLayer;

    public GoWrapper(GameObject? target = null, int renderLayer = Layers.UiModel)
    {
        m_RenderLayer = renderLayer;
        SetWrapTarget(target);
    }

    public GameObject? WrapTarget { get; private set; }

    /// <summary>The wrapper's own object, parent of the wrapped object (made on first use).</summary>
    public GameObject GameObject
    {
        get
        {
            if (m_Root is null || m_Root.IsDestroyed)
            {
                m_Root = new GameObject("GoWrapper") { Layer = m_RenderLayer };
            }

            return m_Root;
        }
    }

    /// <summary>True while the wrapper's object exists (the host draws nothing before).</summary>
    public bool HasGameObject => m_Root is { IsDestroyed: false };

    /// <summary>The layer the wrapped tree is put on; the scene's camera leaves <see cref="Layers.UiModel"/> out.</summary>
    public int RenderLayer
    {
        get => m_RenderLayer;
        set
        {
            m_RenderLayer = value;
            if (m_Root is { IsDestroyed: false } root)
            {
                SetLayer(root.Transform, value);
            }
        }
    }

    /// <summary>Distance of the wrapper's camera from the object, in world units (kept for older callers; the view is flat).</summary>
    public float CameraDistance { get; set; } = 5f;

    public GGraph? Holder { get; internal set; }

    /// <summary>Puts <paramref name="target"/> under the wrapper's object, keeping its local place, on the render layer.</summary>
    public void SetWrapTarget(GameObject? target)
    {
        if (ReferenceEquals(WrapTarget, target))
        {
            return;
        }

        if (WrapTarget is { IsDestroyed: false } old && m_Root is not null && ReferenceEquals(old.Transform.Parent, m_Root.Transform))
        {
            old.Transform.SetParent(null, false);
        }

        WrapTarget = target;
        if (target is { IsDestroyed: false })
        {
            target.Transform.SetParent(GameObject.Transform, false);
            SetLayer(GameObject.Transform, m_RenderLayer);
        }
    }

    private static void SetLayer(Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            SetLayer(transform.Children[i], layer);
        }
    }

    /// <summary>Destroys the wrapped object and the wrapper's own object along with the wrapper.</summary>
    public void Dispose()
    {
        Holder?.SetNativeObject(null);
        if (WrapTarget is { IsDestroyed: false } target)
        {
            GameObject.Destroy(target);
        }

        if (m_Root is { IsDestroyed: false } root)
        {
            GameObject.Destroy(root);
        }

        WrapTarget = null;
        m_Root = null;
    }
}

/// <summary>A picture from a package (an SVG rasterised by the host).</summary>
public sealed class GImage : GObject
{
    public PackageItem? Item { get; set; }

    /// <summary>Multiplied with the picture's colours.</summary>
    public UIColor Color { get; set; } = UIColor.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}

public enum LoaderFill
{
    None,
    Scale,
    ScaleMatchHeight,
    ScaleMatchWidth,
    ScaleFree,
    ScaleNoBorder,
}

public enum AlignType
{
    Left,
    Center,
    Right,
}

public enum VertAlignType
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Shows whatever a "ui://Package/item" URL names: a picture (fitted by <see cref="Fill"/>) or a
/// component (added as the loader's only child, so its buttons work).
/// </summary>
public sealed class GLoader : GComponent
{
    private string? m_Url;

    public GLoader()
    {
        Opaque = true;
    }

    public string? Url
    {
        get => m_Url;
        set
        {
            // Assigning the same URL does not reload. A URL that failed to load is stored too, so
            // trying it again means setting null or another URL first.
            if (m_Url == value)
            {
                return;
            }

            m_Url = value;
            LoadContent();
        }
    }

    /// <summary>The loader's icon is its URL (buttons set it through their icon).</summary>
    public string? Icon
    {
        get => Url;
        set => Url = value;
    }

    /// <summary>
    /// Read while the layout runs, which a new URL or a size change brings about.
    /// </summary>
    public LoaderFill Fill { get; set; } = LoaderFill.Scale;

    public AlignType Align { get; set; } = AlignType.Center;

    public VertAlignType VerticalAlign { get; set; } = VertAlignType.Middle;

    /// <summary>Resize the loader to its content instead of fitting the content.</summary>
    public bool AutoSize { get; set; }

    public bool ShrinkOnly { get; set; }

    public UIColor Color { get; set; } = UIColor.White;

    /// <summary>The picture shown, when the URL names one.</summary>
    public PackageItem? Image { get; private set; }

    /// <summary>The component shown, when the URL names one.</summary>
    public GComponent? Component { get; private set; }

    /// <summary>Where the content sits inside the loader (after fitting).</summary>
    public RectF ContentRect { get; private set; }

    private void LoadContent()
    {
        // The old content goes before the new URL is looked at, so an empty, unknown or unsuitable
        // URL leaves the loader blank with a default ContentRect.
        ClearContent();
        if (string.IsNullOrEmpty(m_Url))
        {
            return;
        }

        var item = UIPackage.GetItemByURL(m_Url);
        if (item is null)
        {
            Log.Warning($"Loader '{Name}': nothing at '{m_Url}'.");
            return;
        }

        switch (item.Type)
        {
            case PackageItemType.Image:
                Image = item;
                break;
            case PackageItemType.Component:
                Component = item.Owner.CreateObject(item) as GComponent;
                if (Component is not null)
                {
                    AddChild(Component);
                }

                break;
            default:
                Log.Warning($"Loader '{Name}': '{m_Url}' is a {item.Type}, not a picture or component.");
                return;
        }

        if (AutoSize)
        {
            var size = ContentNaturalSize;
            SetSize(size.X, size.Y);
        }

        // Needed even when the size stays the same, because new content has no rectangle or scale
        // yet.
        UpdateLayout();
    }

    /// <summary>
    /// Zero when nothing is loaded, which UpdateLayout takes as nothing to fit.
    /// </summary>
    private Vector2 ContentNaturalSize => Image is not null
        ? new Vector2(Image.Width, Image.Height)
        : Component is not null ? Component.Size : Vector2.Zero;

    /// <summary>
    /// Empties the Component property before disposing the old component, so code running during
    /// the disposal already finds the loader blank. Calling it again is harmless.
    /// </summary>
    private void ClearContent()
    {
        Image = null;
        var old = Component;
        Component = null;
        old?.Dispose();
        ContentRect = default;
    }

    protected override void OnSizeChanged() => UpdateLayout();

    private void UpdateLayout()
    {
        var natural = ContentNaturalSize;
        // Content without a size cannot be fitted, and would divide by zero below; the rectangle
        // then covers the whole loader.
        if (natural.X <= 0 || natural.Y <= 0)
        {
            ContentRect = new RectF(0, 0, Width, Height);
            return;
        }

        float sx = 1f, sy = 1f;
        if (!AutoSize)
        {
            var fx = Width / natural.X;
            var fy = Height / natural.Y;
            // For a 100 by 50 picture in a 200 by 200 loader, fx is 2 and fy is 4. Scale takes 2
            // (200 by 100, all visible), ScaleNoBorder takes 4 (400 by 200, overflowing sideways),
            // and ScaleFree takes both and distorts. None has no case and keeps 1.
            switch (Fill)
            {
                case LoaderFill.Scale:
                    sx = sy = MathF.Min(fx, fy);
                    break;
                case LoaderFill.ScaleMatchHeight:
                    sx = sy = fy;
                    break;
                case LoaderFill.ScaleMatchWidth:
                    sx = sy = fx;
                    break;
                case LoaderFill.ScaleFree:
                    sx = fx;
                    sy = fy;
                    break;
                case LoaderFill.ScaleNoBorder:
                    sx = sy = MathF.Max(fx, fy);
                    break;
            }

            // Caps the axes separately, so ScaleFree may shrink one axis while the other stays at
            // natural size.
            if (ShrinkOnly)
            {
                sx = MathF.Min(sx, 1f);
                sy = MathF.Min(sy, 1f);
            }
        }

        var w = natural.X * sx;
        var h = natural.Y * sy;
        // Offsets turn negative when the content is larger than the loader: 400 wide in 200 gives
        // -100 centred and -200 right-aligned.
        var x = Align switch { AlignType.Center => (Width - w) / 2f, AlignType.Right => Width - w, _ => 0f };
        var y = VerticalAlign switch { VertAlignType.Middle => (Height - h) / 2f, VertAlignType.Bottom => Height - h, _ => 0f };
        ContentRect = new RectF(x, y, w, h);
        // A component is a real child and must be moved and scaled itself; for a picture,
        // ContentRect is the whole result.
        if (Component is not null)
        {
            Component.SetXY(x, y);
            Component.SetScale(sx, sy);
        }
    }

    protected override void Disposed()
    {
        ClearContent();
        base.Disposed();
    }
}

/// <summary>A frame-by-frame animation of package pictures.</summary>
public sealed class GMovieClip : GObject
{
    private readonly List<PackageItem> m_Frames = [];
    private bool m_Playing = true;
    private float m_FrameTime;

    public IReadOnlyList<PackageItem> Frames => m_Frames;

    /// <summary>Seconds per frame.</summary>
    public float Interval { get; set; } = 0.1f;

    /// <summary>Seconds to hold the last frame before looping again.</summary>
    public float RepeatDelay { get; set; }

    public bool Loop { get; set; } = true;

    public float TimeScale { get; set; } = 1f;

    public int Frame { get; set; }

    /// <summary>
    /// Frame can be set to any number, so the index is clamped here; null means there are no
    /// frames.
    /// </summary>
    public PackageItem? CurrentFrame => m_Frames.Count == 0 ? null : m_Frames[Math.Clamp(Frame, 0, m_Frames.Count - 1)];

    public UIColor Color { get; set; } = UIColor.White;

    public bool Playing
    {
        get => m_Playing;
        set
        {
            m_Playing = value;
            // Advance returns false for a paused clip, which ends its ticking, so resuming has to
            // register it again.
            if (value)
            {
                Runtime.Current?.UI.AddTicking(this);
            }
        }
    }

    public void SetFrames(IEnumerable<PackageItem> frames)
    {
        m_Frames.Clear();
        m_Frames.AddRange(frames);
        Frame = 0;
        m_FrameTime = 0;
        if (m_Playing)
        {
            Runtime.Current?.UI.AddTicking(this);
        }
    }

    /// <summary>Advances on unscaled time; false once the clip no longer needs ticking.</summary>
    internal bool Advance(float unscaledDelta)
    {
        // A playing clip with fewer than two frames still answers true: it keeps ticking with
        // nothing to advance, ready for SetFrames.
        if (IsDisposed || !m_Playing || m_Frames.Count < 2)
        {
            return !IsDisposed && m_Playing;
        }

        m_FrameTime += unscaledDelta * TimeScale;
        var hold = Frame == m_Frames.Count - 1 ? Interval + RepeatDelay : Interval;
        // One long tick can pass several frames: with Interval 0.1, a delta of 0.25 moves two
        // frames and carries 0.05 over. The test for a positive hold prevents an endless loop when
        // Interval is 0.
        while (m_FrameTime >= hold && hold > 0)
        {
            m_FrameTime -= hold;
            if (Frame == m_Frames.Count - 1)
            {
                if (!Loop)
                {
                    // Stops on the last frame, after its hold and RepeatDelay. Frame stays there,
                    // so a replay needs Frame set back to 0 as well as Playing set to true.
                    m_Playing = false;
                    return false;
                }

                Frame = 0;
            }
            else
            {
                Frame++;
            }

            hold = Frame == m_Frames.Count - 1 ? Interval + RepeatDelay : Interval;
        }

        return true;
    }
}
