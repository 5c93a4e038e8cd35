using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Varn.Desktop.Rendering;
using Varn.Engine;
using Varn.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Varn.Desktop.UI;

/// <summary>
/// Draws the UI tree over the scene. Pictures and shapes are rasterised with Skia once per size
/// class (the design size at the window's canvas scale, in half steps) onto the shared pages of
/// <see cref="UiAtlas"/>, where the glyphs are too, so a window of icons, bars and text is drawn in
/// one call or a few; text is drawn with the shipped fonts at the final pixel size on whole pixels,
/// so it stays crisp at every window size. Lists clip with the scissor rectangle. A 3D figure in the UI (a
/// <see cref="GoWrapper"/>) is rendered lit with depth by <see cref="UiModelRenderer"/> before the
/// frame and drawn in its place in the painting order.
/// </summary>
public sealed class UiRenderer : IOverlayRenderer, IDisposable
{
    private readonly Runtime m_Runtime;
    private readonly FontLibrary m_Fonts;
    private readonly ScreenTextRenderer? m_Texts;
    private readonly SkiaUiPainter m_Pictures;
    private readonly UiDrawList m_List = new();
    private readonly Dictionary<TextureKey, AtlasEntry?> m_Textures = [];
    private readonly RasterizerState m_Scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private UiAtlas? m_Atlas;
    private int m_AtlasGeneration;
    private UiModelRenderer? m_Models;
    private bool m_ListReady;
    private float m_ListScale;

    /// <param name="texts">The texts over the board, drawn first in the UI's own batch (the same call), or null.</param>
    public UiRenderer(Runtime runtime, FontLibrary fonts, ScreenTextRenderer? texts = null)
    {
        m_Runtime = runtime;
        m_Fonts = fonts;
        m_Texts = texts;
        if (texts is not null)
        {
            texts.DrawnByOverlay = true;
        }

        m_Pictures = new SkiaUiPainter(runtime.Resources, new SkiaUiFonts(runtime.Resources));
        UIConfig.FontMetrics = new FontStashMetrics(fonts);
    }

    /// <summary>Draw commands in the last frame (tests and the frame log).</summary>
    public int DrawnCount { get; private set; }

    private readonly record struct TextureKey(GraphShape Kind, string File, int Width, int Height, float Radius, float Line, UIColor Fill, UIColor Stroke, bool Grayed);

    /// <summary>Meshes of UI figures drawn in the last frame (tests and the frame log).</summary>
    public int ModelMeshesDrawn => m_Models?.DrawnCount ?? 0;

    /// <summary>Lays the UI out for the frame and renders its 3D figures into their targets.</summary>
    public void Prepare(GraphicsDevice device, Viewport viewport)
    {
        m_ListReady = BuildList(viewport);
        if (!m_ListReady)
        {
            return;
        }

        m_Models ??= new UiModelRenderer(device);
        m_Models.BeginFrame();
        for (var i = 0; i < m_List.Count; i++)
        {
            var c = m_List[i];
            if (c.Kind == UiDrawKind.Native && c.Native is { } wrapper)
            {
                m_Models.Render(wrapper, c.Transform, viewport.Width, viewport.Height);
            }
        }

        m_Models.EndFrame();
    }

    private bool BuildList(Viewport viewport)
    {
        if (m_Runtime.UIIfCreated is not { } root)
        {
            return false;
        }

        m_ListScale = viewport.Width / (float)ScreenInfo.DesignWidth;
        m_List.Build(root, Matrix3x2.CreateScale(m_ListScale), new RectF(0, 0, viewport.Width, viewport.Height));
        return true;
    }

    public void Draw(GraphicsDevice device, SpriteBatch spriteBatch, Viewport viewport)
    {
        DrawnCount = 0;
        var ready = m_ListReady || BuildList(viewport);
        m_ListReady = false;
        if (!ready || m_List.Count == 0)
        {
            if (m_Texts is not null)
            {
                Begin(spriteBatch, device, new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height));
                m_Texts.DrawInto(m_Runtime, spriteBatch, viewport);
                spriteBatch.End();
            }

            return;
        }

