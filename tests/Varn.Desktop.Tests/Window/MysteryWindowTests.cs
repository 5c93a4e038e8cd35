using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>
/// The mystery reward window in the real game: the test window's debug spin wins a doll or a
/// dinosaur, the mystery ball falls through the board, and the window grows the lit figure.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MysteryWindowTests(VirtualDisplay display) : IDisposable
{
    // Design-canvas places: the main window's debug button, the test window's cheats and its close button.
    private const string DebugButton = "80,502";
    private const string CloseTestWindow = "990,200";

    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-mystery-window-").FullName;

    [Theory]
    [InlineData("doll", "874,872", "filter small doll")]
    [InlineData("dinosaur", "418,980", "filter little dinosaur")]
    public async Task A_debug_spin_that_wins_a_figure_shows_it_lit_in_the_mystery_window(string item, string cheat, string drawn)
    {
        var displayName = display.Require();
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, "mystery-" + item + ".png");

        // A scripted run advances a fixed time per frame: the spin, the mystery ball's fall and the
        // figure's growth land on the same frames on any machine.
        var run = await DesktopApp.RunAsync(displayName,
            ["--debug", "--size", "540x960", "--data-dir", ReturningPlayer.Seed(Path.Combine(m_Temp, "data")), "--seed", "7",
             "--tap", "480:" + DebugButton, "--tap", "520:" + cheat, "--tap", "560:" + CloseTestWindow, "--screenshot", shot, "--frames", "1180"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Slot machine result: MysteryItem", run.Output, StringComparison.Ordinal);
        Assert.Contains(drawn, run.Output, StringComparison.Ordinal);
        using var bitmap = SKBitmap.Decode(shot);
        var image = new ImageProbe(bitmap);
        // The window's cream panel, and in its middle a figure: shaded colours that are neither the
        // panel nor the gold rays behind it.
        Assert.True(image.Count(new SKRectI(60, 260, 480, 740), (_, _, c) => c.Red > 235 && c.Green > 205 && c.Blue > 150) > 60_000, "No mystery window panel.");
        var figure = new SKRectI(190, 330, 390, 510);
        Assert.True(image.Count(figure, (_, _, c) => !(c.Red > 230 && c.Green > 190)) > 2_500, "No figure in the window.");
        Assert.True(image.DistinctColours(figure) > 200, $"A flat figure: {image.DistinctColours(figure)} colours.");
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
