/*
 * Covers three parts of the desktop host: reading arguments into options, choosing a raster size
 * for text, and telling web addresses from other strings. The parser tests check both results of
 * TryParse, since good input gives options with a null error and bad input gives null options with
 * a message. The tests keep no state between them.
 */
using Varn.Desktop.Rendering;

namespace Varn.Desktop.Tests.Host;

public sealed class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings_and_a_screenshot_defaults_to_120_frames()
    {
        // Two options take the next argument and two the text after the equals sign; -3 must be
        // read as the seed's value although it starts with a dash.
        var options = HostOptions.TryParse(["--data-dir", "/tmp/a b", "--size=720x1280", "--seed", "-3", "--screenshot=out.png"], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal("/tmp/a b", options.DataDir);
        Assert.Equal((720, 1280), (options.Width, options.Height));
        Assert.Equal(-3, options.Seed);
        Assert.Equal("out.png", options.ScreenshotPath);
        Assert.Equal(HostOptions.DefaultScreenshotFrames, options.Frames);
    }

    [Fact]
    public void Without_options_the_window_is_540_by_960_and_runs_until_closed()
    {
        var options = HostOptions.TryParse([], out _);

        Assert.NotNull(options);
        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.False(options.Demo);
        Assert.False(options.Autoplay);
    }

    [Fact]
    public void The_demo_and_autoplay_switches_take_no_value()
    {
        // Were --autoplay to take a value, it would swallow --frames and leave the 5 stray, so the
        // frame count proves that it does not.
        var options = HostOptions.TryParse(["--demo", "--autoplay", "--frames", "5"], out var error);

        Assert.Null(error);
        Assert.True(options!.Demo);
        Assert.True(options.Autoplay);
        Assert.Equal(5, options.Frames);
    }

    /// <summary>
    /// The second --screenshot row shows that a following option is not taken as a value. 540 lacks
    /// the x and fails on its shape; axb has it and fails on the range, as 20 does for being under
    /// 64.
    /// </summary>
    [Theory]
    [InlineData("needs a value", "--data-dir")]
    [InlineData("needs a value", "--screenshot", "--frames", "3")]
    [InlineData("needs a value", "--size=")]
    [InlineData("wants <W>x<H>", "--size", "540")]
    [InlineData("from 64 to 16384", "--size", "540x20")]
    [InlineData("from 64 to 16384", "--size", "axb")]
    [InlineData("from 1 to 1000000", "--frames", "0")]
    [InlineData("whole number", "--seed", "1.5")]
    [InlineData("Unknown option", "--fullscreen")]
    public void A_bad_argument_gives_a_message_and_no_options(string message, params string[] args)
    {
        var options = HostOptions.TryParse(args, out var error);

        Assert.Null(options);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}

public sealed class TextSizeTests
{
    [Theory]
    [InlineData(9f)]
    [InlineData(16f)]
    [InlineData(24f)]
    [InlineData(33.3f)]
    [InlineData(56f)]
    [InlineData(223f)]
    public void Text_is_rasterised_at_a_fixed_size_at_or_just_above_its_pixel_size_and_scaled_down(float pixelSize)
    {
        // For 16 the raster size must lie between 15.99 and 21, and multiplying it by the scale
        // must give 16 back to three decimals.
        var (rasterSize, scale) = FontLibrary.SnapSize(pixelSize);

        Assert.InRange(rasterSize, pixelSize - 0.01f, pixelSize * 1.25f + 1f);
        Assert.Equal(pixelSize, rasterSize * scale, 3);
    }

    [Fact]
    public void Text_larger_than_the_largest_size_is_scaled_up_and_empty_sizes_draw_nothing()
    {
        Assert.True(FontLibrary.SnapSize(1000f).Scale > 1f);
        Assert.Equal(0f, FontLibrary.SnapSize(0f).Scale);
        // NaN fails every ordered comparison, so a plain check for sizes at or below zero would
        // miss it.
        Assert.Equal(0f, FontLibrary.SnapSize(float.NaN).Scale);
    }
}

public sealed class BrowserLauncherTests
{
    [Theory]
    [InlineData(true, "https://example.org/help?q=1")]
    [InlineData(true, "http://example.org")]
    [InlineData(false, "file:///etc/passwd")]
    [InlineData(false, "javascript:alert(1)")]
    [InlineData(false, "example.org")]
    [InlineData(false, "/usr/bin/xterm")]
    [InlineData(false, "")]
    public void Only_absolute_web_addresses_are_opened(bool expected, string url)
    {
        Assert.Equal(expected, Platform.BrowserLauncher.IsWebAddress(url, out _));
    }
}
