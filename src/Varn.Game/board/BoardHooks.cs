using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Varn;

/// <summary>
/// The calls the board makes into the rest of the game, each named after the call it stands
/// for. The configuration, the window manager, the number format and the SDK are wired to the
/// real calls; the window still to come (instructions), the
/// main window's counter positions and the slot machine
/// answer with quiet defaults until their owners set them at start-up. Tests set members to
/// observe the calls and <see cref="Reset"/> afterwards.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Members keep the names of the calls they stand for.")]
public static class BoardHooks
{
    /// <summary>The multipliers a hole can show (the values of the hole multiplier tables).</summary>
    public static readonly int[] MultiplierValues = [1, 2, 3, 5, 10, 20, 30, 50, 100, 200, 500, 1000];

    static BoardHooks() => Reset();

    /// <summary><c>GameCfg.GetReward(ballType)</c>: a dropped ball's base value.</summary>
    public static Func<BallType, float> GetReward { get; set; } = null!;

    /// <summary><c>GameCfg.GetRandomMultiple()</c>: one hole multiplier.</summary>
    public static Func<int> GetRandomMultiple { get; set; } = null!;

    /// <summary><c>GameCfg.GetInitMultiple()</c>: the 18 holes' multipliers on a board without saved holes.</summary>
    public static Func<List<int>> GetInitMultiple { get; set; } = null!;

    /// <summary><c>GameCfg.isAuditModeOpen</c>: neutral rewards, hidden multipliers.</summary>
    public static Func<bool> isAuditModeOpen { get; set; } = null!;

    /// <summary><c>GameCfg.dollarBallCount</c>: a new player's first drops that are dollar balls (50).</summary>
    public static Func<int> dollarBallCount { get; set; } = null!;

    /// <summary><c>GameCfg.ballReloadCd</c>: the refill period in milliseconds (300,000).</summary>
    public static Func<long> ballReloadCd { get; set; } = null!;

    /// <summary><c>MainWindow.isPlayBallCountTween</c>: the ball counter is animating; drops wait.</summary>
    public static Func<bool> isPlayBallCountTween { get; set; } = null!;

    /// <summary>The window manager's answer to "is the window of this name a pop-up?" (<c>FWindowType.PopUp</c>).</summary>
    public static Func<string, bool> IsPopUpWindow { get; set; } = null!;

    /// <summary>The window manager still shows a pop-up window.</summary>
    public static Func<bool> HasPopUpWindow { get; set; } = null!;

    /// <summary><c>WinFty.OpenGetBallWindow()</c>: a tap without balls while extra-ball grants are left.</summary>
    public static Action OpenGetBallWindow { get; set; } = null!;

    /// <summary><c>WinFty.OpenNotTimeWindow()</c>: a tap without balls and without grants left.</summary>
    public static Action OpenNotYetTimeWindow { get; set; } = null!;

    /// <summary><c>WinFty.OpenGameInstructionsWindow(GAME_SLOT)</c>: a tap on the slot machine.</summary>
    public static Action OpenSlotInstructions { get; set; } = null!;

    /// <summary><c>Sdk.GameTagHelper.Statics512/513("s_tips", "1")</c>: the slot machine was tapped.</summary>
    public static Action<string, string> ReportEvent { get; set; } = null!;

    /// <summary><c>Sdk.GameTagHelper.AddNtpListener(action)</c>: run the action when network time is pushed.</summary>
    public static Action<Action> AddNtpListener { get; set; } = null!;

    /// <summary><c>Sdk.GameTagHelper.RemoveNtpListener(action)</c>.</summary>
    public static Action<Action> RemoveNtpListener { get; set; } = null!;

    /// <summary><c>SlotMachineMgr.Init()</c>.</summary>
    public static Action SlotMachineInit { get; set; } = null!;

    /// <summary><c>SlotMachineMgr.SendMysteryReward()</c>: a mystery ball reached a hole or the mouth.</summary>
    public static Action SendMysteryReward { get; set; } = null!;

    /// <summary><c>RealMgr.Init()</c>: the prize module starts with the board controller.</summary>
    public static Action RealMgrInit { get; set; } = null!;

    /// <summary><c>ShareMgr.CheckShareReward()</c>: after the last pop-up closes.</summary>
    public static Action CheckShareReward { get; set; } = null!;

    /// <summary>
    /// <c>MainWindow.goldPos</c> / <c>dollarPos</c>, as points on the 1080 x 1920 canvas (origin top-left).
    /// Until the main window stores them, coins fly to the top corners of the canvas.
    /// </summary>
    public static Func<BallType, Vector2> CounterPos { get; set; } = null!;

    /// <summary><c>NumberFormat.Format(value, decimals)</c>: the K/M number display.</summary>
    public static Func<float, int, string> FormatNumber { get; set; } = null!;

    public static void Reset()
    {
        FormatNumber = static (value, decimals) => NumberFormat.Format(value, decimals);
        GetReward = static type => GameCfg.GetReward(type);
        GetRandomMultiple = static () => GameCfg.GetRandomMultiple();
        GetInitMultiple = static () => GameCfg.GetInitMultiple();
        isAuditModeOpen = static () => GameCfg.isAuditModeOpen;
        dollarBallCount = static () => GameCfg.dollarBallCount;
        ballReloadCd = static () => GameCfg.ballReloadCd * 1000L;
        isPlayBallCountTween = static () => false;
        IsPopUpWindow = static name => FUIMgr.Instance.Get(name)?.windowType == FWindowType.PopUp;
        HasPopUpWindow = static () => FUIMgr.Instance.HasPopUpWindow();
        OpenGetBallWindow = static () => WinFty.OpenGetBallWindow();
        OpenNotYetTimeWindow = static () => WinFty.OpenNotTimeWindow();
        OpenSlotInstructions = static () => Log.Info("varn: slot instructions window (not built yet)");
        ReportEvent = static (name, value) => Sdk.GameTagHelper.Statics512(name, value, null, null);
        AddNtpListener = static action => Sdk.GameTagHelper.AddNtpListener(action);
        RemoveNtpListener = static action => Sdk.GameTagHelper.RemoveNtpListener(action);
        SlotMachineInit = static () => { };
        SendMysteryReward = static () => { };
        RealMgrInit = static () => global::Reward.RealMgr.Instance.Init();
        CheckShareReward = static () => Sdk.ShareInvitePresenter.instance.CheckShare();
        CounterPos = static type => type == BallType.Gold ? new Vector2(140, 90) : new Vector2(940, 90);
    }
}
