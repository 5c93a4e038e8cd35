using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Click listeners with the game's click sounds, for the buttons of windows outside the window
/// manager (the legacy window stack): the sound plays, then the action runs. The sound goes through
/// the <see cref="SoundManager"/>, so the player's sound switch silences it.
/// </summary>
public static class ButtonClickHelper
{
    public const string CloseSound = "UIClose.mp3";
    public const string CommonSound = "Common.mp3";
    public const string RewardSound = "ClickReward.mp3";
    public const string NotThanksSound = "Nothanks.mp3";
    public const string PlaySound = "play.mp3";

    public static void AddButtonListener(GButton? button, Action onClick) => Add(button, CloseSound, onClick);

    public static void AddComButtonListener(GButton? button, Action onClick) => Add(button, CommonSound, onClick);

    public static void AddRewardButtonListener(GButton? button, Action onClick) => Add(button, RewardSound, onClick);

    public static void AddNotThanksButtonListener(GButton? button, Action onClick) => Add(button, NotThanksSound, onClick);

    public static void AddPlayButtonListener(GButton? button, Action onClick) => Add(button, PlaySound, onClick);

    /// <summary>Replaces the click handler of the target's touch listener with one that passes the target.</summary>
    public static void AddClickEvent(GameObject? target, Action<GameObject> callBack)
    {
        if (target is null)
        {
            return;
        }

        EventTriggerListener.Get(target).onClick = callBack;
    }

    private static void Add(GButton? button, string sound, Action onClick)
    {
        if (button is null)
        {
            Log.Warning("varn: a click listener for a missing button");
            return;
        }

        // An empty sound (not null, which means the toolkit's default) keeps the button's own click from playing as well.
        button.Sound = "";
        button.OnClick.Add(() =>
        {
            SoundManager.Instance.Play(sound, 1f);
            onClick();
        });
    }
}
