using System.Diagnostics.CodeAnalysis;
using Reward;

namespace Varn;

/// <summary>
/// What the rules and test windows ask of the prize module and the slot machine: each member is
/// named after the call it stands for. While the prize module has not started (or the board has no
/// slot machine) the calls change nothing. Tests set members to observe the calls and
/// <see cref="Reset"/> afterwards.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Members keep the names of the calls they stand for.")]
public static class WindowHooks
{
    static WindowHooks() => Reset();

    /// <summary><c>RealFuncController.IsFunOpen()</c>: the prize module is switched on.</summary>
    public static Func<bool> IsFunOpen { get; set; } = null!;

    /// <summary>
    /// <c>RealMgr.GetPrizeInfos()</c>, reduced to each prize's display name (<c>PrizeInfoBean.name</c>)
    /// by prize id; nothing while the prize list does not exist.
    /// </summary>
    public static Func<IReadOnlyDictionary<int, string>?> GetPrizeNames { get; set; } = null!;

    /// <summary><c>SlotMachineMgr.DebugPlay(itemType, mystery, false)</c>: a test spin with a forced result.</summary>
    public static Action<int, int> DebugPlay { get; set; } = null!;

    /// <summary><c>SlotMachineCfg.GetRandomCat()</c>: a doll id the slot machine could give.</summary>
    public static Func<int> GetRandomCat { get; set; } = null!;

    /// <summary><c>SlotMachineCfg.GetRandomDino()</c>: a dinosaur id the slot machine could give.</summary>
    public static Func<int> GetRandomDino { get; set; } = null!;

    /// <summary><c>LuckyPackageMgr.SetLuckyPackageShow_test()</c>: the next lucky package may fly in at once.</summary>
    public static Action SetLuckyPackageShow_test { get; set; } = null!;

    /// <summary><c>RealMgr.SetAllPrizePercent_test(per)</c>: every prize at that share (0..1) of the chips it needs.</summary>
    public static Action<float> SetAllPrizePercent_test { get; set; } = null!;

    /// <summary><c>RealMgr.SetBallPrizeCount10_test()</c>: the ball prize at 10 chips.</summary>
    public static Action SetBallPrizeCount10_test { get; set; } = null!;

    /// <summary>Back to the defaults (tests, or a host that starts a new game).</summary>
    public static void Reset()
    {
        IsFunOpen = static () => Prize()?.FuncController.IsFunOpen() ?? false;
        GetPrizeNames = static () => Prize()?.GetPrizeInfos().ToDictionary(static p => p.Key, static p => p.Value.name);
        DebugPlay = static (itemType, mystery) => (GameMgr.SlotMachineMgr as SlotMachineMgr)?.DebugPlay(itemType, mystery, false);
        GetRandomCat = SlotMachineCfg.GetRandomCat;
        GetRandomDino = SlotMachineCfg.GetRandomDino;
        SetLuckyPackageShow_test = static () => Prize()?.LuckyPackageMgr.SetLuckyPackageShow_test();
        SetAllPrizePercent_test = static per => Prize()?.SetAllPrizePercent_test(per);
        SetBallPrizeCount10_test = static () => Prize()?.SetBallPrizeCount10_test();
    }

    // The prize module once the board has started it; never created from here.
    private static RealMgr? Prize() => RealMgr.HasInstance && RealMgr.Instance.HasInit ? RealMgr.Instance : null;
}
