using System.Globalization;
using Reward.ui;
using Varn;
using Varn.Engine.UI;

namespace Reward;

/// <summary>
/// When a lucky package flies across the game screen and what it holds. While the round runs
/// the cool-down counts down once a second; at 0, with no pop-up open and no package flying, a
/// package appears. It resets to 180 seconds when a package appears and again when it leaves.
/// </summary>
public sealed class LuckyPackageMgr : RealModuleMgr
{
    public const long LuckyPackage_CD = 180;
    public const string TAG = "LuckyPackage";
    public const string ItemName = "LuckyPackage";

    private LuckyPackageNode? _packageNode;
    private bool hasBindExtension;
    private bool m_HoldsPackage;

    /// <summary>The package on screen, if any.</summary>
    public LuckyPackageNode? PackageNode => _packageNode;

    public override void OnSecondTick()
    {
        if (_saveData.fun_switch != 1 || !_saveData.isInActivity)
        {
            return;
        }

        if (_saveData.luckyPackageCd > 0)
        {
            _saveData.luckyPackageCd--;
            if (RealUtil.NeedLog)
            {
                RealUtil.Log(TAG, "CD = " + _saveData.luckyPackageCd.ToString(CultureInfo.InvariantCulture));
            }
        }

        CheckCreateLuckyPackage();
    }

    public void CheckCreateLuckyPackage()
    {
        if (!_saveData.isInActivity || !AllowShowLuckyPackage() || FUIMgr.Instance.HasPopUpWindow() || _packageNode is not null)
        {
            return;
        }

        if (!m_HoldsPackage)
        {
            // The module keeps its package while it runs: a dialog closing must not unload the art of a flying package.
            FUIPackage.AddPackage(RealMgr.UiPackageName, false);
            m_HoldsPackage = true;
        }

        if (UIPackage.GetByName(RealMgr.UiPackageName) is null)
        {
            // The package appears at a later tick, once its art is there.
            return;
        }

        if (!hasBindExtension)
        {
            UIObjectFactory.SetPackageItemExtension(RealMgr.UI_PATH + ItemName, static () => new LuckyPackageNode());
            hasBindExtension = true;
        }

        if (UIPackage.CreateObject(RealMgr.UiPackageName, ItemName) is not LuckyPackageNode node)
        {
            RealUtil.Log(TAG, "the package item is missing");
            return;
        }

        _packageNode = node;
        GRoot.Instance.AddChild(node);
        node.StartFlight();
        OnLuckyPackageAppear();
        RealStatisHelper.OnLuckyPackageShow();
    }

    public bool AllowShowLuckyPackage() => _saveData.luckyPackageCd <= 0;

    public void OnLuckyPackageAppear()
    {
        RealUtil.Log(TAG, "On LuckyPackage Appear");
        SetLuckyPackageCd();
    }

    public void SetLuckyPackageCd() => _saveData.luckyPackageCd = LuckyPackage_CD;

    public void OnLuckyPackageDestroy()
    {
        RealUtil.Log(TAG, "On LuckyPackage Destroy");
        SetLuckyPackageCd();
        _packageNode = null;
    }

    /// <summary>The first two packages hold a high-value prize, the next three any prize but the ball prize, later ones a prize drawn at the claim.</summary>
    public int GetLuckyPackageRandomPrizeId()
    {
        var n = _saveData.luckyPackageRewardCount;
        var data = _presenter.DataMgr;
        var (prizeId, kind) = n switch
        {
            0 or 1 => (data.GetRandomPrizeId(true, false, false), "high value"),
            2 or 3 or 4 => (data.GetRandomPrizeId(false, false, true), "except dice"),
            _ => (RealMgr.PrizeId_Random, "random"),
        };
        RealUtil.Log(TAG, "claimed=" + n.ToString(CultureInfo.InvariantCulture), kind, "prizeId=" + prizeId.ToString(CultureInfo.InvariantCulture));
        return prizeId;
    }

    public bool AllowFreeClaim() => _saveData.luckyPackageRewardCount == 0;

    public void AddClaimCount() => _saveData.luckyPackageRewardCount++;

    public void SetLuckyPackageShow_test() => _saveData.luckyPackageCd = 0;
}
