using System.Globalization;
using System.Text.Json;
using Sdk.imp;
using Sdk.interf;
using Varn;

namespace Sdk;

/// <summary>
/// The one entry point to the host SDK. It holds one <see cref="ISdk"/>, chosen at start-up by
/// platform: the Java bridge on Android (registered through <see cref="AndroidProxyFactory"/>),
/// <see cref="SdkDefaultProxy"/> everywhere else. It also keeps game-side listener lists per ad
/// position, per A/B content name and for network time, so that any number of game objects can
/// wait for one host event that the host reports once per registration. Main thread only.
/// </summary>
public sealed class SdkMgr : Singleton<SdkMgr>
{
    public const string LOG_TAG = "SdkManager_Game";

    private const string LogPrefix = LOG_TAG + "--";

    /// <summary>The log switch, set at the end of <see cref="OnGameInit()"/> from the host.</summary>
    internal bool _needLog;

    internal readonly Dictionary<string, List<Action>> abCallbacks = new(StringComparer.Ordinal);

    /// <summary>The last parse of each A/B field: the content it came from and its value (null: no usable value).</summary>
    private readonly Dictionary<(string Key, string Child, Type Type), (string Content, object? Value)> m_AbParsed = [];
    internal List<Action>? ntpCallbacks;
    internal readonly Dictionary<int, List<Action>> adRewardCallbacks = [];
    internal readonly Dictionary<int, List<Action>> adCloseCallbacks = [];
    internal readonly Dictionary<int, List<Action>> adFailCallbacks = [];
    internal readonly Dictionary<int, List<Action>> adClickCallbacks = [];
    internal readonly Dictionary<int, List<Action>> adShowCallbacks = [];

    internal ISdk? _sdk;

    /// <summary>
    /// Creates the Java-bridge implementation on Android. The bridge registers it; the facade
    /// itself never refers to the bridge, so it builds and runs without it.
    /// </summary>
    public static Func<ISdk>? AndroidProxyFactory { get; set; }

    private ISdk Sdk
    {
        get
        {
            if (_sdk is null)
            {
                // Start-up initialises the facade first; a caller that came earlier gets the same start.
                Varn.Engine.Log.Warning($"{LOG_TAG}: used before OnGameInit; initialising now");
                OnGameInit();
            }

            return _sdk!;
        }
    }

    // ---- Lifecycle ----

    /// <summary>Chooses the implementation for this platform, initialises it and reads the log switch.</summary>
    public void OnGameInit()
    {
        Log("OnGameInit");
        if (_sdk is not null)
        {
            Varn.Engine.Log.Warning($"{LOG_TAG}: OnGameInit called again; keeping the implementation");
            return;
        }

        OnGameInit(CreatePlatformSdk());
    }

    /// <summary>Starts the facade with a given implementation (a host that brings its own, or a test's stand-in host).</summary>
    public void OnGameInit(ISdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
        _sdk.OnGameInit();
        _needLog = GetLogSwitch();
    }

    public void OnGameEnter()
    {
        Log("OnGameEnter");
        Sdk.OnGameEnter();
    }

    // ---- Ads ----

    public void LoadAd(int position)
    {
        Log("LoadAd", position);
        Sdk.LoadAd(position);
    }

