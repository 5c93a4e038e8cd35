namespace Sdk;

/// <summary>
/// A one-second guard against double taps on ad buttons, in unscaled time since launch. Because
/// the last accepted time starts at 0, a request within the first second of a launch is refused.
/// </summary>
public static class QuickUtils
{
    public const float INTERVAL_TIME = 1.0f;

    /// <summary>The unscaled time of the last accepted request in this launch.</summary>
    public static float lastTime
    {
        get => LaunchState.Current.QuickLastTime;
        private set => LaunchState.Current.QuickLastTime = value;
    }

    public static bool IsValid()
    {
        var now = Varn.Engine.Time.UnscaledTimeSinceStart;
        if (MathF.Abs(now - lastTime) < INTERVAL_TIME)
        {
            return false;
        }

        lastTime = now;
        return true;
    }
}

/// <summary>
/// Values that live for one launch of the game. They belong to the running world, so a new
/// runtime (a new launch, or the next test) starts from their initial values.
/// </summary>
internal sealed class LaunchState
{
    public float QuickLastTime { get; set; }

    /// <summary>The persisted play-time base once read; -1 before.</summary>
    public float SdkRecordTime { get; set; } = -1f;

    public static LaunchState Current
    {
        get
        {
            var state = Varn.Engine.InstanceRegistry.Get<LaunchState>();
            if (state is null)
            {
                state = new LaunchState();
                Varn.Engine.InstanceRegistry.Set(state);
            }

            return state;
        }
    }
}
