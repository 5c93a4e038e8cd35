using System.Globalization;
using AppSettings;
using Varn;
using Varn.Engine.UI;
using Varn.Reward.data;

namespace Reward;

/// <summary>
/// The prize module: it creates its managers when the board controller starts, drives them once
/// a second on unscaled time (so it runs under pop-ups) and on every new calendar day, starts and
/// resets the activity rounds, and is the entry point of its views for the catalogue, the ball
/// prize's redemption and the module's own event bus.
/// </summary>
public sealed class RealMgr : Singleton<RealMgr>
{
    public const string UiPackageName = "RealReward";
    public const string UiPackageName2 = "RealReward2";
    public const string UI_PATH = "ui://" + UiPackageName + "/";
    public const string UI_PATH2 = "ui://" + UiPackageName2 + "/";
    public const int PrizeId_Ball = 11;
    public const int PrizeId_Random = -1;
    public const string Tag = "RealReward";
    public const string FontName = "PSL SamsonSP";

    /// <summary>Days a round lasts, to local midnight.</summary>
    public const int RoundDays = 999;

    private static bool s_NewDayHooked;

    internal RewardSaveData _saveData = new();
    public RealEventMgr EventMgr { get; private set; } = new();
    private Varn.ITimer? _mTimer;
    public RewardDataMgr DataMgr { get; private set; } = null!;
    public RealSpinMgr SpinMgr { get; private set; } = null!;
    public RealBubbleMgr BubbleMgr { get; private set; } = null!;
    public LuckyPackageMgr LuckyPackageMgr { get; private set; } = null!;
    public RealFuncController FuncController { get; private set; } = null!;
    private readonly List<RealModuleMgr> _moduleMgrList = [];
    private Dictionary<int, PrizeInfoBean>? _prizeInfos;

    /// <summary>The module's record (shared with the save registry, which writes it).</summary>
    public RewardSaveData SaveData => _saveData;

    /// <summary>Set by <see cref="Init"/>.</summary>
    public bool HasInit { get; private set; }

    public void Init()
    {
        if (HasInit)
        {
            RealUtil.Log(Tag, "Init: already running");
            return;
        }

        _saveData = SaveGameManager.Instance.GetSaveGame<RewardSaveData>();

        // The module's numbers use the game's bold face under the name its packages ask for.
        FontRegistry.Register(FontName, "Font/Comfortaa-Bold");

        // The bus exists from the start: the main window may register on it before the board starts the module.
        DataMgr = new RewardDataMgr();
        _moduleMgrList.Clear();
        FuncController = Register(new RealFuncController());
        BubbleMgr = Register(new RealBubbleMgr());
        SpinMgr = Register(new RealSpinMgr());
        LuckyPackageMgr = Register(new LuckyPackageMgr());

        _mTimer = TimerManager.CreateRepeatTimer(1f, -1f, 0f, OnSecondTick, null).SetUpdate(UpdateType.Normal, true);
        _mTimer.Start();
        HasInit = true;

        if (!s_NewDayHooked)
        {
            // The start-up's day check announces new days for the whole process; the module of the running world hears it.
            s_NewDayHooked = true;
            GameStart.NewDayBegan += static () =>
            {
                if (HasInstance && Instance.HasInit)
                {
                    Instance.OnNewDay();
                }
            };
        }
    }

    public void OnSecondTick()
    {
        CheckActivityRoundCount();
        CheckStartActivity();
        foreach (var manager in _moduleMgrList)
        {
            manager.OnSecondTick();
        }

        PushEvent(RealEventType.OnSecondTick, null);
    }

    public void OnNewDay()
    {
        foreach (var manager in _moduleMgrList)
        {
            manager.OnNewDay();
        }
    }

    public void AddListener(object objKey, RealEventType eventKey, RealCallBack callBack) => EventMgr.AddListener(objKey, eventKey, callBack);

    public void AddListener(object objKey, RealEventType eventKey, RealCallBackArgs callBack) => EventMgr.AddListener(objKey, eventKey, callBack);

    public void RemoveListener(object objKey) => EventMgr.RemoveListener(objKey);

    public void PushEvent(RealEventType eventKey, object[]? args) => EventMgr.PushEvent(eventKey, args);

    /// <summary>The round's remaining time as "2d:7h:33m".</summary>
    public string GetActivityRunTimeStr() =>
        RealUtil.FormatTime(unchecked((int)(_saveData.endTime - RealUtil.GetCurrentNtpTimeSecond())), "Dd:Hh:Mm");

    // ---- Rounds.

