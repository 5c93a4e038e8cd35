/*
 * Holds the main window's elements, life cycle and event subscriptions, and draws each number and
 * label. OnInit finds the elements, wires the buttons and subscribes; OnShown then calls InitUI,
 * which redraws the display and resumes saved countdowns. From there control arrives through
 * events, whose handlers mostly read the current value from GameData and not from the payload.
 * Gold, dollars and balls roll through tweens that start from the last value kept here. Elements
 * that were not found stay null, and the code that uses them skips them.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Sdk;
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The heads-up display over the board and the owner of the timed states: it shows the balances,
/// the balls and their refill countdown, the banked spins and the fever meter; it runs the fever
/// and the Fill, Add and Enlarge countdowns and announces their starts and ends on the event
/// bus; and it applies the remote switches that hide the cash-out entry points. It opens once
/// and lives until the game ends.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed partial class MainWindow : FWindow
{
    public const string PackageName = "Main";
    public const string ComponentName = "MainWindow";
    public const string BigHandComponent = "手指点击";
    public const float NumberTweenSeconds = 0.5f;
    /// <summary>
    /// Used for two things: the wait without a press before the big hand appears in a fever, and
    /// how long it stays up after the guide.
    /// </summary>
    public const float BigHandAfterSeconds = 3f;
    public static readonly Vector2 BigHandPos = new(450, 1000);

    public GComponent? mainTop;
    public GTextField? gold, dollar, phone, btnArchiveName, btnTaskName, btnFillName, btnAddName, btnEnlargeName, ballCount, cd, slotMachineCount;
    public GButton? btnGold, btnDollar, btnPhone, btnSetting, btnArchive, btnTask, btnHelp, btnFill, btnAdd, btnEnlarge, btnDebug, btnFever;
    public GProgressBar? feverProgress;
    public GTextField? feverProgressDes, progress;
    public Transition? anim;
    public GObject? hand, bigHand, redPoint, slotmahicne, ballIcon, feverIcon, fxFever;
    public GButton? btnShareInvite, btnRealReward;
    /// <summary>
    /// Index 1 is the fever look and index 0 the normal one, in both controllers.
    /// </summary>
    public Controller? feverControl, ballCountControl;

    /// <summary>
    /// Starting points for the next count-up. Gold and dollars are updated when a roll completes,
    /// the ball count at every step of it.
    /// </summary>
    public int lastGold;
    public float lastDollar;
    public int lastBallCount;
    /// <summary>
    /// Null when there is no Add countdown; a paused one stays here through a fever.
    /// </summary>
    public ITimer? addFuncTimer;
    public bool hadShowHand;
    public float clickScreenIntervel;

    /// <summary>
    /// UI root coordinates. They are zero until SaveGoldDollarPos has run, and stay zero for an
    /// element that is missing.
    /// </summary>
    public static Vector2 goldPos, dollarPos, phonePos, ballPos, feverPos, collectPos, slotPos;

    /// <summary>
    /// For the fever, Fill and Enlarge timers null means not running, and the start methods test
    /// for it. An ended timer must therefore be cleared as well as released, or its state could not
    /// start again.
    /// </summary>
    private ITimer? m_FeverTimer, m_FillTimer, m_EnlargeTimer, m_GuideHandTimer, m_FrameTimer;
    private int m_FeverShownSecond = -1;
    private Tween? m_BallTween;

    // One tween per counter, run again at each change: gold and dollars change with nearly every ball.
    private ValueTween<float>? m_GoldTween, m_DollarTween;

    // The counter tweens' callbacks, made once: the counters change with nearly every ball.
    private Action<float>? m_ShowGoldStep, m_ShowDollarStep, m_ShowBallStep;
    private Action? m_GoldDone, m_DollarDone, m_BallDone;

    // Gold and dollar changes are heard without their value, so that the bus need not box it.
    private Action? m_OnGoldNotice, m_OnDollarNotice;
    /// <summary>
    /// Makes Subscribe and Unsubscribe repeatable: OnInit and OnShown both subscribe, OnHide and
    /// Dispose both unsubscribe.
    /// </summary>
    private bool m_Subscribed;

    /// <summary>While true the ball manager refuses drops: the granted balls are still counting up.</summary>
    public static bool isPlayBallCountTween
    {
        // The flag lives in InstanceRegistry and not in a static field. Reading it before the
        // first write gives false and registers nothing; the first write registers it.
        get => InstanceRegistry.Get<BallTweenFlag>()?.Playing ?? false;
        set => (InstanceRegistry.Get<BallTweenFlag>() ?? Register()).Playing = value;
    }

    public override FWindowType windowType => FWindowType.NotDestory;

    /// <summary>A fever is running.</summary>
    public bool IsFever => m_FeverTimer is not null;

    // ---- Life.

    protected override void OnInit()
    {
        base.OnInit();
        // Must come first: the calls below use conditional access, so with the fields still null
        // they would silently wire and set nothing.
        FindElements();
        WireButtons();
        // Hidden until InitShare, further down, has asked the presenter.
        btnShareInvite?.Visible = false;
        btnDebug?.Visible = SdkMgr.Instance.NeedLog();
        InitRealRewardBtn();
        anim = btnFill?.GetTransition("stand");
        // Taken from the record, so the first showing displays the saved balances directly and
        // only later changes roll.
        lastGold = GameData.Instance.Gold;
        lastDollar = GameData.Instance.Dollar;

        // The positions are read once the layout has settled; until then none are known (a new game starts clean).
        goldPos = dollarPos = phonePos = ballPos = feverPos = collectPos = slotPos = Vector2.Zero;
        ITimer? settle = null;
        settle = TimerManager.CreateOnceTimer(0.5f, () =>
        {
            TimerManager.ReleaseTimer(settle);
            SaveGoldDollarPos();
        }).SetUpdate(UpdateType.Normal, true);
        settle.Start();
        UpdatePhoneText();
        cd?.Visible = false;
        // Handlers may run from here on, so the elements and the last shown values are set up
        // before it.
        Subscribe();
        InitShare();
        m_FrameTimer = TimerManager.CreateRepeatTimer(0f, -1f, 0f, OnFrame, null).SetUpdate(UpdateType.Normal, true);
        m_FrameTimer.Start();

        if (!GameData.Instance.HasShowGuide)
        {
            // The multipliers drawn before the guide are drawn again once the player knows what they mean.
            WinFty.OpenGuideWindow(() =>
            {
                GameMgr.JackpotMgr?.InitJackpot();
                OnGuideClose();
            });
        }
    }

    protected override void OnShown()
    {
        // OnHide unsubscribes, so each new showing must subscribe again. On the first showing
        // OnInit has already done it and this does nothing.
        Subscribe();
        // Before the base call, which runs OpenCallback, so that the callback finds the display
        // already filled.
        InitUI();
        base.OnShown();
    }

    protected override void OnHide()
    {
        // Only the listeners go here. The countdown timers are left alone and are released in
        // Dispose.
        Unsubscribe();
        base.OnHide();
    }

    public override void Dispose()
    {
        Unsubscribe();
        ReleaseRealRewardBtn();
        TimerManager.ReleaseTimer(m_FeverTimer);
        TimerManager.ReleaseTimer(m_FillTimer);
        TimerManager.ReleaseTimer(m_EnlargeTimer);
        TimerManager.ReleaseTimer(addFuncTimer);
        TimerManager.ReleaseTimer(m_GuideHandTimer);
        TimerManager.ReleaseTimer(m_FrameTimer);
        // Clearing the fields also makes IsFever false. The end handlers are not called from here,
        // so the remaining times stay in GameData and a later InitUI can resume them.
        m_FeverTimer = m_FillTimer = m_EnlargeTimer = addFuncTimer = m_GuideHandTimer = m_FrameTimer = null;
        base.Dispose();
    }

    /// <summary>
    /// Order counts in two places: mainTop is found before the calls to Top, which search from it,
    /// and feverProgress before its child "des". A path that leads nowhere gives null, so an
    /// element renamed in the UI package loses its display or its button without stopping the
    /// window.
    /// </summary>
    private void FindElements()
    {
        var pane = contentPane;
        mainTop = FGUIExt.GetComponet<GComponent>(pane, "mainTop");
        // Moves the top bar down by the notch height, relative to where it stands: from y 20 with
        // a notch of 80 it goes to 100. Running this twice would move it twice.
        mainTop?.SetXY(mainTop.XY.X, mainTop.XY.Y + GameTagHelper.GetNotchScreen());
        gold = Top<GTextField>("btnGold/count");
        dollar = Top<GTextField>("btnDollar/count");
        phone = Top<GTextField>("btnPhone/count");
        btnArchiveName = Top<GTextField>("btnArchive/name");
        btnTaskName = Top<GTextField>("btnTask/name");
        btnFillName = Top<GTextField>("btnFill/name");
        btnAddName = Top<GTextField>("btnAdd/name");
        btnEnlargeName = Top<GTextField>("btnEnlarge/name");
        feverProgress = FGUIExt.GetComponet<GProgressBar>(pane, "feverProgress/feverProgress");
        progress = FGUIExt.GetComponet<GTextField>(feverProgress, "des");
        feverProgressDes = FGUIExt.GetComponet<GTextField>(pane, "feverProgress/btnFever/des");
        fxFever = FGUIExt.GetComponet<GObject>(pane, "feverProgress/fxFever");
        slotmahicne = Top<GObject>("slotMathineTime");
        slotMachineCount = Top<GTextField>("slotMathineTime/count");
        redPoint = Top<GObject>("btnTask/redPoint");
        ballCount = Top<GTextField>("ballInfo/count");
        cd = Top<GTextField>("ballInfo/cd");
        ballIcon = Top<GObject>("n19");
        feverIcon = FGUIExt.GetComponet<GObject>(pane, "n20");
        btnFever = FGUIExt.GetComponet<GButton>(pane, "feverProgress/btnFever");
        btnGold = Top<GButton>("btnGold");
        btnDollar = Top<GButton>("btnDollar");
        btnPhone = Top<GButton>("btnPhone");
        btnSetting = Top<GButton>("btnSetting");
        btnArchive = Top<GButton>("btnArchive");
        btnTask = Top<GButton>("btnTask");
        btnHelp = Top<GButton>("btnHelp");
        btnFill = Top<GButton>("btnFill");
        btnAdd = Top<GButton>("btnAdd");
        btnEnlarge = Top<GButton>("btnEnlarge");
        btnShareInvite = Top<GButton>("btnShareInvite");
        btnDebug = Top<GButton>("btnDebug");
        btnRealReward = Top<GButton>("btnRealReward");
        feverControl = pane.GetController("fever");
        ballCountControl = FGUIExt.GetComponet<GComponent>(mainTop, "ballInfo")?.GetController("c1");
    }

    /// <summary>
    /// Paths here start from the top bar. Elements outside it, such as the fever meter, are looked
    /// up from the content pane.
    /// </summary>
    private T? Top<T>(string path) where T : GObject => FGUIExt.GetComponet<T>(mainTop, path);

    private void Subscribe()
    {
        if (m_Subscribed)
        {
            return;
        }

        // This list and the one in Unsubscribe must match key for key and handler for handler, or
        // a listener would outlive the showing.
        m_Subscribed = true;
        // The lambda is kept in a field because removal needs the same delegate; a new lambda
        // would not equal it. The method groups below need no field, since delegates for the same
        // method and target compare equal.
        EventManager.AddNoticeListener(EventKey.GoldChange, m_OnGoldNotice ??= () => OnGoldChange(null));
        EventManager.AddNoticeListener(EventKey.DollarChange, m_OnDollarNotice ??= () => OnDollarChange(null));
        EventManager.AddListener(EventKey.MysteryChange, OnMysteryChange);
        EventManager.AddListener(EventKey.LocalizationChange, OnLocalizationChange);
        EventManager.AddListener(EventKey.FeverProgressChange, OnFeverProgressChange);
        EventManager.AddListener(EventKey.UseFillFunction, OnUseFillFunction);
        EventManager.AddListener(EventKey.UseAddFunction, OnUseAddFunction);
        EventManager.AddListener(EventKey.UseEnlargeFunction, OnUseEnlargeFunction);
        EventManager.AddListener(EventKey.RemainSlotTimeChange, OnRemainSlotTimeChange);
        EventManager.AddListener(EventKey.DailyTaskChange, OnDailyTaskChange);
        EventManager.AddListener(EventKey.BallCountChange, OnBallCountChange);
        EventManager.AddListener(EventKey.BallCDChange, OnBallCDChange);
        EventManager.AddListener(EventKey.ShareSwitchChange, CheckShareEnterShow);
        EventManager.AddListener(EventKey.ShareRewardAnim, PlayShareRewardAnim);
        SdkMgr.Instance.AddAbListener(GameTagConstcs.EID, ZhuangzhuangSwitch);
        SdkMgr.Instance.AddAbListener(GameTagConstcs.AB_AD_INTERVAL, OnAB_AD_INTERVAL);
        SdkMgr.Instance.AddAbListener(GameTagConstcs.AB_AUDIT_MODE, AuditModeSwitch);
    }

    private void Unsubscribe()
    {
        if (!m_Subscribed)
        {
            return;
        }

        m_Subscribed = false;
        EventManager.RemoveNoticeListener(EventKey.GoldChange, m_OnGoldNotice);
        EventManager.RemoveNoticeListener(EventKey.DollarChange, m_OnDollarNotice);
        EventManager.RemoveListener(EventKey.MysteryChange, OnMysteryChange);
        EventManager.RemoveListener(EventKey.LocalizationChange, OnLocalizationChange);
        EventManager.RemoveListener(EventKey.FeverProgressChange, OnFeverProgressChange);
        EventManager.RemoveListener(EventKey.UseFillFunction, OnUseFillFunction);
        EventManager.RemoveListener(EventKey.UseAddFunction, OnUseAddFunction);
        EventManager.RemoveListener(EventKey.UseEnlargeFunction, OnUseEnlargeFunction);
        EventManager.RemoveListener(EventKey.RemainSlotTimeChange, OnRemainSlotTimeChange);
        EventManager.RemoveListener(EventKey.DailyTaskChange, OnDailyTaskChange);
        EventManager.RemoveListener(EventKey.BallCountChange, OnBallCountChange);
        EventManager.RemoveListener(EventKey.BallCDChange, OnBallCDChange);
        EventManager.RemoveListener(EventKey.ShareSwitchChange, CheckShareEnterShow);
        EventManager.RemoveListener(EventKey.ShareRewardAnim, PlayShareRewardAnim);
        // With no current runtime, SdkMgr.Instance is not touched at all.
        if (Runtime.Current is not null)
        {
            SdkMgr.Instance.RemoveAbListener(GameTagConstcs.EID, ZhuangzhuangSwitch);
            SdkMgr.Instance.RemoveAbListener(GameTagConstcs.AB_AD_INTERVAL, OnAB_AD_INTERVAL);
            SdkMgr.Instance.RemoveAbListener(GameTagConstcs.AB_AUDIT_MODE, AuditModeSwitch);
        }
    }

    /// <summary>Every showing: the numbers, then every timed state saved in the record resumes.</summary>
    public void InitUI()
    {
        var data = GameData.Instance;
        gold?.Text = NumberFormat.Format(lastGold, 2);
        dollar?.Text = LocalizationCfg.GetValue(34) + NumberFormat.Format(lastDollar, 3);
        OnLocalizationChange(null);
        OnRemainSlotTimeChange(null);
        UpdateFeverProgress(FeverRatio(), FeverText(), false);
        UpdateBtnFill();
        UpdateBallCount(data.RemainBallCount);
        // Fever goes before Add: if a saved fever resumes, OnUseAddFunction refuses and the Add
        // time waits for the fever's end. Each of these calls returns early when nothing is saved
        // or its countdown already runs, so showing the window again does not start a second
        // timer.
        CountdownFeverProgress();
        OnUseFillFunction(null);
        OnUseAddFunction(null);
        OnUseEnlargeFunction(null);
        OnDailyTaskChange(null);
        ZhuangzhuangSwitch();
        UpdateRealRewardBtn();
    }

    // ---- Displays.

    public void OnGoldChange(object? payload)
    {
        var target = GameData.Instance.Gold;
        if (m_GoldTween is not null)
        {
            // A win while the counter still rolls rolls on from what it shows: starting again from
            // the last total it reached would send it back down on a busy board.
            m_GoldTween.Rerun(m_GoldTween.IsActive ? m_GoldTween.Value : lastGold, target);
            return;
        }

        // Reached on the first change only; later ones rerun this same tween with its callbacks.
        // That is why the completion callback reads Gold from the record: a target captured here
        // would be the first one for good.
        m_GoldTween = Tweens.Value(lastGold, target, NumberTweenSeconds, m_ShowGoldStep ??= v => UpdateGold((int)MathF.Round(v)))
            .SetUpdate(true)
            .OnComplete(m_GoldDone ??= () =>
            {
                lastGold = GameData.Instance.Gold;
                UpdateGold(lastGold);
            });
    }

    /// <summary>
    /// Formats into a stack buffer and passes on just the part that was filled, so a rolling
    /// counter needs no new string here at each step.
    /// </summary>
    public void UpdateGold(int value)
    {
        Span<char> text = stackalloc char[NumberFormat.MaxLength];
        gold?.SetText(text[..NumberFormat.Format(value, 2, text)]);
    }

    public void OnDollarChange(object? payload)
    {
        var target = GameData.Instance.Dollar;
        if (m_DollarTween is not null)
        {
            // The same rule as for gold. If the counter shows 1.5 on its way to 2 and the balance
            // becomes 3, it rolls on from 1.5 to 3. The value stays a float and is not rounded
            // between steps.
            m_DollarTween.Rerun(m_DollarTween.IsActive ? m_DollarTween.Value : lastDollar, target);
            return;
        }

        m_DollarTween = Tweens.Value(lastDollar, target, NumberTweenSeconds, m_ShowDollarStep ??= UpdateDollar)
            .SetUpdate(true)
            .OnComplete(m_DollarDone ??= () =>
            {
                lastDollar = GameData.Instance.Dollar;
                UpdateDollar(lastDollar);
            });
    }

    public void UpdateDollar(float value)
    {
        if (dollar is null)
        {
            return;
        }

        // The currency sign, then the number: built in place so a running tween makes a string only when the text changes.
        var sign = LocalizationCfg.GetValue(34);
        // Sized for the sign as configured plus the longest number, so a longer currency sign
        // needs no change here.
        Span<char> text = stackalloc char[sign.Length + NumberFormat.MaxLength];
        sign.AsSpan().CopyTo(text);
        var length = sign.Length + NumberFormat.Format(value, 3, text[sign.Length..]);
        dollar.SetText(text[..length]);
    }

    public void OnMysteryChange(object? payload) => UpdatePhoneText();

    public void UpdatePhoneText()
    {
        // Without a config row the target is 0, so 3 chips read "3/0" instead of failing.
        var target = RedeemCfg.TryGet(RedeemType.PhoneChip)?.target ?? 0;
        phone?.Text = GameData.Instance.PhoneChip.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
    }

    public void OnBallCountChange(object? payload)
    {
        // Only a payload of true asks for the count-up; null, false or anything else sets the
        // number at once.
        if (payload is true)
        {
            UpdateBallCountTween();
        }
        else
        {
            UpdateBallCount(GameData.Instance.RemainBallCount);
        }
    }

    public void UpdateBallCountTween()
    {
        // Raised before the roll starts and lowered when it completes, so drops are refused for
        // the whole roll.
        isPlayBallCountTween = true;
        m_BallTween?.Kill();
        // Each step goes through UpdateBallCount, which updates lastBallCount. A roll that
        // replaces a killed one therefore starts from the last step reached and does not jump
        // back.
        m_BallTween = Tweens.Value(lastBallCount, GameData.Instance.RemainBallCount, NumberTweenSeconds, m_ShowBallStep ??= v => UpdateBallCount((int)MathF.Round(v)))
            .SetUpdate(true)
            .OnComplete(m_BallDone ??= () =>
            {
                // Read again at the end, because the count may have changed while the number was
                // rolling.
                UpdateBallCount(GameData.Instance.RemainBallCount);
                isPlayBallCountTween = false;
            });
    }

    public void UpdateBallCount(int n)
    {
        // During fever the label is left as it is, but the count is still remembered below.
        // OnFeverEnd calls this again once IsFever is false, which brings the label up to date.
        if (!IsFever)
        {
            // Eleven characters hold the longest int, -2147483648.
            Span<char> text = stackalloc char[11];
            n.TryFormat(text, out var length, provider: CultureInfo.InvariantCulture);
            ballCount?.SetText(text[..length]);
        }

        lastBallCount = n;
    }

    public void OnBallCDChange(object? payload)
    {
        // The payload is boxed, and unboxing needs the exact type, so each number type has its own
        // case. Null or any other type counts as 0, which hides the countdown.
        var seconds = payload switch
        {
            float f => f,
            int i => i,
            double d => (float)d,
            _ => 0f,
        };
        UpdateBallCD(seconds);
    }

    public void UpdateBallCD(float seconds)
    {
        if (cd is null)
        {
            return;
        }

        // Hidden at zero and below. Above it the seconds are rounded up: 4.2 reads "5s", and the
        // last second reads "1s" and never "0s".
        cd.Visible = seconds > 0;
        if (seconds > 0)
        {
            // "<label> Ns", built in place: the text changes once a second, the call comes every frame.
            var label = LocalizationCfg.GetValue(72);
            // Thirteen on top of the label: one space, up to eleven characters for an int, and the
            // final "s".
            Span<char> text = stackalloc char[label.Length + 13];
            label.AsSpan().CopyTo(text);
            var length = label.Length;
            text[length++] = ' ';
            ((int)MathF.Ceiling(seconds)).TryFormat(text[length..], out var digits, provider: CultureInfo.InvariantCulture);
            length += digits;
            text[length++] = 's';
            cd.SetText(text[..length]);
        }
    }

    public void OnRemainSlotTimeChange(object? payload)
    {
        var spins = GameData.Instance.RemainSlotTime;
        slotMachineCount?.Text = GameTagHelper.Text(spins);
        // The whole banked-spin display goes away at zero, not just its number.
        slotmahicne?.Visible = spins > 0;
    }

    public void OnDailyTaskChange(object? payload) => redPoint?.Visible = GameData.Instance.CanGetDailyReward();

    public void OnLocalizationChange(object? payload)
    {
        btnArchiveName?.Text = LocalizationCfg.GetValue(1);
        btnTaskName?.Text = LocalizationCfg.GetValue(2);
        feverProgressDes?.Text = LocalizationCfg.GetValue(65);
        // The booster labels go through their own methods, because a running countdown may be
        // using them.
        UpdateBtnFillName();
        UpdateBtnAddName();
        UpdateEnlargeName();
    }

    public void UpdateBtnFillName()
    {
        // While the timer exists the label shows the time left, so a change of language must not
        // overwrite it. The countdown's end handler writes the name in the current language.
        if (m_FillTimer is null)
        {
            btnFillName?.Text = LocalizationCfg.GetValue(3);
        }
    }

    public void UpdateBtnAddName()
    {
        // A paused Add countdown still holds the field, so its time stays on the label during a
        // fever.
        if (addFuncTimer is null)
        {
            btnAddName?.Text = LocalizationCfg.GetValue(4);
        }
    }

    public void UpdateEnlargeName()
    {
        if (m_EnlargeTimer is null)
        {
            btnEnlargeName?.Text = LocalizationCfg.GetValue(5);
        }
    }

    /// <summary>
    /// Takes a share of 1 and scales it to the bar's 100, so 0.35 becomes 35. With the tween the
    /// bar slides there in 0.2 seconds, while the text changes at once. The value is not clamped
    /// here.
    /// </summary>
    public void UpdateFeverProgress(float value, string des, bool tweenr)
    {
        if (feverProgress is not null)
        {
            if (tweenr)
            {
                feverProgress.TweenValue(value * 100.0, 0.2f);
            }
            else
            {
                feverProgress.Value = value * 100.0;
            }
        }

        progress?.Text = des;
    }

    /// <summary>The Fill button shows once the Fill booster is unlocked, and never during fever.</summary>
    public void UpdateBtnFill() => btnFill?.Visible = GameData.Instance.IsFillSystemOpen && !IsFever;

    private static float FeverRatio()
    {
        var data = GameData.Instance;
        // The cast makes the division fractional: 3 of 4 gives 0.75 where whole numbers would give
        // 0. A total of zero gives an empty meter.
        return data.totalFeverProgress > 0 ? (float)data.CurFeverProgress / data.totalFeverProgress : 0f;
    }

    private static string FeverText()
    {
        var data = GameData.Instance;
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", data.CurFeverProgress, data.totalFeverProgress);
    }

    // ---- Remote switches.

    public void ZhuangzhuangSwitch()
    {
        // Read afresh on each call, from InitUI and from the remote listener, so a change takes
        // effect while the window is open.
        var on = GameCfg.zhuangzhuangSwitch;
        mainTop?.GetController("zhuanState")?.SelectedPage = on ? "on" : "off";
        // Gold and dollars lose only their clicks when the switch is off; the phone and archive
        // buttons disappear.
        btnGold?.Touchable = on;
        btnDollar?.Touchable = on;
        btnPhone?.Visible = on;
        btnArchive?.Visible = on;
        // The share switch depends on the same setting, so it is set again here, before the share
        // entry is redrawn from the presenter.
        AuditModeSwitch();
        CheckShareEnterShow(null);
    }

    /// <summary>The app-share switch is on only with the cash entries shown and audit mode off.</summary>
    public void AuditModeSwitch() => ShareInvitePresenter.instance.SetShareAppSwitch(GameCfg.zhuangzhuangSwitch && !GameCfg.isAuditModeOpen);

    public void OnAB_AD_INTERVAL()
    {
        var data = GameData.Instance;
        // Progress events may have stopped coming when the meter is already full, so the usual
        // handler is run by hand to start the fever. During a fever, or below the total, nothing
        // happens.
        if (data.CurFeverProgress >= data.totalFeverProgress && !IsFever)
        {
            OnFeverProgressChange(null);
        }
    }

    // ---- Positions for the flights of the board effects.

    public void SaveGoldDollarPos()
    {
        // Needs a settled layout, which is why OnInit calls it from a delayed timer. The positions
        // are not updated afterwards by this class, so an element that moves later needs another
        // call.
        goldPos = RootPos(Top<GObject>("btnGold/icon"), Vector2.Zero);
        dollarPos = RootPos(Top<GObject>("btnDollar/icon"), Vector2.Zero);
        // The offset is in the icon's own coordinates and is converted together with it, so the
        // flight ends 50 units inside the icon and not at its corner.
        phonePos = RootPos(Top<GObject>("btnPhone/icon"), new Vector2(50, 50));
        ballPos = RootPos(ballIcon, Vector2.Zero);
        feverPos = feverIcon?.LocalToRoot(Vector2.Zero) ?? Vector2.Zero;
        collectPos = RootPos(btnArchive, new Vector2(50, 50));
        slotPos = slotmahicne?.LocalToRoot(Vector2.Zero) ?? Vector2.Zero;
    }

    /// <summary>
    /// A missing element gives zero, the same value as a position not read yet.
    /// </summary>
    private static Vector2 RootPos(GObject? obj, Vector2 local) => obj?.LocalToRoot(local) ?? Vector2.Zero;

    /// <summary>
    /// A class of its own because the registry finds its entries by type; a plain bool would have
    /// no distinct key.
    /// </summary>
    private sealed class BallTweenFlag
    {
        public bool Playing { get; set; }
    }

    /// <summary>
    /// Called by the setter only when no flag is registered, so an existing one is not replaced.
    /// </summary>
    private static BallTweenFlag Register()
    {
        var flag = new BallTweenFlag();
        InstanceRegistry.Set(flag);
        return flag;
    }
}
