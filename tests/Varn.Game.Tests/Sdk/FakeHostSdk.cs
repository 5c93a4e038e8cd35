using Sdk;
using Sdk.interf;

namespace Varn.Game.Tests.Sdk;

/// <summary>
/// A stand-in for the phone's host SDK (which cannot run here): it records what the facade asks
/// of it, serves A/B content from a map, and reports network time only when told to. Whether the
/// player came by an update and whether interstitials show are set by the test.
/// </summary>
internal sealed class FakeHostSdk : ISdk
{
    public List<string> Calls { get; } = [];

    public Dictionary<string, string> AbContent { get; } = [];

    public bool LogSwitch { get; set; } = true;

    public bool NtpKnown { get; set; }

    public bool UpdateUser { get; set; } = true;

    /// <summary>What <see cref="Load2ShowAd"/> answers: the host showed the interstitial.</summary>
    public bool InterstitialShows { get; set; }

    /// <summary>The tracking record of every ad request, in order, with its position.</summary>
    public List<(int Position, SdkStaticsBean? Bean)> AdRecords { get; } = [];

    /// <summary>Every analytics event as the host receives it: channel, name and event encoding.</summary>
    public IEnumerable<string> Events => Calls.Where(c => c.StartsWith("Statics51", StringComparison.Ordinal));

    public List<Action?> NtpRegistrations { get; } = [];

    /// <summary>The host learns the network time and calls back what was registered.</summary>
    public void DeliverNtp()
    {
        NtpKnown = true;
        foreach (var action in NtpRegistrations)
        {
            action?.Invoke();
        }
    }

    public void LoadAd(int position) => Calls.Add($"LoadAd {position}");

    public bool ShowOpenAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        AdRecords.Add((position, staticsBean));
        return Record($"ShowOpenAd {position}", false);
    }

    public bool ShowAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback) => Record($"ShowAd {position}", false);

    public bool Load2ShowAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        AdRecords.Add((position, staticsBean));
        return Record($"Load2ShowAd {position}", InterstitialShows);
    }

    public void LoadRewardAd(int position) => Calls.Add($"LoadRewardAd {position}");

    public void Load2ShowRewardAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        Calls.Add($"Load2ShowRewardAd {position} {staticsBean?.Convert2String()}");
        PendingReward = sdkCallback;
        if (GrantRewards)
        {
            sdkCallback?.Invoke();
        }
    }

    /// <summary>The reward of the last rewarded video asked for; a test runs it to stand for a video watched to the end.</summary>
    public Action? PendingReward { get; set; }

    /// <summary>Rewarded videos report their reward at once, as the default host does.</summary>
    public bool GrantRewards { get; set; }

    public bool ShowRewardAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback) => Record($"ShowRewardAd {position}", false);

    public bool HadCache(int position) => Record($"HadCache {position}", false);

    public void AdPageShow(int position, SdkStaticsBean? staticsBean) => Calls.Add($"AdPageShow {position}");

    public void AdPageClick(int position, SdkStaticsBean? staticsBean) => Calls.Add($"AdPageClick {position}");

    public void AddAdListener(int position, Action? action) => Calls.Add($"AddAdListener {position}");

    public void OnGameInit() => Calls.Add("OnGameInit");

    public void OnGameEnter() => Calls.Add("OnGameEnter");

    public void Jump2PrivacyCenter() => Calls.Add("Jump2PrivacyCenter");

    public void Jump2TermsUseCenter() => Calls.Add("Jump2TermsUseCenter");

    public void Jump2Email() => Calls.Add("Jump2Email");

    public void Jump2EmailForReal() => Calls.Add("Jump2EmailForReal");

    public string GetEmail() => "host@example.com";

    public void Jump2GpMark() => Calls.Add("Jump2GpMark");

    public void Jump2FbPage() => Calls.Add("Jump2FbPage");

    /// <summary>What <see cref="IsLoadingReady"/> answers.</summary>
    public bool LoadingReady { get; set; }

    /// <summary>Known network time follows the game clock instead of a fixed instant (tests across days).</summary>
    public bool NtpFollowsClock { get; set; }

    public bool IsLoadingReady() => LoadingReady;

    public int GetNotchScreen() => 12;

    public int GetAdTimes() => 3;

    public bool GetLogSwitch() => LogSwitch;

    public string GetBuglyId() => "bugly";

    public bool IsUpdateUser() => UpdateUser;

    public void CheckShare() => Calls.Add("CheckShare");

    public void EnterShare(int from) => Calls.Add($"EnterShare {from}");

    public void SetShareAppSwitch(bool open) => Calls.Add($"SetShareAppSwitch {open}");

    public void SetShareListener(Action? action) => Calls.Add($"SetShareListener {(action is null ? "none" : "action")}");

    public void PostAbRequest(string serverIdName) => Calls.Add($"PostAbRequest {serverIdName}");

    public string GetAbContent(string serverIdName) => AbContent.GetValueOrDefault(serverIdName, "");

    /// <summary>The network time the host reports once it knows it.</summary>
    public long KnownNtpTime => 1_700_000_000_000;

    public long GetCurrentNtpTime() => !NtpKnown ? 0 : NtpFollowsClock ? Varn.Engine.GameClock.NowMilliseconds : KnownNtpTime;

    public bool HadInitNtpTime() => NtpKnown;

    public void AddAbListener(string abName, Action? action) => Calls.Add($"AddAbListener {abName}");

    public void AddNtpListener(Action? action)
    {
        Calls.Add("AddNtpListener");
        NtpRegistrations.Add(action);
    }

    public void Statics512(string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands) =>
        Calls.Add($"Statics512 {eventName} {SdkStaticsBean.Convert2StaticsString(ebk1, ebk2, expands)}");

    public void Statics513(string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands) =>
        Calls.Add($"Statics513 {eventName} {SdkStaticsBean.Convert2StaticsString(ebk1, ebk2, expands)}");

    private bool Record(string call, bool result)
    {
        Calls.Add(call);
        return result;
    }
}
