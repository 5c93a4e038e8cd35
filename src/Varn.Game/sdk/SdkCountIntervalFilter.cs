namespace Sdk;

/// <summary>
/// Interstitial pacing by count: every opportunity counts, the first ever passes, and afterwards
/// one passes whenever the count since the last shown ad exceeds the interval. The counters live
/// in the persisted store and are flushed after every write, so they survive restarts.
/// </summary>
public sealed class SdkCountIntervalFilter
{
    public const string SUFFIX = "first";

    private readonly string _key;
    private readonly string _firstKey;
    private int _intvevalTime;
    private readonly string _abName;
    private readonly string _abKey;

    private SdkCountIntervalFilter(string key, int intvevalTime, string abName, string abKey)
    {
        _key = key;
        _firstKey = key + SUFFIX;
        _intvevalTime = intvevalTime;
        _abName = abName;
        _abKey = abKey;
    }

    /// <summary>A filter whose interval the A/B content <paramref name="serverIdName"/> field <paramref name="abkey"/> can override.</summary>
    public static SdkCountIntervalFilter Create(string key, int intvevalTime, string serverIdName, string abkey) =>
        new(key, intvevalTime, serverIdName, abkey);

    public bool NeedShow()
    {
        // The current interval is the default, so an override stays in memory once read.
        _intvevalTime = SdkMgr.Instance.GetAB(_abName, _abKey, _intvevalTime);
        var count = Increment(Varn.Engine.KeyValueStore.GetInt(_key, 0));
        Varn.Engine.KeyValueStore.SetInt(_key, count);
        Varn.Engine.KeyValueStore.Flush();
        DebugUtils.Log("SdkManager_Game--NeedShow：-key:" + _key + "--showTime:" + count + "--interval:" + _intvevalTime);
        if (Varn.Engine.KeyValueStore.GetInt(_firstKey, 0) < 1)
        {
            return true;
        }

        return _intvevalTime < 1 || count > _intvevalTime;
    }

    public void OnShow()
    {
        Varn.Engine.KeyValueStore.SetInt(_key, 0);
        Varn.Engine.KeyValueStore.SetInt(_firstKey, Increment(Varn.Engine.KeyValueStore.GetInt(_firstKey, 0)));
        Varn.Engine.KeyValueStore.Flush();
    }

    /// <summary>Counts up without wrapping to a negative number on a damaged stored value.</summary>
    private static int Increment(int value) => value == int.MaxValue ? value : value + 1;
}
