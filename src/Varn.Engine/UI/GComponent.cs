/*
 * Keeps an ordered list of children together with the controllers and transitions that act on
 * them. Adding, removing and reordering go through a few methods that keep the child's Parent in
 * step with the list and then call ChildrenChanged, which subclasses use to lay out again. HitTest
 * walks the same list from the end, so the child drawn last is the first to be touched. A
 * controller's page change is passed to the component itself and then to its direct children.
 * Disposal stops the transitions and takes the children down with the component.
 */
using System.Numerics;

namespace Varn.Engine.UI;

/// <summary>
/// An element with children (drawn in order, the last on top), controllers and transitions.
/// Children are found by name; <see cref="GetChildByPath"/> follows a slash-separated path.
/// </summary>
public class GComponent : GObject
{
    private readonly List<GObject> m_Children = [];
    private readonly List<Controller> m_Controllers = [];
    private readonly List<Transition> m_Transitions = [];

    public IReadOnlyList<GObject> Children => m_Children;

    public int NumChildren => m_Children.Count;

    public IReadOnlyList<Controller> Controllers => m_Controllers;

    public IReadOnlyList<Transition> Transitions => m_Transitions;

    /// <summary>The whole rectangle takes touches, not only its children (a dimmed backdrop, a panel).</summary>
    public bool Opaque { get; set; }

    /// <summary>Children are drawn and touched only inside the component's rectangle.</summary>
    public bool ClipContent { get; set; }

    /// <summary>Where the children's origin sits inside the component (a scrolled list moves it).</summary>
    public virtual Vector2 ContentOffset => Vector2.Zero;

    /// <summary>
    /// Adding an object that is already a child moves it to the top: with A, B, C, AddChild(A)
    /// passes index 3, which is clamped to 2 once A is taken out, giving B, C, A.
    /// </summary>
    public GObject AddChild(GObject child) => AddChildAt(child, m_Children.Count);

    public GObject AddChildAt(GObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent == this)
        {
            SetChildIndex(child, index);
            return child;
        }

