/*
 * Implements ISdk by passing each request, as a method name and arguments, to one Java object that
 * OnGameInit looks up and stores. OnGameInit therefore has to run first: until it succeeds, void
 * calls do nothing and the others yield false, 0 or an empty string. Every request goes through
 * one of the two private Call helpers, which check the stored object and turn expected failures
 * into a log line. Ad requests share one callback object per position, rebound on each show, while
 * share, A/B and network-time listeners get a new object per registration, held in a list.
 */
using System.Diagnostics.CodeAnalysis;
using Sdk.interf;
using Varn.Engine.Java;

namespace Sdk.imp;

/// <summary>
/// The host SDK reached through the Java bridge: every call goes by name to the single
/// instance of "com.lumvo.SdkCenter", and the host answers through callback objects that put
/// their work on the main-thread queue. A host call that fails (a Java exception, a missing
/// method) is logged and returns its default, so the game carries on.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The bridge's established member names.")]
public sealed class SdkAndroidProxy : ISdk
{
    /// <summary>
    /// The class, field and interface names are resolved as text at run time, so a mismatch with
    /// the Java side appears only as a logged failure, not as a compile error.
    /// </summary>
    public const string EntryClass = "com.lumvo.SdkCenter";
    public const string InstanceField = "sInstance";
    public const string AdCallbackInterface = "com.lumvo.interf.ISdkAdCallback";
    public const string AbCallbackInterface = "com.lumvo.interf.ISdkAbCallback";
    public const string NtpCallbackInterface = "com.lumvo.interf.ISdkNtpCallback";
    public const string FissionCallbackInterface = "com.lumvo.interf.ISdkFissionCallback";

    /// <summary>
    /// Null until OnGameInit has found the host. Both Call helpers treat null and disposed alike
    /// and skip the request without logging.
    /// </summary>
    public JavaObject? _androidJavaObject;
    /// <summary>
    /// Keyed by ad position. Entries are added on first use and not removed here, so a position
    /// keeps the same callback object across shows.
    /// </summary>
    public readonly Dictionary<int, SdkAdAndroidCallbackImp> _adCallbacks = [];

    // The A/B, network-time and share objects the host holds, kept alive with the proxy.
    private readonly List<SdkAndroidCallbackBase> m_Listeners = [];

    private SdkAndroidProxy()
    {
    }

    public static SdkAndroidProxy create() => new();

    // ---- Life.

    public void OnGameInit()
    {
        try
        {
            _androidJavaObject = JavaClass.Find(EntryClass).GetStatic(InstanceField, EntryClass);
        }
        catch (Exception ex) when (ex is JavaException or InvalidOperationException)
        {
            // The exception is not rethrown and the field keeps its earlier value. On a first
            // start that is null, so the check below logs a second line.
            Varn.Engine.Log.Error($"{SdkMgr.LOG_TAG}: the host SDK {EntryClass} is not reachable: {ex.Message}");
        }

        if (_androidJavaObject is null)
        {
            Varn.Engine.Log.Error($"{SdkMgr.LOG_TAG}: {EntryClass}.{InstanceField} is empty; host calls answer with defaults");
        }

        // Needs no null check here, since Call returns at once when the lookup gave nothing.
        Call("OnGameInit");
    }

    public void OnGameEnter() => Call("OnGameEnter");

    // ---- Ads.

    public void LoadAd(int position) => Call("LoadAd", position);

