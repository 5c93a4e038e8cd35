/*
 * Shows one prize's pictures one at a time and lets the player page through them by swiping.
 * OnInit takes the prize id from userData, fills the widgets and draws the first picture through
 * ShowPicture. When a swipe ends, OnSwipeEnd checks how far it went and Fling how fast, then Fling
 * moves flingCount and redraws. flingCount counts from 1 and stays within iconCount when there are
 * two or more pictures; OnHide disposes the gesture.
 */
using Varn;
using Varn.Engine.UI;

namespace Reward.ui;

/// <summary>A prize's gallery: its pictures, swiped through left and right, its name and its chips.</summary>
public sealed class RealPrizeInfoDialog : FWindow
{
    public const float SwipeDistance = 100f;
    public const float SwipeSpeed = 100f;

    private RealMgr _manager = null!;
    public int prizeId;
    private SwipeGesture? swipe;
    public int iconCount;
    public int flingCount = 1;
    private GComponent? tabNode;

    protected override void OnInit()
    {
        base.OnInit();
        _manager = RealMgr.Instance;
        prizeId = userData is int id ? id : 1;
        var pane = contentPane;
        var info = _manager.GetPrizeInfoById(prizeId);
        FGUIExt.GetComponet<GTextField>(pane, "title")?.Text = info?.name.Replace('\n', ' ') ?? "";
        if (FGUIExt.GetComponet<GProgressBar>(pane, "bar") is { } bar && info is not null)
        {
            bar.ShowTitle = false;
            bar.Value = info.curProgress;
            FGUIExt.GetComponet<GTextField>(bar, "title")?.Text = info.curProgressStr;
        }

        FGUIExt.GetComponet<GButton>(pane, "m_btnClose")?.OnClick.Add(Close);

        iconCount = info?.iconCount ?? 0;
        // Children and pictures count from 1: the first uses iconUrl, later ones iconUrl2 with the
        // number appended, so picture 3 loads iconUrl2 + "3". Without a prize iconCount is 0, so
        // the loop never touches the null info.
        for (var i = 1; i <= iconCount; i++)
        {
            (pane.GetChild("icon" + i) as GLoader)?.Url = i == 1 ? info!.iconUrl : info!.iconUrl2 + i;
        }

        tabNode = pane.GetChild(iconCount == 2 ? "tabNode2" : "tabNode3") as GComponent;
        if (iconCount == 1)
        {
            pane.GetController("arrow")?.SelectedPage = "hide";
        }

        pane.GetController("tabCount")?.SelectedPage = "tab" + iconCount;
        flingCount = 1;
        ShowPicture(pane);

        swipe = new SwipeGesture(this);
        swipe.OnEnd.Add(OnSwipeEnd);
    }

    /// <summary>A completed swipe to the left shows the next picture, to the right the previous one.</summary>
    public void Fling(float horizontalSpeed)
    {
        if (iconCount < 2 || Math.Abs(horizontalSpeed) < SwipeSpeed)
        {
            return;
        }

        // The index stops at both ends instead of wrapping: with three pictures, a leftward fling
        // on 3 stays on 3 and a rightward one on 1 stays on 1.
        if (horizontalSpeed > 0 && flingCount >= 2)
        {
            flingCount--;
        }
        else if (horizontalSpeed < 0 && flingCount < iconCount)
        {
            flingCount++;
        }

        ShowPicture(contentPane);
        RealUtil.Log(RealMgr.Tag, "gallery picture", flingCount);
    }

    private void OnSwipeEnd()
    {
        if (swipe is not null && Math.Abs(swipe.Position.X - swipe.StartPosition.X) >= SwipeDistance)
        {
            Fling(swipe.Velocity.X);
        }
    }

    private void ShowPicture(GComponent pane)
    {
        pane.GetController("icon")?.SelectedPage = "icon" + flingCount;
        if (iconCount >= 2)
        {
            // With three pictures the page is "right" on 1, "mid" on 2 and "left" on 3.
            pane.GetController("arrow")?.SelectedPage = flingCount == 1 ? "right" : flingCount == iconCount ? "left" : "mid";
        }

        tabNode?.GetController("tab")?.SelectedPage = "tab" + flingCount;
    }

    protected override void OnHide()
    {
        swipe?.Dispose();
        swipe = null;
        base.OnHide();
    }
}
