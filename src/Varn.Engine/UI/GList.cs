/*
 * Shows items in a scrollable list and recycles them through a pool keyed by URL. Changes to the
 * children mark the layout dirty and run EnsureLayout, which places the items, measures the
 * content and pulls the scroll position back into range. Wheel, code, drag, tween and glide all
 * end in SetScrollRaw, which stores m_Scroll and raises OnScroll; ContentOffset then shifts the
 * children by its negative. A touch goes through begin, move and end, and a fast enough release
 * leaves a velocity for Glide to use up.
 */
using System.Numerics;
using Varn.Engine.Tweening;

namespace Varn.Engine.UI;

public enum ListLayoutType
{
    SingleColumn,
    SingleRow,

    /// <summary>Rows filled left to right (a grid).</summary>
    FlowHorizontal,

    /// <summary>Columns filled top to bottom.</summary>
    FlowVertical,
}

public enum ScrollType
{
    Vertical,
    Horizontal,
    Both,
    None,
}

/// <summary>Objects built from URLs kept for reuse, so lists do not rebuild rows.</summary>
public sealed class GObjectPool
{
    /// <summary>
    /// Holds only objects waiting for reuse; those handed out are not tracked. Keys are compared
    /// ordinally, so case matters.
    /// </summary>
    private readonly Dictionary<string, Stack<GObject>> m_Pool = new(StringComparer.Ordinal);

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var stack in m_Pool.Values)
            {
                n += stack.Count;
            }

            return n;
        }
    }

    public GObject? GetObject(string url)
    {
        url = UIPackage.NormalizeURL(url);
        if (m_Pool.TryGetValue(url, out var stack) && stack.Count > 0)
        {
            // The object returned last comes out first, in the state it was left in. The caller
            // must reset whatever its earlier use changed.
            return stack.Pop();
        }

        return UIPackage.CreateObjectFromURL(url);
    }

    /// <summary>
    /// The pool takes ownership. Detach the object from its parent first and return it only once,
    /// since a second return would push it again and hand the same object to two users.
    /// </summary>
    public void ReturnObject(GObject obj)
    {
        var url = obj.ResourceURL;
        if (url is null)
        {
            // Without a URL there is no key to find it under again, so it is disposed instead of
            // kept.
            obj.Dispose();
            return;
        }

        if (!m_Pool.TryGetValue(url, out var stack))
        {
            stack = new Stack<GObject>();
            m_Pool[url] = stack;
        }

        stack.Push(obj);
    }

    public void Clear()
    {
        foreach (var stack in m_Pool.Values)
        {
            foreach (var obj in stack)
            {
                obj.Dispose();
            }
        }

        m_Pool.Clear();
    }
}

/// <summary>
/// Rows of items laid out in a column, a row or a grid, scrolled by the mouse wheel and by dragging
/// (with a little glide), or by code (optionally animated). Items come from a pool by URL.
/// </summary>
public sealed class GList : GComponent
{
    /// <summary>
    /// Distance the pointer must travel before a press becomes a drag, so a slightly shaky click
    /// still counts as a click.
    /// </summary>
    private const float DragThreshold = 12f;
    private const float WheelStep = 120f;

    private readonly GObjectPool m_Pool = new();
    private Vector2 m_Scroll;
    private Vector2 m_ContentSize;
    /// <summary>
    /// Set when positions may be out of date. It starts true so that the first EnsureLayout does
    /// its work.
    /// </summary>
    private bool m_LayoutDirty = true;
    private bool m_Pressed;
    private bool m_Dragging;
    private Vector2 m_PressPos;
    /// <summary>
    /// Scroll position at the press. Dragging computes from this and not from the previous move, so
    /// clamping at an edge leaves no accumulated error.
    /// </summary>
    private Vector2 m_PressScroll;
    private Vector2 m_LastDragPos;
    private double m_LastDragTime;
    /// <summary>
    /// Scroll speed in content units per second. Zero means there is nothing to glide.
    /// </summary>
    private Vector2 m_Velocity;
    private ValueTween<Vector2>? m_ScrollTween;
    private EventListener? m_OnClickItem, m_OnScroll;
    private int m_NumItems;

