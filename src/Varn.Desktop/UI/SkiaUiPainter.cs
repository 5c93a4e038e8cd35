/*
 * Replays a list of draw commands onto a Skia canvas, in list order, so later commands cover
 * earlier ones. Paint keeps the clip stack and hands each drawing command to the method for its
 * kind; shapes, images and text set the canvas matrix from the command's own transform and restore
 * it afterwards. Pictures are loaded on first use and cached by file until Dispose. One paint and
 * one model scene are reused between commands, so an instance can serve only one Paint call at a
 * time.
 */
using System.Numerics;
using SkiaSharp;
using Svg.Skia;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Desktop.UI;

/// <summary>
/// Paints a <see cref="UiDrawList"/> onto a Skia canvas: vector shapes, SVG pictures (parsed once
/// each) and text, all at the canvas's final resolution. The gallery renders packages with it; a
/// window renderer can rasterise its pictures through <see cref="Picture"/>.
/// </summary>
public sealed class SkiaUiPainter : IDisposable
{
    /// <summary>
    /// A null value records a file that is missing or damaged, so it is neither tried nor logged
    /// again.
    /// </summary>
    private readonly Dictionary<string, SKSvg?> m_Pictures = new(StringComparer.Ordinal);
    private readonly ResourceStore m_Resources;
    /// <summary>
    /// Keeps its settings from one draw to the next, so set style and colour before drawing with
    /// it.
    /// </summary>
    private readonly SKPaint m_Paint = new() { IsAntialias = true };
    private readonly UiModelScene m_ModelScene = new();
    /// <summary>
    /// PNG pictures live apart from the SVGs because they are owned directly, while an SVG's
    /// picture belongs to its SKSvg. Null again marks a failed load.
    /// </summary>
    private readonly Dictionary<string, SKPicture?> m_Raster = new(StringComparer.Ordinal);

    public SkiaUiPainter(ResourceStore resources, SkiaUiFonts fonts)
    {
        m_Resources = resources;
        Fonts = fonts;
    }

    /// <summary>
    /// Owned by the caller, who must keep it alive while the painter draws; Dispose leaves it
    /// alone.
    /// </summary>
    public SkiaUiFonts Fonts { get; }

    /// <summary>The parsed SVG of a picture item, or null (logged once) when its file is missing or damaged.</summary>
    public SKPicture? Picture(PackageItem item)
    {
        if (m_Raster.TryGetValue(item.File, out var raster))
        {
            return raster;
        }

        if (!m_Pictures.TryGetValue(item.File, out var svg))
        {
            svg = null;
            var file = m_Resources.ResolveFile(item.File, [".svg"]);
            // The PNG is looked for only when no SVG resolves, so an SVG wins where both exist.
            if (file is null && m_Resources.ResolveFile(item.File, [".png"]) is { } png)
            {
                raster = RasterPicture(item, png);
                m_Raster[item.File] = raster;
                return raster;
            }

            if (file is null)
            {
                Log.Warning($"Picture '{item.URL}': no file '{item.File}.svg'.");
            }
            else
            {
                try
                {
                    svg = new SKSvg();
                    if (svg.Load(file) is null)
                    {
                        Log.Warning($"Picture '{item.URL}': '{file}' could not be read.");
                        svg.Dispose();
                        svg = null;
                    }
                }
                catch (Exception ex) when (ex is IOException or System.Xml.XmlException or InvalidOperationException or ArgumentException)
                {
                    Log.Warning($"Picture '{item.URL}': {ex.Message}");
                    svg?.Dispose();
                    svg = null;
                }
            }

            m_Pictures[item.File] = svg;
        }

        // Still owned by the cached SKSvg: callers must not dispose it or use it after the painter
        // is disposed.
        return svg?.Picture;
    }

