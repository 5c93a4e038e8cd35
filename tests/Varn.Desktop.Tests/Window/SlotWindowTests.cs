using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>The slot machine's reels on the board in the real window, at a small and a large window size.</summary>
[Collection(WindowCollection.Name)]
public sealed class SlotWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-slot-window-").FullName;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public async Task The_reels_show_their_symbols_in_the_cabinets_window(int width, int height)
    {
        var displayName = display.Require();
        var shot = Path.Combine(m_Temp, $"board-{width}.png");
        var run = await DesktopApp.RunAsync(displayName, ["--frames", "330", "--size", $"{width}x{height}", "--seed", "7", "--screenshot", shot, "--data-dir", ReturningPlayer.Seed(Path.Combine(m_Temp, "d" + width))]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Keep(shot, $"slot-{width}.png");
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal(width, bitmap.Width);
        var image = new ImageProbe(bitmap);
        var s = width / 540f;

        // The three reels' centre row: cream cells (with their symbols) where a bare screen would be dark.
        var reels = Rect(240, 358, 302, 376, s);
        var cream = image.Fraction(reels, (_, _, c) => Near(0xFFF6E5, c, 45));
        Assert.True(cream > 0.08, $"the reels' cells cover only {cream:P0} of the window's centre row");
        // The dark screen between and beside the reels, and the gold cabinet around it.
        Assert.True(image.Count(Rect(228, 340, 312, 394, s), (_, _, c) => Near(0x1B1035, c, 40)) > 30 * s * s, "no dark screen round the reels");
        Assert.True(image.Count(Rect(225, 320, 315, 400, s), (_, _, c) => Near(0xFFC83D, c, 70)) > 1500 * s * s, "no gold cabinet");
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

    private static SKRectI Rect(int left, int top, int right, int bottom, float scale) =>
        new((int)(left * scale), (int)(top * scale), (int)(right * scale), (int)(bottom * scale));

    /// <summary>The screenshot stays beside the tests for a person to look at.</summary>
    private static void Keep(string shot, string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        File.Copy(shot, Path.Combine(folder, name), overwrite: true);
    }

    private static bool Near(uint rgb, SKColor c, int tolerance) =>
        Math.Abs((int)((rgb >> 16) & 0xFF) - c.Red) <= tolerance
        && Math.Abs((int)((rgb >> 8) & 0xFF) - c.Green) <= tolerance
        && Math.Abs((int)(rgb & 0xFF) - c.Blue) <= tolerance;
}
