using System.Diagnostics.CodeAnalysis;

namespace Varn;

/// <summary>
/// What the game-data service needs from the configuration, the SDK, analytics and the window
/// manager. Each member is named after the call it stands for; the owner of that call sets it at
/// start-up. Until then the defaults keep the game running quietly: the configuration's default
/// numbers, the device clock as network time (as the SDK's fallback does off the phone), and
/// analytics and windows that do nothing. Tests set members to observe the calls and
/// <see cref="Reset"/> afterwards.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Members keep the names of the configuration values they stand for.")]
public static class GameDataHooks
{
    static GameDataHooks() => Reset();

    /// <summary><c>GameCfg.ballCount</c>: the ball count the daily reset tops up to and the refill cap (50).</summary>
    public static Func<int> ballCount { get; set; } = null!;

    /// <summary><c>GameCfg.dollarGetBallMaxTime</c>: daily extra-ball purchases with dollars (5).</summary>
    public static Func<int> dollarGetBallMaxTime { get; set; } = null!;

    /// <summary><c>GameCfg.getBallMaxTime</c>: daily extra-ball grants (remote, default 50).</summary>
    public static Func<int> getBallMaxTime { get; set; } = null!;

    /// <summary><c>GameCfg.maxFillTime</c>: daily uses of Fill (remote, default 50).</summary>
    public static Func<int> maxFillTime { get; set; } = null!;

    /// <summary><c>GameCfg.maxAddTime</c>: daily uses of Add (remote, default 50).</summary>
    public static Func<int> maxAddTime { get; set; } = null!;

    /// <summary><c>GameCfg.maxEnlargeTime</c>: daily uses of Enlarge (remote, default 50).</summary>
    public static Func<int> maxEnlargeTime { get; set; } = null!;

    /// <summary><c>GameCfg.totalFeverProgress</c>: the fever target below the gold threshold (remote, default 10).</summary>
    public static Func<int> totalFeverProgress { get; set; } = null!;

    /// <summary><c>GameCfg.evaluateSwitch</c>: the rating prompts may show (remote, default off).</summary>
    public static Func<bool> evaluateSwitch { get; set; } = null!;

    /// <summary><c>DailyCfg.GetTarget(id)</c>: balls to drop today for daily task id. Unreachable until the tables are wired.</summary>
    public static Func<int, int> GetTarget { get; set; } = null!;

    /// <summary>
    /// <c>new RedeemCfg(id)</c>: the offer's <c>type</c> (a <see cref="RedeemType"/>) and <c>target</c>
    /// (the amount a redeem deducts), or null for an unknown offer.
    /// </summary>
    public static Func<int, (int type, int target)?> GetRedeemCfg { get; set; } = null!;

    /// <summary><c>SlotMachineCfg.NewPlayRewardTime</c>: spins at the start of a player's life that always win (4).</summary>
    public static Func<int> NewPlayRewardTime { get; set; } = null!;

    /// <summary><c>GameStart.openSeverTime</c>: network time may be used at all (true).</summary>
    public static Func<bool> openSeverTime { get; set; } = null!;

    /// <summary><c>GameTagHelper.HadInitNtpTime()</c>: the network time has arrived.</summary>
    public static Func<bool> HadInitNtpTime { get; set; } = null!;

    /// <summary><c>GameTagHelper.GetCurrentNtpTime()</c>: network time in ms since 1970 UTC.</summary>
    public static Func<long> GetCurrentNtpTime { get; set; } = null!;

    /// <summary><c>SdkTimeMgr.GetGameTime()</c>: the accumulated play time in seconds.</summary>
    public static Func<float> GetGameTime { get; set; } = null!;

    /// <summary><c>GameTagHelper.GetAdTimes()</c>: rewarded ads watched, as the host counts them.</summary>
    public static Func<int> GetAdTimes { get; set; } = null!;

    /// <summary><c>GameTagHelper.Statics512(eventName, int ebk1)</c>: an analytics event with one value.</summary>
    public static Action<string, int> Statics512 { get; set; } = null!;

    /// <summary><c>GameTagHelper.Statics513(eventName, ebk1, ebk2, expands)</c>: an analytics event on channel 513.</summary>
    public static Action<string, string?, string?, Dictionary<string, string>> Statics513 { get; set; } = null!;

    /// <summary><c>WinFty.OpenEvaluateWindow(source)</c>: opens the rating window (source 1 mystery reward, 2 dollar threshold).</summary>
    public static Action<int> OpenEvaluateWindow { get; set; } = null!;

    /// <summary><c>GameStart.Log(message, tag)</c>: a debug line "tag: message".</summary>
    public static Action<object, string> Log { get; set; } = null!;

    /// <summary>Back to the defaults (tests, or a host that starts a new game).</summary>
    public static void Reset()
    {
        ballCount = static () => 50;
        dollarGetBallMaxTime = static () => 5;
        getBallMaxTime = static () => 50;
        maxFillTime = static () => 50;
        maxAddTime = static () => 50;
        maxEnlargeTime = static () => 50;
        totalFeverProgress = static () => 10;
        evaluateSwitch = static () => false;
        GetTarget = static _ => int.MaxValue;
        GetRedeemCfg = static _ => null;
        NewPlayRewardTime = static () => 4;
        openSeverTime = static () => true;
        HadInitNtpTime = static () => true;
        GetCurrentNtpTime = static () => GameClock.NowMilliseconds;
        GetGameTime = static () => Time.UnscaledTimeSinceStart;
        GetAdTimes = static () => 0;
        Statics512 = static (_, _) => { };
        Statics513 = static (_, _, _, _) => { };
        OpenEvaluateWindow = static _ => { };
        Log = static (message, tag) => Engine.Log.Info(tag + ": " + message);
    }
}
