/*
 * Keeps the state UI elements share: box, pivot, scale, look, parent link, gears, event listeners
 * and size relations. Property setters mostly funnel into a few Set methods that write the fields
 * first and then tell the matching gear, and moves and resizes also tell the parent. In the other
 * direction, ApplyController makes the gears bound to a controller push their values back through
 * the FromGear methods, which keep the gears from being updated by their own change. The matrices
 * are computed from the same fields on demand and carry points between local, root and window
 * space. GRoot delivers pointer events by climbing Parent and asking each object for its listener.
 */
using System.Numerics;
using Varn.Engine.Tweening;

namespace Varn.Engine.UI;

/// <summary>
/// An element of the UI tree. Positions are design-canvas units relative to the parent's top-left
/// corner; <see cref="X"/>/<see cref="Y"/> place the element's top-left corner (or its pivot with
/// <see cref="PivotAsAnchor"/>), and scale and rotation turn about the pivot (fractions of the size).
/// </summary>
public class GObject
{
    private float m_X, m_Y, m_Width, m_Height;
    private float m_ScaleX = 1f, m_ScaleY = 1f;
    private float m_Rotation;
    private float m_Alpha = 1f;
    private bool m_Visible = true;
    private bool m_Touchable = true;
    private bool m_Grayed;
    /// <summary>
    /// These stay null until the matching public property is first read, so code that raises an
    /// event goes through the field and a null check.
    /// </summary>
    private EventListener? m_OnClick, m_OnTouchBegin, m_OnTouchMove, m_OnTouchEnd, m_OnSizeChanged, m_OnRemovedFromStage;
    /// <summary>
    /// The objects whose size this one follows. Each entry is mirrored by this object's presence in
    /// the target's m_Dependents, so both sides must be changed together.
    /// </summary>
    private List<(GObject Target, RelationType Type)>? m_Relations;
    private List<GObject>? m_Dependents;

    public GObject()
    {
        // The counter is shared by all objects and incremented before use, so the first Id is
        // "n1". The setter is public, so a later assignment can replace the generated value.
        Id = "n" + (++s_NextId).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Name = "";
    }

    private static int s_NextId;

    public string Id { get; set; }

    public string Name { get; set; }

    /// <summary>Anything the game attaches.</summary>
    public object? Data { get; set; }

    public GComponent? Parent { get; internal set; }

    /// <summary>The package item this object was built from, if any.</summary>
    public PackageItem? PackageItem { get; internal set; }

    public string? ResourceURL => PackageItem?.URL;

    public bool IsDisposed { get; private set; }

    public float X
    {
        get => m_X;
        set => SetXY(value, m_Y);
    }

    public float Y
    {
        get => m_Y;
        set => SetXY(m_X, value);
    }

    public Vector2 XY
    {
        get => new(m_X, m_Y);
        set => SetXY(value.X, value.Y);
    }

    public void SetXY(float x, float y)
    {
        // An unchanged position stops here, with neither the gear nor the parent told.
        if (m_X == x && m_Y == y)
        {
            return;
        }

        m_X = x;
        m_Y = y;
        GearXY?.UpdateState();
        Parent?.ChildBoundsChanged(this);
    }

    public float Width
    {
        get => m_Width;
        set => SetSize(value, m_Height);
    }

    public float Height
    {
        get => m_Height;
        set => SetSize(m_Width, value);
    }

    public Vector2 Size
    {
        get => new(m_Width, m_Height);
        set => SetSize(value.X, value.Y);
    }

    public void SetSize(float width, float height)
    {
        // Clamping comes before the comparison, so asking for -5 on an object whose width is
        // already 0 counts as no change.
        width = Math.Max(0f, width);
        height = Math.Max(0f, height);
        // This return also ends relation cycles. If A and B follow each other's width and A
        // becomes 100, B is set to 100 and then asks A for 100, which stops here.
        if (m_Width == width && m_Height == height)
        {
            return;
        }

        m_Width = width;
        m_Height = height;
        // The subclass hook runs before anyone else is told, so a text field has already dropped
        // its old lines when the parent or a size listener reads it.
        OnSizeChanged();
        GearSize?.UpdateState();
        Parent?.ChildBoundsChanged(this);
        m_OnSizeChanged?.Call();
        if (m_Dependents is not null)
        {
            // The list is enumerated directly, so relations to this object must not be added or
            // removed while its dependents are being resized.
            foreach (var dependent in m_Dependents)
            {
                dependent.ApplyRelations(this);
            }
        }
    }

