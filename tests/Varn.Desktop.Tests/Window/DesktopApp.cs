using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Varn.Desktop.Tests.Window;

/// <summary>What a run of the game printed and how it ended.</summary>
public sealed record AppRun(int ExitCode, string Output)
{
    public override string ToString() => $"exit code {ExitCode}; output:\n{Output}";
}

/// <summary>Starts the real desktop executable (the built Varn.Desktop.dll under dotnet) as a process.</summary>
public static class DesktopApp
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(120);

    private const int SigTerm = 15;

    /// <summary>The built game beside this test assembly, or in the desktop project's own output.</summary>
    public static string FindAssembly()
    {
        var here = AppContext.BaseDirectory;
        if (IsRunnable(here))
        {
            return Path.Combine(here, "Varn.Desktop.dll");
        }

        // tests/Varn.Desktop.Tests/bin/<Configuration>/<tfm>/ -> src/Varn.Desktop/bin/<Configuration>/<tfm>/
        var tfm = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = tfm.Parent;
        var repo = configuration?.Parent?.Parent?.Parent?.Parent;
        if (repo is not null && configuration is not null)
        {
            var built = Path.Combine(repo.FullName, "src", "Varn.Desktop", "bin", configuration.Name, tfm.Name);
            if (IsRunnable(built))
            {
                return Path.Combine(built, "Varn.Desktop.dll");
            }
        }

        throw new FileNotFoundException($"Varn.Desktop.dll (with its runtimeconfig) is neither in {here} nor in the desktop project's output.");
    }

    /// <summary>Runs the game to its end; a run that outlasts the timeout is killed and reported.</summary>
    public static async Task<AppRun> RunAsync(string display, IEnumerable<string> args, TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var process = Start(display, args, out var output, environment);
        return await WaitAsync(process, output, timeout ?? DefaultTimeout);
    }

    /// <summary>Runs the game until it has drawn its first frame, then asks it to close with a terminate signal.</summary>
    public static async Task<AppRun> RunAndTerminateAsync(string display, IEnumerable<string> args, TimeSpan? timeout = null)
    {
        using var process = Start(display, args, out var output);
        var limit = timeout ?? DefaultTimeout;
        var clock = Stopwatch.StartNew();
        while (!Contains(output, "first frame") && !process.HasExited && clock.Elapsed < limit)
        {
            await Task.Delay(50);
        }

        if (!process.HasExited)
        {
            Assert.Equal(0, Kill(process.Id, SigTerm));
        }

        return await WaitAsync(process, output, limit - clock.Elapsed);
    }

    /// <summary>
    /// Runs the game while <paramref name="script"/> plays with it (typing with xdotool, say), then
    /// asks it to close with a terminate signal. The script gets the game's output so far on each call.
    /// </summary>
    public static async Task<AppRun> RunScriptedAsync(string display, IEnumerable<string> args, Func<Func<string>, Task> script, TimeSpan? timeout = null)
    {
        using var process = Start(display, args, out var output);
        var limit = timeout ?? DefaultTimeout;
        var clock = Stopwatch.StartNew();
        while (!Contains(output, "first frame") && !process.HasExited && clock.Elapsed < limit)
        {
            await Task.Delay(50);
        }

        if (!process.HasExited)
        {
            await script(() => Snapshot(output));
        }

        if (!process.HasExited)
        {
            Assert.Equal(0, Kill(process.Id, SigTerm));
        }

        return await WaitAsync(process, output, limit - clock.Elapsed);
    }

    /// <summary>Starts the game and gives the process and its output as it arrives (the caller waits for it, or kills it).</summary>
    public static Process StartRunning(string display, IEnumerable<string> args, out StringBuilder output) => Start(display, args, out output);

    /// <summary>Waits for a started game to end; one that outlasts the timeout is killed and reported.</summary>
    public static Task<AppRun> WaitForExitAsync(Process process, StringBuilder output, TimeSpan? timeout = null) =>
        WaitAsync(process, output, timeout ?? DefaultTimeout);

    /// <summary>Waits until the output holds <paramref name="text"/> (true) or the process ended or the time ran out (false).</summary>
    public static async Task<bool> WaitForOutputAsync(Process process, StringBuilder output, string text, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        while (!Contains(output, text))
        {
            if (process.HasExited || clock.Elapsed > (timeout ?? DefaultTimeout))
            {
                return Contains(output, text);
            }

            await Task.Delay(20);
        }

        return true;
    }

    /// <summary>The output so far.</summary>
    public static string OutputOf(StringBuilder output) => Snapshot(output);

    /// <summary>Sends a POSIX signal to a process; 0 when it was sent.</summary>
    public static int Signal(int pid, int signal) => Kill(pid, signal);

    private static Process Start(string display, IEnumerable<string> args, out StringBuilder output, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(FindAssembly());
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        // A silent OpenAL device: machines without a sound card still run the real audio path.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment.Remove("VARN_DATA_DIR");
        start.Environment["VARN_NO_DIALOG"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var lines = new StringBuilder();
        output = lines;
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(lines, e.Data);
        process.ErrorDataReceived += (_, e) => Append(lines, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task<AppRun> WaitAsync(Process process, StringBuilder output, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout > TimeSpan.Zero ? timeout : TimeSpan.FromSeconds(1));
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Assert.Fail($"The game did not exit within {timeout.TotalSeconds:0} s. Output:\n{Snapshot(output)}");
        }

        // The last lines arrive after the exit; this waits for the end of both streams.
        process.WaitForExit();
        return new AppRun(process.ExitCode, Snapshot(output));
    }

    private static void Append(StringBuilder lines, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (lines)
        {
            lines.AppendLine(line);
        }
    }

    private static bool Contains(StringBuilder lines, string text)
    {
        lock (lines)
        {
            return lines.ToString().Contains(text, StringComparison.Ordinal);
        }
    }

    private static string Snapshot(StringBuilder lines)
    {
        lock (lines)
        {
            return lines.ToString();
        }
    }

    private static bool IsRunnable(string folder) =>
        File.Exists(Path.Combine(folder, "Varn.Desktop.dll")) && File.Exists(Path.Combine(folder, "Varn.Desktop.runtimeconfig.json"));

    /// <summary>The dotnet host that runs these tests (the SDK names it), or the one on PATH.</summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }

        return "dotnet";
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
