using System.Globalization;
using Sdk.interf;
using Varn;

namespace Sdk;

/// <summary>
/// How game code reaches the host SDK: the ad placements with their interstitial pacing, the
/// analytics channels with the value encoding, and plain forwards of everything else to
/// <see cref="SdkMgr"/>. Interstitial results only feed the pacing: no caller waits for one, so
/// the game never pauses for an interstitial.
/// </summary>
public static class GameTagHelper
{
    private const string LogPrefix = SdkMgr.LOG_TAG + "--";

    // Slot rewards above this many balls skip the count filter.
    private const int SmallTigerReward = 10;

    private static SdkMgr Sdk => SdkMgr.Instance;

    /// <summary>An open ad was requested during this launch.</summary>
    public static bool hasLoadOpen
    {
        get => LaunchState.Current.HasLoadOpen;
        private set => LaunchState.Current.HasLoadOpen = value;
    }

    // ---- Ads.

    /// <summary>Requests the open ad, except on the first launch of a fresh install.</summary>
    public static void LoadOenAd()
    {
        if (GameData.Instance.IsFirstLogin)
        {
            return;
        }

        hasLoadOpen = true;
        Sdk.LoadAd(GameTagConstcs.AD_OPEN_POSITION);
    }

    /// <summary>Shows the open ad requested in this launch; false when none was.</summary>
    public static bool ShowOpenAd() =>
        hasLoadOpen && Sdk.ShowOpenAd(GameTagConstcs.AD_OPEN_POSITION, GameTagConstcs.AD_OPEN_STATICSBEAN, null);

    public static void LoadFullAd() => Sdk.LoadAd(GameTagConstcs.AD_FULL_POSITION);

    /// <summary>
    /// The interstitial after a slot ball reward of <paramref name="count"/> balls. Never during
    /// the new-player period; small rewards must pass the count filter; all must pass the time
    /// filter. The filters record a show only when the host showed the ad.
    /// </summary>
    public static bool Load2ShowTigerFullAd(int count, Action? action)
    {
        if (GameData.Instance.IsNewPlayReward)
        {
            DebugUtils.Log(LogPrefix + "NeedShow：-新手福利:");
            return false;
        }

        var small = count <= SmallTigerReward;
        if (small && !GameTagConstcs.AD_TIGER_FULL_FILTER.NeedShow())
        {
            return false;
        }

        if (!GameTagConstcs.AD_TIGER_FULL_TIME_FILTER.NeedShow())
        {
            return false;
        }

        if (!Sdk.Load2ShowAd(GameTagConstcs.AD_FULL_POSITION, GameTagConstcs.AD_TIGER_FULL_STATICSBEAN, action))
        {
            return false;
        }

        if (small)
        {
            GameTagConstcs.AD_TIGER_FULL_FILTER.OnShow();
        }

        GameTagConstcs.AD_TIGER_FULL_TIME_FILTER.OnShow();
        return true;
    }

    /// <summary>The interstitial after a mystery reward; the very first mystery reward never shows one.</summary>
    public static bool Load2ShowMysteryFullAd(Action? action)
    {
        var data = GameData.Instance;
        if (data.IsFirstMystery)
        {
            data.IsFirstMystery = false;
            return false;
        }

        if (GameTagConstcs.AD_MYSTERY_FULL_FILTER.NeedShow()
            && Sdk.Load2ShowAd(GameTagConstcs.AD_FULL_POSITION, GameTagConstcs.AD_MYSTERY_FULL_STATICSBEAN, action))
        {
            GameTagConstcs.AD_MYSTERY_FULL_FILTER.OnShow();
            return true;
        }

        return false;
    }

    /// <summary>The interstitial after a daily-task claim, without pacing.</summary>
    public static bool Load2ShowScoredFullAd(Action? action) =>
        Sdk.Load2ShowAd(GameTagConstcs.AD_FULL_POSITION, GameTagConstcs.AD_SCORE_FULL_STATICSBEAN, action);

    public static void LoadRewardAd() => Sdk.LoadRewardAd(GameTagConstcs.AD_REWARD_POSITION);

    /// <summary>
    /// A rewarded video; <paramref name="action"/> is the reward and runs only when the host
    /// reports it. A tap within a second of the last accepted one is dropped without feedback.
    /// </summary>
    public static void Load2ShowRewardAd(SdkStaticsBean? staticsBean, Action? action)
    {
        if (QuickUtils.IsValid())
        {
            Sdk.Load2ShowRewardAd(GameTagConstcs.AD_REWARD_POSITION, staticsBean, action);
        }
    }

    /// <summary>A window offering a rewarded video is shown (prize-module pages included).</summary>
    public static void AdPageShow(SdkStaticsBean? staticsBean) => Sdk.AdPageShow(GameTagConstcs.AD_REWARD_POSITION, staticsBean);

    /// <summary>A rewarded-video button is tapped, just before the video is requested.</summary>
    public static void AdPageClick(SdkStaticsBean? staticsBean) => Sdk.AdPageClick(GameTagConstcs.AD_REWARD_POSITION, staticsBean);

    public static bool HadCahce(int position) => Sdk.HadCache(position);

    public static void AddAdRewardListener(int position, Action action) => Sdk.AddAdRewardListener(position, action);

    public static void AddAdCloseListener(int position, Action action) => Sdk.AddAdCloseListener(position, action);

    public static void AddAdFailListener(int position, Action action) => Sdk.AddAdFailListener(position, action);

