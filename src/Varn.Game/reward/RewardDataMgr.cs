using System.Globalization;
using System.Text;
using AppSettings;
using Varn;

namespace Reward;

/// <summary>
/// The chip accounting of the prize module: what each prize holds, its progress, how many chips an
/// award pays and which prize a draw picks. It keeps nothing of its own; everything is in the
/// module's record.
/// </summary>
public sealed class RewardDataMgr : RealModuleMgr
{
    /// <summary>Owned progress at which a prize becomes the special prize.</summary>
    public const float TARGET_PROGRESS = 0.4f;

    /// <summary>Weight of the special prize in draws while its progress is below the second tier.</summary>
    public const int SpecialPrizeWeight = 500;

    /// <summary>Lower bounds of the progress tiers 0..3.</summary>
    public static readonly float[] ProgressList = [0f, 0.89f, 0.93f, 0.99f];

    /// <summary>The five chip amounts, indexed like the weight columns of a ratio row.</summary>
    public static readonly float[] RewardCountList = [1f, 0.5f, 0.2f, 0.1f, 0.01f];

    // The draw's work arrays, made once per catalogue size: a draw allocates nothing.
    private int[] m_Weights = [];
    private float[] m_Progress = [];

    /// <summary>The weights of the last prize draw, by prize id - 1 (tests read them).</summary>
    internal ReadOnlySpan<int> LastDrawWeights => m_Weights;

    /// <summary>The number of prizes (ids run 1..N).</summary>
    public static int PrizeCount => RewardSettings.Rows.Count;

    public RewardSetting? GetRewardConfigById(int prizeId) => RewardSettings.Get(prizeId);

    public int GetTargetPrizeCount(int prizeId) => GetRewardConfigById(prizeId)?.needChip ?? 0;

    public float GetCurPrizeCount(int prizeId) => _saveData.rewardDatas.TryGetValue(prizeId, out var count) ? count : 0f;

    public float CalcCurRewardProgress(int prizeId) => Progress(GetCurPrizeCount(prizeId), prizeId);

    /// <summary>The progress counting what the prize's pending bubbles and unclaimed spin cells would pay at most.</summary>
    public float CalcRewardProgressWithNotObtained(int prizeId)
    {
        var owned = GetCurPrizeCount(prizeId);
        var bubbleCount = 0;
        var bubbleSum = 0f;
        foreach (var (_, bubble) in _saveData.bubbleDatas)
        {
            if (bubble.prizeId == prizeId)
            {
                bubbleCount++;
                bubbleSum += CalcRewardChipCount(prizeId, true);
            }
        }

        var spinCount = 0;
        var spinSum = 0f;
        foreach (var cell in _saveData.spinList)
        {
            if (!cell.isClaimed && cell.prizeId == prizeId)
            {
                spinCount++;
                spinSum += CalcRewardChipCount(prizeId, true);
            }
        }

        var total = owned + bubbleSum + spinSum;
        if (RealUtil.NeedLog)
        {
            RealUtil.Log(RealMgr.Tag, "calcRewardProgressWithNotObtained prizeId=" + prizeId, "owned=" + owned, "total=" + total,
                "target=" + GetTargetPrizeCount(prizeId), "bubbles=" + bubbleCount + "/" + bubbleSum, "spins=" + spinCount + "/" + spinSum);
        }

        return Progress(total, prizeId);
    }

    /// <summary>
    /// The chips an award of the prize pays, drawn from the ratio row of its owned progress. For a
    /// pending cell's estimate (<paramref name="isNotObtained"/>) the largest amount the row can
    /// give is used, after the same draw. Audit mode pays 0.1 always.
    /// </summary>
    public float CalcRewardChipCount(int prizeId, bool isNotObtained)
    {
        if (GameCfg.isAuditModeOpen)
        {
            if (RealUtil.NeedLog)
            {
                RealUtil.Log(RealMgr.Tag, "[AuditMode] chip value is fixed: 0.1");
            }

            return 0.1f;
        }

        var progress = CalcCurRewardProgress(prizeId);
        var rows = RewardRatioSettings.Rows;
        RewardRatioSetting? ratio = null;
        for (var i = 0; i < rows.Count; i++)
        {
            if (ratio is null || rows[i].progress <= progress)
            {
                ratio = rows[i];
            }
        }

        if (ratio is null)
        {
            RealUtil.Log(RealMgr.Tag, "calcRewardChipCount: the RewardRatio table is empty");
            return 0f;
        }

        Span<int> weights = [ratio.weight0, ratio.weight1, ratio.weight2, ratio.weight3, ratio.weight4];
        var k = RealUtil.GetRandomWeightIndex(weights, "calcRewardChipCount");
        if (isNotObtained)
        {
            k = LargestAmountIndex(weights);
        }

        // A row without any weight pays nothing rather than an amount it does not list.
        var amount = k >= 0 && k < RewardCountList.Length ? RewardCountList[k] : 0f;
        if (RealUtil.NeedLog)
        {
            RealUtil.Log(RealMgr.Tag, "calcRewardChipCount prizeId=" + prizeId, "progress=" + progress,
                "weights=[" + string.Join(", ", weights.ToArray()) + "]", "counList=[1, 0.5, 0.2, 0.1, 0.01]",
                "index=" + k, "result=" + amount, "isNotObtained=" + isNotObtained);
        }

        return amount;
    }

