namespace Varn;

/// <summary>The redeem flow and the collection.</summary>
public static partial class WinFty
{
    public static RedeemWindow OpenRedeemWindow() => FUIMgr.Instance.OpenWindow<RedeemWindow>(RedeemWindow.PackageName, RedeemWindow.ComponentName);

    public static RedeemRecordWindow OpenRedeemRecordWindow() => FUIMgr.Instance.OpenWindow<RedeemRecordWindow>(RedeemWindow.PackageName, RedeemRecordWindow.ComponentName);

    public static RedeemExplainWindow OpenRedeemExplainWindow() => FUIMgr.Instance.OpenWindow<RedeemExplainWindow>(RedeemWindow.PackageName, RedeemExplainWindow.ComponentName);

    public static SubmitSuccessWindow OpenSubSuccessWindow() => FUIMgr.Instance.OpenWindow<SubmitSuccessWindow>(RedeemWindow.PackageName, SubmitSuccessWindow.ComponentName);

    /// <summary>The e-mail form of offer <paramref name="redeemId"/>; <paramref name="submitSuccess"/> runs after a stored submission.</summary>
    public static SubmitWindow OpenSubmitWindow(int redeemId, Action submitSuccess)
    {
        var window = FUIMgr.Instance.OpenWindow<SubmitWindow>(RedeemWindow.PackageName, SubmitWindow.ComponentName, redeemId);
        window.submitSuccess = submitSuccess;
        return window;
    }

    /// <summary>The collection on tab <paramref name="selectIndex"/> (0 gift cards, 1 phone chips, 2 dolls, 3 dinosaurs).</summary>
    public static CollectWindow OpenCollectWindow(int selectIndex) =>
        FUIMgr.Instance.OpenWindow<CollectWindow>(CollectWindow.PackageName, CollectWindow.ComponentName, selectIndex);

    /// <summary>The sevens offer explains itself with the slot machine's explanation window.</summary>
    internal static void OpenSlotExplainFromRedeem() => OpenSlotExplainWindow();
}
