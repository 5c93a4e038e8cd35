using Varn.Desktop.Rendering;
using Varn.Engine.UI;

namespace Varn.Desktop.UI;

/// <summary>Text layout with the shipped fonts: widths are measured at one raster size and scaled, so measuring fills no extra atlas.</summary>
public sealed class FontStashMetrics(FontLibrary fonts) : IFontMetrics
{
    private const int MeasureSize = 47;

    public float MeasureWidth(string font, float size, ReadOnlySpan<char> text)
    {
        var system = fonts.Get(font);
        if (system is null || text.Length == 0)
        {
            return SimpleFontMetrics.Instance.MeasureWidth(font, size, text);
        }

        return system.GetFont(MeasureSize).MeasureString(text.ToString()).X * (size / MeasureSize);
    }

    public float LineHeight(string font, float size) => size * 1.25f;
}
