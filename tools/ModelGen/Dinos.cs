/*
 * Builds the dinosaur meshes from overlapping ellipsoids, curves, cones and flat slabs, one
 * DinoSpec per figure. Build makes the paints, pushes the size and the final turn, and calls the
 * method that fits the kind; that method works in a side view, with X along the animal, Y up and Z
 * across it. Eyes, Spots, Legs4 and Tail are shared helpers that take their positions from the
 * caller. Transforms form a stack on the MeshBuilder, so each Push needs its Pop, and body tilts
 * are popped before the legs are added to keep the feet on the ground.
 */
using System.Numerics;

namespace Varn.ModelGen;

/// <summary>
/// Selects the method that builds the figure; Rex and Raptor share Biped, and Dome is reached
/// through the default case.
/// </summary>
public enum DinoKind
{
    LongNeck,
    Horned,
    Plated,
    Rex,
    Flyer,
    Sail,
    Crested,
    Armored,
    Raptor,
    Dome,
}

/// <summary>One dinosaur: its kind, its colours and a few proportions.</summary>
public sealed record DinoSpec(DinoKind Kind, uint Skin, uint Belly, uint Accent, float Size = 1f, bool Spots = false, float Neck = 1f, float Chunk = 1f);

/// <summary>
/// The twenty-six dinosaurs. Built side-on with the head along +X, then turned so the face and
/// flank look out along +Z; feet stand on y = 0.
/// </summary>
public static class Dinos
{
    private static readonly Paint Dark = new(0x231A20, 0.3f);
    private static readonly Paint White = new(0xFFFFFF, 0.3f);
    private static readonly Paint Glint = new(0xFFFFFF, 0.2f, 0x707070);
    private static readonly Paint Horn = new(0xF4EAD2, 0.4f);

    /// <summary>
    /// Position gives the name: Catalogue calls the first Dino1 with icon din1, so new rows belong
    /// at the end. Neck is read only by LongNeck; Chunk by LongNeck, Horned and the rex form of
    /// Biped.
    /// </summary>
    public static IReadOnlyList<DinoSpec> All { get; } =
    [
        new(DinoKind.LongNeck, 0x6CC25A, 0xD8F0A8, 0x3E9A48, 1.0f, true),
        new(DinoKind.Horned, 0xF0963A, 0xFFE0B0, 0xC8502E),
        new(DinoKind.Plated, 0x4FA8D8, 0xD8F0FF, 0xF2C230),
        new(DinoKind.Rex, 0x8A5CC8, 0xE6D6FF, 0x5A3A96),
        new(DinoKind.Flyer, 0xE86A5A, 0xFFD8C8, 0xF2A03D),
        new(DinoKind.Sail, 0x2FB5A8, 0xC8F4EC, 0xF27A5A),
        new(DinoKind.Crested, 0xF2C84A, 0xFFF2C8, 0xE8603A),
        new(DinoKind.Armored, 0x8C8A5A, 0xE0DCB0, 0x5E5A38),
        new(DinoKind.Raptor, 0x5A8AE0, 0xDCE8FF, 0xF2C230, 0.9f, true),
        new(DinoKind.Dome, 0xE87AB0, 0xFFE0F0, 0xA04A8A),
        new(DinoKind.LongNeck, 0x5AA8E8, 0xE0F2FF, 0x3A78C0, 1.05f, false, 1.25f),
        new(DinoKind.Horned, 0x7AC05A, 0xE4F6C8, 0xF2C230, 0.95f, true),
        new(DinoKind.Plated, 0xE8703A, 0xFFE4C8, 0x7A3AB0),
        new(DinoKind.Rex, 0x4CAF50, 0xDDF5C8, 0x2E7A34, 1.0f, true),
        new(DinoKind.Flyer, 0x7A6AE0, 0xE6E0FF, 0x38D6F5),
        new(DinoKind.Sail, 0xB04A4A, 0xF4D4C8, 0xF2C230, 1.05f),
        new(DinoKind.Crested, 0x38B0C8, 0xD8F6FF, 0xF27AB0, 1.0f, true),
        new(DinoKind.Armored, 0xC8783A, 0xF6DCC0, 0x7A4420, 1.0f, true),
        new(DinoKind.Raptor, 0xD84A6A, 0xFFD8E0, 0x3A3040),
        new(DinoKind.Dome, 0x6AC8A0, 0xE0FFF0, 0x2E8A6A, 1.0f, true),
        new(DinoKind.LongNeck, 0xC89ADC, 0xF6E8FF, 0x8A5AB0, 0.95f, true, 0.85f, 1.15f),
        new(DinoKind.Rex, 0xF2A03D, 0xFFF0D0, 0xB0602A, 1.05f, false, 1f, 1.15f),
        new(DinoKind.Horned, 0x5A7AC8, 0xDCE4FF, 0xE8403A, 1.0f, false, 1f, 1.1f),
        new(DinoKind.Flyer, 0x50A050, 0xE0F4D0, 0xF2C230, 0.95f, true),
        new(DinoKind.Plated, 0x3A9A8A, 0xD8F4EC, 0xE8603A, 1.05f, true),
        new(DinoKind.Sail, 0x6A5AC8, 0xE4DEFF, 0x38D6F5, 0.95f, true),
    ];

