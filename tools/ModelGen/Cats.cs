/*
 * Builds the meshes of the cat dolls out of overlapping ellipsoids, curves and cones, one CatSpec
 * per doll. Build makes the paints and lets the pose choose one of three body methods; each of
 * these adds its own tail and neckwear and returns the point where the head belongs. Head then
 * draws the face, ears and crown around that point, so the body has to come first. The parts go
 * into one MeshBuilder handed from method to method, and they join only by sinking into each
 * other, so moving or shrinking a part can open a gap.
 */
using System.Numerics;

namespace Varn.ModelGen;

/// <summary>
/// Sit and Wave share SittingBody; Stand and Loaf have a body method each.
/// </summary>
public enum CatPose
{
    Sit,
    Wave,
    Stand,
    Loaf,
}

/// <summary>
/// How the second and belly colours are laid over the fur; the body, tail and head methods each
/// test the pattern for their own part.
/// </summary>
public enum CatPattern
{
    Plain,
    Patches,
    Stripes,
    /// <summary>
    /// Only the paws change, to the belly colour.
    /// </summary>
    Socks,
    /// <summary>
    /// Second colour on the face, both ears and the tail tip.
    /// </summary>
    Mask,
    /// <summary>
    /// Paws in the belly colour and a tail tip in the second.
    /// </summary>
    Tuxedo,
}

public enum CatEars
{
    Pointy,
    Round,
    Folded,
    Tufted,
}

public enum CatTail
{
    CurlUp,
    Wrapped,
    Plume,
    Stub,
}

/// <summary>
/// Neck pieces are drawn by Wear with the body, the crown by Head so that it tilts with the head.
/// </summary>
public enum CatWear
{
    None,
    Bell,
    Bow,
    Scarf,
    Crown,
}

/// <summary>One doll: a cat with its own build, coat, face and pose.</summary>
public sealed record CatSpec(
    uint Fur,
    uint Second,
    uint Belly,
    uint Eyes,
    float Width,
    float Height,
    float HeadSize,
    CatPose Pose,
    CatPattern Pattern,
    CatEars Ears,
    CatTail Tail,
    CatWear Wear,
    uint WearColor = 0xE8403A,
    float HeadTilt = 0f);

/// <summary>The seventeen dolls. Feet stand on y = 0, the face looks along +Z, about 0.5 tall.</summary>
public static class Cats
{
    private static readonly Paint Dark = new(0x2A1E24, 0.3f);
    private static readonly Paint Glint = new(0xFFFFFF, 0.2f, 0x606060);
    private static readonly Paint Pink = new(0xF49AAE, 0.5f);

