/*
 * Checks that LookRotation turns -Z onto the given direction without roll, and that a zero
 * direction gives the identity.
 */
using System.Numerics;

namespace Varn.Engine.Tests.Core;

public sealed class MathUtilTests
{
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0f, -0.7f, -18f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.45f, -0.75f, -0.5f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    public void A_look_rotation_turns_forward_along_the_direction_and_keeps_the_horizon_level(float x, float y, float z)
    {
        var direction = Vector3.Normalize(new Vector3(x, y, z));

        var rotation = MathUtil.LookRotation(direction);

        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        Assert.True(Vector3.Distance(direction, forward) < 1e-4f, $"forward {forward}");
        // Roll would lift or lower the right axis. The straight up and down cases matter here
        // because the direction is then parallel to world up.
        Assert.Equal(0f, right.Y, 4);
    }

    [Fact]
    public void Looking_nowhere_keeps_the_rotation_as_it_is()
    {
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero));
    }
}