        var canvasScale = m_ListScale;
        var atlas = Atlas(device);
        if (atlas.Generation != m_AtlasGeneration)
        {
            // The pages were emptied: every picture is rasterised again when next drawn.
            m_Textures.Clear();
            m_AtlasGeneration = atlas.Generation;
        }

        var clip = new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Begin(spriteBatch, device, clip);
        m_Texts?.DrawInto(m_Runtime, spriteBatch, viewport);
        for (var i = 0; i < m_List.Count; i++)
        {
            var c = m_List[i];
            switch (c.Kind)
            {
                case UiDrawKind.ClipPush:
                case UiDrawKind.ClipPop:
                    spriteBatch.End();
                    var r = c.Clip;
                    clip = new Rectangle(viewport.X + (int)MathF.Floor(r.X), viewport.Y + (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    Begin(spriteBatch, device, clip);
                    break;
                case UiDrawKind.Shape:
                    DrawShape(spriteBatch, c, canvasScale);
                    break;
                case UiDrawKind.Image:
                    DrawImage(spriteBatch, c, canvasScale);
                    break;
                case UiDrawKind.Text:
                    DrawText(spriteBatch, c);
                    break;
                case UiDrawKind.Native:
                    DrawModel(spriteBatch, c);
                    break;
            }

            DrawnCount++;
        }

        spriteBatch.End();
    }

    private void Begin(SpriteBatch batch, GraphicsDevice device, Rectangle clip)
    {
        device.ScissorRectangle = Rectangle.Intersect(clip, new Rectangle(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight));
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, m_Scissor);
    }

    private static Color Premultiplied(UIColor c, float alpha, bool grayed)
    {
        var shown = grayed ? c.Grayed() : c;
        var a = shown.A / 255f * Math.Clamp(alpha, 0f, 1f);
        return new Color(shown.R / 255f * a, shown.G / 255f * a, shown.B / 255f * a, a);
    }

    /// <summary>The shared pages: the fonts' own, or pages of this renderer's when the fonts have none.</summary>
    private UiAtlas Atlas(GraphicsDevice device)
    {
        if (m_Atlas is null)
        {
            if (m_Fonts.Atlas is null)
            {
                m_Fonts.UseAtlas(new UiAtlas(device));
            }

            m_Atlas = m_Fonts.Atlas!;
            m_AtlasGeneration = m_Atlas.Generation;
        }

        return m_Atlas;
    }

    /// <summary>Draws a picture over the local rectangle (x, y, w, h) of a command, turned and scaled as the command is.</summary>
    private static void Blit(SpriteBatch batch, in AtlasEntry entry, in UiDrawCommand c, RectF local, Color color, SpriteEffects effects = SpriteEffects.None) =>
        Blit(batch, entry.Texture, entry.Source, c, local, color, effects);

