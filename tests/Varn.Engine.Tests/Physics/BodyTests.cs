/*
 * Checks that physics bodies and colliders keep up when code moves, resizes, switches off or
 * respawns their objects. Each test opens a host first, because the scene helpers create objects
 * without being handed a world, then runs 0.02 s steps and checks where things ended up. Expected
 * heights follow from the geometry: a ball of radius 0.1 rests with its centre 0.1 above a
 * surface. The class is in the same xUnit collection as the other world tests, so they do not run
 * in parallel with it.
 */
using System.Numerics;
using Varn.Engine.Samples;
using static Varn.Engine.Tests.Physics.PhysicsTestScene;

namespace Varn.Engine.Tests.Physics;

/// <summary>Bodies and colliders follow what code does to their objects.</summary>
[Collection(WorldCollection.Name)]
public sealed class BodyTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void RespawnedBallStartsFromTheSpawnPoint(bool throughPool, bool thrown)
    {
        using var host = NewHost();
        Floor(Dead);
        var ball = Ball(new Vector3(0, 2, 0), Dead);
        // The 1.9 unit drop takes about 0.62 s and 75 steps are 1.5 s, so the ball has landed and
        // settled before it is respawned.
        host.Steps(75);
        Assert.InRange(ball.Transform.Position.Y, 0.09f, 0.11f);

        var spawn = new Vector3(1, 5, 0);
        if (throughPool)
        {
            // As the ball manager does: back to the queue, then out again at the spawn point.
            ball.GameObject.SetActive(false);
            ball.Transform.Position = spawn;
            ball.GameObject.SetActive(true);
        }
        else
        {
            ball.Transform.Position = spawn;
        }

        if (thrown)
        {
            ball.Velocity = new Vector3(2, 0, 0);
        }

        host.Steps(1);
        var expectedX = thrown ? 2f : 0f;
        // One step carries a thrown ball 2 x 0.02 = 0.04 along x. Gravity takes only about 0.004
        // off y in that step, which the 0.01 tolerance absorbs.
        Assert.True(Vector3.Distance(spawn + new Vector3(expectedX * 0.02f, 0, 0), ball.Transform.Position) < 0.01f, $"ball at {ball.Transform.Position}");
        Assert.Equal(expectedX, ball.Velocity.X, 0.01f);

        // And it falls from there: half a second of free fall.
        host.Steps(25);
        // The single step and these 25 make 0.52 s, a drop of about 1.33, so the ball should be
        // near y = 3.67.
        Assert.Equal(5f - (0.5f * 9.81f * 0.52f * 0.52f), ball.Transform.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("moved", true)]
    [InlineData("turned", true)]
    [InlineData("shrunk", true)]
    [InlineData("widened", false)]
    [InlineData("disabled", true)]
    [InlineData("deactivated", true)]
    public void BallAsleepOnAStaticPlatformFollowsWhatCodeDoesToIt(string change, bool falls)
    {
        using var host = NewHost();
        var platform = Box("Platform", Vector3.Zero, new Vector3(1, 0.1f, 1), material: Dead);
        // The platform's top is at 0.05, so the ball rests at 0.15. At x = 0.35 it is inside the
        // platform's edge at 0.5, but beyond the edge at 0.2 that shrinking leaves.
        var ball = Ball(new Vector3(0.35f, 0.15f, 0), Dead);
        host.Steps(150);
        // The ball has to be asleep before the change, or the test would not show that changing
        // the platform wakes it.
        Assert.False(ball.Body!.IsAwake);

        var t = platform.Transform;
        switch (change)
        {
            case "moved":
                t.Position = new Vector3(3, 0, 0);
                break;
            case "turned":
                // A quarter turn about z stands the platform on edge, reaching 0.05 either side of
                // x = 0 and so clear of the ball.
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case "shrunk":
                t.LocalScale = new Vector3(0.4f, 0.1f, 1);
                break;
            case "widened":
                t.LocalScale = new Vector3(3, 0.1f, 3);
                break;
            case "disabled":
                platform.Enabled = false;
                break;
            case "deactivated":
                platform.GameObject.SetActive(false);
                break;
        }

        host.Steps(75);

        if (falls)
        {
            // There is no floor in this scene, so a ball that loses its support drops far below -1
            // in 1.5 s.
            Assert.True(ball.Transform.Position.Y < -1f, $"the ball stayed at {ball.Transform.Position}");
        }
        else
        {
            Assert.Equal(0.15f, ball.Transform.Position.Y, 0.01f);
        }
    }

    [Fact]
    public void ChildCollidersAreShapesOfTheBody()
    {
        using var host = NewHost();
        Floor(Dead);
        // A ball on a wide foot below it: it lands on the foot and stands.
        var body = new GameObject("Stand");
        body.Transform.Position = new Vector3(0, 2, 0);
        body.AddComponent<SphereCollider>().Radius = 0.1f;
        var foot = new GameObject("Foot", body.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.Transform.LocalScale = new Vector3(1, 0.1f, 1);
        foot.AddComponent<BoxCollider>().Material = Dead;
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.Mass = 2f;

        host.Steps(100);

        // The foot's underside is 0.5 + 0.05 below the body's origin, hence 0.55. The sphere alone
        // would come to rest at 0.1.
        Assert.Equal(0.55f, body.Transform.Position.Y, 0.01f);
        Assert.Equal(0.05f, foot.Transform.Position.Y, 0.01f);
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.999f, "the stand toppled");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    public void MeshColliderCatchesABall(float speed)
    {
        using var host = NewHost();
        var slab = new GameObject("Slab") { Tag = "Floor" };
        slab.Transform.LocalScale = new Vector3(4, 0.1f, 4);
        slab.Transform.Position = new Vector3(0, -0.05f, 0);
        var mesh = slab.AddComponent<MeshCollider>();
        mesh.Mesh = Mesh.Box();
        mesh.Material = Dead;
        // At 25 units per second the ball covers 0.5 in a step, five times the slab's thickness,
        // so checking only its position after each step could miss the slab.
        var ball = Ball(new Vector3(0.3f, 3, 0.2f), Dead, new Vector3(0, -speed, 0));
        var log = ball.AddComponent<ContactLog>();

        host.Steps(100);

        Assert.Equal(BallRadius, ball.Transform.Position.Y, 0.01f);
        Assert.Equal("Floor", Assert.Single(log.Collisions).Tag);
    }

    [Fact]
    public void SameStartGivesTheSameMotion()
    {
        var first = RunField();
        var second = RunField();

        // The vectors are compared exactly, without a tolerance, so any difference in the
        // simulation shows up here.
        Assert.Equal(first, second);
    }

    private static Vector3[] RunField()
    {
        using var host = NewHost();
        var field = PegField.Build(new PegFieldOptions { BallCount = 40, PegCount = 60 });
        host.Steps(150);
        // Positions are copied into an array before the host is disposed on return, so the result
        // outlives its world and the next run gets a new one.
        return [.. field.Balls.Select(b => b.Transform.Position)];
    }
}
