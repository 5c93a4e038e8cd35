using System.Buffers;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Svg.Skia;
using Varn.Engine;

namespace Varn.Desktop.Rendering;

/// <summary>
/// Textures by image resource path ("art/board"), made once: SVG art is rasterised with Skia,
/// PNG and JPEG files are decoded by MonoGame. Every texture is premultiplied, as the blend states
/// expect. An image that is missing or cannot be read is logged once and drawn without texture.
/// Small pictures (labels, symbols, icons: at most <see cref="MinimumSvgSide"/> on a side) are
/// also copied onto shared pages, so the merged meshes of different pictures draw in one call.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>SVG art is rasterised so that its longer side has at least this many pixels...</summary>
    public const int MinimumSvgSide = 512;

    /// <summary>...and at most this many.</summary>
    public const int MaximumSvgSide = 2048;

    private readonly GraphicsDevice m_Device;
    private readonly Dictionary<string, TextureEntry?> m_Textures = new(StringComparer.Ordinal);
    private readonly ScenePages m_Pages;

    public TextureCache(GraphicsDevice device)
    {
        m_Device = device;
        m_Pages = new ScenePages(device);
    }

    public int Count => m_Textures.Count;

    /// <summary>Shared pages holding copies of the small pictures.</summary>
    public int PageCount => m_Pages.Count;

    /// <summary>The texture of an image resource, or null when there is none.</summary>
    public TextureEntry? Get(ResourceStore resources, string path)
    {
        if (m_Textures.TryGetValue(path, out var texture))
        {
            return texture;
        }

        var image = resources.Load<ImageAsset>(path);
        texture = image is null ? null : TryCreate(image);
        m_Textures[path] = texture;
        return texture;
    }

    private TextureEntry? TryCreate(ImageAsset image)
    {
        try
        {
            var texture = image.IsSvg ? RasteriseSvg(image) : DecodeBitmap(image);
            return texture is null ? null : WithPage(texture);
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException or ArgumentException or FormatException or IOException or System.Xml.XmlException)
        {
            Log.Error($"Image '{image.Path}' could not be made into a texture: {ex.Message}");
            return null;
        }
    }

    private Texture2D DecodeBitmap(ImageAsset image)
    {
        using var stream = new MemoryStream(image.Bytes, writable: false);
        var texture = Texture2D.FromStream(m_Device, stream, DefaultColorProcessors.PremultiplyAlpha);
        texture.Name = image.Path;
        return texture;
    }

    private Texture2D? RasteriseSvg(ImageAsset image)
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(image.Bytes, writable: false);
        var picture = svg.Load(stream);
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            Log.Error($"Image '{image.Path}' is an SVG with nothing to draw.");
            return null;
        }

        var bounds = picture.CullRect;
        var (width, height, scale) = RasterSize(bounds.Width, bounds.Height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }

        var texture = new Texture2D(m_Device, width, height, false, SurfaceFormat.Color) { Name = image.Path };
        UploadPixels(texture, bitmap);
        return texture;
    }

    /// <summary>Copies a bitmap's pixels into a texture through a pooled buffer (SKBitmap.Bytes would copy them into a new array).</summary>
    public static void UploadPixels(Texture2D texture, SKBitmap bitmap)
    {
        var pixels = bitmap.GetPixelSpan();
        var buffer = ArrayPool<byte>.Shared.Rent(pixels.Length);
        try
        {
            pixels.CopyTo(buffer);
            texture.SetData(buffer, 0, pixels.Length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The entry of a new texture: whether it lets the scene through, and its copy on a shared page when it is small.</summary>
    private TextureEntry WithPage(Texture2D texture)
    {
        // Textures load while the game runs: the read-back goes through a pooled buffer.
        var count = texture.Width * texture.Height;
        var pixels = ArrayPool<Microsoft.Xna.Framework.Color>.Shared.Rent(count);
        try
        {
            texture.GetData(pixels, 0, count);
            var transparent = false;
            for (var i = 0; i < count; i++)
            {
                if (pixels[i].A < 255)
                {
                    transparent = true;
                    break;
                }
            }

            var entry = new TextureEntry(texture, transparent);
            if (texture.Width <= MinimumSvgSide && texture.Height <= MinimumSvgSide)
            {
                var (page, rect) = m_Pages.Add(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan(0, count)), texture.Width, texture.Height);
                entry = entry with { Page = page, PageRect = rect };
            }

            return entry;
        }
        finally
        {
            ArrayPool<Microsoft.Xna.Framework.Color>.Shared.Return(pixels);
        }
    }

    /// <summary>The raster size of vector art: its own size, brought within the minimum and maximum side.</summary>
    public static (int Width, int Height, float Scale) RasterSize(float width, float height)
    {
        var longer = Math.Max(width, height);
        var scale = longer < MinimumSvgSide ? MinimumSvgSide / longer
            : longer > MaximumSvgSide ? MaximumSvgSide / longer
            : 1f;
        return (Math.Max(1, (int)MathF.Ceiling(width * scale)), Math.Max(1, (int)MathF.Ceiling(height * scale)), scale);
    }

    public void Dispose()
    {
        foreach (var texture in m_Textures.Values)
        {
            texture?.Texture.Dispose();
        }

        m_Textures.Clear();
        m_Pages.Dispose();
    }
}

/// <summary>A texture and whether any of its pixels let the scene show through (then it is drawn blended).</summary>
public sealed record TextureEntry(Texture2D Texture, bool HasTransparency)
{
    /// <summary>The shared page that holds a copy of the picture, or null; merged meshes draw from it.</summary>
    public TextureEntry? Page { get; init; }

    /// <summary>Where the copy lies on <see cref="Page"/>: left, top, width and height in texture coordinates.</summary>
    public System.Numerics.Vector4 PageRect { get; init; }
}

/// <summary>
/// Pages for the scene's small pictures, packed with FontStashSharp's skyline packer; each picture
/// has its edge pixels repeated around it, so filtering at its edges reads only its own colours.
/// Pictures stay for the game's life, as the textures they copy do.
/// </summary>
internal sealed class ScenePages(GraphicsDevice device) : IDisposable
{
    /// <summary>Four pictures of the largest size packed on a side, with their repeated edges.</summary>
    private const int PageSize = 4 * (TextureCache.MinimumSvgSide + 2);

    private readonly List<(FontStashSharp.FontAtlas Packer, TextureEntry Entry)> m_Pages = [];

    public int Count => m_Pages.Count;

    public (TextureEntry Page, System.Numerics.Vector4 Rect) Add(ReadOnlySpan<byte> pixels, int width, int height)
    {
        var outerWidth = width + 2;
        var outerHeight = height + 2;
        int x = 0, y = 0;
        if (m_Pages.Count == 0 || !m_Pages[^1].Packer.AddRect(outerWidth, outerHeight, ref x, ref y))
        {
            var texture = new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color) { Name = "scene picture page" };
            m_Pages.Add((new FontStashSharp.FontAtlas(PageSize, PageSize, 64, texture), new TextureEntry(texture, true)));
            m_Pages[^1].Packer.AddRect(outerWidth, outerHeight, ref x, ref y);
        }

        var (_, page) = m_Pages[^1];
        var count = outerWidth * outerHeight * 4;
        var buffer = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            UiAtlas.Extrude(pixels, width, height, buffer);
            page.Texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(x, y, outerWidth, outerHeight), buffer, 0, count);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        return (page, new System.Numerics.Vector4((x + 1) / (float)PageSize, (y + 1) / (float)PageSize, width / (float)PageSize, height / (float)PageSize));
    }

    public void Dispose()
    {
        foreach (var (_, entry) in m_Pages)
        {
            entry.Texture.Dispose();
        }

        m_Pages.Clear();
    }
}
