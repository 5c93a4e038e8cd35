/*
 * Shows the stored redeem requests as a list, one row per record in the order GameData holds them.
 * OnInit looks up the controls, OnShown sets the texts and has Fill rebuild the rows, and OnHide
 * disposes of the list. A control that was not found stays null, and its updates are skipped.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Sdk;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The submitted requests, oldest first: the offer's reward and the address it went to.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class RedeemRecordWindow : FWindow
{
    public const string ComponentName = "RedeemRecordWindow";
    public const string RecordItemUrl = "ui://Redeem/recordItem";

    public GTextField? title, tips;
    public GList? sView;
    public Controller? controller;

    protected override void OnInit()
    {
        base.OnInit();
        title = FGUIExt.GetComponet<GTextField>(contentPane, "title");
        tips = FGUIExt.GetComponet<GTextField>(contentPane, "tips");
        sView = FGUIExt.GetComponet<GList>(contentPane, "sView");
        controller = contentPane.GetController("c1");
        FGUIExt.AddButtonListener(contentPane, "btnBack", Close);
        sView?.OnClickItem.Add(OnClickRecord);
    }

    protected override void OnShown()
    {
        GameTagHelper.Statics512(GameTagConstcs.s_redeem_record);
        title?.Text = LocalizationCfg.GetValue(66);
        tips?.Text = LocalizationCfg.GetValue(67);
        Fill();
        base.OnShown();
    }

    protected override void OnHide()
    {
        sView?.Dispose();
        sView = null;
        base.OnHide();
    }

    private void Fill()
    {
        var records = GameData.Instance.RedeemRecordList;
        // Page 0 stands for no records and page 1 for one or more; it is set before the list
        // check, so it is right even without a list.
        controller?.SelectedIndex = records.Count == 0 ? 0 : 1;
        if (sView is null)
        {
            return;
        }

        // Old rows go back to the pool first; otherwise a second fill would append every record
        // again.
        sView.RemoveChildrenToPool();
        var sign = LocalizationCfg.GetValue(34);
        foreach (var record in records)
        {
            if (sView.AddItemFromPool(RecordItemUrl) is not GComponent row)
            {
                continue;
            }

            var item = new RedeemRecordItem(row);
            // The record gives only the offer id, so the amount comes from the offer table at
            // display time; an id the table lacks shows as 0.
            var reward = RedeemCfg.TryGet(record.id)?.money ?? 0;
            item.money?.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", sign, reward);
            item.email?.Text = record.email;
        }
    }

    /// <summary>
    /// Takes no account of which row was clicked: the same tip appears for each.
    /// </summary>
    private static void OnClickRecord() => CmmTips.Show(LocalizationCfg.GetValue(74));
}

/// <summary>One row of the record list.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class RedeemRecordItem
{
    public GTextField? money, email;

    public RedeemRecordItem(GComponent row)
    {
        money = FGUIExt.GetComponet<GTextField>(row, "money");
        email = FGUIExt.GetComponet<GTextField>(row, "email");
    }
}
