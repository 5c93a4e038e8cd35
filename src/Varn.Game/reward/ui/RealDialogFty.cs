using Varn;
using Varn.Reward.data;

namespace Reward.ui;

/// <summary>The opening functions of the prize module's dialogs, all of the "RealReward" package and destroyed on close.</summary>
public static class RealDialogFty
{
    /// <summary>The full-screen page; <paramref name="openType"/> 1 from the main window's button, 2 after a lucky-package claim.</summary>
    public static RealMainDialog OpenRealMainDialog(int openType) =>
        FUIMgr.Instance.OpenWindow<RealMainDialog>(RealMgr.UiPackageName, "MainDialog", openType);

    public static RealForeshowDialog OpenRealForeshowDialog() =>
        FUIMgr.Instance.OpenWindow<RealForeshowDialog>(RealMgr.UiPackageName, "ForeshowDialog");

    public static RealPrizeInfoDialog OpenPrizeInfoDialog(int prizeId) =>
        FUIMgr.Instance.OpenWindow<RealPrizeInfoDialog>(RealMgr.UiPackageName, "PrizeInfoDialog", prizeId);

    public static RealPrizeRedeemDialog OpenPrizeRedeemDialog(int prizeId) =>
        FUIMgr.Instance.OpenWindow<RealPrizeRedeemDialog>(RealMgr.UiPackageName, "PrizeRedeemDialog", prizeId);

    /// <summary><paramref name="openType"/> 1 from the main dialog.</summary>
    public static RealRuleDialog OpenRuleDialog(int openType) =>
        FUIMgr.Instance.OpenWindow<RealRuleDialog>(RealMgr.UiPackageName, "RuleDialog", openType);

    public static PrizeRewardDialog OpenPrizeRewardDialog(PrizeRewardBean rewardBean, Action? closeCallBack) =>
        FUIMgr.Instance.OpenWindow<PrizeRewardDialog>(RealMgr.UiPackageName, "PrizeRewardDialog", rewardBean, closeCallBack, null);

    public static LuckyPackageDialog OpenLuckyPackageDialog() =>
        FUIMgr.Instance.OpenWindow<LuckyPackageDialog>(RealMgr.UiPackageName, "LuckyPackageDialog");
}
