using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Varn.Engine;

// Moving bodies: swept each step, so that a ball that crosses more than a hair per step cannot
// pass through a peg, a wall or the floor, and bounced off what they reach.
//
// Jitter finds contacts once per step (its sub-steps only integrate and solve), so a small ball
// that moves two radii per step meets nothing between two contact searches. Before each step
// every awake ball is swept along its velocity against the shapes near its path: each shape it
// would meet within the step, and each fixed shape it passes within the contact margin of, gets
// a predicted contact, which lets the body come up to the surface within the step and no
// further. (Jitter's own sweeping does the same with the bodies' turning as well, four passes
// deep; for balls it costs many times more, see bench/README.md.)
// Jitter's own bounce is only given to a contact in the step it is first found touching, and a
// predicted contact is found before it touches, so on its own a swept ball would stop dead at the
// surface. The physics notes when a predicted contact brings two bodies together (the sub-step
// it holds them at the surface), with the speed they came together at, and after the step gives
// them the bounce their materials ask for: off a fixed shape as a new velocity between the steps,
// so that the next step's sweep follows the ball on its way back out; between two moving balls
// inside the next step's solve, with their other contacts.
public sealed partial class PhysicsWorld
{
    // Pairs brought together by a predicted contact in the current step, bounced after it.
    private readonly List<Arrival> m_Arrivals = [];

    // Bounces between two moving bodies, handed to the first sub-step of the next step.
    private readonly List<SolverBounce> m_SolverBounces = [];
    private readonly Jitter2.World.WorldStep m_OnSubstepStart;
    private bool m_FirstSubstep;
    private readonly List<PhysicsBody> m_Moving = [];
    private readonly List<IDynamicTreeProxy> m_SweepCandidates = [];
    private readonly Jitter2.World.WorldStep m_OnSubstepDone;
    private int m_SweptBodies;

    /// <summary>Bodies swept in the last step (the fast ones and every other awake one).</summary>
    internal int SweptBodies => m_SweptBodies;

    /// <summary>Bodies swept so far, summed over the steps.</summary>
    internal long SweptBodySteps { get; private set; }

    /// <summary>Arrivals at a surface found by a sweep and given their bounce, so far.</summary>
    internal long SweptArrivals { get; private set; }

    /// <summary>
    /// Gives every awake falling body the step's fall, notes every body's velocity (the speed a
    /// sweep's arrival is measured from) and sweeps the moving ones. The fall is given here, not by
    /// Jitter during the step, so that a sweep follows the very path the step will move the body
    /// along.
    /// </summary>
    private void PrepareStep(float step, int stepsLeft)
    {
        var fall = PhysicsUnits.ToJitter(m_Gravity * step);
        m_Moving.Clear();
        foreach (var body in m_Bodies)
        {
            body.Fall(fall);
            body.NoteVelocity();
            if (body.Jitter.MotionType != MotionType.Dynamic || !body.Component!.ContinuousCollision)
            {
                body.SweepStepsLeft = 0;
                continue;
            }

            // Every awake body, a slow one too: a crowd moving on it can push it into a peg within
            // the step. A sleeping body has no velocity, but one that code has just thrown is
            // still asleep.
            if (body.Jitter.IsActive || body.Velocity.Length() * step > PhysicsUnits.SweptTravelPerStep)
            {
                m_Moving.Add(body);
            }
            else
            {
                body.SweepStepsLeft = 0;
            }
        }

        m_SweptBodies = m_Moving.Count;
        SweptBodySteps += m_Moving.Count;

        foreach (var body in m_Moving)
        {
            foreach (var collider in body.Colliders)
            {
                if (collider.IsTrigger)
                {
                    continue;
                }

                foreach (var shape in collider.Shapes)
                {
                    Sweep(body, shape, step, stepsLeft);
                }
            }
        }
    }