    /// <summary>
    /// Catalogue numbers the dolls by position, the first being cat1 with icon c1, so a row
    /// inserted in the middle renames the ones after it.
    /// </summary>
    public static IReadOnlyList<CatSpec> All { get; } =
    [
        new(0xF2A03D, 0xC8641E, 0xFFF4E2, 0x3FBF5A, 1.00f, 1.00f, 1.00f, CatPose.Sit, CatPattern.Stripes, CatEars.Pointy, CatTail.CurlUp, CatWear.Bell),
        new(0xFAFAF7, 0xF2A03D, 0xFFFFFF, 0x3E8FE0, 1.08f, 0.95f, 1.05f, CatPose.Wave, CatPattern.Patches, CatEars.Pointy, CatTail.Stub, CatWear.Bell, 0xE8403A),
        new(0x34303A, 0x34303A, 0xFAFAF7, 0xF2C230, 0.92f, 1.05f, 0.95f, CatPose.Sit, CatPattern.Tuxedo, CatEars.Pointy, CatTail.Plume, CatWear.Bow, 0xE8403A),
        new(0x9AA3AE, 0x6B7380, 0xE4E8EE, 0xF2A03D, 1.20f, 0.90f, 1.00f, CatPose.Loaf, CatPattern.Stripes, CatEars.Folded, CatTail.Wrapped, CatWear.None),
        new(0xF0DCC0, 0x5A3C30, 0xFFF4E2, 0x4AA8F0, 0.90f, 1.08f, 0.95f, CatPose.Sit, CatPattern.Mask, CatEars.Pointy, CatTail.Plume, CatWear.Scarf, 0x3C6FD8, 8f),
        new(0x1F1B22, 0x1F1B22, 0x1F1B22, 0xF2D230, 0.95f, 1.00f, 1.00f, CatPose.Stand, CatPattern.Plain, CatEars.Pointy, CatTail.CurlUp, CatWear.Bell, 0x8E5BE0),
        new(0xD9783A, 0xFAFAF7, 0xFAFAF7, 0x3FBF5A, 1.00f, 1.00f, 1.10f, CatPose.Wave, CatPattern.Socks, CatEars.Round, CatTail.CurlUp, CatWear.Crown, 0xF2C230),
        new(0x8C6A50, 0x4E3A2E, 0xE9D6C2, 0x6FCF3A, 1.15f, 0.95f, 0.95f, CatPose.Sit, CatPattern.Stripes, CatEars.Tufted, CatTail.Plume, CatWear.None, 0, -8f),
        new(0xFAFAF7, 0x2C2830, 0xFFFFFF, 0x3E8FE0, 1.00f, 1.00f, 1.00f, CatPose.Stand, CatPattern.Patches, CatEars.Pointy, CatTail.CurlUp, CatWear.Scarf, 0xE8403A),
        new(0xB9A0D8, 0x8E6FC0, 0xF4ECFF, 0xF27AB0, 1.05f, 1.00f, 1.05f, CatPose.Sit, CatPattern.Socks, CatEars.Round, CatTail.Wrapped, CatWear.Bow, 0xF2C230, 6f),
        new(0xF2C8A0, 0xE89A60, 0xFFF4E2, 0x8A5A2E, 0.85f, 1.12f, 0.92f, CatPose.Sit, CatPattern.Plain, CatEars.Pointy, CatTail.CurlUp, CatWear.Bell, 0x2FB5A8),
        new(0x6E5448, 0xE8A050, 0xF0E0D0, 0xE8B830, 1.05f, 1.00f, 1.00f, CatPose.Loaf, CatPattern.Patches, CatEars.Pointy, CatTail.Wrapped, CatWear.Bell, 0xE8403A),
        new(0xF5B8C8, 0xFAFAF7, 0xFFFFFF, 0x3E8FE0, 1.00f, 0.98f, 1.12f, CatPose.Wave, CatPattern.Plain, CatEars.Folded, CatTail.Stub, CatWear.Bow, 0xFAFAF7),
        new(0x50606E, 0xFAFAF7, 0xFAFAF7, 0x3FBF5A, 0.95f, 1.02f, 1.00f, CatPose.Stand, CatPattern.Tuxedo, CatEars.Tufted, CatTail.Plume, CatWear.Scarf, 0xF2A03D),
        new(0xE8D070, 0xC09A30, 0xFFF8DC, 0x2FA3C8, 1.12f, 1.05f, 1.00f, CatPose.Sit, CatPattern.Stripes, CatEars.Round, CatTail.CurlUp, CatWear.Crown, 0xF2C230, -6f),
        new(0x7FC8E8, 0x4A90C0, 0xEAF8FF, 0xF2A03D, 1.00f, 1.00f, 1.00f, CatPose.Sit, CatPattern.Socks, CatEars.Pointy, CatTail.Plume, CatWear.Bell, 0xF2C230),
        new(0x3A3040, 0xF2A03D, 0xF4E6D8, 0x58D070, 1.25f, 0.92f, 1.05f, CatPose.Wave, CatPattern.Patches, CatEars.Folded, CatTail.Wrapped, CatWear.Crown, 0xF2C230),
    ];

