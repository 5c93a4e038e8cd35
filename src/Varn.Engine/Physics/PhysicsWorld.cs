using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Varn.Engine;

/// <summary>
/// The physics of a runtime, over Jitter2. Bodies and colliders join it when their components
/// are enabled and leave it when disabled or destroyed. The world inside Jitter is ten times the
/// game's size (see <see cref="PhysicsUnits"/>), because Jitter is tuned for bodies of about one
/// unit. Each fixed step of the game (0.02 s) is simulated as two steps of 0.01 s, each one
/// contact search and its solve, however fast anything moves. Small fast balls are kept from
/// passing through pegs, walls and the floor by sweeping them (see PhysicsWorld.FastBodies.cs),
/// not by shorter steps for the whole world; the bounce a sweep would lose is given back after
/// the step. Contacts and trigger overlaps found during the step are queued and delivered to the
/// behaviours afterwards, on the main thread.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime m_Runtime;
    private readonly World m_World;
    private readonly DynamicTree.RayCastFilterPre m_RayPreFilter;
    private Vector3 m_Gravity = new(0, -9.81f, 0);
    private bool m_RayIncludesTriggers;
    private float m_DampingStep = PhysicsUnits.MaxStep;
    private bool m_Disposed;
    private bool m_StepFailing;

    static PhysicsWorld()
    {
        Logger.Listener = static (level, message) =>
        {
            if (level != Logger.LogLevel.Information)
            {
                Log.Warning($"Jitter2: {message}");
            }
        };
    }

    internal PhysicsWorld(Runtime runtime, bool deterministic)
    {
        m_Runtime = runtime;
        Deterministic = deterministic;
        m_World = new World
        {
            SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            // Bodies are given their fall by the physics before each step, not by Jitter.
            Gravity = Jitter2.LinearMath.JVector.Zero,
        };

        // The default filter smooths triangle-mesh edges; ours records contacts and triggers around it.
        var meshEdges = m_World.NarrowPhaseFilter ?? new TriangleEdgeCollisionFilter();
        m_World.NarrowPhaseFilter = new ContactRecorder(this, meshEdges);
        m_World.BroadPhaseFilter = new MovingPairsOnly();
        m_RayPreFilter = AcceptsRayTarget;

        // A predicted contact lets the gap close within the sub-step the body gets there in.
        m_World.SubstepCount = PhysicsUnits.SubstepsPerStep;
        m_World.CcdRelaxationFactor = PhysicsUnits.SubstepsPerStep;
        m_OnSubstepDone = OnSubstepDone;
        m_World.PostSubStep += m_OnSubstepDone;
        m_OnSubstepStart = OnSubstepStart;
        m_World.PreSubStep += m_OnSubstepStart;
    }

    /// <summary>Gravity in game units per second squared.</summary>
    public Vector3 Gravity
    {
        get => m_Gravity;
        set
        {
            if (!PhysicsUnits.IsFinite(value))
            {
                Log.Warning($"Physics gravity {value} ignored.");
                return;
            }

            m_Gravity = value;
        }
    }

    /// <summary>Steps run in Jitter's deterministic mode: the same inputs give the same motion (tests and replays).</summary>
    public bool Deterministic { get; }

    /// <summary>
    /// Steps use Jitter's worker threads. Off by default: for the board's hundred balls a
    /// single thread is faster (see bench/README.md). Set it before the first frame, since the
    /// first multithreaded step starts the workers.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>The length of the Jitter steps bodies' damping is set for.</summary>
    internal float DampingStep => m_DampingStep;

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/> (triggers only when asked).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        hit = default;
        var length = ray.Direction.Length();
        if (m_Disposed || !(length > 1e-12f) || !PhysicsUnits.IsFinite(ray.Origin) || !float.IsFinite(length) || !(maxDistance > 0))
        {
            return false;
        }

        Sync(0f);
        var direction = ray.Direction / length;
        m_RayIncludesTriggers = includeTriggers;
        var origin = PhysicsUnits.ToJitter(ray.Origin);
        var jitterDirection = PhysicsUnits.ToJitterDirection(direction);
        IDynamicTreeProxy? proxy;
        Jitter2.LinearMath.JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? m_World.DynamicTree.RayCast(origin, jitterDirection, m_RayPreFilter, null, out proxy, out normal, out lambda)
            : m_World.DynamicTree.RayCast(origin, jitterDirection, maxDistance * PhysicsUnits.Scale, m_RayPreFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !m_ShapeOwners.TryGetValue(shape.ShapeId, out var collider))
        {
            return false;
        }

        var distance = lambda / PhysicsUnits.Scale;
        var gameNormal = PhysicsUnits.ToGameDirection(normal);
        hit = new RaycastHit
        {
            Collider = collider,
            Point = ray.Origin + (direction * distance),
            Normal = gameNormal.LengthSquared() > 0 ? Vector3.Normalize(gameNormal) : Vector3.Zero,
            Distance = distance,
        };
        return true;
    }

    /// <summary>Simulates <paramref name="dt"/> seconds (one fixed step of the game).</summary>
    internal void Step(float dt)
    {
        if (m_Disposed || !(dt > 0) || !float.IsFinite(dt))
        {
            return;
        }

        Sync(dt);

        var steps = StepsFor(dt);
        JitterSteps += steps;
        if (steps == PhysicsUnits.MaxStepsPerFixedStep)
        {
            CappedSteps++;
        }
        var step = dt / steps;
        if (step != m_DampingStep)
        {
            m_DampingStep = step;
            foreach (var body in m_Bodies)
            {
                body.ApplyDamping(step);
            }
        }

        for (var i = 0; i < steps; i++)
        {
            foreach (var body in m_Bodies)
            {
                body.WasAwake = body.IsAwake;
            }

            try
            {
                // Sweeps and the fall come first; a failure in them is a failed step like Jitter's own.
                var preparing = System.Diagnostics.Stopwatch.GetTimestamp();
                PrepareStep(step, steps - i);
                SweepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - preparing;
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                m_FirstSubstep = true;
                m_World.Step(step, MultiThreaded);
                JitterStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
                AddStageTimes();
                m_StepFailing = false;
            }
            catch (Exception ex) when (ex is ArithmeticException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                // Bodies overlapping exactly can break the solver; the frame goes on without this step.
                // One line per run of failed steps, not one per step.
                if (!m_StepFailing)
                {
                    Log.Error($"Physics step failed ({ex.GetType().Name}: {ex.Message}); broken bodies are put back.");
                }

                m_StepFailing = true;
                m_Arrivals.Clear();
                m_SolverBounces.Clear();
            }

            var bouncing = System.Diagnostics.Stopwatch.GetTimestamp();
            BounceArrivals();
            SweepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - bouncing;
            RecoverBrokenBodies();
            TrackContacts();
        }

        WriteBack();
    }

    /// <summary>
    /// A body whose pose or velocity is no longer a number (two bodies at one point can do that
    /// to the solver) goes back to the pose last written to its transform, at rest, lifted by a
    /// hair that differs from body to body so that bodies on one spot come apart.
    /// </summary>
    private void RecoverBrokenBodies()
    {
        foreach (var body in m_Bodies)
        {
            var jitter = body.Jitter;
            var position = jitter.Position;
            var orientation = jitter.Orientation;
            var velocity = jitter.Velocity;
            var spin = jitter.AngularVelocity;
            // NaN and infinity survive the sum, so one test covers all thirteen numbers.
            var sum = position.X + position.Y + position.Z + orientation.X + orientation.Y + orientation.Z + orientation.W
                + velocity.X + velocity.Y + velocity.Z + spin.X + spin.Y + spin.Z;
            if (float.IsFinite(sum))
            {
                continue;
            }

            body.Recoveries++;
            BodyRecoveries++;
            Log.Error($"Physics: body '{body.Transform.Name}' lost its position or speed (a number became {sum}); put back at rest at {body.WrittenPosition}.");
            var lift = new Vector3(0, 0.001f * (1 + (body.ListIndex % 8)) * body.Recoveries, 0);
            var pose = body.WrittenPosition + lift;

            // Through static and back, Jitter drops the body's velocities and the pending changes to them.
            var motion = jitter.MotionType;
            jitter.MotionType = MotionType.Static;
            jitter.Position = PhysicsUnits.ToJitter(pose);
            jitter.Orientation = PhysicsUnits.ToJitter(body.WrittenRotation);
            jitter.MotionType = motion;
            jitter.SetActivationState(true);
        }
    }

    /// <summary>Bodies put back at rest after their numbers broke, so far (the board must not need any).</summary>
    internal long BodyRecoveries { get; private set; }

    /// <summary>Every body in Jitter's world, the parked ones included (for tests).</summary>
    internal IEnumerable<Jitter2.Dynamics.RigidBody> JitterBodies => m_World.RigidBodies;

    /// <summary>Jitter steps taken so far (two per fixed step of 0.02 s).</summary>
    internal long JitterSteps { get; private set; }

    /// <summary>
    /// Time spent inside Jitter's own steps, in stopwatch ticks: the bare world's share of the
    /// physics, measured in the same run as the board (the benchmarks set it beside the frame).
    /// </summary>
    internal long JitterStepTicks { get; private set; }

    /// <summary>
    /// Milliseconds spent in each stage of Jitter's steps so far, indexed by <see cref="World.Timings"/>
    /// (for the benchmarks: whether the collision passes or the solver carry the cost).
    /// </summary>
    internal double[] StageMilliseconds { get; } = new double[(int)World.Timings.Last];

    private void AddStageTimes()
    {
        var timings = m_World.DebugTimings;
        var stages = StageMilliseconds;
        for (var i = 0; i < stages.Length && i < timings.Length; i++)
        {
            stages[i] += timings[i];
        }
    }

    /// <summary>Fixed steps so long that they hit the step cap (a stall of the game's clock, not a fast body).</summary>
    internal long CappedSteps { get; private set; }

    /// <summary>Steps of at most <see cref="PhysicsUnits.MaxStep"/>: two per fixed step of 0.02 s, whatever moves.</summary>
    private static int StepsFor(float dt)
    {
        var byLength = (int)MathF.Ceiling((dt / PhysicsUnits.MaxStep) - 1e-3f);
        return Math.Clamp(byLength, 1, PhysicsUnits.MaxStepsPerFixedStep);
    }

    /// <summary>
    /// Time spent sweeping fast bodies and bouncing what they reach, in stopwatch ticks: the step
    /// rule's own work around Jitter's steps (the scan after each sub-step runs inside them).
    /// </summary>
    internal long SweepTicks { get; private set; }


    internal void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        foreach (var body in m_Bodies)
        {
            body.Component!.Body = null;
        }

        foreach (var collider in m_Colliders)
        {
            collider.Owner = null;
            collider.Shapes.Clear();
            collider.ListIndex = -1;
        }

        m_Bodies.Clear();
        m_Colliders.Clear();
        m_ShapeOwners.Clear();
        m_Events.Clear();
        m_TriggerInside.Clear();
        m_InContact.Clear();
        m_World.Dispose();
    }

    private bool AcceptsRayTarget(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && m_ShapeOwners.TryGetValue(shape.ShapeId, out var collider)
        && (m_RayIncludesTriggers || !collider.IsTrigger);

    /// <summary>
    /// Only pairs with a dynamic body can matter: kinematic and static bodies never push each
    /// other, and Jitter advises against kinematic-versus-static contacts.
    /// </summary>
    private sealed class MovingPairsOnly : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a
            || proxyB is not RigidBodyShape b
            || a.RigidBody?.MotionType == MotionType.Dynamic
            || b.RigidBody?.MotionType == MotionType.Dynamic;
    }
}
