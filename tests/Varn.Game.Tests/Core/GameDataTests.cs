/*
 * Checks the GameData singleton, through which balances, daily counters, tasks, redeems and rating
 * flags of the save are read and changed. Each test opens a GameWorld, sets up a starting state,
 * acts through Data, and then compares values, events recorded from the bus, or reports received
 * by the fake host SDK. Starting values are often written straight to Data.saveData, which
 * bypasses the GameData setters and their side effects. Recorders are attached after that setup,
 * so they hold just what the tested call raised. The helpers at the end load small settings
 * tables, build a host with a rating switch, and copy a save between stores.
 */
using AppSettings;
using Varn.Engine;
using Varn.Game.Tests.Sdk;

namespace Varn.Game.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class GameDataTests
{
    /// <summary>
    /// Looked up anew on each access, so it follows the world that is currently open; a test that
    /// opens several worlds needs that.
    /// </summary>
    private static GameData Data => GameData.Instance;

    [Fact]
    public void ADollarMilestoneIsReportedOnceWhenANewWholeDollarIsReached()
    {
        var host = new FakeHostSdk();
        using var world = new GameWorld(sdk: host);
        Data.saveData.dollar = 0.5f;
        Data.RecordDollar = 1;
        var events = EventRecorder.ListenTo(EventKey.DollarChange);

        // 3.2 passes the record of 1, so the record moves to 4, the next whole dollar, and the
        // host gets one report carrying 4. Falling to 2.0 leaves the record and sends no report,
        // but still raises DollarChange.
        Data.Dollar = 3.2f;
        Data.Dollar = 2.0f;

        Assert.Equal(4, Data.RecordDollar);
        Assert.Equal(["Statics512 get_dollar eb_key1,4#"], host.Events);
        Assert.Equal([(EventKey.DollarChange, (object?)3.2f), (EventKey.DollarChange, 2.0f)], events.Events);
    }

    /// <summary>
    /// The columns are dollars, rating switch, already shown, guide pending and whether the window
    /// opens. The first row ends at exactly 20.0 after the second assignment and must not open it,
    /// so the limit is strict. Each of the last three rows spoils one condition while dollars are
    /// above 20.
    /// </summary>
    [Theory]
    [InlineData(19.5f, true, false, true, false)]
    [InlineData(20.01f, true, false, true, true)]
    [InlineData(20.01f, false, false, true, false)]
    [InlineData(20.01f, true, true, true, false)]
    [InlineData(20.01f, true, false, false, false)]
    public void TheRatingWindowOpensOnceWhenDollarsPassTwenty(float dollars, bool ratingSwitch, bool alreadyShown, bool guidePending, bool opens)
    {
        using var world = new GameWorld(sdk: RatingHost(ratingSwitch));
        var opened = new List<int>();
        GameDataHooks.OpenEvaluateWindow = opened.Add;
        Data.TenDallorShowEvaluate = alreadyShown;
        Data.NeedShowEvaluateGuide = guidePending;

        Data.Dollar = dollars;
        // In the opening row this second assignment is also above 20, so the single entry in
        // opened shows that the flag set by the first one blocks a repeat.
        Data.Dollar = dollars + 0.5f;

        Assert.Equal(opens ? [2] : [], opened);
        Assert.Equal(opens || alreadyShown, Data.TenDallorShowEvaluate);
    }

    /// <summary>
    /// Above 100 historic drops the result is held at 50: 48 + 5 = 53 becomes 50, and 60 - 1 = 59
    /// also becomes 50. At exactly 100 drops the cap does not apply yet, so 60 + 1 gives 61.
    /// </summary>
    [Theory]
    [InlineData(120, 48, 5, 50)]
    [InlineData(80, 48, 5, 53)]
    [InlineData(101, 60, -1, 50)]
    [InlineData(100, 60, 1, 61)]
    public void UpdateBallCountHoldsTheCapOnlyAfterTheNewPlayerDrops(int historyDrops, int balls, int added, int expected)
    {
        using var world = new GameWorld();
        Data.saveData.historyDropBallCount = historyDrops;
        Data.saveData.remainBallCount = balls;
        var events = EventRecorder.ListenToAll();

        Data.UpdateBallCount(added);

        Assert.Equal(expected, Data.RemainBallCount);
        // This path changes the count silently, unlike the RemainBallCount setter, which raises
        // BallCountChange.
        Assert.Empty(events.Events);
    }

