/*
 * Collects triangles for a figure, grouped by paint, while the caller adds one solid after
 * another. A solid method fetches the Surface of its paint, remembers where its vertices begin,
 * adds them through the current placement and then joins them with indices counted from that
 * start. Sphere and Curve only prepare arguments for Ellipsoid and Tube. Placements nest, so a
 * Push needs a matching Pop before later solids are meant for the outer placement. Surfaces
 * exposes the result in order of first use.
 */
using System.Numerics;

namespace Varn.ModelGen;

/// <summary>How one set of faces of a figure looks: a display colour, its roughness and a glow.</summary>
public readonly record struct Paint(uint Rgb, float Roughness = 0.55f, uint Glow = 0)
{
    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1: 0xFF9900 gives (1, 0.6, 0).
    /// </summary>
    public Vector3 Color => new(((Rgb >> 16) & 0xFF) / 255f, ((Rgb >> 8) & 0xFF) / 255f, (Rgb & 0xFF) / 255f);

    public Vector3 Emissive => new(((Glow >> 16) & 0xFF) / 255f, ((Glow >> 8) & 0xFF) / 255f, (Glow & 0xFF) / 255f);

    public Paint Shiny => this with { Roughness = 0.2f };
}

/// <summary>Triangles of one paint: positions, smooth normals and indices.</summary>
public sealed class Surface(Paint paint)
{
    public Paint Paint { get; } = paint;

    public List<Vector3> Positions { get; } = [];

    /// <summary>
    /// Runs parallel to Positions: Add extends both lists together, so entry i of each describes
    /// one vertex.
    /// </summary>
    public List<Vector3> Normals { get; } = [];

    public List<int> Indices { get; } = [];

    /// <summary>
    /// Returns the new vertex's index within this surface, which is what Triangle expects. The
    /// position must already be placed, as nothing is transformed here.
    /// </summary>
    public int Add(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        // Normalizing a zero vector would give NaN, so a normal of almost no length becomes +Y.
        Normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }
}

