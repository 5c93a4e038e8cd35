using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>A booster window opened the way a player opens it: a tap on the main window's Add button.</summary>
[Collection(WindowCollection.Name)]
public sealed class BoosterWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-booster-window-").FullName;

    /// <summary>The screenshots stay beside the tests, to be looked at after a run.</summary>
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Fact]
    public async Task Tapping_the_Add_button_opens_its_window_over_the_dimmed_board_with_the_free_first_use()
    {
        var displayName = display.Require();
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, "booster-add.png");

        // The main window is up well before frame 450; the Add button's middle is at (540, 1725) on the canvas.
        var run = await DesktopApp.RunAsync(displayName,
            ["--data-dir", ReturningPlayer.Seed(Path.Combine(m_Temp, "data")), "--seed", "7", "--tap", "450:540,1725", "--screenshot", shot, "--frames", "520"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var bitmap = SKBitmap.Decode(shot);
        var image = new ImageProbe(bitmap);
        var s = bitmap.Width / 1080f;
        SKRectI Area(int x, int y, int w, int h) => new((int)(x * s), (int)(y * s), (int)((x + w) * s), (int)((y + h) * s));

        // The cream panel's edge strip (inside the 900-wide panel, beside the inner plate).
        Assert.True(image.Fraction(Area(100, 600, 14, 700), (_, _, c) => ImageProbe.IsNear(0xFFF6E5, c, 8)) > 0.9, "No booster panel. " + run);
        // The pink ribbon title above it.
        Assert.True(image.Count(Area(200, 410, 680, 100), (_, _, c) => ImageProbe.IsNear(0xFF4F8B, c, 30)) > 20000 * s * s, "No ribbon title.");
        // The gold price pill at the left and the green video button, which says the first use is free, at the right.
        Assert.True(image.Count(Area(140, 1250, 360, 110), (_, _, c) => ImageProbe.IsNear(0xFFC83D, c, 30) || ImageProbe.IsNear(0xE89A0C, c, 30)) > 8000 * s * s, "No gold price button.");
        Assert.True(image.Count(Area(580, 1250, 360, 110), (_, _, c) => ImageProbe.IsNear(0x2ECC71, c, 30)) > 8000 * s * s, "No video button.");
        // The board below the panel is dimmed: nothing there is as bright as the undimmed fever bar's pink.
        Assert.True(image.Count(Area(0, 1537, 1080, 56), (_, _, c) => ImageProbe.IsNear(0xFF4F8B, c, 30)) < 50, "The board is not dimmed.");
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
