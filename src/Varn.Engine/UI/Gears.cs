/*
 * Keeps a value of the owner for each controller page and puts it back when asked. Apply looks up
 * the current page's value, falling back to Default, and writes it to the owner through its
 * FromGear methods, at once or by a tween. UpdateState goes the other way and copies the owner's
 * present state into the current page's slot, or into Default when there is no page. While a tween
 * is active UpdateState stores nothing, so half-way values never become page values. GearDisplay
 * differs: it writes nothing and only answers whether the owner is connected.
 */
using System.Numerics;
using Varn.Engine.Tweening;

namespace Varn.Engine.UI;

/// <summary>
/// Ties a property of an object to the pages of a controller of its parent. Values are stored
/// per page id; a page without a value uses the default (the value the object had when the gear
/// was set up). Changing the property in code while no gear is applying stores it for the
/// current page.
/// </summary>
public abstract class GearBase
{
    protected GearBase(GObject owner)
    {
        Owner = owner;
    }

    public GObject Owner { get; }

    public Controller? Controller { get; set; }

    /// <summary>Animate the change (position, size and look gears).</summary>
    public bool Tween { get; set; }

    /// <summary>
    /// Zero or less makes Apply set the value at once, even with Tween on.
    /// </summary>
    public float TweenDuration { get; set; } = 0.3f;

    public float TweenDelay { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    protected bool Applying { get; set; }

    /// <summary>
    /// Read anew on each use; null without a controller, which leads the value gears to Default.
    /// </summary>
    protected string? CurrentPageId => Controller?.SelectedPageId;

    /// <summary>
    /// Pushes the stored value for the current page to the owner.
    /// </summary>
    public abstract void Apply();

    /// <summary>
    /// Stores the owner's present state for the current page.
    /// </summary>
    public abstract void UpdateState();
}

/// <summary>Shows the object only on the listed pages.</summary>
public sealed class GearDisplay : GearBase
{
    public GearDisplay(GObject owner)
        : base(owner)
    {
    }

    /// <summary>Page ids on which the object is shown.</summary>
    public HashSet<string> Pages { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Without a controller the object counts as connected. With one, the selected page must be
    /// listed, so an empty Pages set or no selected page gives false.
    /// </summary>
    public bool Connected => Controller is null || (CurrentPageId is { } id && Pages.Contains(id));

    /// <summary>
    /// Nothing to push, since Connected is worked out from the current page on each read.
    /// </summary>
    public override void Apply()
    {
    }

    public override void UpdateState()
    {
    }
}

/// <summary>Moves the object per page, optionally with a tween that ignores the time scale.</summary>
public sealed class GearXY : GearBase
{
    private readonly Dictionary<string, Vector2> m_Values = new(StringComparer.Ordinal);
    private ValueTween<Vector2>? m_Tween;

    public GearXY(GObject owner)
        : base(owner)
    {
        // Captured once here, so the owner needs its initial position before the gear is created.
        Default = owner.XY;
    }

    public Vector2 Default { get; set; }

    /// <summary>
    /// Only stores the value; the owner moves at the next Apply. The page id must not be null,
    /// while GetValue accepts null and returns Default.
    /// </summary>
    public void SetValue(string pageId, Vector2 value) => m_Values[pageId] = value;

    public Vector2 GetValue(string? pageId) =>
        pageId is not null && m_Values.TryGetValue(pageId, out var v) ? v : Default;

    public bool IsTweening => m_Tween is { IsActive: true };

    public override void Apply()
    {
        var target = GetValue(CurrentPageId);
        // The old tween must stop first, or it would go on writing positions against the new
        // target.
        m_Tween?.Kill();
        m_Tween = null;
        if (Tween && TweenDuration > 0 && Runtime.Current is not null && Owner.XY != target)
        {
            // Starts from where the owner is now, so a page change in mid-move does not jump: at x
            // 60 on the way to 100, a new target of 20 runs from 60 to 20.
            m_Tween = Tweens.Value(Owner.XY, target, TweenDuration, v => Owner.SetXYFromGear(v.X, v.Y))
                .SetEase(Ease)
                .SetDelay(TweenDelay)
                .SetUpdate(true)
                .SetTarget(Owner);
            return;
        }

        // Reached when tweening is off, no runtime exists or the owner is already in place.
        Owner.SetXYFromGear(target.X, target.Y);
    }

    public override void UpdateState()
    {
        if (IsTweening)
        {
            return;
        }

        // With page "1" selected and the owner at (30, 40), only the entry for "1" changes; other
        // pages keep theirs.
        if (CurrentPageId is { } id)
        {
            m_Values[id] = Owner.XY;
        }
        else
        {
            Default = Owner.XY;
        }
    }
}

/// <summary>Size and scale per page.</summary>
public sealed class GearSize : GearBase
{
    private readonly Dictionary<string, Vector4> m_Values = new(StringComparer.Ordinal);
    private ValueTween<Vector4>? m_Tween;