    /// <summary>A PNG picture (the figures' icons), recorded once as a picture of its own pixel size.</summary>
    private static SKPicture? RasterPicture(PackageItem item, string file)
    {
        using var bitmap = SKBitmap.Decode(file);
        if (bitmap is null)
        {
            Log.Warning($"Picture '{item.URL}': '{file}' could not be read.");
            return null;
        }

        // The recording holds its own reference to the image, so bitmap and image can be released
        // on return. The recorded bounds become the CullRect from which PaintImage works out its
        // scale.
        using var image = SKImage.FromBitmap(bitmap);
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(0, 0, bitmap.Width, bitmap.Height));
        canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return recorder.EndRecording();
    }

    /// <summary>
    /// Leaves the canvas's save stack as it found it, even when pushes and pops in the list do not
    /// balance.
    /// </summary>
    public void Paint(SKCanvas canvas, UiDrawList list)
    {
        var depth = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var command = list[i];
            switch (command.Kind)
            {
                case UiDrawKind.ClipPush:
                    canvas.Save();
                    // The clip rectangle is in canvas pixels, so the matrix must be identity here.
                    // It intersects the clips already pushed, and the matching pop brings back
                    // both clip and matrix.
                    canvas.ResetMatrix();
                    canvas.ClipRect(new SKRect(command.Clip.X, command.Clip.Y, command.Clip.Right, command.Clip.Bottom));
                    depth++;
                    break;
                case UiDrawKind.ClipPop:
                    // A surplus pop is ignored; restoring anyway would undo a state saved by the
                    // caller.
                    if (depth > 0)
                    {
                        canvas.Restore();
                        depth--;
                    }

                    break;
                case UiDrawKind.Shape:
                    PaintShape(canvas, command);
                    break;
                case UiDrawKind.Image:
                    PaintImage(canvas, command);
                    break;
                case UiDrawKind.Text:
                    PaintText(canvas, command);
                    break;
                case UiDrawKind.Native:
                    PaintModel(canvas, command);
                    break;
            }
        }

        // Closes clips the list left open.
        while (depth-- > 0)
        {
            canvas.Restore();
        }
    }

    /// <summary>
    /// Matrix3x2 multiplies row vectors and Skia column vectors, so the off-diagonal terms swap
    /// places: M21 feeds x from y and becomes SkewX. A move by (5, 7) sits in M31 and M32 and lands
    /// in the translation column.
    /// </summary>
    private static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    /// <summary>
    /// The colour's own alpha is multiplied by the command's: 255 at 0.5 gives 127.5, which rounds
    /// to 128. The clamp keeps an alpha above one from wrapping in the byte cast.
    /// </summary>
    private static SKColor Color(UIColor c, float alpha, bool grayed)
    {
        var shown = grayed ? c.Grayed() : c;
        return new SKColor(shown.R, shown.G, shown.B, (byte)Math.Clamp(MathF.Round(shown.A * alpha), 0, 255));
    }

    private void PaintShape(SKCanvas canvas, UiDrawCommand c)
    {
        canvas.Save();
        canvas.SetMatrix(ToSk(c.Transform));
        var rect = new SKRect(0, 0, c.Width, c.Height);
        m_Paint.Style = SKPaintStyle.Fill;
        m_Paint.Color = Color(c.Fill, c.Alpha, c.Grayed);
        Draw(rect, 0);
        if (c.LineSize > 0)
        {
            // The outline lies inside the shape's box, as the layout assumes.
            var inset = c.LineSize / 2f;
            m_Paint.Style = SKPaintStyle.Stroke;
            m_Paint.StrokeWidth = c.LineSize;
            m_Paint.Color = Color(c.Line, c.Alpha, c.Grayed);
            Draw(new SKRect(inset, inset, c.Width - inset, c.Height - inset), inset);
        }

        canvas.Restore();

        void Draw(SKRect r, float inset)
        {
            switch (c.Shape)
            {
                case GraphShape.Rect:
                    canvas.DrawRect(r, m_Paint);
                    break;
                case GraphShape.RoundRect:
                    // The stroke's path needs a smaller radius to keep the outer corner: radius 10
                    // with inset 2 gives 8, and the outer edge is 10 again. Half the shorter side
                    // is the upper limit, and a thick line cannot push it below zero.
                    var radius = MathF.Max(0, MathF.Min(c.Radius - inset, MathF.Min(r.Width, r.Height) / 2f));
                    canvas.DrawRoundRect(r, radius, radius, m_Paint);
                    break;
                case GraphShape.Ellipse:
                    canvas.DrawOval(r, m_Paint);
                    break;
            }
        }
    }

    private void PaintImage(SKCanvas canvas, in UiDrawCommand c)
    {
        // An empty picture is skipped because its size is a divisor below.
        if (c.Image is null || Picture(c.Image) is not { } picture || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            return;
        }

        canvas.Save();
        canvas.SetMatrix(ToSk(c.Transform));
        canvas.Translate(c.Dest.X, c.Dest.Y);
        var sx = c.Dest.Width / picture.CullRect.Width;
        var sy = c.Dest.Height / picture.CullRect.Height;
        canvas.Scale(c.FlipX ? -sx : sx, c.FlipY ? -sy : sy, c.FlipX ? picture.CullRect.Width / 2f : 0, c.FlipY ? picture.CullRect.Height / 2f : 0);
        using var paint = new SKPaint();
        // Passing this paint to DrawPicture applies alpha and filter to the finished picture, so
        // overlapping shapes inside it do not show through each other.
        paint.Color = new SKColor(255, 255, 255, (byte)Math.Clamp(MathF.Round(c.Alpha * 255f), 0, 255));
        if (c.Grayed || c.Tint != UIColor.White)
        {
            paint.ColorFilter = ColorFilter(c.Tint, c.Grayed);
        }

        canvas.DrawPicture(picture, paint);
        canvas.Restore();
    }

    /// <summary>Tint, and for the disabled look 45 % saturation at 70 % brightness.</summary>
    internal static SKColorFilter ColorFilter(UIColor tint, bool grayed)
    {
        float r = tint.R / 255f, g = tint.G / 255f, b = tint.B / 255f;
        float[] matrix =
        [
            r, 0, 0, 0, 0,
            0, g, 0, 0, 0,
            0, 0, b, 0, 0,
            0, 0, 0, 1, 0,
        ];
        if (grayed)
        {
            const float s = 0.45f, v = 0.7f;
            const float lr = 0.2126f, lg = 0.7152f, lb = 0.0722f;
            float[] gray =
            [
                v * ((lr * (1 - s)) + s), v * lg * (1 - s), v * lb * (1 - s), 0, 0,
                v * lr * (1 - s), v * ((lg * (1 - s)) + s), v * lb * (1 - s), 0, 0,
                v * lr * (1 - s), v * lg * (1 - s), v * ((lb * (1 - s)) + s), 0, 0,
                0, 0, 0, 1, 0,
            ];
            // Scaling column by column tints the input before it is greyed, as if the two filters
            // ran in turn. With a white tint each row adds up to 0.7, so white becomes 0.7 grey,
            // and pure red becomes about (0.40, 0.08, 0.08). The alpha row stays untouched.
            for (var row = 0; row < 3; row++)
            {
                for (var col = 0; col < 3; col++)
                {
                    gray[(row * 5) + col] *= col == 0 ? r : col == 1 ? g : b;
                }
            }

            matrix = gray;
        }

        return SKColorFilter.CreateColorMatrix(matrix);
    }

    /// <summary>
    /// Coordinates are the text's own box. The order matters: clip, vertical offset, shrink,
    /// selection, horizontal scroll, runs, caret, each step building on the matrix left by the one
    /// before.
    /// </summary>
    private void PaintText(SKCanvas canvas, in UiDrawCommand c)
    {
        if (c.Text is not { } text)
        {
            return;
        }

        var format = text.TextFormat;
        var fontName = FontRegistry.Resolve(format.Font);
        var font = Fonts.Font(fontName, format.Size);
        canvas.Save();
        canvas.SetMatrix(ToSk(c.Transform));
        // Grows with text that overflows its box and leaves room for the outline: width 100, text
        // width 140 and outline 2 give a clip from -4 to 144.
        canvas.ClipRect(new SKRect(-format.OutlineSize - 2, -format.OutlineSize - 2, MathF.Max(c.Width, text.TextWidth) + format.OutlineSize + 2, MathF.Max(c.Height, text.TextHeight) + format.OutlineSize + 4));
        canvas.Translate(0, text.TextOffsetY);
        if (text.ShrinkScale < 1f)
        {
            // Shrinking about the aligned edge or centre keeps it in place; centred text in a box
            // 100 wide shrinks towards x = 50.
            var originX = format.Align switch { AlignType.Center => c.Width / 2f, AlignType.Right => c.Width, _ => 0f };
            canvas.Scale(text.ShrinkScale, text.ShrinkScale, originX, 0);
        }

        var input = text as GTextInput;
        // Drawn before the runs so the glyphs stay on top, and before the scroll is applied, so
        // XOfIndex is taken as a position in the box.
        if (input is { Focused: true, HasSelection: true })
        {
            m_Paint.Style = SKPaintStyle.Fill;
            m_Paint.Color = new SKColor(0x38, 0xD6, 0xF5, (byte)(0x70 * c.Alpha));
            var from = input.XOfIndex(input.SelectionStart);
            var to = input.XOfIndex(input.SelectionStart + input.SelectionLength);
            canvas.DrawRect(new SKRect(from, 0, to, format.Size * 1.2f), m_Paint);
        }

        canvas.Translate(input?.DisplayOffsetX ?? 0f, 0);
        var metrics = font.Metrics;
        foreach (var line in text.Lines)
        {
            // Centres the glyphs in the line. Ascent is negative in Skia: height 25, ascent -19
            // and descent 5 give 12.5 + 7 = 19.5, so the glyphs span 0.5 to 24.5.
            var baseline = line.Y + (line.Height / 2f) - ((metrics.Ascent + metrics.Descent) / 2f);
            foreach (var run in line.Runs)
            {
                // The stroke is twice the outline because its inner half lies under the fill,
                // which must therefore be drawn second.
                if (format.OutlineSize > 0)
                {
                    m_Paint.Style = SKPaintStyle.Stroke;
                    m_Paint.StrokeWidth = format.OutlineSize * 2f;
                    m_Paint.StrokeJoin = SKStrokeJoin.Round;
                    m_Paint.Color = Color(format.OutlineColor, c.Alpha, c.Grayed);
                    canvas.DrawText(run.Text, run.X, baseline, SKTextAlign.Left, font, m_Paint);
                }

                m_Paint.Style = SKPaintStyle.Fill;
                m_Paint.Color = Color(run.Color, c.Alpha, c.Grayed);
                canvas.DrawText(run.Text, run.X, baseline, SKTextAlign.Left, font, m_Paint);
            }
        }

        if (c.ShowCaret && input is not null)
        {
            m_Paint.Style = SKPaintStyle.Fill;
            m_Paint.Color = Color(format.Color, c.Alpha, false);
            // The canvas is already shifted by DisplayOffsetX, so subtracting it here puts the
            // caret at CaretX in the box.
            var x = input.CaretX - input.DisplayOffsetX;
            canvas.DrawRect(new SKRect(x, 0, x + 3, format.Size * 1.2f), m_Paint);
        }

        canvas.Restore();
    }

    /// <summary>A wrapped 3D figure, drawn in software at the canvas's resolution (the gallery has no GPU).</summary>
    private void PaintModel(SKCanvas canvas, in UiDrawCommand c)
    {
        if (c.Native is not { } wrapper || !m_ModelScene.Collect(wrapper))
        {
            return;
        }

        var total = canvas.TotalMatrix;
        // The reverse of ToSk. With row vectors the left factor applies first, so the product
        // below goes from graph to canvas to device pixels.
        var toDevice = new Matrix3x2(total.ScaleX, total.SkewY, total.SkewX, total.ScaleY, total.TransX, total.TransY);
        var graphToPixels = c.Transform * toDevice;
        var device = canvas.DeviceClipBounds;
        if (!m_ModelScene.PixelBounds(graphToPixels, out var bounds))
        {
            return;
        }

        // Rounded outwards with one spare pixel, then cut to the clip so only visible pixels are
        // rendered: bounds from 10.4 to 50.2 give 9 to 52.
        var left = Math.Max(device.Left, (int)MathF.Floor(bounds.X) - 1);
        var top = Math.Max(device.Top, (int)MathF.Floor(bounds.Y) - 1);
        var right = Math.Min(device.Right, (int)MathF.Ceiling(bounds.Right) + 1);
        var bottom = Math.Min(device.Bottom, (int)MathF.Ceiling(bounds.Bottom) + 1);
        if (right <= left || bottom <= top)
        {
            return;
        }

        var width = right - left;
        var height = bottom - top;
        var pixels = ModelRasterizer.Render(m_ModelScene, graphToPixels, new Vector2(left, top), width, height);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Marshal.Copy does not check the target's size, so the buffer must hold exactly width x
        // height premultiplied RGBA pixels, row after row without padding.
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var paint = new SKPaint { Color = new SKColor(255, 255, 255, (byte)Math.Clamp(MathF.Round(c.Alpha * 255f), 0, 255)) };
        canvas.Save();
        // The pixels are already placed in device space; the identity matrix stops them being
        // transformed twice, while the clip still applies.
        canvas.ResetMatrix();
        using var image = SKImage.FromBitmap(bitmap);
        canvas.DrawImage(image, left, top, SKSamplingOptions.Default, paint);
        canvas.Restore();
    }

    public void Dispose()
    {
        foreach (var svg in m_Pictures.Values)
        {
            svg?.Dispose();
        }

        m_Pictures.Clear();
        foreach (var picture in m_Raster.Values)
        {
            picture?.Dispose();
        }

        m_Raster.Clear();
        m_Paint.Dispose();
    }
}
