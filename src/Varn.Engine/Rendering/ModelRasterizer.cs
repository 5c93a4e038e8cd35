/*
 * Turns the renderers and lights already gathered by UiModelScene.Collect into image bytes on the
 * CPU. Render projects each mesh into an enlarged sample grid, DrawTriangle fills that grid and
 * asks Shade for the colour of each sample that passes the depth test, and Render then averages
 * blocks of samples into pixels. The depth, colour and coverage arrays belong to one Render call
 * and are the only link between its triangles. A scene with no renderers gives a fully transparent
 * image.
 */
using System.Numerics;

namespace Varn.Engine;

/// <summary>
/// Draws a <see cref="UiModelScene"/> in software: a depth buffer per sample, smooth normals,
/// the same light model as the host's GPU view (ambient, up to three directional lights with a
/// Blinn highlight, emission) and <c>supersample</c>² samples per pixel for smooth edges. Used
/// where no GPU is at hand: the icons of the figures, the UI gallery. Not for the frame loop.
/// </summary>
public static class ModelRasterizer
{
    /// <summary>
    /// Renders into a new premultiplied RGBA buffer of <paramref name="width"/> x
    /// <paramref name="height"/> pixels whose top-left pixel is <paramref name="origin"/> in the
    /// pixel space that <paramref name="graphToPixels"/> maps the wrapper's graph into.
    /// </summary>
    public static byte[] Render(UiModelScene scene, Matrix3x2 graphToPixels, Vector2 origin, int width, int height, int supersample = 3)
    {
        var s = Math.Clamp(supersample, 1, 8);
        var sw = width * s;
        var sh = height * s;
        var depth = new float[sw * sh];
        var color = new Vector3[sw * sh];
        // Coverage is kept apart from colour because a covered sample may be black.
        var covered = new bool[sw * sh];
        Array.Fill(depth, float.MaxValue);
        // Factors apply from left to right, so the origin is removed in pixels before scaling:
        // with origin (10, 20) and s = 3, pixel (12, 21) lands on sample (6, 3).
        var toSamples = graphToPixels * Matrix3x2.CreateTranslation(-origin) * Matrix3x2.CreateScale(s);

        for (var r = 0; r < scene.Count; r++)
        {
            var renderer = scene.Renderer(r);
            // Collect admits only renderers with a mesh and a material; neither may be cleared
            // before drawing.
            var mesh = renderer.Mesh!;
            var material = renderer.Material!;
            var world = scene.World(r);
            Matrix4x4.Invert(world, out var inverse);
            // The inverse transpose keeps normals perpendicular to the surface under uneven
            // scaling. A matrix that cannot be inverted yields NaN, which fails the length test
            // below and ends as UnitY.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var count = mesh.Positions.Length;
            var screen = new Vector3[count];
            var normals = new Vector3[count];
            for (var i = 0; i < count; i++)
            {
                var w = Vector3.Transform(mesh.Positions[i], world);
                // Y is negated because it points up in the wrapper's space and down in the graph;
                // Z stays unscaled, for depth only.
                var p = Vector2.Transform(new Vector2(w.X, -w.Y), toSamples);
                screen[i] = new Vector3(p.X, p.Y, w.Z);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            }

            var indices = mesh.Indices;
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                DrawTriangle(scene, material, screen, normals, indices[t], indices[t + 1], indices[t + 2], sw, sh, depth, color, covered);
            }
        }

        var pixels = new byte[width * height * 4];
        var perPixel = 1f / (s * s);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var sum = Vector3.Zero;
                var hits = 0;
                for (var dy = 0; dy < s; dy++)
                {
                    var row = ((y * s) + dy) * sw;
                    for (var dx = 0; dx < s; dx++)
                    {
                        var k = row + (x * s) + dx;
                        if (covered[k])
                        {
                            sum += color[k];
                            hits++;
                        }
                    }
                }

