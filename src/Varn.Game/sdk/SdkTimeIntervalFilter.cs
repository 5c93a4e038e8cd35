using System.Globalization;

namespace Sdk;

/// <summary>
/// Interstitial pacing by time: an ad passes once the interval (seconds) has elapsed on the device
/// clock since the last shown one. The time of the last ad lives in the persisted store, flushed
/// after every write. A clock set backwards also counts as elapsed time.
/// </summary>
public sealed class SdkTimeIntervalFilter
{
    public const string SUFFIX = "time";

    private readonly string _key;
    private int _intvevalTime;
    private readonly string _abName;
    private readonly string _abKey;

    private SdkTimeIntervalFilter(string key, int intvevalTime, string abName, string abKey)
    {
        _key = key + SUFFIX;
        _intvevalTime = intvevalTime;
        _abName = abName;
        _abKey = abKey;
    }

    public static SdkTimeIntervalFilter Create(string key, int intvevalTime, string serverIdName, string abkey) =>
        new(key, intvevalTime, serverIdName, abkey);

    public bool NeedShow()
    {
        _intvevalTime = SdkMgr.Instance.GetAB(_abName, _abKey, _intvevalTime);
        var last = ReadLastShown();
        var now = Varn.Engine.GameClock.NowMilliseconds;
        var elapsed = AbsoluteDifference(now, last);

        // In 64 bits: an interval of more than 24 days in milliseconds does not fit an int.
        var interval = _intvevalTime * 1000L;
        DebugUtils.Log("SdkManager_Game--NeedShow：-key:" + _key + "--已经intervalTime:" + elapsed + "--interval:" + interval);
        return (float)interval <= (float)elapsed;
    }

    public void OnShow()
    {
        Varn.Engine.KeyValueStore.SetString(_key, Varn.Engine.GameClock.NowMilliseconds.ToString(CultureInfo.InvariantCulture));
        Varn.Engine.KeyValueStore.Flush();
    }

    private long ReadLastShown()
    {
        var text = Varn.Engine.KeyValueStore.GetString(_key, "0");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var last))
        {
            return last;
        }

        Varn.Engine.Log.Warning($"Ad pacing: \"{text}\" under {_key} is no time; counting from 0");
        return 0;
    }

    /// <summary>|a - b| without overflow, whatever a damaged stored time holds.</summary>
    private static long AbsoluteDifference(long a, long b) =>
        (long)Int128.Min(Int128.Abs((Int128)a - b), long.MaxValue);
}
