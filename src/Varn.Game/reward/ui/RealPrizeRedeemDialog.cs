using Varn;
using Varn.Engine.UI;

namespace Reward.ui;

/// <summary>Redeems the ball prize in the game; with too few chips it stays open and nothing changes.</summary>
public sealed class RealPrizeRedeemDialog : FWindow
{
    private RealMgr _manager = null!;

    protected override void OnInit()
    {
        base.OnInit();
        _manager = RealMgr.Instance;
        var pane = contentPane;
        FGUIExt.GetComponet<GButton>(pane, "m_btnClose")?.OnClick.Add(Close);
        FGUIExt.GetComponet<GButton>(pane, "m_btnClaim")?.OnClick.Add(OnClickClaim);
    }

    public void OnClickClaim()
    {
        if (_manager.OnClickRedeem(RealMgr.PrizeId_Ball))
        {
            Close();
        }
    }
}
