using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>The sample window of the UI toolkit, drawn by the real window under a display.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-ui-window-").FullName;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public async Task The_sample_window_shows_its_panel_texts_bar_and_buttons_at_the_window_resolution(int width, int height)
    {
        var displayName = display.Require();
        var shot = Path.Combine(m_Temp, "ui.png");

        var run = await DesktopApp.RunAsync(displayName, ["--preview", "Sample/SampleWindow", "--screenshot", shot, "--frames", "40", "--size", $"{width}x{height}", "--data-dir", Path.Combine(m_Temp, "data")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("0 bytes allocated per frame", run.Output, StringComparison.Ordinal);
        using var bitmap = SKBitmap.Decode(shot);
        var image = new ImageProbe(bitmap);
        var s = width / 1080f;
        SKRectI Area(int x, int y, int w, int h) => new((int)(x * s), (int)(y * s), (int)((x + w) * s), (int)((y + h) * s));

        // The cream panel (900 x 1080 at 90, 420 on the canvas), once its opening scale has played.
        Assert.True(image.Fraction(Area(110, 700, 70, 500), (_, _, c) => ImageProbe.IsNear(0xFFF6E5, c, 6)) > 0.9, run.ToString());
        // The dim backdrop darkens everything around it.
        Assert.True(image.Fraction(Area(0, 0, 1080, 300), (_, _, c) => c.Red < 40 && c.Green < 40 && c.Blue < 60) > 0.95);
        // The green bar fills 65 % of its track, and its title sits on it.
        var bar = Area(196, 796, 688, 48);
        Assert.True(image.Fraction(Area(210, 800, 400, 40), (_, _, c) => ImageProbe.IsNear(0x2ECC71, c, 30)) > 0.5);
        Assert.True(image.Fraction(Area(700, 800, 150, 40), (_, _, c) => ImageProbe.IsNear(0xE8D9BE, c, 12)) > 0.5);
        Assert.True(image.Count(bar, (_, _, c) => c.Red > 240 && c.Green > 240 && c.Blue > 240) > 150 * s * s);
        // The gold "Go!" pill and the grayed "Later" one beside it.
        Assert.True(image.Count(Area(560, 1310, 380, 110), (_, _, c) => ImageProbe.IsNear(0xFFC83D, c, 16)) > 5000 * s * s);
        Assert.Equal(0, image.Count(Area(140, 1310, 380, 110), (_, _, c) => ImageProbe.IsNear(0xFFC83D, c, 16)));

        // The title's letters are white with the dark outline, at the window's own resolution:
        // sharp edges leave few in-between shades around the glyphs.
        var ribbon = Area(190, 370, 700, 120);
        var white = image.Count(ribbon, (_, _, c) => c.Red > 245 && c.Green > 245 && c.Blue > 245);
        var outline = image.Count(ribbon, (_, _, c) => ImageProbe.IsNear(0x7A3E12, c, 20));
        Assert.True(white > 1500 * s * s, $"title fill pixels: {white}");
        Assert.True(outline > 800 * s * s, $"title outline pixels: {outline}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Temp, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
