/*
 * Shows a fixed, localized explanation: OnInit looks up the controls and wires the close button,
 * and OnShown logs the opening and fills in the texts.
 */
using System.Diagnostics.CodeAnalysis;
using Sdk;
using Varn.Engine.UI;

namespace Varn;

/// <summary>How redeeming works.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class RedeemExplainWindow : FWindow
{
    public const string ComponentName = "RedeemExplainWindow";

    public GTextField? title, des;
    public GButton? btnClose;

    protected override void OnInit()
    {
        base.OnInit();
        title = FGUIExt.GetComponet<GTextField>(contentPane, "title/name");
        des = FGUIExt.GetComponet<GTextField>(contentPane, "des");
        btnClose = FGUIExt.AddButtonListener(contentPane, "btnClose", Close);
    }

    protected override void OnShown()
    {
        GameTagHelper.Statics512(GameTagConstcs.s_instructions);
        // Texts are fetched at each showing rather than in OnInit; a text field that was not found
        // is skipped.
        title?.Text = LocalizationCfg.GetValue(69);
        des?.Text = LocalizationCfg.GetValue(68);
        base.OnShown();
    }
}