    /// <summary>
    /// The body methods apply Width and Height while Head applies HeadSize on its own, so a broad
    /// cat can keep a small head.
    /// </summary>
    public static MeshBuilder Build(CatSpec c)
    {
        var m = new MeshBuilder();
        var fur = new Paint(c.Fur, 0.75f);
        var second = new Paint(c.Second, 0.75f);
        var belly = new Paint(c.Belly, 0.8f);
        var w = c.Width;
        var h = c.Height;

        Vector3 headCentre;
        var paws = c.Pattern is CatPattern.Socks or CatPattern.Tuxedo ? belly : fur;
        switch (c.Pose)
        {
            case CatPose.Stand:
                headCentre = StandingBody(m, c, fur, second, belly, paws, w, h);
                break;
            case CatPose.Loaf:
                headCentre = LoafBody(m, c, fur, second, belly, paws, w, h);
                break;
            default:
                headCentre = SittingBody(m, c, fur, second, belly, paws, w, h);
                break;
        }

        Head(m, c, fur, second, belly, headCentre);
        return m;
    }

    /// <summary>
    /// Height moves the parts up and width moves them out, while depths stay fixed. With h = 1 the
    /// body spans y from -0.005 to 0.305, so it just touches the ground, and the returned head
    /// centre at 0.4 lets a head of size 1 reach down to 0.285, overlapping the body.
    /// </summary>
    private static Vector3 SittingBody(MeshBuilder m, CatSpec c, Paint fur, Paint second, Paint belly, Paint paws, float w, float h)
    {
        var bodyY = 0.15f * h;
        m.Ellipsoid(fur, new Vector3(0, bodyY, -0.01f), new Vector3(0.13f * w, 0.155f * h, 0.12f), 12, 8);
        // The belly reaches z = 0.13 where the fur stops at 0.11, which is what makes it show at
        // the front.
        m.Ellipsoid(belly, new Vector3(0, bodyY + 0.01f, 0.06f), new Vector3(0.085f * w, 0.115f * h, 0.07f), 10, 6);
        foreach (var side in new[] { -1f, 1f })
        {
            m.Ellipsoid(c.Pattern == CatPattern.Patches && side > 0 ? second : fur, new Vector3(side * 0.085f * w, 0.07f, -0.01f), new Vector3(0.065f * w, 0.07f, 0.1f), 8, 6);
            var raised = c.Pose == CatPose.Wave && side > 0;
            if (raised)
            {
                // The lucky wave: the right paw up beside the face.
                m.Curve(fur, [new Vector3(0.06f * w, 0.2f * h, 0.06f), new Vector3(0.12f * w, 0.27f * h, 0.08f), new Vector3(0.13f * w, 0.36f * h, 0.07f)], 0.03f, 0.028f, 4, 8);
                m.Ellipsoid(paws, new Vector3(0.13f * w, (0.36f * h) + 0.03f, 0.075f), new Vector3(0.038f, 0.042f, 0.03f), 8, 5);
                // The pink pad reaches z = 0.11 against 0.105 for the paw, so it stands out by
                // 0.005.
                m.Ellipsoid(Pink, new Vector3(0.13f * w, (0.36f * h) + 0.025f, 0.102f), new Vector3(0.018f, 0.018f, 0.008f), 6, 3);
            }
            else
            {
                m.Curve(fur, [new Vector3(side * 0.05f * w, 0.2f * h, 0.06f), new Vector3(side * 0.052f * w, 0.1f, 0.085f), new Vector3(side * 0.054f * w, 0.03f, 0.095f)], 0.03f, 0.028f, 3, 8);
                m.Ellipsoid(paws, new Vector3(side * 0.055f * w, 0.022f, 0.11f), new Vector3(0.036f, 0.024f, 0.042f), 8, 5);
            }
        }

        if (c.Pattern == CatPattern.Patches)
        {
            m.Ellipsoid(second, new Vector3(-0.06f * w, bodyY + 0.06f, -0.05f), new Vector3(0.09f, 0.08f, 0.09f), 8, 6);
        }

        if (c.Pattern == CatPattern.Stripes)
        {
            // Each stripe is a flat disc a little wider than the body, 0.134 against 0.13 times w,
            // so its rim shows as a band.
            foreach (var y in new[] { 0.2f, 0.13f, 0.06f })
            {
                m.Ellipsoid(second, new Vector3(0, y * h, -0.02f), new Vector3(0.134f * w, 0.014f, 0.116f), 12, 4);
            }
        }

        Tail(m, c, fur, second, new Vector3(0, 0.05f, -0.11f), w);
        Wear(m, c, new Vector3(0, (0.3f * h) + 0.01f, 0.0f), 0.1f * w);
        return new Vector3(0, (0.3f * h) + 0.1f, 0.02f);
    }

