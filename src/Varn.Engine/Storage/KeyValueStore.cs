namespace Varn.Engine;

/// <summary>
/// The persisted key-value store: int, float and string values by key. Writes are held in
/// memory until <see cref="Flush"/> commits them all at once.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Commits every value set since the last flush in one transaction.</summary>
    void Flush();

    /// <summary>
    /// Why changes are not reaching the disk (a read-only or missing folder, a full disk), in a few
    /// words for the player; null while saving works.
    /// </summary>
    string? Problem => null;

    /// <summary>
    /// Keeps a stored text that could not be read, exactly as found, in a file beside the store
    /// named with the key and the time; gives the file's path, or null when there is nowhere to keep it.
    /// </summary>
    string? KeepUnreadable(string key, string text) => null;

    /// <summary>
    /// Flushes that had something to commit, and how many of them are on the disk. A store that
    /// commits on a writer thread finishes them a little later; one that commits in place at once.
    /// </summary>
    long SavesRequested => 0;

    /// <inheritdoc cref="SavesRequested"/>
    long SavesDurable => 0;

    /// <summary>Waits until every flush so far is on the disk (or has failed and is pending again).</summary>
    void WaitForWrites()
    {
    }
}

/// <summary>A store that lives in memory only (tests, or a store that could not be opened).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> m_Values = new(StringComparer.Ordinal);

    public MemoryKeyValueStore()
    {
    }

    /// <summary>A stand-in for a store that could not be opened: <paramref name="problem"/> says why nothing is saved.</summary>
    public MemoryKeyValueStore(string problem) => Problem = problem;

    public string? Problem { get; }

    public int FlushCount { get; private set; }

    public bool HasKey(string key) => m_Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        m_Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        m_Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        m_Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => m_Values[key] = value;

    public void SetFloat(string key, float value) => m_Values[key] = value;

    public void SetString(string key, string value) => m_Values[key] = value ?? "";

    public void DeleteKey(string key) => m_Values.Remove(key);

    public void DeleteAll() => m_Values.Clear();

    public void Flush() => FlushCount++;

    public void Dispose()
    {
    }
}

/// <summary>The current runtime's persisted store.</summary>
public static class KeyValueStore
{
    private static IKeyValueStore Current => Runtime.Require().Store;

    public static bool HasKey(string key) => Current.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static void SetString(string key, string value) => Current.SetString(key, value);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    public static void Flush() => Current.Flush();

    /// <summary>Why the current store cannot save, or null while it can.</summary>
    public static string? Problem => Current.Problem;

    /// <inheritdoc cref="IKeyValueStore.KeepUnreadable"/>
    public static string? KeepUnreadable(string key, string text) => Current.KeepUnreadable(key, text);
}
