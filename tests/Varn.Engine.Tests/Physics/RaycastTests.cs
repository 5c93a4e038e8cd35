using System.Numerics;
using static Varn.Engine.Tests.Physics.PhysicsTestScene;

namespace Varn.Engine.Tests.Physics;

/// <summary>Rays from the camera through a screen point name what is under the pointer.</summary>
[Collection(WorldCollection.Name)]
public sealed class RaycastTests
{
    private static readonly Vector3 s_Cabinet = Vector3.Zero;
    private static readonly Vector3 s_Ball = new(1.5f, 2f, 0);
    private static readonly Vector3 s_Empty = new(-2f, -3f, 0);

    // Distances run from the ray's start on the camera's near plane, 0.1 in front of the eye.
    [Theory]
    [InlineData("cabinet", false, float.PositiveInfinity, "SlotMachine", 9.4f)]
    [InlineData("cabinet", true, float.PositiveInfinity, "Zone", 7.15f)]
    [InlineData("cabinet", false, 9f, null, 0f)]
    [InlineData("ball", false, 20f, "Ball", 10.105f)]
    [InlineData("empty", true, float.PositiveInfinity, null, 0f)]
    public void RayThroughAScreenPointReportsTheNearestTag(string under, bool includeTriggers, float maxDistance, string? expectedTag, float expectedDistance)
    {
        using var host = NewHost();
        var camera = BuildScene();
        var target = under switch { "cabinet" => s_Cabinet, "ball" => s_Ball, _ => s_Empty };
        var pixel = camera.WorldToScreenPoint(target);

        var ray = camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        var found = Varn.Engine.Physics.Raycast(ray, out var hit, maxDistance, includeTriggers);

        Assert.Equal(expectedTag is not null, found);
        if (expectedTag is not null)
        {
            Assert.Equal(expectedTag, hit.Tag);
            Assert.Equal(expectedDistance, hit.Distance, 0.02f);
            Assert.True(Vector3.Distance(ray.GetPoint(hit.Distance), hit.Point) < 1e-3f);
            Assert.True(Vector3.Dot(hit.Normal, -ray.Direction) > 0.5f, $"normal {hit.Normal} faces away from the camera");
        }
    }

    [Fact]
    public void RayFindsAColliderWhereCodeMovedIt()
    {
        using var host = NewHost();
        var camera = BuildScene();
        var cabinet = GameObject.Find("Cabinet")!;
        var before = camera.WorldToScreenPoint(s_Cabinet);

        // Moved between frames, before any physics step: the ray must see the new place at once.
        cabinet.Transform.Position = s_Empty;
        var atOldPlace = Varn.Engine.Physics.Raycast(camera.ScreenPointToRay(new Vector2(before.X, before.Y)), out var oldHit);
        var after = camera.WorldToScreenPoint(s_Empty);
        var atNewPlace = Varn.Engine.Physics.Raycast(camera.ScreenPointToRay(new Vector2(after.X, after.Y)), out var newHit);

        Assert.True(!atOldPlace || oldHit.Tag != "SlotMachine", "the ray still hits the cabinet where it was");
        Assert.True(atNewPlace);
        Assert.Equal("SlotMachine", newHit.Tag);
    }

    /// <summary>A camera ten units in front of a cabinet, a trigger zone before the cabinet and a ball up and to the right.</summary>
    private static Camera BuildScene()
    {
        var eye = new GameObject("Camera");
        eye.Transform.Position = new Vector3(0, 0, 10);
        var camera = eye.AddComponent<Camera>();
        Box("Cabinet", s_Cabinet, Vector3.One, "SlotMachine");
        Box("Zone", new Vector3(0, 0, 2.5f), new Vector3(0.5f), "Zone", trigger: true);
        var ball = new GameObject("Ball") { Tag = "Ball" };
        ball.Transform.Position = s_Ball;
        ball.Transform.LocalScale = new Vector3(0.2f);
        ball.AddComponent<SphereCollider>();
        return camera;
    }
}
