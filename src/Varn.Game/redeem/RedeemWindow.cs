using System.Diagnostics.CodeAnalysis;
using Sdk;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The seven cash-out offers: six cards (item0..item5) and the phone card (item6), each with the
/// player's progress. The cards are built afresh every time the window shows, so they always
/// read the current amounts.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class RedeemWindow : FWindow
{
    public const string PackageName = "Redeem";
    public const string ComponentName = "RedeemWindow";
    public const int OfferCount = 7;

    public GTextField? title, des;

    /// <summary>The cards now shown, offer id k + 1 at index k.</summary>
    public readonly List<RedeemItem> items = [];

    protected override void OnInit()
    {
        base.OnInit();
        title = FGUIExt.GetComponet<GTextField>(contentPane, "title");
        des = FGUIExt.GetComponet<GTextField>(contentPane, "des");
        FGUIExt.AddButtonListener(contentPane, "btnBack", Close);
        FGUIExt.AddButtonListener(contentPane, "btnRecord", () => WinFty.OpenRedeemRecordWindow());
        FGUIExt.AddButtonListener(contentPane, "btnHelp", () => WinFty.OpenRedeemExplainWindow());
    }

    protected override void OnShown()
    {
        GameTagHelper.Statics512(GameTagConstcs.s_redeem);
        title?.Text = LocalizationCfg.GetValue(35);
        des?.Text = LocalizationCfg.GetValue(36);
        BuildItems();
        base.OnShown();
    }

    private void BuildItems()
    {
        foreach (var old in items)
        {
            old.com.OnClick.Remove(old.OnClickItem);
        }

        items.Clear();
        for (var k = 0; k < OfferCount; k++)
        {
            if (FGUIExt.GetComponet<GComponent>(contentPane, "item" + k) is not { } card)
            {
                continue;
            }

            RedeemItem item = k == OfferCount - 1 ? new PhoneItem(card, k + 1) : new RedeemItem(card, k + 1);
            item.Init();
            items.Add(item);
        }
    }
}
