using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Sdk;

namespace Varn;

/// <summary>
/// The game-state service: typed access to the live <see cref="SaveData"/>, the rules that belong
/// to the state itself (limits, milestones, daily counters, mystery items, redeem deductions), and
/// the events through which the interface learns of changes. Setters with effects raise their
/// events; the operations whose names begin with Update change values silently. It never writes
/// the store itself. Main thread only.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Member names follow the game's established names.")]
public sealed partial class GameData : Singleton<GameData>
{
    public const int GAME_VERSION_300 = GameCfg.GAME_VERSION_300;

    /// <summary>Doll ids run from 1 to 17, dinosaur ids from 1 to 26.</summary>
    public const int MaxDollId = 17;
    public const int MaxDinosaurId = 26;

    private const int DailyTaskCount = 4;

    // Boxed once: ball-count events are raised on every drop.
    private static readonly object s_False = false;

    /// <summary>The live record, shared with every other holder of it.</summary>
    public readonly SaveData saveData;

    /// <summary>The fever meter's target, recomputed by <see cref="UpdateTotalFever"/>; not saved.</summary>
    public int totalFeverProgress;

    public GameData()
    {
        saveData = SaveGameManager.Instance.GetSaveGame<SaveData>();

        // Chosen once for the life of the save: the slot prize draw never awards these two, so
        // the collections cannot be completed by slot prizes.
        if (saveData.dollId == 0)
        {
            saveData.dollId = GameRandom.Range(2, 15);
        }

        if (saveData.dinosaurId == 0)
        {
            saveData.dinosaurId = GameRandom.Range(2, 25);
        }

        UpdateTotalFever();
    }

    // ---- Plain properties: the field of the same meaning, nothing else.

    public long BallCdStartTimeStamp { get => saveData.ballCdStartTimeStamp; set => saveData.ballCdStartTimeStamp = value; }

    public bool NeedUpdateBallCd { get => saveData.needUpdateBallCd; set => saveData.needUpdateBallCd = value; }

    public long LastLoginTimeStamp { get => saveData.lastLoginTimeStamp; set => saveData.lastLoginTimeStamp = value; }

    public long LastRecordTimeStamp { get => saveData.lastRecordTimeStamp; set => saveData.lastRecordTimeStamp = value; }

    public int TodayTriggerSlotTime { get => saveData.todayTriggerSlotTime; set => saveData.todayTriggerSlotTime = Bounded(saveData.todayTriggerSlotTime, value, nameof(TodayTriggerSlotTime)); }

    public int SlotTriggerTime { get => saveData.slotTrriggerTime; set => saveData.slotTrriggerTime = Bounded(saveData.slotTrriggerTime, value, nameof(SlotTriggerTime)); }

    public int Seven { get => saveData.seven; set => saveData.seven = Bounded(saveData.seven, value, nameof(Seven)); }

    public IReadOnlyDictionary<int, int> DollDic => saveData.dollDic;

    public IReadOnlyDictionary<int, int> DinosaurDic => saveData.dinosaurDic;

    public int CantGetDollId => saveData.dollId;

    public int CantGetDinosaurId => saveData.dinosaurId;

    public float FeverRemianTime { get => saveData.feverRemainTime; set => saveData.feverRemainTime = value; }

    public float AddFeverRemainTime { get => saveData.addFeverRemianTime; set => saveData.addFeverRemianTime = value; }

    public float EnlargeRemianTime { get => saveData.enlargeRemainTime; set => saveData.enlargeRemainTime = value; }

    public int TodayFeverTime { get => saveData.todayFeverTime; set => saveData.todayFeverTime = Bounded(saveData.todayFeverTime, value, nameof(TodayFeverTime)); }

    public List<JackpotData> JackpotDataList => saveData.jackpotDataList;

    public int UsedGetBallTime { get => saveData.usedGetBallTime; set => saveData.usedGetBallTime = value; }

    public int UsedFillTime { get => saveData.usedFillTime; set => saveData.usedFillTime = value; }

    public int UsedAddTime { get => saveData.usedAddTime; set => saveData.usedAddTime = value; }