    [Fact]
    public void TheUpdateOperationsChangeValuesWithoutEvents()
    {
        using var world = new GameWorld();
        var events = EventRecorder.ListenToAll();

        Data.UpdateGold(10);
        Data.UpdateDollar(2);
        Data.UpdateSlotTime(3);
        Data.UpdateCurFeverProgress(4);
        Data.UpdateTotalFever();
        // The arguments are item type, amount and id, so this adds one doll of id 5, read back as
        // DollDic[5].
        Data.UpdateMysteryItem((int)MysteryItemType.Doll, 1, 5);

        Assert.Equal((10, 2f, 3, 4, 1), (Data.Gold, Data.Dollar, Data.RemainSlotTime, Data.CurFeverProgress, Data.DollDic[5]));
        Assert.Empty(events.Events);
    }

    /// <summary>
    /// The first column is a label for failure messages. Payloads differ by setter: most rows carry
    /// the new value, RemainBallCount sends false, and the mystery and daily task rows send null.
    /// </summary>
    public static TheoryData<string, Action<GameData>, string, object?> SettersAndTheirEvents => new()
    {
        { "Gold", d => d.Gold = 42, EventKey.GoldChange, 42 },
        { "Dollar", d => d.Dollar = 0.25f, EventKey.DollarChange, 0.25f },
        { "RemainBallCount", d => d.RemainBallCount = 7, EventKey.BallCountChange, false },
        { "RemainSlotTime", d => d.RemainSlotTime = 3, EventKey.RemainSlotTimeChange, 3 },
        { "CurFeverProgress", d => d.CurFeverProgress = 6, EventKey.FeverProgressChange, 6 },
        { "Localization", d => d.Localization = 1, EventKey.LocalizationChange, 1 },
        { "Amazon", d => d.Amazon = 2, EventKey.MysteryChange, null },
        { "PhoneChip", d => d.PhoneChip = 9, EventKey.MysteryChange, null },
        { "SaveDailyTaskState", d => d.SaveDailyTaskState(3, 2), EventKey.DailyTaskChange, null },
    };

    [Theory]
    [MemberData(nameof(SettersAndTheirEvents))]
    public void EachSetterRaisesItsOneEventWithTheNewValue(string setter, Action<GameData> set, string key, object? payload)
    {
        using var world = new GameWorld();
        var events = EventRecorder.ListenToAll();

        set(Data);

        // Comparing the whole sequence makes an extra event fail as well as a missing one.
        // Payloads are boxed, so their type must match too: 0.25f does not equal a double 0.25.
        Assert.True(events.Events.SequenceEqual([(key, payload)]), setter);
    }

    [Fact]
    public void TheBallCountSetterLogsTheCount()
    {
        using var world = new GameWorld();
        var lines = new List<string>();
        // The hook receives the message first and the tag second; the joined text lets one
        // assertion check both.
        GameDataHooks.Log = (message, tag) => lines.Add(tag + ": " + message);

        Data.RemainBallCount = 12;

        Assert.Equal(["varn: 剩余球数:12"], lines);
    }

    [Fact]
    public void SettingTheSameAmazonCountOrPhoneChipsChangesNothing()
    {
        using var world = new GameWorld();
        // Both values are in place before the recorder is attached, so an event could come only
        // from the repeated assignments.
        Data.Amazon = 3;
        Data.PhoneChip = 4;
        var events = EventRecorder.ListenToAll();

        Data.Amazon = 3;
        Data.PhoneChip = 4;

        Assert.Empty(events.Events);
    }

