/*
 * Parses command lines with HostOptions.TryParse to pin down how the autoplay ball count is read
 * and refused.
 */
namespace Varn.Desktop.Tests.Host;

public sealed class AutoplayBallsOptionTests
{
    /// <summary>
    /// The count may follow a space or an equals sign, and giving it turns autoplay on by itself.
    /// Plain --autoplay leaves it at 0, although an explicit 0 is refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay-balls", "100" }, 100)]
    [InlineData(new[] { "--autoplay-balls=1", "--autoplay" }, 1)]
    [InlineData(new[] { "--autoplay" }, 0)]
    public void Holding_balls_is_a_scripted_autoplay_with_a_count(string[] args, int balls)
    {
        var options = HostOptions.TryParse(args, out var error);

        Assert.Null(error);
        Assert.True(options!.Autoplay);
        Assert.True(options.IsScripted);
        Assert.Equal(balls, options.AutoplayBalls);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("2001")]
    [InlineData("many")]
    public void A_count_out_of_range_or_not_a_number_is_refused_with_a_message(string count)
    {
        var options = HostOptions.TryParse(["--autoplay-balls", count], out var error);

        Assert.Null(options);
        Assert.Contains("--autoplay-balls", error, StringComparison.Ordinal);
    }
}
