namespace Sdk.interf;

/// <summary>
/// One implementation of the host SDK: ads, analytics, A/B content, network time, sharing and
/// links. The facade <see cref="Sdk.SdkMgr"/> holds exactly one. A callback is a parameterless
/// action that may be absent; positions are the host's ad placement numbers.
/// </summary>
public interface ISdk
{
    void LoadAd(int position);

    bool ShowOpenAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback);

    bool ShowAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback);

    bool Load2ShowAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback);

    void LoadRewardAd(int position);

    void Load2ShowRewardAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback);

    bool ShowRewardAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback);

    /// <summary>An ad is loaded for the position.</summary>
    bool HadCache(int position);

    void AdPageShow(int position, SdkStaticsBean? staticsBean);

    void AdPageClick(int position, SdkStaticsBean? staticsBean);

    void AddAdListener(int position, Action? action);

    void OnGameInit();

    void OnGameEnter();

    void Jump2PrivacyCenter();

    void Jump2TermsUseCenter();

    void Jump2Email();

    void Jump2EmailForReal();

    /// <summary>The contact address shown in the prize rules.</summary>
    string GetEmail();

    void Jump2GpMark();

    void Jump2FbPage();

    bool IsLoadingReady();

    /// <summary>Extra top inset in UI units.</summary>
    int GetNotchScreen();

    /// <summary>Rewarded ads watched, as the host counts them.</summary>
    int GetAdTimes();

    bool GetLogSwitch();

    /// <summary>The crash reporter's application id.</summary>
    string GetBuglyId();

    /// <summary>The player came by an update of the app rather than a new install.</summary>
    bool IsUpdateUser();

    void CheckShare();

    void EnterShare(int from);

    void SetShareAppSwitch(bool open);

    void SetShareListener(Action? action);

    void PostAbRequest(string serverIdName);

    /// <summary>The named A/B content as JSON object text, or empty.</summary>
    string GetAbContent(string serverIdName);

    /// <summary>Network time in milliseconds since 1970-01-01 UTC.</summary>
    long GetCurrentNtpTime();

    bool HadInitNtpTime();

    void AddAbListener(string abName, Action? action);

    void AddNtpListener(Action? action);

    /// <summary>Analytics channel 512 (almost every event).</summary>
    void Statics512(string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands);

    /// <summary>Analytics channel 513 (the level-up event).</summary>
    void Statics513(string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands);
}