    /// <summary>
    /// The transform pushed first applies to the whole figure. It scales about the origin, so feet
    /// at y = 0 stay there, then turns by -35 degrees about Y, which carries a head on +X to about
    /// (0.82, 0, 0.57), towards the viewer at +Z, while the flank stays in sight.
    /// </summary>
    public static MeshBuilder Build(DinoSpec d)
    {
        var m = new MeshBuilder();
        var skin = new Paint(d.Skin, 0.6f);
        var belly = new Paint(d.Belly, 0.7f);
        var accent = new Paint(d.Accent, 0.5f);
        // Three-quarter view: the head comes round towards the viewer.
        m.Push(Matrix4x4.CreateScale(d.Size) * Matrix4x4.CreateRotationY(-35f * MathF.PI / 180f));
        switch (d.Kind)
        {
            case DinoKind.LongNeck:
                LongNeck(m, d, skin, belly, accent);
                break;
            case DinoKind.Horned:
                Horned(m, d, skin, belly, accent);
                break;
            case DinoKind.Plated:
                Plated(m, d, skin, belly, accent);
                break;
            case DinoKind.Rex:
                Biped(m, d, skin, belly, accent, rex: true);
                break;
            case DinoKind.Raptor:
                Biped(m, d, skin, belly, accent, rex: false);
                break;
            case DinoKind.Flyer:
                Flyer(m, d, skin, belly, accent);
                break;
            case DinoKind.Sail:
                Sail(m, d, skin, belly, accent);
                break;
            case DinoKind.Crested:
                Crested(m, d, skin, belly, accent);
                break;
            case DinoKind.Armored:
                Armored(m, d, skin, belly, accent);
                break;
            default:
                Dome(m, d, skin, belly, accent);
                break;
        }

        m.Pop();
        return m;
    }

