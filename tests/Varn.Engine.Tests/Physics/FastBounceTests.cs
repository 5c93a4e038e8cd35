/*
 * Sends a fast ball at a floor, a peg or a thin wall and compares its speed after the bounce with
 * the last speed seen before it. The scene is stepped one frame at a time, watching the velocity
 * along the throw direction: positive means the ball is still arriving, zero or less after an
 * arrival means it has turned back. The loop ends at that first returning frame, or after 60
 * frames without one.
 */
using System.Numerics;
using static Varn.Engine.Tests.Physics.PhysicsTestScene;

namespace Varn.Engine.Tests.Physics;

/// <summary>A fast ball that reaches a surface within a step keeps the bounce of its material.</summary>
[Collection(WorldCollection.Name)]
public sealed class FastBounceTests
{
    /// <summary>
    /// The bounciness is repeated as the literal 0.8 in the range assertion, so the two must change
    /// together.
    /// </summary>
    private static readonly PhysicsMaterial Bouncy = new() { Bounciness = 0.8f, Friction = 0.2f };

    [Theory]
    [InlineData("floor", 6f)]
    [InlineData("floor", 25f)]
    [InlineData("peg", 8f)]
    [InlineData("peg", 25f)]
    [InlineData("wall", 12f)]
    [InlineData("wall", 25f)]
    public void FastBallComesBackAtItsBouncinessTimesTheSpeedItArrivedAt(string obstacle, float speed)
    {
        using var host = NewHost();
        Vector3 towards;
        Rigidbody ball;
        switch (obstacle)
        {
            case "floor":
                Floor();
                towards = -Vector3.UnitY;
                ball = Ball(new Vector3(0, 1.5f, 0), Bouncy, towards * speed);
                break;
            case "peg":
                // Straight down onto the top of a peg: it must come straight back up, not slide off sideways.
                Floor();
                Peg(new Vector3(0, 1f, 0));
                towards = -Vector3.UnitY;
                ball = Ball(new Vector3(0, 2.5f, 0), Bouncy, towards * speed);
                break;
            default:
                Floor();
                // The near face is at x = 0.99. At speed 25 a frame of 0.02 covers 0.5 units, 25
                // times the wall's thickness.
                Box("Wall", new Vector3(1f, 5f, 0), new Vector3(0.02f, 10f, 4f), "Wall");
                towards = Vector3.UnitX;
                ball = Ball(new Vector3(-1f, 4f, 0), Bouncy, towards * speed);
                break;
        }

        var arrived = 0f;
        // NaN means the ball has not come back yet, and it also keeps the loop running.
        var left = float.NaN;
        var sideways = 0f;
        for (var frame = 0; frame < 60 && float.IsNaN(left); frame++)
        {
            host.Steps(1);
            var along = Vector3.Dot(ball.Velocity, towards);
            if (along > 0)
            {
                // Overwritten on each approaching frame, so it ends as the speed just before the
                // bounce, gravity's gain included, not the launch speed.
                arrived = along;
            }
            else if (arrived > 0)
            {
                left = -along;
                sideways = (ball.Velocity - (Vector3.Dot(ball.Velocity, towards) * towards)).Length();
            }
        }

        // Worked example for the range below: arriving at 25 allows a return between 16.8 and
        // 23.2.
        Assert.False(float.IsNaN(left), $"the ball never came back from the {obstacle}");
        // A frame of gravity either side of the bounce is within the margin.
        Assert.InRange(left, (0.8f * arrived * 0.85f) - 0.2f, (0.8f * arrived * 1.15f) + 0.2f);
        // The wall is left out because gravity acts across that throw, so the ball has sideways
        // speed there anyway.
        if (obstacle != "wall")
        {
            Assert.True(sideways < 0.02f * speed, $"the ball left the {obstacle} at {sideways} sideways");
        }
    }
}