    public int UsedEnlargeTime { get => saveData.usedEnlargeTime; set => saveData.usedEnlargeTime = value; }

    public bool IsFillSystemOpen { get => saveData.isfillSystemOpen; set => saveData.isfillSystemOpen = value; }

    public float RemainUseFillCD { get => saveData.remainUseFillCD; set => saveData.remainUseFillCD = value; }

    public bool IsFirstFill { get => saveData.isFirstFill; set => saveData.isFirstFill = value; }

    public bool IsFirstAdd { get => saveData.isFirstAdd; set => saveData.isFirstAdd = value; }

    public bool IsFirstEnlarge { get => saveData.isFirstEnlarge; set => saveData.isFirstEnlarge = value; }

    public bool IsFirstMystery { get => saveData.isFirstMystery; set => saveData.isFirstMystery = value; }

    public bool IsNewPlayer { get => saveData.isNewPlayer; set => saveData.isNewPlayer = value; }

    public bool IsFirstLogin { get => saveData.isFirstLogin; set => saveData.isFirstLogin = value; }

    public bool HasShowGuide { get => saveData.hasShowGuide; set => saveData.hasShowGuide = value; }

    public bool IsVibrate { get => saveData.isVibrate; set => saveData.isVibrate = value; }

    public bool needResetDailyTask { get => saveData.needResetDailyTask; set => saveData.needResetDailyTask = value; }

    public bool IsFirstDayDailyTask { get => saveData.isFirstDayDailyTask; set => saveData.isFirstDayDailyTask = value; }

    public IReadOnlyList<RedeemRecord> RedeemRecordList => saveData.redeemRecordList;

    public ShareInviteData shareInviteData { get => saveData.shareInviteData; set => saveData.shareInviteData = value; }

    public bool MysteryShowShowEvaluate { get => saveData.mysteryShowEvaluate; set => saveData.mysteryShowEvaluate = value; }

    public int MysteryShowEvaluateTime { get => saveData.mysteryShowEvaluateTime; set => saveData.mysteryShowEvaluateTime = value; }

    public bool TenDallorShowEvaluate { get => saveData.tenDallorShowEvaluate; set => saveData.tenDallorShowEvaluate = value; }

    public int RecordDollar { get => saveData.recordDollar; set => saveData.recordDollar = value; }

    public int Version { get => saveData.version; set => saveData.version = value; }

    // ---- Setters with effects.

    public int Gold
    {
        get => saveData.gold;
        set
        {
            value = Bounded(saveData.gold, value, nameof(Gold));
            saveData.gold = value;
            EventManager.TriggerEvent(EventKey.GoldChange, value);
        }
    }

    public float Dollar
    {
        get => saveData.dollar;
        set
        {
            value = BoundedDollar(value);
            saveData.dollar = value;
            EventManager.TriggerEvent(EventKey.DollarChange, value);
            OnDollarChanged(value);
        }
    }

    public int RemainBallCount
    {
        get => saveData.remainBallCount;
        set
        {
            value = Bounded(saveData.remainBallCount, value, nameof(RemainBallCount));
            saveData.remainBallCount = value;
            if (SdkMgr.Instance.NeedLog())
            {
                GameStart.Log("剩余球数:" + value.ToString(CultureInfo.InvariantCulture), "varn");
            }

            EventManager.TriggerEvent(EventKey.BallCountChange, s_False);
        }
    }

    public int RemainSlotTime
    {
        get => saveData.remainSlotTime;
        set
        {
            value = Bounded(saveData.remainSlotTime, value, nameof(RemainSlotTime));
            saveData.remainSlotTime = value;
            EventManager.TriggerEvent(EventKey.RemainSlotTimeChange, value);
        }
    }

    public int CurFeverProgress
    {
        get => saveData.curFeverProgress;
        set
        {
            value = Bounded(saveData.curFeverProgress, value, nameof(CurFeverProgress));
            saveData.curFeverProgress = value;
            EventManager.TriggerEvent(EventKey.FeverProgressChange, value);
        }
    }

