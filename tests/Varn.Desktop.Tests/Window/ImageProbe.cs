using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>Questions about the pixels of a screenshot.</summary>
public sealed class ImageProbe(SKBitmap bitmap)
{
    public SKColor At(int x, int y) => bitmap.GetPixel(x, y);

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

    public double Fraction(SKRectI area, Func<int, int, SKColor, bool> match) =>
        Count(area, match) / (double)Math.Max(1, area.Width * area.Height);

    public int DistinctColours(SKRectI area)
    {
        var seen = new HashSet<uint>();
        Count(area, (_, _, c) => seen.Add((uint)c & 0xFFFFFF));
        return seen.Count;
    }

    /// <summary>A colour within <paramref name="tolerance"/> of <paramref name="rgb"/> (0xRRGGBB) on every channel.</summary>
    public static bool IsNear(uint rgb, SKColor c, int tolerance) =>
        Math.Abs((int)((rgb >> 16) & 0xFF) - c.Red) <= tolerance
        && Math.Abs((int)((rgb >> 8) & 0xFF) - c.Green) <= tolerance
        && Math.Abs((int)(rgb & 0xFF) - c.Blue) <= tolerance;

    /// <summary>A band of the design canvas (1080 x 1920, rows top to bottom), in the pixels of a window of the design's shape.</summary>
    public static SKRectI DesignBand(int width, int height, int top, int bottom) =>
        new(0, top * height / 1920, width, bottom * height / 1920);
}