    /// <summary>
    /// Height lengthens only the legs here: legTop is 0.15 at h = 1, and the trunk keeps its
    /// thickness with its centre 0.05 above that. The head centre follows at legTop + 0.2, which is
    /// 0.35, near the front of the trunk.
    /// </summary>
    private static Vector3 StandingBody(MeshBuilder m, CatSpec c, Paint fur, Paint second, Paint belly, Paint paws, float w, float h)
    {
        // On all fours, body along Z, turned a little so the side shows.
        var legTop = 0.15f * h;
        m.Ellipsoid(fur, new Vector3(0, legTop + 0.05f, -0.04f), new Vector3(0.11f * w, 0.1f, 0.19f), 12, 8);
        m.Ellipsoid(belly, new Vector3(0, legTop + 0.01f, -0.02f), new Vector3(0.08f * w, 0.07f, 0.15f), 10, 6);
        // The signs pick the corner; z gives 0.07 for the front pair and -0.15 for the rear,
        // evenly about the trunk's centre at -0.04.
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            // The leg starts 0.02 above legTop, inside the trunk, whose underside is 0.05 below
            // legTop.
            var top = new Vector3(x * 0.06f * w, legTop + 0.02f, (z * 0.11f) - 0.04f);
            m.Curve(fur, [top, new Vector3(top.X, 0.07f, top.Z + 0.005f), new Vector3(top.X, 0.025f, top.Z + 0.01f)], 0.035f, 0.028f, 3, 8);
            m.Ellipsoid(paws, new Vector3(top.X, 0.02f, top.Z + 0.025f), new Vector3(0.034f, 0.022f, 0.04f), 8, 5);
        }

        if (c.Pattern == CatPattern.Patches)
        {
            m.Ellipsoid(second, new Vector3(0.05f * w, legTop + 0.09f, -0.08f), new Vector3(0.08f, 0.07f, 0.09f), 8, 6);
        }

        if (c.Pattern == CatPattern.Stripes)
        {
            foreach (var z in new[] { -0.15f, -0.05f, 0.05f })
            {
                m.Ellipsoid(second, new Vector3(0, legTop + 0.05f, z), new Vector3(0.113f * w, 0.103f, 0.016f), 12, 4);
            }
        }

