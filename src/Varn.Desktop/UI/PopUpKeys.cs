using Varn.Engine.UI;

namespace Varn.Desktop.UI;

/// <summary>
/// Esc on the desktop: the top pop-up window closes as its own close button would close it (the
/// button's click, with its sound and whatever the window does on closing, such as the consent
/// dialog's "leave the game"). A pop-up without a close button stays: it asks for a choice.
/// </summary>
public static class PopUpKeys
{
    /// <summary>The names the game's windows give their close buttons.</summary>
    private static readonly string[] s_CloseButtonNames = ["btnClose", "m_btnClose", "closeButton"];

    /// <summary>Clicks the close button of the top pop-up; false when there is none to click.</summary>
    public static bool CloseTopPopUp(GRoot root)
    {
        for (var i = root.NumChildren - 1; i >= 0; i--)
        {
            if (root.GetChildAt(i) is not FWindow { windowType: FWindowType.PopUp } window)
            {
                continue;
            }

            foreach (var name in s_CloseButtonNames)
            {
                if (window.contentPane.GetChild(name) is GButton { IsShown: true, Touchable: true } button)
                {
                    button.FireClick();
                    return true;
                }
            }

            return false;
        }

        return false;
    }
}
