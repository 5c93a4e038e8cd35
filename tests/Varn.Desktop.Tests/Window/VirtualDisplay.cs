using System.Diagnostics;

namespace Varn.Desktop.Tests.Window;

/// <summary>
/// The X display the window tests open their windows on: the session's own when DISPLAY is set,
/// otherwise a virtual one (Xvfb) started for the test run and stopped after it. Without either
/// the window tests are skipped, except on CI (CI=true), where a missing display is a failure.
/// </summary>
public sealed class VirtualDisplay : IAsyncLifetime
{
    private static readonly TimeSpan s_StartTimeout = TimeSpan.FromSeconds(20);

    private Process? m_Xvfb;

    /// <summary>The DISPLAY value for the game, or null when there is none.</summary>
    public string? Display { get; private set; }

    /// <summary>Why there is no display.</summary>
    public string? Missing { get; private set; }

    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public async ValueTask InitializeAsync()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(display))
        {
            Display = display;
            return;
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Missing = "DISPLAY is not set and Xvfb is not installed (apt-get install xvfb), so no window can open";
            return;
        }

        await StartXvfbAsync(xvfb);
    }

    /// <summary>Skips the calling test when there is no display; fails it instead on CI.</summary>
    public string Require()
    {
        if (Display is not null)
        {
            return Display;
        }

        if (OnCi)
        {
            Assert.Fail($"The window tests must run on CI, but: {Missing}.");
        }

        Assert.Skip($"Window tests skipped: {Missing}.");
        return "";
    }

    private async Task StartXvfbAsync(string xvfb)
    {
        // -displayfd lets the server pick a free display number and print it once it accepts connections.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        m_Xvfb = process;
        _ = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(s_StartTimeout);
        try
        {
            var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            if (int.TryParse(line?.Trim(), out var number))
            {
                Display = $":{number}";
                return;
            }

            Missing = $"Xvfb exited before it named a display (exit code {(process.HasExited ? process.ExitCode : -1)})";
        }
        catch (OperationCanceledException)
        {
            Missing = $"Xvfb did not name a display within {s_StartTimeout.TotalSeconds:0} s";
        }

        Stop();
    }

    private void Stop()
    {
        if (m_Xvfb is null)
        {
            return;
        }

        try
        {
            if (!m_Xvfb.HasExited)
            {
                m_Xvfb.Kill();
                m_Xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        m_Xvfb.Dispose();
        m_Xvfb = null;
    }

    public ValueTask DisposeAsync()
    {
        Stop();
        return ValueTask.CompletedTask;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

/// <summary>Window tests share one display and run one at a time (each opens a real window).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Window";
}
