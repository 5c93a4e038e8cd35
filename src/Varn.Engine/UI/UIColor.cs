using System.Globalization;

namespace Varn.Engine.UI;

/// <summary>An sRGB colour with alpha, as the UI packages write it ("#RRGGBB" or "#RRGGBBAA").</summary>
public readonly record struct UIColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly UIColor White = new(255, 255, 255);
    public static readonly UIColor Black = new(0, 0, 0);
    public static readonly UIColor Clear = new(0, 0, 0, 0);

    public static UIColor FromRgb(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the # is optional); false when it is neither.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out UIColor color)
    {
        color = White;
        text = text.Trim();
        if (text.StartsWith("#"))
        {
            text = text[1..];
        }

        if ((text.Length != 6 && text.Length != 8)
            || !uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        color = text.Length == 6
            ? FromRgb(value)
            : new UIColor((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public static UIColor Parse(string? text, UIColor fallback) =>
        text is not null && TryParse(text, out var color) ? color : fallback;

    public UIColor WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f) };

    /// <summary>The look of a disabled element: 45 % saturation and 70 % brightness of the colour.</summary>
    public UIColor Grayed()
    {
        float r = R / 255f, g = G / 255f, b = B / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var value = max * 0.7f;
        var saturation = (max <= 0 ? 0 : (max - min) / max) * 0.45f;
        // Rebuild each channel at the new saturation and brightness, keeping the hue.
        byte Channel(float c)
        {
            var relative = max <= min ? 1f : (c - min) / (max - min);
            var v = value * (1f - (saturation * (1f - relative)));
            return (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        }

        return new UIColor(Channel(r), Channel(g), Channel(b), A);
    }

    public override string ToString() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