    /// <summary>
    /// A rise in a bought count is added to the matching used count, so 1 to 3 adds 2. An unchanged
    /// or falling count adds nothing, so a reset to 0 does not give uses back.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 0, 0)]
    public void BuyingWithGoldOrDollarsAlsoCountsAsUsed(int before, int after, int usedRise)
    {
        using var world = new GameWorld();
        var data = Data;
        var pairs = new (Action<int> Set, Func<int> Used)[]
        {
            (v => data.GoldFillTime = v, () => data.UsedFillTime),
            (v => data.GoldAddTime = v, () => data.UsedAddTime),
            (v => data.GoldEnlargeTime = v, () => data.UsedEnlargeTime),
            (v => data.DollarGetBallTime = v, () => data.UsedGetBallTime),
        };

        foreach (var (set, used) in pairs)
        {
            set(before);
            // Read after the first assignment, because going up to the before value can itself
            // raise the used count.
            var usedBefore = used();
            set(after);
            Assert.Equal(usedBefore + usedRise, used());
        }
    }

    /// <summary>
    /// Ways 1 and 3 are the two single ways and 2 stands for both. Setting 1 over 3, or 3 over 1,
    /// gives 2; repeating 1 keeps 1; setting 1 over 2 keeps 2. Setting 0 clears whatever was
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 3, 2)]
    [InlineData(3, 1, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(2, 0, 0)]
    [InlineData(1, 0, 0)]
    public void TheFeverWayBecomesBothWhenASecondWayFillsTheMeter(int stored, int set, int expected)
    {
        using var world = new GameWorld();
        Data.saveData.triggerFeverWay = stored;

        Data.TriggerFeverWay = set;

        Assert.Equal(expected, Data.TriggerFeverWay);
    }

    [Fact]
    public void EveryTenthDropReportsALevelUp()
    {
        // The host counts 3 rewarded ads; 12.5 s of play time were stored by earlier launches.
        var host = new FakeHostSdk();
        var store = new MemoryKeyValueStore();
        store.SetFloat(global::Sdk.SdkTimeMgr.SDK_TIME_KEY, 12.5f);
        using var world = new GameWorld(store, sdk: host);
        // Shows up as g_money,7 in the report, so the fraction is dropped, not rounded.
        Data.Dollar = 7.9f;

        // 9 is not a multiple of ten and reports nothing; 30 reports level 30 / 10 = 3. The final
        // 0 is divisible by ten as well, yet must not report.
        Data.HistoryDropBallCount = 9;
        Data.HistoryDropBallCount = 30;
        Data.HistoryDropBallCount = 0;

        // Filtered by prefix because the Dollar setter can send a milestone report of its own to
        // the same host.
        var report = Assert.Single(host.Events, e => e.StartsWith("Statics513", StringComparison.Ordinal));
        Assert.Equal("Statics513 g_level_up g_level,3#g_game_time,12.5#g_money,7#g_ad_rewards_all,3#", report);
    }

    [Fact]
    public void ResetGameDataTopsUpTheBallsAndClearsTheDaysCounters()
    {
        using var world = new GameWorld();
        var s = Data.saveData;
        s.remainBallCount = 30;
        (s.usedGetBallTime, s.dollarGetBallTime, s.usedFillTime, s.goldFillTime) = (5, 2, 4, 1);
        (s.usedAddTime, s.goldAddTime, s.usedEnlargeTime, s.goldEnlargeTime) = (3, 1, 2, 1);
        (s.todayTriggerSlotTime, s.todayFeverTime, s.gold, s.curFeverProgress) = (6, 2, 900, 4);
        // Set so the last assertion can show that this reset leaves daily task states alone, along
        // with gold and fever progress; ResetDailyTask is what clears them.
        s.dailyTaskDic[1] = 2;
        var events = EventRecorder.ListenToAll();

        Data.ResetGameData();

        Assert.Equal(50, s.remainBallCount);
        // Topping up from 30 to 50 is announced once, while clearing the ten counters raises
        // nothing.
        Assert.Equal([(EventKey.BallCountChange, (object?)false)], events.Events);
        Assert.All(new[] { s.usedGetBallTime, s.dollarGetBallTime, s.usedFillTime, s.goldFillTime, s.usedAddTime, s.goldAddTime, s.usedEnlargeTime, s.goldEnlargeTime, s.todayTriggerSlotTime, s.todayFeverTime }, v => Assert.Equal(0, v));
        Assert.Equal((900, 4, 2), (s.gold, s.curFeverProgress, s.dailyTaskDic[1]));
    }

    [Fact]
    public void ResetGameDataKeepsABallCountAboveTheCap()
    {
        using var world = new GameWorld();
        Data.saveData.remainBallCount = 70;
        var events = EventRecorder.ListenToAll();

        Data.ResetGameData();

        Assert.Equal(70, Data.RemainBallCount);
        // With 70 balls there is nothing to top up, so the count stays and BallCountChange is not
        // raised.
        Assert.Empty(events.Events);
    }

    [Fact]
    public void DollsAndDinosaursAreCountedByIdAndLeaveWhenTheirCountIsGone()
    {
        using var world = new GameWorld();
        var dolls = Data.saveData.dollDic;
        Data.UpdateMysteryItem((int)MysteryItemType.Doll, 1, 3);
        Data.UpdateMysteryItem((int)MysteryItemType.Doll, 2, 5);
        Data.UpdateMysteryItem((int)MysteryItemType.Dinosaur, 1, 8);
        // Doll counts distinct ids, not pieces: one of id 3 and two of id 5 make 2, not 3.
        Assert.Equal((2, 1), (Data.Doll, Data.Dinosaur));

        // Id 3 falls from 1 to 0 and its entry is removed, while id 5 falls from 2 to 1 and stays.
        // The two calls for id 9, which is not held, must not create an entry with a zero or
        // negative count.
        Data.UpdateDollOrDinosaur(dolls, 3, -1);
        Data.UpdateDollOrDinosaur(dolls, 5, -1);
        Data.UpdateDollOrDinosaur(dolls, 9, -1);
        Data.UpdateDollOrDinosaur(dolls, 9, 0);

        Assert.Equal(1, Data.Doll);
        Assert.False(Data.HasDoll(3));
        Assert.True(Data.HasDoll(5));
        Assert.False(dolls.ContainsKey(9));
        Assert.True(Data.HasDinosaur(8));
    }

    [Fact]
    public void MysteryGiftCardsAndChipsGoThroughTheirSetters()
    {
        using var world = new GameWorld();
        var events = EventRecorder.ListenToAll();

        Data.UpdateMysteryItem((int)MysteryItemType.Amazon, 2, 0);
        Data.UpdateMysteryItem((int)MysteryItemType.PhoneChip, 5, 0);
        // 99 matches no item type and is ignored, so just the two calls above raise MysteryChange.
        Data.UpdateMysteryItem(99, 5, 0);

        Assert.Equal((2, 5), (Data.Amazon, Data.PhoneChip));
        Assert.Equal(2, events.Count(EventKey.MysteryChange));
    }

    [Fact]
    public void AFreshSavePicksTheUnawardedDollAndDinosaurOnceForGood()
    {
        var picks = new HashSet<(int, int)>();
        for (var seed = 1; seed <= 40; seed++)
        {
            // Disposed at the end of each pass, so every seed gets a world of its own with a fresh
            // save.
            using var world = new GameWorld(seed: seed);
            var (doll, dinosaur) = (Data.CantGetDollId, Data.CantGetDinosaurId);
            Assert.InRange(doll, 2, 14);
            Assert.InRange(dinosaur, 2, 24);
            picks.Add((doll, dinosaur));
        }

        // Forty seeds must give more than ten different pairs, which rules out a fixed pick that
        // merely lies within the ranges.
        Assert.True(picks.Count > 10);

        var store = new MemoryKeyValueStore();
        int firstDoll, firstDinosaur;
        using (new GameWorld(store, seed: 1))
        {
            (firstDoll, firstDinosaur) = (Data.CantGetDollId, Data.CantGetDinosaurId);
            // Writes the picks to the store, from which the second world has to read them back.
            SaveGameManager.Instance.Save();
        }

        // The other seed would normally lead to other picks, so equal ids show that they came from
        // the save and were not drawn again.
        using var later = new GameWorld(CopyOf(store), seed: 99);
        Assert.Equal((firstDoll, firstDinosaur), (Data.CantGetDollId, Data.CantGetDinosaurId));
    }

    /// <summary>
    /// Versions 0 and 100 use a threshold of 2,700,000 gold and version 300 uses 5,400,000.
    /// Reaching the threshold exactly is enough for the target of 50; one gold less gives 10.
    /// </summary>
    [Theory]
    [InlineData(2_700_000, 100, 50)]
    [InlineData(2_699_999, 100, 10)]
    [InlineData(2_700_000, 0, 50)]
    [InlineData(2_700_000, 300, 10)]
    [InlineData(5_399_999, 300, 10)]
    [InlineData(5_400_000, 300, 50)]
    public void TheFeverTargetIsFiftyAboveTheGoldThresholdOfTheVersion(int gold, int version, int target)
    {
        using var world = new GameWorld();
        Data.saveData.gold = gold;
        Data.Version = version;

        Data.UpdateTotalFever();

        Assert.Equal(target, Data.totalFeverProgress);
    }

    [Fact]
    public void TheDailyTasksReachedByTodaysDropsAreMarkedInOrder()
    {
        using var world = new GameWorld();
        UseDailyTargets(10, 20, 30, 40);
        Data.saveData.dailyTaskDic[1] = 2;
        var events = EventRecorder.ListenTo(EventKey.DailyTaskChange);

        // 25 drops reach the targets 10 and 20. Task 1 is already in state 2 and is not put back
        // to 1, task 2 moves to 1, and tasks 3 and 4 stay at 0.
        Data.TodayDropBallCount = 25;

        Assert.Equal([2, 1, 0, 0], Enumerable.Range(1, 4).Select(Data.GetDailyTaskState));
        // One event comes from marking task 2, the other from the update itself, which raises one
        // even when it marks nothing.
        Assert.Equal(2, events.Count(EventKey.DailyTaskChange));
        Assert.True(Data.CanGetDailyReward());
    }

    [Fact]
    public void NoDropsMarkNothingButStillAnnounceTheTasks()
    {
        using var world = new GameWorld();
        UseDailyTargets(10, 20, 30, 40);
        var events = EventRecorder.ListenTo(EventKey.DailyTaskChange);

        Data.UpdateDailyTaskState();

        // Unreached tasks get no entry; a missing entry reads as state 0.
        Assert.Empty(Data.saveData.dailyTaskDic);
        Assert.Equal(1, events.Count(EventKey.DailyTaskChange));
        Assert.False(Data.CanGetDailyReward());
    }

    [Fact]
    public void ADailyRewardWaitsWhileTheTasksAwaitTheirReset()
    {
        using var world = new GameWorld();
        // State 1 on its own would make a reward available, so the pending reset set below is what
        // withholds it.
        Data.SaveDailyTaskState(2, 1);

        Data.needResetDailyTask = true;

        Assert.False(Data.CanGetDailyReward());
    }

    [Fact]
    public void ResetDailyTaskStartsTheTasksAfresh()
    {
        using var world = new GameWorld();
        UseDailyTargets(10, 20, 30, 40);
        // 45 drops pass all four targets, so there are states as well as a drop count for the
        // reset to clear.
        Data.TodayDropBallCount = 45;
        Data.SaveDailyTaskState(1, 2);
        Data.needResetDailyTask = true;
        var events = EventRecorder.ListenTo(EventKey.DailyTaskChange);

        Data.ResetDailyTask();

        Assert.Empty(Data.saveData.dailyTaskDic);
        Assert.Equal(0, Data.TodayDropBallCount);
        Assert.False(Data.needResetDailyTask || Data.IsFirstDayDailyTask);
        // Clearing the states and the drop count together is announced once, not once per change.
        Assert.Equal(1, events.Count(EventKey.DailyTaskChange));
    }

    /// <summary>
    /// The last column is the starting balance less the target, for example 5000 - 1000 = 4000 gold
    /// or 15.5 - 10 = 5.5 dollars. Other balances are not compared.
    /// </summary>
    [Theory]
    [InlineData(RedeemType.Gold, 1000, 4000)]
    [InlineData(RedeemType.Dollar, 10, 5.5f)]
    [InlineData(RedeemType.Amazon, 2, 1)]
    [InlineData(RedeemType.PhoneChip, 20, 5)]
    [InlineData(RedeemType.Seven, 3, 4)]
    public void ARedeemDeductsTheOffersTargetFromItsBalance(RedeemType type, int target, float left)
    {
        using var world = new GameWorld();
        var s = Data.saveData;
        (s.gold, s.dollar, s.AmazonCount, s.phoneChip, s.seven) = (5000, 15.5f, 3, 25, 7);
        UseRedeemOffers((4, type, target));

        Data.SaveRedeemRecord(4, "a@b.c");

        Assert.Equal(left, Data.GetRedeemItemCount((int)type));
        Assert.Equal([new RedeemRecord(4, "a@b.c")], Data.RedeemRecordList);
    }

    /// <summary>
    /// The offers' target of 99 plays no part. Dolls 1, 5 and 17 each lose one, so 5 and 17
    /// disappear, while doll 18 keeps its 3: a doll redeem reaches id 17 but not 18. Dinosaur 26 is
    /// still within its range and disappears, and dinosaur 2 drops to 1.
    /// </summary>
    [Fact]
    public void ADollOrDinosaurRedeemTakesOneOfEachHeldIdWhateverTheTarget()
    {
        using var world = new GameWorld();
        var s = Data.saveData;
        s.dollDic = new() { [1] = 2, [5] = 1, [17] = 1, [18] = 3 };
        s.dinosaurDic = new() { [26] = 1, [2] = 2 };
        UseRedeemOffers((1, RedeemType.Doll, 99), (2, RedeemType.Dinosaur, 99));
        var events = EventRecorder.ListenToAll();

        Data.SaveRedeemRecord(1, "x@y.z");
        Data.SaveRedeemRecord(2, "x@y.z");

        Assert.Equal(new Dictionary<int, int> { [1] = 1, [18] = 3 }, s.dollDic);
        Assert.Equal(new Dictionary<int, int> { [2] = 1 }, s.dinosaurDic);
        // A redeem changes the balances without raising an event.
        Assert.Empty(events.Events);
    }

    [Fact]
    public void ARedeemOfAnUnknownOfferIsRecordedAndDeductsNothing()
    {
        using var world = new GameWorld();
        Data.saveData.gold = 100;

        // Offer 42 is not found, so nothing is deducted, but the record is still added. The null
        // text is stored as an empty string.
        Data.SaveRedeemRecord(42, null!);

        Assert.Equal(100, Data.Gold);
        Assert.Equal([new RedeemRecord(42, "")], Data.RedeemRecordList);
    }

    /// <summary>
    /// Dolls and dinosaurs count distinct ids, so four of doll 1 and one of doll 2 give 2, not 5.
    /// Type 0 has no balance and yields 0.
    /// </summary>
    [Theory]
    [InlineData(RedeemType.Gold, 5000f)]
    [InlineData(RedeemType.Dollar, 15.5f)]
    [InlineData(RedeemType.Amazon, 3f)]
    [InlineData(RedeemType.Doll, 2f)]
    [InlineData(RedeemType.Dinosaur, 1f)]
    [InlineData(RedeemType.PhoneChip, 25f)]
    [InlineData(RedeemType.Seven, 7f)]
    [InlineData((RedeemType)0, 0f)]
    public void TheRedeemBalanceOfEachType(RedeemType type, float expected)
    {
        using var world = new GameWorld();
        var s = Data.saveData;
        (s.gold, s.dollar, s.AmazonCount, s.phoneChip, s.seven) = (5000, 15.5f, 3, 25, 7);
        s.dollDic = new() { [1] = 4, [2] = 1 };
        s.dinosaurDic = new() { [3] = 2 };

        Assert.Equal(expected, Data.GetRedeemItemCount((int)type));
    }

    /// <summary>
    /// Both conditions are needed: the switch must be on and the host must have the network time.
    /// With either missing the result is 0, and there is no fallback to the local clock.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1_700_000_000_000L)]
    [InlineData(false, true, 0L)]
    [InlineData(true, false, 0L)]
    public void ServerTimeIsZeroUntilTheNetworkTimeMayBeUsedAndHasArrived(bool switchOn, bool arrived, long expected)
    {
        using var world = new GameWorld(sdk: new FakeHostSdk { NtpKnown = arrived });
        GameDataHooks.openSeverTime = () => switchOn;

        Assert.Equal(expected, Data.ServerTime);
    }

    [Fact]
    public void WithoutTheSdkServerTimeIsTheGameClock()
    {
        using var world = new GameWorld();

        // With no SDK passed to the world, the value is the world's own clock instead of the 0
        // given while network time is awaited.
        Assert.Equal(GameWorld.DefaultNow, Data.ServerTime);
    }

    [Fact]
    public void TheRemainingDailyUsesFollowTheConfiguredLimits()
    {
        var host = new FakeHostSdk();
        host.AbContent["ab_ad_interval"] = "{\"fill_limit\":8,\"add_limit\":7,\"enlarge_limit\":6,\"buy_ball_limit\":5}";
        using var world = new GameWorld(sdk: host);
        (Data.UsedFillTime, Data.UsedAddTime, Data.UsedEnlargeTime, Data.UsedGetBallTime) = (1, 2, 3, 4);
        // This also raises UsedGetBallTime from 4 to 6. With a limit of 5 that leaves 5 - 6 = -1,
        // written as 1 - 2 below, so the remainder is not held at zero. The dollar remainder uses
        // the same limit: 5 - 2 = 3.
        Data.DollarGetBallTime = 2;

        Assert.Equal((7, 5, 3, 1 - 2, 3), (Data.RemainFillTime, Data.RemainAddTime, Data.RemainEnlargeTime, Data.RemainGetBallTime, Data.RemainDollarGetBallTime));
    }

    /// <summary>
    /// Both limits are inclusive: 100 drops and 4 spins still belong to the new player periods, 101
    /// and 5 do not.
    /// </summary>
    [Theory]
    [InlineData(100, 4, true, true)]
    [InlineData(101, 5, false, false)]
    public void TheNewPlayerPeriodsEndAfterAHundredDropsAndFourSpins(int drops, int spins, bool ballReward, bool slotReward)
    {
        using var world = new GameWorld();
        Data.saveData.historyDropBallCount = drops;
        Data.SlotTriggerTime = spins;

        Assert.Equal((ballReward, slotReward), (Data.IsNewPlayRewardBall, Data.IsNewPlayReward));
    }

    /// <summary>
    /// The guide needs the switch on, the pending flag set, and at least one of the two occasions
    /// not yet shown. The getter combines all of these, so it can return false although true was
    /// assigned.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, true, true, false, true)]
    [InlineData(true, true, true, true, false)]
    [InlineData(true, false, false, false, false)]
    [InlineData(false, true, false, false, false)]
    public void TheRatingGuideShowsWhileOneOfItsOccasionsIsLeft(bool ratingSwitch, bool pending, bool shownForMystery, bool shownForDollars, bool expected)
    {
        using var world = new GameWorld(sdk: RatingHost(ratingSwitch));
        Data.NeedShowEvaluateGuide = pending;
        Data.MysteryShowShowEvaluate = shownForMystery;
        Data.TenDallorShowEvaluate = shownForDollars;

        Assert.Equal(expected, Data.NeedShowEvaluateGuide);
    }

    [Fact]
    public void ChangesMadeThroughTheServiceAreInTheNextSave()
    {
        using var world = new GameWorld();
        Data.Gold = 10;
        Data.UpdateMysteryItem((int)MysteryItemType.Doll, 2, 7);
        // Added straight to the list without a setter, so the saved result shows that the property
        // exposes the list that gets saved.
        Data.JackpotDataList.Add(new JackpotData(3, JackpotType.Fever));

        SaveGameManager.Instance.Save();
        // Reads the save back from storage, so the assertions below check what was written and not
        // the live object.
        var stored = SaveData.Load();

        Assert.Equal(10, stored.gold);
        Assert.Equal(2, stored.dollDic[7]);
        Assert.Equal([new JackpotData(3, JackpotType.Fever)], stored.jackpotDataList);
        Assert.Equal(Data.CantGetDollId, stored.dollId);
    }

    /// <summary>A host whose remote rating switch is on (1) or off (2).</summary>
    private static FakeHostSdk RatingHost(bool ratingSwitch)
    {
        var host = new FakeHostSdk();
        host.AbContent["fun_rate_switch"] = ratingSwitch ? "{\"fun_rate_switch\":1}" : "{\"fun_rate_switch\":2}";
        return host;
    }

    /// <summary>Daily tasks 1 to 4 with these targets.</summary>
    private static void UseDailyTargets(params int[] targets)
    {
        // Tab-separated table text: a row of column names, a row of types, then the data. Ids
        // follow argument order from 1, so targets (10, 20) become tasks 1 and 2.
        var text = "id\ttarget\treward\tfirstDay\nint\tint\tint\tint\n"
            + string.Concat(targets.Select((target, i) => $"{i + 1}\t{target}\t100\t200\n"));
        DailyTaskSettings._instance._ReloadAll(true, text);
    }

    /// <summary>A version 300 save whose redeem table holds just these offers.</summary>
    private static void UseRedeemOffers(params (int Id, RedeemType Type, int Target)[] offers)
    {
        // Goes together with the table filled below: Redeem3Settings holds the offers of this
        // version, so a save of another version could look elsewhere.
        Data.Version = GameCfg.GAME_VERSION_300;
        // Just id, type and target come from the arguments; the other columns hold filler so that
        // each row matches the header.
        var text = "id\ttype\treward\ttarget\tlocal\tpic1\tpic2\nint\tint\tint\tint\tLang\tstring\tstring\n"
            + string.Concat(offers.Select(o => $"{o.Id}\t{(int)o.Type}\t1\t{o.Target}\t37\tbg\ticon\n"));
        Redeem3Settings._instance._ReloadAll(true, text);
    }

    private static MemoryKeyValueStore CopyOf(MemoryKeyValueStore store)
    {
        var copy = new MemoryKeyValueStore();
        // Copies the save entry alone, so a world built on the copy can agree with the first one
        // only through the save.
        copy.SetString(SaveData.KEY, store.GetString(SaveData.KEY));
        return copy;
    }
}
