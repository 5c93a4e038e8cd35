using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Varn.Desktop.Rendering;

/// <summary>
/// Outlined text in two passes instead of one per direction of the outline: each glyph also has
/// an outline mask, the glyph's coverage spread over a ring of offsets, rasterised once into the
/// glyph pages (FontStashSharp's <see cref="FontSystemEffect.Stroked"/> slot, drawn with our
/// own renderer). The mask is drawn in the outline colour, the glyph in its own colour over it.
/// The mask's alpha is what the same ring of glyph copies laid over each other gives,
/// 1 - (1 - a1)(1 - a2)..., so the look is that of the copies, with two glyphs drawn instead of one per direction.
/// </summary>
public static class OutlineGlyphs
{
    private const int Directions = 16;

    /// <summary>The glyph renderer of every font: outline masks for the stroked slot, plain glyphs otherwise.</summary>
    public static readonly GlyphRenderer Renderer = Render;

    /// <summary>
    /// The outline's width in the glyph's own pixels (the fonts rasterise at
    /// <paramref name="resolutionFactor"/> times the drawn size, then scale by <paramref name="drawScale"/>)
    /// for an outline of <paramref name="outlinePixels"/> window pixels.
    /// </summary>
    public static int Amount(float outlinePixels, float drawScale, float resolutionFactor) =>
        Math.Max(1, (int)MathF.Round(outlinePixels * resolutionFactor / MathF.Max(0.01f, drawScale)));

    /// <summary>Where to draw the mask so that it lies round the glyph: the mask is <paramref name="amount"/> pixels larger on each side.</summary>
    public static Vector2 Origin(int amount) => new(amount, amount);

    private static void Render(byte[] input, byte[] output, GlyphRenderOptions options)
    {
        if (options.Effect != FontSystemEffect.Stroked || options.EffectAmount <= 0)
        {
            GlyphRenderers.Default(input, output, options);
            return;
        }

        var width = options.Size.X;
        var height = options.Size.Y;
        Span<Point> ring = stackalloc Point[Directions];
        var count = 0;
        for (var i = 0; i < Directions; i++)
        {
            var angle = i * MathF.Tau / Directions;
            var offset = new Point((int)MathF.Round(MathF.Cos(angle) * options.EffectAmount), (int)MathF.Round(MathF.Sin(angle) * options.EffectAmount));
            if (!ring[..count].Contains(offset))
            {
                ring[count++] = offset;
            }
        }

        ring = ring[..count];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The glyph copies laid over each other: what stays see-through is the product of what each leaves.
                var through = 1f;
                foreach (var offset in ring)
                {
                    var sx = x - offset.X;
                    var sy = y - offset.Y;
                    if ((uint)sx < (uint)width && (uint)sy < (uint)height)
                    {
                        through *= 1f - (input[(sy * width) + sx] / 255f);
                    }
                }

                var alpha = (byte)Math.Clamp(MathF.Round((1f - through) * 255f), 0f, 255f);
                var at = ((y * width) + x) * 4;
                // Premultiplied white: the colour it is drawn with tints it.
                output[at] = output[at + 1] = output[at + 2] = options.PremultiplyAlpha ? alpha : (byte)255;
                output[at + 3] = alpha;
            }
        }
    }
}
