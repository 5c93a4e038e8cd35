using Varn.UI.Loading;

namespace Varn;

/// <summary>
/// One opening function per window of the game, with its package, component and arguments.
/// Each window adds its own here as it is built.
/// </summary>
public static class WinFty
{
    /// <summary>The loading window; <paramref name="onLoadingCompleted"/> runs when it closes with consent.</summary>
    public static LoadingWindow OpenLoadingWindow(Action? onLoadingCompleted)
    {
        var window = FUIMgr.Instance.OpenWindow<LoadingWindow>(LoadingWindow.PackageName, LoadingWindow.ComponentName);
        window.onLoadingCompleted = onLoadingCompleted;
        return window;
    }

    /// <summary>The consent dialog over the loading window; <paramref name="onYesClick"/> runs when the player accepts.</summary>
    public static LoadingTipWindow OpenLoadingTipWindow(Action? onYesClick)
    {
        var window = FUIMgr.Instance.OpenWindow<LoadingTipWindow>(LoadingWindow.PackageName, LoadingTipWindow.ComponentName);
        window.onYesClick = onYesClick;
        return window;
    }

    /// <summary>The heads-up display over the board, opened once.</summary>
    public static MainWindow OpenMainWindow() => FUIMgr.Instance.OpenWindow<MainWindow>(MainWindow.PackageName, MainWindow.ComponentName);
}
