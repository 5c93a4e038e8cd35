using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Varn.Engine;

/// <summary>
/// A collision shape on an object, sized by the object's world scale and offset by
/// <see cref="Center"/>. With a <see cref="Rigidbody"/> on the object or an ancestor it becomes a
/// shape of that body and moves with it (a body with several colliders below it is a compound);
/// otherwise it is static and follows its transform when code moves, turns or rescales it.
/// A trigger reports entry and exit and pushes nothing.
/// </summary>
public abstract class Collider : Component
{
    private bool m_IsTrigger;
    private Vector3 m_Center;

    public bool IsTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger != value)
            {
                m_IsTrigger = value;
                TriggerChanged = true;
                ShapeDirty = true;
            }
        }
    }

    /// <summary>
    /// Bounciness and friction, read before every step; null gives a lively default (bounciness
    /// 0.25, friction 0.2). A body with several colliders takes the largest values among them.
    /// </summary>
    public PhysicsMaterial? Material { get; set; }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => m_Center;
        set
        {
            m_Center = value;
            ShapeDirty = true;
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner is not null ? Owner.Component : PhysicsWorld.FindOwningRigidbody(this);

    // State kept by the physics world.
    internal PhysicsBody? Owner { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>Stable id for ordering pairs; 0 until the collider first joins a world.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>Grows each time the collider leaves its body, so queued contacts of the old body are dropped.</summary>
    internal int Generation { get; set; }

    internal int SyncedVersion { get; set; }

    /// <summary>The collider's placement relative to its body (scale included) that its shapes were built for.</summary>
    internal Matrix4x4 ShapeFrame { get; set; }

    internal bool ShapeDirty { get; set; }

    internal bool TriggerChanged { get; set; }

    internal bool NeedsResolve { get; set; }

    internal int ListIndex { get; set; } = -1;

    protected sealed override void OnEnable() => GameObject.Runtime.Physics.AddCollider(this);

    protected sealed override void OnDisable() => GameObject.Runtime.Physics.RemoveCollider(this);

    /// <summary>
    /// Adds this collider's shapes, in Jitter units and in the body's local space, for a placement
    /// relative to the body in game units.
    /// </summary>
    internal virtual void BuildShapes(in Matrix4x4 frame, List<RigidBodyShape> into)
    {
        if (!Matrix4x4.Decompose(frame, out var scale, out var rotation, out var translation))
        {
            Log.Warning($"{GetType().Name} on '{GameObject.Name}' has a flat or broken scale; it collides with nothing.");
            return;
        }

        var shape = CreatePrimitive(Vector3.Abs(scale) * PhysicsUnits.Scale);
        if (shape is null)
        {
            return;
        }

        var offset = translation + Vector3.Transform(m_Center * scale, rotation);
        var turned = MathF.Abs(rotation.W) < 1f - 1e-6f;
        if (!turned && offset.LengthSquared() < 1e-12f)
        {
            into.Add(shape);
            return;
        }

        var jitterOffset = PhysicsUnits.ToJitter(offset);
        var linear = JMatrix.CreateFromQuaternion(PhysicsUnits.ToJitter(rotation));
        into.Add(new TransformedShape(shape, in jitterOffset, in linear));
    }

    /// <summary>The shape at the origin for a world scale already multiplied by the physics scale.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale);

    private protected RigidBodyShape? Invalid(string what)
    {
        Log.Warning($"{GetType().Name} on '{GameObject.Name}': {what} must be positive; it collides with nothing.");
        return null;
    }
}

public sealed class SphereCollider : Collider
{
    private float m_Radius = 0.5f;

    /// <summary>Radius in local units, scaled by the largest axis of the object's scale.</summary>
    public float Radius
    {
        get => m_Radius;
        set
        {
            m_Radius = value;
            ShapeDirty = true;
        }
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        var radius = m_Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return radius > 1e-6f && float.IsFinite(radius) ? new SphereShape(radius) : Invalid("the radius");
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 m_Size = Vector3.One;

    public Vector3 Size
    {
        get => m_Size;
        set
        {
            m_Size = value;
            ShapeDirty = true;
        }
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        var size = m_Size * scale;
        return size.X > 1e-6f && size.Y > 1e-6f && size.Z > 1e-6f && PhysicsUnits.IsFinite(size)
            ? new BoxShape(size.X, size.Y, size.Z)
            : Invalid("every side of the size");
    }
}

/// <summary>A cylinder along the local Y axis.</summary>
public sealed class CylinderCollider : Collider
{
    private float m_Radius = 0.5f;
    private float m_Height = 1f;

    /// <summary>Radius in local units, scaled by the larger of the X and Z scales.</summary>
    public float Radius
    {
        get => m_Radius;
        set
        {
            m_Radius = value;
            ShapeDirty = true;
        }
    }

    /// <summary>Height along local Y, scaled by the Y scale.</summary>
    public float Height
    {
        get => m_Height;
        set
        {
            m_Height = value;
            ShapeDirty = true;
        }
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        var radius = m_Radius * MathF.Max(scale.X, scale.Z);
        var height = m_Height * scale.Y;
        return radius > 1e-6f && height > 1e-6f && float.IsFinite(radius) && float.IsFinite(height)
            ? new CylinderShape(height, radius)
            : Invalid("the radius and height");
    }
}

/// <summary>
/// A triangle mesh (counter-clockwise front faces), for static or kinematic geometry. Rays and
/// contacts see the front faces only.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? m_Mesh;

    public Mesh? Mesh
    {
        get => m_Mesh;
        set
        {
            m_Mesh = value;
            ShapeDirty = true;
        }
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale) => null;

    internal override void BuildShapes(in Matrix4x4 frame, List<RigidBodyShape> into)
    {
        if (m_Mesh is null || m_Mesh.Indices.Length < 3)
        {
            return;
        }

        // The whole placement (scale, turn, offset) is baked into the vertices: triangles need no wrapper.
        var positions = m_Mesh.Positions;
        var vertices = new JVector[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            vertices[i] = PhysicsUnits.ToJitter(Vector3.Transform(positions[i] + Center, frame));
        }

        try
        {
            var triangles = new TriangleMesh(vertices, m_Mesh.Indices, true);
            into.AddRange(TriangleShape.CreateAllShapes(triangles));
        }
        catch (Exception ex)
        {
            Log.Error($"MeshCollider on '{GameObject.Name}': mesh '{m_Mesh.Name}' cannot be used for collisions ({ex.Message}).");
        }
    }
}
