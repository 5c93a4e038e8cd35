using FontStashSharp;
using Varn.Engine;

namespace Varn.Desktop.Rendering;

/// <summary>
/// The game's fonts by name ("Bold", "Regular"), read from TTF files under assets/Font/.
/// Text is drawn at the window's own resolution; the pixel size is snapped to a ladder of fixed
/// sizes (each size fills the glyph atlas anew) and the small rest is made up by scaling,
/// never by more than the step between two rungs.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string Bold = "Bold";
    public const string Regular = "Regular";

    /// <summary>Pixel sizes glyphs are rasterised at; each rung is 1.25 times the last.</summary>
    private static readonly int[] s_SizeLadder = [10, 12, 15, 19, 24, 30, 37, 47, 58, 73, 91, 114, 143, 179, 224];

    private readonly Dictionary<string, FontSystem> m_Fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_ReportedMissing = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => m_Fonts.Keys;

    /// <summary>The pages the glyphs are rasterised on, shared with the UI's pictures; null until the window gives one.</summary>
    public UiAtlas? Atlas { get; private set; }

    /// <summary>Puts every font's glyphs, now and later, on the shared pages; the library owns them from now on.</summary>
    public void UseAtlas(UiAtlas atlas)
    {
        Atlas = atlas;
        foreach (var system in m_Fonts.Values)
        {
            atlas.Attach(system);
        }
    }

    /// <summary>Registers the shipped fonts; a missing file is logged and its text falls back to another font.</summary>
    public static FontLibrary LoadShipped(ResourceStore resources)
    {
        var library = new FontLibrary();
        library.TryAdd(Bold, resources, "Font/Comfortaa-Bold");
        library.TryAdd(Regular, resources, "Font/Comfortaa-Regular");
        return library;
    }

    public bool TryAdd(string name, ResourceStore resources, string path)
    {
        var file = resources.ResolveFile(path, [".ttf", ".otf"]);
        if (file is null)
        {
            Log.Error($"Font '{name}' is missing: {path}.ttf under {resources.AssetsRoot}");
            return false;
        }

        try
        {
            Add(name, File.ReadAllBytes(file));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Error($"Font '{name}' could not be read from {file}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Glyphs are rasterised at this many times the size they are drawn at.</summary>
    public const float ResolutionFactor = 2f;

    public void Add(string name, byte[] ttf)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = ResolutionFactor,
            KernelWidth = 2,
            KernelHeight = 2,
            GlyphRenderer = OutlineGlyphs.Renderer,
        });
        system.AddFont(ttf);
        if (m_Fonts.Remove(name, out var old))
        {
            Atlas?.Detach(old);
            old.Dispose();
        }

        m_Fonts[name] = system;
        Atlas?.Attach(system);
    }

    /// <summary>The font of that name; an unknown name gets the bold font (logged once), null when there is no font at all.</summary>
    public FontSystem? Get(string name)
    {
        if (m_Fonts.TryGetValue(name, out var system))
        {
            return system;
        }

        if (m_ReportedMissing.Add(name))
        {
            Log.Warning($"No font named '{name}'; using another.");
        }

        return m_Fonts.GetValueOrDefault(Bold) ?? m_Fonts.Values.FirstOrDefault();
    }

    /// <summary>
    /// The font to draw <paramref name="pixelSize"/> pixels with, and the scale to draw it at.
    /// The rung at or just above the size is taken, so glyphs are scaled down (sharper) rather than up.
    /// </summary>
    public static (int RasterSize, float Scale) SnapSize(float pixelSize)
    {
        if (!(pixelSize > 0))
        {
            return (s_SizeLadder[0], 0f);
        }

        foreach (var rung in s_SizeLadder)
        {
            if (rung >= pixelSize - 0.01f)
            {
                return (rung, pixelSize / rung);
            }
        }

        var top = s_SizeLadder[^1];
        return (top, pixelSize / top);
    }

    public void Dispose()
    {
        foreach (var system in m_Fonts.Values)
        {
            system.Dispose();
        }

        m_Fonts.Clear();
        Atlas?.Dispose();
        Atlas = null;
    }
}
