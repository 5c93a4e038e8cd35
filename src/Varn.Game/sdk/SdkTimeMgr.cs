namespace Sdk;

/// <summary>
/// The play-time clock used by the interstitial pacing: the unscaled time since launch plus a
/// base persisted under "sdk_time_key".
/// </summary>
public static class SdkTimeMgr
{
    public const string SDK_TIME_KEY = "sdk_time_key";

    /// <summary>The persisted base in seconds; -1 until it has been read in this launch.</summary>
    public static float recordTime
    {
        get => LaunchState.Current.SdkRecordTime;
        private set => LaunchState.Current.SdkRecordTime = value;
    }

    public static float GetGameTime()
    {
        LoadBase();
        return Varn.Engine.Time.UnscaledTimeSinceStart + recordTime;
    }

    /// <summary>
    /// Stores the base plus this launch's time and flushes. The base itself stays, so pauses in
    /// one launch store the same base plus the growing launch time.
    /// </summary>
    public static void OnPause()
    {
        LoadBase();
        Varn.Engine.KeyValueStore.SetFloat(SDK_TIME_KEY, recordTime + Varn.Engine.Time.UnscaledTimeSinceStart);
        Varn.Engine.KeyValueStore.Flush();
    }

    private static void LoadBase()
    {
        if (recordTime >= 0f)
        {
            return;
        }

        var stored = Varn.Engine.KeyValueStore.GetFloat(SDK_TIME_KEY, 0f);
        if (!float.IsFinite(stored) || stored < 0f)
        {
            Varn.Engine.Log.Warning($"{SDK_TIME_KEY} holds {stored}; the play-time clock starts from 0");
            stored = 0f;
        }

        recordTime = stored;
    }
}
