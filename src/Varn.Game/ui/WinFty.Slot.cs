namespace Varn;

/// <summary>The slot machine's result windows and its rules.</summary>
public static partial class WinFty
{
    /// <summary>The bonus balls a spin won; <paramref name="onClose"/> runs when it closes (it drops them).</summary>
    public static BallRewardWindow OpenBallRewardWindow(string url, int count, Action? onClose) =>
        FUIMgr.Instance.OpenWindow<BallRewardWindow>(BallRewardWindow.PackageName, BallRewardWindow.ComponentName, new BallRewardData { url = url, count = count }, onClose, null);

    /// <summary>A mystery item won; <paramref name="onClose"/> runs when it closes (the next spin).</summary>
    public static MysteryRewardWindow OpenMysteryRewardWindow(MysteryRewardData data, Action? onClose) =>
        FUIMgr.Instance.OpenWindow<MysteryRewardWindow>(MysteryRewardWindow.PackageName, MysteryRewardWindow.ComponentName, data, onClose, null);

    /// <summary>The second chance after a losing spin: <paramref name="onPlay"/> after the video's reward, <paramref name="onNotPlay"/> when declined.</summary>
    public static OnceAgainWindow OpenOnceAgainWindow(Action? onPlay, Action? onNotPlay)
    {
        var window = FUIMgr.Instance.OpenWindow<OnceAgainWindow>(OnceAgainWindow.PackageName, OnceAgainWindow.ComponentName);
        window.OnPlay = onPlay;
        window.OnNotPlay = onNotPlay;
        return window;
    }

    /// <summary>The slot machine's rules.</summary>
    public static SlotExplainWindow OpenSlotExplainWindow() =>
        FUIMgr.Instance.OpenWindow<SlotExplainWindow>(SlotExplainWindow.PackageName, SlotExplainWindow.ComponentName);
}