    protected virtual void OnSizeChanged()
    {
    }

    /// <summary>Pivot as fractions of the size (0.5, 0.5 is the centre).</summary>
    public float PivotX { get; private set; }

    public float PivotY { get; private set; }

    /// <summary>When true, <see cref="X"/>/<see cref="Y"/> place the pivot rather than the top-left corner.</summary>
    public bool PivotAsAnchor { get; private set; }

    /// <summary>
    /// X and Y keep their values, so switching the anchor mode moves the box. With X 100, width 40
    /// and pivot 0.5, the left edge goes from 100 to 80. No gear or parent is told; the matrices
    /// pick up the pivot when next read.
    /// </summary>
    public void SetPivot(float x, float y, bool asAnchor = false)
    {
        PivotX = x;
        PivotY = y;
        PivotAsAnchor = asAnchor;
    }

    public float ScaleX
    {
        get => m_ScaleX;
        set => SetScale(value, m_ScaleY);
    }

    public float ScaleY
    {
        get => m_ScaleY;
        set => SetScale(m_ScaleX, value);
    }

    public Vector2 Scale
    {
        get => new(m_ScaleX, m_ScaleY);
        set => SetScale(value.X, value.Y);
    }

    /// <summary>
    /// Scale shares the size gear, which is why SetSizeFromGear takes both. Unlike SetSize, this
    /// has no unchanged check and does not notify the parent, since the unscaled box stays the
    /// same.
    /// </summary>
    public void SetScale(float x, float y)
    {
        m_ScaleX = x;
        m_ScaleY = y;
        GearSize?.UpdateState();
    }

    /// <summary>Clockwise degrees.</summary>
    public float Rotation
    {
        get => m_Rotation;
        // The angle is stored as given, without wrapping, so 370 stays 370.
        set
        {
            m_Rotation = value;
            GearLook?.UpdateState();
        }
    }

    public float Alpha
    {
        get => m_Alpha;
        set
        {
            m_Alpha = Math.Clamp(value, 0f, 1f);
            GearLook?.UpdateState();
        }
    }

    public bool Visible
    {
        get => m_Visible;
        // Only the object's own wish is stored. Setting true does not show an object whose display
        // gear is disconnected; IsShown combines the two.
        set => m_Visible = value;
    }

    /// <summary>Shown: visible and let through by its display gear.</summary>
    public bool IsShown => m_Visible && (GearDisplay?.Connected ?? true);

    /// <summary>Takes part in hit testing (false also shields every child).</summary>
    public bool Touchable
    {
        get => m_Touchable;
        set
        {
            m_Touchable = value;
            GearLook?.UpdateState();
        }
    }

    /// <summary>Drawn in the disabled look.</summary>
    public bool Grayed
    {
        get => m_Grayed;
        set
        {
            m_Grayed = value;
            GearLook?.UpdateState();
        }
    }

    /// <summary>Not grayed and touchable; setting it sets both.</summary>
    public virtual bool Enabled
    {
        get => !m_Grayed && m_Touchable;
        // Both fields are written directly so that the look gear is updated once, with the pair
        // already consistent, rather than once per property.
        set
        {
            m_Grayed = !value;
            m_Touchable = value;
            GearLook?.UpdateState();
        }
    }

