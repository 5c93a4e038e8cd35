namespace Varn.Engine;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform and components.
/// It belongs to the scene that was being built when it was created (or to its parent's scene).
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> m_Components = [];
    private bool m_ActiveSelf = true;

    public GameObject(string name = "GameObject")
        : this(name, null)
    {
    }

    public GameObject(string name, Transform? parent)
    {
        // Checked first, so a failure here leaves nothing registered in a scene.
        Runtime = Runtime.Current ?? throw new InvalidOperationException("No engine runtime is running: create a Runtime first.");
        Name = name;
        Transform = new Transform(this);
        // Must be set before AddRoot or SetParent, which both use it. Starting in the parent's
        // scene also spares SetParent a recursive scene change.
        Scene = parent?.GameObject.Scene ?? Runtime.Scenes.CreationScene;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Transform.SetParent(parent, false);
        }
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Set by Lifecycle.QueueDestroy so that an object asked to be destroyed twice in a frame is
    /// queued once.
    /// </summary>
    internal bool DestroyQueued { get; set; }

    public IReadOnlyList<Component> Components => m_Components;

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>Active itself and under active parents.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.m_ActiveSelf)
                {
                    return false;
                }
            }

            // Only this object's own destroyed mark counts; ancestors are tested for their active
            // flag alone.
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new()
    {
        // The constructor of T runs while GameObject is still null, so set-up that needs the
        // object belongs in Awake.
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds a component built elsewhere (one with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        if (component.GameObject is not null)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }

        // Owner and list entry come before Activate, so Awake can already use GameObject and be
        // found by GetComponent. On an inactive object no callback runs yet;
        // HierarchyActiveChanged wakes the component later.
        component.GameObject = this;
        m_Components.Add(component);
        if (ActiveInHierarchy)
        {
            Runtime.Lifecycle.Activate(component);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in m_Components)
        {
            // DestroyComponent sets IsDestroyed before OnDestroy runs and removes the component
            // from the list afterwards, so the list can briefly hold one that must not be
            // returned. With several matches the one added first wins.
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The result is null when the method returns false, although the out type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }

        // By index: a foreach over the read-only list would box its enumerator at every level.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and ignores active flags all the way up.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveSelf)
        {
            return;
        }

        foreach (var component in m_Components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }

        // By index: the physics gathers a ball's colliders this way each time it is put in play.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value || IsDestroyed)
        {
            return;
        }

        // Compares the effective state before and after. Under an inactive parent it is false both
        // times, so only the flag changes and no callback runs until the parent is switched on.
        var wasActive = ActiveInHierarchy;
        m_ActiveSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Runtime.Lifecycle.HierarchyActiveChanged(this, isActive);
        }
    }

    /// <summary>Destroys the object at the end of the frame (at once outside a frame).</summary>
    public static void Destroy(GameObject? obj)
    {
        obj?.Runtime.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the frame (at once outside a frame).</summary>
    public static void Destroy(Component? component)
    {
        // A component that was never attached has no object, so the call does nothing.
        component?.GameObject?.Runtime.Lifecycle.QueueDestroy(component);
    }

    public static void DestroyImmediate(GameObject? obj)
    {
        // Skips the queue, so OnDisable and OnDestroy run inside this call even during a frame.
        obj?.Runtime.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Moves the whole tree: a child passed in takes its root, and all else under that root,
        // along.
        var root = obj.Transform.Root.GameObject;
        obj.Runtime.Scenes.MoveToPersistent(root);
    }

    /// <summary>Finds an active object by name in every loaded scene, or by a slash path from a root.</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.Current?.Scenes.FindObject(nameOrPath);

    /// <summary>
    /// Only drops the list entry; DestroyComponent has run the callbacks by then.
    /// </summary>
    internal void RemoveComponent(Component component) => m_Components.Remove(component);

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => $"GameObject({Name})";
}
