/*
 * Covers how the debug log switch is settled: the command line first, then the environment
 * variable, and off when neither decides.
 */
namespace Varn.Desktop.Tests.Host;

[Collection(WorldCollection.Name)]
public sealed class LogOptionTests
{
    [Theory]
    [InlineData(new[] { "--demo" }, null, false)]
    [InlineData(new[] { "--debug", "--demo" }, null, true)]
    [InlineData(new[] { "--no-log", "--demo" }, null, false)]
    [InlineData(new[] { "--demo" }, "1", true)]
    [InlineData(new[] { "--demo" }, "0", false)]
    [InlineData(new[] { "--no-log" }, "1", false)]
    [InlineData(new[] { "--debug" }, "0", true)]
    public void The_debug_log_is_off_for_players_and_on_with_debug_or_the_environment_the_command_line_winning(string[] args, string? variable, bool expected)
    {
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when an assertion fails. Tests in the same collection do not run at the same
        // time as this one.
        var old = Environment.GetEnvironmentVariable(HostOptions.LogEnvironmentVariable);
        try
        {
            // A null value removes the variable, which gives the rows without one.
            Environment.SetEnvironmentVariable(HostOptions.LogEnvironmentVariable, variable);
            var options = HostOptions.TryParse(args, out var error);

            Assert.Null(error);
            Assert.Equal(expected, options!.LogSwitch);
        }
        finally
        {
            Environment.SetEnvironmentVariable(HostOptions.LogEnvironmentVariable, old);
        }
    }

    /// <summary>
    /// Case and surrounding spaces are ignored. Anything unclear gives null rather than false,
    /// leaving the decision to the default.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("maybe", null)]
    [InlineData("1", true)]
    [InlineData(" ON ", true)]
    [InlineData("yes", true)]
    [InlineData("0", false)]
    [InlineData(" OFF ", false)]
    [InlineData("false", false)]
    [InlineData("no", false)]
    public void The_environment_variable_has_a_say_only_with_a_plain_yes_or_no(string? value, bool? expected) =>
        Assert.Equal(expected, HostOptions.LogSwitchFromEnvironment(value));
}