    /// <summary>Predicts the contacts of a moving body's shape within the step: what it would meet, and fixed shapes close by.</summary>
    private void Sweep(PhysicsBody owner, RigidBodyShape shape, float step, int stepsLeft)
    {
        var body = shape.RigidBody;
        if (body is null)
        {
            return;
        }

        var margin = new JVector(PhysicsUnits.ContactMargin * PhysicsUnits.Scale);
        var start = shape.WorldBoundingBox;
        var around = new JBoundingBox(start.Min - margin, start.Max + margin);

        // The shapes near the path of all the fixed step's Jitter steps are found once, in its
        // first step (finding them in Jitter's tree is half the sweeps' cost); only one shape of a
        // body is searched for so, a body of several shapes searches afresh each step.
        var candidates = m_SweepCandidates;
        var sharedSearch = owner.Colliders.Count == 1 && owner.Colliders[0].Shapes.Count == 1;
        if (sharedSearch)
        {
            candidates = owner.SweepCandidates ??= [];
        }

        // This step's path; a bounce, a push or a body put back since the search can take the
        // body off the path it was searched along, and then it is searched again.
        var stepTravel = body.Data.Velocity * step;
        var stepPath = JBoundingBox.CreateMerged(around, new JBoundingBox(around.Min + stepTravel, around.Max + stepTravel));
        if (!sharedSearch || owner.SweepStepsLeft <= 0 || stepsLeft > owner.SweepStepsLeft || !JBoundingBox.Contains(owner.SweepBox, stepPath))
        {
            var steps = sharedSearch ? stepsLeft : 1;
            var travel = stepTravel * steps;
            var path = JBoundingBox.CreateMerged(around, new JBoundingBox(around.Min + travel, around.Max + travel));

            // Room for the fall the later steps add, so a falling ball keeps what was found.
            var slack = new JVector(m_Gravity.Length() * PhysicsUnits.Scale * step * step * steps);
            path = new JBoundingBox(path.Min - slack, path.Max + slack);
            candidates.Clear();
            m_World.DynamicTree.Query(candidates, path);
            owner.SweepStepsLeft = steps;
            owner.SweepBox = path;
        }

        owner.SweepStepsLeft--;
        m_ShapeOwners.TryGetValue(shape.ShapeId, out var ownCollider);

        var filter = m_World.NarrowPhaseFilter;
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape other || other.RigidBody is not { } otherBody || ReferenceEquals(otherBody, body))
            {
                continue;
            }

            // A still shape off this step's path (found for the next step's) cannot be met in this one.
            if (otherBody.MotionType == MotionType.Static && JBoundingBox.Disjoint(stepPath, other.WorldBoundingBox))
            {
                continue;
            }

            // (Two balls both looked at may find each other twice; the second finding only refreshes the contact.)
            var fixedShape = otherBody.MotionType != MotionType.Dynamic;
            if (!m_ShapeOwners.TryGetValue(other.ShapeId, out var otherCollider) || otherCollider.IsTrigger)
            {
                continue;
            }

            // Jitter's order: the shape with the smaller id first.
            var (a, b) = shape.ShapeId < other.ShapeId ? (shape, other) : (other, shape);
            if (fixedShape && m_World.GetArbiter(a.ShapeId, b.ShapeId, out var held) && (held.Handle.Data.UsageMask & 0xF) != 0)
            {
                // Touching a fixed shape already, and Jitter's contact holds them apart (and keeps
                // them one contact). Two balls are cheaper to sweep than to look up.
                if (ownCollider is not null)
                {
                    m_NearSeen.Add(new ColliderPair(ownCollider, otherCollider));
                }

                continue;
            }

            JVector pointA, pointB, normal;
            if (fixedShape)
            {
                if (!Approaches(a, b, step, !JBoundingBox.Disjoint(around, other.WorldBoundingBox), out pointA, out pointB, out normal))
                {
                    continue;
                }
            }
            else if (!SweepPair(a, b, step, out pointA, out pointB, out normal, out var time) || !(time > 0) || time > step)
            {
                // Not met within the step, or already touching (the contact search finds those).
                continue;
            }