    /// <summary>
    /// Places both eyes from the head's centre: r sets the size of the parts and their distance
    /// from the middle, and forward shifts them along X. With r = 0.075 the eyes sit 0.054 to each
    /// side and 0.026 up.
    /// </summary>
    private static void Eyes(MeshBuilder m, Vector3 head, float r, float forward)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = head + new Vector3(forward, r * 0.35f, side * r * 0.72f);
            m.Ellipsoid(White, eye, new Vector3(r * 0.32f, r * 0.36f, r * 0.22f), 8, 5);
            // Pupil and glint step outwards so that each shows over the last: sideways from the
            // eye's centre the white reaches 0.22 r, the pupil 0.26 r and the glint 0.30 r.
            var pupil = eye + new Vector3(r * 0.08f, 0, side * r * 0.14f);
            m.Ellipsoid(Dark, pupil, new Vector3(r * 0.2f, r * 0.24f, r * 0.12f), 6, 4);
            m.Sphere(Glint, pupil + new Vector3(r * 0.06f, r * 0.1f, side * r * 0.1f), r * 0.06f, 5, 3);
        }
    }

    /// <summary>
    /// Centre and radii should be those of the body ellipsoid, since the spots are laid on its
    /// surface. The five places are mirrored to both flanks, giving ten spots; a spec without Spots
    /// adds nothing.
    /// </summary>
    private static void Spots(MeshBuilder m, DinoSpec d, Paint accent, Vector3 centre, Vector3 radii)
    {
        if (!d.Spots)
        {
            return;
        }

        (float A, float B)[] places = [(0.3f, 0.5f), (-0.2f, 0.8f), (0.7f, 0.2f), (-0.6f, 0.4f), (0.1f, 1.1f)];
        foreach (var (a, b) in places)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // Here a sets how far along the body the spot lies and b how far down the flank;
                // cos b is positive for the listed angles, so the spots stay on the upper half.
                // For (0.3, 0.5) the direction is about (0.30, 0.81, 0.49).
                var dir = Vector3.Normalize(new Vector3(MathF.Sin(a), MathF.Cos(b) * 0.9f, side * MathF.Sin(b)));
                // Multiplying by the radii carries the unit direction onto the ellipsoid, and 0.97
                // sinks the spot's centre slightly into the skin. With radii (0.24, 0.15, 0.15)
                // the example above lands at about (0.071, 0.118, 0.072) from centre.
                var p = centre + (dir * radii * 0.97f);
                m.Ellipsoid(accent, p, new Vector3(0.035f, 0.03f, 0.035f), 6, 4);
            }
        }
    }

    /// <summary>
    /// x is the body's centre, front and back are distances from it, hip is the height of the leg's
    /// top and width the half-distance between left and right. LongNeck's x = -0.02 with 0.14 and
    /// 0.13 puts the pairs at 0.12 and -0.15; its hip of 0.24 becomes 0.252 at the rear, where legs
    /// are 5% longer.
    /// </summary>
    private static void Legs4(MeshBuilder m, Paint skin, float x, float front, float back, float hip, float radius, float width)
    {
        foreach (var (lx, len) in new[] { (x + front, hip), (x - back, hip * 1.05f) })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var top = new Vector3(lx, len, side * width);
                // The leg splays a little, to 1.08 of width at the foot, and stops 0.6 of a radius
                // above the ground, inside the foot ellipsoid.
                m.Curve(skin, [top, new Vector3(lx + 0.01f, len * 0.5f, side * width * 1.05f), new Vector3(lx, radius * 0.6f, side * width * 1.08f)], radius, radius * 0.85f, 3, 8);
                m.Ellipsoid(skin, new Vector3(lx + (radius * 0.3f), radius * 0.45f, side * width * 1.08f), new Vector3(radius * 1.2f, radius * 0.5f, radius * 1.05f), 8, 4);
                for (var t = -1; t <= 1; t++)
                {
                    m.Sphere(Horn, new Vector3(lx + (radius * 1.25f), radius * 0.3f, (side * width * 1.08f) + (t * radius * 0.5f)), radius * 0.22f, 5, 3);
                }
            }
        }
    }

    /// <summary>
    /// Runs back along -X from root, tapering to 12% of its radius. The tip ends at root +
    /// (-length, lift - 0.04, swing), so lift raises it against a small built-in sag and swing
    /// bends it towards +Z. Plated and Armored set spikes and a club near that point, so a change
    /// to the curve must be matched there.
    /// </summary>
    private static void Tail(MeshBuilder m, Paint skin, Vector3 root, float length, float radius, float lift = 0f, float swing = 0.12f)
    {
        m.Curve(skin, [root, root + new Vector3(-length * 0.4f, (-0.03f) + (lift * 0.3f), swing * 0.3f), root + new Vector3(-length * 0.75f, (-0.05f) + (lift * 0.7f), swing * 0.8f), root + new Vector3(-length, (-0.04f) + lift, swing)], radius, radius * 0.12f, 8, 9);
    }

    private static void LongNeck(MeshBuilder m, DinoSpec d, Paint skin, Paint belly, Paint accent)
    {
        var c = d.Chunk;
        var body = new Vector3(-0.02f, 0.26f, 0);
        m.Ellipsoid(skin, body, new Vector3(0.24f, 0.15f * c, 0.15f * c), 14, 9);
        m.Ellipsoid(belly, body + new Vector3(0.02f, -0.06f, 0), new Vector3(0.2f, 0.09f, 0.12f * c), 10, 6);
        Spots(m, d, accent, body, new Vector3(0.24f, 0.15f * c, 0.15f * c));
        Legs4(m, skin, body.X, 0.14f, 0.13f, 0.24f, 0.055f, 0.08f * c);
        var n = d.Neck;
        var neckBase = body + new Vector3(0.19f, 0.05f, 0);
        // Neck scales the rise and the reach together: at 1 the head point is at y = 0.67, at 1.25
        // it is at 0.76.
        var headPos = neckBase + new Vector3(0.2f * n, 0.36f * n, 0);
        // Ends exactly at headPos, while the head ellipsoid is centred 0.04 further on, so the
        // neck's end is buried in the head.
        m.Curve(skin, [neckBase, neckBase + new Vector3(0.12f * n, 0.08f * n, 0), neckBase + new Vector3(0.18f * n, 0.24f * n, 0), headPos], 0.075f, 0.04f, 7, 10);
        m.Ellipsoid(skin, headPos + new Vector3(0.04f, 0.01f, 0), new Vector3(0.075f, 0.05f, 0.05f), 10, 7);
        m.Ellipsoid(belly, headPos + new Vector3(0.08f, -0.012f, 0), new Vector3(0.04f, 0.025f, 0.04f), 8, 5);
        Eyes(m, headPos + new Vector3(0.04f, 0, 0), 0.05f, 0.01f);
        Tail(m, skin, body + new Vector3(-0.2f, 0.02f, 0), 0.42f, 0.075f, 0.04f, 0.14f);
    }

    private static void Horned(MeshBuilder m, DinoSpec d, Paint skin, Paint belly, Paint accent)
    {
        var c = d.Chunk;
        var body = new Vector3(-0.04f, 0.2f, 0);
        m.Ellipsoid(skin, body, new Vector3(0.22f, 0.13f * c, 0.14f * c), 14, 9);
        m.Ellipsoid(belly, body + new Vector3(0.02f, -0.05f, 0), new Vector3(0.18f, 0.08f, 0.11f * c), 10, 6);
        Spots(m, d, accent, body, new Vector3(0.22f, 0.13f * c, 0.14f * c));
        Legs4(m, skin, body.X, 0.13f, 0.12f, 0.17f, 0.05f, 0.08f * c);
        // The head's centre lies 0.26 ahead and its half-length is 0.11, so it begins at 0.15,
        // inside the body's 0.22, and no neck is needed.
        var head = body + new Vector3(0.26f, 0.03f, 0);
        m.Ellipsoid(skin, head, new Vector3(0.11f, 0.085f, 0.085f), 12, 8);
        m.Ellipsoid(belly, head + new Vector3(0.09f, -0.03f, 0), new Vector3(0.05f, 0.04f, 0.05f), 8, 5);
        m.Cone(Dark, head + new Vector3(0.13f, -0.02f, 0), head + new Vector3(0.17f, -0.05f, 0), 0.025f, 6);
        // The frill: a round shield behind the head, with a rim of knobs.
        m.Push(Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(head + new Vector3(-0.06f, 0.07f, 0)));
        // The slab's outline is drawn flat in XY. The pushed turn of 90 degrees about Y sets it
        // across the body, the turn about Z leans it, and the translation comes last so that both
        // turns happen about the slab's own origin.
        m.Slab(accent, MeshBuilder.RoundedRect(0.26f, 0.2f, 0.09f, 4), 0.025f);
        m.Pop();
        for (var k = 0; k < 7; k++)
        {
            // Spreads the seven knobs over an arc from -1.3 to 1.3 radians: k = 3 gives the top
            // one, 0.2 above the head's centre at z = 0, and the end ones come to about 0.127 up
            // and 0.125 to each side.
            var a = ((k / 6f) - 0.5f) * 2.6f;
            m.Sphere(Horn, head + new Vector3(-0.09f + (MathF.Cos(a) * 0.0f), 0.1f + (MathF.Cos(a) * 0.1f), MathF.Sin(a) * 0.13f) + new Vector3(-0.05f * MathF.Cos(a), 0, 0), 0.018f, 5, 3);
        }

        m.Cone(Horn, head + new Vector3(0.09f, 0.04f, 0), head + new Vector3(0.15f, 0.11f, 0), 0.018f, 6);
        foreach (var side in new[] { -1f, 1f })
        {
            m.Cone(Horn, head + new Vector3(0.0f, 0.07f, side * 0.04f), head + new Vector3(0.13f, 0.19f, side * 0.07f), 0.022f, 6);
        }

        Eyes(m, head + new Vector3(0.02f, 0.01f, 0), 0.07f, 0.02f);
        Tail(m, skin, body + new Vector3(-0.19f, 0.0f, 0), 0.26f, 0.06f, 0f, 0.1f);
    }

    private static void Plated(MeshBuilder m, DinoSpec d, Paint skin, Paint belly, Paint accent)
    {
        var body = new Vector3(-0.03f, 0.24f, 0);
        // A slight tilt shared by the body, belly, spots and plates; it is popped before the legs,
        // head and tail are added.
        m.Push(Matrix4x4.CreateRotationZ(-0.08f, body));
        m.Ellipsoid(skin, body, new Vector3(0.24f, 0.14f, 0.13f), 14, 9);
        m.Ellipsoid(belly, body + new Vector3(0.02f, -0.06f, 0), new Vector3(0.19f, 0.08f, 0.1f), 10, 6);
        Spots(m, d, new Paint(d.Belly, 0.7f), body, new Vector3(0.24f, 0.14f, 0.13f));
        // Two rows of plates along the arched back.
        for (var k = 0; k < 6; k++)
        {
            var t = (k / 5f) - 0.5f;
            var x = body.X + (t * 0.38f);
            // Plates are tallest in the middle: t runs from -0.5 to 0.5, giving 0.075 at the ends
            // and 0.123 for the two nearest the centre, where t is -0.1 and 0.1.
            var height = 0.075f + ((1f - MathF.Abs(t * 2f)) * 0.06f);
            // Follows the arch of the back as an ellipse, less 0.02 to sink the plate in. The
            // factor 0.9 leaves 0.1 under the root at the ends, so the outer plates start about
            // 0.021 above body.Y instead of below it; the middle ones start at about 0.108.
            var top = body.Y + (MathF.Sqrt(MathF.Max(0f, 1f - (t * t * 4f * 0.9f))) * 0.13f) - 0.02f;
            foreach (var side in new[] { -1f, 1f })
            {
                var z = side * 0.03f;
                // Side leans each row outwards by 0.15 radians and moves it 0.02 along X, so the
                // two rows stand staggered. This Push nests inside the body's tilt.
                m.Push(Matrix4x4.CreateRotationX(side * 0.15f) * Matrix4x4.CreateTranslation(x + (side * 0.02f), top, z));
                m.Slab(accent, [new(0, height), new(-height * 0.6f, height * 0.25f), new(-height * 0.35f, -0.02f), new(height * 0.35f, -0.02f), new(height * 0.6f, height * 0.25f)], 0.018f);
                m.Pop();
            }
        }

        m.Pop();
        Legs4(m, skin, body.X, 0.14f, 0.13f, 0.2f, 0.05f, 0.075f);
        var head = body + new Vector3(0.3f, -0.04f, 0);
        m.Curve(skin, [body + new Vector3(0.18f, 0.0f, 0), body + new Vector3(0.25f, -0.03f, 0), head], 0.06f, 0.045f, 3, 8);
        m.Ellipsoid(skin, head + new Vector3(0.03f, 0, 0), new Vector3(0.07f, 0.05f, 0.05f), 10, 7);
        Eyes(m, head + new Vector3(0.03f, 0, 0), 0.05f, 0.01f);
        var tailRoot = body + new Vector3(-0.21f, 0.0f, 0);
        Tail(m, skin, tailRoot, 0.3f, 0.06f, 0.06f, 0.08f);
        foreach (var side in new[] { -1f, 1f })
        {
            var p = tailRoot + new Vector3(-0.27f, 0.03f, 0.07f);
            // Both sides start from the same point on the tail; only the spike's tip uses side, so
            // the pair opens like a V.
            m.Cone(Horn, p, p + new Vector3(-0.05f, 0.06f, side * 0.06f), 0.014f, 5);
            var q = tailRoot + new Vector3(-0.22f, 0.02f, 0.055f);
            m.Cone(Horn, q, q + new Vector3(-0.03f, 0.07f, side * 0.05f), 0.014f, 5);
        }
    }

    /// <summary>
    /// One skeleton serves two builds: rex switches the proportions, the head and the extras, and
    /// Chunk takes part only in the rex measures.
    /// </summary>
    private static void Biped(MeshBuilder m, DinoSpec d, Paint skin, Paint belly, Paint accent, bool rex)
    {
        var c = d.Chunk;
        var hip = rex ? 0.3f : 0.26f;
        var body = new Vector3(0, hip + 0.04f, 0);
        var bodyRadii = rex ? new Vector3(0.17f, 0.13f * c, 0.12f * c) : new Vector3(0.14f, 0.09f, 0.085f);
        // Tips the front of the body up, by 0.35 radians for the rex and 0.15 for the raptor; the
        // Pop keeps legs, neck and tail out of the tilt.
        m.Push(Matrix4x4.CreateRotationZ(rex ? 0.35f : 0.15f, body));
        m.Ellipsoid(skin, body, bodyRadii, 12, 8);
        m.Ellipsoid(belly, body + new Vector3(0.05f, -0.04f, 0), bodyRadii * new Vector3(0.75f, 0.7f, 0.8f), 10, 6);
        m.Pop();
        Spots(m, d, accent, body, bodyRadii);
        // Strong hind legs with a bent knee, little arms.
        foreach (var side in new[] { -1f, 1f })
        {
            // Taken from the body's half-width, so the legs move out when Chunk widens the rex.
            var z = side * bodyRadii.Z * 0.7f;
            m.Ellipsoid(skin, new Vector3(-0.04f, hip, z), new Vector3(0.08f, 0.09f, 0.05f), 8, 6);
            // Four points give the bent leg: the knee lies forward at x = 0.02, the next joint
            // back at -0.03, and the end at 0 within the foot.
            m.Curve(skin, [new Vector3(-0.04f, hip - 0.02f, z), new Vector3(0.02f, hip * 0.55f, z), new Vector3(-0.03f, hip * 0.25f, z), new Vector3(0.0f, 0.03f, z)], 0.05f, 0.03f, 5, 8);
            m.Ellipsoid(skin, new Vector3(0.04f, 0.02f, z), new Vector3(0.06f, 0.022f, 0.04f), 8, 4);
            for (var t = -1; t <= 1; t++)
            {
                m.Cone(Horn, new Vector3(0.09f, 0.015f, z + (t * 0.018f)), new Vector3(0.12f, 0.006f, z + (t * 0.022f)), 0.01f, 4);
            }

            var shoulder = body + new Vector3(0.12f, 0.0f, side * bodyRadii.Z * 0.75f);
            m.Curve(skin, [shoulder, shoulder + new Vector3(0.04f, -0.05f, 0), shoulder + new Vector3(0.08f, -0.04f, 0)], 0.018f, 0.012f, 3, 6);
        }

        var neckTop = body + new Vector3(0.15f, rex ? 0.14f : 0.12f, 0);
        m.Curve(skin, [body + new Vector3(0.1f, 0.05f, 0), neckTop], rex ? 0.085f : 0.05f, rex ? 0.075f : 0.04f, 2, 9);
        var head = neckTop + new Vector3(0.06f, 0.04f, 0);
        if (rex)
        {
            m.Ellipsoid(skin, head, new Vector3(0.13f * c, 0.085f, 0.085f), 12, 8);
            m.Ellipsoid(belly, head + new Vector3(0.05f, -0.045f, 0), new Vector3(0.1f, 0.035f, 0.07f), 10, 5);
            // A thin dark disc wider than the snout around it, so that its rim draws the line of
            // the mouth.
            m.Ellipsoid(Dark, head + new Vector3(0.09f, -0.022f, 0), new Vector3(0.06f, 0.006f, 0.074f), 10, 3);
            for (var k = 0; k < 4; k++)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    // Four teeth a side: the row moves in from 0.068 to 0.044 as it goes forward,
                    // following the narrowing snout.
                    var p = head + new Vector3(0.05f + (k * 0.022f), -0.024f, side * (0.068f - (k * 0.008f)));
                    m.Cone(White, p, p + new Vector3(0, -0.02f, 0), 0.008f, 4);
                }
            }

            m.Ellipsoid(accent, head + new Vector3(-0.02f, 0.07f, 0), new Vector3(0.07f, 0.02f, 0.03f), 8, 4);
            Eyes(m, head + new Vector3(0.0f, 0.01f, 0), 0.075f, 0.03f);
        }
        else
        {
            m.Ellipsoid(skin, head + new Vector3(0.03f, 0, 0), new Vector3(0.1f, 0.05f, 0.05f), 12, 7);
            m.Ellipsoid(Dark, head + new Vector3(0.1f, -0.012f, 0), new Vector3(0.03f, 0.005f, 0.04f), 8, 3);
            // A crest of feathers.
            for (var k = 0; k < 4; k++)
            {
                var p = head + new Vector3(-0.04f - (k * 0.04f), 0.04f - (k * 0.01f), 0);
                m.Cone(accent, p, p + new Vector3(-0.06f, 0.06f, 0), 0.018f, 5, 0.5f);
            }

            Eyes(m, head + new Vector3(0.0f, 0.0f, 0), 0.05f, 0.02f);
        }

        Tail(m, skin, body + new Vector3(-0.14f, -0.03f, 0), rex ? 0.4f : 0.38f, rex ? 0.09f * c : 0.05f, 0.05f, 0.12f);
        if (!rex)
        {
            for (var k = 0; k < 3; k++)
            {
                // The tufts drift towards +Z with distance because the tail, swung by 0.12, does
                // the same.
                var p = body + new Vector3(-0.3f - (k * 0.06f), 0.0f, 0.05f + (k * 0.02f));
                m.Cone(accent, p, p + new Vector3(-0.03f, 0.05f, 0.01f), 0.015f, 5, 0.5f);
            }
        }
    }

    private static void Flyer(MeshBuilder m, DinoSpec d, Paint skin, Paint belly, Paint accent)
    {
        // Standing on its feet with its wings raised: a pterosaur.
        var body = new Vector3(0, 0.2f, 0);
        // Raises the body by about 46 degrees; legs, wings and neck are placed outside this tilt.
        m.Push(Matrix4x4.CreateRotationZ(0.8f, body));
        m.Ellipsoid(skin, body, new Vector3(0.1f, 0.065f, 0.06f), 12, 8);
        m.Ellipsoid(belly, body + new Vector3(0.0f, -0.03f, 0), new Vector3(0.08f, 0.04f, 0.045f), 8, 5);
        m.Pop();
        foreach (var side in new[] { -1f, 1f })
        {
            var hipP = new Vector3(-0.04f, 0.14f, side * 0.035f);
            m.Curve(skin, [hipP, new Vector3(-0.01f, 0.07f, side * 0.04f), new Vector3(-0.02f, 0.02f, side * 0.045f)], 0.022f, 0.016f, 3, 6);
            m.Ellipsoid(skin, new Vector3(0.0f, 0.012f, side * 0.045f), new Vector3(0.035f, 0.012f, 0.025f), 6, 3);
            // The wing: a membrane from the shoulder to a long finger.
            var shoulder = body + new Vector3(0.03f, 0.04f, side * 0.05f);
            m.Push(Matrix4x4.CreateRotationX(side * -1.15f) * Matrix4x4.CreateTranslation(shoulder));
            // The wing's outline is drawn flat in XY with the shoulder at its origin, then turned
            // 1.15 radians about X, the opposite way on each side. A point 0.3 up the outline thus
            // ends about 0.12 above the shoulder and 0.27 away from it across the body.
            m.Slab(accent, [new(0.0f, 0.0f), new(0.07f, 0.04f), new(0.12f, 0.24f), new(0.04f, 0.3f), new(-0.08f, 0.22f), new(-0.12f, 0.08f), new(-0.08f, -0.06f)], 0.012f, skin);
            m.Pop();
        }

        var neck = body + new Vector3(0.06f, 0.08f, 0);
        var head = neck + new Vector3(0.06f, 0.07f, 0);
        m.Curve(skin, [neck, neck + new Vector3(0.04f, 0.04f, 0), head], 0.03f, 0.028f, 3, 8);
        m.Ellipsoid(skin, head, new Vector3(0.05f, 0.04f, 0.037f), 10, 7);
        m.Cone(Horn, head + new Vector3(0.03f, -0.01f, 0), head + new Vector3(0.18f, -0.03f, 0), 0.022f, 6, 0.8f);
        // The crest needs only a shift, as its outline already lies in the XY plane in which the
        // head is seen from the side.
        m.Push(Matrix4x4.CreateTranslation(head + new Vector3(-0.02f, 0.02f, 0)));
        m.Slab(accent, [new(0.02f, 0.0f), new(-0.05f, 0.1f), new(-0.1f, 0.08f), new(-0.03f, -0.01f)], 0.014f);
        m.Pop();
        Eyes(m, head, 0.036f, 0.005f);
    }

    private static void Sail(MeshBuilder m, DinoSpec d, Paint skin, Paint belly, Paint accent)
    {
        var body = new Vector3(-0.02f, 0.22f, 0);
        m.Ellipsoid(skin, body, new Vector3(0.21f, 0.11f, 0.11f), 14, 9);
        m.Ellipsoid(belly, body + new Vector3(0.02f, -0.05f, 0), new Vector3(0.17f, 0.06f, 0.09f), 10, 6);
        Spots(m, d, accent, body, new Vector3(0.21f, 0.11f, 0.11f));
        // The sail: a tall fan of spines joined by skin, striped at its edge.
        m.Push(Matrix4x4.CreateTranslation(body + new Vector3(0, 0.07f, 0)));
        // The base sits 0.07 above the body's centre, under the 0.11 of the back at its highest,
        // so the sail grows out of it.
        m.Slab(accent, [new(-0.17f, 0.0f), new(0.17f, 0.0f), new(0.12f, 0.13f), new(0.04f, 0.21f), new(-0.04f, 0.22f), new(-0.12f, 0.15f)], 0.014f, new Paint(d.Skin, 0.6f));
        m.Pop();
        for (var k = 0; k < 6; k++)
        {
            var t = (k / 5f) - 0.5f;
            // The spines shorten towards the ends like the sail's edge: 0.215 for the middle two,
            // where t is -0.1 and 0.1, and 0.095 for the outer two.
            var top = 0.22f - (t * t * 0.5f);
            m.Curve(skin, [body + new Vector3(t * 0.3f, 0.07f, 0), body + new Vector3(t * 0.3f * 1.05f, 0.07f + top, 0)], 0.009f, 0.005f, 1, 4);
        }

        Legs4(m, skin, body.X, 0.12f, 0.12f, 0.18f, 0.045f, 0.07f);
        var head = body + new Vector3(0.3f, 0.04f, 0);
        m.Curve(skin, [body + new Vector3(0.17f, 0.02f, 0), head + new Vector3(-0.04f, 0, 0)], 0.06f, 0.05f, 2, 8);
        m.Ellipsoid(skin, head, new Vector3(0.06f, 0.045f, 0.045f), 10, 7);
        m.Ellipsoid(skin, head + new Vector3(0.09f, -0.015f, 0), new Vector3(0.07f, 0.022f, 0.028f), 8, 5);
        m.Ellipsoid(Dark, head + new Vector3(0.1f, -0.024f, 0), new Vector3(0.06f, 0.004f, 0.03f), 8, 3);
        Eyes(m, head, 0.045f, 0.0f);
        Tail(m, skin, body + new Vector3(-0.18f, 0, 0), 0.36f, 0.06f, 0.03f, 0.12f);
    }

    private static void Crested(MeshBuilder m, DinoSpec d, Paint skin, Paint belly, Paint accent)
    {
        // A duck-billed walker with a long hollow crest sweeping back from its head.
        var body = new Vector3(-0.02f, 0.28f, 0);
        m.Push(Matrix4x4.CreateRotationZ(0.2f, body));
        m.Ellipsoid(skin, body, new Vector3(0.19f, 0.12f, 0.11f), 14, 9);
        m.Ellipsoid(belly, body + new Vector3(0.03f, -0.05f, 0), new Vector3(0.15f, 0.07f, 0.09f), 10, 6);
        m.Pop();
        Spots(m, d, accent, body, new Vector3(0.19f, 0.12f, 0.11f));
        foreach (var side in new[] { -1f, 1f })
        {
            var z = side * 0.07f;
            m.Ellipsoid(skin, new Vector3(-0.06f, 0.24f, z), new Vector3(0.08f, 0.09f, 0.05f), 8, 6);
            // Ends at x = -0.04 and y = 0.03, just within the foot ellipsoid added next, so leg
            // and foot join.
            m.Curve(skin, [new Vector3(-0.06f, 0.22f, z), new Vector3(-0.01f, 0.12f, z), new Vector3(-0.04f, 0.03f, z)], 0.045f, 0.032f, 4, 8);
            m.Ellipsoid(skin, new Vector3(0.0f, 0.02f, z), new Vector3(0.055f, 0.02f, 0.04f), 8, 4);
            var shoulder = body + new Vector3(0.13f, -0.01f, side * 0.07f);
            m.Curve(skin, [shoulder, shoulder + new Vector3(0.03f, -0.08f, 0), shoulder + new Vector3(0.05f, -0.12f, 0)], 0.022f, 0.015f, 3, 6);
        }

        var neckTop = body + new Vector3(0.17f, 0.17f, 0);
        m.Curve(skin, [body + new Vector3(0.12f, 0.05f, 0), body + new Vector3(0.17f, 0.11f, 0), neckTop], 0.06f, 0.045f, 4, 8);
        var head = neckTop + new Vector3(0.04f, 0.02f, 0);
        m.Ellipsoid(skin, head, new Vector3(0.07f, 0.05f, 0.05f), 10, 7);
        m.Ellipsoid(Horn, head + new Vector3(0.08f, -0.02f, 0), new Vector3(0.05f, 0.018f, 0.04f), 8, 4);
        // The crest starts inside the top of the head, 0.03 up where the skull's half-height is
        // 0.05, and ends 0.24 behind it.
        m.Curve(accent, [head + new Vector3(0.0f, 0.03f, 0), head + new Vector3(-0.08f, 0.08f, 0), head + new Vector3(-0.18f, 0.1f, 0), head + new Vector3(-0.24f, 0.08f, 0)], 0.028f, 0.022f, 6, 8, 0.7f);
        Eyes(m, head, 0.05f, 0.01f);
        Tail(m, skin, body + new Vector3(-0.16f, -0.02f, 0), 0.34f, 0.07f, 0.06f, 0.1f);
    }

    private static void Armored(MeshBuilder m, DinoSpec d, Paint skin, Paint belly, Paint accent)
    {
        // Low and wide, a studded shell, a club at the end of its tail.
        var body = new Vector3(-0.02f, 0.16f, 0);
        m.Ellipsoid(skin, body, new Vector3(0.23f, 0.1f, 0.17f), 14, 9);
        m.Ellipsoid(belly, body + new Vector3(0.02f, -0.045f, 0), new Vector3(0.19f, 0.055f, 0.14f), 10, 6);
        // Twenty studs: four rows along X, each with five across the back.
        for (var k = 0; k < 4; k++)
        {
            for (var j = -2; j <= 2; j++)
            {
                var x = body.X + ((k - 1.5f) * 0.1f);
                var zf = j / 2.5f;
                var z = zf * 0.15f;
                // Height of the shell under the stud. At the four corner studs the sum goes
                // negative, 1 - 0.64 - 0.465 = -0.105, and the square root would give NaN; the
                // floor of 0.05 puts them about 0.021 above body.Y. Near the middle, with k = 1
                // and j = 0, it is about 0.0925.
                var y = body.Y + (0.095f * MathF.Sqrt(MathF.Max(0.05f, 1f - (zf * zf) - (((k - 1.5f) / 2.2f) * ((k - 1.5f) / 2.2f)))));
                // The stud starts 0.01 under that height, and its tip leans outwards by 15% of z,
                // so the middle ones point straight up.
                m.Cone(accent, new Vector3(x, y - 0.01f, z), new Vector3(x, y + 0.035f, z * 1.15f), 0.022f, 5);
            }
        }

        foreach (var side in new[] { -1f, 1f })
        {
            for (var k = 0; k < 3; k++)
            {
                var p = new Vector3(body.X + ((k - 1) * 0.12f), body.Y - 0.01f, side * 0.16f);
                m.Cone(Horn, p, p + new Vector3(0, 0.01f, side * 0.05f), 0.018f, 5);
            }
        }

        Legs4(m, skin, body.X, 0.13f, 0.12f, 0.11f, 0.045f, 0.1f);
        var head = body + new Vector3(0.27f, -0.01f, 0);
        m.Ellipsoid(skin, head, new Vector3(0.07f, 0.05f, 0.07f), 10, 7);
        foreach (var side in new[] { -1f, 1f })
        {
            m.Cone(Horn, head + new Vector3(-0.03f, 0.03f, side * 0.05f), head + new Vector3(-0.07f, 0.05f, side * 0.09f), 0.014f, 4);
        }

        Eyes(m, head + new Vector3(0.01f, 0, 0), 0.055f, 0.01f);
        var tailRoot = body + new Vector3(-0.2f, 0.0f, 0);
        Tail(m, skin, tailRoot, 0.26f, 0.05f, 0.0f, 0.08f);
        // Centred near the tail's tip, which Tail puts at tailRoot + (-0.26, -0.04, 0.08), so the
        // club covers its thin end.
        m.Ellipsoid(accent, tailRoot + new Vector3(-0.27f, -0.035f, 0.08f), new Vector3(0.05f, 0.035f, 0.06f), 8, 6);
    }

    private static void Dome(MeshBuilder m, DinoSpec d, Paint skin, Paint belly, Paint accent)
    {
        // A bipedal head-butter with a thick round dome ringed with knobs.
        var body = new Vector3(-0.02f, 0.26f, 0);
        m.Push(Matrix4x4.CreateRotationZ(0.25f, body));
        m.Ellipsoid(skin, body, new Vector3(0.15f, 0.11f, 0.1f), 12, 8);
        m.Ellipsoid(belly, body + new Vector3(0.03f, -0.05f, 0), new Vector3(0.11f, 0.07f, 0.08f), 10, 6);
        m.Pop();
        Spots(m, d, accent, body, new Vector3(0.15f, 0.11f, 0.1f));
        foreach (var side in new[] { -1f, 1f })
        {
            var z = side * 0.06f;
            m.Ellipsoid(skin, new Vector3(-0.05f, 0.22f, z), new Vector3(0.07f, 0.08f, 0.045f), 8, 6);
            m.Curve(skin, [new Vector3(-0.05f, 0.2f, z), new Vector3(0.0f, 0.11f, z), new Vector3(-0.03f, 0.03f, z)], 0.04f, 0.028f, 4, 8);
            m.Ellipsoid(skin, new Vector3(0.01f, 0.018f, z), new Vector3(0.05f, 0.018f, 0.035f), 8, 4);
            var shoulder = body + new Vector3(0.1f, 0.0f, side * 0.06f);
            m.Curve(skin, [shoulder, shoulder + new Vector3(0.03f, -0.05f, 0), shoulder + new Vector3(0.06f, -0.05f, 0)], 0.016f, 0.011f, 3, 6);
        }

        var neckTop = body + new Vector3(0.14f, 0.13f, 0);
        m.Curve(skin, [body + new Vector3(0.1f, 0.04f, 0), neckTop], 0.05f, 0.045f, 2, 8);
        var head = neckTop + new Vector3(0.04f, 0.03f, 0);
        m.Ellipsoid(skin, head + new Vector3(0.03f, -0.02f, 0), new Vector3(0.07f, 0.05f, 0.055f), 10, 7);
        m.Ellipsoid(accent, head + new Vector3(0.0f, 0.035f, 0), new Vector3(0.075f, 0.065f, 0.065f), 12, 8);
        for (var k = 0; k < 8; k++)
        {
            var a = k / 8f * MathF.Tau;
            // Eight knobs 45 degrees apart. The oval has the dome's own half-sizes, 0.075 and
            // 0.065, but lies 0.035 below its centre, so the knobs ring its lower part.
            m.Sphere(Horn, head + new Vector3(MathF.Cos(a) * 0.075f, 0.0f, MathF.Sin(a) * 0.065f), 0.012f, 5, 3);
        }

        // Lowered by 0.03 so that the eyes lie on the face, under the ring of knobs.
        Eyes(m, head + new Vector3(0.03f, -0.03f, 0), 0.05f, 0.01f);
        Tail(m, skin, body + new Vector3(-0.13f, -0.02f, 0), 0.32f, 0.06f, 0.05f, 0.1f);
    }
}
