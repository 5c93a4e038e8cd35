using System.Globalization;
using Sdk;
using Varn;

namespace Reward;

/// <summary>
/// The prize module's remote switch and start condition, and the game reward of the ball prize.
/// The switch is read once a second until it is on, then never again: once on, the module stays on
/// for the life of the record. The start condition is read until one arrives, then kept.
/// </summary>
public sealed class RealFuncController : RealModuleMgr
{
    /// <summary>The start condition while none has been received.</summary>
    public const int lucky_gift_open_default = 3;

    /// <summary>Balls the ball prize pays.</summary>
    public const int BallPrizeCount = 250;

    public bool IsFunOpen() => _saveData.fun_switch == 1;

    public bool IsActivityStarted() => _saveData.isInActivity;

    public int GetStartCondition() => _saveData.saveCondition == -1 ? lucky_gift_open_default : _saveData.saveCondition;

    /// <summary>The dollars each condition needs: 3 → 40, 2 → 20, anything else 0.</summary>
    public static int GetConditionValue(int condition) => condition switch
    {
        3 => 40,
        2 => 20,
        _ => 0,
    };

    public float GetGameUsd() => GameData.Instance.Dollar;

    public bool CanStartActivity()
    {
        if (!IsFunOpen())
        {
            return false;
        }

        var condition = GetStartCondition();
        var result = condition is >= 1 and <= 3 && GetGameUsd() >= GetConditionValue(condition);
        if (RealUtil.NeedLog)
        {
            RealUtil.Log(RealMgr.Tag, "canStartActivity condition=" + condition.ToString(CultureInfo.InvariantCulture),
                "usd=" + GetGameUsd().ToString(CultureInfo.InvariantCulture) + " >= " + GetConditionValue(condition).ToString(CultureInfo.InvariantCulture),
                "result=" + result);
        }

        return result;
    }

    public override void OnSecondTick()
    {
        if (_saveData.fun_switch != 1)
        {
            var remote = GameTagHelper.GetAB(GameTagConstcs.REAL_REWARD, "lucky_gift_switch", 0);
            if (remote != _saveData.fun_switch)
            {
                _saveData.fun_switch = remote;
                _presenter.PushEvent(RealEventType.OnFuncAbChanged, null);
            }
        }

        if (_saveData.saveCondition == -1)
        {
            var condition = GameTagHelper.GetAB(GameTagConstcs.REAL_REWARD, "lucky_gift_open", -1);
            if (condition != -1)
            {
                _saveData.saveCondition = condition;
            }
        }
    }

    /// <summary>The ball prize redeemed: 250 balls, which fly to the ball counter and then count up.</summary>
    public void RedeemGameReward()
    {
        var data = GameData.Instance;
        data.RemainBallCount += BallPrizeCount;
        FxMgr.PlayBallFx(MainWindow.ballPos, static () =>
        {
            EventManager.TriggerEvent(EventKey.BallCountChange, true);
            VibrateUtil.Vibrate(HapticTypes.Success);
        });
    }
}
