using System.Numerics;
using Jitter2.LinearMath;
using static Varn.Engine.Tests.Physics.PhysicsTestScene;

namespace Varn.Engine.Tests.Physics;

/// <summary>A body whose numbers break is put back and named in the log; the frame goes on.</summary>
[Collection(WorldCollection.Name)]
public sealed class BrokenBodyTests
{
    [Fact]
    public void BodyWithANaNSpeedIsPutBackAtRestAndNamed()
    {
        using var host = NewHost();
        Floor(Dead);
        var ball = Ball(new Vector3(0, 1, 0), Dead, name: "Runaway");
        var other = Ball(new Vector3(1, 1, 0), Dead);
        host.Steps(5);
        var before = ball.Transform.Position;
        var errors = new List<string>();
        using var listening = Log.Listen((level, message) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        });

        ball.Body!.Jitter.Velocity = new JVector(float.NaN, 0, 0);
        host.Steps(1);

        var line = Assert.Single(errors);
        Assert.Contains("'Runaway'", line);
        Assert.True(Vector3.Distance(before, ball.Transform.Position) < 0.01f, $"ball at {ball.Transform.Position}");
        Assert.True(PhysicsUnits.IsFinite(ball.Velocity));

        // Both balls go on falling to the floor as if nothing had happened.
        host.Steps(75);
        Assert.Single(errors);
        Assert.InRange(ball.Transform.Position.Y, 0.09f, 0.11f);
        Assert.InRange(other.Transform.Position.Y, 0.09f, 0.11f);
    }

    [Fact]
    public void TwoBallsOnOneSpotNeitherEndTheFrameNorBreak()
    {
        using var host = NewHost();
        Floor(Dead);
        var spot = new Vector3(0, 0.5f, 0);
        var first = Ball(spot, Dead, name: "First");
        var second = Ball(spot, Dead, name: "Second");

        host.Steps(100);

        foreach (var ball in new[] { first, second })
        {
            Assert.True(PhysicsUnits.IsFinite(ball.Transform.Position), $"{ball.GameObject.Name} at {ball.Transform.Position}");
            Assert.InRange(ball.Transform.Position.Y, 0.05f, 0.35f);
        }
    }
}
