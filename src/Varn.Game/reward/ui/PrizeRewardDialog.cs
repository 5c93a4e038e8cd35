/*
 * Shows the prize and chip count passed in as user data, and on hiding passes the same award on as
 * a fly-animation event. The chips were already added by whoever opened it, so it changes no
 * progress itself.
 */
using Varn;
using Varn.Engine.UI;
using Varn.Reward.data;

namespace Reward.ui;

/// <summary>Announces an award of chips. Closing it runs the caller's action and then lets the prize page fly the chips in.</summary>
public sealed class PrizeRewardDialog : FWindow
{
    public PrizeRewardBean rewardBean;
    private RealMgr _manager = null!;

    protected override void OnInit()
    {
        base.OnInit();
        _manager = RealMgr.Instance;
        // Other user data gives prize id 0 and a count of 0.
        rewardBean = userData is PrizeRewardBean bean ? bean : default;
        var pane = contentPane;
        if (_manager.GetPrizeInfoById(rewardBean.prizeId) is { } info)
        {
            FGUIExt.GetComponet<GTextField>(pane, "title")?.Text = info.name.Replace('\n', ' ');
            var chips = rewardBean.rewardCount.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
            // A count of 1 reads "+1 chip", 0.5 reads "+0.5 chips".
            FGUIExt.GetComponet<GTextField>(pane, "count")?.Text = "+" + chips + (rewardBean.rewardCount == 1f ? " chip" : " chips");
            FGUIExt.GetComponet<GLoader>(pane, "icon")?.Url = info.iconUrl;
            FGUIExt.GetComponet<GLoader>(pane, "iconChip")?.Url = info.chipIconUrl;
        }

        FGUIExt.GetComponet<GButton>(pane, "m_btnClaim")?.OnClick.Add(Close);
    }

    protected override void OnShown()
    {
        RealUtil.PlayFGuiSound(RealMgr.UiPackageName, "碎片弹窗_1");
        base.OnShown();
    }

    protected override void OnHide()
    {
        var bean = rewardBean;
        base.OnHide();
        // Sent after base.OnHide because the close action may be what opens the prize page, as
        // after a paid lucky package, and the page hears the event only once its listener is
        // added.
        _manager.PushEvent(RealEventType.RewardFlyAnimation, [bean]);
    }
}