    /// <summary>In the tree under the UI root.</summary>
    public bool OnStage
    {
        get
        {
            // The walk starts at the object itself, so the root counts as on stage. Visibility
            // plays no part.
            for (GObject? o = this; o is not null; o = o.Parent)
            {
                if (o is GRoot)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public GRoot? Root
    {
        get
        {
            GObject? o = this;
            while (o.Parent is not null)
            {
                o = o.Parent;
            }

            // The topmost ancestor may be an ordinary component in a detached tree, and the cast
            // then gives null.
            return o as GRoot;
        }
    }

    // Gears: set while the package builds the object, or in code.
    public GearDisplay? GearDisplay { get; internal set; }

    public GearXY? GearXY { get; internal set; }

    public GearSize? GearSize { get; internal set; }

    public GearLook? GearLook { get; internal set; }

    /// <summary>A gear by index: 0 display, 1 position, 2 size, 3 look. Creates it on first use.</summary>
    public GearBase GetGear(int index) => index switch
    {
        0 => GearDisplay ??= new GearDisplay(this),
        1 => GearXY ??= new GearXY(this),
        2 => GearSize ??= new GearSize(this),
        3 => GearLook ??= new GearLook(this),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>
    /// Applies the gears bound to this controller, in the order display, position, size, look. A
    /// gear never created reads as null here and is passed over, so this creates none.
    /// </summary>
    internal void ApplyController(Controller controller)
    {
        if (GearDisplay?.Controller == controller)
        {
            GearDisplay.Apply();
        }

        if (GearXY?.Controller == controller)
        {
            GearXY.Apply();
        }

        if (GearSize?.Controller == controller)
        {
            GearSize.Apply();
        }

        if (GearLook?.Controller == controller)
        {
            GearLook.Apply();
        }
    }

    // Position and size without touching the gears (the gears themselves use these).
    internal void SetXYFromGear(float x, float y)
    {
        m_X = x;
        m_Y = y;
        // The parent still has to hear of the move, because its bounds depend on it whoever caused
        // the change.
        Parent?.ChildBoundsChanged(this);
    }

    internal void SetSizeFromGear(float w, float h, float sx, float sy)
    {
        // Taking the gear away makes the update call inside SetSize a no-op, while the hook,
        // parent, listeners and dependents still run. Code running during that call sees GearSize
        // as null.
        var gear = GearSize;
        GearSize = null;
        SetSize(w, h);
        GearSize = gear;
        // Written to the fields because SetScale would update the gear that has just been put
        // back.
        m_ScaleX = sx;
        m_ScaleY = sy;
    }

    /// <summary>
    /// Writes the fields directly, as each of the four setters would update the look gear halfway
    /// through the change. Alpha skips the setter's clamp, so the caller supplies a value in 0..1.
    /// </summary>
    internal void SetLookFromGear(float alpha, float rotation, bool grayed, bool touchable)
    {
        m_Alpha = alpha;
        m_Rotation = rotation;
        m_Grayed = grayed;
        m_Touchable = touchable;
    }

    public EventListener OnClick => m_OnClick ??= new EventListener(this, "onClick");

    public EventListener OnTouchBegin => m_OnTouchBegin ??= new EventListener(this, "onTouchBegin");

    public EventListener OnTouchMove => m_OnTouchMove ??= new EventListener(this, "onTouchMove");

    public EventListener OnTouchEnd => m_OnTouchEnd ??= new EventListener(this, "onTouchEnd");

    /// <summary>
    /// The suffix keeps this property apart from the OnSizeChanged method that subclasses override.
    /// </summary>
    public EventListener OnSizeChangedEvent => m_OnSizeChanged ??= new EventListener(this, "onSizeChanged");

    public EventListener OnRemovedFromStage => m_OnRemovedFromStage ??= new EventListener(this, "onRemovedFromStage");

    /// <summary>
    /// Serves GRoot's bubbling, so the strings must match the ones it passes. It reads the fields,
    /// so asking creates no listener. Size and removal events are absent because they are raised on
    /// this object alone.
    /// </summary>
    internal EventListener? GetListener(string type) => type switch
    {
        "onClick" => m_OnClick,
        "onTouchBegin" => m_OnTouchBegin,
        "onTouchMove" => m_OnTouchMove,
        "onTouchEnd" => m_OnTouchEnd,
        _ => null,
    };

    internal void NotifyRemovedFromStage() => m_OnRemovedFromStage?.Call();

    /// <summary>Keeps this object's width and/or height equal to the target's (a window follows the root's size).</summary>
    public void AddRelation(GObject target, RelationType type)
    {
        (m_Relations ??= []).Add((target, type));
        (target.m_Dependents ??= []).Add(this);
        // Applied at once, so the sizes agree without waiting for the target's next change.
        ApplyRelations(target);
    }

    public void RemoveRelation(GObject target)
    {
        // Drops the relations to this target whatever their type. The size last copied stays.
        m_Relations?.RemoveAll(r => r.Target == target);
        target.m_Dependents?.Remove(this);
    }

    private void ApplyRelations(GObject target)
    {
        // Dispose sets the list to null, so a disposed object no longer follows anything.
        if (m_Relations is null)
        {
            return;
        }

        foreach (var (t, type) in m_Relations)
        {
            if (t != target)
            {
                continue;
            }

            switch (type)
            {
                case RelationType.Width:
                    // The current height is passed back in, so the other axis stays free or can
                    // follow a different target.
                    SetSize(target.Width, Height);
                    break;
                case RelationType.Height:
                    SetSize(Width, target.Height);
                    break;
                case RelationType.Size:
                    SetSize(target.Width, target.Height);
                    break;
            }
        }
    }

    /// <summary>Centres the object in its parent (or in the UI root when it has none).</summary>
    public void Center()
    {
        var host = (GObject?)Parent ?? Runtime.Current?.UI;
        if (host is null)
        {
            return;
        }

        // Uses unscaled sizes. A 303 wide object in a 1080 wide host gets 388.5, which MathF.Round
        // takes to the even 388.
        var x = (host.Width - Width) / 2f;
        var y = (host.Height - Height) / 2f;
        if (PivotAsAnchor)
        {
            // X now means the pivot, so its distance from the corner is added. A width of 300 in
            // 1080 with pivot 0.5 gives 390 + 150 = 540.
            x += PivotX * Width;
            y += PivotY * Height;
        }

        SetXY(MathF.Round(x), MathF.Round(y));
    }

    public void RemoveFromParent() => Parent?.RemoveChild(this);

    /// <summary>Local to parent (content) coordinates.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var pivot = new Vector2(PivotX * m_Width, PivotY * m_Height);
            // In both modes this is the top-left corner of the unscaled box. An anchored pivot of
            // 0.5 with X 100 and width 40 gives 80.
            var origin = PivotAsAnchor ? new Vector2(m_X, m_Y) - pivot : new Vector2(m_X, m_Y);
            // With no scale or rotation the two pivot shifts cancel out, so a plain translation
            // gives the same result.
            if (m_ScaleX == 1f && m_ScaleY == 1f && m_Rotation == 0f)
            {
                return Matrix3x2.CreateTranslation(origin);
            }

            // These matrices apply from left to right: pivot to zero, scale, rotate, then back
            // into place. With pivot 20, origin 80 and scale 2, local 0 becomes -20, -40 and
            // finally 60, while local 20 lands on 100 at any scale.
            return Matrix3x2.CreateTranslation(-pivot)
                * Matrix3x2.CreateScale(m_ScaleX, m_ScaleY)
                * Matrix3x2.CreateRotation(m_Rotation * MathUtil.Deg2Rad)
                * Matrix3x2.CreateTranslation(pivot + origin);
        }
    }

    /// <summary>Local to UI root coordinates.</summary>
    public Matrix3x2 LocalToRootMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p is not null && p is not GRoot; p = p.Parent)
            {
                // Each level adds the parent's content offset before the parent's own matrix,
                // since LocalMatrix gives content coordinates. The loop stops below GRoot, whose
                // content space is the target. In a detached tree it ends at the topmost ancestor.
                m = m * Matrix3x2.CreateTranslation(p.ContentOffset) * p.LocalMatrix;
            }

            return m;
        }
    }

    public Vector2 LocalToRoot(Vector2 local) => Vector2.Transform(local, LocalToRootMatrix);

    public Vector2 RootToLocal(Vector2 rootPoint)
    {
        // A scale of 0 leaves no inverse, and the result is then NaN. Every comparison in the
        // default hit test is false for such a point, so it counts as a miss.
        Matrix3x2.Invert(LocalToRootMatrix, out var inverse);
        return Vector2.Transform(rootPoint, inverse);
    }

    /// <summary>Local point to window pixels.</summary>
    public Vector2 LocalToGlobal(Vector2 local)
    {
        // With no current runtime there is no window mapping, and root coordinates are returned as
        // they are.
        var runtime = Runtime.Current;
        var root = LocalToRoot(local);
        return runtime is null ? root : runtime.Screen.CanvasToScreen(root);
    }

    public Vector2 GlobalToLocal(Vector2 screen)
    {
        var runtime = Runtime.Current;
        // Undoes LocalToGlobal in reverse order: window to canvas first, then canvas to local.
        return RootToLocal(runtime is null ? screen : runtime.Screen.ScreenToCanvas(screen));
    }

    /// <summary>Whether a local point is on this object (its rectangle by default).</summary>
    protected virtual bool HitTestLocal(Vector2 local) =>
        local.X >= 0 && local.Y >= 0 && local.X < m_Width && local.Y < m_Height;

    /// <summary>
    /// Gives the rest of the assembly access to the protected test. By default the right and bottom
    /// edges are excluded, so x = 100 misses a 100 wide object and an empty box is never hit.
    /// </summary>
    internal bool IsHitLocal(Vector2 local) => HitTestLocal(local);

    /// <summary>
    /// This and the accessors below give null when the object is of another type.
    /// </summary>
    public GComponent? AsCom => this as GComponent;

    public GButton? AsButton => this as GButton;

    public GTextField? AsTextField => this as GTextField;

    public GTextInput? AsTextInput => this as GTextInput;

    public GLoader? AsLoader => this as GLoader;

    public GList? AsList => this as GList;

    public GProgressBar? AsProgress => this as GProgressBar;

    public GGraph? AsGraph => this as GGraph;

    public GImage? AsImage => this as GImage;

    public GMovieClip? AsMovieClip => this as GMovieClip;

    // Tweens of UI objects: they target the object, run on unscaled time (UI keeps moving under
    // pop-ups) and end with the object.
    public ValueTween<Vector2> TweenMove(Vector2 end, float duration) =>
        Tweens.To(() => XY, v => XY = v, end, duration).SetTarget(this).SetUpdate(true);

    /// <summary>
    /// Going through the property means each step also informs the gear and the parent. The setter
    /// reads the current Y each time, so this can run together with TweenMoveY.
    /// </summary>
    public ValueTween<float> TweenMoveX(float end, float duration) =>
        Tweens.To(() => X, v => X = v, end, duration).SetTarget(this).SetUpdate(true);

    public ValueTween<float> TweenMoveY(float end, float duration) =>
        Tweens.To(() => Y, v => Y = v, end, duration).SetTarget(this).SetUpdate(true);

    public ValueTween<Vector2> TweenScale(Vector2 end, float duration) =>
        Tweens.To(() => Scale, v => Scale = v, end, duration).SetTarget(this).SetUpdate(true);

    public ValueTween<float> TweenFade(float end, float duration) =>
        Tweens.To(() => Alpha, v => Alpha = v, end, duration).SetTarget(this).SetUpdate(true);

    /// <summary>
    /// Each step that changes the size runs the whole SetSize chain, including listeners and
    /// related objects.
    /// </summary>
    public ValueTween<Vector2> TweenResize(Vector2 end, float duration) =>
        Tweens.To(() => Size, v => Size = v, end, duration).SetTarget(this).SetUpdate(true);

    public ValueTween<float> TweenRotate(float end, float duration) =>
        Tweens.To(() => Rotation, v => Rotation = v, end, duration).SetTarget(this).SetUpdate(true);

    /// <summary>Removes the object from its parent, stops its tweens and lets it go.</summary>
    public virtual void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        // Set before anything else, so a nested Dispose call from a removal handler returns at
        // once, and event bubbling stops at this object.
        IsDisposed = true;
        RemoveFromParent();
        // Finds the tweens through the target that the Tween methods set. A tween made elsewhere
        // without that target is not covered.
        Tweens.Kill(this);
        if (m_Relations is not null)
        {
            foreach (var (target, _) in m_Relations)
            {
                // Otherwise the target would keep a reference to this object and go on calling it
                // at each resize.
                target.m_Dependents?.Remove(this);
            }

            m_Relations = null;
        }

        // Runs last, when the object is already out of the tree and follows no target.
        Disposed();
    }

    /// <summary>Releases what a subclass holds (called once from <see cref="Dispose"/>).</summary>
    protected virtual void Disposed()
    {
    }

    /// <summary>Called once when the package has built the object and its children.</summary>
    protected virtual void OnConstruct()
    {
    }

    internal void Construct() => OnConstruct();

    public override string ToString() => $"{GetType().Name}({Name})";
}

/// <summary>
/// Chooses which of the target's dimensions ApplyRelations copies, as absolute values. For an 80 x
/// 80 object following a 200 x 50 target, Width gives 200 x 80, Height gives 80 x 50 and Size gives
/// 200 x 50.
/// </summary>
public enum RelationType
{
    Width,
    Height,
    Size,
}
