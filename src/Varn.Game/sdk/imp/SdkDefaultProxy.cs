using Sdk.interf;

namespace Sdk.imp;

/// <summary>
/// The host SDK off the phone (desktop, tests): every rewarded ad is granted at once,
/// interstitials report "not shown" but still run their callbacks, the prize module's A/B
/// content is switched on, network time is the device clock and logging is on. Callbacks run
/// synchronously, inside the requesting call.
/// </summary>
public sealed class SdkDefaultProxy : ISdk
{
    /// <summary>The prize module's content off the phone: module on, start condition 3.</summary>
    public const string RealRewardContent = "{\"lucky_gift_switch\":1,\"lucky_gift_open\":3}";

    /// <summary>The contact address off the phone (a reserved example domain: mail sent there goes nowhere).</summary>
    public const string PlaceholderEmail = "support@varndrop.example";

    private readonly bool m_LogSwitch;

    private SdkDefaultProxy(bool logSwitch)
    {
        m_LogSwitch = logSwitch;
    }

    public static SdkDefaultProxy create() => new(logSwitch: true);

    /// <summary>With the log switch off, for builds given to players.</summary>
    public static SdkDefaultProxy create(bool logSwitch) => new(logSwitch);

    public void LoadAd(int position)
    {
    }

    public bool ShowOpenAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        sdkCallback?.Invoke();
        return false;
    }

    public bool ShowAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        sdkCallback?.Invoke();
        return false;
    }

    public bool Load2ShowAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        sdkCallback?.Invoke();
        return false;
    }

    public void LoadRewardAd(int position)
    {
    }

    public void Load2ShowRewardAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback) => sdkCallback?.Invoke();

    public bool ShowRewardAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        sdkCallback?.Invoke();
        return true;
    }

    public bool HadCache(int position) => true;

    public void AdPageShow(int position, SdkStaticsBean? staticsBean)
    {
    }

    public void AdPageClick(int position, SdkStaticsBean? staticsBean)
    {
    }

    public void AddAdListener(int position, Action? action)
    {
    }

    public void OnGameInit()
    {
    }

    public void OnGameEnter()
    {
    }

    // Off the phone the legal pages live in the host app: the links only leave a line in the log.
    public void Jump2PrivacyCenter() => Varn.Engine.Log.Info("Jump2PrivacyCenter: no host app off the phone");

    public void Jump2TermsUseCenter() => Varn.Engine.Log.Info("Jump2TermsUseCenter: no host app off the phone");

    public void Jump2Email()
    {
    }

    public void Jump2EmailForReal()
    {
    }

    public string GetEmail() => PlaceholderEmail;

    public void Jump2GpMark()
    {
    }

    public void Jump2FbPage()
    {
    }

    public bool IsLoadingReady() => true;

    public int GetNotchScreen() => 0;

    public int GetAdTimes() => 0;

    public bool GetLogSwitch() => m_LogSwitch;

    public string GetBuglyId() => "";

    public bool IsUpdateUser() => false;

    public void CheckShare()
    {
    }

    public void EnterShare(int from)
    {
    }

    public void SetShareAppSwitch(bool open)
    {
    }

    public void SetShareListener(Action? action)
    {
    }

    public void PostAbRequest(string serverIdName)
    {
    }

    public string GetAbContent(string serverIdName) => serverIdName == "real_reward" ? RealRewardContent : "";

    /// <summary>The device clock (through the game clock, so tests can move it).</summary>
    public long GetCurrentNtpTime() => Varn.Engine.GameClock.NowMilliseconds;

    public bool HadInitNtpTime() => true;

    public void AddAbListener(string abName, Action? action)
    {
    }

    public void AddNtpListener(Action? action) => action?.Invoke();

    public void Statics512(string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands)
    {
    }

    public void Statics513(string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands)
    {
    }
}
