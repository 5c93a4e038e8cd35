/*
 * Checks when trigger colliders report entries and exits, and to which objects, using ContactLog
 * components that record the callbacks. The scenes cover a ball falling through a trigger, one
 * sleeping inside it, a trigger that belongs to a parent's body, and one carried round by a
 * turning disc. Logs add up over a whole test, so later assertions count earlier events too.
 * Turner, at the end, supplies the disc's rotation.
 */
using System.Numerics;
using static Varn.Engine.Tests.Physics.PhysicsTestScene;

namespace Varn.Engine.Tests.Physics;

[Collection(WorldCollection.Name)]
public sealed class TriggerTests
{
    [Fact]
    public void EntryIsReportedOncePerEntryAndTheTriggerPushesNothing()
    {
        using var host = NewHost();
        Floor(Dead);
        var goal = Box("Goal", new Vector3(0, 5, 0), new Vector3(1, 0.5f, 1), "Goal", trigger: true);
        var goalLog = goal.AddComponent<ContactLog>();
        var ball = Ball(new Vector3(0, 7, 0), Dead);
        var ballLog = ball.AddComponent<ContactLog>();
        var ballCollider = ball.GetComponent<SphereCollider>()!;
        // The same fall far from the trigger: any push would show as a difference.
        var free = Ball(new Vector3(5, 7, 0), Dead);

        var drift = 0f;
        host.Steps(100, () =>
        {
            // Only the flight above y = 1 is compared, which takes in the trigger at 4.75 to 5.25
            // but leaves out the landing on the floor.
            if (ball.Transform.Position.Y > 1f)
            {
                drift = MathF.Max(drift, MathF.Abs(ball.Transform.Position.Y - free.Transform.Position.Y));
            }
        });

        // Comparing whole lists proves both that the right collider was reported and that it was
        // reported just once.
        Assert.Equal([ballCollider], goalLog.TriggerEnters);
        Assert.Equal([ballCollider], goalLog.TriggerExits);
        Assert.Equal([goal], ballLog.TriggerEnters);
        Assert.Equal([goal], ballLog.TriggerExits);
        Assert.True(drift < 1e-4f, $"the trigger moved the ball by {drift}");
        Assert.Empty(goalLog.Collisions);

        // Back above the trigger: a new entry is a new report.
        ball.Transform.Position = new Vector3(0, 7, 0);
        ball.Velocity = Vector3.Zero;
        host.Steps(100);

        Assert.Equal(2, goalLog.TriggerEnters.Count);
        Assert.Equal(2, goalLog.TriggerExits.Count);
    }

