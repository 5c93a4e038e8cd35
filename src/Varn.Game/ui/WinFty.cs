using Varn.UI.Loading;

namespace Varn;

/// <summary>
/// One opening function per window of the game, with its package, component and arguments.
/// Each area of the game keeps its own windows' functions in a partial file beside this one.
/// </summary>
public static partial class WinFty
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