    public GList()
    {
        ClipContent = true;
        Opaque = true;
        OnTouchBegin.Add(HandleTouchBegin);
        OnTouchMove.Add(HandleTouchMove);
        OnTouchEnd.Add(HandleTouchEnd);
    }

    public ListLayoutType Layout { get; set; } = ListLayoutType.SingleColumn;

    public ScrollType ScrollType { get; set; } = ScrollType.Vertical;

    public float LineGap { get; set; }

    public float ColumnGap { get; set; }

    /// <summary>Items per row of a horizontal flow (0: as many as fit).</summary>
    public int ColumnCount { get; set; }

    /// <summary>Items per column of a vertical flow (0: as many as fit).</summary>
    public int LineCount { get; set; }

    public float Margin { get; set; }

    /// <summary>The URL of the items <see cref="AddItemFromPool(string?)"/> and <see cref="NumItems"/> create.</summary>
    public string? DefaultItem { get; set; }

    /// <summary>Fills item <c>index</c> when <see cref="NumItems"/> is set.</summary>
    public Action<int, GObject>? ItemRenderer { get; set; }

    public EventListener OnClickItem => m_OnClickItem ??= new EventListener(this, "onClickItem");

    public EventListener OnScroll => m_OnScroll ??= new EventListener(this, "onScroll");

    public GObjectPool ItemPool => m_Pool;

    /// <summary>
    /// Scrolling down by 50 draws the children 50 higher, hence the minus sign.
    /// </summary>
    public override Vector2 ContentOffset => -m_Scroll;

    public Vector2 ContentSize
    {
        get
        {
            EnsureLayout();
            return m_ContentSize;
        }
    }

    public float ScrollX => m_Scroll.X;

    public float ScrollY => m_Scroll.Y;

    /// <summary>
    /// Zero when the content fits. It reads ContentSize, so asking for it can trigger a pending
    /// layout.
    /// </summary>
    public float MaxScrollX => MathF.Max(0f, ContentSize.X - Width);

    public float MaxScrollY => MathF.Max(0f, ContentSize.Y - Height);

    public bool IsDragging => m_Dragging;

    /// <summary>Makes the list hold exactly <paramref name="value"/> items of <see cref="DefaultItem"/>, rendered by <see cref="ItemRenderer"/>.</summary>
    public int NumItems
    {
        get => m_NumItems;
        set
        {
            m_NumItems = Math.Max(0, value);
            while (NumChildren > m_NumItems)
            {
                // Removes from the end, so the items that stay keep their indices.
                RemoveChildToPoolAt(NumChildren - 1);
            }

            while (NumChildren < m_NumItems)
            {
                if (AddItemFromPool() is null)
                {
                    // With no item to be had, the loop would not end; the count is lowered to what
                    // the list really holds.
                    m_NumItems = NumChildren;
                    break;
                }
            }

            // Runs over the whole list even when the count did not change, so setting the same
            // number again refreshes the rows.
            if (ItemRenderer is not null)
            {
                for (var i = 0; i < NumChildren; i++)
                {
                    ItemRenderer(i, GetChildAt(i)!);
                }
            }
        }
    }

    public GObject? GetFromPool(string? url = null)
    {
        // Only null falls back to DefaultItem. An empty URL is reported with a warning and gives
        // null.
        url ??= DefaultItem;
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning($"List '{Name}' has no item URL to take from its pool.");
            return null;
        }

        var obj = m_Pool.GetObject(url);
        if (obj is not null)
        {
            // The previous user may have hidden the object, and PlaceItems skips hidden ones.
            obj.Visible = true;
        }

