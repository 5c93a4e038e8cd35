namespace Varn;

/// <summary>The booster windows, the extra-ball windows and the daily tasks.</summary>
public static partial class WinFty
{
    public static AddWindow OpenAddWindow() => FUIMgr.Instance.OpenWindow<AddWindow>(CmmAdWindow.PackageName, CmmAdWindow.ComponentName);

    public static EnlargeWindow OpenEnlargeWindow() => FUIMgr.Instance.OpenWindow<EnlargeWindow>(CmmAdWindow.PackageName, CmmAdWindow.ComponentName);

    public static FillWindow OpenFillWindow() => FUIMgr.Instance.OpenWindow<FillWindow>(CmmAdWindow.PackageName, CmmAdWindow.ComponentName);

    /// <summary>50 extra balls for dollars or a video (a tap on the board without balls, grants left today).</summary>
    public static GetBallWindow OpenGetBallWindow() => FUIMgr.Instance.OpenWindow<GetBallWindow>(GetBallWindow.PackageName, GetBallWindow.ComponentName);

    /// <summary>The time until midnight (a tap on the board without balls and without grants left).</summary>
    public static NotTimeWindow OpenNotTimeWindow() => FUIMgr.Instance.OpenWindow<NotTimeWindow>(GetBallWindow.PackageName, NotTimeWindow.ComponentName);

    public static DailyTaskWindow OpenDailyTaskWindow() => FUIMgr.Instance.OpenWindow<DailyTaskWindow>(DailyTaskWindow.PackageName, DailyTaskWindow.ComponentName);
}
