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
