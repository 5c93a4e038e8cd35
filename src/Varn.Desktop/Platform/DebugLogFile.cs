using System.Diagnostics;
using System.Globalization;
using Varn.Engine;

namespace Varn.Desktop.Platform;

/// <summary>
/// With the debug log on, every log line also goes to "varn.log", so a tester can send it after
/// the window has closed. It lives in the data folder when one was chosen (<c>--data-dir</c>,
/// <c>VARN_DATA_DIR</c>), otherwise where Linux keeps programs' logs ($XDG_STATE_HOME/VarnDrop,
/// usually ~/.local/state/VarnDrop), elsewhere in the data folder. The previous launch's log is
/// kept as "varn.log.old". A file that cannot be written costs only the file.
/// </summary>
internal sealed class DebugLogFile : IDisposable
{
    public const string FileName = "varn.log";
    public const string StateVariable = "XDG_STATE_HOME";

    private readonly object m_Gate = new();
    private readonly Stopwatch m_SinceStart = Stopwatch.StartNew();
    private StreamWriter? m_Writer;
    private IDisposable? m_Listener;

    private DebugLogFile(string path, StreamWriter writer)
    {
        Path = path;
        m_Writer = writer;
        m_Listener = Log.Listen(Write);
    }

    public string Path { get; }

    /// <summary>The folder of the log file for this launch.</summary>
    public static string ChooseFolder(HostOptions options, string dataFolder, Func<string, string?> getVariable)
    {
        if (options.DataDir is not null || !string.IsNullOrWhiteSpace(getVariable(DataFolder.EnvironmentVariable)) || !OperatingSystem.IsLinux())
        {
            return dataFolder;
        }

        var state = getVariable(StateVariable);
        if (string.IsNullOrWhiteSpace(state) || !System.IO.Path.IsPathRooted(state))
        {
            var home = getVariable("HOME");
            if (string.IsNullOrWhiteSpace(home))
            {
                return dataFolder;
            }

            state = System.IO.Path.Combine(home, ".local", "state");
        }

        return System.IO.Path.Combine(state, DataFolder.AppFolderName);
    }

    /// <summary>Starts writing the log to the file in <paramref name="folder"/>; null (logged) when it cannot be opened.</summary>
    public static DebugLogFile? Start(string folder)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path))
            {
                File.Move(path, path + ".old", overwrite: true);
            }

            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            var file = new DebugLogFile(path, writer);
            Log.Info($"Debug log: {path}");
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Debug log file {path} cannot be written ({ex.Message}); the log goes to the error output only.");
            return null;
        }
    }

    private void Write(LogLevel level, string message)
    {
        lock (m_Gate)
        {
            if (m_Writer is null)
            {
                return;
            }

            try
            {
                m_Writer.Write(m_SinceStart.Elapsed.TotalSeconds.ToString("0000.000", CultureInfo.InvariantCulture));
                m_Writer.Write(level == LogLevel.Info ? " " : $" [{level}] ");
                m_Writer.WriteLine(message);
            }
            catch (IOException)
            {
                // A full disk loses the rest of the file, not the game.
                m_Writer = null;
            }
        }
    }

    public void Dispose()
    {
        m_Listener?.Dispose();
        m_Listener = null;
        lock (m_Gate)
        {
            m_Writer?.Dispose();
            m_Writer = null;
        }
    }
}
