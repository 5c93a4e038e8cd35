/*
 * Gives a player without balls two ways forward: a prompt that trades dollars or a video for a
 * fixed number of balls, and a countdown to the next grants. In the prompt, OnInit wires the
 * buttons and the video callback, and OnShown writes the texts. Buying takes the dollars at once,
 * while the video path waits for the ad helper to call back; both count a grant, call GrantBalls
 * and close. In the countdown, OnShown starts a one-second timer whose ticks redraw the digits,
 * and the timer is released when it ends or when the window is hidden or disposed.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Sdk;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Opened by a tap on the board with no balls left while extra-ball grants remain today: 50 balls
/// for 2 dollars or for a rewarded video. The balls fly to the ball counter, which then counts up.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class GetBallWindow : FWindow
{
    public const string PackageName = "GetBall";
    public const string ComponentName = "GetBallWindow";
    public const string DollarIconUrl = "ui://Common/ico_usd";
    public const int BallGrant = 50;
    public const float DollarPrice = 2.0f;

    public GTextField? title, count, des, btnBuyName, btnAdName, remainCount;
    public SdkStaticsBean? staticsBean;
    /// <summary>
    /// Set by the first tap on the video button and not reset in this class, so a window instance
    /// reports its click once however often the ad is asked for.
    /// </summary>
    public bool hadClick;

    private Action? m_Reward;

    protected override void OnInit()
    {
        base.OnInit();
        var pane = contentPane;
        title = FGUIExt.GetComponet<GTextField>(pane, "title/name");
        count = FGUIExt.GetComponet<GTextField>(pane, "rewardInfo/count");
        des = FGUIExt.GetComponet<GTextField>(pane, "des");
        btnBuyName = FGUIExt.GetComponet<GTextField>(pane, "btnBuy/name");
        btnAdName = FGUIExt.GetComponet<GTextField>(pane, "btnAd/name");
        remainCount = FGUIExt.GetComponet<GTextField>(pane, "remainCount");
        pane.GetController("btnCtrl")?.SelectedIndex = 1;
        FGUIExt.GetComponet<GLoader>(pane, "btnBuy/loader")?.Url = DollarIconUrl;
        FGUIExt.AddButtonListener(pane, "btnBuy", OnClickBuy);
        FGUIExt.AddButtonListener(pane, "btnAd", OnClickAd);
        FGUIExt.AddButtonListener(pane, "btnClose", Close);
        staticsBean = GameTagConstcs.AD_GET_REWARD_STATICSBEAN;
        m_Reward = OnVideoReward;
        GameTagHelper.AdPageShow(staticsBean);
        GameTagHelper.LoadRewardAd();
    }

    protected override void OnShown()
    {
        base.OnShown();
        title?.Text = LocalizationCfg.GetValue(6);
        count?.Text = string.Format(CultureInfo.InvariantCulture, "+{0} {1}", BallGrant, LocalizationCfg.GetValue(7));
        des?.Text = string.Format(CultureInfo.InvariantCulture, LocalizationCfg.GetValue(8), BallGrant);
        btnAdName?.Text = LocalizationCfg.GetValue(9);
        // The 2 is a literal separate from DollarPrice, so a change of price has to be made in
        // both places.
        btnBuyName?.Text = string.Format(CultureInfo.InvariantCulture, "$ {0}", 2);
        remainCount?.Text = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", LocalizationCfg.GetValue(73), GameData.Instance.RemainGetBallTime);
    }

    public void OnClickBuy()
    {
        var data = GameData.Instance;
        // Exactly 2 dollars is enough and leaves 0; with 1.99 the tip appears, nothing is taken
        // and the window stays open for the video.
        if (data.Dollar < DollarPrice)
        {
            CmmTips.Show(LocalizationCfg.GetValue(13));
            return;
        }

        data.Dollar -= DollarPrice;
        // Also counts one of today's extra-ball grants.
        data.DollarGetBallTime++;
        GrantBalls();
        GameTagHelper.Statics512(GameTagConstcs.buy_ball_sus, 2);
        Close();
    }

    public void OnClickAd()
    {
        if (!hadClick)
        {
            hadClick = true;
            GameTagHelper.AdPageClick(staticsBean);
        }

        // Runs on every tap, reported or not. Nothing is granted here: that waits until the helper
        // invokes m_Reward.
        GameTagHelper.Load2ShowRewardAd(staticsBean, m_Reward);
    }

    private void OnVideoReward()
    {
        // The same event carries 1 for a video and 2 for a purchase, which keeps the two sources
        // apart in the reports.
        GameTagHelper.Statics512(GameTagConstcs.buy_ball_sus, 1);
        GameData.Instance.UsedGetBallTime++;
        GrantBalls();
        Close();
    }

    /// <summary>The balls are counted at once; the counter moves when their flight lands.</summary>
    public static void GrantBalls()
    {
        GameData.Instance.UpdateBallCount(BallGrant);
        // The callback captures nothing from a window, so it can still run after the caller has
        // closed itself.
        FxMgr.PlayBallFx(MainWindow.ballPos, static () =>
        {
            EventManager.TriggerEvent(EventKey.BallCountChange, true);
            VibrateUtil.Vibrate2(HapticTypes.Success);
        });
    }
}

/// <summary>
/// Opened by a tap on the board with no balls and no extra-ball grants left: the time until
/// midnight, when the grants come back. It counts down on real time and closes itself at zero.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class NotTimeWindow : FWindow
{
    public const string ComponentName = "NotTimeWindow";

    public GTextField? des, title, hour, min, sec, btnGotName;
    /// <summary>
    /// Non-null while a countdown is running; StartCountdown tests it and ReleaseTimer clears it.
    /// </summary>
    public ITimer? timer;

    protected override void OnInit()
    {
        base.OnInit();
        var pane = contentPane;
        des = FGUIExt.GetComponet<GTextField>(pane, "des");
        title = FGUIExt.GetComponet<GTextField>(pane, "title/name");
        hour = FGUIExt.GetComponet<GTextField>(pane, "hour");
        min = FGUIExt.GetComponet<GTextField>(pane, "min");
        sec = FGUIExt.GetComponet<GTextField>(pane, "sec");
        btnGotName = FGUIExt.GetComponet<GTextField>(pane, "btnGot/name");
        FGUIExt.AddButtonListener(pane, "btnClose", Close);
        FGUIExt.AddButtonListener(pane, "btnGot", Close);
    }

    protected override void OnShown()
    {
        base.OnShown();
        title?.Text = LocalizationCfg.GetValue(10);
        des?.Text = LocalizationCfg.GetValue(11);
        btnGotName?.Text = LocalizationCfg.GetValue(70);
        StartCountdown();
    }

    protected override void OnHide()
    {
        ReleaseTimer();
        base.OnHide();
    }

    /// <summary>
    /// Repeats the release made in OnHide, so that a window disposed without being hidden leaves no
    /// timer calling into it.
    /// </summary>
    public override void Dispose()
    {
        ReleaseTimer();
        base.Dispose();
    }

    /// <summary>Counts down to the next midnight of network time; without network time the digits stay hidden.</summary>
    public void StartCountdown()
    {
        var now = GameData.Instance.ServerTime;
        // Zero stands for no network time. No timer is made then, so the window does not close
        // itself.
        if (now == 0)
        {
            hour?.Visible = false;
            min?.Visible = false;
            sec?.Visible = false;
            return;
        }

        var end = DateTool.Get24TimeStamp(now);
        // Both times are in milliseconds, so less than one second left starts nothing. A timer
        // that is already running is kept, since overwriting the field would lose the reference
        // needed to release it.
        if (end - now < 1000 || timer is not null)
        {
            return;
        }

        // Converts to seconds for the timer: 90,000 ms left gives 90, counted down in steps of one
        // second.
        var remaining = (end - now) / 1000;
        // Drawn before the timer starts, so the digits are right at once and not only after the
        // first tick.
        ShowRemaining(remaining);
        timer = TimerManager.CreateRepeatTimer(1f, remaining, 0f, OnTick, OnCountdownEnd).SetUpdate(UpdateType.Normal, true);
        timer.Start();
    }

    private void OnTick()
    {
        if (timer is not null)
        {
            ShowRemaining(timer.RemainTime);
        }
    }

    private void OnCountdownEnd()
    {
        ReleaseTimer();
        Close();
    }

    private void ShowRemaining(float seconds)
    {
        var parts = DateTool.Format0(seconds).Split(':');
        // Expects hours, minutes and seconds, so "05:12:09" fills the fields with 05, 12 and 09.
        // Any other shape leaves the digits as they were.
        if (parts.Length != 3)
        {
            return;
        }

        hour?.Text = parts[0];
        min?.Text = parts[1];
        sec?.Text = parts[2];
    }

    private void ReleaseTimer()
    {
        TimerManager.ReleaseTimer(timer);
        // Cleared so that the next showing can start a new countdown.
        timer = null;
    }
}
