/*
 * Mirrors the scene's colliders and rigidbodies as Jitter bodies and shapes, and carries poses
 * both ways. Adding or removing a component mostly updates lists and sets flags; Sync does the
 * deferred work, first refreshing colliders that changed, then preparing each moving body. Refresh
 * decides whether a collider must change body, follow its transform or rebuild its shapes, and
 * Attach and Detach carry out a change of body. After stepping, WriteBack copies the moving
 * bodies' poses to their transforms. Transform versions tie the two directions together: a version
 * that differs from the recorded one means that code moved the object.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Varn.Engine;

// Keeping Jitter's bodies in step with the components and transforms of the scene.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Unordered: removal moves the last collider into the gap. Each collider's ListIndex must
    /// equal its slot here, and -1 means it is not registered.
    /// </summary>
    private readonly List<Collider> m_Colliders = [];
    /// <summary>
    /// Holds the bodies that have a Rigidbody component. A static collider's body is not listed
    /// here and is reached through the collider's Owner.
    /// </summary>
    private readonly List<PhysicsBody> m_Bodies = [];
    /// <summary>
    /// Leads from a Jitter shape id back to its collider. AddShapes and RemoveShapes keep it
    /// matching the shapes that are on bodies.
    /// </summary>
    private readonly Dictionary<ulong, Collider> m_ShapeOwners = [];
    private readonly List<Collider> m_ScratchColliders = [];
    /// <summary>
    /// Incremented before use, so the first id is 1 and 0 can mean that none has been given.
    /// </summary>
    private int m_LastColliderId;

    /// <summary>The nearest enabled body at or above the collider's object, or null when the collider is static.</summary>
    internal static Rigidbody? FindOwningRigidbody(Collider collider)
    {
        for (var t = collider.GameObject.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // A Rigidbody without a Body is passed over, so a collider below a disabled one
                // goes to the next enabled body further up, or becomes static.
                if (components[i] is Rigidbody { Body: not null } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Only registers the collider. It has no body until the next Sync sees NeedsResolve and
    /// attaches it, by which time rigidbodies added in between are taken into account.
    /// </summary>
    internal void AddCollider(Collider collider)
    {
        if (m_Disposed || collider.ListIndex >= 0)
        {
            return;
        }

        // The id is given once and survives removal, so a collider switched off and on again keeps
        // it.
        if (collider.PhysicsId == 0)
        {
            collider.PhysicsId = ++m_LastColliderId;
        }

        collider.ListIndex = m_Colliders.Count;
        m_Colliders.Add(collider);
        collider.NeedsResolve = true;
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.ListIndex < 0)
        {
            return;
        }

        // After disposal Jitter is left alone, but the list and index are still put right.
        if (!m_Disposed)
        {
            Detach(collider);
        }

        // Fills the gap with the last entry instead of shifting the rest: of five colliders,
        // removing slot 1 moves the one from slot 4 there. The removed collider's index is reset
        // only afterwards, because it may itself be the last one.
        var last = m_Colliders[^1];
        m_Colliders[collider.ListIndex] = last;
        last.ListIndex = collider.ListIndex;
        m_Colliders.RemoveAt(m_Colliders.Count - 1);
        collider.ListIndex = -1;
        collider.NeedsResolve = false;
    }

    internal void AddRigidbody(Rigidbody component)
    {
        if (m_Disposed || component.Body is not null)
        {
            return;
        }

        var transform = component.Transform;
        var body = component.ParkedBody;
        component.ParkedBody = null;
        // A body parked by RemoveRigidbody is taken up again, but only in the world that created
        // it.
        if (body is null || !ReferenceEquals(body.World, this))
        {
            var created = m_World.CreateRigidBody();
            body = new PhysicsBody(this, created, transform, component);
            created.Tag = body;
        }

        var jitter = body.Jitter;
        // Must come before the velocities below: a parked body is static, and PhysicsBody's
        // velocity setters ignore static bodies.
        jitter.MotionType = component.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jitter.Position = PhysicsUnits.ToJitter(transform.Position);
        jitter.Orientation = PhysicsUnits.ToJitter(transform.Rotation);
        body.ListIndex = m_Bodies.Count;
        // Records the current pose as agreed, so the next Sync does not take it for a move by
        // code.
        body.SyncedVersion = transform.Version;
        body.WrittenPosition = transform.Position;
        body.WrittenRotation = transform.Rotation;
        body.MassDirty = true;
        m_Bodies.Add(body);
        component.Body = body;
        body.ApplySettings();
        body.ApplyMaterial();
        body.Velocity = component.SetVelocity;
        body.AngularVelocity = component.SetAngularVelocity;

        // Colliders below it that were static (or on an outer body) become its shapes.
        component.GameObject.GetComponentsInChildren(m_ScratchColliders);
        foreach (var collider in m_ScratchColliders)
        {
            collider.NeedsResolve = true;
        }

        m_ScratchColliders.Clear();
    }

    internal void RemoveRigidbody(Rigidbody component)
    {
        var body = component.Body;
        if (body is null)
        {
            return;
        }

        // Cleared first, so that FindOwningRigidbody no longer finds this component when the
        // colliders are resolved again.
        component.Body = null;
        if (m_Disposed)
        {
            return;
        }

        // Works on a copy, because Detach takes each collider out of body.Colliders.
        m_ScratchColliders.AddRange(body.Colliders);
        foreach (var collider in m_ScratchColliders)
        {
            Detach(collider);
            // Colliders still registered find a new owner at the next Sync: an outer body, or a
            // static one of their own.
            collider.NeedsResolve = collider.ListIndex >= 0;
        }

        m_ScratchColliders.Clear();
        var last = m_Bodies[^1];
        m_Bodies[body.ListIndex] = last;
        last.ListIndex = body.ListIndex;
        m_Bodies.RemoveAt(m_Bodies.Count - 1);
        body.ListIndex = -1;
        WakeTouching(body.Jitter);

        // Parked: static, asleep and without shapes it costs the steps nothing and touches nothing.
        body.Jitter.MotionType = MotionType.Static;
        component.ParkedBody = body;
    }

    /// <summary>A destroyed body leaves Jitter for good.</summary>
    internal void ForgetRigidbody(Rigidbody component)
    {
        // Parks the body if it is still in use; a component that was already disabled has its body
        // parked from before. Either way the lines below find it in ParkedBody.
        RemoveRigidbody(component);
        var parked = component.ParkedBody;
        component.ParkedBody = null;
        if (parked is not null && ReferenceEquals(parked.World, this) && !m_Disposed)
        {
            m_World.Remove(parked.Jitter);
        }
    }

    /// <summary>A body that changes between dynamic and kinematic is built again, so that no stale pairs remain.</summary>
    internal void RebuildBody(Rigidbody component)
    {
        // Forgetting also clears ParkedBody, which forces AddRigidbody to create a new Jitter
        // body. Pose and velocities are then taken from the transform and the component.
        ForgetRigidbody(component);
        AddRigidbody(component);
    }

    /// <summary>
    /// Brings the physics up to date with the scene before a step or a ray cast: colliders join
    /// or change bodies, static colliders follow their transforms, code-moved bodies are
    /// placed where the code put them. With a step length, kinematic moves and forces are turned
    /// into velocities for the step.
    /// </summary>
    private void Sync(float dt)
    {
        // Colliders go before bodies, because refreshing them can change a body's shapes and set
        // MassDirty, which PrepareBody acts on in the same pass.
        for (var i = 0; i < m_Colliders.Count; i++)
        {
            var collider = m_Colliders[i];
            if (collider.NeedsResolve || collider.ShapeDirty || collider.Transform.Version != collider.SyncedVersion)
            {
                Refresh(collider);
            }

            // Run on each Sync, since a material's values can change without marking the collider.
            // ApplyMaterial writes only values that differ; moving bodies get the same call in
            // PrepareBody.
            if (collider.Owner is { IsStatic: true } owner)
            {
                owner.ApplyMaterial();
            }
        }

        foreach (var body in m_Bodies)
        {
            PrepareBody(body, dt);
        }
    }

    private void Refresh(Collider collider)
    {
        if (collider.TriggerChanged)
        {
            ForgetPairs(collider);
            collider.TriggerChanged = false;
        }

        var rigidbody = FindOwningRigidbody(collider);
        var owner = collider.Owner;
        // A static body's Component is null, as is the result for a collider with no rigidbody
        // above it, so a collider that stays static counts as unchanged here.
        if (owner is null || !ReferenceEquals(owner.Component, rigidbody))
        {
            Detach(collider);
            Attach(collider, rigidbody);
        }
        else if (owner.IsStatic)
        {
            FollowStaticTransform(collider, owner);
        }
        else
        {
            // Moving a body together with its child colliders changes their versions but not their
            // frames, so the shapes stay. Only a collider that moved, turned or was scaled
            // relative to the body is rebuilt.
            var frame = FrameInBody(collider.Transform, owner.Transform);
            if (collider.ShapeDirty || !PhysicsUnits.NearlyEqual(frame, collider.ShapeFrame))
            {
                RebuildShapes(collider, owner, frame);
                owner.MassDirty = true;
            }
        }

        // Cleared even when the shapes could not be built, so a broken collider is not tried again
        // on each Sync, only after another change.
        collider.NeedsResolve = false;
        collider.ShapeDirty = false;
        collider.SyncedVersion = collider.Transform.Version;
    }

    private void Attach(Collider collider, Rigidbody? rigidbody)
    {
        PhysicsBody owner;
        Matrix4x4 frame;
        if (rigidbody?.Body is { } body)
        {
            owner = body;
            frame = FrameInBody(collider.Transform, owner.Transform);
            owner.MassDirty = true;
        }
        else
        {
            var transform = collider.Transform;
            var jitter = m_World.CreateRigidBody();
            jitter.MotionType = MotionType.Static;
            jitter.Position = PhysicsUnits.ToJitter(transform.Position);
            jitter.Orientation = PhysicsUnits.ToJitter(transform.Rotation);
            owner = new PhysicsBody(this, jitter, transform, null);
            jitter.Tag = owner;
            // Position and rotation are on the Jitter body itself, which leaves only the scale for
            // the shapes.
            frame = Matrix4x4.CreateScale(transform.LossyScale);
        }

        // The collider must be in the list before ApplyMaterial runs, which takes its values from
        // that list.
        owner.Colliders.Add(collider);
        collider.Owner = owner;
        AddShapes(collider, owner, frame);
        owner.ApplyMaterial();
    }

    private void Detach(Collider collider)
    {
        var owner = collider.Owner;
        if (owner is null)
        {
            return;
        }

        // Comes before the shapes are removed, while the body's contacts can still be walked.
        WakeTouching(owner.Jitter);
        // The shapes stay in the collider's own list, so that AddShapes can use them again if it
        // returns with the same frame.
        RemoveShapes(collider, owner, keep: true);
        owner.Colliders.Remove(collider);
        // A static body serves a single collider and goes with it; a moving body stays and needs
        // its mass worked out anew.
        if (owner.IsStatic)
        {
            m_World.Remove(owner.Jitter);
        }
        else
        {
            owner.MassDirty = true;
        }

        ForgetPairs(collider);
        collider.Owner = null;
        collider.Generation++;
    }

    private void FollowStaticTransform(Collider collider, PhysicsBody owner)
    {
        var transform = collider.Transform;
        var frame = Matrix4x4.CreateScale(transform.LossyScale);
        if (collider.ShapeDirty || !PhysicsUnits.NearlyEqual(frame, collider.ShapeFrame))
        {
            RebuildShapes(collider, owner, frame);
        }

        var position = PhysicsUnits.ToJitter(transform.Position);
        var orientation = PhysicsUnits.ToJitter(transform.Rotation);
        if (!owner.Jitter.Position.Equals(position))
        {
            owner.Jitter.Position = position;
        }

        if (!owner.Jitter.Orientation.Equals(orientation))
        {
            owner.Jitter.Orientation = orientation;
        }
    }

    /// <summary>The collider's placement relative to the body's frame (position and rotation, no scale), with its scale.</summary>
    private static Matrix4x4 FrameInBody(Transform collider, Transform body)
    {
        if (ReferenceEquals(collider, body))
        {
            return Matrix4x4.CreateScale(body.LossyScale);
        }

        // The body's scale is left out here and so remains in the result. With an unrotated body
        // at x = 5 and scale 2, a child at local x = 1 lies at world x = 7, and its frame has
        // offset 2 and scale 2.
        var bodyFrame = Matrix4x4.CreateFromQuaternion(body.Rotation) * Matrix4x4.CreateTranslation(body.Position);
        Matrix4x4.Invert(bodyFrame, out var worldToBody);
        return collider.LocalToWorld * worldToBody;
    }

    private void RebuildShapes(Collider collider, PhysicsBody owner, in Matrix4x4 frame)
    {
        WakeTouching(owner.Jitter);
        RemoveShapes(collider, owner);
        AddShapes(collider, owner, frame);
    }

    private void AddShapes(Collider collider, PhysicsBody owner, in Matrix4x4 frame)
    {
        // A collider that comes back unchanged (a pooled object switched on again) reuses its shapes.
        if (collider.ShapeDirty || !CanReuseShapes(collider, frame))
        {
            collider.Shapes.Clear();
            // Stored before building, so a failed build also counts as done for this frame.
            collider.ShapeFrame = frame;
            try
            {
                collider.BuildShapes(frame, collider.Shapes);
            }
            catch (Exception ex)
            {
                Log.Error($"{collider.GetType().Name} on '{collider.GameObject.Name}' could not be built: {ex.Message}");
                // Drops shapes made before the failure. The collider stays attached to its body,
                // with no shapes.
                collider.Shapes.Clear();
            }
        }

        foreach (var shape in collider.Shapes)
        {
            // Preserve keeps Jitter from recomputing the mass for each shape; for moving bodies,
            // MassDirty leads to one UpdateMass in PrepareBody.
            owner.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            m_ShapeOwners[shape.ShapeId] = collider;
        }
    }

    /// <summary>Takes the collider's shapes off its body; kept, they can join a body again unchanged.</summary>
    private void RemoveShapes(Collider collider, PhysicsBody owner, bool keep = false)
    {
        foreach (var shape in collider.Shapes)
        {
            m_ShapeOwners.Remove(shape.ShapeId);
            owner.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }

        if (!keep)
        {
            collider.Shapes.Clear();
        }
    }

    private static bool CanReuseShapes(Collider collider, in Matrix4x4 frame)
    {
        // An empty list is never reused, so a collider whose last build failed gets another try
        // when it is attached again.
        if (collider.Shapes.Count == 0 || !PhysicsUnits.NearlyEqual(frame, collider.ShapeFrame))
        {
            return false;
        }

        foreach (var shape in collider.Shapes)
        {
            // A shape that is still on a body cannot be added to another.
            if (shape.RigidBody is not null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Bodies asleep on a body whose shapes change or go must wake, or they would hang in the air.</summary>
    private static void WakeTouching(RigidBody body)
    {
        foreach (var contact in body.Contacts)
        {
            var other = ReferenceEquals(contact.Body1, body) ? contact.Body2 : contact.Body1;
            if (other.MotionType != MotionType.Static)
            {
                other.SetActivationState(true);
            }
        }
    }

    private static void PrepareBody(PhysicsBody body, float dt)
    {
        // Not null, because m_Bodies holds only bodies made for a component.
        var component = body.Component!;
        var transform = body.Transform;
        if (transform.Version != body.SyncedVersion)
        {
            // Code moved the object: the body goes there at once, keeping the velocity the code left it.
            body.Jitter.Position = PhysicsUnits.ToJitter(transform.Position);
            body.Jitter.Orientation = PhysicsUnits.ToJitter(transform.Rotation);
            body.WrittenPosition = transform.Position;
            body.WrittenRotation = transform.Rotation;
            body.SyncedVersion = transform.Version;
        }

        if (body.MassDirty)
        {
            body.UpdateMass();
        }

        body.ApplyMaterial();
        // A Sync without a step length, as for a ray cast, stops here and leaves move targets and
        // pending forces for the next real step.
        if (dt <= 0)
        {
            return;
        }

        if (component.IsKinematic)
        {
            var velocity = component.SetVelocity;
            var angularVelocity = component.SetAngularVelocity;
            // A target sets the velocity that reaches it in exactly this step: 0.2 units away with
            // dt 0.01 gives 20 units per second. It is used once, after which the body goes back
            // to its set velocity.
            if (component.TargetPosition is { } target)
            {
                velocity = (target - PhysicsUnits.ToGame(body.Jitter.Position)) / dt;
                component.TargetPosition = null;
            }

            if (component.TargetRotation is { } targetRotation)
            {
                angularVelocity = PhysicsUnits.AngularVelocityBetween(PhysicsUnits.ToGame(body.Jitter.Orientation), targetRotation, dt);
                component.TargetRotation = null;
            }

            if (velocity != body.Velocity)
            {
                body.Velocity = velocity;
            }

            if (angularVelocity != body.AngularVelocity)
            {
                body.AngularVelocity = angularVelocity;
            }
        }
        else if (component.PendingForce != Vector3.Zero)
        {
            // Force over mass times the step: a force of 10 on mass 2 for 0.01 s adds 0.05 to the
            // velocity. Clearing it afterwards keeps it from acting again in the next step.
            body.Velocity += component.PendingForce / component.Mass * dt;
            component.PendingForce = Vector3.Zero;
        }
    }

    /// <summary>Moving bodies write their pose to their transforms; that write is not a move by code.</summary>
    private void WriteBack()
    {
        foreach (var body in m_Bodies)
        {
            var transform = body.Transform;
            var position = PhysicsUnits.ToGame(body.Jitter.Position);
            var rotation = PhysicsUnits.ToGame(body.Jitter.Orientation);
            if (position != body.WrittenPosition || rotation != body.WrittenRotation)
            {
                transform.Position = position;
                transform.Rotation = rotation;
                body.WrittenPosition = position;
                body.WrittenRotation = rotation;
            }

            // Takes over the version raised by the write above, for the body and its colliders.
            // Without this the next Sync would place the body again and refresh its colliders as
            // if code had moved them.
            if (transform.Version != body.SyncedVersion)
            {
                body.SyncedVersion = transform.Version;
                foreach (var collider in body.Colliders)
                {
                    collider.SyncedVersion = collider.Transform.Version;
                }
            }
        }
    }
}
