using Varn.Reward.data;

namespace Reward;

/// <summary>
/// The base of the prize module's managers: they share the module and its one record, and the
/// ticked ones are driven once a second and on every new calendar day.
/// </summary>
public abstract class RealModuleMgr
{
    protected readonly RealMgr _presenter;
    protected readonly RewardSaveData _saveData;

    protected RealModuleMgr()
    {
        _presenter = RealMgr.Instance;
        _saveData = _presenter._saveData;
    }

    public virtual void OnSecondTick()
    {
    }

    public virtual void OnNewDay()
    {
    }
}
