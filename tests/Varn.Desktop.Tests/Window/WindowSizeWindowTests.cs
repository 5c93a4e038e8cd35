/*
 * Starts the game with a window far larger than the graphics device allows and checks, from its
 * exit code and log alone, that it cuts the size down, says so and still draws.
 */
namespace Varn.Desktop.Tests.Window;

/// <summary>A window size the machine cannot take shrinks to fit, with a message, instead of taking gigabytes.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSizeWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-size-window-").FullName;

    [Fact]
    public async Task A_huge_size_opens_at_the_largest_the_device_takes_and_says_so()
    {
        var displayName = display.Require();

        // Three frames are enough to get past the first one, which the log check below needs.
        var run = await DesktopApp.RunAsync(displayName, ["--data-dir", Path.Combine(m_Temp, "data"), "--size", "16384x16384", "--frames", "3"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The 4096 comes from the graphics device, so this exact text holds only where the device
        // reports that limit.
        Assert.Contains("--size 16384x16384 does not fit: the graphics device takes at most 4096 pixels a side; the window is 4096x4096.", run.Output, StringComparison.Ordinal);
        Assert.Contains("first frame", run.Output, StringComparison.Ordinal);
        Assert.Contains("(4096x4096,", run.Output, StringComparison.Ordinal);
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
