using System.Numerics;
using Varn.Engine.Samples;
using static Varn.Engine.Tests.Physics.PhysicsTestScene;

namespace Varn.Engine.Tests.Physics;

/// <summary>Small fast balls must never pass through the board's pegs, walls or floor.</summary>
[Collection(WorldCollection.Name)]
public sealed class TunnellingTests
{
    // A ball that sinks this deep into a surface has as good as passed through it.
    private const float Tolerance = 0.02f;

    [Theory]
    [InlineData("floor", 0f, 0f)]
    [InlineData("floor", 10f, 0f)]
    [InlineData("floor", 25f, 0.03f)]
    [InlineData("peg", 0f, 0.02f)]
    [InlineData("peg", 15f, -0.05f)]
    [InlineData("peg", 25f, 0.1f)]
    [InlineData("peg", 25f, 0f)]
    [InlineData("peg", 25f, -0.15f)]
    [InlineData("wall", 10f, 0f)]
    [InlineData("wall", 25f, 0f)]
    [InlineData("wall", 25f, 0.5f)]
    public void BallDroppedFromTenUnitsDoesNotPassThrough(string obstacle, float speed, float offset)
    {
        using var host = NewHost();
        Floor(thickness: 0.1f);
        Func<Vector3, float> clearance;
        Rigidbody ball;
        switch (obstacle)
        {
            case "floor":
                // Straight down at the floor, already fast at the top.
                ball = Ball(new Vector3(offset, 10f, 0), Dead, new Vector3(0, -speed, 0));
                clearance = p => p.Y - BallRadius;
                break;
            case "peg":
                // Down onto a peg, a little off its centre line.
                Peg(new Vector3(0, 5f, 0));
                ball = Ball(new Vector3(offset, 10f, 0), null, new Vector3(0, -speed, 0));
                clearance = p => new Vector2(p.X, p.Y - 5f).Length() - (BallRadius + 0.06f);
                break;
            default:
                // Thrown sideways at a wall two centimetres thick.
                Box("Wall", new Vector3(1f, 5f, 0), new Vector3(0.02f, 10f, 4f), "Wall");
                ball = Ball(new Vector3(offset - 0.5f, 10f, 0), null, new Vector3(speed, -speed / 2f, 0));
                clearance = p => 0.99f - BallRadius - p.X;
                break;
        }

        var worst = float.MaxValue;
        host.Steps(150, () => worst = MathF.Min(worst, clearance(ball.Transform.Position)));

        Assert.True(worst > -Tolerance, $"the ball sank {-worst:F3} into the {obstacle}");
        Assert.True(ball.Transform.Position.Y > 0, "the ball fell through the floor");
    }

    [Fact]
    public void BallAsleepOnTheFloorThrownHardAtAWallStopsAtIt()
    {
        using var host = NewHost();
        Floor(Dead);
        Box("Wall", new Vector3(0.35f, 0.5f, 0), new Vector3(0.02f, 1f, 1f), "Wall");
        var ball = Ball(new Vector3(0.12f, BallRadius, 0), Dead);
        host.Steps(100);
        Assert.False(ball.Body!.IsAwake);

        // Thrown while still asleep: its speed must shorten the very first step.
        ball.Velocity = new Vector3(25f, 0, 0);
        var furthest = 0f;
        host.Steps(25, () => furthest = MathF.Max(furthest, ball.Transform.Position.X));

        Assert.True(furthest < 0.34f - BallRadius + Tolerance, $"the ball got to x = {furthest}");
    }

    [Fact]
    public void HundredBallsStayInsideThePegField()
    {
        using var host = NewHost();
        // Balls that reach the floor go back to the top, so they keep coming through the pegs fast.
        var field = PegField.Build();
        var r = field.Options.BallRadius;
        var contact = r + field.Options.PegRadius - Tolerance;
        var pegCentres = field.Pegs.Select(p => new Vector2(p.Transform.Position.X, p.Transform.Position.Y)).ToArray();
        var problems = new List<string>();

        host.Steps(300, () =>
        {
            foreach (var ball in field.Balls)
            {
                var p = ball.Transform.Position;
                if (MathF.Abs(p.X) > field.HalfWidth - r + Tolerance || p.Y < r - Tolerance)
                {
                    problems.Add($"{ball.GameObject.Name} left the box at {p}");
                }

                foreach (var peg in pegCentres)
                {
                    if (Vector2.Distance(peg, new Vector2(p.X, p.Y)) < contact)
                    {
                        problems.Add($"{ball.GameObject.Name} inside a peg at {peg}");
                    }
                }
            }
        });

        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(5)));
        // They did get through the twelve rows of pegs: many reached the floor and went round again.
        Assert.True(field.Recycled > 30, $"only {field.Recycled} balls reached the floor");
    }
}
