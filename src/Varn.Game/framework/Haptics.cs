namespace Varn;

/// <summary>The haptic feelings the game asks for.</summary>
public enum HapticTypes
{
    /// <summary>A light tick: balls hitting things, reels stopping.</summary>
    Selection,

    /// <summary>Something good arrived: balls or rewards.</summary>
    Success,

    /// <summary>A firm knock.</summary>
    MediumImpact,
}

/// <summary>The device's haptics: feelings by type and a plain vibration.</summary>
public interface IHaptics
{
    void Haptic(HapticTypes type);

    /// <summary>A plain vibration of <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1 to 255).</summary>
    void Vibrate(int milliseconds, int amplitude);
}

/// <summary>
/// Haptics on the desktop: the rumble of a connected gamepad when the host provides one through
/// <see cref="GamepadRumble"/>, otherwise nothing.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    /// <summary>
    /// Rumbles the connected gamepad with a strength of 0 to 1 for the given seconds; the host sets
    /// it when a gamepad is there and clears it when it goes. Null: no rumble.
    /// </summary>
    public static Action<float, float>? GamepadRumble { get; set; }

    public void Haptic(HapticTypes type)
    {
        var (strength, seconds) = type switch
        {
            HapticTypes.Selection => (0.25f, 0.03f),
            HapticTypes.Success => (0.5f, 0.15f),
            _ => (0.6f, 0.06f),
        };
        GamepadRumble?.Invoke(strength, seconds);
    }

    public void Vibrate(int milliseconds, int amplitude)
    {
        if (milliseconds > 0)
        {
            GamepadRumble?.Invoke(Math.Clamp(amplitude, 1, 255) / 255f, milliseconds / 1000f);
        }
    }
}
