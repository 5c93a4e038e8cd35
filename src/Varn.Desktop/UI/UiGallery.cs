/*
 * Renders UI objects off screen and writes each as a PNG. RenderAll walks the packages through
 * RenderItem and the prize figures through RenderObject; both end in Paint, which builds the draw
 * list once to measure and once more to place the content inside the margin. RenderItem replaces
 * the global font metrics while it works, so no other UI should be laid out during that time.
 */
using System.Numerics;
using SkiaSharp;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Desktop.UI;

/// <summary>
/// Renders every component, picture and movie clip of every UI package (every file under
/// assets/FGUI/) to a PNG file "Package_item.png", each on the night-sky background, so every window can be looked at
/// without playing to it. Runs in the current world; needs no window.
/// </summary>
public static class UiGallery
{
    /// <summary>
    /// In output pixels, so it does not grow with the scale.
    /// </summary>
    private const int Margin = 24;
    /// <summary>
    /// Limits the memory of one bitmap: 4096 x 4096 at four bytes a pixel is 64 MiB.
    /// </summary>
    private const int MaxSide = 4096;

    /// <summary>Renders and returns the files written.</summary>
    public static IReadOnlyList<string> RenderAll(string folder, float scale = 1f)
    {
        var runtime = Runtime.Require();
        var packageFolder = Path.Combine(runtime.Resources.AssetsRoot, "FGUI");
        var written = new List<string>();
        if (!Directory.Exists(packageFolder))
        {
            Log.Error($"Gallery: no package folder '{packageFolder}'.");
            return written;
        }

        // Ordinal sorting here and for the items gives the same order on each run, whatever the
        // file system or culture.
        foreach (var file in Directory.GetFiles(packageFolder, "*.json").Order(StringComparer.Ordinal))
        {
            var package = UIPackage.AddPackage("FGUI/" + Path.GetFileNameWithoutExtension(file));
            if (package is null)
            {
                continue;
            }

            // Sounds have nothing to draw.
            foreach (var item in package.Items.Where(i => i.Type != PackageItemType.Sound).OrderBy(i => i.Name, StringComparer.Ordinal))
            {
                var path = Path.Combine(folder, $"{package.Name}_{item.Name}.png");
                if (RenderItem(package.Name, item.Name, path, scale))
                {
                    written.Add(path);
                }
            }
        }

        // Every prize figure, as the reward window turns and lights it.
        foreach (var name in PrizeModels.Names)
        {
            if (ModelPreview.MakeView(name, 600, 600) is not { } view)
            {
                continue;
            }

            var path = Path.Combine(folder, $"{ModelPreview.PackageName}_{name}.png");
            if (RenderObject(view, path, scale))
            {
                written.Add(path);
            }

            // RenderObject leaves its object to the caller, so the view is released here whether
            // or not it was written.
            view.Dispose();
        }

        return written;
    }

    /// <summary>Renders an object made in code (not from a package) to a PNG.</summary>
    public static bool RenderObject(GObject obj, string pngPath, float scale = 1f)
    {
        // The global font metrics stay as they are, so texts keep the layout they were created
        // with; only the glyphs come from these fonts.
        var runtime = Runtime.Require();
        using var fonts = new SkiaUiFonts(runtime.Resources);
        try
        {
            return Paint(runtime, fonts, obj, pngPath, scale);
        }
        catch (IOException ex)
        {
            Log.Error($"Gallery: '{pngPath}' could not be written: {ex.Message}");
            return false;
        }
    }

