using System.Buffers;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Varn.Engine;

namespace Varn.Desktop.Rendering;

/// <summary>
/// Shared texture pages for everything drawn over the board: the UI's rasterised pictures and
/// shapes, a white block for flat fills, and the glyphs of every font. The sprite batch starts a
/// new draw call at each change of texture, so a window of icons, bars and text drawn from one
/// page is one call.
/// <para>
/// The pages are packed by FontStashSharp's own skyline packer, one packer per page shared by
/// this class and every font, so glyphs and pictures never overlap. Each picture is stored with
/// its edge pixels repeated one pixel around it: linear filtering then reads at the edges what a
/// texture of its own would give with clamping, and never the neighbour's pixels.
/// </para>
/// <para>
/// Large pictures (a window's panel, a full-screen backdrop) get textures of their own: each is
/// one call where it is drawn, and they would crowd out the many small things a page is for.
/// </para>
/// <para>
/// Pages are emptied only between frames (a queued sprite must still find its pixels when the
/// batch is drawn): when the window's scale moves to another raster size, or when the pictures
/// outgrew the page limit (one page at first). Drawing from two pages in turn would cost a call
/// at every change, so a spill is repacked onto one page at the next frame, and only if one
/// screen keeps needing more does the limit grow. Users of the pages re-rasterise what they need
/// after that; see <see cref="Generation"/>.
/// </para>
/// </summary>
public sealed class UiAtlas : IDisposable
{
    /// <summary>The side of a page in pixels.</summary>
    public const int PageSize = 2048;

    /// <summary>Repeated edge pixels around every picture.</summary>
    private const int Gutter = 1;

    /// <summary>Free space kept between neighbours, on top of the gutter.</summary>
    private const int Spacing = 1;

    /// <summary>Pictures wider or taller than this get a texture of their own.</summary>
    public const int MaxPackedSide = 384;

    private const int StartPageLimit = 1;

    /// <summary>Pages kept for reuse when emptied, whatever the limit.</summary>
    private const int KeptPages = 2;

    private readonly GraphicsDevice m_Device;
    private readonly List<FontAtlas> m_Pages = [];
    private readonly List<Texture2D> m_Loose = [];
    private readonly Stack<FontAtlas> m_Spare = new();
    private readonly List<FontSystem> m_Fonts = [];
    private readonly EventHandler m_OnFontPageFull;
    private int m_PageLimit = StartPageLimit;
    private long m_LooseArea;
    private bool m_OverLimit;
    private long m_Frame;
    private long m_LastOverflowFrame = long.MinValue / 2;
    private float m_ScaleBucket = -1f;

    public UiAtlas(GraphicsDevice device)
    {
        m_Device = device;
        m_OnFontPageFull = OnFontPageFull;
        OpenPage();
        PlaceWhite();
    }

    /// <summary>Goes up by one each time the pages are emptied: entries taken before are gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Pages in use (tests and the frame log).</summary>
    public int PageCount => m_Pages.Count;

    /// <summary>A white texel with white around it, for flat fills drawn from the same page as the rest.</summary>
    public AtlasEntry White { get; private set; }

    /// <summary>Lets a font put its glyphs on the shared pages.</summary>
    public void Attach(FontSystem system)
    {
        if (m_Fonts.Contains(system))
        {
            return;
        }

        m_Fonts.Add(system);
        system.CurrentAtlasFull += m_OnFontPageFull;
        system.SetFontAtlas(m_Pages[^1]);
    }

    public void Detach(FontSystem system)
    {
        if (m_Fonts.Remove(system))
        {
            system.CurrentAtlasFull -= m_OnFontPageFull;
        }
    }

    /// <summary>
    /// Called once at the start of every frame, before anything draws from the pages. Empties them
    /// when the canvas scale has moved to another half step (pictures and glyphs are rasterised for
    /// it) or when the last frames needed more pages than the limit.
    /// </summary>
    public void BeginFrame(float canvasScale)
    {
        m_Frame++;
        var bucket = ScaleBucket(canvasScale);
        var rescaled = m_ScaleBucket >= 0f && bucket != m_ScaleBucket;
        m_ScaleBucket = bucket;
        if (!rescaled && !m_OverLimit)
        {
            return;
        }

        if (m_OverLimit && m_Frame - m_LastOverflowFrame < 120)
        {
            // One screen needs more than the limit: emptying again at once would only thrash.
            m_PageLimit++;
            Log.Info($"UI atlas: {m_Pages.Count} pages in use; the limit is now {m_PageLimit}.");
        }

        if (m_OverLimit)
        {
            m_LastOverflowFrame = m_Frame;
        }

        var used = m_Pages.Count;
        Clear();
        Log.Info(rescaled
            ? $"UI atlas: emptied for the raster scale {bucket:0.0} ({used} pages were in use, {m_Pages.Count + m_Spare.Count} kept)."
            : $"UI atlas: emptied to repack the pictures on one page ({used} pages were in use, {m_Pages.Count + m_Spare.Count} kept).");
    }

    /// <summary>Raster scale in half steps, so a resize or a tween does not rasterise anew every frame.</summary>
    public static float ScaleBucket(float scale) => MathF.Max(0.5f, MathF.Ceiling(scale * 2f) / 2f);

