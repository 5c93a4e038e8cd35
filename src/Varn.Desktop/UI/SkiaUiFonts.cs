/*
 * Turns font names into Skia typefaces and sized fonts, and measures text with those same fonts,
 * so layout can work from the widths that get painted. A request runs from MeasureWidth or Font
 * through Typeface to Load, and the result stays in one of two caches until Dispose. Callers only
 * borrow what they get: disposing a returned font or typeface would break the cached entry.
 */
using SkiaSharp;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Desktop.UI;

/// <summary>
/// Typefaces for the UI's font names: a font registered with <see cref="FontRegistry"/> is read
/// from its file under assets/; otherwise a system sans-serif stands in (bold for names with
/// "bold" in them). Also measures text for the toolkit's layout.
/// </summary>
public sealed class SkiaUiFonts : IFontMetrics, IDisposable
{
    /// <summary>
    /// Keys ignore case, so "Main" and "main" share one typeface.
    /// </summary>
    private readonly Dictionary<string, SKTypeface> m_Typefaces = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Keys compare the name with its case and the exact size, so 24 and 24.5 are two fonts.
    /// </summary>
    private readonly Dictionary<(string, float), SKFont> m_Fonts = [];
    private readonly ResourceStore? m_Resources;

    public SkiaUiFonts(ResourceStore? resources)
    {
        m_Resources = resources;
    }

    public SKTypeface Typeface(string name)
    {
        if (m_Typefaces.TryGetValue(name, out var typeface))
        {
            return typeface;
        }

        typeface = Load(name);
        m_Typefaces[name] = typeface;
        return typeface;
    }

    private SKTypeface Load(string name)
    {
        if (FontRegistry.GetPath(name) is { } path && m_Resources?.ResolveFile(path, [".ttf", ".otf"]) is { } file)
        {
            var fromFile = SKTypeface.FromFile(file);
            if (fromFile is not null)
            {
                return fromFile;
            }

            Log.Warning($"Font '{name}' ({file}) could not be read; a system font stands in.");
        }

        var bold = name.Contains("bold", StringComparison.OrdinalIgnoreCase);
        return SKTypeface.FromFamilyName("DejaVu Sans", bold ? SKFontStyle.Bold : SKFontStyle.Normal)
            ?? SKTypeface.Default;
    }

    public SKFont Font(string name, float size)
    {
        var key = (name, size);
        if (!m_Fonts.TryGetValue(key, out var font))
        {
            font = new SKFont(Typeface(name), size) { Subpixel = true, Edging = SKFontEdging.Antialias };
            m_Fonts[key] = font;
        }

        return font;
    }

    public float MeasureWidth(string font, float size, ReadOnlySpan<char> text) => Font(font, size).MeasureText(text);

    /// <summary>
    /// Size 24 gives 30. FontStashMetrics uses the same factor, so change both together or line
    /// spacing will differ between them.
    /// </summary>
    public float LineHeight(string font, float size) => size * 1.25f;

    public void Dispose()
    {
        // Fonts go first, as each is built on a typeface released below.
        foreach (var font in m_Fonts.Values)
        {
            font.Dispose();
        }

        foreach (var typeface in m_Typefaces.Values)
        {
            typeface.Dispose();
        }

        m_Fonts.Clear();
        m_Typefaces.Clear();
    }
}
