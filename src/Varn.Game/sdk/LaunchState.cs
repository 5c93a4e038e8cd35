namespace Sdk;

/// <summary>
/// Values that live for one launch of the game. They belong to the running world, so a new
/// runtime (a new launch, or the next test) starts from their initial values.
/// </summary>
internal sealed class LaunchState
{
    public float QuickLastTime { get; set; }

    /// <summary>The persisted play-time base once read; -1 before.</summary>
    public float SdkRecordTime { get; set; } = -1f;

    /// <summary>An open ad was requested during this launch.</summary>
    public bool HasLoadOpen { get; set; }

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
