using System.Diagnostics.CodeAnalysis;

namespace Varn;

/// <summary>
/// What the rules and test windows need from the prize module and the slot machine, which join the
/// game in their own time: each member is named after the call it stands for and is set where that
/// call exists. Until then the rules window shows the two game pages only and the cheats that need
/// the missing part write a log line and change nothing. Tests set members to observe the calls and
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

    /// <summary><c>SlotMachineCfg.GetRandomCat()</c>: a doll id the slot machine could give (until it is in, any of 1..17).</summary>
    public static Func<int> GetRandomCat { get; set; } = null!;

    /// <summary><c>SlotMachineCfg.GetRandomDino()</c>: a dinosaur id the slot machine could give (until it is in, any of 1..26).</summary>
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
        IsFunOpen = static () => false;
        GetPrizeNames = static () => null;
        DebugPlay = static (itemType, mystery) => Missing("slot machine", $"test spin {itemType}/{mystery}");
        GetRandomCat = static () => GameRandom.Range(1, 18);
        GetRandomDino = static () => GameRandom.Range(1, 27);
        SetLuckyPackageShow_test = static () => Missing("prize module", "lucky package");
        SetAllPrizePercent_test = static per => Missing("prize module", $"prize progress {per}");
        SetBallPrizeCount10_test = static () => Missing("prize module", "ball prize count");
    }

    private static void Missing(string part, string what) => GameStart.Log($"{what}: the {part} is not in this build yet");
}
