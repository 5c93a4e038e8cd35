namespace Varn;

/// <summary>
/// The names of the game's events on <see cref="EventManager"/>. Each value is its own name.
/// The payload of each event is fixed by convention (not checked when raised).
/// </summary>
public static class EventKey
{
    /// <summary>bool: false when set through <c>GameData.RemainBallCount</c>; true when balls were granted by a window or a prize.</summary>
    public const string BallCountChange = nameof(BallCountChange);

    /// <summary>int: the new gold; absent when raised by a daily-task item.</summary>
    public const string GoldChange = nameof(GoldChange);

    /// <summary>float: the new dollar amount; absent when raised by a daily-task item.</summary>
    public const string DollarChange = nameof(DollarChange);

    /// <summary>No payload: the Amazon count or the phone chips changed.</summary>
    public const string MysteryChange = nameof(MysteryChange);

    /// <summary>int: the new number of banked slot spins.</summary>
    public const string RemainSlotTimeChange = nameof(RemainSlotTimeChange);

    /// <summary>bool: true when the Enlarge booster starts, false when it ends.</summary>
    public const string EnlargeStatusChange = nameof(EnlargeStatusChange);

    /// <summary>int: the new localization value.</summary>
    public const string LocalizationChange = nameof(LocalizationChange);

    /// <summary>int: the new fever progress; absent when raised by the Fill window.</summary>
    public const string FeverProgressChange = nameof(FeverProgressChange);

    /// <summary>bool: true when fever starts, false when it ends.</summary>
    public const string FeverStatusChange = nameof(FeverStatusChange);

    /// <summary>bool: true when the Add booster starts, false when it ends.</summary>
    public const string AddFeverStatusChange = nameof(AddFeverStatusChange);

    /// <summary>No payload.</summary>
    public const string UseFillFunction = nameof(UseFillFunction);

    /// <summary>No payload.</summary>
    public const string UseAddFunction = nameof(UseAddFunction);

    /// <summary>No payload.</summary>
    public const string UseEnlargeFunction = nameof(UseEnlargeFunction);

    /// <summary>No payload.</summary>
    public const string DailyTaskChange = nameof(DailyTaskChange);

    /// <summary>float: the remaining refill cool-down in seconds while it runs; the int 0 when it ends or the count is full.</summary>
    public const string BallCDChange = nameof(BallCDChange);

    /// <summary>No payload.</summary>
    public const string ShareSwitchChange = nameof(ShareSwitchChange);

    /// <summary>No payload.</summary>
    public const string ShareRewardAnim = nameof(ShareRewardAnim);

    /// <summary>string: the window's name.</summary>
    public const string OpenWindow = nameof(OpenWindow);

    /// <summary>string: the window's name (the legacy window stack passes its window-type value).</summary>
    public const string CloseWindow = nameof(CloseWindow);
}
