using Varn.Engine.UI;

namespace Varn;

/// <summary>Wires a button's click with the sound that goes with its kind, played before the action.</summary>
public static class ButtonClickHelper
{
    public static void AddButtonListener(GButton button, Action onClick) => Add(button, onClick, "UIClose.mp3");

    public static void AddComButtonListener(GButton button, Action onClick) => Add(button, onClick, "Common.mp3");

    public static void AddRewardButtonListener(GButton button, Action onClick) => Add(button, onClick, "ClickReward.mp3");

    public static void AddNotThanksButtonListener(GButton button, Action onClick) => Add(button, onClick, "Nothanks.mp3");

    public static void AddPlayButtonListener(GButton button, Action onClick) => Add(button, onClick, "play.mp3");

    private static void Add(GButton button, Action onClick, string sound)
    {
        // The button's own package sound would play twice with ours.
        button.Sound = null;
        button.OnClick.Add(() =>
        {
            SoundManager.Instance.Play(sound, 1f);
            onClick();
        });
    }
}