                var o = ((y * width) + x) * 4;
                // Dividing by all samples, not just the hits, is what premultiplies: with s = 3
                // and three hits of 0.6, the colour is 1.8 / 9 = 0.2 (byte 51) and alpha 3 / 9
                // (byte 85).
                var premultiplied = sum * perPixel;
                pixels[o] = ToByte(premultiplied.X);
                pixels[o + 1] = ToByte(premultiplied.Y);
                pixels[o + 2] = ToByte(premultiplied.Z);
                pixels[o + 3] = ToByte(hits * perPixel);
            }
        }

        return pixels;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void DrawTriangle(UiModelScene scene, Material material, Vector3[] screen, Vector3[] normals, int ia, int ib, int ic, int sw, int sh, float[] depth, Vector3[] color, bool[] covered)
    {
        var a = screen[ia];
        var b = screen[ib];
        var c = screen[ic];
        // Twice the signed area. Its sign follows the winding and cancels in the weights, so both
        // sides of a triangle are drawn.
        var area = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (MathF.Abs(area) < 1e-8f)
        {
            return;
        }

        // Clipping to the grid keeps the indices valid; a triangle wholly outside leaves an empty
        // range.
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(sw - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(sh - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        var inverseArea = 1f / area;
        for (var y = minY; y <= maxY; y++)
        {
            var py = y + 0.5f;
            for (var x = minX; x <= maxX; x++)
            {
                var px = x + 0.5f;
                // Weights are sub-areas over the whole: for a (0, 0), b (4, 0), c (0, 4) and the
                // sample centre (0.5, 0.5), w0 = 12 / 16 = 0.75, and w1 and w2 are 0.125 each.
                var w0 = (((b.X - px) * (c.Y - py)) - ((b.Y - py) * (c.X - px))) * inverseArea;
                var w1 = (((c.X - px) * (a.Y - py)) - ((c.Y - py) * (a.X - px))) * inverseArea;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }

                var z = (w0 * a.Z) + (w1 * b.Z) + (w2 * c.Z);
                var k = (y * sw) + x;
                // Smaller Z is nearer; on a tie the earlier triangle stays.
                if (z >= depth[k])
                {
                    continue;
                }

                depth[k] = z;
                covered[k] = true;
                var n = (w0 * normals[ia]) + (w1 * normals[ib]) + (w2 * normals[ic]);
                color[k] = Shade(scene, material, n);
            }
        }
    }

    /// <summary>The light model of the wrapped figures (the GPU view's fixed-function lighting, per pixel).</summary>
    public static Vector3 Shade(UiModelScene scene, Material material, Vector3 normal)
    {
        var baseColor = new Vector3(material.Color.X, material.Color.Y, material.Color.Z);
        if (material.Unlit)
        {
            return baseColor;
        }

        // Blended vertex normals are shorter than unit length, and opposite ones can cancel out;
        // those fall back to facing the viewer.
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : -Vector3.UnitZ;
        var toViewer = -Vector3.UnitZ;
        var diffuse = UiModelScene.Ambient;
        var specular = Vector3.Zero;
        for (var i = 0; i < scene.LightCount; i++)
        {
            var toLight = -scene.LightDirection(i);
            var lambert = Vector3.Dot(n, toLight);
            if (lambert <= 0f)
            {
                continue;
            }

            diffuse += scene.LightColor(i) * lambert;
            var half = Vector3.Normalize(toLight + toViewer);
            // The base is held at zero or above because a negative one could give NaN. A dot
            // product of 0.9 at power 24 leaves about 0.08 of the highlight.
            specular += scene.LightColor(i) * material.SpecularColor * MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), MathF.Max(1f, material.SpecularPower));
        }

        // Clamping each sample before averaging stops one bright highlight from outweighing its
        // neighbours in a pixel.
        return Vector3.Clamp((baseColor * diffuse) + material.Emissive + specular, Vector3.Zero, Vector3.One);
    }
}