    /// <summary>Renders one item ("Package", "Component") to a PNG; false (with a log line) when it cannot.</summary>
    public static bool RenderItem(string packageName, string componentName, string pngPath, float scale = 1f)
    {
        var runtime = Runtime.Require();
        if (UIPackage.GetByName(packageName) is null && UIPackage.AddPackage("FGUI/" + packageName) is null)
        {
            return false;
        }

        // This first object only proves that the component can be created, before any global state
        // is touched.
        if (UIPackage.CreateObject(packageName, componentName) is not { } obj)
        {
            return false;
        }

        using var fonts = new SkiaUiFonts(runtime.Resources);
        var previousMetrics = UIConfig.FontMetrics;
        // Global state: it must be set before the object is created again below, and the finally
        // block must put it back.
        UIConfig.FontMetrics = fonts;
        try
        {
            // Relayout the texts with the real font before measuring.
            obj.Dispose();
            obj = UIPackage.CreateObject(packageName, componentName)!;
            return Paint(runtime, fonts, obj, pngPath, scale);
        }
        catch (IOException ex)
        {
            Log.Error($"Gallery: '{pngPath}' could not be written: {ex.Message}");
            return false;
        }
        finally
        {
            // Runs before the fonts are disposed at the end of the method, so the global setting
            // never points at disposed fonts.
            UIConfig.FontMetrics = previousMetrics;
            obj.Dispose();
        }
    }

    private static bool Paint(Runtime runtime, SkiaUiFonts fonts, GObject obj, string pngPath, float scale)
    {
        {
            var list = new UiDrawList();
            // The huge clip rectangle keeps parts outside the object's own box from being cut off
            // while measuring.
            list.Build(obj, Matrix3x2.CreateScale(scale), new RectF(-1e6f, -1e6f, 2e6f, 2e6f));
            var bounds = Bounds(list, obj, scale);
            // A larger object is cut off at the right or bottom, not scaled down: 5000 wide plus
            // margins is 5048 and becomes 4096.
            var width = (int)Math.Clamp(MathF.Ceiling(bounds.Width) + (2 * Margin), 1, MaxSide);
            var height = (int)Math.Clamp(MathF.Ceiling(bounds.Height) + (2 * Margin), 1, MaxSide);
            // Moves the top left of the measured box to the margin. If children reach to x = -10,
            // the shift is 24 + 10 = 34 and they start at 24.
            list.Build(obj, Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(Margin - bounds.X, Margin - bounds.Y), new RectF(0, 0, width, height));

            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            using (var sky = new SKPaint())
            {
                sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [new SKColor(0x1B, 0x10, 0x35), new SKColor(0x3A, 0x1C, 0x71)], SKShaderTileMode.Clamp);
                canvas.DrawRect(0, 0, width, height, sky);
            }

            using (var painter = new SkiaUiPainter(runtime.Resources, fonts))
            {
                painter.Paint(canvas, list);
            }

            // Pending drawing must reach the bitmap before its pixels are taken for the image.
            canvas.Flush();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(pngPath))!);
            using var image = SKImage.FromBitmap(bitmap);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            using var stream = File.Create(pngPath);
            data.SaveTo(stream);
            return true;
        }
    }

    /// <summary>The box around the component and everything it draws (children may reach outside it).</summary>
    private static RectF Bounds(UiDrawList list, GObject obj, float scale)
    {
        // Starts from the object's own scaled box, so an object that draws nothing still has a
        // size and the minimum is never above zero. The list must have been built with the same
        // scale and no shift.
        var min = Vector2.Zero;
        var max = new Vector2(obj.Width, obj.Height) * scale;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Kind is UiDrawKind.ClipPush or UiDrawKind.ClipPop)
            {
                continue;
            }

            var w = c.Width;
            var h = c.Height;
            if (c.Text is { } text)
            {
                // Text can run past its box: width 100 with a text width of 140 counts as 140.
                w = MathF.Max(w, text.TextWidth);
                h = MathF.Max(h, text.TextHeight);
            }

            // All four corners are needed because a transform may rotate: a 100 x 20 box turned by
            // 90 degrees reaches 100 down instead of 20.
            foreach (var corner in (ReadOnlySpan<Vector2>)[Vector2.Zero, new(w, 0), new(0, h), new(w, h)])
            {
                var p = Vector2.Transform(corner, c.Transform);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }

        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
