using Varn.Engine;

namespace Varn.Engine.Tests.Storage;

/// <summary>A fresh temporary folder for one test's save files, and the log lines that name it.</summary>
internal sealed class StoreTestFolder : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> m_Lines = [];
    private readonly IDisposable m_Listener;

    public StoreTestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "varn-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);

        // Other tests log in parallel; keep only the lines about this folder.
        m_Listener = Log.Listen((level, message) =>
        {
            if (message.Contains(Path, StringComparison.Ordinal))
            {
                lock (m_Lines)
                {
                    m_Lines.Add((level, message));
                }
            }
        });
    }

    public string Path { get; }

    public string DbPath => System.IO.Path.Combine(Path, SqliteKeyValueStore.FileName);

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (m_Lines)
            {
                return [.. m_Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];
            }
        }
    }

    /// <summary>Opens the real store and insists it is backed by the file, not the in-memory fallback.</summary>
    public SqliteKeyValueStore Open() => Assert.IsType<SqliteKeyValueStore>(SqliteKeyValueStore.Open(Path));

    public string[] SetAsideFiles() =>
        [.. Directory.GetFiles(Path, SqliteKeyValueStore.FileName + ".corrupt-*").Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal)!];

    public void Dispose()
    {
        m_Listener.Dispose();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
