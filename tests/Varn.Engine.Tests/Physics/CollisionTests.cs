using System.Numerics;
using static Varn.Engine.Tests.Physics.PhysicsTestScene;

namespace Varn.Engine.Tests.Physics;

[Collection(WorldCollection.Name)]
public sealed class CollisionTests
{
    [Fact]
    public void CollisionEnterNamesTheOtherColliderOncePerContactOnBothSides()
    {
        using var host = NewHost();
        var floor = Floor(Dead);
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = Ball(new Vector3(0.5f, 2f, 0), Dead);
        var ballLog = ball.AddComponent<ContactLog>();

        // Down, and then lying on the floor for a while: one contact.
        host.Steps(100);

        var hit = Assert.Single(ballLog.Collisions);
        Assert.Equal("Floor", hit.Tag);
        Assert.Same(floor, hit.Other);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal}");
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 0), hit.Point) < 0.03f, $"point {hit.Point}");
        // Fell 1.9 units: about 6.1 units per second, and the floor comes up at the ball.
        Assert.InRange(hit.RelativeVelocity.Y, 5.5f, 6.5f);

        var seenByFloor = Assert.Single(floorLog.Collisions);
        Assert.Equal("Ball", seenByFloor.Tag);
        Assert.True(Vector3.Dot(seenByFloor.Normal, -Vector3.UnitY) > 0.99f, $"normal {seenByFloor.Normal}");
        Assert.InRange(seenByFloor.RelativeVelocity.Y, -6.5f, -5.5f);

        // Lifted and dropped again: a new contact.
        ball.Transform.Position = new Vector3(0.5f, 1f, 0);
        host.Steps(50);

        Assert.Equal(2, ballLog.Collisions.Count);
        Assert.Equal(2, floorLog.Collisions.Count);
    }

    [Fact]
    public void BouncyBallBouncesHigherThanADeadOne()
    {
        using var host = NewHost();
        Floor(Dead);
        var bouncy = Ball(new Vector3(-1, 3, 0), new PhysicsMaterial { Bounciness = 0.8f });
        var dead = Ball(new Vector3(1, 3, 0), Dead);
        var bouncyPeak = new ReboundPeak(bouncy);
        var deadPeak = new ReboundPeak(dead);

        host.Steps(150, () =>
        {
            bouncyPeak.Sample();
            deadPeak.Sample();
        });

        // From 2.9 units above the floor, e = 0.8 gives a rebound of about 0.64 x 2.9.
        Assert.InRange(bouncyPeak.Height, 1.4f, 2.2f);
        Assert.True(deadPeak.Height < 0.15f, $"the dead ball came back up to {deadPeak.Height}");
        Assert.InRange(dead.Transform.Position.Y, BallRadius - 0.01f, BallRadius + 0.01f);
    }

    /// <summary>The highest point a dropped ball reaches once it has turned round at the floor.</summary>
    private sealed class ReboundPeak(Rigidbody ball)
    {
        private bool m_Rebounded;

        public float Height { get; private set; }

        public void Sample()
        {
            m_Rebounded |= ball.Velocity.Y > 0.01f;
            if (m_Rebounded)
            {
                Height = MathF.Max(Height, ball.Transform.Position.Y);
            }
        }
    }
}
