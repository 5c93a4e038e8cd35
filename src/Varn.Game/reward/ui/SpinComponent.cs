/*
 * Runs the prize page's spin from the button tap to the reward dialog. OnClickSpin asks for a
 * video, OnVideoReward has the manager draw a cell, ShowRewardAnimation builds the highlight's
 * path, and Step repeats through a timer until it lands on that cell; RewardSpin then claims it
 * and plays the star. m_PendingIndex marks a draw not yet claimed, and the mask layer's Touchable
 * flag also serves as the answer to IsAnimating. The owner must call OnDispose, which claims a
 * pending draw, removes the listeners and stops the timers.
 */
using System.Numerics;
using Sdk;
using Varn;
using Varn.Engine.Tweening;
using Varn.Engine.UI;
using Varn.Reward.data;

namespace Reward.ui;

/// <summary>
/// The lucky spin inside the prize page: six cells, a spin paid by a rewarded video and a refresh
/// button with its one-hour cool-down. A spin runs a highlight round the unclaimed cells, slowing
/// down over its last steps, and stops on the drawn cell, which is then claimed.
/// </summary>
public sealed class SpinComponent
{
    public const float StartStepTime = 0.1f;
    public const float TotalTime = 2.0f;
    /// <summary>
    /// This count does not end the run; it only decides when slowing begins. Step lowers it first,
    /// so it reaches 6 on the 14th step and each wait from then on grows by 0.03 s.
    /// </summary>
    public const int RunCount = 20;
    public const float SafetySeconds = 10f;

    /// <summary>The highlight's path round the two rows of three.</summary>
    public static readonly int[] RingOrder = [0, 1, 2, 5, 4, 3];

    /// <summary>One cell of the board.</summary>
    public sealed class LotteryItem(int spinIndex, GComponent node)
    {
        public readonly int spinIndex = spinIndex;
        public readonly GComponent node = node;
    }

    private readonly GComponent _node;
    private readonly RealSpinMgr _manager;
    private readonly GButton? _btnSpin;
    private readonly GButton? _btnRefresh;
    private readonly SdkStaticsBean staticsBean;
    private bool hadClickAd;
    private readonly List<LotteryItem> _itemList = [];
    private readonly List<LotteryItem> _animItemList = [];
    private float _animStepTime;
    private float _animTotalTime;
    private int _animEndIndex;
    private int _animRunCount;
    private readonly GObject? _maskLayer;
    private bool m_Disposed;

    // The cell a paid spin has drawn and not yet claimed (-1: none).
    private int m_PendingIndex = -1;
    private Varn.ITimer? m_StepTimer, m_SafetyTimer;
    private Sequence? m_ClaimSequence;

    public SpinComponent(GComponent spinGroup, GObject? maskLayer)
    {
        _node = spinGroup;
        _maskLayer = maskLayer;
        _manager = RealMgr.Instance.SpinMgr;
        // The board is brought up to date before the first UpdateItems below, so the cells are not
        // painted from stale data.
        _manager.CheckRefreshSpinData();
        _btnSpin = FGUIExt.GetComponet<GButton>(spinGroup, "m_btnSpin");
        _btnRefresh = FGUIExt.GetComponet<GButton>(spinGroup, "m_btnRefresh");
        for (var i = 0; i < RealSpinMgr.CellCount; i++)
        {
            if (FGUIExt.GetComponet<GComponent>(spinGroup, "item" + i) is { } cell)
            {
                _itemList.Add(new LotteryItem(i, cell));
            }
        }

        SetMaskTouchable(false);
        _btnSpin?.OnClick.Add(OnClickSpin);
        _btnRefresh?.OnClick.Add(OnClickRefresh);
        RealMgr.Instance.AddListener(this, RealEventType.RefreshSpin, UpdateItems);
        RealMgr.Instance.AddListener(this, RealEventType.OnSecondTick, UpdateRefreshBtn);
        UpdateItems();
        UpdateRefreshBtn();
        staticsBean = GameTagConstcs.AD_SPIN_REWARD_STATICSBEAN;
        RealStatisHelper.OnAdPageShow(staticsBean);
    }

    /// <summary>The cells in board order (tests and the page read them).</summary>
    public IReadOnlyList<LotteryItem> Items => _itemList;

    /// <summary>A highlight is running or a claim is showing.</summary>
    public bool IsAnimating => _maskLayer?.Touchable ?? false;