    /// <summary>Adds an award of chips to the prize and returns it. Chips are not capped at the target.</summary>
    public float RewardPrizeChip(int prizeId)
    {
        var amount = CalcRewardChipCount(prizeId, false);
        _saveData.rewardDatas[prizeId] = GetCurPrizeCount(prizeId) + amount;
        SetSpecialPrizeId(prizeId);
        _presenter.PushEvent(RealEventType.OnProgressChanged, [prizeId]);
        return amount;
    }

    /// <summary>The first prize to reach 40 % owned progress stays the special prize for the life of the record.</summary>
    public void SetSpecialPrizeId(int prizeId)
    {
        if (_saveData.specialPrizeId == -1 && CalcCurRewardProgress(prizeId) >= TARGET_PROGRESS)
        {
            _saveData.specialPrizeId = prizeId;
            RealUtil.Log(RealMgr.Tag, "special prize", prizeId);
        }
    }

    /// <summary>
    /// A prize drawn by weight among the class asked for: high-value (1-3), low-value (4-10), or any
    /// but the ball prize. The weight follows the prize's progress tier (pending cells counted); the
    /// special prize weighs 500 until it nears completion. -1 when no prize of the class has weight.
    /// Audit mode weighs every unfinished prize 1 and the last prize 10, whatever the class.
    /// </summary>
    public int GetRandomPrizeId(bool isHighValue, bool isLowValue, bool isExceptDice)
    {
        var n = PrizeCount;
        if (m_Weights.Length != n)
        {
            m_Weights = new int[n];
            m_Progress = new float[n];
        }

        var weights = m_Weights;
        var progress = m_Progress;
        Array.Clear(weights);
        var anyWeight = false;
        for (var id = 1; id <= n; id++)
        {
            var p = CalcRewardProgressWithNotObtained(id);
            progress[id - 1] = p;
            if ((isHighValue && id > 3) || (isLowValue && (id < 4 || id > 10)) || (isExceptDice && id == RealMgr.PrizeId_Ball))
            {
                continue;
            }

            weights[id - 1] = TierWeight(id, p);
            anyWeight |= weights[id - 1] != 0;
        }

        if (!anyWeight)
        {
            if (RealUtil.NeedLog)
            {
                RealUtil.Log(RealMgr.Tag, "All Weights == 0，result prizeId = Random");
            }

            return RealMgr.PrizeId_Random;
        }

        if (GameCfg.isAuditModeOpen)
        {
            for (var i = 0; i < n; i++)
            {
                weights[i] = i == n - 1 ? 10 : progress[i] < 0.99f ? 1 : 0;
            }
        }

        var result = RealUtil.GetRandomWeightIndex(weights, "RealRewardWeight") + 1;
        if (RealUtil.NeedLog)
        {
            var line = new StringBuilder("getRandomPrizeId");
            for (var i = 0; i < n; i++)
            {
                line.Append(CultureInfo.InvariantCulture, $" [{i + 1}: {progress[i]}, {weights[i]}]");
            }

            RealUtil.Log(RealMgr.Tag, line.ToString(), "result=" + result);
        }

        return result;
    }

    private int TierWeight(int id, float progress)
    {
        if (id == _saveData.specialPrizeId && progress < ProgressList[1])
        {
            return SpecialPrizeWeight;
        }

        var row = GetRewardConfigById(id);
        if (row is null)
        {
            return 0;
        }

        for (var t = ProgressList.Length - 1; t >= 1; t--)
        {
            if (progress >= ProgressList[t])
            {
                return t switch
                {
                    3 => row.weight3,
                    2 => row.weight2,
                    _ => row.weight1,
                };
            }
        }

        return row.weight0;
    }

    private static int LargestAmountIndex(ReadOnlySpan<int> weights)
    {
        var best = -1;
        for (var i = 0; i < weights.Length && i < RewardCountList.Length; i++)
        {
            if (weights[i] != 0 && (best < 0 || RewardCountList[i] > RewardCountList[best]))
            {
                best = i;
            }
        }

        return best;
    }

    private float Progress(float count, int prizeId)
    {
        var target = GetTargetPrizeCount(prizeId);
        return (target > 0 ? count / target : 0f) + 0.0001f;
    }
}
