// The public surface of the physics layer. The Jitter2-backed implementation replaces this
// file; it keeps these names and may add to them.
using System.Numerics;

namespace Varn.Engine;

/// <summary>Surface response: bounciness 0..1 and friction (a contact takes the larger of the two).</summary>
public sealed class PhysicsMaterial
{
    public float Bounciness { get; set; }

    public float Friction { get; set; } = 0.2f;
}

/// <summary>
/// A collision shape on an object. With a <see cref="Rigidbody"/> on the object or an ancestor it
/// moves with that body; otherwise it is static and follows its transform when moved by code.
/// A trigger reports entry and exit and pushes nothing.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public PhysicsMaterial? Material { get; set; }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>A cylinder along the local Y axis.</summary>
public sealed class CylinderCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 1f;
}

/// <summary>A static or kinematic triangle mesh (counter-clockwise front faces).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
}

public enum ForceMode
{
    Force,
    Impulse,
    VelocityChange,
}

/// <summary>A body moved by the physics: dynamic, or kinematic (moved by code, pushing what it touches).</summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Fights small, fast bodies passing through thin colliders.</summary>
    public bool ContinuousCollision { get; set; }

    public float LinearDamping { get; set; }

    public float AngularDamping { get; set; } = 0.05f;

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    /// <summary>Moves a kinematic body to a position over the next physics step.</summary>
    public void MovePosition(Vector3 position) => _ = position;

    /// <summary>Turns a kinematic body to a rotation over the next physics step (it pushes what touches it).</summary>
    public void MoveRotation(Quaternion rotation) => _ = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => _ = (force, mode);
}

public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public string Tag => Collider.Tag;

    public Vector3 Point { get; internal set; }

    public Vector3 Normal { get; internal set; }

    public Vector3 RelativeVelocity { get; internal set; }
}

public struct RaycastHit
{
    public Collider Collider { get; internal set; }

    public Vector3 Point { get; internal set; }

    public Vector3 Normal { get; internal set; }

    public float Distance { get; internal set; }

    public readonly string Tag => Collider.Tag;
}

public sealed class PhysicsWorld
{
    internal PhysicsWorld(Runtime runtime, bool deterministic)
    {
        _ = runtime;
        _ = deterministic;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The nearest collider the ray hits (triggers only when asked).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        _ = (ray, maxDistance, includeTriggers);
        hit = default;
        return false;
    }

    internal void Step(float dt) => _ = dt;

    internal void DeliverEvents()
    {
    }

    internal void Dispose()
    {
    }
}

public static class Physics
{
    public static Vector3 Gravity
    {
        get => Runtime.Require().Physics.Gravity;
        set => Runtime.Require().Physics.Gravity = value;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false) =>
        Runtime.Require().Physics.Raycast(ray, out hit, maxDistance, includeTriggers);
}
