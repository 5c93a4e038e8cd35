using AppSettings;
using BenchmarkDotNet.Attributes;
using Sdk;
using Sdk.imp;
using Varn.Engine;

namespace Varn.Bench;

/// <summary>
/// Start-up cost of the balance tables, and the per-ball cost of a hole multiplier draw, which
/// runs on every hole hit and so must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    // Built once, as the level lookup hands out a fixed name per level.
    private const string DollarLevelColumn = "dollarWeight3";

    private Runtime? m_Runtime;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_Runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        SettingsLoader.LoadAll();

        // A phone build runs with the host's log switch off; the draw's debug lines are then never built.
        SdkMgr.Instance.OnGameInit(SdkDefaultProxy.create());
        SdkMgr.Instance._needLog = false;
        GameData.Instance.Version = GameCfg.GAME_VERSION_300;
        GameData.Instance.Dollar = 150f;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime?.Dispose();

    /// <summary>Every table read and parsed from its file, then the catalogue check, as at start-up.</summary>
    [Benchmark]
    public int LoadAllTablesFromFiles()
    {
        // A fresh world holds fresh, unloaded tables.
        InstanceRegistry.Reset();
        SettingsLoader.LoadAll();
        return LocalizationSettings.GetInstance().Count;
    }

    /// <summary>One hole multiplier: the weight column chosen by name, a total, one random number and a walk.</summary>
    [Benchmark]
    public int MultiplierDraw()
    {
        var weight = JackpotMultiple3Setting.IntColumn(DollarLevelColumn);
        return WeightedDraw.Pick(JackpotMultiple3Settings.Rows, weight)?.multiple ?? 1;
    }

    /// <summary>
    /// The configuration's draw as a hole hit makes it: version, audit mode and the remote switch
    /// read afresh, the player's level looked up, then the weighted draw.
    /// </summary>
    [Benchmark]
    public int GameCfgMultiplierDraw() => GameCfg.GetRandomMultiple();
}