            var penetration = JVector.Dot(normal, pointA - pointB);
            if (filter is not null && !filter.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration))
            {
                continue;
            }

            // Every shape met within the step, not only the first: a ball in a crowd is pushed on
            // by the others during the step and can be driven into a peg behind the ball it meets.
            m_World.RegisterContact(a.ShapeId, b.ShapeId, a.RigidBody!, b.RigidBody!, pointA, pointB, normal);
        }
    }

    /// <summary>
    /// A moving body and a fixed or kinematic shape: a contact when the body would meet the shape
    /// within the step, or passes within the contact margin of it (the bodies it meets on the way
    /// can push it over). The points and normal of the contact, Jitter's way round.
    /// </summary>
    private static bool Approaches(RigidBodyShape a, RigidBodyShape b, float step, bool close, out JVector pointA, out JVector pointB, out JVector normal)
    {
        ref var dataA = ref a.RigidBody!.Data;
        ref var dataB = ref b.RigidBody!.Data;
        var margin = PhysicsUnits.ContactMargin * PhysicsUnits.Scale;
        var travel = (dataB.Velocity - dataA.Velocity).Length() * step;
        if (close)
        {
            if (!NarrowPhase.Distance(a, b, dataA.Orientation, dataB.Orientation, dataA.Position, dataB.Position, out pointA, out pointB, out normal, out var distance)
                || !(distance > 0))
            {
                // Touching already: the contact search finds those.
                return false;
            }

            if (distance < margin)
            {
                return true;
            }

            if (distance > travel)
            {
                return false;
            }
        }

        return SweepPair(a, b, step, out pointA, out pointB, out normal, out var time) && time > 0 && time <= step;
    }

    /// <summary>
    /// When two shapes moving at their velocities first meet within the step: the time, the
    /// points on each where they start (Jitter units) and the normal from the first towards the
    /// second at the meeting. Two balls are met exactly; other shapes through Jitter's sweep.
    /// </summary>
    private static bool SweepPair(RigidBodyShape a, RigidBodyShape b, float step, out JVector pointA, out JVector pointB, out JVector normal, out float time)
    {
        ref var dataA = ref a.RigidBody!.Data;
        ref var dataB = ref b.RigidBody!.Data;
        if (a is not SphereShape ballA || b is not SphereShape ballB)
        {
            return NarrowPhase.Sweep(a, b, dataA.Orientation, dataB.Orientation, dataA.Position, dataB.Position, dataA.Velocity, dataB.Velocity,
                out pointA, out pointB, out normal, out time);
        }

        pointA = pointB = normal = default;
        time = float.PositiveInfinity;
        var apart = dataB.Position - dataA.Position;
        var closing = dataB.Velocity - dataA.Velocity;
        var reach = ballA.Radius + ballB.Radius;
        var gap = JVector.Dot(apart, apart) - (reach * reach);
        var towards = JVector.Dot(apart, closing);
        var speed = JVector.Dot(closing, closing);
        if (gap <= 0 || towards >= 0 || !(speed > 0))
        {
            // Touching already, or not coming closer.
            return false;
        }

        var discriminant = (towards * towards) - (speed * gap);
        if (discriminant < 0)
        {
            return false;
        }

        time = (-towards - MathF.Sqrt(discriminant)) / speed;
        if (!(time <= step))
        {
            return false;
        }

        var meeting = apart + (closing * time);
        normal = JVector.Normalize(meeting);
        pointA = dataA.Position + (normal * ballA.Radius);
        pointB = dataB.Position - (normal * ballB.Radius);
        return true;
    }

    /// <summary>
    /// After each sub-step: a predicted contact that had to hold its bodies back has brought them
    /// to the surface. Noted with the speed they came at, for the bounce and the contact event.
    /// </summary>
    private void OnSubstepDone(TimeStep timeStep)
    {
        if (m_SweptBodies == 0)
        {
            return;
        }

        var contacts = m_World.RawData.ActiveContacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var contact = ref contacts[i];
            var mask = contact.UsageMask;
            if (((mask & 1) != 0 && Arrived(contact.Contact0))
                || ((mask & 2) != 0 && Arrived(contact.Contact1))
                || ((mask & 4) != 0 && Arrived(contact.Contact2))
                || ((mask & 8) != 0 && Arrived(contact.Contact3)))
            {
                NoteArrival(ref contact, timeStep);
            }
        }

        // Before the next sub-step of this step; the first of a step is noted when it is prepared.
        if (timeStep.SubstepCount > 1)
        {
            foreach (var body in m_Bodies)
            {
                body.NoteVelocity();
            }
        }
    }

    /// <summary>
    /// Before a sub-step: in the first of a step, the contacts of pairs that met in the last step
    /// are marked new again with the speed to part at, which Jitter's solve then gives them.
    /// </summary>
    private void OnSubstepStart(TimeStep timeStep)
    {
        if (!m_FirstSubstep)
        {
            return;
        }

        m_FirstSubstep = false;
        foreach (var bounce in m_SolverBounces)
        {
            if (!m_World.GetArbiter(bounce.Key.Key1, bounce.Key.Key2, out var arbiter))
            {
                continue;
            }

            ref var contact = ref arbiter.Handle.Data;
            var mask = contact.UsageMask;
            if ((mask & 1) != 0)
            {
                Rebound(ref contact.Contact0, bounce.Speed);
            }

            if ((mask & 2) != 0)
            {
                Rebound(ref contact.Contact1, bounce.Speed);
            }

            if ((mask & 4) != 0)
            {
                Rebound(ref contact.Contact2, bounce.Speed);
            }

            if ((mask & 8) != 0)
            {
                Rebound(ref contact.Contact3, bounce.Speed);
            }
        }

        m_SolverBounces.Clear();
    }

    private static void Rebound(ref ContactData.Contact point, float speed)
    {
        point.Flag |= ContactData.Contact.Flags.NewContact;
        point.Bias = speed;
    }

    /// <summary>A predicted contact (its target speed lets the gap close) that pushed: the bodies met.</summary>
    private static bool Arrived(in ContactData.Contact point) => point.Bias < 0 && point.Impulse > 0;

    private void NoteArrival(ref ContactData contact, in TimeStep timeStep)
    {
        if (!m_ShapeOwners.TryGetValue(contact.Key.Key1, out var colliderA)
            || !m_ShapeOwners.TryGetValue(contact.Key.Key2, out var colliderB)
            || colliderA.Owner is not { } bodyA
            || colliderB.Owner is not { } bodyB)
        {
            return;
        }

        foreach (var arrival in m_Arrivals)
        {
            if (arrival.Key == contact.Key)
            {
                return;
            }
        }

        ref readonly var point = ref FirstPoint(ref contact);
        var normal = point.Normal;
        var pointA = contact.Body1.Data.Position + point.RelativePosition1;
        var pointB = contact.Body2.Data.Position + point.RelativePosition2;
        var before = bodyB.NotedVelocityAt(pointB) - bodyA.NotedVelocityAt(pointA);
        var approach = -JVector.Dot(before, normal);

        // The part of the sub-step after the meeting, which the body spent held at the surface:
        // the gap it had closes at the speed it came with.
        var gap = -point.Bias * timeStep.StepDt / MathF.Max(1f, contact.CcdRelaxationFactor);
        var after = approach > 0 ? Math.Clamp(timeStep.SubstepDt - (gap / approach), 0f, timeStep.SubstepDt) : 0f;
        m_Arrivals.Add(new Arrival(contact.Key, bodyA, bodyB, normal, pointA, pointB, approach, contact.Restitution, after));

        // The touch is the contact's beginning, seen at the speed they met with.
        var pair = new ColliderPair(colliderA, colliderB);
        var sample = ContactSample.FromArrival(pointA, pointB, normal, before, swapped: !ReferenceEquals(pair.A, colliderA));
        m_NearSeen.Add(pair);
        m_TouchSeen.TryAdd(pair, sample);
    }

    private static ref ContactData.Contact FirstPoint(ref ContactData contact)
    {
        var mask = contact.UsageMask;
        if ((mask & 1) != 0 && Arrived(contact.Contact0))
        {
            return ref contact.Contact0;
        }

        if ((mask & 2) != 0 && Arrived(contact.Contact1))
        {
            return ref contact.Contact1;
        }

        if ((mask & 4) != 0 && Arrived(contact.Contact2))
        {
            return ref contact.Contact2;
        }

        return ref contact.Contact3;
    }

    /// <summary>
    /// Gives the pairs that met in the last step their bounce: the speed they came together at,
    /// times the bounciness of the contact, now apart along the contact's normal.
    /// </summary>
    private void BounceArrivals()
    {
        if (m_Arrivals.Count == 0)
        {
            return;
        }

        foreach (var arrival in m_Arrivals)
        {
            SweptArrivals++;
            var a = arrival.A.Jitter;
            var b = arrival.B.Jitter;
            if (a.MotionType == MotionType.Dynamic && b.MotionType == MotionType.Dynamic)
            {
                // Two moving bodies bounce inside the next step's solve, with every other contact
                // they have: a ball resting on a peg that another lands on is not driven into it.
                if (arrival.Restitution > 0 && arrival.Approach > MinBounceApproach)
                {
                    m_SolverBounces.Add(new SolverBounce(arrival.Key, arrival.Approach * arrival.Restitution));
                }

                continue;
            }

            var weightA = a.MotionType == MotionType.Dynamic ? a.Data.InverseMassVector : JVector.Zero;
            var weightB = b.MotionType == MotionType.Dynamic ? b.Data.InverseMassVector : JVector.Zero;
            var normal = arrival.Normal;
            var resistance = JVector.Dot(normal, JVector.Multiply(weightA, normal)) + JVector.Dot(normal, JVector.Multiply(weightB, normal));

            // Below the speed Jitter itself bounces from, a contact just rests, as it does in Jitter.
            if (!(arrival.Restitution > 0) || !(arrival.Approach > MinBounceApproach) || !(resistance > 0))
            {
                continue;
            }

            var now = VelocityAt(b, arrival.PointB) - VelocityAt(a, arrival.PointA);
            var missing = (arrival.Approach * arrival.Restitution) - JVector.Dot(now, normal);
            if (!(missing > 0) || !float.IsFinite(missing))
            {
                continue;
            }

            // The body leaves as it would have done since it met the surface: it is moved out by
            // the bounce over the time it spent held there (at most a ball's radius).
            var impulse = normal * (missing / resistance);
            var outward = normal * MathF.Min(arrival.Approach * arrival.Restitution * arrival.After, MaxLeaveDistance);
            if (a.MotionType == MotionType.Dynamic)
            {
                a.Velocity -= JVector.Multiply(impulse, weightA);
                a.Position -= outward;
            }

            if (b.MotionType == MotionType.Dynamic)
            {
                b.Velocity += JVector.Multiply(impulse, weightB);
                b.Position += outward;
            }
        }

        m_Arrivals.Clear();
    }

    /// <summary>The approach speed (Jitter units per second) below which Jitter gives a new contact no bounce.</summary>
    private const float MinBounceApproach = 1f;

    /// <summary>How far (Jitter units) a bounced body is moved out for the time it spent held at the surface.</summary>
    private const float MaxLeaveDistance = 1f;

    private static JVector VelocityAt(RigidBody body, in JVector point) =>
        body.Velocity + JVector.Cross(body.AngularVelocity, point - body.Position);

    /// <summary>A contact between two moving bodies and the speed its next solve is to part them at.</summary>
    private readonly record struct SolverBounce(ArbiterKey Key, float Speed);

    /// <summary>Two bodies a predicted contact brought to the surface, the speed they came at and the contact's bounciness.</summary>
    private readonly record struct Arrival(ArbiterKey Key, PhysicsBody A, PhysicsBody B, JVector Normal, JVector PointA, JVector PointB, float Approach, float Restitution, float After);
}