    public GearSize(GObject owner)
        : base(owner)
    {
        Default = new Vector4(owner.Width, owner.Height, owner.ScaleX, owner.ScaleY);
    }

    /// <summary>Width, height, scale x, scale y.</summary>
    public Vector4 Default { get; set; }

    public void SetValue(string pageId, Vector4 value) => m_Values[pageId] = value;

    public Vector4 GetValue(string? pageId) =>
        pageId is not null && m_Values.TryGetValue(pageId, out var v) ? v : Default;

    public override void Apply()
    {
        var target = GetValue(CurrentPageId);
        m_Tween?.Kill();
        m_Tween = null;
        // A snapshot taken after the old tween is stopped. It serves as the start value and is not
        // read again from the owner during the tween.
        var current = new Vector4(Owner.Width, Owner.Height, Owner.ScaleX, Owner.ScaleY);
        if (Tween && TweenDuration > 0 && Runtime.Current is not null && current != target)
        {
            // Width, height and both scales travel in one vector, so they share a single tween and
            // finish together, even if only one differs.
            m_Tween = Tweens.To(() => current, v => Owner.SetSizeFromGear(v.X, v.Y, v.Z, v.W), target, TweenDuration)
                .From(current)
                .SetEase(Ease)
                .SetDelay(TweenDelay)
                .SetUpdate(true)
                .SetTarget(Owner);
            return;
        }

        Owner.SetSizeFromGear(target.X, target.Y, target.Z, target.W);
    }

    public override void UpdateState()
    {
        // The owner holds an in-between size here; storing it would overwrite the page's real
        // value.
        if (m_Tween is { IsActive: true })
        {
            return;
        }

        var value = new Vector4(Owner.Width, Owner.Height, Owner.ScaleX, Owner.ScaleY);
        if (CurrentPageId is { } id)
        {
            m_Values[id] = value;
        }
        else
        {
            Default = value;
        }
    }
}

/// <summary>Alpha, rotation, grayed and touchable per page.</summary>
public sealed class GearLook : GearBase
{
    private readonly Dictionary<string, LookValue> m_Values = new(StringComparer.Ordinal);
    private ValueTween<Vector2>? m_Tween;

    public GearLook(GObject owner)
        : base(owner)
    {
        Default = new LookValue(owner.Alpha, owner.Rotation, owner.Grayed, owner.Touchable);
    }

    public LookValue Default { get; set; }

    public void SetValue(string pageId, LookValue value) => m_Values[pageId] = value;

    public LookValue GetValue(string? pageId) =>
        pageId is not null && m_Values.TryGetValue(pageId, out var v) ? v : Default;

    public override void Apply()
    {
        var target = GetValue(CurrentPageId);
        m_Tween?.Kill();
        m_Tween = null;
        // Only alpha and rotation can be interpolated. A change in grayed or touchable alone
        // leaves from equal to to, and the direct call at the end applies it.
        var from = new Vector2(Owner.Alpha, Owner.Rotation);
        var to = new Vector2(target.Alpha, target.Rotation);
        if (Tween && TweenDuration > 0 && Runtime.Current is not null && from != to)
        {
            // Switches grayed and touchable at once while keeping the present alpha and rotation;
            // otherwise they would wait for the tween's first update, after any TweenDelay.
            Owner.SetLookFromGear(Owner.Alpha, Owner.Rotation, target.Grayed, target.Touchable);
            // The callback repeats the target flags, because the setter takes all four values.
            // From (1, 0) to (0.5, 90), the halfway value is (0.75, 45).
            m_Tween = Tweens.Value(from, to, TweenDuration, v => Owner.SetLookFromGear(v.X, v.Y, target.Grayed, target.Touchable))
                .SetEase(Ease)
                .SetDelay(TweenDelay)
                .SetUpdate(true)
                .SetTarget(Owner);
            return;
        }

        Owner.SetLookFromGear(target.Alpha, target.Rotation, target.Grayed, target.Touchable);
    }

    public override void UpdateState()
    {
        if (m_Tween is { IsActive: true })
        {
            return;
        }

        var value = new LookValue(Owner.Alpha, Owner.Rotation, Owner.Grayed, Owner.Touchable);
        if (CurrentPageId is { } id)
        {
            m_Values[id] = value;
        }
        else
        {
            Default = value;
        }
    }
}

/// <summary>
/// Immutable, so a page's look is changed by passing a new value to SetValue, not by editing the
/// one GetValue returned.
/// </summary>
public readonly record struct LookValue(float Alpha, float Rotation, bool Grayed, bool Touchable);
