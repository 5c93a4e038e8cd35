using Varn.Engine;
using Varn.Reward.data;

namespace Reward;

/// <summary>
/// The lucky spin's board of six cells, kept in the module record. A board is rebuilt when all
/// its cells are claimed, at the first check after a new day, and by the refresh button, which
/// then cools down for an hour of network time.
/// </summary>
public sealed class RealSpinMgr : RealModuleMgr
{
    public const string spin_type_random = "random";
    public const string spin_type_dice = "dice";
    public const string spin_type_low_value = "low_value";
    public const string spin_type_high_value = "high_value";
    public const long SPIN_REFRESH_CD = 3600;
    public const int CellCount = 6;

    /// <summary>Boards with claims after which the late composition (two dice, three random) begins.</summary>
    public const int LateRoundCount = 10;

    /// <summary>What one cell shows.</summary>
    public sealed class SpinInfoBean
    {
        public int prizeId;
        public bool isRandomChip;
        public string typePageName = "";
        public string isClaimPageName = "";
        public string colorPageName = "";
        public PrizeInfoBean? prizeInfo;
    }

    private RewardDataMgr DataMgr => _presenter.DataMgr;

    public override void OnNewDay() => _saveData.isSpinNewDay = true;

    /// <summary>The refresh cool-down, counted in network time while a round runs.</summary>
    public override void OnSecondTick()
    {
        if (!_saveData.isInActivity)
        {
            return;
        }

        var now = RealUtil.GetCurrentNtpTimeSecond();
        if (now != 0 && now >= _saveData.spinRefreshTime && !_saveData.allowClickRefresh)
        {
            _saveData.allowClickRefresh = true;
        }
    }

    /// <summary>Rebuilds the board after a new day (and opens the refresh button), or when nothing on it is left to claim.</summary>
    public void CheckRefreshSpinData()
    {
        if (_saveData.isSpinNewDay)
        {
            RefreshSpinData();
            _saveData.spinRefreshTime = 0;
            _saveData.allowClickRefresh = true;
            _saveData.isSpinNewDay = false;
        }

        if (!HasUnclaimedCell())
        {
            RefreshSpinData();
        }
    }

    /// <summary>
    /// A new board: dice cells (the ball prize), random cells, and high- or low-value cells drawn
    /// by weight, shuffled. Up to ten boards with claims: 1 dice, 2 random, 1 high, 2 low; after
    /// that 2 dice, 3 random and one cell whose class a draw among all but the ball prize decides.
    /// </summary>
    public void RefreshSpinData()
    {
        var late = _saveData.spinRoundCount > LateRoundCount;
        var cells = _saveData.spinList;
        cells.Clear();
        for (var i = 0; i < (late ? 2 : 1); i++)
        {
            cells.Add(new PrizeData(RealMgr.PrizeId_Ball, spin_type_dice));
        }

        for (var i = 0; i < (late ? 3 : 2); i++)
        {
            cells.Add(new PrizeData(RealMgr.PrizeId_Random, spin_type_random));
        }

        if (!late)
        {
            cells.Add(DrawnCell(true));
            cells.Add(DrawnCell(false));
            cells.Add(DrawnCell(false));
        }
        else
        {
            var classDraw = DataMgr.GetRandomPrizeId(false, false, true);
            cells.Add(DrawnCell(classDraw <= 3));
        }

        for (var n = cells.Count; n >= 2; n--)
        {
            var k = GameRandom.Range(0, n);
            (cells[k], cells[n - 1]) = (cells[n - 1], cells[k]);
        }

        _saveData.hasObtainedSpinReward = false;
        if (RealUtil.NeedLog)
        {
            RealUtil.Log(RealMgr.Tag, "refreshSpinData round=" + _saveData.spinRoundCount, string.Join(" ", cells));
        }

        _presenter.PushEvent(RealEventType.RefreshSpin, null);
    }

    public List<int> GetNotClaimedSpinIndexList()
    {
        var list = new List<int>(CellCount);
        for (var i = 0; i < _saveData.spinList.Count; i++)
        {
            if (!_saveData.spinList[i].isClaimed)
            {
                list.Add(i);
            }
        }

        return list;
    }

    public bool AllowClickRefreshBtn() => _saveData.allowClickRefresh;

