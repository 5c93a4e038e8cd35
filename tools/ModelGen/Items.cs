using System.Numerics;

namespace Varn.ModelGen;

/// <summary>The gift card and the phone piece.</summary>
public static class Items
{
    /// <summary>
    /// A gift card lying flat (its faces up and down, long side along X): a dark card with an
    /// orange smile band, a gold chip and a red ribbon bow on both faces.
    /// </summary>
    public static MeshBuilder Card()
    {
        var m = new MeshBuilder();
        var card = new Paint(0x232F3E, 0.35f);
        var band = new Paint(0xFF9900, 0.35f);
        var gold = new Paint(0xF2C230, 0.15f);
        var ribbon = new Paint(0xE8403A, 0.4f);
        const float W = 0.3f;
        const float H = 0.19f;
        const float T = 0.008f;
        m.Push(Matrix4x4.CreateRotationX(-MathF.PI / 2f));
        m.Slab(card, MeshBuilder.RoundedRect(W, H, 0.018f, 4), T, new Paint(0xF6F1E8, 0.5f));
        foreach (var side in new[] { 1f, -1f })
        {
            var z = side * ((T / 2f) + 0.0015f);
            m.Push(Matrix4x4.CreateRotationY(side > 0 ? 0 : MathF.PI) * Matrix4x4.CreateTranslation(0, 0, z));
            // The smile band under the middle.
            var smile = new List<Vector2>();
            for (var k = 0; k <= 10; k++)
            {
                var t = (k / 10f) - 0.5f;
                smile.Add(new Vector2(t * 0.2f, 0.022f + ((0.25f - (t * t)) * 0.075f)));
            }

            for (var k = 10; k >= 0; k--)
            {
                var t = (k / 10f) - 0.5f;
                smile.Add(new Vector2(t * 0.19f, 0.035f + ((0.25f - (t * t)) * 0.09f)));
            }

            m.Slab(band, smile, 0.003f);
            m.Push(Matrix4x4.CreateTranslation(-0.1f, 0.03f, 0));
            m.Slab(band, [new(0.012f, -0.004f), new(-0.002f, -0.016f), new(-0.012f, 0.008f)], 0.003f);
            m.Pop();
            // The chip.
            m.Push(Matrix4x4.CreateTranslation(0.09f, -0.04f, 0));
            m.Slab(gold, MeshBuilder.RoundedRect(0.045f, 0.035f, 0.006f, 2), 0.003f);
            m.Pop();
            // Ribbon across the corner and a bow.
            m.Push(Matrix4x4.CreateTranslation(-0.095f, -0.05f, 0.002f));
            m.Slab(ribbon, [new(-0.05f, 0.045f), new(-0.04f, 0.045f), new(0.055f, -0.045f), new(0.045f, -0.045f)], 0.003f);
            m.Ellipsoid(ribbon, new Vector3(-0.02f, 0.008f, 0.006f), new Vector3(0.022f, 0.012f, 0.006f), 8, 4, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
            m.Ellipsoid(ribbon, new Vector3(0.016f, 0.018f, 0.006f), new Vector3(0.022f, 0.012f, 0.006f), 8, 4, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.9f));
            m.Sphere(ribbon, new Vector3(0, 0.005f, 0.008f), 0.009f, 6, 4);
            m.Pop();
            m.Pop();
        }

        m.Pop();
        return m;
    }

    /// <summary>
    /// A phone, screen on +Z: a rounded gold-edged body, a glowing screen with a few app tiles,
    /// the camera island on the back, and a jigsaw tab on its side (it is one piece of a phone).
    /// </summary>
    public static MeshBuilder Phone()
    {
        var m = new MeshBuilder();
        var frame = new Paint(0xD8C8A8, 0.2f);
        var back = new Paint(0xF4E8D0, 0.3f);
        var screen = new Paint(0x1C2A5A, 0.1f, 0x16245A);
        var lens = new Paint(0x1A1A22, 0.1f);
        const float W = 0.15f;
        const float H = 0.3f;
        const float T = 0.018f;
        var outline = MeshBuilder.RoundedRect(W, H, 0.024f, 5);
        m.Slab(back, outline, T, frame);
        m.Push(Matrix4x4.CreateTranslation(0, 0, (T / 2f) + 0.001f));
        m.Slab(screen, MeshBuilder.RoundedRect(W - 0.012f, H - 0.014f, 0.018f, 4), 0.002f);
        uint[] tiles = [0xFF4F8B, 0x38D6F5, 0x2ECC71, 0xFFC83D, 0xB57BFF, 0xFF9F43, 0x38D6F5, 0xFF4F8B, 0x2ECC71];
        for (var k = 0; k < tiles.Length; k++)
        {
            var col = k % 3;
            var row = k / 3;
            m.Push(Matrix4x4.CreateTranslation((col - 1) * 0.04f, 0.085f - (row * 0.045f), 0.0025f));
            m.Slab(new Paint(tiles[k], 0.3f, Dim(tiles[k])), MeshBuilder.RoundedRect(0.028f, 0.028f, 0.007f, 2), 0.002f);
            m.Pop();
        }

        m.Push(Matrix4x4.CreateTranslation(0, -0.11f, 0.0025f));
        m.Slab(new Paint(0xFFFFFF, 0.3f, 0x707070), MeshBuilder.RoundedRect(0.05f, 0.006f, 0.003f, 2), 0.002f);
        m.Pop();
        m.Pop();

        // Camera island on the back.
        m.Push(Matrix4x4.CreateTranslation(0.03f, 0.105f, -(T / 2f) - 0.003f));
        m.Slab(back with { Rgb = 0xE6D8BC }, MeshBuilder.RoundedRect(0.06f, 0.06f, 0.014f, 3), 0.006f);
        m.Pop();
        foreach (var (x, y) in new[] { (0.016f, 0.12f), (0.044f, 0.09f), (0.016f, 0.09f) })
        {
            m.Ellipsoid(lens, new Vector3(x, y, -(T / 2f) - 0.007f), new Vector3(0.011f, 0.011f, 0.004f), 10, 4);
        }

        // The jigsaw tab that makes it a piece.
        m.Ellipsoid(frame, new Vector3((W / 2f) + 0.016f, 0.0f, 0), new Vector3(0.022f, 0.022f, T * 0.45f), 10, 5);
        return m;
    }

    private static uint Dim(uint rgb) => ((((rgb >> 16) & 0xFF) / 3) << 16) | ((((rgb >> 8) & 0xFF) / 3) << 8) | ((rgb & 0xFF) / 3);
}
