using Sdk;
using Varn;
using Varn.Engine.UI;
using Varn.Reward.data;

namespace Reward.ui;

/// <summary>
/// The offer of a caught lucky package: the first one ever is free, every later one is paid with a
/// rewarded video. A free claim opens the prize page, which flies the chips in at once; a paid one
/// shows the reward dialog first.
/// </summary>
public sealed class LuckyPackageDialog : FWindow
{
    public const int CloseByButton = 1;
    public const int ClaimByVideo = 2;
    public const int ClaimFree = 3;

    private LuckyPackageMgr _manager = null!;
    public int prizeId;
    private RealMgr _presenter = null!;
    private bool _isFree;
    private SdkStaticsBean staticsBean = null!;
    public int closeType;
    private bool hadClickAd;
    public PrizeRewardBean rewardBean;

    public bool IsFree => _isFree;

    protected override void OnInit()
    {
        base.OnInit();
        _presenter = RealMgr.Instance;
        _manager = _presenter.LuckyPackageMgr;
        staticsBean = GameTagConstcs.AD_PACKAGE_REWARD_STATICSBEAN;
        prizeId = _manager.GetLuckyPackageRandomPrizeId();
        var pane = contentPane;
        var random = _presenter.IsRandomPrize(prizeId);
        pane.GetController("type")?.SelectedPage = random ? "random" : "fixed";
        if (!random && _presenter.GetPrizeInfoById(prizeId) is { } info)
        {
            FGUIExt.GetComponet<GTextField>(pane, "title")?.Text = info.name.Replace('\n', ' ');
            FGUIExt.GetComponet<GLoader>(pane, "icon")?.Url = info.iconUrl;
            FGUIExt.GetComponet<GLoader>(pane, "iconChip")?.Url = info.chipIconUrl;
        }

        _isFree = _manager.AllowFreeClaim();
        if (!_isFree)
        {
            RealAdHelper.LoadRewardAd();
            RealStatisHelper.OnAdPageShow(staticsBean);
        }

        pane.GetController("state")?.SelectedPage = _isFree ? "free" : "ad";
        FGUIExt.GetComponet<GTextField>(pane, "des")?.Text = _isFree ? "Your first lucky package is free!" : "Watch a video to open the package.";
        FGUIExt.GetComponet<GButton>(pane, "m_btnClose")?.OnClick.Add(() =>
        {
            closeType = CloseByButton;
            Close();
        });
        FGUIExt.GetComponet<GButton>(pane, "m_btnVideo")?.OnClick.Add(OnClickVideo);
        FGUIExt.GetComponet<GButton>(pane, "m_btnFreeClaim")?.OnClick.Add(() =>
        {
            closeType = ClaimFree;
            Reward();
        });
    }

    private void OnClickVideo()
    {
        if (!hadClickAd)
        {
            RealStatisHelper.OnAdPageClick(staticsBean);
            hadClickAd = true;
        }

        // A video that pays after the dialog has gone still pays: the reward dialog then shows the award.
        RealAdHelper.Load2ShowRewardAd(staticsBean, () =>
        {
            closeType = ClaimByVideo;
            Reward();
        });
    }

    /// <summary>The claim: a prize drawn now when the package held none, its chips, one more claim counted.</summary>
    public void Reward()
    {
        if (_presenter.IsRandomPrize(prizeId))
        {
            prizeId = _presenter.DataMgr.GetRandomPrizeId(false, false, false);
        }

        var amount = _presenter.DataMgr.RewardPrizeChip(prizeId);
        rewardBean = new PrizeRewardBean(prizeId, amount);
        _manager.AddClaimCount();
        var bean = rewardBean;
        if (closeType == ClaimFree)
        {
            RealDialogFty.OpenRealMainDialog(2);
            _presenter.PushEvent(RealEventType.RewardFlyAnimation, [bean]);
        }
        else
        {
            RealDialogFty.OpenPrizeRewardDialog(bean, static () => RealDialogFty.OpenRealMainDialog(2));
        }

        Close();
    }

    protected override void OnHide()
    {
        RealStatisHelper.OnLuckyPackageDialogClose(prizeId, closeType);
        base.OnHide();
    }
}
