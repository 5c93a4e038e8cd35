using Varn.Desktop.Platform;

namespace Varn.Desktop.Tests.Host;

public sealed class WindowSizeTests
{
    [Theory]
    // A window the player sees fits the display, keeping its shape.
    [InlineData(16384, 16384, 1280, 1024, 1024, 1024)]
    [InlineData(1080, 1920, 1280, 1024, 576, 1024)]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    // A scripted run may be larger than the display, never larger than the device's textures.
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(16384, 16384, 0, 0, 4096, 4096)]
    [InlineData(9000, 16000, 0, 0, 2304, 4096)]
    [InlineData(16384, 64, 0, 0, 4096, 64)]
    public void A_size_that_does_not_fit_shrinks_to_fit_with_its_shape_kept(int width, int height, int displayWidth, int displayHeight, int fitWidth, int fitHeight)
    {
        (int, int)? display = displayWidth > 0 ? (displayWidth, displayHeight) : null;

        var (w, h, message) = WindowSize.Fit(width, height, display);

        Assert.Equal((fitWidth, fitHeight), (w, h));
        if ((w, h) == (width, height))
        {
            Assert.Null(message);
        }
        else
        {
            Assert.StartsWith($"--size {width}x{height} does not fit: ", message, StringComparison.Ordinal);
            Assert.EndsWith($"; the window is {w}x{h}.", message, StringComparison.Ordinal);
        }
    }
}