    public void OnClickRefreshBtn()
    {
        if (!_saveData.allowClickRefresh)
        {
            return;
        }

        RealStatisHelper.OnClickRefreshBtn();
        RefreshSpinData();
        _saveData.allowClickRefresh = false;
        _saveData.spinRefreshTime = RealUtil.GetCurrentNtpTimeSecond() + SPIN_REFRESH_CD;
    }

    /// <summary>The refresh button's countdown ("59m59s"); empty without network time.</summary>
    public string GetRefreshCdStr()
    {
        var now = RealUtil.GetCurrentNtpTimeSecond();
        return now == 0 ? "" : RealUtil.FormatSeconds((int)Math.Max(0, _saveData.spinRefreshTime - now), "{m}m{s}s");
    }

    public SpinInfoBean GetSpinShowInfo(int spinIndex)
    {
        var info = new SpinInfoBean();
        if (spinIndex < 0 || spinIndex >= _saveData.spinList.Count)
        {
            info.isRandomChip = true;
            info.typePageName = "random";
            info.isClaimPageName = "no";
            info.colorPageName = "white";
            return info;
        }

        var cell = _saveData.spinList[spinIndex];
        info.isRandomChip = _presenter.IsRandomPrize(cell.prizeId);
        info.typePageName = info.isRandomChip ? "random" : "fixed";
        info.isClaimPageName = cell.isClaimed ? "yes" : "no";
        info.colorPageName = cell.isClaimed ? "yellow" : "white";
        if (!info.isRandomChip)
        {
            info.prizeId = cell.prizeId;
            info.prizeInfo = _presenter.GetPrizeInfoById(cell.prizeId);
        }

        return info;
    }

    public static int GetSpinWeight(string? type) => type switch
    {
        spin_type_random => 100,
        spin_type_dice => 80,
        spin_type_low_value => 50,
        spin_type_high_value => 10,
        _ => 0,
    };

    /// <summary>The cell a spin stops on, by the weights of the unclaimed cells' types; a random cell gets its prize now.</summary>
    public int RandomSpinRewardIndex()
    {
        // A rebuild always leaves six unclaimed cells; the bound only guards against a broken table.
        for (var tries = 0; !HasUnclaimedCell() && tries < 3; tries++)
        {
            RealUtil.Log(RealMgr.Tag, "Spin Failed，has spined all prizes");
            CheckRefreshSpinData();
        }

        var cells = _saveData.spinList;
        Span<int> weights = stackalloc int[cells.Count];
        for (var i = 0; i < cells.Count; i++)
        {
            weights[i] = cells[i].isClaimed ? 0 : GetSpinWeight(cells[i].type);
        }

        var index = RealUtil.GetRandomWeightIndex(weights, "randomSpinResult");
        if (index < 0)
        {
            return index;
        }

        if (_presenter.IsRandomPrize(cells[index].prizeId))
        {
            cells[index].prizeId = DataMgr.GetRandomPrizeId(false, false, false);
        }

        return index;
    }

    /// <summary>Awards the cell's prize and marks it claimed; the first claim of a board counts the board.</summary>
    public float RewardSpin(int spinIndex)
    {
        if (spinIndex < 0 || spinIndex >= _saveData.spinList.Count)
        {
            return 0f;
        }

        var cell = _saveData.spinList[spinIndex];
        var amount = DataMgr.RewardPrizeChip(cell.prizeId);
        cell.isClaimed = true;
        if (!_saveData.hasObtainedSpinReward)
        {
            _saveData.hasObtainedSpinReward = true;
            _saveData.spinRoundCount++;
        }

        return amount;
    }

    private bool HasUnclaimedCell()
    {
        foreach (var cell in _saveData.spinList)
        {
            if (!cell.isClaimed)
            {
                return true;
            }
        }

        return false;
    }

    private PrizeData DrawnCell(bool highValue)
    {
        var id = highValue ? DataMgr.GetRandomPrizeId(true, false, false) : DataMgr.GetRandomPrizeId(false, true, false);
        var type = id == RealMgr.PrizeId_Random ? spin_type_random : highValue ? spin_type_high_value : spin_type_low_value;
        return new PrizeData(id, type);
    }
}
