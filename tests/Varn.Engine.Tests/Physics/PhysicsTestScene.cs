using System.Numerics;

namespace Varn.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests, in a fresh deterministic world.</summary>
internal static class PhysicsTestScene
{
    public const float BallRadius = 0.1f;

    public static readonly PhysicsMaterial Dead = new() { Bounciness = 0f, Friction = 0.4f };

    public static readonly PhysicsMaterial Slippery = new() { Bounciness = 0f, Friction = 0f };

    public static HeadlessHost NewHost() =>
        new(new RuntimeOptions { RethrowBehaviourExceptions = true, DeterministicPhysics = true, Seed = 1 });

    /// <summary>A static box (world scale carries its size, as the board's objects do).</summary>
    public static BoxCollider Box(string name, Vector3 centre, Vector3 size, string tag = GameObject.Untagged, PhysicsMaterial? material = null, bool trigger = false)
    {
        var box = new GameObject(name) { Tag = tag };
        box.Transform.Position = centre;
        box.Transform.LocalScale = size;
        var collider = box.AddComponent<BoxCollider>();
        collider.Material = material;
        collider.IsTrigger = trigger;
        return collider;
    }

    /// <summary>A floor whose top is at y = 0, wide enough that a ball thrown off a peg stays on it.</summary>
    public static BoxCollider Floor(PhysicsMaterial? material = null, float thickness = 0.2f) =>
        Box("Floor", new Vector3(0, -thickness / 2f, 0), new Vector3(100, thickness, 100), "Floor", material);

    /// <summary>A static peg lying along z, like the board's pegs.</summary>
    public static CylinderCollider Peg(Vector3 centre, float radius = 0.06f, float length = 1f)
    {
        var peg = new GameObject("Peg") { Tag = "Peg" };
        peg.Transform.Position = centre;
        peg.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        peg.Transform.LocalScale = new Vector3(radius * 2f, length, radius * 2f);
        return peg.AddComponent<CylinderCollider>();
    }

    /// <summary>A ball of the board's size: a unit sphere collider scaled down by its object.</summary>
    public static Rigidbody Ball(Vector3 position, PhysicsMaterial? material = null, Vector3 velocity = default, string name = "Ball")
    {
        var ball = new GameObject(name) { Tag = "Ball" };
        ball.Transform.Position = position;
        ball.Transform.LocalScale = new Vector3(BallRadius * 2f);
        ball.AddComponent<SphereCollider>().Material = material;
        var body = ball.AddComponent<Rigidbody>();
        body.Velocity = velocity;
        return body;
    }

    /// <summary>Runs whole fixed steps (one per frame) and calls <paramref name="afterStep"/> after each.</summary>
    public static void Steps(this HeadlessHost host, int count, Action? afterStep = null)
    {
        for (var i = 0; i < count; i++)
        {
            host.Frame(0.02f);
            afterStep?.Invoke();
        }
    }
}

/// <summary>Writes down every physics callback its object receives.</summary>
internal sealed class ContactLog : Component
{
    public List<Collider> TriggerEnters { get; } = [];

    public List<Collider> TriggerExits { get; } = [];

    public List<(Collider Other, string Tag, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)> Collisions { get; } = [];

    protected override void OnTriggerEnter(Collider other) => TriggerEnters.Add(other);

    protected override void OnTriggerExit(Collider other) => TriggerExits.Add(other);

    protected override void OnCollisionEnter(Collision collision) =>
        Collisions.Add((collision.Collider, collision.Tag, collision.Point, collision.Normal, collision.RelativeVelocity));
}