    /// <summary>Once the switch is on and the dollar condition holds for the first time, the first round starts.</summary>
    public void CheckStartActivity()
    {
        if (_saveData.fun_switch == 1 && !_saveData.isInActivity && FuncController.CanStartActivity())
        {
            RealAdHelper.LoadRewardAd();
            _saveData.isInActivity = true;
            ResetActivityData();
        }
    }

    /// <summary>A round that reached its end is followed at once by the next (only with network time).</summary>
    public void CheckActivityRoundCount()
    {
        var now = RealUtil.GetCurrentNtpTimeSecond();
        if (now == 0 || !_saveData.isInActivity || now < _saveData.endTime)
        {
            return;
        }

        ResetActivityData();
    }

    /// <summary>A new round: chips, bubbles and the spin board start empty; everything else stays.</summary>
    public void ResetActivityData()
    {
        _saveData.startTime = RealUtil.GetTimeStampStartOfToday();
        _saveData.endTime = RealUtil.GetTimeStampEndOfDays(RoundDays);
        _saveData.rewardDatas.Clear();
        _saveData.bubbleDatas.Clear();
        _saveData.spinList.Clear();
        _saveData.roundCount++;
        if (RealUtil.NeedLog)
        {
            RealUtil.Log(Tag, "new round " + _saveData.roundCount.ToString(CultureInfo.InvariantCulture),
                RealUtil.FrmatDate(_saveData.startTime), RealUtil.FrmatDate(_saveData.endTime));
        }

        PushEvent(RealEventType.OnNewActivityComing, null);
    }

    // ---- The catalogue as the views show it.

    /// <summary>Every prize's display record, its counts brought up to date.</summary>
    public Dictionary<int, PrizeInfoBean> GetPrizeInfos()
    {
        if (_prizeInfos is null)
        {
            _prizeInfos = [];
            var rows = RewardSettings.Rows;
            for (var i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                _prizeInfos[row.id] = new PrizeInfoBean
                {
                    id = row.id,
                    name = row.name.Replace("\\n", "\n", StringComparison.Ordinal),
                    iconUrl = UI_PATH + row.icon,
                    iconUrl2 = UI_PATH2 + row.icon,
                    chipIconUrl = UI_PATH + row.chipIcon,
                    iconCount = row.iconCount,
                };
            }
        }

        foreach (var (id, info) in _prizeInfos)
        {
            info.curCount = DataMgr.GetCurPrizeCount(id);
            info.targetCount = DataMgr.GetTargetPrizeCount(id);
            info.curProgress = info.targetCount > 0 ? info.curCount * 100f / info.targetCount : 0f;
            info.curCountStr = info.curCount.ToString("0.##", CultureInfo.InvariantCulture);
            info.curProgressStr = info.curCountStr + "/" + info.targetCount.ToString(CultureInfo.InvariantCulture);
        }

        return _prizeInfos;
    }

    public PrizeInfoBean? GetPrizeInfoById(int key) => GetPrizeInfos().GetValueOrDefault(key);

    public bool IsRandomPrize(int prizeId) => prizeId == PrizeId_Random;

    /// <summary>Only the ball prize is redeemed in the game, and only with its chips complete.</summary>
    public bool AllowRedeemPrize(int prizeId) =>
        prizeId == PrizeId_Ball
        && _saveData.rewardDatas.ContainsKey(prizeId)
        && DataMgr.GetCurPrizeCount(prizeId) >= DataMgr.GetTargetPrizeCount(prizeId);

    /// <summary>Redeems the ball prize: its target in chips is spent (the rest stays) and 250 balls are paid.</summary>
    public bool OnClickRedeem(int prizeId)
    {
        if (!AllowRedeemPrize(prizeId))
        {
            return false;
        }

        _saveData.rewardDatas[prizeId] = DataMgr.GetCurPrizeCount(prizeId) - DataMgr.GetTargetPrizeCount(prizeId);
        PushEvent(RealEventType.OnProgressChanged, [prizeId]);
        FuncController.RedeemGameReward();
        return true;
    }

    // ---- Debug seams of the test window.

    /// <summary>Every prize at the given share of its target; 0 or less clears all chips.</summary>
    public void SetAllPrizePercent_test(float per)
    {
        if (per <= 0)
        {
            _saveData.rewardDatas.Clear();
            return;
        }

        for (var id = 1; id <= PrizeId_Ball; id++)
        {
            _saveData.rewardDatas[id] = DataMgr.GetTargetPrizeCount(id) * per;
        }
    }

    public void SetBallPrizeCount10_test() => _saveData.rewardDatas[PrizeId_Ball] = 10;

    private T Register<T>(T manager) where T : RealModuleMgr
    {
        _moduleMgrList.Add(manager);
        return manager;
    }
}