    public int Localization
    {
        get => saveData.Localization;
        set
        {
            saveData.Localization = value;
            EventManager.TriggerEvent(EventKey.LocalizationChange, value);
        }
    }

    /// <summary>Amazon gift cards; only a different value is stored and announced.</summary>
    public int Amazon
    {
        get => saveData.AmazonCount;
        set
        {
            value = Bounded(saveData.AmazonCount, value, nameof(Amazon));
            if (saveData.AmazonCount == value)
            {
                return;
            }

            saveData.AmazonCount = value;
            EventManager.TriggerEvent(EventKey.MysteryChange);
        }
    }

    /// <summary>Phone chips; only a different value is stored and announced.</summary>
    public int PhoneChip
    {
        get => saveData.phoneChip;
        set
        {
            value = Bounded(saveData.phoneChip, value, nameof(PhoneChip));
            if (saveData.phoneChip == value)
            {
                return;
            }

            saveData.phoneChip = value;
            EventManager.TriggerEvent(EventKey.MysteryChange);
        }
    }

    /// <summary>Balls dropped today; every change re-checks the daily tasks.</summary>
    public int TodayDropBallCount
    {
        get => saveData.todayDropBallCount;
        set
        {
            saveData.todayDropBallCount = Bounded(saveData.todayDropBallCount, value, nameof(TodayDropBallCount));
            UpdateDailyTaskState();
        }
    }

    /// <summary>Balls dropped since install; every tenth reports a level-up.</summary>
    public int HistoryDropBallCount
    {
        get => saveData.historyDropBallCount;
        set
        {
            value = Bounded(saveData.historyDropBallCount, value, nameof(HistoryDropBallCount));
            saveData.historyDropBallCount = value;
            if (value > 0 && value % 10 == 0)
            {
                ReportLevelUp(value);
            }
        }
    }

    /// <summary>
    /// How the fever meter was filled: 0 clears it; a first way is stored as it is; a second,
    /// different way makes it 2 (both).
    /// </summary>
    public int TriggerFeverWay
    {
        get => saveData.triggerFeverWay;
        set
        {
            if (value == 0 || saveData.triggerFeverWay == 0)
            {
                saveData.triggerFeverWay = value;
            }
            else if (saveData.triggerFeverWay != value)
            {
                saveData.triggerFeverWay = 2;
            }
        }
    }

    /// <summary>Extra-ball purchases with dollars today; a rise counts as used grants too.</summary>
    public int DollarGetBallTime
    {
        get => saveData.dollarGetBallTime;
        set => saveData.usedGetBallTime += RiseOf(ref saveData.dollarGetBallTime, value);
    }

    public int GoldFillTime
    {
        get => saveData.goldFillTime;
        set => saveData.usedFillTime += RiseOf(ref saveData.goldFillTime, value);
    }

    public int GoldAddTime
    {
        get => saveData.goldAddTime;
        set => saveData.usedAddTime += RiseOf(ref saveData.goldAddTime, value);
    }

    public int GoldEnlargeTime
    {
        get => saveData.goldEnlargeTime;
        set => saveData.usedEnlargeTime += RiseOf(ref saveData.goldEnlargeTime, value);
    }

    // ---- Derived values.

    /// <summary>Network time in ms, or 0 while it is unknown (every caller then skips its time-based work).</summary>
    public long ServerTime =>
        GameStart.openSeverTime && GameTagHelper.HadInitNtpTime() ? GameTagHelper.GetCurrentNtpTime() : 0;

    public int RemainFillTime => GameCfg.maxFillTime - saveData.usedFillTime;

    public int RemainAddTime => GameCfg.maxAddTime - saveData.usedAddTime;

    public int RemainEnlargeTime => GameCfg.maxEnlargeTime - saveData.usedEnlargeTime;

    public int RemainGetBallTime => GameCfg.getBallMaxTime - saveData.usedGetBallTime;

    public int RemainDollarGetBallTime => GameCfg.dollarGetBallMaxTime - saveData.dollarGetBallTime;

    /// <summary>Distinct dolls held.</summary>
    public int Doll => saveData.dollDic.Count;

