// Placeholder surface of the physics layer; the Jitter2-backed layer replaces this file.
using System.Numerics;

namespace Varn.Engine;

public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public string Tag => Collider.Tag;
}

public sealed class PhysicsWorld
{
    internal PhysicsWorld(Runtime runtime, bool deterministic)
    {
        _ = runtime;
        _ = deterministic;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Step(float dt)
    {
        _ = dt;
    }

    internal void DeliverEvents()
    {
    }

    internal void Dispose()
    {
    }
}