    public void OnDispose()
    {
        // A spin paid for and still running is claimed now: closing the page must not lose what the video paid.
        if (m_PendingIndex >= 0)
        {
            var index = m_PendingIndex;
            m_PendingIndex = -1;
            _manager.RewardSpin(index);
        }

        m_Disposed = true;
        RealMgr.Instance.RemoveListener(this);
        TimerManager.ReleaseTimer(m_StepTimer);
        TimerManager.ReleaseTimer(m_SafetyTimer);
        m_StepTimer = m_SafetyTimer = null;
        m_ClaimSequence?.Kill();
    }

    /// <summary>
    /// Repaints each cell from the manager's data, on creation, on RefreshSpin and after a claim.
    /// It also overwrites the highlight colour; a cell without prize info keeps its former title
    /// and icons.
    /// </summary>
    public void UpdateItems()
    {
        foreach (var item in _itemList)
        {
            var info = _manager.GetSpinShowInfo(item.spinIndex);
            var cell = item.node;
            cell.GetController("type")?.SelectedPage = info.typePageName;
            cell.GetController("isClaimed")?.SelectedPage = info.isClaimPageName;
            cell.GetController("color")?.SelectedPage = info.colorPageName;
            if (info.prizeInfo is { } prize)
            {
                FGUIExt.GetComponet<GTextField>(cell, "title")?.Text = prize.name;
                FGUIExt.GetComponet<GLoader>(cell, "icon")?.Url = prize.iconUrl;
                FGUIExt.GetComponet<GLoader>(cell, "iconChip")?.Url = prize.chipIconUrl;
            }
        }
    }

    /// <summary>
    /// Runs on every OnSecondTick event, which keeps the remaining time in the title counting down;
    /// once a refresh is allowed the title is emptied.
    /// </summary>
    public void UpdateRefreshBtn()
    {
        if (_btnRefresh is null)
        {
            return;
        }

        var allowed = _manager.AllowClickRefreshBtn();
        _btnRefresh.GetController("isInCd")?.SelectedPage = allowed ? "no" : "yes";
        _btnRefresh.Touchable = allowed;
        _btnRefresh.Title = allowed ? "" : _manager.GetRefreshCdStr();
    }

    private void OnClickRefresh()
    {
        if (!_manager.AllowClickRefreshBtn())
        {
            return;
        }

        _manager.OnClickRefreshBtn();
        // Shows the new state at once instead of waiting for the next tick.
        UpdateRefreshBtn();
    }

    private void OnClickSpin()
    {
        // Repeated taps count as one click in the statistics until a video pays out, when
        // OnVideoReward clears the flag.
        if (!hadClickAd)
        {
            RealStatisHelper.OnAdPageClick(staticsBean);
            hadClickAd = true;
        }

        RealAdHelper.Load2ShowRewardAd(staticsBean, OnVideoReward);
    }

    private void OnVideoReward()
    {
        hadClickAd = false;
        var index = _manager.RandomSpinRewardIndex();
        // A negative index means no cell was drawn, so nothing is claimed or animated.
        if (index < 0)
        {
            return;
        }

        if (m_Disposed)
        {
            // The page closed while the video played: the award is made without the show.
            _manager.RewardSpin(index);
            return;
        }

        ShowRewardAnimation(index);
    }

    public void ShowRewardAnimation(int rewardIndex)
    {
        m_PendingIndex = rewardIndex;
        SetMaskTouchable(true);
        var open = _manager.GetNotClaimedSpinIndexList();
        // With fewer than two open cells there is nothing to run round, so the claim follows at
        // once; the mask stays on until the claim sequence lifts it.
        if (open.Count < 2)
        {
            RewardSpin(rewardIndex);
            return;
        }

        _animItemList.Clear();
        // Keeps only open cells, in ring order: with 1, 3 and 5 open the path is 1, 5, 3, and a
        // draw of cell 3 gives _animEndIndex 2. Positions in Step index this path, not the board.
        foreach (var index in RingOrder)
        {
            if (open.Contains(index) && index < _itemList.Count)
            {
                _animItemList.Add(_itemList[index]);
            }
        }

        _animEndIndex = _animItemList.FindIndex(item => item.spinIndex == rewardIndex);
        _animStepTime = StartStepTime;
        _animTotalTime = TotalTime;
        _animRunCount = RunCount;
        TimerManager.ReleaseTimer(m_SafetyTimer);
        // A fallback that only lifts the mask and claims nothing. With six open cells the waits
        // add up to about 3.6 s at most, so a normal run ends well before it fires.
        m_SafetyTimer = TimerManager.CreateOnceTimer(SafetySeconds, () => SetMaskTouchable(false)).SetUpdate(UpdateType.Normal, true);
        m_SafetyTimer.Start();
        Step(0);
    }

