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
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>SVG art is rasterised so that its longer side has at least this many pixels...</summary>
    public const int MinimumSvgSide = 512;

    /// <summary>...and at most this many.</summary>
    public const int MaximumSvgSide = 2048;

    private readonly GraphicsDevice m_Device;
    private readonly Dictionary<string, TextureEntry?> m_Textures = new(StringComparer.Ordinal);

    public TextureCache(GraphicsDevice device)
    {
        m_Device = device;
    }

    public int Count => m_Textures.Count;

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
            return texture is null ? null : new TextureEntry(texture, HasTransparency(texture));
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

    private static bool HasTransparency(Texture2D texture)
    {
        // Textures load while the game runs: the read-back goes through a pooled buffer.
        var count = texture.Width * texture.Height;
        var pixels = ArrayPool<Microsoft.Xna.Framework.Color>.Shared.Rent(count);
        try
        {
            texture.GetData(pixels, 0, count);
            for (var i = 0; i < count; i++)
            {
                if (pixels[i].A < 255)
                {
                    return true;
                }
            }

            return false;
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
    }
}

/// <summary>A texture and whether any of its pixels let the scene show through (then it is drawn blended).</summary>
public sealed record TextureEntry(Texture2D Texture, bool HasTransparency);
