using System.Numerics;
using static Varn.Engine.Tests.Physics.PhysicsTestScene;

namespace Varn.Engine.Tests.Physics;

/// <summary>A ball's sweep finds the fixed shapes where they are now, after the scene changed them.</summary>
[Collection(WorldCollection.Name)]
public sealed class MovedWallTests
{
    [Theory]
    [InlineData("added")]
    [InlineData("moved")]
    [InlineData("removed")]
    [InlineData("turned")]
    public void AFastBallMeetsTheWallWhereItIsNow(string change)
    {
        using var host = NewHost();
        host.Runtime.Physics.Gravity = Vector3.Zero;

        // A first fast ball has the fixed shapes looked up as they are at the start.
        Box("Post", new Vector3(0, -3f, 0), new Vector3(0.02f, 1f, 1f), "Wall");
        var first = Ball(new Vector3(-2f, -3f, 0), Slippery, new Vector3(40f, 0, 0));
        host.Steps(10);
        Assert.True(first.Transform.Position.X < 0, "the first ball passed the post");

        // The wall stands first out of the ball's way (moved: further along; turned: lying flat).
        var wall = change == "added" ? null : Box("Wall", new Vector3(change == "moved" ? 3f : 1f, 0, 0), new Vector3(0.02f, 2f, 2f), "Wall");
        if (change == "turned")
        {
            wall!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            wall.Transform.Position = new Vector3(1f, 0, 1.5f);
        }

        host.Steps(7);

        switch (change)
        {
            case "added":
                wall = Box("Wall", new Vector3(1f, 0, 0), new Vector3(0.02f, 2f, 2f), "Wall");
                break;
            case "moved":
                wall!.Transform.Position = new Vector3(1f, 0, 0);
                break;
            case "turned":
                wall!.Transform.Rotation = Quaternion.Identity;
                wall.Transform.Position = new Vector3(1f, 0, 0);
                break;
            default:
                GameObject.Destroy(wall!.GameObject);
                break;
        }

        host.Steps(1);
        var ball = Ball(new Vector3(-2f, 0, 0), Slippery, new Vector3(40f, 0, 0));
        host.Steps(10);

        var x = ball.Transform.Position.X;
        if (change == "removed")
        {
            Assert.True(x > 1.5f, $"the ball stopped at x = {x}, where the wall was");
        }
        else
        {
            Assert.True(x < 0.99f - BallRadius + 0.02f, $"the ball got to x = {x}, through the wall");
        }
    }
}
