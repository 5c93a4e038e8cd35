using Reward;
using Reward.ui;
using Varn.Engine;

namespace Varn;

/// <summary>The main window's prize button: shown while the prize module is switched on.</summary>
public sealed partial class MainWindow
{
    private bool m_RealRewardWired;

    /// <summary>Wires the prize button once and follows the module's switch from then on.</summary>
    public void InitRealRewardBtn()
    {
        if (!m_RealRewardWired)
        {
            m_RealRewardWired = true;
            btnRealReward?.OnClick.Add(OnClickRealReward);
            RealMgr.Instance.AddListener(this, RealEventType.OnFuncAbChanged, UpdateRealRewardBtn);
        }

        UpdateRealRewardBtn();
    }

    public void UpdateRealRewardBtn()
    {
        var manager = RealMgr.Instance;
        btnRealReward?.Visible = manager.HasInit && manager.FuncController.IsFunOpen();
    }

    /// <summary>The prize page once the round runs, the preview of its start condition before.</summary>
    public void OnClickRealReward()
    {
        var manager = RealMgr.Instance;
        if (!manager.HasInit)
        {
            return;
        }

        if (manager.FuncController.IsActivityStarted())
        {
            RealDialogFty.OpenRealMainDialog(1);
        }
        else
        {
            RealDialogFty.OpenRealForeshowDialog();
        }
    }

    private void ReleaseRealRewardBtn()
    {
        if (m_RealRewardWired && Runtime.Current is not null && RealMgr.HasInstance)
        {
            RealMgr.Instance.RemoveListener(this);
        }

        m_RealRewardWired = false;
    }
}
