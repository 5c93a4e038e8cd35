namespace Varn;

/// <summary>The operations of the game-data service: silent updates, items, redeem, daily tasks and resets.</summary>
public sealed partial class GameData
{
    private const int GoldThreshold = 2_699_999;
    private const int GoldThresholdVersion300 = 5_399_999;
    private const int RichFeverTarget = 50;

    public void UpdateGold(int value) => saveData.gold = Add(saveData.gold, value, nameof(Gold));

    public void UpdateDollar(int value) => saveData.dollar = BoundedDollar(saveData.dollar + value);

    /// <summary>Adds balls; past the new-player drops the count is held at the cap.</summary>
    public void UpdateBallCount(int value)
    {
        saveData.remainBallCount = Add(saveData.remainBallCount, value, nameof(RemainBallCount));
        const int cap = GameCfg.ballCount;
        if (saveData.historyDropBallCount > 100 && saveData.remainBallCount > cap)
        {
            saveData.remainBallCount = cap;
        }
    }

    public void UpdateSlotTime(int value) => saveData.remainSlotTime = Add(saveData.remainSlotTime, value, nameof(RemainSlotTime));

    public void UpdateCurFeverProgress(int value) => saveData.curFeverProgress = Add(saveData.curFeverProgress, value, nameof(CurFeverProgress));

    /// <summary>A rich player's fever meter needs 50; below the gold threshold the configured target.</summary>
    public void UpdateTotalFever()
    {
        var threshold = saveData.version == GAME_VERSION_300 ? GoldThresholdVersion300 : GoldThreshold;
        totalFeverProgress = saveData.gold > threshold ? RichFeverTarget : GameCfg.totalFeverProgress;
    }

    /// <summary>Adds <paramref name="count"/> of a mystery item; dolls and dinosaurs by id, without an event.</summary>
    public void UpdateMysteryItem(int type, int count, int id)
    {
        switch ((MysteryItemType)type)
        {
            case MysteryItemType.Amazon:
                Amazon = saveData.AmazonCount + count;
                break;
            case MysteryItemType.PhoneChip:
                PhoneChip = saveData.phoneChip + count;
                break;
            case MysteryItemType.Doll:
                UpdateDollOrDinosaur(saveData.dollDic, id, count);
                break;
            case MysteryItemType.Dinosaur:
                UpdateDollOrDinosaur(saveData.dinosaurDic, id, count);
                break;
        }
    }

    /// <summary>Changes the count of one id; an entry that falls to 0 or below is removed.</summary>
    public void UpdateDollOrDinosaur(IDictionary<int, int> map, int id, int count)
    {
        if (map.TryGetValue(id, out var held))
        {
            var now = (int)Math.Min((long)held + count, int.MaxValue);
            if (now <= 0)
            {
                map.Remove(id);
            }
            else
            {
                map[id] = now;
            }
        }
        else if (count > 0)
        {
            map[id] = count;
        }
    }

    public bool HasDoll(int id) => saveData.dollDic.TryGetValue(id, out var count) && count > 0;

    public bool HasDinosaur(int id) => saveData.dinosaurDic.TryGetValue(id, out var count) && count > 0;

    /// <summary>The balance a redeem offer of <paramref name="type"/> (a <see cref="RedeemType"/>) is measured in.</summary>
    public float GetRedeemItemCount(int type) => (RedeemType)type switch
    {
        RedeemType.Gold => saveData.gold,
        RedeemType.Dollar => saveData.dollar,
        RedeemType.Amazon => saveData.AmazonCount,
        RedeemType.Doll => Doll,
        RedeemType.Dinosaur => Dinosaur,
        RedeemType.PhoneChip => saveData.phoneChip,
        RedeemType.Seven => saveData.seven,
        _ => 0,
    };

    /// <summary>Records a submitted redeem request and deducts the offer's target amount.</summary>
    public void SaveRedeemRecord(int id, string email)
    {
        saveData.redeemRecordList.Add(new RedeemRecord(id, email ?? ""));

        if (RedeemCfg.TryGet(id) is not { type: var type, target: var target })
        {
            GameStart.Log("Redeem offer " + id + " is unknown; nothing deducted", "varn");
            return;
        }

        switch ((RedeemType)type)
        {
            case RedeemType.Gold:
                Gold = saveData.gold - target;
                break;
            case RedeemType.Dollar:
                Dollar = saveData.dollar - target;
                break;
            case RedeemType.Amazon:
                Amazon = saveData.AmazonCount - target;
                break;
            case RedeemType.PhoneChip:
                PhoneChip = saveData.phoneChip - target;
                break;
            case RedeemType.Seven:
                saveData.seven = Add(saveData.seven, -target, nameof(Seven));
                break;
            case RedeemType.Doll:
                // A full set is taken whatever the target says.
                for (var doll = 1; doll <= MaxDollId; doll++)
                {
                    UpdateDollOrDinosaur(saveData.dollDic, doll, -1);
                }

                break;
            case RedeemType.Dinosaur:
                for (var dinosaur = 1; dinosaur <= MaxDinosaurId; dinosaur++)
                {
                    UpdateDollOrDinosaur(saveData.dinosaurDic, dinosaur, -1);
                }

                break;
        }
    }

    // ---- Daily tasks (ids 1 to 4; states 0 not reached, 1 reached and unclaimed, 2 claimed).

    public int GetDailyTaskState(int id) => saveData.dailyTaskDic.TryGetValue(id, out var state) ? state : 0;

    public void SaveDailyTaskState(int id, int value)
    {
        saveData.dailyTaskDic[id] = value;
        EventManager.TriggerEvent(EventKey.DailyTaskChange);
    }

    /// <summary>Marks every task whose target today's drops have reached; always announces the tasks once more.</summary>
    public void UpdateDailyTaskState()
    {
        // The targets rise with the id, so the first one not reached ends the walk.
        for (var id = 1; id <= DailyTaskCount; id++)
        {
            if (saveData.todayDropBallCount < DailyCfg.GetTarget(id))
            {
                break;
            }

            if (GetDailyTaskState(id) == 0)
            {
                SaveDailyTaskState(id, 1);
            }
        }

        EventManager.TriggerEvent(EventKey.DailyTaskChange);
    }

    public bool CanGetDailyReward()
    {
        if (saveData.needResetDailyTask)
        {
            return false;
        }

        for (var id = 1; id <= DailyTaskCount; id++)
        {
            if (GetDailyTaskState(id) == 1)
            {
                return true;
            }
        }

        return false;
    }

    public void ResetDailyTask()
    {
        saveData.dailyTaskDic.Clear();
        saveData.todayDropBallCount = 0;
        UpdateDailyTaskState();
        saveData.needResetDailyTask = false;
        saveData.isFirstDayDailyTask = false;
    }

    /// <summary>
    /// The daily reset of counters: tops the balls up to the cap (announced) and clears the day's
    /// purchase, use, slot and fever counts. Balances, items, timed states and the daily tasks stay.
    /// </summary>
    public void ResetGameData()
    {
        const int cap = GameCfg.ballCount;
        if (saveData.remainBallCount < cap)
        {
            RemainBallCount = cap;
        }

        saveData.usedGetBallTime = 0;
        DollarGetBallTime = 0;
        saveData.usedFillTime = 0;
        GoldFillTime = 0;
        saveData.usedAddTime = 0;
        GoldAddTime = 0;
        saveData.usedEnlargeTime = 0;
        GoldEnlargeTime = 0;
        saveData.todayTriggerSlotTime = 0;
        saveData.todayFeverTime = 0;
    }
}
