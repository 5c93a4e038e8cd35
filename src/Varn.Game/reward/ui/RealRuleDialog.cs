/*
 * Fills the rules window: it reports the origin passed in userData, writes the support e-mail into
 * the text and moves the top down by the notch.
 */
using Sdk;
using Varn;
using Varn.Engine.UI;

namespace Reward.ui;

/// <summary>The prize module's rules with the support contact.</summary>
public sealed class RealRuleDialog : FWindow
{
    protected override void OnInit()
    {
        base.OnInit();
        var pane = contentPane;
        RealStatisHelper.OnRuleDialogShow(userData is int from ? from : 0);
        var list = pane.GetChild("list") as GList;
        // The text block is the list's "desc" child, or its first child when that name is not
        // found.
        if ((list?.GetChild("desc") ?? list?.GetChildAt(0)) is GComponent desc)
        {
            FGUIExt.GetComponet<GTextField>(desc, "text23")?.SetVar("email", SdkMgr.Instance.GetEmail()).FlushVars();
        }

        var notch = GameTagHelper.GetNotchScreen();
        if (pane.GetChild("topBg") is { } topBg)
        {
            topBg.Y += notch;
        }

        if (list is not null)
        {
            // Moving down and shrinking by the same amount keeps the bottom edge in place: a notch
            // of 40 adds 40 to Y and takes 40 off Height.
            list.Y += notch;
            list.Height -= notch;
        }

        (pane.GetChild("m_btnClose") ?? pane.GetChildByPath("topBg/m_btnClose"))?.OnClick.Add(Close);
        FGUIExt.GetComponet<GButton>(pane, "m_btnContact")?.OnClick.Add(static () => SdkMgr.Instance.Jump2EmailForReal());
    }
}
