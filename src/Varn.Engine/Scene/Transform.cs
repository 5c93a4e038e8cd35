/*
 * Holds the parent and child links of the scene tree and computes world placement from local
 * values. Local position, rotation and scale are what is stored; world setters convert into them
 * through the parent. Each change goes through Invalidate, which marks the whole subtree dirty,
 * and LocalToWorld rebuilds a matrix only when it is next read. SetParent relinks the node and
 * also keeps the scene's root list, the Scene of the subtree and the active state in step.
 */
using System.Numerics;

namespace Varn.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with a cached world matrix.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> m_Children = [];
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;
    private Matrix4x4 m_World = Matrix4x4.Identity;
    /// <summary>
    /// True means m_World is out of date; starts true so that the first read builds it.
    /// </summary>
    private bool m_WorldDirty = true;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => m_Children;

    public int ChildCount => m_Children.Count;

    /// <summary>Grows whenever this transform or an ancestor moves; physics and renderers compare it.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            // Normalized because repeated products, as in Rotate, drift away from unit length.
            m_LocalRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees: roll about Z, then pitch about X, then yaw about Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(m_LocalRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            m_LocalScale = value;
            Invalidate();
        }
    }

    /// <summary>
    /// Vectors are rows here, so the left factor applies first: scale, then rotation, then
    /// translation.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (m_WorldDirty)
            {
                // Reading the parent's property refreshes its ancestors first where they are
                // dirty, so a read costs only as much as has changed above.
                m_World = Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                m_WorldDirty = false;
            }

            return m_World;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                // Takes the world point into the parent's space: with an unrotated parent at (10,
                // 0, 0) and scale 2, world (14, 0, 0) becomes local (2, 0, 0).
                Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right factor first, the reverse of the matrix order above:
        // local rotation, then the parent's.
        get => Parent is null ? m_LocalRotation : Quaternion.Normalize(Parent.Rotation * m_LocalRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>The product of the scales up the chain (exact for unrotated or uniformly scaled parents).</summary>
    public Vector3 LossyScale => Parent is null ? m_LocalScale : m_LocalScale * Parent.LossyScale;

    /// <summary>
    /// Forward is the negative Z axis. The three directions come from Rotation and not from the
    /// matrix, so scale does not change their length.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each assignment invalidates the subtree, so Version grows by two.
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// The new turn is the right factor, so it is about the object's own axes and not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = m_LocalRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        // Starts at the new parent itself, so making a transform its own parent is refused too.
        // Without this check, loops that climb the Parent links would not end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        // World values and active state are read before the links change, as they depend on the
        // old parent.
        var wasActive = GameObject.ActiveInHierarchy;
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        if (Parent is null)
        {
            // For an object still in its constructor this removes nothing, since it was not added
            // as a root.
            GameObject.Scene.RemoveRoot(GameObject);
        }
        else
        {
            Parent.m_Children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            // Without a parent, the object becomes a root of the scene it is already in.
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent.m_Children.Add(this);
            if (!ReferenceEquals(parent.GameObject.Scene, GameObject.Scene))
            {
                SetSceneRecursive(parent.GameObject.Scene);
            }
        }

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 6 under a parent of 2 gives local 3.
            // A zero on a parent axis gives 0 instead of a division by zero.
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }

        // Needed even when the local values were left alone, because the new parent alone changes
        // the world matrix.
        Invalidate();
        var isActive = GameObject.ActiveInHierarchy;
        // Moving between an active and an inactive parent switches the components, just as
        // SetActive would.
        if (wasActive != isActive)
        {
            GameObject.Runtime.Lifecycle.HierarchyActiveChanged(GameObject, isActive);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        // Updates the Scene property through the subtree; root lists are left to the caller.
        GameObject.Scene = scene;
        foreach (var child in m_Children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    /// <summary>
    /// Only unlinks: no Invalidate and no active-state callbacks, since DestroyNow has already
    /// destroyed the components and marks the object next.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (Parent is null)
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
        else
        {
            Parent.m_Children.Remove(this);
            Parent = null;
        }
    }

    /// <summary>
    /// An index out of range gives null, not an exception.
    /// </summary>
    public Transform? GetChild(int index) => index >= 0 && index < m_Children.Count ? m_Children[index] : null;

    /// <summary>Finds a descendant by a slash-separated path of child names ("Body/Mouth").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "Body//Mouth" works like "Body/Mouth" and an empty path
        // returns this transform.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.m_Children)
            {
                if (child.Name == part)
                {
                    // The first child of that name is taken for good: if the rest of the path is
                    // missing under it, a second child of the same name is not tried.
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    private void Invalidate()
    {
        m_WorldDirty = true;
        // Runs even when the matrix was already dirty, and so does the walk below; stopping early
        // would hide a second move from code that compares Version.
        Version++;
        foreach (var child in m_Children)
        {
            child.Invalidate();
        }
    }
}