    /// <summary>Distinct dinosaurs held.</summary>
    public int Dinosaur => saveData.dinosaurDic.Count;

    public bool IsNewPlayRewardBall => saveData.historyDropBallCount <= 100;

    public bool IsNewPlayReward => saveData.slotTrriggerTime <= SlotMachineCfg.NewPlayRewardTime;

    /// <summary>The rating prompt may still show: the switch is on, the player has not rated, and one of its two occasions is left.</summary>
    public bool NeedShowEvaluateGuide
    {
        get => GameCfg.evaluateSwitch
            && saveData.needShowEvaluateGuide
            && (!saveData.mysteryShowEvaluate || !saveData.tenDallorShowEvaluate);
        set => saveData.needShowEvaluateGuide = value;
    }

    /// <summary>
    /// The value a count or a balance may take: callers add with plain int arithmetic, so a sum
    /// past <see cref="int.MaxValue"/> arrives wrapped round to a large negative number. No real
    /// change lowers a value by more than <see cref="int.MaxValue"/>, so such a fall is a wrapped
    /// rise and stops at the maximum; any other value below 0 stops at 0. Both are logged.
    /// </summary>
    public static int Bounded(int old, int value, string field)
    {
        if ((long)old - value > int.MaxValue)
        {
            return AtMaximum(field);
        }

        if (value < 0)
        {
            Engine.Log.Warning($"{field} would fall to {value.ToString(CultureInfo.InvariantCulture)}; it stays at 0.");
            return 0;
        }

        return value;
    }

    /// <summary><paramref name="held"/> plus <paramref name="amount"/>, held between 0 and <see cref="int.MaxValue"/>.</summary>
    public static int Add(int held, int amount, string field)
    {
        var sum = (long)held + amount;
        return sum > int.MaxValue ? AtMaximum(field) : Bounded(held, (int)Math.Max(sum, -1), field);
    }

    private static int AtMaximum(string field)
    {
        Engine.Log.Warning($"{field} reached its maximum; it stays at {int.MaxValue.ToString(CultureInfo.InvariantCulture)}.");
        return int.MaxValue;
    }

    private static float BoundedDollar(float value)
    {
        if (float.IsNaN(value) || value < 0)
        {
            Engine.Log.Warning($"Dollar would become {value.ToString(CultureInfo.InvariantCulture)}; it stays at 0.");
            return 0;
        }

        return MathF.Min(value, float.MaxValue);
    }

    // Stores the new value and gives how far it rose (0 when it fell or stayed).
    private static int RiseOf(ref int field, int value)
    {
        var rise = value > field ? value - field : 0;
        field = value;
        return rise;
    }

    private void OnDollarChanged(float value)
    {
        if (!float.IsFinite(value))
        {
            return;
        }

        // Several whole dollars passed at once give one report.
        var whole = Math.Floor((double)value);
        if (whole >= saveData.recordDollar && whole < int.MaxValue)
        {
            saveData.recordDollar = (int)whole + 1;
            GameTagHelper.Statics512(GameTagConstcs.get_dollar, saveData.recordDollar);
        }

        if (value > 20.0f && !saveData.tenDallorShowEvaluate && NeedShowEvaluateGuide)
        {
            saveData.tenDallorShowEvaluate = true;
            GameDataHooks.OpenEvaluateWindow(2);
        }
    }

    private void ReportLevelUp(int historyDropBallCount)
    {
        var invariant = CultureInfo.InvariantCulture;
        GameTagHelper.Statics513(GameTagConstcs.g_level_up, null, null, new Dictionary<string, string>
        {
            [GameTagConstcs.g_level] = (historyDropBallCount / 10).ToString(invariant),
            [GameTagConstcs.g_game_time] = SdkTimeMgr.GetGameTime().ToString(invariant),
            [GameTagConstcs.g_money] = MathF.Floor(saveData.dollar).ToString(invariant),
            [GameTagConstcs.g_ad_rewards_all] = GameTagHelper.GetAdTimes().ToString(invariant),
        });
    }
}
