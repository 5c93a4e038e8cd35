/*
 * Shows one prize as a list entry and keeps its bar current. InitData must run once after
 * creation: it stores the id, hooks up the icon and listens for progress events, which carry the
 * changed prize's id so that the other entries ignore them. The page calls RemoveListeners when it
 * hides.
 */
using Varn;
using Varn.Engine.UI;

namespace Reward.ui;

/// <summary>One prize in the page's list: its picture, name and a bar of its chips.</summary>
public sealed class PrizeItemNode : GComponent
{
    public const string ItemName = "PrizeItem";

    public GProgressBar? bar;
    public int prizeId;
    private RealMgr? _manager;

    public void InitData(int id)
    {
        prizeId = id;
        _manager = RealMgr.Instance;
        bar = GetChild("bar") as GProgressBar;
        // UpdateBar writes the bar's text itself, so the built-in title is switched off.
        bar?.ShowTitle = false;
        var info = _manager.GetPrizeInfoById(id);
        if (GetChild("iconBtn") is GButton iconBtn)
        {
            iconBtn.OnClick.Add(OnClickIcon);
            FGUIExt.GetComponet<GLoader>(iconBtn, "icon")?.Url = info?.iconUrl;
        }

        FGUIExt.GetComponet<GTextField>(this, "title")?.Text = info?.name ?? "";
        _manager.AddListener(this, RealEventType.OnProgressChanged, args =>
        {
            if (args is { Length: > 0 } && args[0] is int changed && changed == prizeId)
            {
                UpdateBar();
            }
        });
        UpdateBar();
    }

    public void UpdateBar()
    {
        // Does nothing before InitData has run, for an unknown prize or when the layout has no
        // bar.
        if (_manager?.GetPrizeInfoById(prizeId) is not { } info || bar is null)
        {
            return;
        }

        bar.Value = info.curProgress;
        FGUIExt.GetComponet<GTextField>(bar, "title")?.Text = info.curProgressStr;
    }

    /// <summary>The ball prize with its chips complete opens the redemption; every other prize its gallery.</summary>
    public void OnClickIcon()
    {
        if (_manager is null)
        {
            return;
        }

        // Reported before the choice below, so both outcomes count as a click, with the chips
        // owned at that moment.
        RealStatisHelper.OnClickPrizeItem(prizeId, _manager.DataMgr.GetCurPrizeCount(prizeId));
        if (_manager.AllowRedeemPrize(prizeId))
        {
            RealDialogFty.OpenPrizeRedeemDialog(prizeId);
        }
        else
        {
            RealDialogFty.OpenPrizeInfoDialog(prizeId);
        }
    }

    public void RemoveListeners()
    {
        if (_manager is not null)
        {
            _manager.RemoveListener(this);
        }
    }
}
