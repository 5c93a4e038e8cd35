/*
 * Checks the limits that GameData puts on amounts and the checks a board makes on saved holes. The
 * amount tests write a starting value straight into saveData, drive the property setters and
 * Update methods past an end of the range, then read back the values, events and log lines. The
 * hole test works the other way round: it stores a prepared record first and only then builds the
 * board that restores it.
 */
using Varn.Engine;
using Varn.Game.Tests.Board;

namespace Varn.Game.Tests.Core;

/// <summary>Counts and balances stop at what an int holds instead of wrapping, and never go below 0.</summary>
[Collection(WorldCollection.Name)]
public sealed class GameDataBoundsTests
{
    /// <summary>
    /// Being a property, it looks up GameData.Instance at each use, so no test keeps the object of
    /// an earlier one.
    /// </summary>
    private static GameData Data => GameData.Instance;

    // Callers pay with plain int arithmetic, as a hole does: Gold = Gold + pay.
    [Fact]
    public void APaymentPastTheMaximumStopsThereInsteadOfWrappingAndIsSavedSo()
    {
        using var world = new GameWorld();
        var events = EventRecorder.ListenTo(EventKey.GoldChange);
        Data.saveData.gold = int.MaxValue;

        // The sums must wrap whatever overflow setting the project is built with, because the
        // wrapped number is what the setter has to recognise. int.MaxValue + 50 arrives as
        // -2147483599 and must still end as int.MaxValue, not as 0.
        unchecked
        {
            Data.Gold = Data.Gold + 50;
            Data.RemainBallCount = int.MaxValue;
            Data.RemainBallCount = Data.RemainBallCount + 1;
            Data.HistoryDropBallCount = int.MaxValue - 1;
            Data.HistoryDropBallCount = Data.HistoryDropBallCount + 3;
        }

        Data.UpdateGold(1_000);
        Data.UpdateSlotTime(int.MaxValue);
        // The count is already full here; two full ints added as plain int would give -2.
        Data.UpdateSlotTime(int.MaxValue);
        Data.UpdateMysteryItem((int)MysteryItemType.PhoneChip, int.MaxValue, 0);
        Data.UpdateMysteryItem((int)MysteryItemType.PhoneChip, int.MaxValue, 0);
        Data.UpdateDollOrDinosaur(Data.saveData.dollDic, 3, int.MaxValue);
        Data.UpdateDollOrDinosaur(Data.saveData.dollDic, 3, 7);

        Assert.Equal(int.MaxValue, Data.Gold);
        // Gold is raised twice, by the setter and by UpdateGold, yet one event in all is expected,
        // and it carries the capped value.
        Assert.Equal([(EventKey.GoldChange, (object?)int.MaxValue)], events.Events);
        Assert.Equal(int.MaxValue, Data.RemainBallCount);
        Assert.Equal(int.MaxValue, Data.HistoryDropBallCount);
        Assert.Equal(int.MaxValue, Data.RemainSlotTime);
        Assert.Equal(int.MaxValue, Data.PhoneChip);
        Assert.Equal(int.MaxValue, Data.DollDic[3]);
        Assert.NotEmpty(world.Lines(LogLevel.Warning, "Gold reached its maximum"));

        Data.saveData.Save();
        Assert.Equal(int.MaxValue, SaveData.Load().gold);
    }

    [Fact]
    public void AnAmountThatWouldFallBelowZeroStopsAtZero()
    {
        using var world = new GameWorld();
        Data.saveData.gold = 10;
        Data.saveData.dollar = 0.5f;

        // 10 - 30 reaches the setter as -20, the number the warning below must quote, while the
        // balance becomes 0.
        Data.Gold = Data.Gold - 30;
        Data.Dollar = Data.Dollar - 2;
        Data.UpdateBallCount(-500);
        Data.Seven = -4;

        Assert.Equal((0, 0f, 0, 0), (Data.Gold, Data.Dollar, Data.RemainBallCount, Data.Seven));
        Assert.Single(world.Lines(LogLevel.Warning, "Gold would fall to -20"));
    }

    [Fact]
    public void AnOrdinaryLargeLossIsNotTakenForAWrap()
    {
        using var world = new GameWorld();
        Data.saveData.gold = int.MaxValue;

        // A big step alone must not count as overflow: int.MaxValue - int.MaxValue is exactly 0,
        // and 2,000,000,000 - 1,999,999,999 is 1, both within range.
        Data.Gold = Data.Gold - int.MaxValue;
        Assert.Equal(0, Data.Gold);
        Data.Gold = 2_000_000_000;
        Data.Gold = Data.Gold - 1_999_999_999;
        Assert.Equal(1, Data.Gold);
    }
}

/// <summary>Saved holes are checked against the game's own types and multipliers when the board restores them.</summary>
[Collection(WorldCollection.Name)]
public sealed class SavedHoleTests
{
    [Fact]
    public void AnUnknownHoleTypeOrAMultiplierBelowOneGetsAFreshDraw()
    {
        var store = new MemoryKeyValueStore();
        var record = new SaveData();
        for (var i = 0; i < JackpotMgr.HoleCount; i++)
        {
            record.jackpotDataList.Add(new JackpotData(5, JackpotType.Normal));
        }

        record.jackpotDataList[2] = new JackpotData(0, JackpotType.Normal);
        record.jackpotDataList[3] = new JackpotData(-7, JackpotType.Fever);
        record.jackpotDataList[4] = new JackpotData(10, (JackpotType)9);
        store.SetString(SaveData.KEY, record.ToStoredText());

        // The fixed draw of 2 differs from the saved 5, so each hole shows whether it was restored
        // or drawn again. The hook has to be in place before the board initialises, as the holes
        // are restored then.
        using var board = new BoardWorld(store, beforeInit: () => BoardHooks.GetRandomMultiple = () => 2);

        var holes = board.Jackpots.jackpots;
        Assert.Equal((5, JackpotType.Normal), (holes[1].Multiple, holes[1].JackpotType));
        // Hole 4 had a valid multiplier of 10, but its undefined type costs it the whole entry, so
        // it reads 2 as well.
        Assert.All(new[] { holes[2], holes[3], holes[4] }, h => Assert.Equal((2, JackpotType.Normal), (h.Multiple, h.JackpotType)));
    }
}
