/*
 * Scans a rectangle of a bitmap pixel by pixel; the matching share and the number of colours both
 * come from that one scan.
 */
using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>Questions about the pixels of a screenshot.</summary>
public sealed class ImageProbe(SKBitmap bitmap)
{
    public SKColor At(int x, int y) => bitmap.GetPixel(x, y);

    /// <summary>
    /// Right and bottom are exclusive, and parts outside the bitmap are skipped.
    /// </summary>
    public int Count(SKRectI area, Func<int, int, SKColor, bool> match)
    {
        var count = 0;
        for (var y = Math.Max(0, area.Top); y < Math.Min(bitmap.Height, area.Bottom); y++)
        {
            for (var x = Math.Max(0, area.Left); x < Math.Min(bitmap.Width, area.Right); x++)
            {
                if (match(x, y, bitmap.GetPixel(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Divides by the unclipped area, so parts outside the bitmap lower the share; an empty area
    /// gives 0.
    /// </summary>
    public double Fraction(SKRectI area, Func<int, int, SKColor, bool> match) =>
        Count(area, match) / (double)Math.Max(1, area.Width * area.Height);

    public int DistinctColours(SKRectI area)
    {
        var seen = new HashSet<uint>();
        // Called for the set it fills, not for its count; the mask drops alpha.
        Count(area, (_, _, c) => seen.Add((uint)c & 0xFFFFFF));
        return seen.Count;
    }
}
