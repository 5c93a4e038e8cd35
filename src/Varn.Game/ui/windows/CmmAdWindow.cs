using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Sdk;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The shared window of the three boosters: a picture, what the booster does, today's uses left,
/// a gold price and a rewarded-video button. On a fresh save the first video use is free (no
/// video is shown). Gold is checked, taken, counted, then the booster applies; the window closes
/// only when it applies, so a purchase the player cannot afford leaves it open.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public abstract class CmmAdWindow : FWindow
{
    public const string PackageName = "CmmAd";
    public const string ComponentName = "CmmAdWindow";
    public const string GoldIconUrl = "ui://Common/ico_gold";

    /// <summary>The booster vibration: 80 ms at amplitude 40.</summary>
    public const int VibrateMilliseconds = 80;
    public const int VibrateAmplitude = 40;

    public GTextField? title, des, remain, btnBuyName;
    public Controller? controller, adController;
    public GObject? adIcon;
    public GButton? btnAd;
    public GLoader? iconLoader, currencyLoader;
    public SdkStaticsBean? staticsBean;
    public bool hadClick;

    private Action? m_Reward;

    // ---- What sets the three boosters apart.

    protected abstract int TitleId { get; }

    protected abstract int DesId { get; }

    protected abstract string PictureUrl { get; }

    public abstract int Price { get; }

    protected abstract SdkStaticsBean Record { get; }

    /// <summary>Uses left today (video or gold).</summary>
    protected abstract int RemainUses { get; }

    /// <summary>The booster's duration in seconds (the Fill booster: its cool-down).</summary>
    protected abstract int Duration { get; }

    /// <summary>The first use on a fresh save is free.</summary>
    protected abstract bool FirstUseFree { get; set; }

    /// <summary>The analytics event of a successful use (1 video, 2 gold).</summary>
    protected abstract string SuccessEvent { get; }

    protected abstract void CountVideoUse();

    protected abstract void CountGoldUse();

    /// <summary>The booster's effect; it closes the window.</summary>
    protected abstract void Apply();

    // ---- Life.

    protected override void OnInit()
    {
        base.OnInit();
        var pane = contentPane;
        title = FGUIExt.GetComponet<GTextField>(pane, "title/name");
        des = FGUIExt.GetComponet<GTextField>(pane, "des");
        remain = FGUIExt.GetComponet<GTextField>(pane, "remain");
        btnBuyName = FGUIExt.GetComponet<GTextField>(pane, "btnBuy/name");
        adIcon = FGUIExt.GetComponet<GObject>(pane, "btnAd/icon");
        iconLoader = FGUIExt.GetComponet<GLoader>(pane, "loader");
        currencyLoader = FGUIExt.GetComponet<GLoader>(pane, "btnBuy/loader");
        controller = pane.GetController("btnCtrl");
        currencyLoader?.Url = GoldIconUrl;
        btnAd = FGUIExt.AddButtonListener(pane, "btnAd", OnClickAd);
        FGUIExt.AddButtonListener(pane, "btnClose", Close);
        FGUIExt.AddButtonListener(pane, "btnBuy", OnClickBuy);
        adController = btnAd?.GetController("btnCtrl");
        m_Reward = OnVideoReward;
    }

    protected override void OnShown()
    {
        base.OnShown();
        title?.Text = LocalizationCfg.GetValue(TitleId);
        des?.Text = LocalizationCfg.GetValue(DesId);
        remain?.Text = string.Format(CultureInfo.InvariantCulture, LocalizationCfg.GetValue(15), RemainUses, Duration);
        btnBuyName?.Text = NumberFormat.Format(Price, 2);
        controller?.SelectedIndex = 1;
        var free = FirstUseFree;
        adIcon?.Visible = !free;
        adController?.SelectedIndex = free ? 1 : 0;
        iconLoader?.Url = PictureUrl;
        staticsBean = Record;
        if (!free)
        {
            GameTagHelper.AdPageShow(staticsBean);
            GameTagHelper.LoadRewardAd();
        }
    }

    public virtual void OnClickAd()
    {
        if (FirstUseFree)
        {
            FirstUseFree = false;
            CountVideoUse();
            Apply();
            return;
        }

        if (!hadClick)
        {
            hadClick = true;
            GameTagHelper.AdPageClick(staticsBean);
        }

        GameTagHelper.Load2ShowRewardAd(staticsBean, m_Reward);
    }

    /// <summary>The video paid out (it may arrive after the window has closed some other way: the reward still counts once).</summary>
    private void OnVideoReward()
    {
        CountVideoUse();
        Apply();
        GameTagHelper.Statics512(SuccessEvent, 1);
    }

    public virtual void OnClickBuy()
    {
        var data = GameData.Instance;
        if (data.Gold < Price)
        {
            CmmTips.Show(LocalizationCfg.GetValue(16));
            return;
        }

        data.Gold -= Price;
        CountGoldUse();
        Apply();
        GameTagHelper.Statics512(SuccessEvent, 2);
    }

    /// <summary>The apply step of Add and Enlarge: the booster's time is set, a vibration, its event, and the window closes.</summary>
    protected void StartTimedBooster(Action<float> setRemainTime, string useEvent)
    {
        setRemainTime(Duration);
        VibrateUtil.Vibrate3(VibrateMilliseconds, VibrateAmplitude);
        EventManager.TriggerEvent(useEvent);
        Close();
    }
}