    public bool ShowOpenAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        Log("ShowOpenAd", position);
        return Sdk.ShowOpenAd(position, staticsBean, sdkCallback);
    }

    public bool ShowAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        Log("ShowAd", position);
        return Sdk.ShowAd(position, staticsBean, sdkCallback);
    }

    public bool Load2ShowAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        Log("Load2ShowAd", position);
        return Sdk.Load2ShowAd(position, staticsBean, sdkCallback);
    }

    public void LoadRewardAd(int position)
    {
        Log("LoadRewardAd", position);
        Sdk.LoadRewardAd(position);
    }

    public void Load2ShowRewardAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        if (DebugUtils.IsLog)
        {
            DebugUtils.Log(LogPrefix + "Load2ShowRewsardAd--staticsBean==" + (staticsBean?.Convert2String() ?? "null"));
        }

        Log("Load2ShowRewardAd", position);
        Sdk.Load2ShowRewardAd(position, staticsBean, sdkCallback);
    }

    public bool ShowRewardAd(int position, SdkStaticsBean? staticsBean, Action? sdkCallback)
    {
        Log("ShowRewardAd", position);
        return Sdk.ShowRewardAd(position, staticsBean, sdkCallback);
    }

    public bool HadCache(int position)
    {
        Log("HadCache", position);
        return Sdk.HadCache(position);
    }

    public void AdPageShow(int position, SdkStaticsBean? staticsBean)
    {
        Log("AdPageShow", position);
        Sdk.AdPageShow(position, staticsBean);
    }

    public void AdPageClick(int position, SdkStaticsBean? staticsBean)
    {
        Log("AdPageClick", position);
        Sdk.AdPageClick(position, staticsBean);
    }

    // ---- Ad listener registries ----

    public void AddAdRewardListener(int position, Action action) => AddAdListener(adRewardCallbacks, position, action);

    public void AddAdCloseListener(int position, Action action) => AddAdListener(adCloseCallbacks, position, action);

    public void AddAdFailListener(int position, Action action) => AddAdListener(adFailCallbacks, position, action);

    public void AddAdClickListener(int position, Action action) => AddAdListener(adClickCallbacks, position, action);

    public void RemoveAdRewardListener(int position, Action action) => RemoveListener(adRewardCallbacks, position, action);

    public void RemoveAdCloseListener(int position, Action action) => RemoveListener(adCloseCallbacks, position, action);

    public void RemoveAdFailListener(int position, Action action) => RemoveListener(adFailCallbacks, position, action);

    public void RemoveAdClickListener(int position, Action action) => RemoveListener(adClickCallbacks, position, action);

    public void PostAdRewardListener(int position) => Post(adRewardCallbacks, position);

    public void PostAdCloseListener(int position) => Post(adCloseCallbacks, position);

    public void PostAdFailListener(int position) => Post(adFailCallbacks, position);

    public void PostAdClickListener(int position) => Post(adClickCallbacks, position);

    public void PostAdShowListener(int position) => Post(adShowCallbacks, position);

    // ---- A/B content ----

    public void AddAbListener(string abName, Action action)
    {
        LogAb("AddAbListener", abName);
        if (action is null)
        {
            return;
        }

        if (abCallbacks.TryGetValue(abName, out var list))
        {
            AddOnce(list, action);
            return;
        }

        abCallbacks[abName] = [action];
        Sdk.AddAbListener(abName, action);
    }

    public void RemoveAbListener(string abName, Action action)
    {
        LogAb("RemoveAbListener", abName);
        if (abCallbacks.TryGetValue(abName, out var list))
        {
            list.Remove(action);
        }
    }

    /// <summary>Runs the listeners of a content name in registration order (the bridge calls it when content arrives).</summary>
    public void PostAbListener(string abName)
    {
        if (abCallbacks.TryGetValue(abName, out var list))
        {
            RunAll(list);
        }
    }

    public void PostAbRequest(string serverIdName) => Sdk.PostAbRequest(serverIdName);

    public string GetAbContent(string serverIdName) => Sdk.GetAbContent(serverIdName) ?? "";

    /// <summary>
    /// One field of an A/B content, read now (the content is asked for at every use). The content
    /// must be a JSON object and the field a value that converts to <typeparamref name="T"/>: a
    /// number or a numeric string for an int. Anything else (no content, not JSON, an array, no
    /// such field, null, an empty text, a fraction or a number out of range) gives
    /// <paramref name="defaultValue"/>.
    /// </summary>
    public T GetAB<T>(string key, string childKey, T defaultValue)
    {
        var content = GetAbContent(key);
        if (string.IsNullOrEmpty(content))
        {
            return defaultValue;
        }

        // The same text gives the same field: it is parsed again only when the content changed
        // (a hole hit reads the remote switch, and a parse per hit was most of a busy frame's garbage).
        var memo = (key, childKey, typeof(T));
        lock (m_AbParsed)
        {
            if (m_AbParsed.TryGetValue(memo, out var last) && string.Equals(last.Content, content, StringComparison.Ordinal))
            {
                return last.Value is T kept ? kept : defaultValue;
            }
        }

        var found = TryParseAb<T>(content, childKey, out var value);
        lock (m_AbParsed)
        {
            m_AbParsed[memo] = (content, found ? value : null);
        }

        return found ? value : defaultValue;
    }

    private static bool TryParseAb<T>(string content, string childKey, out T value)
    {
        value = default!;
        try
        {
            using var document = JsonDocument.Parse(content);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(childKey, out var member))
            {
                return false;
            }

            if (member.ValueKind == JsonValueKind.Null || (member.ValueKind == JsonValueKind.String && member.GetString()!.Length == 0))
            {
                return false;
            }

            return AbValue.TryConvert(member, out value);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // ---- Network time ----

    /// <summary>
    /// Runs the action once the network time is known: at once when it already is, otherwise when
    /// the host reports it (one platform registration for all waiting actions).
    /// </summary>
    public void AddNtpListener(Action action)
    {
        Log("AddNtpListener");
        if (action is null)
        {
            return;
        }

        if (HadInitNtpTime())
        {
            action();
            return;
        }

        if (ntpCallbacks is not null)
        {
            AddOnce(ntpCallbacks, action);
            return;
        }

        ntpCallbacks = [action];
        Sdk.AddNtpListener(OnNtpTimeKnown);
    }

    public void RemoveNtpListener(Action action)
    {
        Log("RemoveNtpListener");
        ntpCallbacks?.Remove(action);
    }

    public long GetCurrentNtpTime() => Sdk.GetCurrentNtpTime();

    public bool HadInitNtpTime() => Sdk.HadInitNtpTime();

    // ---- Analytics ----

    public void Statics512(string eventName, string? ebk1 = null, string? ebk2 = null, IReadOnlyDictionary<string, string>? expands = null)
    {
        Log("Statics512", eventName);
        Sdk.Statics512(eventName, ebk1, ebk2, expands);
    }

    public void Statics513(string eventName, string? ebk1 = null, string? ebk2 = null, IReadOnlyDictionary<string, string>? expands = null)
    {
        Log("Statics513", eventName);
        Sdk.Statics513(eventName, ebk1, ebk2, expands);
    }

    // ---- Links ----

    public void Jump2PrivacyCenter()
    {
        Log("Jump2PrivacyCenter");
        Sdk.Jump2PrivacyCenter();
    }

    public void Jump2TermsUseCenter()
    {
        Log("Jump2TermsUseCenter");
        Sdk.Jump2TermsUseCenter();
    }

    public void Jump2Email()
    {
        Log("Jump2Email");
        Sdk.Jump2Email();
    }

    public void Jump2EmailForReal()
    {
        Log("Jump2EmailForReal");
        Sdk.Jump2EmailForReal();
    }

    public void Jump2GpMark()
    {
        Log("Jump2GpMark");
        Sdk.Jump2GpMark();
    }

    public void Jump2FbPage()
    {
        Log("Jump2FbPage");
        Sdk.Jump2FbPage();
    }

    public string GetEmail() => Sdk.GetEmail();

    // ---- Queries ----

    public bool IsLoadingReady()
    {
        Log("IsLoadingReady");
        return Sdk.IsLoadingReady();
    }

    public int GetNotchScreen()
    {
        Log("GetNotchScreen");
        return Sdk.GetNotchScreen();
    }

    public int GetAdTimes()
    {
        Log("GetAdTimes");
        return Sdk.GetAdTimes();
    }

    public bool IsUpdateUser()
    {
        Log("IsUpdateUser");
        return Sdk.IsUpdateUser();
    }

    public bool GetLogSwitch()
    {
        Log("GetLogSwitch");
        return Sdk.GetLogSwitch();
    }

    public string GetBuglyId() => Sdk.GetBuglyId();

    public bool NeedLog() => _needLog;

    // ---- Share ----

    public void CheckShare() => Sdk.CheckShare();

    public void EnterShare(int from) => Sdk.EnterShare(from);

    public void SetShareAppSwitch(bool open) => Sdk.SetShareAppSwitch(open);

    /// <summary>Share events reach the game through the bridge's own callback object, so no action is passed.</summary>
    public void SetShareListener() => Sdk.SetShareListener(null);

    // ---- Helpers ----

    private static ISdk CreatePlatformSdk()
    {
        if (OperatingSystem.IsAndroid())
        {
            if (AndroidProxyFactory is { } factory)
            {
                return factory();
            }

            Varn.Engine.Log.Error($"{LOG_TAG}: no Android bridge is registered; using the default host");
        }
        else if (OperatingSystem.IsIOS())
        {
            // No host SDK exists for that platform; the default keeps the game running instead of failing on every call.
            Varn.Engine.Log.Error($"{LOG_TAG}: no host SDK for this platform; using the default host");
        }

        return SdkDefaultProxy.create();
    }

    private void AddAdListener(Dictionary<int, List<Action>> map, int position, Action action)
    {
        if (action is null)
        {
            return;
        }

        if (map.TryGetValue(position, out var list))
        {
            AddOnce(list, action);
            return;
        }

        map[position] = [action];
        Sdk.AddAdListener(position, action);
    }

    private static void RemoveListener(Dictionary<int, List<Action>> map, int position, Action action)
    {
        if (map.TryGetValue(position, out var list))
        {
            list.Remove(action);
        }
    }

    private static void Post(Dictionary<int, List<Action>> map, int position)
    {
        if (map.TryGetValue(position, out var list))
        {
            RunAll(list);
        }
    }

    private void OnNtpTimeKnown()
    {
        if (ntpCallbacks is not null)
        {
            RunAll(ntpCallbacks);
        }
    }

    private static void AddOnce(List<Action> list, Action action)
    {
        if (!list.Contains(action))
        {
            list.Add(action);
        }
    }

    /// <summary>Runs a snapshot in registration order, so a listener may remove itself (or add another) while it runs.</summary>
    private static void RunAll(List<Action> list)
    {
        if (list.Count == 0)
        {
            return;
        }

        foreach (var action in list.ToArray())
        {
            action();
        }
    }

    private static void Log(string operation)
    {
        if (DebugUtils.IsLog)
        {
            DebugUtils.Log(LogPrefix + operation);
        }
    }

    private static void Log(string operation, int position)
    {
        if (DebugUtils.IsLog)
        {
            DebugUtils.Log(LogPrefix + operation + "," + position.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void LogAb(string operation, string abName)
    {
        if (DebugUtils.IsLog)
        {
            DebugUtils.Log(LogPrefix + operation + ":" + abName);
        }
    }

    private static void Log(string operation, string detail)
    {
        if (DebugUtils.IsLog)
        {
            DebugUtils.Log(LogPrefix + operation + "," + detail);
        }
    }
}