    public bool ShowOpenAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback) => ShowInterstitial("ShowOpenAd", position, staticsBean, sdkCallback);

    public bool ShowAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback) => ShowInterstitial("ShowAd", position, staticsBean, sdkCallback);

    public bool Load2ShowAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback) => ShowInterstitial("Load2ShowAd", position, staticsBean, sdkCallback);

    public void LoadRewardAd(int position) => Call("LoadRewardAd", position);

    public void Load2ShowRewardAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        // The callback is bound before the host is asked, so the action is already in place if the
        // host answers during the call.
        var callback = GetSdkAdCallback(position, true, sdkCallback);
        Call("Load2ShowRewardAd", position, Tracking(staticsBean), callback.JavaInterface);
    }

    public bool ShowRewardAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        var callback = GetSdkAdCallback(position, true, sdkCallback);
        // False can mean that the host declined, is missing or failed. The action is not run here
        // in any of these cases.
        return Call<bool>("ShowRewardAd", position, Tracking(staticsBean), callback.JavaInterface);
    }

    public bool HadCache(int position) => Call<bool>("HadCache", position);

    public void AdPageShow(int position, SdkStaticsBean? staticsBean) => Call("AdPageShow", position, Tracking(staticsBean));

    public void AdPageClick(int position, SdkStaticsBean? staticsBean) => Call("AdPageClick", position, Tracking(staticsBean));

    /// <summary>The position's events also reach the facade; the action itself is not kept (the facade keeps its own).</summary>
    public void AddAdListener(int position, Action? action)
    {
        if (!_adCallbacks.TryGetValue(position, out var callback))
        {
            // The null action and false reward flag apply only to a new entry. An existing one is
            // passed on untouched, so adding a listener does not unbind the action of a pending
            // show.
            callback = SdkAdAndroidCallbackImp.Create(position, null, AdCallbackInterface, false);
            _adCallbacks[position] = callback;
        }

        Call("AddAdListener", position, callback.JavaInterface);
    }

    /// <summary>The one callback object of a position, rebound to this show.</summary>
    public SdkAdAndroidCallbackImp GetSdkAdCallback(int position, bool isReward, Action? sdkCallback)
    {
        if (!_adCallbacks.TryGetValue(position, out var callback))
        {
            callback = SdkAdAndroidCallbackImp.Create(position, sdkCallback, AdCallbackInterface, isReward);
            _adCallbacks[position] = callback;
        }

        // Set for new and reused entries alike, so only the latest request's action remains. For
        // example, ShowAd(3) followed by ShowRewardAd(3) uses one object, whose reward flag goes
        // from false to true and whose first action is replaced.
        callback._action = sdkCallback;
        callback._isReward = isReward;
        return callback;
    }

    /// <summary>
    /// The three interstitial requests differ only in the host method name passed here.
    /// </summary>
    private bool ShowInterstitial(string method, int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        var tracking = Tracking(staticsBean);
        // Without a loaded ad the host still gets the request, but the game's continuation is not attached.
        var action = HadCache(position) ? sdkCallback : null;
        // A null action is bound too, which clears one left from an earlier show of this position.
        // HadCache is also false when the host is unreachable, so that case ends up here with
        // null.
        var callback = GetSdkAdCallback(position, false, action);
        return Call<bool>(method, position, tracking, callback.JavaInterface);
    }

    private static string Tracking(SdkStaticsBean? staticsBean) => staticsBean?.Convert2String() ?? "";

    // ---- Pages and links.

    public void Jump2PrivacyCenter() => Call("Jump2PrivacyCenter");

    public void Jump2TermsUseCenter() => Call("Jump2TermsUseCenter");

    public void Jump2Email() => Call("Jump2Email");

    public void Jump2EmailForReal() => Call("Jump2EmailForReal");

    /// <summary>
    /// A failed Call&lt;string&gt; returns null, which becomes an empty string to keep the non-null
    /// return type.
    /// </summary>
    public string GetEmail() => Call<string>("GetEmail") ?? "";

    public void Jump2GpMark() => Call("Jump2GpMark");

    public void Jump2FbPage() => Call("Jump2FbPage");

    public bool IsLoadingReady() => Call<bool>("IsLoadingReady");

    public int GetNotchScreen() => Call<int>("GetNotchScreen");

    public int GetAdTimes() => Call<int>("GetAdTimes");

    public bool GetLogSwitch()
    {
        var on = Call<bool>("GetLogSwitch");
        // Reading the switch also updates the static flag on the callback base class. A failed
        // host call sets it to false.
        SdkAndroidCallbackBase.s_Log = on;
        return on;
    }

    public string GetBuglyId() => Call<string>("GetBuglyId") ?? "";

    public bool IsUpdateUser() => Call<bool>("IsUpdateUser");

    // ---- Sharing.

    public void CheckShare() => Call("CheckShare");

    public void EnterShare(int from) => Call("EnterShare", from);

    public void SetShareAppSwitch(bool open) => Call("SetShareAppSwitch", open);

    public void SetShareListener(Action? action)
    {
        var callback = Keep(SdkFissionAndroidCallbackImp.Create(action, FissionCallbackInterface));
        Call("SetShareListener", callback.JavaInterface);
    }

    // ---- A/B content and network time.

    public void PostAbRequest(string serverIdName) => Call("PostAbRequest", serverIdName);

    /// <summary>
    /// A failed call and empty content both come back as an empty string.
    /// </summary>
    public string GetAbContent(string serverIdName) => Call<string>("GetAbContent", serverIdName) ?? "";

    /// <summary>
    /// A failed call gives 0, which read as a time is the start of 1970; HadInitNtpTime gives false
    /// on failure.
    /// </summary>
    public long GetCurrentNtpTime() => Call<long>("GetCurrentNtpTime");

    public bool HadInitNtpTime() => Call<bool>("HadInitNtpTime");

    public void AddAbListener(string abName, Action? action)
    {
        // Registering the same name twice keeps two objects, as nothing is looked up by name.
        var callback = Keep(SdkAbAndroidCallbackImp.Create(abName, AbCallbackInterface));
        Call("AddAbListener", abName, callback.JavaInterface);
    }

    public void AddNtpListener(Action? action)
    {
        var callback = Keep(SdkNtpAndroidCallbackImp.Create(action, NtpCallbackInterface));
        Call("AddNtpListener", callback.JavaInterface);
    }

    // ---- Analytics.

    public void Statics512(string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands) =>
        Call("Statics512", eventName, SdkStaticsBean.Convert2StaticsString(ebk1, ebk2, expands));

    public void Statics513(string eventName, string? ebk1, string? ebk2, IReadOnlyDictionary<string, string>? expands) =>
        Call("Statics513", eventName, SdkStaticsBean.Convert2StaticsString(ebk1, ebk2, expands));

    // ---- The calls themselves.

    private T Keep<T>(T callback) where T : SdkAndroidCallbackBase
    {
        // Runs before the host call, so the object stays in the list even if the registration then
        // fails.
        m_Listeners.Add(callback);
        return callback;
    }

    private void Call(string method, params object?[] args)
    {
        if (_androidJavaObject is not { IsDisposed: false } host)
        {
            return;
        }

        try
        {
            host.Call(method, args);
        }
        catch (Exception ex) when (ex is JavaException or InvalidOperationException or ArgumentException)
        {
            // Only the three listed exception types end here; others reach the caller.
            Varn.Engine.Log.Error($"{SdkMgr.LOG_TAG}: host call {method} failed: {ex.Message}");
        }
    }

    private T Call<T>(string method, params object?[] args)
    {
        if (_androidJavaObject is not { IsDisposed: false } host)
        {
            // The default is false for bool, 0 for numbers and null for string, hence the fallback
            // in the string methods.
            return default!;
        }

        try
        {
            return host.Call<T>(method, args);
        }
        catch (Exception ex) when (ex is JavaException or InvalidOperationException or ArgumentException)
        {
            Varn.Engine.Log.Error($"{SdkMgr.LOG_TAG}: host call {method} failed: {ex.Message}");
            return default!;
        }
    }
}
