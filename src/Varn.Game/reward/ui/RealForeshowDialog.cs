using System.Globalization;
using Varn;
using Varn.Engine.UI;

namespace Reward.ui;

/// <summary>Shown by the prize button before the round has started: how many dollars open the module.</summary>
public sealed class RealForeshowDialog : FWindow
{
    private RealFuncController _manager = null!;

    /// <summary>The dollars the start condition asks for.</summary>
    public int Needed { get; private set; }

    protected override void OnInit()
    {
        base.OnInit();
        _manager = RealMgr.Instance.FuncController;
        var condition = RealMgr.Instance.SaveData.saveCondition;
        Needed = condition is -1 or 3 ? 40 : condition == 2 ? 20 : 0;
        var pane = contentPane;
        var dollars = _manager.GetGameUsd();
        if (FGUIExt.GetComponet<GProgressBar>(pane, "bar") is { } bar)
        {
            bar.ShowTitle = false;
            // Condition 1 needs nothing: the bar shows full (the round starts at the next tick anyway).
            bar.Value = Needed > 0 ? Math.Min(100, dollars / Needed * 100) : 100;
            FGUIExt.GetComponet<GTextField>(bar, "title")?.Text =
                dollars.ToString("0.##", CultureInfo.InvariantCulture) + "/" + Needed.ToString(CultureInfo.InvariantCulture);
        }

        FGUIExt.GetComponet<GTextField>(pane, "title")?.SetVar("count", Needed.ToString(CultureInfo.InvariantCulture)).FlushVars();
        FGUIExt.GetComponet<GButton>(pane, "m_btnClose")?.OnClick.Add(Close);
        RealStatisHelper.OnForeshowDialogShow();
    }
}
