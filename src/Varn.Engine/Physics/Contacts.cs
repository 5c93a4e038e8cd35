using System.Numerics;

namespace Varn.Engine;

/// <summary>
/// A contact that began, as a behaviour on one side of it sees it. The engine reuses the object
/// for every call: read what you need during the call and keep copies, not the object.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's tag.</summary>
    public string Tag => Collider.Tag;

    /// <summary>The point of contact in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The contact normal, pointing from the other collider towards this side.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The other side's velocity relative to this side at the contact, as the contact began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

public struct RaycastHit
{
    public Collider Collider { get; internal set; }

    public Vector3 Point { get; internal set; }

    /// <summary>The surface normal at the hit (zero when the ray starts inside the collider).</summary>
    public Vector3 Normal { get; internal set; }

    public float Distance { get; internal set; }

    public readonly string Tag => Collider.Tag;
}