/// <summary>
/// Builds a figure from simple smooth solids (ellipsoids, tubes along a path, cones, slabs), one
/// surface per paint. Faces wind counter-clockwise seen from outside; +Y is up and the figure
/// looks along +Z, as glTF expects. A placement (<see cref="Push"/>) turns and moves what follows.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Paint compares by value, so two separately created but equal paints share one surface.
    /// </summary>
    private readonly Dictionary<Paint, Surface> m_Surfaces = [];
    /// <summary>
    /// Holds the same surfaces as the dictionary, in order of first use, so output order does not
    /// depend on hashing.
    /// </summary>
    private readonly List<Surface> m_Order = [];
    private readonly Stack<Matrix4x4> m_Placements = new();
    private Matrix4x4 m_Placement = Matrix4x4.Identity;

    public IReadOnlyList<Surface> Surfaces => m_Order;

    public int VertexCount => m_Order.Sum(s => s.Positions.Count);

    /// <summary>Places what follows by <paramref name="m"/> (inside the current placement) until <see cref="Pop"/>.</summary>
    public void Push(Matrix4x4 m)
    {
        m_Placements.Push(m_Placement);
        // Vectors are rows here, so the new matrix acts first and the enclosing one after it. With
        // a turn of -90 degrees about X outside and a move of (0, 0, 1) inside, the origin goes to
        // (0, 0, 1) and then to (0, 1, 0).
        m_Placement = m * m_Placement;
    }

    /// <summary>
    /// Throws InvalidOperationException when there is no Push left to undo.
    /// </summary>
    public void Pop() => m_Placement = m_Placements.Pop();

    /// <summary>How finely round things are cut: low-poly, smooth shading hides the facets.</summary>
    public const float DetailScale = 0.62f;

    /// <summary>
    /// Scales a requested count but keeps enough pieces for a closed shape: 12 with a least of 5
    /// becomes 7, and 4 with a least of 3 rounds to 2 and is raised to 3.
    /// </summary>
    private static int Detail(int count, int least) => Math.Max(least, (int)MathF.Round(count * DetailScale));

    private Surface SurfaceOf(Paint paint)
    {
        if (!m_Surfaces.TryGetValue(paint, out var surface))
        {
            surface = new Surface(paint);
            m_Surfaces[paint] = surface;
            m_Order.Add(surface);
        }

        return surface;
    }

    private Vector3 P(Vector3 v) => Vector3.Transform(v, m_Placement);

    /// <summary>
    /// Uses the inverse transpose so normals stay perpendicular to faces under uneven scaling,
    /// which needs an invertible placement. The length may change; Surface.Add normalizes it.
    /// </summary>
    private Vector3 N(Vector3 n)
    {
        Matrix4x4.Invert(m_Placement, out var inverse);
        return Vector3.TransformNormal(n, Matrix4x4.Transpose(inverse));
    }

    /// <summary>An ellipsoid with its own turn; <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public void Ellipsoid(Paint paint, Vector3 centre, Vector3 radii, int segments = 12, int rings = 8, Quaternion? turn = null)
    {
        segments = Detail(segments, 5);
        rings = Detail(rings, 3);
        var s = SurfaceOf(paint);
        var q = turn ?? Quaternion.Identity;
        var start = s.Positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = r / (float)rings * MathF.PI;
            // The last column repeats the first position to close the seam, so a row holds
            // segments + 1 vertices. The default 12 by 8 is cut to 7 by 5, giving 6 rows of 8.
            for (var k = 0; k <= segments; k++)
            {
                var theta = k / (float)segments * MathF.Tau;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                var local = unit * radii;
                // Dividing by the radii gives the true ellipsoid normal, steeper across the short
                // axes. No radius may be 0.
                var normal = unit / radii;
                s.Add(P(centre + Vector3.Transform(local, q)), N(Vector3.Transform(normal, q)));
            }
        }

        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var k = 0; k < segments; k++)
            {
                var a = start + (r * stride) + k;
                var b = a + stride;
                // All vertices of a pole row lie at one point, so the triangle that would have two
                // corners there is left out at either end.
                if (r > 0)
                {
                    s.Triangle(a, b, a + 1);
                }

                if (r < rings - 1)
                {
                    s.Triangle(a + 1, b, b + 1);
                }
            }
        }
    }

    public void Sphere(Paint paint, Vector3 centre, float radius, int segments = 10, int rings = 6) =>
        Ellipsoid(paint, centre, new Vector3(radius), segments, rings);

    /// <summary>
    /// A smooth tube through <paramref name="path"/> with a radius per point, its ends closed by
    /// rounded caps (legs, tails, necks, horns). A radius of 0 at an end makes a point.
    /// </summary>
    public void Tube(Paint paint, IReadOnlyList<Vector3> path, IReadOnlyList<float> radii, int segments = 10, float flatten = 1f)
    {
        segments = Detail(segments, 5);
        var s = SurfaceOf(paint);
        var n = path.Count;
        var tangents = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            // Takes the direction between both neighbours, or one-sided at the ends. The path
            // needs at least two points and those neighbours must lie apart, or normalizing yields
            // NaN.
            var d = path[Math.Min(n - 1, i + 1)] - path[Math.Max(0, i - 1)];
            tangents[i] = Vector3.Normalize(d);
        }

        // A frame carried along the path without twisting.
        var side = Vector3.Cross(tangents[0], MathF.Abs(tangents[0].Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        // The cross product is shorter than 1 unless its inputs are perpendicular. Z replaces Y as
        // reference for a nearly vertical start, where a cross with Y would shrink towards zero.
        side = Vector3.Normalize(side);
        var rings = new List<(Vector3 Centre, Vector3 U, Vector3 V, float R)>();
        for (var i = 0; i < n; i++)
        {
            // Removes from the previous side its part along the new tangent, so the frame turns no
            // more than the path does. A bend that brings the tangent in line with the previous
            // side leaves nothing to normalize.
            side = Vector3.Normalize(side - (Vector3.Dot(side, tangents[i]) * tangents[i]));
            var up = Vector3.Cross(tangents[i], side);
            rings.Add((path[i], side, up, radii[i]));
        }

        var start = s.Positions.Count;
        // Caps: a few shrinking rings beyond each end.
        var capRings = 2;
        var all = new List<(Vector3 C, Vector3 U, Vector3 V, float R, Vector3 Axis, float Bulge)>();
        var first = rings[0];
        // Counts down so the rings run from the tip towards the path. At c = 2 the ring has shrunk
        // to a point one radius out; at c = 1 offset and radius are both about 0.71 of R.
        for (var c = capRings; c >= 1; c--)
        {
            var a = c / (float)capRings * MathF.PI / 2f;
            all.Add((first.Centre - (tangents[0] * MathF.Sin(a) * first.R), first.U, first.V, first.R * MathF.Cos(a), -tangents[0], MathF.Sin(a)));
        }

        for (var i = 0; i < n; i++)
        {
            all.Add((rings[i].Centre, rings[i].U, rings[i].V, rings[i].R, tangents[i], 0f));
        }

        var last = rings[n - 1];
        for (var c = 1; c <= capRings; c++)
        {
            var a = c / (float)capRings * MathF.PI / 2f;
            all.Add((last.Centre + (tangents[n - 1] * MathF.Sin(a) * last.R), last.U, last.V, last.R * MathF.Cos(a), tangents[n - 1], MathF.Sin(a)));
        }

        foreach (var ring in all)
        {
            for (var k = 0; k <= segments; k++)
            {
                var theta = k / (float)segments * MathF.Tau;
                var radial = (ring.U * MathF.Cos(theta)) + (ring.V * MathF.Sin(theta) * flatten);
                // The V part is divided by the flattening, as for an ellipsoid; the floor of 0.2
                // limits how far it can grow.
                var normal = Vector3.Normalize((ring.U * MathF.Cos(theta)) + (ring.V * MathF.Sin(theta) / MathF.Max(0.2f, flatten)));
                // Bulge is 0 along the path and rises to 1 at the tip, swinging the normal from
                // radial to axial.
                normal = Vector3.Normalize((normal * (1f - ring.Bulge)) + (ring.Axis * ring.Bulge));
                s.Add(P(ring.C + (radial * ring.R)), N(normal));
            }
        }

        var stride = segments + 1;
        for (var r = 0; r < all.Count - 1; r++)
        {
            for (var k = 0; k < segments; k++)
            {
                var a = start + (r * stride) + k;
                var b = a + stride;
                s.Triangle(a, a + 1, b);
                s.Triangle(a + 1, b + 1, b);
            }
        }

        // Close the two tips.
        var tipA = s.Add(P(first.Centre - (tangents[0] * first.R)), N(-tangents[0]));
        var tipB = s.Add(P(last.Centre + (tangents[n - 1] * last.R)), N(tangents[n - 1]));
        var lastRing = start + ((all.Count - 1) * stride);
        for (var k = 0; k < segments; k++)
        {
            // The two fans run in opposite directions because the ends face opposite ways.
            s.Triangle(tipA, start + k + 1, start + k);
            s.Triangle(tipB, lastRing + k, lastRing + k + 1);
        }
    }

    /// <summary>A tube along a smooth curve through control points (Catmull-Rom), radius eased from start to end.</summary>
    public void Curve(Paint paint, IReadOnlyList<Vector3> controls, float startRadius, float endRadius, int steps = 8, int segments = 10, float flatten = 1f)
    {
        var path = new List<Vector3>();
        var radii = new List<float>();
        var spans = controls.Count - 1;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps * spans;
            // Keeps the final sample in the last span. With 4 controls and 8 steps, step 4 has t =
            // 1.5, so span 1 and u = 0.5; step 8 has t = 3, so span 2 and u = 1. At least two
            // controls are needed.
            var span = Math.Min(spans - 1, (int)t);
            var u = t - span;
            // The first and last controls stand in for the neighbours missing beyond the ends.
            var p0 = controls[Math.Max(0, span - 1)];
            var p1 = controls[span];
            var p2 = controls[span + 1];
            var p3 = controls[Math.Min(spans, span + 2)];
            path.Add(CatmullRom(p0, p1, p2, p3, u));
            var f = i / (float)steps;
            // The radius changes linearly with the step number, whatever the distance between
            // samples: 0.1 to 0.02 gives 0.06 halfway.
            radii.Add(startRadius + ((endRadius - startRadius) * f));
        }

        Tube(paint, path, radii, segments, flatten);
    }

    /// <summary>
    /// Gives p1 at t = 0 and p2 at t = 1; p0 and p3 only shape the bend, so neighbouring spans meet
    /// smoothly.
    /// </summary>
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((-p0 + p2) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + ((-p0 + (3f * p1) - (3f * p2) + p3) * t3));
    }

    /// <summary>A cone from a round base to a tip (horns, ears, spikes, claws), smooth-sided, base closed.</summary>
    public void Cone(Paint paint, Vector3 baseCentre, Vector3 tip, float radius, int segments = 8, float flatten = 1f)
    {
        segments = Detail(segments, 4);
        var s = SurfaceOf(paint);
        var axis = Vector3.Normalize(tip - baseCentre);
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY));
        var v = Vector3.Cross(axis, u);
        var length = Vector3.Distance(tip, baseCentre);
        // Leans the side normals towards the tip: a radius of 1 over a length of 2 adds half the
        // axis to the radial direction.
        var slope = radius / MathF.Max(1e-4f, length);
        var start = s.Positions.Count;
        for (var k = 0; k <= segments; k++)
        {
            var theta = k / (float)segments * MathF.Tau;
            var radial = (u * MathF.Cos(theta)) + (v * MathF.Sin(theta) * flatten);
            var normal = Vector3.Normalize(Vector3.Normalize((u * MathF.Cos(theta)) + (v * MathF.Sin(theta) / flatten)) + (axis * slope));
            s.Add(P(baseCentre + (radial * radius)), N(normal));
            // The tip is repeated for each step with that step's normal, since a single shared
            // vertex could carry only one and would spoil the shading.
            s.Add(P(tip), N(normal));
        }

        for (var k = 0; k < segments; k++)
        {
            var a = start + (k * 2);
            s.Triangle(a, a + 2, a + 1);
        }

        var centre = s.Add(P(baseCentre), N(-axis));
        // The base has its own rim vertices because its normal points along -axis, unlike the
        // sides, which keeps the edge sharp.
        var rim = s.Positions.Count;
        for (var k = 0; k <= segments; k++)
        {
            var theta = k / (float)segments * MathF.Tau;
            s.Add(P(baseCentre + (((u * MathF.Cos(theta)) + (v * MathF.Sin(theta) * flatten)) * radius)), N(-axis));
        }

        for (var k = 0; k < segments; k++)
        {
            s.Triangle(centre, rim + k + 1, rim + k);
        }
    }

    /// <summary>
    /// A flat plate: a closed outline in the XY plane (counter-clockwise) given a thickness along
    /// Z, its rim rounded. Cards, phones, dinosaur plates, sails and wings.
    /// </summary>
    public void Slab(Paint paint, IReadOnlyList<Vector2> outline, float thickness, Paint? rimPaint = null)
    {
        var face = SurfaceOf(paint);
        var rim = SurfaceOf(rimPaint ?? paint);
        var half = thickness / 2f;
        var n = outline.Count;
        var centre = Vector2.Zero;
        foreach (var p in outline)
        {
            // The faces are fans around the mean of the outline points, so they follow the outline
            // exactly only where every edge can be seen from that mean.
            centre += p / n;
        }

        foreach (var (z, normal) in new[] { (half, Vector3.UnitZ), (-half, -Vector3.UnitZ) })
        {
            var c = face.Add(P(new Vector3(centre, z)), N(normal));
            var first = face.Positions.Count;
            foreach (var p in outline)
            {
                face.Add(P(new Vector3(p, z)), N(normal));
            }

            for (var i = 0; i < n; i++)
            {
                var a = first + i;
                var b = first + ((i + 1) % n);
                // The back face is seen from the other side, so its corners are taken in reverse.
                if (z > 0)
                {
                    face.Triangle(c, a, b);
                }
                else
                {
                    face.Triangle(c, b, a);
                }
            }
        }

        // Must be read after the faces are added: without a separate rim paint, face and rim are
        // the same surface and its count has just grown.
        var start = rim.Positions.Count;
        for (var i = 0; i <= n; i++)
        {
            var p = outline[i % n];
            // Adding n before the remainder keeps the index from going negative: i = 0 gives n -
            // 1.
            var prev = outline[(i - 1 + n) % n];
            var next = outline[(i + 1) % n];
            var dir = next - prev;
            // Turns the outline direction clockwise, which points outward only for a
            // counter-clockwise outline: going up the right edge, (0, 1) becomes (1, 0).
            var outward = Vector2.Normalize(new Vector2(dir.Y, -dir.X));
            // The wall itself is straight; tilting its normals halfway towards each face is what
            // makes the edge look round.
            rim.Add(P(new Vector3(p, half)), N(new Vector3(outward * 0.7f, 0.7f)));
            rim.Add(P(new Vector3(p, -half)), N(new Vector3(outward * 0.7f, -0.7f)));
        }

        for (var i = 0; i < n; i++)
        {
            var a = start + (i * 2);
            rim.Triangle(a, a + 1, a + 2);
            rim.Triangle(a + 2, a + 1, a + 3);
        }
    }

    /// <summary>A rounded rectangle outline, counter-clockwise, centred on the origin.</summary>
    public static List<Vector2> RoundedRect(float width, float height, float radius, int cornerSteps = 4)
    {
        var points = new List<Vector2>();
        // The corner arcs are centred at plus or minus hx and hy. The radius must not exceed half
        // the shorter side, or these turn negative and the corners cross over.
        var hx = (width / 2f) - radius;
        var hy = (height / 2f) - radius;
        Vector2[] corners = [new(hx, -hy), new(hx, hy), new(-hx, hy), new(-hx, -hy)];
        for (var c = 0; c < 4; c++)
        {
            for (var k = 0; k <= cornerSteps; k++)
            {
                // Each corner sweeps a quarter turn, starting at -90 degrees for the lower right
                // one. This gives 4 * (cornerSteps + 1) points, 20 by default, and cornerSteps
                // must be at least 1 because it divides.
                var a = ((c - 1) * MathF.PI / 2f) + (k / (float)cornerSteps * MathF.PI / 2f);
                points.Add(corners[c] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
            }
        }

        return points;
    }
}
