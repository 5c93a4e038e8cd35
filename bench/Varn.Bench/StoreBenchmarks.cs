using BenchmarkDotNet.Attributes;
using Varn.Engine;

namespace Varn.Bench;

/// <summary>
/// The saved store on a real file: a flush of 200 changed values (what a pause or quit writes, at
/// most) and opening a store of 200 values (start-up). Each flush waits for the disk, so the times
/// depend on the machine's storage more than on the code.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private const int KeyCount = 200;

    private readonly string[] m_Keys = [.. Enumerable.Range(0, KeyCount).Select(i => $"PlayerPrefs_Key_{i}")];

    // Two sets of texts made in advance, so the measured garbage is the store's own.
    private readonly string[][] m_Texts =
    [
        [.. Enumerable.Range(0, KeyCount).Select(i => $"{{\"round\":0,\"key\":{i}}}")],
        [.. Enumerable.Range(0, KeyCount).Select(i => $"{{\"round\":1,\"key\":{i}}}")],
    ];
    private string m_Folder = "";
    private string m_FullFolder = "";
    private SqliteKeyValueStore? m_Store;
    private int m_Round;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        var root = Path.Combine(Path.GetTempPath(), "varn-bench-" + Guid.NewGuid().ToString("N"));
        m_Folder = Path.Combine(root, "flush");
        m_FullFolder = Path.Combine(root, "full");
        m_Store = (SqliteKeyValueStore)SqliteKeyValueStore.Open(m_Folder);

        using var full = SqliteKeyValueStore.Open(m_FullFolder);
        for (var i = 0; i < KeyCount; i++)
        {
            SetValue(full, i, 1);
        }

        full.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Store?.Dispose();
        Directory.Delete(Path.GetDirectoryName(m_Folder)!, recursive: true);
    }

    [Benchmark]
    public void Set200KeysAndFlush()
    {
        // New values every round, so every row really changes.
        var round = ++m_Round;
        for (var i = 0; i < KeyCount; i++)
        {
            SetValue(m_Store!, i, round);
        }

        m_Store!.Flush();
    }

    [Benchmark]
    public int OpenAndLoad200Keys()
    {
        using var store = SqliteKeyValueStore.Open(m_FullFolder);
        return store.GetInt(m_Keys[0]);
    }

    /// <summary>What a frame may do: reads that must not allocate.</summary>
    [Benchmark]
    public float Read200Keys()
    {
        var store = m_Store!;
        var sum = 0f;
        for (var i = 0; i < KeyCount; i++)
        {
            sum += store.GetInt(m_Keys[i]) + store.GetFloat(m_Keys[i]) + store.GetString(m_Keys[i]).Length;
        }

        return sum;
    }

    // A mix of the three kinds, as the game stores them.
    private void SetValue(IKeyValueStore store, int i, int round)
    {
        switch (i % 3)
        {
            case 0:
                store.SetInt(m_Keys[i], round + i);
                break;
            case 1:
                store.SetFloat(m_Keys[i], round * 0.5f + i);
                break;
            default:
                store.SetString(m_Keys[i], m_Texts[round & 1][i]);
                break;
        }
    }
}