/// <summary>Add: four holes of the disc become fever holes for a while.</summary>
public sealed class AddWindow : CmmAdWindow
{
    public const int GoldPrice = 10000;

    protected override int TitleId => 19;

    protected override int DesId => 18;

    protected override string PictureUrl => "ui://CmmAd/img_add";

    public override int Price => GoldPrice;

    protected override SdkStaticsBean Record => GameTagConstcs.AD_ADD_REWARD_STATICSBEAN;

    protected override int RemainUses => GameData.Instance.RemainAddTime;

    protected override int Duration => GameCfg.addCD;

    protected override bool FirstUseFree { get => GameData.Instance.IsFirstAdd; set => GameData.Instance.IsFirstAdd = value; }

    protected override string SuccessEvent => GameTagConstcs.add_sus;

    protected override void CountVideoUse() => GameData.Instance.UsedAddTime++;

    protected override void CountGoldUse() => GameData.Instance.GoldAddTime++;

    protected override void Apply() => StartTimedBooster(static v => GameData.Instance.AddFeverRemainTime = v, EventKey.UseAddFunction);
}

/// <summary>Enlarge: the big disc with bigger holes for a while.</summary>
public sealed class EnlargeWindow : CmmAdWindow
{
    public const int GoldPrice = 50000;

    protected override int TitleId => 20;

    protected override int DesId => 21;

    protected override string PictureUrl => "ui://CmmAd/img_enlarge";

    public override int Price => GoldPrice;

    protected override SdkStaticsBean Record => GameTagConstcs.AD_ENLARGE_REWARD_STATICSBEAN;

    protected override int RemainUses => GameData.Instance.RemainEnlargeTime;

    protected override int Duration => GameCfg.enlargeCD;

    protected override bool FirstUseFree { get => GameData.Instance.IsFirstEnlarge; set => GameData.Instance.IsFirstEnlarge = value; }

    protected override string SuccessEvent => GameTagConstcs.enlarge_sus;

    protected override void CountVideoUse() => GameData.Instance.UsedEnlargeTime++;

    protected override void CountGoldUse() => GameData.Instance.GoldEnlargeTime++;

    protected override void Apply() => StartTimedBooster(static v => GameData.Instance.EnlargeRemianTime = v, EventKey.UseEnlargeFunction);
}

/// <summary>Fill: one point on the fever meter at once; then the button cools down.</summary>
public sealed class FillWindow : CmmAdWindow
{
    public const int GoldPrice = 10000;

    /// <summary>How the meter was filled: 3 by this booster, 2 by both the fever holes and it.</summary>
    public const int FeverWayFill = 3;

    /// <summary>The fill effect ends this far in front of the camera.</summary>
    public const float EffectDepth = 2f;

    protected override int TitleId => 22;

    protected override int DesId => 14;

    protected override string PictureUrl => "ui://CmmAd/img_fill";

    public override int Price => GoldPrice;

    protected override SdkStaticsBean Record => GameTagConstcs.AD_FILL_REWARD_STATICSBEAN;

    protected override int RemainUses => GameData.Instance.RemainFillTime;

    protected override int Duration => GameCfg.fillCD;

    protected override bool FirstUseFree { get => GameData.Instance.IsFirstFill; set => GameData.Instance.IsFirstFill = value; }

    protected override string SuccessEvent => GameTagConstcs.fill_sus;

    protected override void CountVideoUse() => GameData.Instance.UsedFillTime++;

    protected override void CountGoldUse() => GameData.Instance.GoldFillTime++;

    protected override void Apply()
    {
        Close();
        var data = GameData.Instance;
        data.UpdateCurFeverProgress(1);
        // The setter keeps 3 as it is, makes a first way 3 and any other way 2 (mixed).
        data.TriggerFeverWay = FeverWayFill;
        data.RemainUseFillCD = GameCfg.fillCD;
        VibrateUtil.Vibrate3(VibrateMilliseconds, VibrateAmplitude);
        EventManager.TriggerEvent(EventKey.UseFillFunction);
        var target = FGUITool.CanvasToWorldPos(MainWindow.feverPos, EffectDepth);
        // The meter's event waits for the effect to reach the bar; the main window then checks for a fever.
        FxMgr.PlayFill(target, static () => EventManager.TriggerEvent(EventKey.FeverProgressChange, GameData.Instance.CurFeverProgress));
    }
}
