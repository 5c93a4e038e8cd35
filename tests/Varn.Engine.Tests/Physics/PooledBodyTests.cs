using System.Numerics;
using static Varn.Engine.Tests.Physics.PhysicsTestScene;

namespace Varn.Engine.Tests.Physics;

/// <summary>A pooled ball switched off and on keeps its physics body and shapes, unless it changed while off.</summary>
[Collection(WorldCollection.Name)]
public sealed class PooledBodyTests
{
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("moved", false)]
    [InlineData("rescaled", true)]
    [InlineData("radius", true)]
    public void SwitchedOnAgainReusesTheBodyAndTheShapesItStillFits(string changeWhileOff, bool newShape)
    {
        using var host = NewHost();
        Floor(Dead);
        var ball = Ball(new Vector3(0, 1, 0), Dead);
        var collider = ball.GameObject.GetComponent<SphereCollider>()!;
        host.Steps(5);
        var body = ball.Body!.Jitter;
        var shape = Assert.Single(collider.Shapes);

        ball.GameObject.SetActive(false);
        host.Steps(2);
        switch (changeWhileOff)
        {
            case "moved":
                ball.Transform.Position = new Vector3(2, 1, 0);
                break;
            case "rescaled":
                ball.Transform.LocalScale = new Vector3(BallRadius * 4f);
                break;
            case "radius":
                collider.Radius = 1f;
                break;
        }

        ball.GameObject.SetActive(true);
        host.Steps(1);

        Assert.Same(body, ball.Body!.Jitter);
        Assert.Equal(newShape, !ReferenceEquals(shape, Assert.Single(collider.Shapes)));
        var radius = changeWhileOff == "nothing" || changeWhileOff == "moved" ? BallRadius : BallRadius * 2f;

        // It is a live ball again: it falls and rests on the floor at its radius.
        host.Steps(75);
        Assert.InRange(ball.Transform.Position.Y, radius - 0.01f, radius + 0.01f);
    }

    [Fact]
    public void ParkedBodyTouchesNothingAndADestroyedOneLeavesTheWorld()
    {
        using var host = NewHost();
        Floor(Dead);
        var parked = Ball(new Vector3(0, 0.5f, 0), Dead, name: "Parked");
        host.Steps(2);
        parked.GameObject.SetActive(false);

        // A ball dropped onto where the parked one waits falls through to the floor (else it would rest at 0.7).
        var falling = Ball(new Vector3(0, 1, 0), Dead, name: "Falling");
        host.Steps(75);
        Assert.InRange(falling.Transform.Position.Y, 0.09f, 0.11f);

        var jitter = parked.ParkedBody!.Jitter;
        GameObject.Destroy(parked.GameObject);
        host.Steps(1);
        Assert.Null(parked.ParkedBody);
        Assert.DoesNotContain(jitter, host.Runtime.Physics.JitterBodies);
    }
}