    private void Step(int position)
    {
        if (m_Disposed || _animItemList.Count == 0)
        {
            return;
        }

        RealUtil.PlayFGuiSound(RealMgr.UiPackageName, "转动声音_1");
        // The current wait is charged before it grows: 14 steps of 0.1 leave 0.6, then 0.13, 0.16,
        // 0.19 and 0.22 bring it below zero on the 18th step.
        _animTotalTime -= _animStepTime;
        _animRunCount--;
        if (_animRunCount <= 6)
        {
            _animStepTime += 0.03f;
        }

        var item = _animItemList[position];
        item.node.GetController("color")?.SelectedPage = "yellow";
        // Both conditions are needed: time must be used up and the highlight must be on the drawn
        // cell. With six open cells the run therefore ends between the 18th and 23rd step.
        if (_animTotalTime <= 0 && position == _animEndIndex)
        {
            RewardSpin(item.spinIndex);
            return;
        }

        TimerManager.ReleaseTimer(m_StepTimer);
        m_StepTimer = TimerManager.CreateOnceTimer(_animStepTime, () =>
        {
            item.node.GetController("color")?.SelectedPage = "white";
            // The modulo takes the highlight from the last open cell back to the first.
            Step((position + 1) % _animItemList.Count);
        }).SetUpdate(UpdateType.Normal, true);
        m_StepTimer.Start();
    }

    /// <summary>The claim: chips go to the cell's prize, the cell shows claimed, a star pops and the reward dialog opens.</summary>
    private void RewardSpin(int rewardIndex)
    {
        // Cleared before the claim, so that a later OnDispose does not claim the same cell again.
        m_PendingIndex = -1;
        var amount = _manager.RewardSpin(rewardIndex);
        if (m_Disposed)
        {
            return;
        }

        // Read now and captured by the callback below, so the dialog shows the prize claimed here
        // even if the list changes meanwhile.
        var prizeId = RealMgr.Instance.SaveData.spinList[rewardIndex].prizeId;
        UpdateItems();
        var claimText = rewardIndex < _itemList.Count ? FGUIExt.GetComponet<GObject>(_itemList[rewardIndex].node, "claimText") : null;
        // Hidden until the last callback brings it back together with the dialog.
        claimText?.Visible = false;
        var claimAnim = _node.GetChild("claimAnim");
        if (claimAnim is not null && claimText is not null)
        {
            // The label and the star have different parents, so the label's centre goes through
            // root coordinates into the space of _node, the star's parent.
            var centre = claimText.LocalToRoot(new Vector2(claimText.Width / 2, claimText.Height / 2));
            claimAnim.XY = _node.RootToLocal(centre);
            claimAnim.Visible = false;
            claimAnim.Scale = Vector2.One;
        }

        m_ClaimSequence = Tweens.Sequence();
        m_ClaimSequence.AppendInterval(0.5f);
        m_ClaimSequence.AppendCallback(() => claimAnim?.Visible = true);
        if (claimAnim is not null)
        {
            m_ClaimSequence.Append(claimAnim.TweenScale(new Vector2(3, 3), 0.25f).SetEase(Ease.OutQuart));
            m_ClaimSequence.Append(claimAnim.TweenScale(Vector2.One, 0.3f).SetEase(Ease.InQuart));
        }

        // With the star, the dialog opens after 0.5 + 0.25 + 0.3 + 0.3 = 1.35 s; without it, after
        // 0.8 s.
        m_ClaimSequence.AppendInterval(0.3f);
        m_ClaimSequence.AppendCallback(() =>
        {
            RealDialogFty.OpenPrizeRewardDialog(new PrizeRewardBean(prizeId, amount), OnRewardDialogClosed);
            claimAnim?.Visible = false;
            claimText?.Visible = true;
            SetMaskTouchable(false);
        });
        m_ClaimSequence.SetUpdate(true);
    }

    /// <summary>
    /// The board check waits until the dialog has closed, and the ad placement is reported as shown
    /// again for the next spin.
    /// </summary>
    private void OnRewardDialogClosed()
    {
        SetMaskTouchable(false);
        _manager.CheckRefreshSpinData();
        RealStatisHelper.OnAdPageShow(staticsBean);
    }

    private void SetMaskTouchable(bool touchable) => _maskLayer?.Touchable = touchable;
}
