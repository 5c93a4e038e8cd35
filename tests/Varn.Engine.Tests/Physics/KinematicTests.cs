/*
 * Checks that kinematic bodies, driven by a component through MoveRotation or MovePosition, push
 * the dynamic balls in their way. Materials are frictionless, so a ball can only be shoved by a
 * face, not dragged along by the surface under it. Each test runs for a set time and compares the
 * ball's place with the mover's path.
 */
using System.Numerics;
using static Varn.Engine.Tests.Physics.PhysicsTestScene;

namespace Varn.Engine.Tests.Physics;

/// <summary>Bodies moved by code (the board's turntable) push the balls they touch.</summary>
[Collection(WorldCollection.Name)]
public sealed class KinematicTests
{
    [Fact]
    public void TurningDiscPushesABallRestingOnIt()
    {
        using var host = NewHost();
        // A frictionless disc with a paddle: only the paddle can move the ball.
        var disc = new GameObject("Disc");
        var plate = disc.AddComponent<CylinderCollider>();
        plate.Radius = 1.5f;
        plate.Height = 0.2f;
        plate.Material = Slippery;
        var paddle = new GameObject("Paddle", disc.Transform);
        paddle.Transform.LocalPosition = new Vector3(0.75f, 0.25f, 0);
        var blade = paddle.AddComponent<BoxCollider>();
        blade.Size = new Vector3(1.3f, 0.3f, 0.05f);
        blade.Material = Slippery;
        disc.AddComponent<Rigidbody>().IsKinematic = true;
        var turner = disc.AddComponent<Turner>();
        turner.DegreesPerSecond = 45f;
        // The ball rests on the plate's top at 0.1, with a gap of 0.025 to the blade, on the side
        // towards which the disc turns.
        var ball = Ball(new Vector3(0.4f, 0.2f, -0.15f), Slippery);

        host.RunSeconds(2f);

        var p = ball.Transform.Position;
        // Turning about +y takes +x towards -z, so z is negated to make the angle grow with the
        // disc. The ball starts at about 21 degrees and the disc turns 90 in two seconds.
        var degreesAround = MathF.Atan2(-p.Z, p.X) * 180f / MathF.PI;
        Assert.True(degreesAround > 60f, $"the ball is only {degreesAround:F0} degrees round, at {p}");
        Assert.True(p.Y > 0.15f && new Vector2(p.X, p.Z).Length() < 1.5f, $"the ball left the disc: {p}");
    }

    [Fact]
    public void KinematicBoxMovedByMovePositionPushesABall()
    {
        using var host = NewHost();
        Floor(Slippery);
        var pusher = Box("Pusher", new Vector3(-0.5f, 0.16f, 0), new Vector3(0.2f, 0.3f, 1f), material: Slippery);
        var body = pusher.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var mover = pusher.AddComponent<Mover>();
        mover.Velocity = new Vector3(1f, 0, 0);
        var ball = Ball(new Vector3(0, BallRadius, 0), Slippery);

        host.RunSeconds(1.5f);

        var pusherX = pusher.Transform.Position.X;
        Assert.InRange(pusherX, 0.9f, 1.1f);
        // The pusher's front face is 0.1 ahead of its centre, so this asks that the ball's centre
        // is still in front of it. An unpushed ball would have stayed at x = 0.
        Assert.True(ball.Transform.Position.X > pusherX + 0.1f, $"ball at {ball.Transform.Position.X}, pusher at {pusherX}");
    }

    private sealed class Mover : Component
    {
        public Vector3 Velocity { get; set; }

        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            // The target is one fixed step ahead of the current position, so the speed holds only
            // if this runs once per fixed step.
            body.MovePosition(Transform.Position + (Velocity * Time.FixedDeltaTime));
        }
    }
}
