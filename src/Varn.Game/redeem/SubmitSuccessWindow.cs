/*
 * Confirms a submission that SubmitWindow has already stored and saved before opening this window,
 * so it only sets its texts when shown and closes on either button.
 */
using System.Diagnostics.CodeAnalysis;
using Sdk;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The thanks after a submission, with where to find the request again.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class SubmitSuccessWindow : FWindow
{
    public const string ComponentName = "SubmitSuccessWindow";

    public GTextField? des, tips, btnOKName;

    protected override void OnInit()
    {
        base.OnInit();
        des = FGUIExt.GetComponet<GTextField>(contentPane, "des");
        tips = FGUIExt.GetComponet<GTextField>(contentPane, "tips");
        // The path reaches the label nested inside the button, so the caption is set on that
        // child.
        btnOKName = FGUIExt.GetComponet<GTextField>(contentPane, "btnOK/name");
        FGUIExt.AddButtonListener(contentPane, "btnClose", Close);
        // Same handler as btnClose: confirming stores nothing further.
        FGUIExt.AddButtonListener(contentPane, "btnOK", Close);
    }

    protected override void OnShown()
    {
        GameTagHelper.Statics512(GameTagConstcs.s_redeem_sus);
        des?.Text = LocalizationCfg.GetValue(60);
        btnOKName?.Text = LocalizationCfg.GetValue(58);
        tips?.Text = LocalizationCfg.GetValue(59);
        base.OnShown();
    }
}
