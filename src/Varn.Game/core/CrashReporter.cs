using System.Globalization;
using System.Text;
using Varn.Engine;

namespace Varn;

/// <summary>
/// Our own crash reporter: an exception nobody caught is appended to "crash.log" in the player's
/// data folder with the game's version, the application id and the time, and the host is asked
/// to tell the player in a short message instead of vanishing silently. Writing the report never
/// throws: a folder that cannot be written only loses the report.
/// </summary>
public static class CrashReporter
{
    public const string FileName = "crash.log";

    /// <summary>What the player is told when the game stops: the full path of the report, so it can be found and sent.</summary>
    public static string PlayerMessage => $"Sorry, Varn Drop stopped because of an error. A report was saved in {LogPath}.";

    private static readonly object s_WriteLock = new();
    private static bool s_Hooked;

    /// <summary>The folder the report goes to; the host sets the player's data folder. Without one the temporary folder is used.</summary>
    public static string? Folder { get; set; }

    /// <summary>Shows the short message to the player (the desktop host sets a dialog); null only logs it.</summary>
    public static Action<string>? ShowMessage { get; set; }

    /// <summary>The id the host SDK supplied, written into each report.</summary>
    public static string AppId { get; private set; } = "";

    public static bool IsStarted => s_Hooked;

    public static string LogPath => Path.Combine(Folder ?? Path.GetTempPath(), FileName);

    /// <summary>Starts catching exceptions nobody handled. Starting again only updates the id.</summary>
    public static void Start(string? appId)
    {
        AppId = appId ?? "";
        if (s_Hooked)
        {
            return;
        }

        s_Hooked = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => ReportFatal(e.ExceptionObject as Exception);
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            // A task's lost exception is written down but does not stop the game.
            Write(e.Exception, fatal: false);
            e.SetObserved();
        };
    }

    /// <summary>The game is stopping because of <paramref name="exception"/>: write it and tell the player.</summary>
    public static void ReportFatal(Exception? exception)
    {
        Write(exception, fatal: true);
        var message = PlayerMessage;
        Log.Error(message);
        try
        {
            ShowMessage?.Invoke(message);
        }
        catch (Exception ex)
        {
            Log.Error($"Crash message could not be shown: {ex.Message}");
        }
    }

    /// <summary>Appends one report; returns false when the file could not be written.</summary>
    public static bool Write(Exception? exception, bool fatal)
    {
        var text = new StringBuilder()
            .Append("---- ").Append(fatal ? "crash" : "error").Append(' ')
            .Append(Runtime.Current is { } runtime
                ? DateTimeOffset.FromUnixTimeMilliseconds(runtime.Clock.UtcNowMilliseconds).ToString("yyyy-MM-dd HH:mm:ss.fff 'UTC'", CultureInfo.InvariantCulture)
                : "(time unknown: the game had stopped)")
            .Append(" version ").Append(Application.Version)
            .Append(AppId.Length > 0 ? " app " + AppId : "")
            .AppendLine()
            .AppendLine(exception?.ToString() ?? "unknown error")
            .ToString();
        try
        {
            lock (s_WriteLock)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
                File.AppendAllText(LogPath, text, Encoding.UTF8);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Crash report could not be written to {LogPath}: {ex.Message}");
            return false;
        }
    }
}
