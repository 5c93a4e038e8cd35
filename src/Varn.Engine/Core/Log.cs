namespace Varn.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's debug log. Lines go to standard error and to any listeners (tests capture them).
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static readonly List<Action<LogLevel, string>> s_listeners = [];

    /// <summary>When false, lines reach listeners only (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] listeners;
        lock (s_gate)
        {
            listeners = s_listeners.Count == 0 ? [] : [.. s_listeners];
        }

        if (WriteToConsole)
        {
            Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }

        foreach (var listener in listeners)
        {
            listener(level, message);
        }
    }

    /// <summary>Adds a listener; dispose the result to remove it.</summary>
    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        lock (s_gate)
        {
            s_listeners.Add(listener);
        }

        return new Subscription(listener);
    }

    private sealed class Subscription(Action<LogLevel, string> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (s_gate)
            {
                s_listeners.Remove(listener);
            }
        }
    }
}
