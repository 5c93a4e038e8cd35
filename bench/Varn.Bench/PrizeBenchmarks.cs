using AppSettings;
using BenchmarkDotNet.Attributes;
using Reward;
using Sdk;
using Sdk.imp;
using Varn.Engine;

namespace Varn.Bench;

/// <summary>
/// The prize module's per-use costs with a round running: a prize draw over the whole catalogue
/// (which values every pending bubble and spin cell on the way), and the module's one-second tick.
/// Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PrizeBenchmarks
{
    private Runtime? m_Runtime;
    private RealMgr m_Mgr = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_Runtime = new Runtime(new RuntimeOptions { Seed = 7, Clock = new ManualClock(1_749_895_200_000) });
        SettingsLoader.LoadAll();

        // A phone build runs with the host's log switch off; the module's debug lines are then never built.
        SdkMgr.Instance.OnGameInit(SdkDefaultProxy.create());
        SdkMgr.Instance._needLog = false;
        GameData.Instance.Dollar = 50f;
        m_Mgr = RealMgr.Instance;
        m_Mgr.Init();
        m_Mgr.OnSecondTick();
        m_Mgr.OnSecondTick();
        m_Mgr.SpinMgr.CheckRefreshSpinData();
        for (var i = 1; i <= RealBubbleMgr.BubbleCount; i++)
        {
            m_Mgr.BubbleMgr.GetBubbleData(i);
        }

        m_Mgr.SetAllPrizePercent_test(0.3f);

        // The lucky package waits: its appearance is a UI event, not the tick's steady cost.
        m_Mgr.SaveData.luckyPackageCd = long.MaxValue;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime?.Dispose();

    /// <summary>One prize drawn among all eleven, each valued with its pending bubbles and cells.</summary>
    [Benchmark]
    public int DrawOverTheCatalogue() => m_Mgr.DataMgr.GetRandomPrizeId(false, false, false);

    /// <summary>The module's second: round checks, the switch, the spin cool-down, the package cool-down and the tick event.</summary>
    [Benchmark]
    public void SecondTick() => m_Mgr.OnSecondTick();
}
