using SkiaSharp;

namespace Varn.Desktop.Tests.Window;

/// <summary>
/// Scripted runs in the real window: a fixed time per frame and a seeded clock make them repeat
/// exactly, and the shipped remote content plays the real game, with the hole multipliers shown.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScriptedRunWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-scripted-window-").FullName;

    [Fact]
    public async Task Two_seeded_runs_end_with_the_same_save_and_picture_and_the_shipped_content_shows_the_hole_labels()
    {
        var displayName = display.Require();
        var audit = Path.Combine(m_Temp, "audit.json");
        File.WriteAllText(audit, """{ "audit_mode": { "audit_mode_switch": 1 } }""");

        var first = await Run(displayName, "first");
        var second = await Run(displayName, "second");
        var neutral = await Run(displayName, "audit", "--remote-config", audit);

        Assert.Equal(File.ReadAllBytes(first.Save), File.ReadAllBytes(second.Save));
        Assert.Equal(File.ReadAllBytes(first.Shot), File.ReadAllBytes(second.Shot));

        // The multiplier labels ride on the disc's ring of holes: in audit mode that ring is bare.
        using var withLabels = SKBitmap.Decode(first.Shot);
        using var without = SKBitmap.Decode(neutral.Shot);
        var bare = new ImageProbe(without);
        var (cx, cy) = (270, 655);
        var differing = new ImageProbe(withLabels).Count(new SKRectI(cx - 135, cy - 135, cx + 135, cy + 135), (x, y, c) =>
        {
            var r = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
            return r is > 85 and < 128 && Distance(c, bare.At(x, y)) > 120;
        });
        Assert.True(differing > 2500, $"only {differing} pixels of the ring of holes differ from the audit-mode board: no multiplier labels?");
    }

    private async Task<(string Save, string Shot)> Run(string displayName, string name, params string[] extra)
    {
        var data = Path.Combine(m_Temp, name);
        var shot = Path.Combine(m_Temp, name + ".png");
        var run = await DesktopApp.RunAsync(displayName,
            ["--data-dir", data, "--seed", "42", "--autoplay", "--size", "540x960", "--tap", "450:300,1000", "--screenshot", shot, "--frames", "450", .. extra]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return (Path.Combine(data, "save.db"), shot);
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

    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
}
