/*
 * Puts bodies into states a solver cannot work with (NaN, infinity, two balls on one point) and
 * checks that the simulation recovers. The first test lets two balls fall, corrupts one through
 * its Jitter body, and then checks the log, the restored position and the later fall of both. The
 * second checks that coinciding balls end up at finite, plausible heights.
 */
using System.Numerics;
using Jitter2.LinearMath;
using static Varn.Engine.Tests.Physics.PhysicsTestScene;

namespace Varn.Engine.Tests.Physics;

/// <summary>A body whose numbers break is put back and named in the log; the frame goes on.</summary>
[Collection(WorldCollection.Name)]
public sealed class BrokenBodyTests
{
    [Theory]
    [InlineData("speed")]
    [InlineData("spin")]
    [InlineData("position")]
    [InlineData("turn")]
    public void BodyWithANaNInItsStateIsPutBackAtRestAndNamed(string broken)
    {
        using var host = NewHost();
        Floor(Dead);
        var ball = Ball(new Vector3(0, 1, 0), Dead, name: "Runaway");
        var other = Ball(new Vector3(1, 1, 0), Dead);
        host.Steps(5);
        var before = ball.Transform.Position;
        var errors = new List<string>();
        // Listening starts after the first five steps, so the list holds only errors logged from
        // the break onwards.
        using var listening = Log.Listen((level, message) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        });

        // The bad values are written straight to the Jitter body, not through Rigidbody's own
        // members.
        var jitter = ball.Body!.Jitter;
        switch (broken)
        {
            case "speed":
                jitter.Velocity = new JVector(float.NaN, 0, 0);
                break;
            case "spin":
                jitter.AngularVelocity = new JVector(0, 0, float.PositiveInfinity);
                break;
            case "position":
                jitter.Position = new JVector(0, float.NaN, 0);
                break;
            default:
                jitter.Orientation = new JQuaternion(float.NaN, 0, 0, 1);
                break;
        }

        host.Steps(1);

        // One line names the body (Jitter itself may also fail on the bad number and say so).
        Assert.True(errors.Count(line => line.Contains("'Runaway'")) == 1, string.Join("\n", errors));
        Assert.InRange(errors.Count, 1, 2);
        var afterBreak = errors.Count;
        // After five steps the ball falls at about 1 unit per second and would cover some 0.02 in
        // the next one. Staying within 0.01 therefore means it was put back, not merely carried
        // on.
        Assert.True(Vector3.Distance(before, ball.Transform.Position) < 0.01f, $"ball at {ball.Transform.Position}");
        Assert.True(PhysicsUnits.IsFinite(ball.Velocity));

        // Both balls go on falling to the floor as if nothing had happened.
        host.Steps(75);
        // An unchanged count shows the repair held: a body that broke again would add lines.
        Assert.Equal(afterBreak, errors.Count);
        Assert.InRange(ball.Transform.Position.Y, 0.09f, 0.11f);
        Assert.InRange(other.Transform.Position.Y, 0.09f, 0.11f);
    }

    [Fact]
    public void TwoBallsOnOneSpotNeitherEndTheFrameNorBreak()
    {
        using var host = NewHost();
        Floor(Dead);
        var spot = new Vector3(0, 0.5f, 0);
        // With both centres on one point there is no direction from one ball to the other along
        // which to separate them.
        var first = Ball(spot, Dead, name: "First");
        var second = Ball(spot, Dead, name: "Second");

        host.Steps(100);

        foreach (var ball in new[] { first, second })
        {
            Assert.True(PhysicsUnits.IsFinite(ball.Transform.Position), $"{ball.GameObject.Name} at {ball.Transform.Position}");
            // A ball on the floor rests at 0.1 and one balanced on top of it at 0.3, so the range
            // admits either, with 0.05 to spare.
            Assert.InRange(ball.Transform.Position.Y, 0.05f, 0.35f);
        }
    }
}
