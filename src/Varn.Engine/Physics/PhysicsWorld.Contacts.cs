using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Varn.Engine;

// Contacts and trigger overlaps: recorded while Jitter steps, turned into begin and end events
// after each step, and delivered to the behaviours after the game's fixed step.
public sealed partial class PhysicsWorld
{
    private readonly object m_FilterGate = new();

    // Filled by the narrow phase during one Jitter step.
    private readonly HashSet<ColliderPair> m_TriggerSeen = [];
    private readonly HashSet<ColliderPair> m_NearSeen = [];
    private readonly Dictionary<ColliderPair, ContactSample> m_TouchSeen = [];

    // What is overlapping or touching now, carried from step to step.
    private readonly HashSet<ColliderPair> m_TriggerInside = [];
    private readonly HashSet<ColliderPair> m_InContact = [];

    private readonly List<ColliderPair> m_ScratchPairs = [];
    private readonly List<PhysicsEvent> m_Events = [];
    private readonly Collision m_Collision = new();

    private enum EventKind
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
    }

    /// <summary>Calls the behaviours for the contacts of the last step; a contact whose collider has left since is dropped.</summary>
    internal void DeliverEvents()
    {
        if (m_Events.Count == 0)
        {
            return;
        }

        // Each side is checked afresh: the first side's behaviours may take a collider away
        // (a ball that reaches a hole goes back to its pool).
        try
        {
            for (var i = 0; i < m_Events.Count; i++)
            {
                var e = m_Events[i];
                switch (e.Kind)
                {
                    case EventKind.CollisionEnter:
                        if (e.IsCurrent)
                        {
                            SendCollision(e.A, e.B, -e.Sample.Normal, e.Sample.RelativeVelocity, e.Sample.Point);
                        }

                        if (e.IsCurrent)
                        {
                            SendCollision(e.B, e.A, e.Sample.Normal, -e.Sample.RelativeVelocity, e.Sample.Point);
                        }

                        break;
                    default:
                        var enter = e.Kind == EventKind.TriggerEnter;
                        if (e.IsCurrent)
                        {
                            SendTrigger(e.A, e.B, enter);
                        }

                        if (e.IsCurrent)
                        {
                            SendTrigger(e.B, e.A, enter);
                        }

                        break;
                }
            }
        }
        finally
        {
            m_Events.Clear();
        }
    }

    /// <summary>Turns what the narrow phase saw in one Jitter step into begin and end events.</summary>
    private void TrackContacts()
    {
        foreach (var pair in m_TriggerSeen)
        {
            if (m_TriggerInside.Add(pair))
            {
                m_Events.Add(new PhysicsEvent(EventKind.TriggerEnter, pair, default));
            }
        }

        foreach (var pair in m_TriggerInside)
        {
            if (!m_TriggerSeen.Contains(pair) && WasTested(pair))
            {
                m_ScratchPairs.Add(pair);
            }
        }

        foreach (var pair in m_ScratchPairs)
        {
            m_TriggerInside.Remove(pair);
            m_Events.Add(new PhysicsEvent(EventKind.TriggerExit, pair, default));
        }

        m_ScratchPairs.Clear();

        foreach (var (pair, sample) in m_TouchSeen)
        {
            if (m_InContact.Add(pair))
            {
                m_Events.Add(new PhysicsEvent(EventKind.CollisionEnter, pair, sample));
            }
        }

        // A contact ends once the pair is not even close any more; a resting ball that hovers
        // a hair above the floor from step to step stays one contact.
        foreach (var pair in m_InContact)
        {
            if (!m_NearSeen.Contains(pair) && WasTested(pair))
            {
                m_ScratchPairs.Add(pair);
            }
        }

        foreach (var pair in m_ScratchPairs)
        {
            m_InContact.Remove(pair);
        }

        m_ScratchPairs.Clear();
        m_TriggerSeen.Clear();
        m_NearSeen.Clear();
        m_TouchSeen.Clear();
    }

    /// <summary>
    /// Jitter tests a pair only while one of its bodies is awake, and a body that wakes needs a
    /// step before its pairs are tested again. A pair that was not seen counts as apart only when
    /// one of its bodies was awake through the whole step; otherwise its overlap is taken to last.
    /// </summary>
    private static bool WasTested(in ColliderPair pair) =>
        pair.A.Owner is { WasAwake: true, IsAwake: true } || pair.B.Owner is { WasAwake: true, IsAwake: true };

    /// <summary>Drops the overlaps and contacts of a collider that leaves its body (no exit is reported for it).</summary>
    private void ForgetPairs(Collider collider)
    {
        ForgetPairs(m_TriggerInside, collider);
        ForgetPairs(m_InContact, collider);
    }

    private void ForgetPairs(HashSet<ColliderPair> pairs, Collider collider)
    {
        foreach (var pair in pairs)
        {
            if (ReferenceEquals(pair.A, collider) || ReferenceEquals(pair.B, collider))
            {
                m_ScratchPairs.Add(pair);
            }
        }

        foreach (var pair in m_ScratchPairs)
        {
            pairs.Remove(pair);
        }

        m_ScratchPairs.Clear();
    }

    /// <summary>Runs inside Jitter's step (possibly on a worker thread): it only records, never calls game code.</summary>
    private bool OnNarrowPhase(
        RigidBodyShape shapeA,
        RigidBodyShape shapeB,
        ref JVector pointA,
        ref JVector pointB,
        ref JVector normal,
        ref float penetration,
        INarrowPhaseFilter meshEdges)
    {
        if (!m_ShapeOwners.TryGetValue(shapeA.ShapeId, out var colliderA) || !m_ShapeOwners.TryGetValue(shapeB.ShapeId, out var colliderB))
        {
            return meshEdges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }

        var pair = new ColliderPair(colliderA, colliderB);
        if (colliderA.IsTrigger || colliderB.IsTrigger)
        {
            // Predicted contacts come with a negative penetration: only a real overlap counts.
            if (penetration >= 0)
            {
                lock (m_FilterGate)
                {
                    m_TriggerSeen.Add(pair);
                }
            }

            return false;
        }

        if (!meshEdges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }

        if (penetration < 0)
        {
            // A sweep's normal is a hair longer or shorter than one, and its point on a ball only
            // near the surface: either tilts the contact, and a ball that is stopped head-on would
            // be given a spin and a sideways push by its friction.
            var length = normal.Length();
            if (length > 0.5f && length < 2f)
            {
                normal *= 1f / length;
            }

            SnapToBall(shapeA, ref pointA, normal);
            SnapToBall(shapeB, ref pointB, -normal);

            // The contact brings the shapes to a hair apart rather than exactly together: shapes
            // that only just touch or overlap by a hair are found by neither Jitter's contact
            // search nor the next sweep, and a ball resting so would sink into the floor.
            pointB -= normal * PhysicsUnits.ArrivalGap;
        }

        lock (m_FilterGate)
        {
            m_NearSeen.Add(pair);
            if (penetration >= 0)
            {
                ref var sample = ref CollectionsMarshal.GetValueRefOrAddDefault(m_TouchSeen, pair, out var seen);
                if (!seen)
                {
                    sample = ContactSample.Measure(shapeA, shapeB, pointA, pointB, normal, swapped: !ReferenceEquals(pair.A, colliderA));
                }
            }
        }

        return true;
    }

    /// <summary>Puts a predicted contact's point on a ball where its surface faces the other shape (<paramref name="outward"/>).</summary>
    private static void SnapToBall(RigidBodyShape shape, ref JVector point, in JVector outward)
    {
        if (shape is SphereShape sphere && shape.RigidBody is { } body)
        {
            point = body.Position + (outward * sphere.Radius);
        }
    }

    private void SendCollision(Collider receiver, Collider other, Vector3 normal, Vector3 relativeVelocity, Vector3 point)
    {
        var bodyObject = receiver.Owner?.Component?.GameObject;
        m_Collision.Collider = other;
        m_Collision.Point = point;
        m_Collision.Normal = normal;
        m_Collision.RelativeVelocity = relativeVelocity;
        SendCollision(receiver.GameObject);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, receiver.GameObject))
        {
            SendCollision(bodyObject);
        }
    }

    private void SendCollision(GameObject receiver)
    {
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Live)
            {
                continue;
            }

            try
            {
                component.InvokeCollisionEnter(m_Collision);
            }
            catch (Exception ex)
            {
                m_Runtime.Lifecycle.Report(component, "OnCollisionEnter", ex);
            }
        }
    }

    private void SendTrigger(Collider receiver, Collider other, bool enter)
    {
        var bodyObject = receiver.Owner?.Component?.GameObject;
        SendTrigger(receiver.GameObject, other, enter);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, receiver.GameObject))
        {
            SendTrigger(bodyObject, other, enter);
        }
    }

    private void SendTrigger(GameObject receiver, Collider other, bool enter)
    {
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Live)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    component.InvokeTriggerEnter(other);
                }
                else
                {
                    component.InvokeTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                m_Runtime.Lifecycle.Report(component, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
            }
        }
    }

    /// <summary>Two colliders, the one with the smaller id first, so that each pair has one key.</summary>
    private readonly struct ColliderPair : IEquatable<ColliderPair>
    {
        public ColliderPair(Collider first, Collider second)
        {
            if (first.PhysicsId <= second.PhysicsId)
            {
                A = first;
                B = second;
            }
            else
            {
                A = second;
                B = first;
            }
        }

        public Collider A { get; }

        public Collider B { get; }

        public bool Equals(ColliderPair other) => A.PhysicsId == other.A.PhysicsId && B.PhysicsId == other.B.PhysicsId;

        public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

        public override int GetHashCode() => (A.PhysicsId * 486187739) ^ B.PhysicsId;
    }

    /// <summary>Where and how hard a contact began, seen from the pair's first collider towards its second.</summary>
    private readonly record struct ContactSample(Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
    {
        /// <summary>Jitter's normal pushes shape B along it; the relative velocity is the second's minus the first's.</summary>
        public static ContactSample Measure(RigidBodyShape shapeA, RigidBodyShape shapeB, JVector pointA, JVector pointB, JVector normal, bool swapped)
        {
            var point = (PhysicsUnits.ToGame(pointA) + PhysicsUnits.ToGame(pointB)) * 0.5f;
            var velocityA = VelocityAt(shapeA.RigidBody, point);
            var velocityB = VelocityAt(shapeB.RigidBody, point);
            var towardB = PhysicsUnits.ToGameDirection(normal);
            return swapped
                ? new ContactSample(point, -towardB, velocityA - velocityB)
                : new ContactSample(point, towardB, velocityB - velocityA);
        }

        /// <summary>A contact that a sweep brought together: its relative velocity is the one they met with (Jitter units, the second's minus the first's).</summary>
        public static ContactSample FromArrival(JVector pointA, JVector pointB, JVector normal, JVector relativeVelocity, bool swapped)
        {
            var point = (PhysicsUnits.ToGame(pointA) + PhysicsUnits.ToGame(pointB)) * 0.5f;
            var towardB = PhysicsUnits.ToGameDirection(normal);
            var velocity = PhysicsUnits.ToGame(relativeVelocity);
            return swapped
                ? new ContactSample(point, -towardB, -velocity)
                : new ContactSample(point, towardB, velocity);
        }

        private static Vector3 VelocityAt(RigidBody? body, Vector3 point)
        {
            if (body is null)
            {
                return Vector3.Zero;
            }

            var arm = point - PhysicsUnits.ToGame(body.Position);
            return PhysicsUnits.ToGame(body.Velocity) + Vector3.Cross(PhysicsUnits.ToGameDirection(body.AngularVelocity), arm);
        }
    }

    private readonly struct PhysicsEvent(EventKind kind, ColliderPair pair, ContactSample sample)
    {
        public EventKind Kind { get; } = kind;

        public Collider A { get; } = pair.A;

        public Collider B { get; } = pair.B;

        public ContactSample Sample { get; } = sample;

        private int GenerationA { get; } = pair.A.Generation;

        private int GenerationB { get; } = pair.B.Generation;

        /// <summary>Both colliders are still in the bodies they had when the contact was seen.</summary>
        public bool IsCurrent => A.Generation == GenerationA && B.Generation == GenerationB && A.Owner is not null && B.Owner is not null;
    }

    /// <summary>Jitter's narrow-phase filter: wraps the mesh-edge filter and records what it sees.</summary>
    private sealed class ContactRecorder(PhysicsWorld world, INarrowPhaseFilter meshEdges) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            world.OnNarrowPhase(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration, meshEdges);
    }
}
