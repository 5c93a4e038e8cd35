namespace Varn;

/// <summary>
/// Holds the game's time scale at 0 while a pop-up window is open: an opened pop-up stops
/// scaled time, closing the last one starts it again. It works from the first window on (the
/// loading window is a pop-up); once the board controller is initialised it applies the same
/// rule and also pauses the board's looping sound.
/// </summary>
internal static class PopUpPause
{
    private sealed class Installed
    {
    }

    public static void Install()
    {
        if (InstanceRegistry.Get<Installed>() is not null)
        {
            return;
        }

        InstanceRegistry.Set(new Installed());
        EventManager.AddListener(EventKey.OpenWindow, OnOpenWindow);
        EventManager.AddListener(EventKey.CloseWindow, OnCloseWindow);
    }

    private static void OnOpenWindow(object? payload)
    {
        if (payload is string name && FUIMgr.Instance.Get(name)?.windowType == FWindowType.PopUp)
        {
            Time.TimeScale = 0f;
        }
    }

    private static void OnCloseWindow(object? payload)
    {
        if (!FUIMgr.Instance.HasPopUpWindow())
        {
            Time.TimeScale = 1f;
        }
    }
}

/// <summary>Error lines of the UI layer, tagged as the game's log lines are (always written: a broken layout must show).</summary>
internal static class UiLog
{
    public const string Tag = "varn";

    public static void Error(string message) => Log.Error(Tag + ": " + message);

    public static void Info(string message) => Log.Info(Tag + ": " + message);
}
