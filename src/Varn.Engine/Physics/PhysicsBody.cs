using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Varn.Engine;

/// <summary>
/// One Jitter body and the colliders that are its shapes: the body of an enabled
/// <see cref="Rigidbody"/>, or the own static body of a collider without one.
/// </summary>
internal sealed class PhysicsBody(PhysicsWorld world, RigidBody jitter, Transform transform, Rigidbody? component)
{
    public PhysicsWorld World { get; } = world;

    public RigidBody Jitter { get; } = jitter;

    /// <summary>The transform that carries the body's pose (the collider's own for a static body).</summary>
    public Transform Transform { get; } = transform;

    /// <summary>The component for a moving body; null for a static collider's body.</summary>
    public Rigidbody? Component { get; } = component;

    public List<Collider> Colliders { get; } = [];

    public bool IsStatic => Component is null;

    /// <summary>The transform version the body last agreed with; a different one means code moved it.</summary>
    public int SyncedVersion { get; set; }

    public bool MassDirty { get; set; }

    public int ListIndex { get; set; } = -1;

    /// <summary>How often the body was put back after its numbers broke.</summary>
    public int Recoveries { get; set; }

    /// <summary>The pose last written to the transform, so a body at rest leaves its transform untouched.</summary>
    public Vector3 WrittenPosition { get; set; }

    public Quaternion WrittenRotation { get; set; }

    private float m_AppliedRestitution = -1f;
    private float m_AppliedFriction = -1f;

    public Vector3 Velocity
    {
        get => PhysicsUnits.ToGame(Jitter.Velocity);
        set
        {
            if (Jitter.MotionType != MotionType.Static)
            {
                Jitter.Velocity = PhysicsUnits.ToJitter(value);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => PhysicsUnits.ToGameDirection(Jitter.AngularVelocity);
        set
        {
            if (Jitter.MotionType != MotionType.Static)
            {
                Jitter.AngularVelocity = PhysicsUnits.ToJitterDirection(value);
            }
        }
    }

    public bool IsAwake => Jitter.IsActive;

    // The velocity (Jitter units) at the last note: before a step, and after each of its sub-steps.
    private JVector m_NotedVelocity;
    private JVector m_NotedSpin;

    public void NoteVelocity()
    {
        ref var data = ref Jitter.Data;
        m_NotedVelocity = data.Velocity;
        m_NotedSpin = data.AngularVelocity;
    }

    /// <summary>The noted velocity of the body's material at a point.</summary>
    public JVector NotedVelocityAt(in JVector point) =>
        m_NotedVelocity + JVector.Cross(m_NotedSpin, point - Jitter.Data.Position);

    /// <summary>A step's fall for an awake body that falls, along the axes it may move on.</summary>
    public void Fall(in JVector fall)
    {
        if (Component is not { UseGravity: true } || Jitter.MotionType != MotionType.Dynamic || !Jitter.IsActive)
        {
            return;
        }

        var allowed = Jitter.AllowedMotion;
        var change = new JVector(
            (allowed & MotionAxes.LinearX) != 0 ? fall.X : 0f,
            (allowed & MotionAxes.LinearY) != 0 ? fall.Y : 0f,
            (allowed & MotionAxes.LinearZ) != 0 ? fall.Z : 0f);
        Jitter.Data.Velocity += change;
    }

    /// <summary>The shapes found near the body's path for the rest of the fixed step, kept from its first Jitter step.</summary>
    public List<Jitter2.Collision.IDynamicTreeProxy>? SweepCandidates { get; set; }

    /// <summary>Jitter steps the found shapes still serve; at zero the next sweep searches afresh.</summary>
    public int SweepStepsLeft { get; set; }

    /// <summary>The box the sweep candidates were searched in (the body's path over the steps they serve).</summary>
    public Jitter2.LinearMath.JBoundingBox SweepBox { get; set; }

    /// <summary>Awake when the current Jitter step began.</summary>
    public bool WasAwake { get; set; }

    /// <summary>Copies the component's gravity, constraint and damping settings to the Jitter body.</summary>
    public void ApplySettings()
    {
        if (Component is null)
        {
            return;
        }

        // The physics gives the fall itself before each step (see PhysicsWorld.FastBodies.cs).
        Jitter.AffectedByGravity = false;
        var allowed = AllowedMotion(Component.Constraints);
        if (Jitter.AllowedMotion != allowed)
        {
            Jitter.AllowedMotion = allowed;
        }

        ApplyDamping(World.DampingStep);
    }

    /// <summary>Jitter damps once per step, so the factor follows the step length.</summary>
    public void ApplyDamping(float step)
    {
        if (Component is null)
        {
            return;
        }

        Jitter.Damping = (
            PhysicsUnits.DampingPerStep(Component.LinearDamping, step),
            PhysicsUnits.DampingPerStep(Component.AngularDamping, step));
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints constraints)
    {
        var allowed = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            allowed &= ~MotionAxes.LinearX;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            allowed &= ~MotionAxes.LinearY;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            allowed &= ~MotionAxes.LinearZ;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            allowed &= ~MotionAxes.AngularX;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            allowed &= ~MotionAxes.AngularY;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            allowed &= ~MotionAxes.AngularZ;
        }

        return allowed;
    }

    /// <summary>Bounciness and friction of the body: the largest of its solid colliders' values.</summary>
    public void ApplyMaterial()
    {
        var restitution = -1f;
        var friction = -1f;
        foreach (var collider in Colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }

            restitution = MathF.Max(restitution, PhysicsMaterial.EffectiveBounciness(collider.Material));
            friction = MathF.Max(friction, PhysicsMaterial.EffectiveFriction(collider.Material));
        }

        if (restitution < 0)
        {
            restitution = PhysicsMaterial.DefaultBounciness;
            friction = PhysicsMaterial.DefaultFriction;
        }

        if (restitution != m_AppliedRestitution)
        {
            Jitter.Restitution = restitution;
            m_AppliedRestitution = restitution;
        }

        if (friction != m_AppliedFriction)
        {
            Jitter.Friction = friction;
            m_AppliedFriction = friction;
        }
    }

    public void UpdateMass()
    {
        MassDirty = false;
        if (Component is null || Jitter.MotionType != MotionType.Dynamic)
        {
            return;
        }

        var mass = Component.Mass;
        try
        {
            if (HasTriangles())
            {
                // Triangles have no volume; give the body the inertia of a ball of its mass.
                var inertia = JSymmetricMatrix.CreateScale(0.4f * mass, 0.4f * mass, 0.4f * mass);
                Jitter.SetMassInertia(in inertia, mass);
            }
            else
            {
                Jitter.SetMassInertia(mass);
            }
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Rigidbody on '{Transform.Name}': its shapes give no usable inertia ({ex.Message}); using a ball's.");
            var inertia = JSymmetricMatrix.CreateScale(0.4f * mass, 0.4f * mass, 0.4f * mass);
            Jitter.SetMassInertia(in inertia, mass);
        }
    }

    private bool HasTriangles()
    {
        foreach (var collider in Colliders)
        {
            foreach (var shape in collider.Shapes)
            {
                if (shape is TriangleShape)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
