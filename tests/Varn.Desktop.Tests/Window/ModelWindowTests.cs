using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>A prize figure drawn by the real window through a GoWrapper: lit, with depth, crisp, in the UI.</summary>
[Collection(WindowCollection.Name)]
public sealed class ModelWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-model-window-").FullName;

    [Theory]
    [InlineData("cat3")]
    [InlineData("Dino2")]
    public async Task A_figure_shows_lit_and_solid_in_the_middle_of_the_window(string name)
    {
        var displayName = display.Require();
        var shot = Path.Combine(m_Temp, name + ".png");

        var run = await DesktopApp.RunAsync(displayName, ["--preview", "Model/" + name, "--screenshot", shot, "--frames", "40", "--size", "540x960", "--data-dir", Path.Combine(m_Temp, "data")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("0 bytes allocated per frame", run.Output, StringComparison.Ordinal);
        using var bitmap = SKBitmap.Decode(shot);
        var image = new ImageProbe(bitmap);
        var background = image.At(10, 10);
        bool IsFigure(int x, int y, SKColor c) => Math.Abs(c.Red - background.Red) + Math.Abs(c.Green - background.Green) + Math.Abs(c.Blue - background.Blue) > 40;

        // The figure fills much of the 900-unit square in the middle (450 px at this size), and nothing outside it.
        var middle = new SKRectI(45, 255, 495, 705);
        Assert.True(image.Fraction(middle, IsFigure) > 0.15, run.ToString());
        Assert.True(image.Fraction(new SKRectI(0, 0, 540, 200), IsFigure) < 0.001);
        // Lit, not flat: many shades, bright highlights and darker sides.
        Assert.True(image.DistinctColours(middle) > 400, $"{image.DistinctColours(middle)} colours");
        Assert.True(image.Count(middle, (_, _, c) => c.Red + c.Green + c.Blue > 600) > 50, "no highlight");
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
