using Sdk;

namespace Reward;

/// <summary>The prize module's rewarded videos, which play on their own position.</summary>
public static class RealAdHelper
{
    public const int AD_REWARD_POSITION_REAL = 1404;

    public static void LoadRewardAd() => SdkMgr.Instance.LoadRewardAd(AD_REWARD_POSITION_REAL);

    /// <summary>
    /// Loads and shows a rewarded video; <paramref name="action"/> is the reward and runs only when
    /// the host reports it. A second tap within a second is dropped without feedback.
    /// </summary>
    public static void Load2ShowRewardAd(SdkStaticsBean? staticsBean, Action action)
    {
        if (QuickUtils.IsValid())
        {
            SdkMgr.Instance.Load2ShowRewardAd(AD_REWARD_POSITION_REAL, staticsBean, action);
        }
    }
}

/// <summary>The prize module's analytics events.</summary>
public static class RealStatisHelper
{
    public static void OnAdPageShow(SdkStaticsBean? staticsBean) => GameTagHelper.AdPageShow(staticsBean);

    public static void OnAdPageClick(SdkStaticsBean? staticsBean) => GameTagHelper.AdPageClick(staticsBean);

    public static void OnForeshowDialogShow() => GameTagHelper.Statics512("gift_lock_s");

    public static void OnRealRewardMainDialogShow(int from) => GameTagHelper.Statics512("gift_s", from);

    public static void OnClickPrizeItem(int prizeId, float count) => GameTagHelper.Statics512("gift_c", prizeId, count);

    public static void OnRuleDialogShow(int from) => GameTagHelper.Statics512("rule_s", from);

    public static void OnLuckyPackageShow() => GameTagHelper.Statics512("package_show");

    public static void OnLuckyPackageDialogClose(int prizeId, int from) => GameTagHelper.Statics512("package_s", prizeId, from);

    public static void OnClickRefreshBtn() => GameTagHelper.Statics512("refresh_c");
}
