namespace Varn;

/// <summary>
/// Vibration with the player's switch (<see cref="GameData.IsVibrate"/>): a throttled selection
/// haptic for bursts of contacts, an unthrottled one for rewards, and a plain vibration that
/// ignores the switch.
/// </summary>
public static class VibrateUtil
{
    /// <summary>At most one throttled pulse in this many seconds, however many contacts come.</summary>
    public const float ThrottleSeconds = 0.05f;

    private static readonly Action s_EndThrottle = EndThrottle;
    private static bool s_IsVibrate;
    private static int s_Generation;
    private static ITimer? s_ThrottleTimer;

    /// <summary>The device's haptics; the desktop's by default.</summary>
    public static IHaptics Haptics { get; set; } = new DesktopHaptics();

    /// <summary>A throttled vibration is in progress (false again in a fresh world).</summary>
    public static bool isVibrate => s_IsVibrate && s_Generation == InstanceRegistry.Generation;

    /// <summary>The haptic, unless switched off or another one went less than <see cref="ThrottleSeconds"/> ago.</summary>
    public static void Vibrate(HapticTypes hapticType)
    {
        if (!GameData.Instance.IsVibrate || isVibrate)
        {
            return;
        }

        s_IsVibrate = true;
        s_Generation = InstanceRegistry.Generation;

        // Unscaled, so the throttle also ends while a pop-up holds the time scale at 0.
        s_ThrottleTimer = TimerManager.CreateOnceTimer(ThrottleSeconds, s_EndThrottle).SetUpdate(UpdateType.Normal, true);
        s_ThrottleTimer.Start();
        Haptics.Haptic(hapticType);
    }

    /// <summary>The haptic when the switch is on, without a throttle.</summary>
    public static void Vibrate2(HapticTypes hapticType)
    {
        if (GameData.Instance.IsVibrate)
        {
            Haptics.Haptic(hapticType);
        }
    }

    /// <summary>A plain vibration (a booster applied); it does not consult the player's switch.</summary>
    public static void Vibrate3(int milliseconds, int amplitude) => Haptics.Vibrate(milliseconds, amplitude);

    private static void EndThrottle()
    {
        s_IsVibrate = false;
        var timer = s_ThrottleTimer;
        s_ThrottleTimer = null;
        TimerManager.ReleaseTimer(timer);
    }
}