        return obj;
    }

    public void ReturnToPool(GObject obj) => m_Pool.ReturnObject(obj);

    public GObject? AddItemFromPool(string? url = null)
    {
        var obj = GetFromPool(url);
        return obj is null ? null : AddChild(obj);
    }

    public void RemoveChildToPool(GObject child)
    {
        // Only an object that really was a child goes to the pool; anything else is left
        // untouched.
        if (RemoveChild(child) is not null)
        {
            ReturnToPool(child);
        }
    }

    public void RemoveChildToPoolAt(int index)
    {
        var child = RemoveChildAt(index);
        if (child is not null)
        {
            ReturnToPool(child);
        }
    }

    public void RemoveChildrenToPool()
    {
        for (var i = NumChildren - 1; i >= 0; i--)
        {
            RemoveChildToPoolAt(i);
        }

        m_NumItems = 0;
    }

    public int GetChildIndexOf(GObject item) => GetChildIndex(item);

    protected override void ChildrenChanged()
    {
        m_LayoutDirty = true;
        EnsureLayout();
    }

    internal override void ChildBoundsChanged(GObject child)
    {
        // Placing items may itself report changed bounds. While m_Laying is set these are ignored,
        // or the layout would call itself.
        if (!m_Laying)
        {
            // A row that changed size moves the rows after it at once.
            m_LayoutDirty = true;
            EnsureLayout();
        }
    }

    /// <summary>
    /// Only marks the layout; the items are placed when something next calls EnsureLayout, for
    /// example a read of ContentSize.
    /// </summary>
    protected override void OnSizeChanged() => m_LayoutDirty = true;

    private bool m_Laying;

    /// <summary>Places the items now (it happens on its own after changes).</summary>
    public void EnsureLayout()
    {
        if (!m_LayoutDirty)
        {
            return;
        }

        // Cleared before the work, because ClampScroll below reads ContentSize, which calls
        // EnsureLayout again; with the flag down that call returns at once.
        m_LayoutDirty = false;
        m_Laying = true;
        try
        {
            PlaceItems();
        }
        finally
        {
            // Reset even if placing throws; otherwise later size changes of rows would be ignored
            // for good.
            m_Laying = false;
        }

        // Shorter content can leave the scroll position past the end. With height 400 and scroll
        // 600, content shrinking to 700 pulls it back to 300.
        ClampScroll();
    }

    private void PlaceItems()
    {
        float x = Margin, y = Margin, lineSize = 0, maxX = 0, maxY = 0;
        var inLine = 0;
        foreach (var child in Children)
        {
            // Hidden items take up no room and no gap, so the following ones close up.
            if (!child.IsShown)
            {
                continue;
            }

            switch (Layout)
            {
                case ListLayoutType.SingleColumn:
                    child.SetXY(child.X, y);
                    y += child.Height + LineGap;
                    maxX = MathF.Max(maxX, child.X + child.Width);
                    // Takes off the gap added after the last row. With Margin 10, LineGap 5 and
                    // two rows of 40, the rows sit at 10 and 55, y ends at 100, maxY is 95 and the
                    // content height 105.
                    maxY = y - LineGap;
                    break;
                case ListLayoutType.SingleRow:
                    child.SetXY(x, child.Y);
                    x += child.Width + ColumnGap;
                    maxX = x - ColumnGap;
                    maxY = MathF.Max(maxY, child.Y + child.Height);
                    break;
                case ListLayoutType.FlowHorizontal:
                    // Wraps by count when ColumnCount is set, otherwise by width. With Width 320,
                    // Margin 10, ColumnGap 10 and items of 100, the third would end at 330, past
                    // 310, so two fit per row. The inLine test lets an item wider than the list
                    // still have a row to itself.
                    if (inLine > 0 && ((ColumnCount > 0 && inLine >= ColumnCount) || (ColumnCount == 0 && x + child.Width > Width - Margin)))
                    {
                        x = Margin;
                        y += lineSize + LineGap;
                        lineSize = 0;
                        inLine = 0;
                    }

                    child.SetXY(x, y);
                    x += child.Width + ColumnGap;
                    // The tallest item of the row decides where the next row starts.
                    lineSize = MathF.Max(lineSize, child.Height);
                    inLine++;
                    maxX = MathF.Max(maxX, x - ColumnGap);
                    maxY = MathF.Max(maxY, y + lineSize);
                    break;
                case ListLayoutType.FlowVertical:
                    // The same rule with the axes swapped: a column ends after LineCount items, or
                    // when the next one would pass the bottom margin.
                    if (inLine > 0 && ((LineCount > 0 && inLine >= LineCount) || (LineCount == 0 && y + child.Height > Height - Margin)))
                    {
                        y = Margin;
                        x += lineSize + ColumnGap;
                        lineSize = 0;
                        inLine = 0;
                    }

                    child.SetXY(x, y);
                    y += child.Height + LineGap;
                    lineSize = MathF.Max(lineSize, child.Width);
                    inLine++;
                    maxX = MathF.Max(maxX, x + lineSize);
                    maxY = MathF.Max(maxY, y - LineGap);
                    break;
            }
        }

        m_ContentSize = new Vector2(maxX + Margin, maxY + Margin);
    }

    /// <summary>Scrolls to a position in content units (clamped); animated over 0.3 s of unscaled time when asked.</summary>
    public void SetScrollPos(Vector2 pos, bool animated = false)
    {
        // Stops the running tween and the glide first, so that they do not go on moving the list
        // away from the new target.
        m_ScrollTween?.Kill();
        m_ScrollTween = null;
        m_Velocity = Vector2.Zero;
        var target = Clamp(pos);
        // The animation needs a running engine; without one the list jumps straight to the target.
        if (animated && Runtime.Current is not null && target != m_Scroll)
        {
            m_ScrollTween = Tweens.Value(m_Scroll, target, 0.3f, SetScrollRaw).SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(this);
            return;
        }

        SetScrollRaw(target);
    }

    public void SetPosY(float y, bool animated = false) => SetScrollPos(new Vector2(m_Scroll.X, y), animated);

    public void SetPosX(float x, bool animated = false) => SetScrollPos(new Vector2(x, m_Scroll.Y), animated);

    /// <summary>
    /// Goes to the origin on both axes, whereas ScrollToBottom keeps the horizontal position.
    /// </summary>
    public void ScrollToTop(bool animated = false) => SetScrollPos(Vector2.Zero, animated);

    public void ScrollToBottom(bool animated = false) => SetScrollPos(new Vector2(m_Scroll.X, MaxScrollY), animated);

    /// <summary>Scrolls just enough that the item at <paramref name="index"/> is fully in view.</summary>
    public void ScrollToView(int index, bool animated = false)
    {
        // Item positions are read below, so a pending layout has to be done first.
        EnsureLayout();
        var item = GetChildAt(index);
        if (item is null)
        {
            return;
        }

        var pos = m_Scroll;
        if (ScrollType is ScrollType.Vertical or ScrollType.Both)
        {
            if (item.Y < pos.Y)
            {
                pos.Y = item.Y;
            }
            else if (item.Y + item.Height > pos.Y + Height)
            {
                // Aligns the item's bottom with the bottom of the view. With Height 400 and scroll
                // 0, an item at 380 that is 50 high gives 380 + 50 - 400 = 30. An item already in
                // view leaves pos unchanged.
                pos.Y = item.Y + item.Height - Height;
            }
        }

        if (ScrollType is ScrollType.Horizontal or ScrollType.Both)
        {
            if (item.X < pos.X)
            {
                pos.X = item.X;
            }
            else if (item.X + item.Width > pos.X + Width)
            {
                pos.X = item.X + item.Width - Width;
            }
        }

        SetScrollPos(pos, animated);
    }

    /// <summary>The mouse wheel over the list (steps, positive away from the player).</summary>
    internal void Wheel(float steps)
    {
        // One step towards the player (-1) gives +120 and moves down the content. The step goes
        // sideways only in Horizontal mode; Both scrolls vertically.
        var delta = -steps * WheelStep;
        var pos = ScrollType == ScrollType.Horizontal ? m_Scroll + new Vector2(delta, 0) : m_Scroll + new Vector2(0, delta);
        SetScrollPos(pos);
    }

    internal bool CanScroll => ScrollType != ScrollType.None && (MaxScrollX > 0 || MaxScrollY > 0);

    /// <summary>
    /// An axis the list does not scroll is held at 0. The upper bounds are at least 0, as
    /// Math.Clamp requires.
    /// </summary>
    private Vector2 Clamp(Vector2 pos) => new(
        ScrollType is ScrollType.Horizontal or ScrollType.Both ? Math.Clamp(pos.X, 0f, MaxScrollX) : 0f,
        ScrollType is ScrollType.Vertical or ScrollType.Both ? Math.Clamp(pos.Y, 0f, MaxScrollY) : 0f);

    private void ClampScroll()
    {
        var clamped = Clamp(m_Scroll);
        if (clamped != m_Scroll)
        {
            SetScrollRaw(clamped);
        }
    }

    /// <summary>
    /// The one place that writes m_Scroll. It does not clamp, so callers pass a position already in
    /// range; an unchanged position raises no OnScroll.
    /// </summary>
    private void SetScrollRaw(Vector2 pos)
    {
        if (pos == m_Scroll)
        {
            return;
        }

        m_Scroll = pos;
        m_OnScroll?.Call();
    }

    private void HandleTouchBegin(EventContext context)
    {
        // A touch catches a moving list: the tween is killed here and the cleared velocity ends a
        // glide.
        m_ScrollTween?.Kill();
        m_Pressed = true;
        m_Dragging = false;
        m_Velocity = Vector2.Zero;
        m_PressPos = context.Position;
        m_PressScroll = m_Scroll;
        m_LastDragPos = context.Position;
        m_LastDragTime = Now;
    }

    private void HandleTouchMove(EventContext context)
    {
        if (!m_Pressed || !CanScroll)
        {
            return;
        }

        var delta = context.Position - m_PressPos;
        var along = ScrollType switch
        {
            ScrollType.Vertical => MathF.Abs(delta.Y),
            ScrollType.Horizontal => MathF.Abs(delta.X),
            _ => delta.Length(),
        };
        if (!m_Dragging && along >= DragThreshold)
        {
            m_Dragging = true;
            // Once the touch is a drag, releasing it must not click the item under the pointer.
            Runtime.Current?.UI.CancelClick();
        }

        if (m_Dragging)
        {
            // Content follows the pointer: moving it up by 30 makes delta.Y -30 and raises the
            // scroll by 30.
            SetScrollRaw(Clamp(m_PressScroll - delta));
            var now = Now;
            var dt = (float)(now - m_LastDragTime);
            // Two moves with the same timestamp would divide by zero, so such a move adds no speed
            // sample.
            if (dt > 0)
            {
                var instant = (m_LastDragPos - context.Position) / dt;
                // Smooths uneven samples by taking 60% of the new one: from rest, two samples of
                // 1000 give 600 and then 840. The first sample covers the whole time since the
                // press, as the last position is not updated before the drag starts.
                m_Velocity = Vector2.Lerp(m_Velocity, instant, 0.6f);
            }

            m_LastDragPos = context.Position;
            m_LastDragTime = now;
        }
    }

    private void HandleTouchEnd()
    {
        m_Pressed = false;
        if (!m_Dragging)
        {
            m_Velocity = Vector2.Zero;
            return;
        }

        m_Dragging = false;
        // Compares squares to avoid a square root. Releases at 100 units per second or slower stop
        // at once.
        if (m_Velocity.LengthSquared() > 100f * 100f)
        {
            Runtime.Current?.UI.AddTicking(this);
        }
        else
        {
            m_Velocity = Vector2.Zero;
        }
    }

    /// <summary>Glides after a flick; false when it has stopped.</summary>
    internal bool Glide(float unscaledDelta)
    {
        if (IsDisposed || m_Pressed || m_Velocity == Vector2.Zero)
        {
            return false;
        }

        var before = m_Scroll;
        SetScrollRaw(Clamp(m_Scroll + (m_Velocity * unscaledDelta)));
        // Exponential decay makes the slowdown largely independent of the frame rate. From 400
        // units per second, the speed falls to the stopping limit of 20 after about 0.75 s.
        m_Velocity *= MathF.Exp(-4f * unscaledDelta);
        // An unchanged position means the list has reached its edge, so the remaining speed is
        // dropped.
        if (m_Velocity.LengthSquared() < 20f * 20f || before == m_Scroll)
        {
            m_Velocity = Vector2.Zero;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Unscaled, so flicks work while game time is slowed or paused. Without a runtime it stays 0,
    /// so no drag builds up speed.
    /// </summary>
    private static double Now => Runtime.Current?.Time.UnscaledTimeSinceStart ?? 0;

    /// <summary>A click inside the list: tell the list's listeners which item it was on.</summary>
    internal void NotifyItemClicked(GObject item) => m_OnClickItem?.Call(item);

    protected override void Disposed()
    {
        // The tween is stopped before teardown so that it cannot scroll a disposed list. Items in
        // the list are disposed by the base class, those waiting in the pool by Clear.
        m_ScrollTween?.Kill();
        base.Disposed();
        m_Pool.Clear();
    }
}
