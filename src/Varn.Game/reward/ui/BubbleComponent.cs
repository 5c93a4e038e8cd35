/*
 * Runs a set of prize bubbles whose taps are paid for with a rewarded video. The constructor hooks
 * up each bubble, starts its float and draws its prize; a tap stores the bubble's number and
 * starts the video, and OnVideoReward reads that number back to claim the award, play the burst
 * and open the dialog. The prizes live in the manager, so UpdateBubbles redraws from there after a
 * claim. The owner must call OnDispose when the page hides, to stop the tweens and timers.
 */
using Sdk;
using Varn;
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Reward.ui;

/// <summary>
/// The six bubbles inside the prize page. Each floats gently up and down for as long as the page
/// is open; a tap plays a rewarded video, and when it pays the bubble bursts, its prize gets chips,
/// the reward dialog shows them and the bubble comes back with its next prize.
/// </summary>
public sealed class BubbleComponent
{
    public const float FloatPeriod = 1.3f;
    public const int BurstFrames = 17;

    private readonly GComponent _node;
    private readonly RealBubbleMgr _manager;
    private readonly SdkStaticsBean staticsBean;
    /// <summary>
    /// Keeps the click report to one per offer: the first tap on whichever bubble sets it, and only
    /// a video that pays clears it.
    /// </summary>
    private bool hadClickAd;
    /// <summary>
    /// The video callback carries no argument, so the tapped bubble's number waits here; a later
    /// tap replaces it.
    /// </summary>
    private int _clickBubbleIndex;
    private readonly List<Tween> m_Floats = [];
    private readonly List<Varn.ITimer> m_Timers = [];
    private bool m_Disposed;

    public BubbleComponent(GComponent com)
    {
        _node = com;
        _manager = RealMgr.Instance.BubbleMgr;
        for (var i = 1; i <= RealBubbleMgr.BubbleCount; i++)
        {
            SetUpBubble(i);
        }

        UpdateBubbles();
        staticsBean = GameTagConstcs.AD_BUBBLE_REWARD_STATICSBEAN;
        RealStatisHelper.OnAdPageShow(staticsBean);
    }

    public GComponent? Item(int bubbleIndex) => _node.GetChild("item" + bubbleIndex) as GComponent;

    public void OnDispose()
    {
        m_Disposed = true;
        RealMgr.Instance.RemoveListener(this);
        foreach (var tween in m_Floats)
        {
            tween.Kill();
        }

        foreach (var timer in m_Timers)
        {
            TimerManager.ReleaseTimer(timer);
        }

        m_Floats.Clear();
        m_Timers.Clear();
    }

    private void SetUpBubble(int i)
    {
        if (Item(i) is not { } item)
        {
            return;
        }

        var index = i;
        FGUIExt.GetComponet<GButton>(item, "node")?.OnClick.Add(() => OnClickBubble(index));

        // A slow bob round the bubble's place: up first after a random pause, then down and up for ever.
        var y0 = item.Y;
        // Half the draw is the swing, 5 to 15 units: a draw of 20 at Y 100 gives ends of 110 and
        // 90.
        var r = GameRandom.Range(10f, 30f) * 0.5f;
        var top = y0 + r;
        var bottom = y0 - r;
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(GameRandom.Range(0f, 2f));
        sequence.Append(item.TweenMoveY(top, FloatPeriod * 0.5f).SetEase(Ease.InOutSine));
        // The endless part is a sequence of its own, so the random pause and the first half-length
        // move run once only. A full loop takes two periods, 2.6 seconds.
        sequence.AppendCallback(() =>
        {
            if (m_Disposed || item.IsDisposed)
            {
                return;
            }

            var loop = Tweens.Sequence();
            loop.Append(item.TweenMoveY(bottom, FloatPeriod).SetEase(Ease.InOutSine));
            loop.Append(item.TweenMoveY(top, FloatPeriod).SetEase(Ease.InOutSine));
            loop.SetLoops(-1).SetUpdate(true);
            m_Floats.Add(loop);
        });
        sequence.SetUpdate(true);
        m_Floats.Add(sequence);
    }

    public void UpdateBubbles()
    {
        for (var i = 1; i <= RealBubbleMgr.BubbleCount; i++)
        {
            if (Item(i)?.GetChild("node") is not GComponent node)
            {
                continue;
            }

            var info = _manager.GetBubbleShowInfo(i);
            node.GetController("type")?.SelectedPage = info.typePageName;
            // Without prize info only the type page changes; the loaders keep the pictures they
            // had.
            if (info.prizeInfo is { } prize)
            {
                FGUIExt.GetComponet<GLoader>(node, "icon")?.Url = prize.iconUrl;
                FGUIExt.GetComponet<GLoader>(node, "iconChip")?.Url = prize.chipIconUrl;
            }
        }
    }

    private void OnClickBubble(int index)
    {
        if (!hadClickAd)
        {
            RealStatisHelper.OnAdPageClick(staticsBean);
            hadClickAd = true;
        }

        _clickBubbleIndex = index;
        RealAdHelper.Load2ShowRewardAd(staticsBean, OnVideoReward);
    }

    /// <summary>The video paid: the bubble bursts and its award is shown.</summary>
    public void OnVideoReward()
    {
        // The claim comes before the disposed check, so a video that pays after the page has
        // closed still gives its award; only the display is skipped.
        var bean = _manager.RewardBubble(_clickBubbleIndex);
        hadClickAd = false;
        if (m_Disposed)
        {
            return;
        }

        RealUtil.PlayFGuiSound(RealMgr.UiPackageName, "气泡破碎_1");
        var item = Item(_clickBubbleIndex);
        if (FGUIExt.GetComponet<GMovieClip>(item, "node/aMovie") is { } movie)
        {
            movie.Loop = false;
            movie.Frame = 0;
            movie.Visible = true;
            movie.Playing = true;
            // Hides the movie after 17 frames' time; the timer is kept so that OnDispose can
            // release it.
            var burst = TimerManager.CreateOnceTimer(BurstFrames * movie.Interval, () => movie.Visible = false).SetUpdate(UpdateType.Normal, true);
            burst.Start();
            m_Timers.Add(burst);
        }

        item?.GetTransition("dismiss")?.Play();
        RealDialogFty.OpenPrizeRewardDialog(bean, () =>
        {
            RealStatisHelper.OnAdPageShow(staticsBean);
            if (!m_Disposed)
            {
                item?.GetTransition("appear")?.Play();
            }
        });
        // Runs while the award is on show, so the next prize is already drawn when the dialog
        // closes and "appear" plays.
        UpdateBubbles();
    }
}