        Tail(m, c, fur, second, new Vector3(0, legTop + 0.08f, -0.22f), w);
        Wear(m, c, new Vector3(0, legTop + 0.14f, 0.1f), 0.085f * w);
        return new Vector3(0, legTop + 0.2f, 0.14f);
    }

    /// <summary>
    /// Height swells the trunk only, about a centre fixed at y = 0.1: it meets the ground at h = 1
    /// and ends 0.01 above it at 0.9, while a larger h would push it below. Head, paws and neckwear
    /// keep their places.
    /// </summary>
    private static Vector3 LoafBody(MeshBuilder m, CatSpec c, Paint fur, Paint second, Paint belly, Paint paws, float w, float h)
    {
        // Lying like a loaf: a long low body, front paws tucked out in front.
        m.Ellipsoid(fur, new Vector3(0, 0.1f, -0.05f), new Vector3(0.14f * w, 0.1f * h, 0.2f), 12, 8);
        m.Ellipsoid(belly, new Vector3(0, 0.07f, 0.06f), new Vector3(0.1f * w, 0.07f, 0.1f), 10, 6);
        foreach (var side in new[] { -1f, 1f })
        {
            m.Ellipsoid(paws, new Vector3(side * 0.05f * w, 0.025f, 0.15f), new Vector3(0.036f, 0.026f, 0.05f), 8, 5);
        }

        if (c.Pattern == CatPattern.Stripes)
        {
            foreach (var z in new[] { -0.17f, -0.08f, 0.01f })
            {
                m.Ellipsoid(second, new Vector3(0, 0.1f, z), new Vector3(0.143f * w, 0.103f * h, 0.018f), 12, 4);
            }
        }

        if (c.Pattern == CatPattern.Patches)
        {
            m.Ellipsoid(second, new Vector3(-0.06f * w, 0.15f, -0.1f), new Vector3(0.09f, 0.07f, 0.1f), 8, 6);
        }

        Tail(m, c, fur, second, new Vector3(0.05f, 0.05f, -0.22f), w);
        Wear(m, c, new Vector3(0, 0.17f, 0.08f), 0.09f * w);
        return new Vector3(0, 0.23f, 0.1f);
    }

    /// <summary>
    /// Draws a curve through offsets from root, then a sphere of about the same radius at its end,
    /// which rounds it off and carries the tip colour. A stub is a single fur sphere. Width spreads
    /// the curled and wrapped shapes; the plume and the stub ignore it.
    /// </summary>
    private static void Tail(MeshBuilder m, CatSpec c, Paint fur, Paint second, Vector3 root, float w)
    {
        var tip = c.Pattern is CatPattern.Stripes or CatPattern.Tuxedo or CatPattern.Mask ? second : fur;
        switch (c.Tail)
        {
            case CatTail.CurlUp:
                m.Curve(fur, [root, root + new Vector3(0.12f * w, 0.04f, -0.04f), root + new Vector3(0.16f * w, 0.16f, -0.02f), root + new Vector3(0.11f * w, 0.26f, 0.0f)], 0.026f, 0.022f, 7, 8);
                m.Sphere(tip, root + new Vector3(0.11f * w, 0.265f, 0.0f), 0.026f, 8, 5);
                break;
            case CatTail.Wrapped:
                // Sweeps round the +X side and forward by 0.22 while sinking 0.03, so a root at y
                // = 0.05 leaves the end at 0.02, resting on the floor with its 0.022 radius.
                m.Curve(fur, [root, root + new Vector3(0.15f * w, -0.02f, 0.02f), root + new Vector3(0.17f * w, -0.03f, 0.14f), root + new Vector3(0.07f * w, -0.03f, 0.22f)], 0.028f, 0.022f, 7, 8);
                m.Sphere(tip, root + new Vector3(0.065f * w, -0.03f, 0.225f), 0.023f, 8, 5);
                break;
            case CatTail.Plume:
                m.Curve(fur, [root, root + new Vector3(-0.06f, 0.12f, -0.07f), root + new Vector3(-0.02f, 0.28f, -0.06f), root + new Vector3(0.06f, 0.34f, -0.02f)], 0.034f, 0.04f, 7, 8);
                m.Sphere(tip, root + new Vector3(0.065f, 0.345f, -0.02f), 0.04f, 8, 5);
                break;
            default:
                m.Sphere(fur, root + new Vector3(0, 0.03f, -0.01f), 0.045f, 8, 6);
                break;
        }
    }

    /// <summary>
    /// Here neck is the collar's centre and radius its half-width, so each body method passes
    /// values fitted to its own shape. None and Crown match no case and add nothing.
    /// </summary>
    private static void Wear(MeshBuilder m, CatSpec c, Vector3 neck, float radius)
    {
        var colour = new Paint(c.WearColor, 0.45f);
        switch (c.Wear)
        {
            case CatWear.Bell:
                m.Ellipsoid(colour, neck, new Vector3(radius, 0.018f, radius * 0.92f), 12, 4);
                m.Sphere(new Paint(0xF6C744, 0.15f), neck + new Vector3(0, -0.03f, radius * 0.95f), 0.028f, 10, 6);
                // WearColor tints the collar only; the bell has a fixed colour, and this dark dot
                // pokes about 0.004 out of its lower front.
                m.Sphere(Dark, neck + new Vector3(0, -0.042f, (radius * 0.95f) + 0.022f), 0.007f, 5, 3);
                break;
            case CatWear.Bow:
                // The two loops tilt opposite ways by 0.3 radians, and the knot sits 0.008 further
                // forward to cover where they meet.
                m.Ellipsoid(colour, neck + new Vector3(-0.035f, 0, radius * 0.9f), new Vector3(0.035f, 0.025f, 0.012f), 8, 5, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f));
                m.Ellipsoid(colour, neck + new Vector3(0.035f, 0, radius * 0.9f), new Vector3(0.035f, 0.025f, 0.012f), 8, 5, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f));
                m.Sphere(colour, neck + new Vector3(0, 0, (radius * 0.9f) + 0.008f), 0.014f, 6, 4);
                break;
            case CatWear.Scarf:
                m.Ellipsoid(colour, neck, new Vector3(radius * 1.05f, 0.03f, radius), 12, 5);
                m.Curve(colour, [neck + new Vector3(0.04f, -0.01f, radius * 0.9f), neck + new Vector3(0.06f, -0.07f, radius * 1.0f), neck + new Vector3(0.07f, -0.12f, radius * 0.95f)], 0.02f, 0.018f, 3, 6, 0.5f);
                break;
        }
    }

    private static void Head(MeshBuilder m, CatSpec c, Paint fur, Paint second, Paint belly, Vector3 centre)
    {
        var s = c.HeadSize;
        // Turning about centre tilts the head in place, so it stays on the body; a tilt of 8
        // degrees becomes about 0.14 radians. The matching Pop at the end must stay, or parts
        // added later would tilt as well.
        m.Push(Matrix4x4.CreateRotationZ(c.HeadTilt * MathF.PI / 180f, centre));
        m.Ellipsoid(fur, centre, new Vector3(0.135f, 0.115f, 0.11f) * s, 14, 9);
        // Reference depth for the features, 0.01 times s inside the front of the skull, so that
        // they are rooted in it.
        var face = centre.Z + (0.1f * s);
        if (c.Pattern == CatPattern.Mask)
        {
            m.Ellipsoid(second, centre + new Vector3(0, -0.01f, 0.035f * s), new Vector3(0.1f, 0.085f, 0.08f) * s, 10, 6);
        }

        if (c.Pattern == CatPattern.Patches)
        {
            m.Ellipsoid(second, centre + new Vector3(0.06f * s, 0.05f * s, 0.01f), new Vector3(0.075f, 0.07f, 0.08f) * s, 8, 6);
        }

        if (c.Pattern == CatPattern.Stripes)
        {
            m.Ellipsoid(second, centre + new Vector3(0, 0.08f * s, 0.03f * s), new Vector3(0.02f, 0.04f, 0.08f) * s, 6, 4);
        }

        // Muzzle, nose and mouth.
        var muzzle = c.Pattern is CatPattern.Plain && c.Fur == c.Belly ? new Paint(0x3A343E, 0.8f) : belly;
        // The two puffs of the muzzle take the belly colour, except on a Plain coat whose belly
        // equals its fur, as on the sixth doll; there a separate paint keeps the muzzle visible.
        foreach (var side in new[] { -1f, 1f })
        {
            m.Ellipsoid(muzzle, new Vector3(centre.X + (side * 0.03f * s), centre.Y - (0.04f * s), face - (0.005f * s)), new Vector3(0.038f, 0.03f, 0.028f) * s, 8, 5);
        }

        m.Ellipsoid(Pink, new Vector3(centre.X, centre.Y - (0.02f * s), face + (0.02f * s)), new Vector3(0.016f, 0.011f, 0.01f) * s, 6, 4);

        // Eyes: iris, pupil, glint.
        var iris = new Paint(c.Eyes, 0.2f);
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new Vector3(centre.X + (side * 0.05f * s), centre.Y + (0.015f * s), face - (0.012f * s));
            // Iris, pupil and glint are layered towards the viewer: at s = 1 they end 0.002, 0.006
            // and 0.0095 in front of face, so each shows over the one before.
            m.Ellipsoid(iris, eye, new Vector3(0.026f, 0.031f, 0.014f) * s, 8, 5);
            m.Ellipsoid(Dark, eye + new Vector3(0, 0, 0.008f * s), new Vector3(0.012f, 0.024f, 0.01f) * s, 6, 4);
            m.Sphere(Glint, eye + new Vector3(side * -0.008f * s, 0.01f * s, 0.015f * s), 0.0065f * s, 5, 3);
        }

        // Ears.
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = fur;
            // On a patched coat only the +X ear changes, matching the head patch on that side.
            if (c.Pattern == CatPattern.Mask || (c.Pattern == CatPattern.Patches && side > 0))
            {
                ear = second;
            }

            // Lies inside the skull, so the ear's base is hidden.
            var baseCentre = centre + (new Vector3(side * 0.075f, 0.075f, -0.01f) * s);
            // The tip gives each type its slant: tufted is tallest at 0.2, while folded is lowest
            // at 0.11 and leans 0.05 forward.
            var tip = c.Ears switch
            {
                CatEars.Round => centre + (new Vector3(side * 0.1f, 0.15f, -0.005f) * s),
                CatEars.Folded => centre + (new Vector3(side * 0.11f, 0.11f, 0.05f) * s),
                CatEars.Tufted => centre + (new Vector3(side * 0.12f, 0.2f, -0.02f) * s),
                _ => centre + (new Vector3(side * 0.11f, 0.18f, -0.01f) * s),
            };
            var radius = (c.Ears == CatEars.Round ? 0.05f : 0.045f) * s;
            m.Cone(ear, baseCentre, tip, radius, 6, 0.55f);
            // The pink lining runs from 8% to 80% of the ear's length at 0.6 of its radius, moved
            // forward so that it comes out at the front.
            var inner = Vector3.Lerp(baseCentre, tip, 0.08f) + new Vector3(0, 0, 0.012f * s);
            m.Cone(Pink, inner, Vector3.Lerp(baseCentre, tip, 0.8f) + new Vector3(0, 0, 0.01f * s), radius * 0.6f, 5, 0.35f);
            if (c.Ears == CatEars.Tufted)
            {
                // The tuft starts 10% back inside the ear and runs 35% of its length past the tip.
                m.Cone(Dark, tip - ((tip - baseCentre) * 0.1f), tip + ((tip - baseCentre) * 0.35f), 0.008f * s, 4);
            }
        }

        if (c.Wear == CatWear.Crown)
        {
            var gold = new Paint(c.WearColor, 0.15f);
            // The band's centre is 0.01 times s below the top of the skull, so the crown rests on
            // the head instead of floating.
            var top = centre + (new Vector3(0, 0.105f, 0) * s);
            m.Ellipsoid(gold, top, new Vector3(0.05f, 0.018f, 0.045f) * s, 10, 4);
            for (var k = 0; k < 5; k++)
            {
                // Five points 72 degrees apart on an oval; k = 0 gives sine 0 and cosine 1, so the
                // first stands at the front, behind the jewel.
                var a = k / 5f * MathF.Tau;
                var b = top + (new Vector3(MathF.Sin(a) * 0.042f, 0.01f, MathF.Cos(a) * 0.038f) * s);
                m.Cone(gold, b, b + new Vector3(0, 0.04f * s, 0), 0.013f * s, 4);
            }

            m.Sphere(new Paint(0xE8403A, 0.15f), top + (new Vector3(0, 0.015f, 0.045f) * s), 0.01f * s, 5, 3);
        }

        m.Pop();
    }
}
