using System.Numerics;

namespace Varn.Engine;

public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step.</summary>
    Force,

    /// <summary>An instant change of momentum (mass times velocity).</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a body may not move (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body moved by the physics: dynamic (gravity, contacts and forces move it) or kinematic
/// (moved by code through <see cref="MovePosition"/> and <see cref="MoveRotation"/>, pushing the
/// dynamic bodies it touches). Colliders on its object and on child objects are its shapes.
/// After each physics step the body's pose is written to its transform; setting the transform
/// from code places the body there (a teleport) before the next step.
/// Leaving the world (disabled or deactivated) clears its velocities; the body is kept for the
/// next time it joins.
/// </summary>
public sealed class Rigidbody : Component
{
    private float m_Mass = 1f;
    private bool m_IsKinematic;
    private bool m_UseGravity = true;
    private bool m_ContinuousCollision = true;
    private float m_LinearDamping;
    private float m_AngularDamping = 0.05f;
    private RigidbodyConstraints m_Constraints;
    private Vector3 m_Velocity;
    private Vector3 m_AngularVelocity;

    public float Mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{GameObject?.Name}': mass {value} ignored, it must be positive.");
                return;
            }

            m_Mass = value;
            if (Body is not null)
            {
                Body.MassDirty = true;
            }
        }
    }

    public bool IsKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value)
            {
                return;
            }

            m_IsKinematic = value;
            if (value)
            {
                m_Velocity = Vector3.Zero;
                m_AngularVelocity = Vector3.Zero;
            }

            Body?.World.RebuildBody(this);
        }
    }

    public bool UseGravity
    {
        get => m_UseGravity;
        set
        {
            m_UseGravity = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>
    /// Before each physics step this body is swept along its path against the shapes near it,
    /// and what it would meet stops it at the surface (keeping its bounce), so that it cannot
    /// pass through thin colliders however fast it goes. On by default: the board's balls are
    /// small and fast. Off, the body moves by the physics steps alone.
    /// </summary>
    public bool ContinuousCollision
    {
        get => m_ContinuousCollision;
        set
        {
            m_ContinuousCollision = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>
    /// Keeps the body from moving along or turning about some world axes: a board whose balls
    /// stay in one plane freezes their depth instead of holding them between panes of glass.
    /// </summary>
    public RigidbodyConstraints Constraints
    {
        get => m_Constraints;
        set
        {
            m_Constraints = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Linear drag in 1/s (0: none).</summary>
    public float LinearDamping
    {
        get => m_LinearDamping;
        set
        {
            m_LinearDamping = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Angular drag in 1/s.</summary>
    public float AngularDamping
    {
        get => m_AngularDamping;
        set
        {
            m_AngularDamping = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Velocity in game units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? Body.Velocity : m_Velocity;
        set
        {
            if (!PhysicsUnits.IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{GameObject?.Name}': velocity {value} ignored.");
                return;
            }

            m_Velocity = value;
            if (Body is not null)
            {
                Body.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity : m_AngularVelocity;
        set
        {
            if (!PhysicsUnits.IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{GameObject?.Name}': angular velocity {value} ignored.");
                return;
            }

            m_AngularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body in the physics world while the component is enabled on an active object.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>
    /// The body kept, out of the simulation and without shapes, while the component is off, so
    /// that a pooled object switched on again does not build a new one.
    /// </summary>
    internal PhysicsBody? ParkedBody { get; set; }

    /// <summary>The velocities the code set, which a kinematic body keeps between moves.</summary>
    internal Vector3 SetVelocity => m_Velocity;

    internal Vector3 SetAngularVelocity => m_AngularVelocity;

    internal Vector3? TargetPosition { get; set; }

    internal Quaternion? TargetRotation { get; set; }

    internal Vector3 PendingForce { get; set; }

    /// <summary>
    /// Moves a kinematic body to a world position over the next physics step, pushing what is in
    /// the way. A dynamic body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsUnits.IsFinite(position))
        {
            Log.Warning($"Rigidbody on '{GameObject?.Name}': MovePosition to {position} ignored.");
            return;
        }

        if (m_IsKinematic)
        {
            TargetPosition = position;
        }
        else
        {
            Transform.Position = position;
        }
    }

    /// <summary>
    /// Turns a kinematic body to a world rotation over the next physics step, pushing what it
    /// touches. A dynamic body is turned at once.
    /// </summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!PhysicsUnits.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Warning($"Rigidbody on '{GameObject?.Name}': MoveRotation to {rotation} ignored.");
            return;
        }

        rotation = Quaternion.Normalize(rotation);
        if (m_IsKinematic)
        {
            TargetRotation = rotation;
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    /// <summary>Wakes a body the physics has put to sleep, so that a velocity set by code takes effect.</summary>
    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    /// <summary>Pushes a dynamic body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (m_IsKinematic)
        {
            return;
        }

        if (!PhysicsUnits.IsFinite(force))
        {
            Log.Warning($"Rigidbody on '{GameObject?.Name}': force {force} ignored.");
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / m_Mass;
                break;
            default:
                Velocity += force;
                break;
        }
    }

    protected override void OnEnable() => GameObject.Runtime.Physics.AddRigidbody(this);

    protected override void OnDisable()
    {
        GameObject.Runtime.Physics.RemoveRigidbody(this);
        m_Velocity = Vector3.Zero;
        m_AngularVelocity = Vector3.Zero;
        TargetPosition = null;
        TargetRotation = null;
        PendingForce = Vector3.Zero;
    }

    protected override void OnDestroy() => GameObject.Runtime.Physics.ForgetRigidbody(this);
}
