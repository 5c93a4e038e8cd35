/*
 * Checks how VibrateUtil passes, throttles or drops haptic requests, and how DesktopHaptics turns
 * them into gamepad rumble. Most tests open a GameWorld, install a recorder as the static
 * VibrateUtil.Haptics, send requests and compare the recorded calls. The throttle is also static
 * and ends only as the world's frames run, so the number and length of the frames between two
 * requests decide the result.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Framework;

[Collection(WorldCollection.Name)]
public sealed class VibrateUtilTests
{
    // The phone's haptics cannot run here; this records what the game asks of them.
    private sealed class RecordingHaptics : IHaptics
    {
        public List<string> Calls { get; } = [];

        public void Haptic(HapticTypes type) => Calls.Add(type.ToString());

        public void Vibrate(int milliseconds, int amplitude) => Calls.Add($"vibrate {milliseconds} {amplitude}");
    }

    /// <summary>
    /// Call this anew for each world: disposing a GameWorld puts a DesktopHaptics back in the
    /// static property, and a fresh recorder starts with an empty list.
    /// </summary>
    private static RecordingHaptics Install()
    {
        var haptics = new RecordingHaptics();
        VibrateUtil.Haptics = haptics;
        return haptics;
    }

    [Fact]
    public void ContactsCloserThanTheThrottleGiveOnePulse()
    {
        using var world = new GameWorld();
        var haptics = Install();

        VibrateUtil.Vibrate(HapticTypes.Selection);
        // The second request comes 0.02 seconds after the first and is dropped, not queued. The
        // third comes at 0.06 seconds, when the throttle has ended, which makes two pulses in
        // total.
        world.Host.Frame(0.02f);
        VibrateUtil.Vibrate(HapticTypes.Selection);
        world.Host.Frames(2, 0.02f);
        VibrateUtil.Vibrate(HapticTypes.Selection);

        Assert.Equal(["Selection", "Selection"], haptics.Calls);
    }

    [Fact]
    public void TheThrottleEndsWhileAPopUpHoldsTheTimeScaleAtZero()
    {
        using var world = new GameWorld();
        var haptics = Install();
        Time.TimeScale = 0;

        VibrateUtil.Vibrate(HapticTypes.Selection);
        // Four frames are 0.08 seconds of real time but none of game time, so the throttle has to
        // run on unscaled time to end here.
        world.Host.Frames(4, 0.02f);

        Assert.False(VibrateUtil.isVibrate);
        VibrateUtil.Vibrate(HapticTypes.Selection);
        Assert.Equal(2, haptics.Calls.Count);
        // Only the timer of the second pulse may be left; the first must have been removed when it
        // ended.
        Assert.Equal(1, TimerManager.Instance.TimerCount);
    }

    [Fact]
    public void WithTheSwitchOffOnlyThePlainVibrationRuns()
    {
        using var world = new GameWorld();
        var haptics = Install();
        GameData.Instance.IsVibrate = false;

        VibrateUtil.Vibrate(HapticTypes.Selection);
        VibrateUtil.Vibrate2(HapticTypes.Success);
        // Vibrate3 does not look at the player's switch, while the other two stop at it.
        VibrateUtil.Vibrate3(80, 40);

        Assert.Equal(["vibrate 80 40"], haptics.Calls);
    }

    [Fact]
    public void RewardHapticsAreNotThrottled()
    {
        using var world = new GameWorld();
        var haptics = Install();

        VibrateUtil.Vibrate2(HapticTypes.Success);
        VibrateUtil.Vibrate2(HapticTypes.Success);

        Assert.Equal(["Success", "Success"], haptics.Calls);
    }

    [Fact]
    public void AThrottleLeftRunningByAnEndedWorldDoesNotBlockTheNextOne()
    {
        using (var first = new GameWorld())
        {
            Install();
            // No frame follows, so the throttle is still on when this world is disposed.
            VibrateUtil.Vibrate(HapticTypes.Selection);
        }

        using var world = new GameWorld();
        var haptics = Install();
        VibrateUtil.Vibrate(HapticTypes.Selection);

        Assert.Equal(["Selection"], haptics.Calls);
    }

    [Fact]
    public void TheDesktopRumblesAGamepadOnlyWhenTheHostHasOne()
    {
        using var world = new GameWorld();
        var desktop = new DesktopHaptics();
        // No rumble is connected yet, so these two calls must simply return.
        desktop.Haptic(HapticTypes.Selection);
        desktop.Vibrate(80, 40);

        var rumbles = new List<(float Strength, float Seconds)>();
        DesktopHaptics.GamepadRumble = (strength, seconds) => rumbles.Add((strength, seconds));
        desktop.Haptic(HapticTypes.Success);
        desktop.Vibrate(80, 255);
        // A length of zero gives no rumble, which is why three calls leave two entries.
        desktop.Vibrate(0, 255);

        Assert.Equal(2, rumbles.Count);
        Assert.All(rumbles, r => Assert.InRange(r.Strength, 0.01f, 1f));
        // Amplitude 255 is full strength, 1, and 80 milliseconds are passed on as 0.08 seconds.
        Assert.Equal((1f, 0.08f), rumbles[1]);
    }
}
