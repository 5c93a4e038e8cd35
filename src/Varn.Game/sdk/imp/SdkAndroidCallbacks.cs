using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Varn.Engine.Java;

namespace Sdk.imp;

/// <summary>
/// What the bridge's callback objects share: the host calls them on its own threads, where they
/// only compare, capture, write a debug line and queue the real work on the main thread.
/// </summary>
public abstract class SdkAndroidCallbackBase : IJavaInterface, IDisposable
{
    /// <summary>The host's log switch as last read; host threads read this instead of the facade.</summary>
    internal static volatile bool s_Log;

    /// <summary>The Java object the host holds (null off the bridge, as in tests without a VM).</summary>
    public JavaObject? JavaInterface { get; protected set; }

    public abstract object? Invoke(string method, object?[] args);

    public void Dispose()
    {
        JavaInterface?.Dispose();
        GC.SuppressFinalize(this);
    }

    internal static void DebugLog(string message)
    {
        if (s_Log)
        {
            Varn.Engine.Log.Info(message);
        }
    }

    internal static JavaObject? Implement(string javaInterface, IJavaInterface target) =>
        JavaVm.IsRunning ? JavaProxy.Implement(javaInterface, target) : null;

    internal static int IntArg(object?[] args, int index) => index < args.Length && args[index] is int value ? value : 0;

    internal static bool BoolArg(object?[] args, int index) => index < args.Length && args[index] is true;

    internal static double DoubleArg(object?[] args, int index) => index < args.Length && args[index] is double value ? value : 0.0;
}

/// <summary>
/// The one ad callback object of a position: each show rebinds its pending callback and kind,
/// and the steps read them when they run on the main thread, not when the host called.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The bridge's established member names.")]
public sealed class SdkAdAndroidCallbackImp : SdkAndroidCallbackBase
{
    public Action? _action;
    public bool _isReward;
    public int _position;

    public static SdkAdAndroidCallbackImp Create(int positin, Action? action, string javaInterface, bool isReward)
    {
        var callback = new SdkAdAndroidCallbackImp { _position = positin, _action = action, _isReward = isReward };
        callback.JavaInterface = Implement(javaInterface, callback);
        return callback;
    }

    public override object? Invoke(string method, object?[] args)
    {
        var position = IntArg(args, 0);
        if (position != _position)
        {
            return null;
        }

        switch (method)
        {
            case "OnRewarded":
                DebugLog("SdkManager_Game--OnRewarded," + position);
                Loom.QueueOnMainThread(RewardStep);
                break;
            case "OnAdClosed":
                DebugLog(ThreadLine("OnAdClosed", position));
                Loom.QueueOnMainThread(CloseStep);
                break;
            case "OnAdFail":
                DebugLog(ThreadLine("OnAdFail", position));
                Loom.QueueOnMainThread(FailStep);
                break;
            case "OnAdClick":
                DebugLog(ThreadLine("OnAdClick", position));
                Loom.QueueOnMainThread(ClickStep);
                break;
            case "OnAdShow":
                DebugLog(ThreadLine("OnAdShow", position));
                Loom.QueueOnMainThread(ShowStep);
                break;
        }

        return null;
    }

    // The pending callback is cleared before it runs, so one that throws cannot pay twice.
    public void RewardStep()
    {
        var action = _isReward ? _action : null;
        _action = null;
        action?.Invoke();
        SdkMgr.Instance.PostAdRewardListener(_position);
    }

    public void CloseStep()
    {
        var action = !_isReward ? _action : null;
        _action = null;
        action?.Invoke();
        SdkMgr.Instance.PostAdCloseListener(_position);
    }

    public void FailStep()
    {
        _action = null;
        SdkMgr.Instance.PostAdFailListener(_position);
    }

    public void ClickStep() => SdkMgr.Instance.PostAdClickListener(_position);

    public void ShowStep() => SdkMgr.Instance.PostAdShowListener(_position);

    private static string ThreadLine(string name, int position) =>
        "SdkManager_Game--" + name + "," + position.ToString(CultureInfo.InvariantCulture) + "--thread:" + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Hears that one named A/B content arrived and tells the facade's listeners of that name.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The bridge's established member names.")]
public sealed class SdkAbAndroidCallbackImp : SdkAndroidCallbackBase
{
    public string _abName = "";

    public static SdkAbAndroidCallbackImp Create(string abName, string javaInterface)
    {
        var callback = new SdkAbAndroidCallbackImp { _abName = abName };
        callback.JavaInterface = Implement(javaInterface, callback);
        return callback;
    }

    public override object? Invoke(string method, object?[] args)
    {
        if (method == "OnAbSuccess" && args.Length > 0 && args[0] is string name && name == _abName)
        {
            var abName = _abName;
            Loom.QueueOnMainThread(() => SdkMgr.Instance.PostAbListener(abName));
        }

        return null;
    }
}

/// <summary>Hears that the network time is known and runs the facade's handler on the main thread.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The bridge's established member names.")]
public sealed class SdkNtpAndroidCallbackImp : SdkAndroidCallbackBase
{
    public Action? _action;

    public static SdkNtpAndroidCallbackImp Create(Action? action, string javaInterface)
    {
        var callback = new SdkNtpAndroidCallbackImp { _action = action };
        callback.JavaInterface = Implement(javaInterface, callback);
        return callback;
    }

    public override object? Invoke(string method, object?[] args)
    {
        if (method == "OnNtpGet" && _action is { } action)
        {
            Loom.QueueOnMainThread(action);
        }

        return null;
    }
}

/// <summary>The host's share campaign: its switches and rewards go to the share presenter on the main thread.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The bridge's established member names.")]
public sealed class SdkFissionAndroidCallbackImp : SdkAndroidCallbackBase
{
    public Action? _action;

    public static SdkFissionAndroidCallbackImp Create(Action? action, string javaInterface)
    {
        var callback = new SdkFissionAndroidCallbackImp { _action = action };
        callback.JavaInterface = Implement(javaInterface, callback);
        return callback;
    }

    public override object? Invoke(string method, object?[] args)
    {
        switch (method)
        {
            case "ShowShareReward":
            {
                var rewardType = IntArg(args, 0);
                var rewardVal = DoubleArg(args, 1);
                Loom.QueueOnMainThread(() =>
                {
                    DebugUtils.Log("SdkManager_Game--ShowShareReward, rewardType=" + Text(rewardType) + ", rewardVal=" + Text(rewardVal));
                    ShareInvitePresenter.instance.ShowShareReward(rewardType, rewardVal);
                });
                break;
            }

            case "OnShareSwitchStateChange":
            {
                var fission = BoolArg(args, 0);
                var cross = BoolArg(args, 1);
                var rewardType = IntArg(args, 2);
                var target = DoubleArg(args, 3);
                Loom.QueueOnMainThread(() =>
                {
                    DebugUtils.Log("SdkManager_Game--OnShareSwitchStateChange, fissionSwitchOpen=" + fission + ", crossSwitchOpen=" + cross
                        + ", rewardType=" + Text(rewardType) + ", targetRewardVal=" + Text(target));
                    ShareInvitePresenter.instance.OnShareSwitchStateChange(fission, cross, rewardType, target);
                });
                break;
            }
        }

        return null;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
}
