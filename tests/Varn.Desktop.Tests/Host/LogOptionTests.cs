/*
 * Checks that the debug log can be switched off by an argument, without disturbing --demo, or by
 * an environment value.
 */
namespace Varn.Desktop.Tests.Host;

public sealed class LogOptionTests
{
    [Fact]
    public void No_log_switches_the_debug_log_off_and_the_demo_stays_reachable()
    {
        var options = HostOptions.TryParse(["--no-log", "--demo"], out var error);

        Assert.Null(error);
        Assert.False(options!.LogSwitch);
        Assert.True(options.Demo);
    }

    /// <summary>
    /// Null stands for an unset variable and leaves the log on; the OFF row shows that case and
    /// surrounding spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("1", true)]
    [InlineData("on", true)]
    [InlineData("0", false)]
    [InlineData(" OFF ", false)]
    [InlineData("false", false)]
    [InlineData("no", false)]
    public void The_environment_variable_switches_the_log_off_only_with_a_plain_no(string? value, bool expected) =>
        Assert.Equal(expected, HostOptions.LogSwitchFromEnvironment(value));
}
