/*
 * Keeps the share entry in step with ShareInvitePresenter. Clicks, share events and
 * ZhuangzhuangSwitch lead to CheckShareEnterShow, which asks the presenter again and redraws the
 * entry. InitShare needs btnShareInvite to have been looked up first.
 */
using Sdk;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The main window's share entry: shown while the host's campaign runs and the game allows sharing.</summary>
public sealed partial class MainWindow
{
    private bool m_ShareShown;

    private void InitShare()
    {
        btnShareInvite?.OnClick.Add(() =>
        {
            ShareInvitePresenter.instance.ClickEnterIcon();
            CheckShareEnterShow(null);
        });
        ShareInvitePresenter.instance.CheckInit();
        CheckShareEnterShow(null);
    }

    public void CheckShareEnterShow(object? payload)
    {
        if (btnShareInvite is null)
        {
            return;
        }

        var presenter = ShareInvitePresenter.instance;
        var show = presenter.ShowEnter;
        btnShareInvite.Visible = show;
        // Reported only on the change from hidden to shown, because this method runs again on
        // every refresh.
        if (show && !m_ShareShown)
        {
            GameTagHelper.Statics512("s_share_icon", null, null, null);
        }

        m_ShareShown = show;
        if (show)
        {
            FGUIExt.GetComponet<GObject>(btnShareInvite, "redPoint")?.Visible = presenter.ShowIconRed;
            FGUIExt.GetComponet<GTextField>(btnShareInvite, "title")?.Text = presenter.ShowTargetRewardVal;
        }
    }

    public void PlayShareRewardAnim(object? payload)
    {
        // The flight starts at the button's centre, or at the dollar icon when the button is
        // missing.
        var from = btnShareInvite?.LocalToRoot(new System.Numerics.Vector2(btnShareInvite.Width / 2, btnShareInvite.Height / 2)) ?? dollarPos;
        FxMgr.PlayShareDollarFx(from, null);
    }
}