    [Fact]
    public void BallAtRestInsideATriggerEntersOnceAndLeavesWhenPushedOut()
    {
        using var host = NewHost();
        Floor(Dead);
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), "Zone", trigger: true);
        var log = zone.AddComponent<ContactLog>();
        // The ball settles at 0.1, well inside the zone, which spans 0 to 1 in height and 0.5
        // either side in x.
        var ball = Ball(new Vector3(0, 0.3f, 0), Dead);

        // Long enough for the ball to fall asleep on the floor, where Jitter stops testing it.
        host.Steps(200);

        Assert.False(ball.Body!.IsAwake);
        Assert.Single(log.TriggerEnters);
        // Falling asleep must not count as leaving, although the contact is no longer being
        // tested.
        Assert.Empty(log.TriggerExits);

        // The ball is clear of the zone once its centre passes x = 0.6, about 0.2 s away at this
        // speed, so 50 steps are ample.
        ball.Velocity = new Vector3(3, 0, 0);
        host.Steps(50);

        Assert.Single(log.TriggerEnters);
        Assert.Single(log.TriggerExits);
    }

    [Fact]
    public void TriggerOnAChildOfABodyReportsToTheChildTheBodyAndTheBall()
    {
        using var host = NewHost();
        var carrier = new GameObject("Carrier");
        var sensor = new GameObject("Sensor", carrier.Transform);
        sensor.Transform.LocalPosition = new Vector3(0, 2, 0);
        var sensorCollider = sensor.AddComponent<BoxCollider>();
        sensorCollider.IsTrigger = true;
        var sensorLog = sensor.AddComponent<ContactLog>();
        var carrierLog = carrier.AddComponent<ContactLog>();
        // The body comes last: the sensor, static until now, must become one of its shapes.
        carrier.AddComponent<Rigidbody>().IsKinematic = true;
        var ball = Ball(new Vector3(0, 4, 0), Dead);
        var ballLog = ball.AddComponent<ContactLog>();

        // One second of free fall is about 4.9 units, enough to carry the ball from y = 4 right
        // through the sensor at y = 2.
        host.Steps(50);

        var ballCollider = ball.GetComponent<SphereCollider>()!;
        Assert.Same(carrier.GetComponent<Rigidbody>(), sensorCollider.AttachedRigidbody);
        Assert.Equal([ballCollider], sensorLog.TriggerEnters);
        Assert.Equal([ballCollider], carrierLog.TriggerEnters);
        // The ball is told of the sensor's own collider, not of the carrier that owns the body.
        Assert.Equal([sensorCollider], ballLog.TriggerEnters);
    }

    [Fact]
    public void HoleOnATurningDiscTurnsWithIt()
    {
        using var host = NewHost();
        var disc = new GameObject("Disc");
        var plate = disc.AddComponent<CylinderCollider>();
        plate.Radius = 1f;
        plate.Height = 0.1f;
        var hole = new GameObject("Hole", disc.Transform);
        // The box spans 0.05 to 0.35 in height, so it stands on the plate's top. It is only a
        // trigger: the plate beneath stays solid.
        hole.Transform.LocalPosition = new Vector3(0.7f, 0.2f, 0);
        var holeCollider = hole.AddComponent<BoxCollider>();
        holeCollider.Size = new Vector3(0.3f);
        holeCollider.IsTrigger = true;
        var log = hole.AddComponent<ContactLog>();
        var body = disc.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var turner = disc.AddComponent<Turner>();
        turner.DegreesPerSecond = 90f;
        turner.StopAt = 90f;

        // At 90 degrees per second the turn is done after 1 s. The extra half second leaves the
        // disc still before the balls are dropped.
        host.RunSeconds(1.5f);

        // A quarter turn about +y takes +x to -z.
        Assert.True(Vector3.Distance(new Vector3(0, 0.2f, -0.7f), hole.Transform.Position) < 0.01f, $"hole at {hole.Transform.Position}");
        var atOldPlace = Ball(new Vector3(0.7f, 1f, 0), Dead, name: "AtOldPlace");
        var atNewPlace = Ball(new Vector3(0, 1f, -0.7f), Dead, name: "AtNewPlace");
        host.RunSeconds(1f);

        // Both balls come to rest at 0.15 on the plate, but only the one at the turned position is
        // inside the trigger. A trigger left behind at its starting place would report the other
        // ball.
        Assert.Equal([atNewPlace.GetComponent<SphereCollider>()!], log.TriggerEnters);
        Assert.True(atOldPlace.Transform.Position.Y > 0.1f, "the ball at the old place fell through the disc");
    }
}

/// <summary>Turns its kinematic body about +y by move-rotation every frame, as the board's turntable does.</summary>
internal sealed class Turner : Component
{
    /// <summary>
    /// Kept in degrees and converted to radians only for the quaternion.
    /// </summary>
    private float m_Angle;

    public float DegreesPerSecond { get; set; }

    /// <summary>
    /// In degrees. The infinite default never wins the Min in Update, so the turning goes on
    /// without end.
    /// </summary>
    public float StopAt { get; set; } = float.PositiveInfinity;

    protected override void Update()
    {
        // Capping the sum makes the last frame land exactly on StopAt instead of overshooting. At
        // 45 degrees per second, a 0.02 s frame adds 0.9 degrees.
        m_Angle = MathF.Min(m_Angle + (DegreesPerSecond * Time.DeltaTime), StopAt);
        // The rotation is absolute, built from the summed angle, so it replaces any rotation the
        // object started with. A Rigidbody must be on the same object before the first Update.
        GetComponent<Rigidbody>()!.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_Angle * MathF.PI / 180f));
    }
}