        // An object has one parent at most, so it leaves the old one first, which also lets that
        // parent lay out again.
        child.Parent?.RemoveChild(child);
        index = Math.Clamp(index, 0, m_Children.Count);
        m_Children.Insert(index, child);
        // Set before ChildrenChanged, so an override that lays out the children already sees the
        // new parent link.
        child.Parent = this;
        ChildrenChanged();
        return child;
    }

    /// <summary>
    /// Returns null and disposes nothing when the object is not a child of this component.
    /// </summary>
    public GObject? RemoveChild(GObject child, bool dispose = false)
    {
        var index = m_Children.IndexOf(child);
        return index < 0 ? null : RemoveChildAt(index, dispose);
    }

    public GObject? RemoveChildAt(int index, bool dispose = false)
    {
        if (index < 0 || index >= m_Children.Count)
        {
            return null;
        }

        var child = m_Children[index];
        // Read while the child is still attached; once its parent link is cut it could no longer
        // tell whether it had been on stage.
        var wasOnStage = child.OnStage;
        m_Children.RemoveAt(index);
        child.Parent = null;
        if (wasOnStage)
        {
            child.NotifyRemovedFromStage();
        }

        // Runs before the optional dispose, so an override sees the list without the child while
        // the child itself is still usable.
        ChildrenChanged();
        if (dispose)
        {
            child.Dispose();
        }

        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        // Goes from the end so that removing an item does not shift those still to be visited.
        // ChildrenChanged runs once per child.
        for (var i = m_Children.Count - 1; i >= 0; i--)
        {
            RemoveChildAt(i, dispose);
        }
    }

    public GObject? GetChildAt(int index) => index >= 0 && index < m_Children.Count ? m_Children[index] : null;

    public int GetChildIndex(GObject child) => m_Children.IndexOf(child);

    /// <summary>
    /// The index counts positions after the child has been taken out, and is clamped to the list.
    /// An object that is not a child is ignored.
    /// </summary>
    public void SetChildIndex(GObject child, int index)
    {
        var old = m_Children.IndexOf(child);
        if (old < 0)
        {
            return;
        }

        m_Children.RemoveAt(old);
        m_Children.Insert(Math.Clamp(index, 0, m_Children.Count), child);
        ChildrenChanged();
    }

    /// <summary>The first child of that name, or null.</summary>
    public GObject? GetChild(string name)
    {
        foreach (var child in m_Children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public GObject? GetChildById(string id) => m_Children.Find(c => c.Id == id);

    /// <summary>Follows "a/b/c" through child components; null when a step is missing or not a component.</summary>
    public GObject? GetChildByPath(string path)
    {
        GComponent current = this;
        GObject? found = null;
        // For "a/b/c", a and b must be components, while c may be any object. An empty path gives
        // one empty part and so looks for a child with an empty name.
        var parts = path.Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            found = current.GetChild(parts[i]);
            if (found is null)
            {
                return null;
            }

            if (i < parts.Length - 1)
            {
                if (found is not GComponent next)
                {
                    return null;
                }

                current = next;
            }
        }

        return found;
    }

    /// <summary>
    /// Names are compared exactly, case included. If two controllers share a name, the one added
    /// first is returned.
    /// </summary>
    public Controller? GetController(string name) => m_Controllers.Find(c => c.Name == name);

    public Controller? GetControllerAt(int index) => index >= 0 && index < m_Controllers.Count ? m_Controllers[index] : null;

    public void AddController(Controller controller)
    {
        controller.Owner = this;
        m_Controllers.Add(controller);
    }

    public Transition? GetTransition(string name) => m_Transitions.Find(t => t.Name == name);

    public Transition? GetTransitionAt(int index) => index >= 0 && index < m_Transitions.Count ? m_Transitions[index] : null;

    public void AddTransition(Transition transition) => m_Transitions.Add(transition);

    /// <summary>A controller changed page: every child's gears on it follow.</summary>
    internal virtual void ApplyControllerToChildren(Controller controller)
    {
        // The component's own gears are applied before those of its children. The children are
        // walked with foreach, so applying a controller must not add or remove children here, or
        // the loop throws.
        ApplyController(controller);
        foreach (var child in m_Children)
        {
            child.ApplyController(controller);
        }
    }

    /// <summary>Puts every gear on its controller's current page (after building).</summary>
    internal void ApplyAllControllers()
    {
        // Runs in the order the controllers were added, so where two of them drive the same
        // property the later one has the last word.
        foreach (var controller in m_Controllers)
        {
            ApplyControllerToChildren(controller);
        }
    }

    /// <summary>
    /// Hook for a child whose size or position changed. It does nothing here; GList overrides it to
    /// move the rows that follow.
    /// </summary>
    internal virtual void ChildBoundsChanged(GObject child)
    {
    }

    /// <summary>
    /// Called after a child is added, removed or moved to another index, but not during disposal.
    /// </summary>
    protected virtual void ChildrenChanged()
    {
    }

    /// <summary>The topmost touchable object under a point given in this component's local coordinates.</summary>
    public GObject? HitTest(Vector2 local)
    {
        if (ClipContent && !HitTestLocal(local))
        {
            return null;
        }

        // Moves the point from the component's rectangle into the children's space. In a list
        // scrolled down by 50, ContentOffset is -50, so a touch at Y 10 tests content at Y 60.
        var content = local - ContentOffset;
        for (var i = m_Children.Count - 1; i >= 0; i--)
        {
            var child = m_Children[i];
            if (!child.IsShown || !child.Touchable || child.Alpha <= 0f)
            {
                continue;
            }

            // The inverse of the child's matrix takes the point into the child's own coordinates,
            // with its position and any other transform undone.
            Matrix3x2.Invert(child.LocalMatrix, out var inverse);
            var childLocal = Vector2.Transform(content, inverse);
            if (child is GComponent com)
            {
                var hit = com.HitTest(childLocal);
                // A component child that reports no hit does not block the point; the search goes
                // on with the siblings beneath it.
                if (hit is not null)
                {
                    return hit;
                }
            }
            else if (child.IsHitLocal(childLocal))
            {
                return child;
            }
        }

        // Reached only when no child took the point, so children win over an opaque background.
        return Opaque && HitTestLocal(local) ? this : null;
    }

    public bool IsAncestorOf(GObject? obj)
    {
        // Starts at the parent, so a component is not its own ancestor, and null gives false.
        for (var o = obj?.Parent; o is not null; o = o.Parent)
        {
            if (o == this)
            {
                return true;
            }
        }

        return false;
    }

    protected override void Disposed()
    {
        foreach (var transition in m_Transitions)
        {
            transition.Stop(false, false);
        }

        for (var i = m_Children.Count - 1; i >= 0; i--)
        {
            var child = m_Children[i];
            // Detached before its own Dispose, without going through RemoveChildAt, so no
            // ChildrenChanged runs and a list is not laid out again during teardown.
            m_Children.RemoveAt(i);
            child.Parent = null;
            child.Dispose();
        }

        base.Disposed();
    }
}
