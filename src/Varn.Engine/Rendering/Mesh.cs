/*
 * Holds triangle geometry as parallel vertex arrays plus an index list, and builds a few stock
 * shapes in that form. Position, normal and texture coordinate at one index belong to the same
 * vertex, and each three consecutive indices make a triangle. The static builders gather lists,
 * wind their triangles so that the front faces outward (towards +Z for the quad), and end in the
 * public constructor, which checks that the vertex arrays match. Texture v runs downward, 0 at the
 * top of a side and 1 at its bottom. The bounding box is computed on demand and then kept.
 */
using System.Numerics;

namespace Varn.Engine;

/// <summary>Triangles with normals and texture coordinates, counter-clockwise front faces.</summary>
public sealed class Mesh
{
    /// <summary>
    /// Keeps the given arrays themselves, not copies, so the caller must leave them unchanged after
    /// handing them over.
    /// </summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (positions.Length != normals.Length || positions.Length != uvs.Length)
        {
            throw new ArgumentException("Positions, normals and texture coordinates must have the same length.");
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    /// <summary>Anything the host caches for drawing (its vertex buffers).</summary>
    public object? HostData { get; set; }

    /// <summary>
    /// Integer division, so one or two leftover indices would not count as a triangle.
    /// </summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around the vertices (worked out on first use; a mesh's vertices do not change).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (m_Bounds is null)
            {
                // Starting from the opposite extremes lets the first vertex replace both corners.
                // With no vertices the loop never runs, so zero is used to give an empty box at
                // the origin.
                var min = Positions.Length == 0 ? Vector3.Zero : new Vector3(float.MaxValue);
                var max = Positions.Length == 0 ? Vector3.Zero : new Vector3(float.MinValue);
                foreach (var p in Positions)
                {
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }

                m_Bounds = (min, max);
            }

            return m_Bounds.Value;
        }
    }

    /// <summary>
    /// Null until Bounds is first read. Nothing resets it, so positions edited after that would
    /// leave the box out of date.
    /// </summary>
    private (Vector3 Min, Vector3 Max)? m_Bounds;

    /// <summary>A unit sphere of radius 0.5, centred on the origin.</summary>
    public static Mesh Sphere(int segments = 24, int rings = 16)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var phi = v * MathF.PI;
            // Runs to segments inclusive: the last column repeats the first one's place but
            // carries u = 1 instead of 0, so the texture does not run backwards across the seam.
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var theta = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                positions.Add(n * 0.5f);
                normals.Add(n);
                uvs.Add(new Vector2(u, v));
            }
        }

        // Vertices per ring, counting the seam column. The defaults give 25 * 17 = 425 vertices
        // and 24 * 16 * 2 = 768 triangles.
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * stride) + s;
                var b = a + stride;
                // Here b lies one ring below a, and this order turns counter-clockwise seen from
                // outside. In the first and last rings one triangle of each pair has no area,
                // because a pole's vertices share one point.
                indices.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }

        return new Mesh("Sphere", [.. positions], [.. normals], [.. uvs], [.. indices]);
    }

    /// <summary>A cylinder of radius 0.5 and height 1 along local Y, capped.</summary>
    public static Mesh Cylinder(int segments = 24) => Tube("Cylinder", segments, 0.5f, 1f, capped: true);

    /// <summary>A flat disc of radius 0.5 and thickness 0.1 along local Y.</summary>
    public static Mesh Disc(int segments = 48) => Tube("Disc", segments, 0.5f, 0.1f, capped: true);

    /// <summary>
    /// Lays down the side vertices first and the caps after them. The caps get vertices of their
    /// own because their normals point along Y while the side's point outward, which keeps the rim
    /// a hard edge.
    /// </summary>
    private static Mesh Tube(string name, int segments, float radius, float height, bool capped)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        var half = height / 2f;
        for (var s = 0; s <= segments; s++)
        {
            var u = s / (float)segments;
            var theta = u * MathF.PI * 2f;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            positions.Add((n * radius) + new Vector3(0, -half, 0));
            normals.Add(n);
            uvs.Add(new Vector2(u, 1));
            positions.Add((n * radius) + new Vector3(0, half, 0));
            normals.Add(n);
            uvs.Add(new Vector2(u, 0));
        }

        for (var s = 0; s < segments; s++)
        {
            // Side vertices come in pairs, bottom then top, so even indices are the bottom rim.
            // For s = 1 the quad uses 2, 3, 4 and 5.
            var a = s * 2;
            indices.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }

        if (capped)
        {
            foreach (var top in new[] { true, false })
            {
                var y = top ? half : -half;
                var normal = top ? Vector3.UnitY : -Vector3.UnitY;
                // Must be read before the centre vertex is added, so that it is that vertex's
                // index. With 24 segments the side fills 0 to 49, the top centre is 50 and its rim
                // is 51 to 75.
                var centre = positions.Count;
                positions.Add(new Vector3(0, y, 0));
                normals.Add(normal);
                uvs.Add(new Vector2(0.5f, 0.5f));
                for (var s = 0; s <= segments; s++)
                {
                    var theta = s / (float)segments * MathF.PI * 2f;
                    var c = MathF.Cos(theta);
                    var sn = MathF.Sin(theta);
                    positions.Add(new Vector3(c * radius, y, sn * radius));
                    normals.Add(normal);
                    uvs.Add(new Vector2(0.5f + (c * 0.5f), 0.5f + (sn * 0.5f)));
                }

                for (var s = 0; s < segments; s++)
                {
                    var a = centre + 1 + s;
                    // The rim runs from +X towards +Z, which is clockwise seen from above, so the
                    // top cap swaps its rim vertices to face up and the bottom keeps them in order
                    // to face down.
                    if (top)
                    {
                        indices.AddRange([centre, a + 1, a]);
                    }
                    else
                    {
                        indices.AddRange([centre, a, a + 1]);
                    }
                }
            }
        }

        return new Mesh(name, [.. positions], [.. normals], [.. uvs], [.. indices]);
    }

    /// <summary>A unit cube (side 1) centred on the origin.</summary>
    public static Mesh Box()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        Vector3[] faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faceNormals)
        {
            // The up vector must not be parallel to the normal, or the cross product below would
            // be zero and the face would collapse; the Y faces therefore take Z.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            var start = positions.Count;
            Vector2[] corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
            foreach (var c in corners)
            {
                // For the +X face right is -Z, so corner (-1, -1) lands at (0.5, -0.5, 0.5).
                // Corners are not shared between faces, so each face keeps its flat normal: 24
                // vertices in all.
                positions.Add(((n + (right * c.X) + (up * c.Y)) * 0.5f));
                normals.Add(n);
                uvs.Add(new Vector2((c.X + 1) / 2f, (1 - c.Y) / 2f));
            }

            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        return new Mesh("Box", [.. positions], [.. normals], [.. uvs], [.. indices]);
    }

    /// <summary>A flat quad of side 1 in the XY plane, facing +Z (labels, sprites).</summary>
    public static Mesh Quad() => new(
        "Quad",
        [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
        [0, 1, 2, 0, 2, 3]);
}
