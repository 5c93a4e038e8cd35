using Varn.Reward.data;

namespace Reward;

/// <summary>
/// The six bubbles' pending prizes, kept in the module record. Bubbles 1 to 4 show the prize of
/// their own number while the player owns at most 3 chips of it; otherwise a bubble's prize is
/// drawn only when it bursts.
/// </summary>
public sealed class RealBubbleMgr : RealModuleMgr
{
    public const int BubbleCount = 6;

    /// <summary>Bubbles up to this number prefer the prize of their own number.</summary>
    public const int PreferredBubbles = 4;

    /// <summary>Owned chips up to which a bubble still prefers its prize.</summary>
    public const float PreferredChipLimit = 3f;

    /// <summary>What one bubble shows.</summary>
    public sealed class BubbleInfoBean
    {
        public int prizeId;
        public bool isRandomChip;
        public string typePageName = "";
        public PrizeInfoBean? prizeInfo;
    }

    public PrizeData ResetBubblePrize(int bubbleIndex)
    {
        var prizeId = bubbleIndex <= PreferredBubbles && _presenter.DataMgr.GetCurPrizeCount(bubbleIndex) <= PreferredChipLimit
            ? bubbleIndex
            : RealMgr.PrizeId_Random;
        var data = new PrizeData(prizeId, null);
        _saveData.bubbleDatas[bubbleIndex] = data;
        if (RealUtil.NeedLog)
        {
            RealUtil.Log(RealMgr.Tag, "resetBubblePrize bubble=" + bubbleIndex, "prizeId=" + prizeId);
        }

        return data;
    }

    public PrizeData GetBubbleData(int bubbleIndex) =>
        _saveData.bubbleDatas.TryGetValue(bubbleIndex, out var data) ? data : ResetBubblePrize(bubbleIndex);

    public BubbleInfoBean GetBubbleShowInfo(int bubbleIndex)
    {
        var data = GetBubbleData(bubbleIndex);
        var info = new BubbleInfoBean { isRandomChip = _presenter.IsRandomPrize(data.prizeId) };
        info.typePageName = info.isRandomChip ? "random" : "fixed";
        if (!info.isRandomChip)
        {
            info.prizeId = data.prizeId;
            info.prizeInfo = _presenter.GetPrizeInfoById(data.prizeId);
        }

        return info;
    }

    /// <summary>Bursts the bubble: its prize (drawn now when it was random) gets chips, and the bubble gets its next prize at once.</summary>
    public PrizeRewardBean RewardBubble(int bubbleIndex)
    {
        var prizeId = GetBubbleData(bubbleIndex).prizeId;
        if (_presenter.IsRandomPrize(prizeId))
        {
            prizeId = _presenter.DataMgr.GetRandomPrizeId(false, false, false);
        }

        var amount = _presenter.DataMgr.RewardPrizeChip(prizeId);
        ResetBubblePrize(bubbleIndex);
        return new PrizeRewardBean(prizeId, amount);
    }
}