    public static void AddAdClickListener(int position, Action action) => Sdk.AddAdClickListener(position, action);

    public static void RemoveAdRewardListener(int position, Action action) => Sdk.RemoveAdRewardListener(position, action);

    public static void RemoveAdCloseListener(int position, Action action) => Sdk.RemoveAdCloseListener(position, action);

    public static void RemoveAdFailListener(int position, Action action) => Sdk.RemoveAdFailListener(position, action);

    public static void RemoveAdClickListener(int position, Action action) => Sdk.RemoveAdClickListener(position, action);

    // ---- Lifecycle, time, A/B content, links and queries.

    /// <summary>Starts the SDK. Cached time-zone data is dropped first so local days follow the device's current zone.</summary>
    public static void OnGameInit()
    {
        TimeZoneInfo.ClearCachedData();
        Sdk.OnGameInit();
    }

    /// <summary>Starts the SDK with the host the program chose (the desktop's default host, or a test's stand-in).</summary>
    public static void OnGameInit(ISdk host)
    {
        TimeZoneInfo.ClearCachedData();
        Sdk.OnGameInit(host);
    }

    public static void OnGameEnter() => Sdk.OnGameEnter();

    public static long GetCurrentNtpTime() => Sdk.GetCurrentNtpTime();

    public static bool HadInitNtpTime() => Sdk.HadInitNtpTime();

    public static void AddNtpListener(Action action) => Sdk.AddNtpListener(action);

    public static void RemoveNtpListener(Action action) => Sdk.RemoveNtpListener(action);

    /// <summary>One field of an A/B content, read now; the default when the content, field or a convertible value is missing.</summary>
    public static T GetAB<T>(string key, string childKey, T defaultValue) => Sdk.GetAB(key, childKey, defaultValue);

    public static void AddAbListener(string abName, Action action) => Sdk.AddAbListener(abName, action);

    public static void RemoveAbListener(string abName, Action action) => Sdk.RemoveAbListener(abName, action);

    public static void Jump2PrivacyCenter() => Sdk.Jump2PrivacyCenter();

    public static void Jump2TermsUseCenter() => Sdk.Jump2TermsUseCenter();

    public static void Jump2Email() => Sdk.Jump2Email();

    public static void Jump2GpMark() => Sdk.Jump2GpMark();

    public static void Jump2FbPage() => Sdk.Jump2FbPage();

    public static bool IsLoadingReady() => Sdk.IsLoadingReady();

    public static int GetNotchScreen() => Sdk.GetNotchScreen();

    public static int GetAdTimes() => Sdk.GetAdTimes();

    public static string GetBuglyId() => Sdk.GetBuglyId();

    public static bool IsUpdateUser() => Sdk.IsUpdateUser();

    public static void CheckShare() => Sdk.CheckShare();

    public static void EnterShare(int from) => Sdk.EnterShare(from);

    public static void SetShareAppSwitch(bool open) => Sdk.SetShareAppSwitch(open);

    public static void SetShareListener() => Sdk.SetShareListener();

    /// <summary>The host's log switch, read once at start-up.</summary>
    public static bool NeedLog() => Sdk.NeedLog();

    public static void Log(string message) => DebugUtils.Log(message);

    // ---- Analytics.

    /// <summary>An event on channel 513 (the level-up event).</summary>
    public static void Statics513(string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands)
    {
        LogEvent("513 ", eventName, ebk1, ebk2, expands);
        Sdk.Statics513(eventName, ebk1, ebk2, expands);
    }

    /// <summary>An event on channel 512 with its texts as given; any may be absent.</summary>
    public static void Statics512(string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands)
    {
        LogEvent("512 ", eventName, ebk1, ebk2, expands);
        Sdk.Statics512(eventName, ebk1, ebk2, expands);
    }

    public static void Statics512(string eventName) => Statics512(eventName, null, null, null);

    public static void Statics512(string eventName, int ebk1) => Statics512(eventName, Text(ebk1), null, null);

    public static void Statics512(string eventName, int ebk1, int ebk2) => Statics512(eventName, Text(ebk1), Text(ebk2), null);

    /// <summary>ebk2 as a general decimal of up to 7 significant digits, so fractional chip counts read as they show (0.3, not 0.300000012).</summary>
    public static void Statics512(string eventName, int ebk1, float ebk2) => Statics512(eventName, Text(ebk1), Text(ebk2), null);

    public static void Statics512(string eventName, int ebk1, int ebk2, IReadOnlyDictionary<string, string>? expands) =>
        Statics512(eventName, Text(ebk1), Text(ebk2), expands);

    /// <summary>The decimal text of an event value (or a counter); those below 1,024 are made once and kept.</summary>
    public static string Text(int value)
    {
        if ((uint)value >= (uint)s_SmallTexts.Length)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return s_SmallTexts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    private static readonly string?[] s_SmallTexts = new string?[1024];

    /// <summary>The general decimal text of an event value: up to 7 significant digits, no trailing zeros.</summary>
    public static string Text(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>One debug line per event sent, with the values exactly as the host receives them.</summary>
    private static void LogEvent(string channel, string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands)
    {
        if (DebugUtils.IsLog)
        {
            DebugUtils.Log(LogPrefix + "Report " + channel + eventName + " [" + SdkStaticsBean.Convert2StaticsString(ebk1, ebk2, expands) + "]");
        }
    }
}
