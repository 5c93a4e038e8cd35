/*
 * Checks how a wrapped figure gets from graph space to pixels, which renderers and lights a scene
 * collects, and how the software rasterizer shades the result. The matrix test needs no world and
 * calls ClipMatrix directly. The other two create a host, wrap a figure made by AddSphere, and
 * call Collect before they read the scene or render it.
 */
using System.Numerics;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

/// <summary>
/// A figure wrapped for the UI: where it lands in pixels (the GPU's clip matrix and the pixel box
/// agree for any placement of the graph), which lights it gets, and how the software view lights it.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class UiModelSceneTests
{
    /// <summary>
    /// The cases run from no change at all, through scale with offset, to rotations both ways with
    /// negative offsets.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0.5f, 120f, 300f, 0f)]
    [InlineData(0.37f, 15f, 42f, 12f)]
    [InlineData(2f, -80f, 10f, -30f)]
    public void The_clip_matrix_puts_every_point_on_the_pixel_the_graph_maps_it_to(float scale, float x, float y, float degrees)
    {
        // Row vectors apply the factors left to right: scale, rotate, then move. In the second
        // case the point (387, -500) lands on (387 * 0.5 + 120, 500 * 0.5 + 300) = (313.5, 550).
        var graphToPixels = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y);
        // An origin other than zero makes a matrix that ignores it fail.
        var origin = new Vector2(30, 50);
        const float Width = 540;
        const float Height = 960;
        var clip = UiModelScene.ClipMatrix(graphToPixels, origin, Width, Height, 500, 1500);
        foreach (var p in new[] { new Vector3(387, -500, 1000), new Vector3(0, 0, 500), new Vector3(774, -600, 1500), new Vector3(-20, 35, 742) })
        {
            var ndc = Vector4.Transform(new Vector4(p, 1), clip);
            // Undoes the viewport by hand: x and y from -1..1 become pixels, with y flipped
            // because it points up in clip space and down in pixels. Clip (0, 0) gives (300, 530).
            var pixel = new Vector2(((ndc.X + 1f) / 2f * Width) + origin.X, ((1f - ndc.Y) / 2f * Height) + origin.Y);
            // The model's y points up and the graph's points down, hence the minus.
            var expected = Vector2.Transform(new Vector2(p.X, -p.Y), graphToPixels);
            Assert.True(Vector2.Distance(expected, pixel) < 0.01f, $"{p}: {pixel} instead of {expected}");
            // Points at depths 500 and 1500 sit right on the limits of 0..1, so rounding needs a
            // little slack.
            Assert.InRange(ndc.Z, -1e-4f, 1.0001f);
        }
    }

    [Fact]
    public void Only_the_wrapper_s_layer_is_drawn_and_a_wrapper_without_a_light_gets_the_default_key_light()
    {
        using var host = new HeadlessHost();
        var figure = new GameObject("figure");
        AddSphere(figure, "body");
        var wrapper = new GoWrapper(figure);
        // Added under the wrapper after the wrapping and on a layer of its own, so only its layer
        // can keep it out of the scene.
        var stray = new GameObject("stray", wrapper.GameObject.Transform) { Layer = 3 };
        AddSphere(stray, "stray");

        var scene = new UiModelScene();
        Assert.True(scene.Collect(wrapper));

        Assert.Equal(1, scene.Count);
        Assert.Equal("body", scene.Renderer(0).Material!.Name);
        // No Light component exists here, so the one light counted is the default.
        Assert.Equal(1, scene.LightCount);
        Assert.Equal(UiModelScene.DefaultKeyDirection, scene.LightDirection(0));
        Assert.Same(figure.Transform.Parent, wrapper.GameObject.Transform);
        Assert.Equal(Layers.UiModel, figure.Layer);
    }

    [Fact]
    public void A_sphere_under_a_light_turned_down_30_degrees_is_brighter_at_the_top_than_at_the_bottom()
    {
        using var host = new HeadlessHost();
        var figure = new GameObject("ball");
        AddSphere(figure, "ball");
        figure.Transform.LocalScale = new Vector3(100);
        // With the identity matrix and y flipped, the centre lands on pixel (60, 60), the middle
        // of the 120 by 120 image.
        figure.Transform.LocalPosition = new Vector3(60, -60, 1000);
        var wrapper = new GoWrapper(figure);
        var light = new GameObject("ModelLight", wrapper.GameObject.Transform);
        light.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        light.AddComponent<Light>();

        var scene = new UiModelScene();
        Assert.True(scene.Collect(wrapper));
        var pixels = ModelRasterizer.Render(scene, Matrix3x2.Identity, Vector2.Zero, 120, 120, 2);

        // Pixels are stored row by row, four bytes each; this sums the three colour bytes, so the
        // range is 0 to 765.
        int Brightness(int x, int y) => pixels[((y * 120) + x) * 4] + pixels[(((y * 120) + x) * 4) + 1] + pixels[(((y * 120) + x) * 4) + 2];
        // The fourth byte is alpha: opaque at the ball's centre, and zero in the top left corner,
        // which the ball does not cover.
        Assert.Equal(255, pixels[((60 * 120) + 60) * 4 + 3]);
        Assert.Equal(0, pixels[3]);
        // Both samples lie 35 px from the centre; a margin of 60 in the sum is 20 per channel.
        Assert.True(Brightness(60, 25) > Brightness(60, 95) + 60, $"top {Brightness(60, 25)}, bottom {Brightness(60, 95)}");
    }

    /// <summary>
    /// The name goes on the material, which lets a test tell whose renderer was collected.
    /// </summary>
    private static void AddSphere(GameObject obj, string name)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Sphere();
        renderer.Material = new Material(name, Material.Rgb(0x808080));
    }
}