    /// <summary>Draws part of a texture over the local rectangle (x, y, w, h) of a command, turned and scaled as the command is.</summary>
    private static void Blit(SpriteBatch batch, Texture2D texture, Rectangle source, in UiDrawCommand c, RectF local, Color color, SpriteEffects effects = SpriteEffects.None)
    {
        var m = c.Transform;
        var origin = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22);
        var rotation = MathF.Atan2(axisX.Y, axisX.X);
        var scale = new XnaVector2(axisX.Length() * local.Width / source.Width, axisY.Length() * local.Height / source.Height);
        batch.Draw(texture, new XnaVector2(origin.X, origin.Y), source, color, rotation, XnaVector2.Zero, scale, effects, 0f);
    }

    private void DrawShape(SpriteBatch batch, in UiDrawCommand c, float canvasScale)
    {
        if (c.Shape == GraphShape.Rect && c.LineSize <= 0)
        {
            Blit(batch, m_Atlas!.White, c, new RectF(0, 0, c.Width, c.Height), Premultiplied(c.Fill, c.Alpha, c.Grayed));
            return;
        }

        var bucket = Bucket(canvasScale);
        var width = (int)MathF.Ceiling(c.Width);
        var height = (int)MathF.Ceiling(c.Height);
        var tint = new Color(c.Alpha, c.Alpha, c.Alpha, c.Alpha);
        if (c.Shape != GraphShape.Ellipse && NineSliceCorner(c, width, height) is var corner and > 0)
        {
            DrawNineSlice(batch, c, width, height, corner, bucket, tint);
            return;
        }

        var key = new TextureKey(c.Shape, "", width, height, c.Radius, c.LineSize, c.Fill, c.Line, c.Grayed);
        var texture = Cached(key, bucket, out var found) ? found : ShapeTexture(key, bucket);
        if (texture is { } entry)
        {
            Blit(batch, entry, c, new RectF(0, 0, key.Width, key.Height), tint);
        }
    }

    /// <summary>
    /// The corner size (design units, even, so that it is whole pixels at every half-step raster
    /// scale) for drawing a rectangle or round rectangle in nine parts, or 0 when it is too small
    /// to be worth it. Along its straight edges such a shape is the same in every cross-section.
    /// </summary>
    private static int NineSliceCorner(in UiDrawCommand c, int width, int height)
    {
        var radius = c.Shape == GraphShape.RoundRect ? MathF.Min(c.Radius, MathF.Min(width, height) / 2f) : 0f;
        var corner = (int)MathF.Ceiling(MathF.Max(radius, c.LineSize)) + 1;
        corner += corner % 2;
        return (2 * corner) + 2 <= Math.Min(width, height) ? corner : 0;
    }

    /// <summary>
    /// A rectangle or round rectangle from a small raster of its corners and edges (2 units across
    /// the middle), stretched over its size: a bar or a panel takes a few pixels of the page
    /// instead of its whole area.
    /// </summary>
    private void DrawNineSlice(SpriteBatch batch, in UiDrawCommand c, int width, int height, int corner, float bucket, Color tint)
    {
        var side = (2 * corner) + 2;
        var radius = c.Shape == GraphShape.RoundRect ? MathF.Min(c.Radius, MathF.Min(width, height) / 2f) : 0f;
        var key = new TextureKey(c.Shape, "", side, side, radius, c.LineSize, c.Fill, c.Line, c.Grayed);
        if ((Cached(key, bucket, out var found) ? found : ShapeTexture(key, bucket)) is not { } entry)
        {
            return;
        }

        var source = entry.Source;
        var edge = source.Width * corner / side;
        var middle = source.Width - (2 * edge);
        ReadOnlySpan<int> sourceAt = [0, edge, edge + middle];
        ReadOnlySpan<int> sourceSize = [edge, middle, edge];
        ReadOnlySpan<float> xAt = [0, corner, width - corner];
        ReadOnlySpan<float> xSize = [corner, width - (2 * corner), corner];
        ReadOnlySpan<float> yAt = [0, corner, height - corner];
        ReadOnlySpan<float> ySize = [corner, height - (2 * corner), corner];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var part = new Rectangle(source.X + sourceAt[column], source.Y + sourceAt[row], sourceSize[column], sourceSize[row]);
                Blit(batch, entry.Texture, part, c, new RectF(xAt[column], yAt[row], xSize[column], ySize[row]), tint);
            }
        }
    }

    private void DrawImage(SpriteBatch batch, in UiDrawCommand c, float canvasScale)
    {
        if (c.Image is not { } item || m_Pictures.Picture(item) is not { } picture)
        {
            return;
        }

        var width = (int)MathF.Ceiling(MathF.Max(1, item.Width > 0 ? item.Width : picture.CullRect.Width));
        var height = (int)MathF.Ceiling(MathF.Max(1, item.Height > 0 ? item.Height : picture.CullRect.Height));
        // A picture fitted larger than its own size (a loader) is rasterised for that size.
        var fit = MathF.Max(c.Dest.Width / width, c.Dest.Height / height);
        var bucket = Bucket(canvasScale * MathF.Max(1f, fit));
        var key = new TextureKey(GraphShape.Empty, item.File, width, height, 0, 0, c.Tint, default, c.Grayed);
        var texture = Cached(key, bucket, out var found) ? found : PictureTexture(key, bucket, picture);
        if (texture is { } entry)
        {
            var effects = (c.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (c.FlipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
            Blit(batch, entry, c, c.Dest, new Color(c.Alpha, c.Alpha, c.Alpha, c.Alpha), effects);
        }
    }

    private void DrawModel(SpriteBatch batch, in UiDrawCommand c)
    {
        if (c.Native is { } wrapper && m_Models?.Rendered(wrapper, out var covered) is { } texture)
        {
            batch.Draw(texture, new XnaVector2(covered.X, covered.Y), covered, new Color(c.Alpha, c.Alpha, c.Alpha, c.Alpha));
        }
    }

    /// <summary>The highlight under selected text: the cool accent, see-through.</summary>
    private static readonly UIColor SelectionColor = new(0x38, 0xD6, 0xF5, 0x70);

    private void DrawText(SpriteBatch batch, in UiDrawCommand c)
    {
        if (c.Text is not { } text)
        {
            return;
        }

        var format = text.TextFormat;
        var system = m_Fonts.Get(FontRegistry.Resolve(format.Font));
        var pixelScale = c.PixelScale * text.ShrinkScale;
        var (rasterSize, scale) = FontLibrary.SnapSize(format.Size * pixelScale);
        if (system is null || scale <= 0f)
        {
            return;
        }

        var font = system.GetFont(rasterSize);
        var scaleVector = new XnaVector2(scale);
        var m = c.Transform;
        var rotation = MathF.Atan2(m.M12, m.M11);
        var shrinkOriginX = format.Align switch { AlignType.Center => c.Width / 2f, AlignType.Right => c.Width, _ => 0f };
        var fontLineHeight = font.LineHeight * scale / MathF.Max(0.0001f, pixelScale);
        var outlinePixels = format.OutlineSize > 0 ? MathF.Max(1f, MathF.Round(format.OutlineSize * c.PixelScale)) : 0f;
        var outline = Premultiplied(format.OutlineColor, c.Alpha, c.Grayed);
        var outlineAmount = outlinePixels > 0 ? OutlineGlyphs.Amount(outlinePixels, scale, FontLibrary.ResolutionFactor) : 0;
        var input = text as GTextInput;
        var scroll = input?.DisplayOffsetX ?? 0f;
        if (input is { Focused: true, HasSelection: true })
        {
            var from = input.XOfIndex(input.SelectionStart);
            var to = input.XOfIndex(input.SelectionStart + input.SelectionLength);
            Blit(batch, m_Atlas!.White, c, new RectF(from, (c.Height - (format.Size * 1.2f)) / 2f, to - from, format.Size * 1.2f), Premultiplied(SelectionColor, c.Alpha, false));
        }

        // By index: enumerating the read-only list would box its enumerator every frame.
        var lines = text.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var top = text.TextOffsetY + (((line.Y + ((line.Height - fontLineHeight) / 2f)) * text.ShrinkScale));
            foreach (var run in line.Runs)
            {
                var x = shrinkOriginX + ((run.X - shrinkOriginX) * text.ShrinkScale) + scroll;
                var p = Vector2.Transform(new Vector2(x, top), m);
                var position = new XnaVector2(MathF.Round(p.X), MathF.Round(p.Y));
                if (outlineAmount > 0)
                {
                    font.DrawText(batch, run.Text, position, outline, rotation, OutlineGlyphs.Origin(outlineAmount), scaleVector, effect: FontSystemEffect.Stroked, effectAmount: outlineAmount);
                }

                font.DrawText(batch, run.Text, position, Premultiplied(run.Color, c.Alpha, c.Grayed), rotation, XnaVector2.Zero, scaleVector);
            }
        }

        if (c.ShowCaret && input is not null)
        {
            Blit(batch, m_Atlas!.White, c, new RectF(input.CaretX, (c.Height - format.Size) / 2f, 3f, format.Size), Premultiplied(format.Color, c.Alpha, false));
        }
    }

    private AtlasEntry? ShapeTexture(TextureKey key, float bucket) => Texture(key, bucket, canvas =>
    {
        using var paint = new SKPaint { IsAntialias = true };
        Paint(SKPaintStyle.Fill, key.Fill, new SKRect(0, 0, key.Width, key.Height), 0);
        if (key.Line > 0)
        {
            var inset = key.Line / 2f;
            paint.StrokeWidth = key.Line;
            Paint(SKPaintStyle.Stroke, key.Stroke, new SKRect(inset, inset, key.Width - inset, key.Height - inset), inset);
        }

        void Paint(SKPaintStyle style, UIColor color, SKRect r, float inset)
        {
            var shown = key.Grayed ? color.Grayed() : color;
            paint.Style = style;
            paint.Color = new SKColor(shown.R, shown.G, shown.B, shown.A);
            switch (key.Kind)
            {
                case GraphShape.Ellipse:
                    canvas.DrawOval(r, paint);
                    break;
                case GraphShape.RoundRect:
                    var radius = MathF.Max(0, MathF.Min(key.Radius - inset, MathF.Min(r.Width, r.Height) / 2f));
                    canvas.DrawRoundRect(r, radius, radius, paint);
                    break;
                default:
                    canvas.DrawRect(r, paint);
                    break;
            }
        }
    });

    private AtlasEntry? PictureTexture(TextureKey key, float bucket, SKPicture picture) => Texture(key, bucket, canvas =>
    {
        using var paint = new SKPaint();
        if (key.Grayed || key.Fill != UIColor.White)
        {
            paint.ColorFilter = SkiaUiPainter.ColorFilter(key.Fill, key.Grayed);
        }

        canvas.Scale(key.Width / picture.CullRect.Width, key.Height / picture.CullRect.Height);
        canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
        canvas.DrawPicture(picture, paint);
    });

    /// <summary>Raster scale in half steps, so a resize or a tween does not rasterise anew every frame.</summary>
    private static float Bucket(float scale) => UiAtlas.ScaleBucket(scale);

    private static TextureKey Sized(TextureKey key, float bucket) => key with { Radius = key.Radius + (bucket * 10000f) };

    // Looked up before the painting callback is made, so a cached texture costs no allocation.
    private bool Cached(TextureKey key, float bucket, out AtlasEntry? texture) => m_Textures.TryGetValue(Sized(key, bucket), out texture);

    private AtlasEntry? Texture(TextureKey key, float bucket, Action<SKCanvas> paint)
    {
        var sized = Sized(key, bucket);
        AtlasEntry? texture;

        var width = Math.Clamp((int)MathF.Ceiling(key.Width * bucket), 1, 4096);
        var height = Math.Clamp((int)MathF.Ceiling(key.Height * bucket), 1, 4096);
        using (var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / (float)Math.Max(1, key.Width), height / (float)Math.Max(1, key.Height));
                paint(canvas);
            }

            texture = m_Atlas!.Add(bitmap);
        }

        m_Textures[sized] = texture;
        return texture;
    }

    public void Dispose()
    {
        // The pages belong to the fonts' library, which frees them.
        m_Textures.Clear();
        if (m_Texts is not null)
        {
            m_Texts.DrawnByOverlay = false;
        }

        m_Models?.Dispose();
        m_Scissor.Dispose();
        m_Pictures.Fonts.Dispose();
        m_Pictures.Dispose();
    }
}