    /// <summary>
    /// Puts premultiplied RGBA pixels on a page and returns where they are. A picture larger than
    /// a page gets a texture of its own (it is still freed with the pages).
    /// </summary>
    public AtlasEntry Add(SKBitmap bitmap)
    {
        var width = bitmap.Width;
        var height = bitmap.Height;
        var pixels = bitmap.GetPixelSpan();
        var outerWidth = width + (2 * Gutter);
        var outerHeight = height + (2 * Gutter);
        if (width > MaxPackedSide || height > MaxPackedSide)
        {
            var own = new Texture2D(m_Device, width, height, false, SurfaceFormat.Color);
            TextureCache.UploadPixels(own, bitmap);
            m_Loose.Add(own);
            m_LooseArea += (long)width * height;
            if (m_LooseArea > (long)m_PageLimit * PageSize * PageSize)
            {
                m_OverLimit = true;
            }

            return new AtlasEntry(own, new Rectangle(0, 0, width, height));
        }

        var (page, x, y) = Allocate(outerWidth + Spacing, outerHeight + Spacing);
        var count = outerWidth * outerHeight * 4;
        var buffer = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            Extrude(pixels, width, height, buffer);
            page.Texture.SetData(0, new Rectangle(x, y, outerWidth, outerHeight), buffer, 0, count);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        return new AtlasEntry(page.Texture, new Rectangle(x + Gutter, y + Gutter, width, height));
    }

    /// <summary>Copies the pixels into the middle of the buffer and repeats the outer rows and columns one pixel outwards.</summary>
    internal static void Extrude(ReadOnlySpan<byte> pixels, int width, int height, byte[] buffer)
    {
        var outerWidth = width + (2 * Gutter);
        var rowBytes = width * 4;
        var outerRowBytes = outerWidth * 4;
        for (var row = 0; row < height + (2 * Gutter); row++)
        {
            var source = Math.Clamp(row - Gutter, 0, height - 1);
            var from = pixels.Slice(source * rowBytes, rowBytes);
            var to = buffer.AsSpan(row * outerRowBytes, outerRowBytes);
            from.CopyTo(to[(Gutter * 4)..]);
            for (var g = 0; g < Gutter; g++)
            {
                from[..4].CopyTo(to[(g * 4)..]);
                from[^4..].CopyTo(to[((Gutter + width + g) * 4)..]);
            }
        }
    }

    private (FontAtlas Page, int X, int Y) Allocate(int width, int height)
    {
        int x = 0, y = 0;
        var page = m_Pages[^1];
        if (!page.AddRect(width, height, ref x, ref y))
        {
            page = OpenPage();
            page.AddRect(width, height, ref x, ref y);
        }

        return (page, x, y);
    }

    /// <summary>A font filled the page: every font moves on to a new one with the pictures, so all keep sharing the last page.</summary>
    private void OnFontPageFull(object? sender, EventArgs e)
    {
        if (sender is FontSystem system && system.CurrentAtlas == m_Pages[^1])
        {
            OpenPage();
        }
    }

    private FontAtlas OpenPage()
    {
        if (!m_Spare.TryPop(out var page))
        {
            var texture = new Texture2D(m_Device, PageSize, PageSize, false, SurfaceFormat.Color) { Name = "UI atlas page" };
            page = new FontAtlas(PageSize, PageSize, 256, texture);
        }

        m_Pages.Add(page);
        if (m_Pages.Count > m_PageLimit)
        {
            m_OverLimit = true;
        }

        foreach (var system in m_Fonts)
        {
            system.SetFontAtlas(page);
        }

        return page;
    }

    private void PlaceWhite()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.White);
        var entry = Add(bitmap);
        // The middle of the block: filtering around it reads only white.
        White = entry with { Source = new Rectangle(entry.Source.X, entry.Source.Y, 1, 1) };
    }

    /// <summary>Empties every page; a few are kept for reuse, the rest are freed.</summary>
    private void Clear()
    {
        var all = m_Pages.Concat(m_Spare).ToList();
        m_Pages.Clear();
        m_Spare.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            if (i >= Math.Max(m_PageLimit, KeptPages))
            {
                all[i].Texture.Dispose();
                continue;
            }

            all[i].Reset(PageSize, PageSize);
            if (i == 0)
            {
                m_Pages.Add(all[i]);
            }
            else
            {
                m_Spare.Push(all[i]);
            }
        }

        foreach (var texture in m_Loose)
        {
            texture.Dispose();
        }

        m_Loose.Clear();
        m_LooseArea = 0;
        foreach (var system in m_Fonts)
        {
            // Forgets the glyphs' places; they are rasterised again when next drawn.
            system.Reset();
            system.SetFontAtlas(m_Pages[0]);
        }

        m_OverLimit = false;
        Generation++;
        PlaceWhite();
    }

    public void Dispose()
    {
        foreach (var system in m_Fonts)
        {
            system.CurrentAtlasFull -= m_OnFontPageFull;
        }

        m_Fonts.Clear();
        foreach (var page in m_Pages.Concat(m_Spare))
        {
            page.Texture.Dispose();
        }

        m_Pages.Clear();
        m_Spare.Clear();
        foreach (var texture in m_Loose)
        {
            texture.Dispose();
        }

        m_Loose.Clear();
    }
}

/// <summary>Where a picture lies: its texture (usually a shared page) and the rectangle of its pixels on it.</summary>
public readonly record struct AtlasEntry(Texture2D Texture, Rectangle Source);
