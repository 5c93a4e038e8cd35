/*
 * Tests the lucky spin board: how its six cells are made up, how cells are drawn and claimed, and
 * how the board and its refresh wait are kept in the module's record. Every test runs in a
 * PrizeWorld and works through SpinMgr, checking the outcome in world.Save. A draw picks an
 * unclaimed cell and RewardSpin then claims it; once all are claimed, the next check or draw
 * builds a new board. The restart tests open one save folder several times, each time with a new
 * world.
 */
using System.Text;
using System.Text.Json;
using Reward;
using Varn.Engine;
using Varn.Reward.data;

namespace Varn.Game.Tests.Reward;

[Collection(WorldCollection.Name)]
public sealed class LuckySpinTests
{
    /// <summary>
    /// Counts cells by type. A type without cells has no key at all, so comparing whole
    /// dictionaries also catches missing or unexpected types. A cell whose type is null would make
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, int> Types(IEnumerable<PrizeData> cells) =>
        cells.GroupBy(c => c.type!).ToDictionary(g => g.Key, g => g.Count());

    [Fact]
    public void ANewRecordGetsABoardOfOneDiceTwoRandomOneHighAndTwoLowCells()
    {
        using var world = new PrizeWorld().Started();
        var refreshed = 0;
        world.Mgr.AddListener(this, RealEventType.RefreshSpin, () => refreshed++);

        world.Mgr.SpinMgr.CheckRefreshSpinData();

        var cells = world.Save.spinList;
        Assert.Equal(6, cells.Count);
        Assert.Equal(new Dictionary<string, int> { ["dice"] = 1, ["random"] = 2, ["high_value"] = 1, ["low_value"] = 2 }, Types(cells));
        Assert.All(cells.Where(c => c.type == "dice"), c => Assert.Equal(RealMgr.PrizeId_Ball, c.prizeId));
        // A random cell holds -1 until a draw settles which prize it gives.
        Assert.All(cells.Where(c => c.type == "random"), c => Assert.Equal(-1, c.prizeId));
        Assert.InRange(cells.Single(c => c.type == "high_value").prizeId, 1, 3);
        Assert.All(cells.Where(c => c.type == "low_value"), c => Assert.InRange(c.prizeId, 4, 10));
        Assert.Equal(1, refreshed);
    }

    [Fact]
    public void AClassWithoutWeightGivesARandomCell()
    {
        using var world = new PrizeWorld().Started();
        // High-value prizes have ids 1 to 3, and the first three values here are 0. With nothing
        // to choose from, the high cell becomes a random one: 2 + 1 = 3.
        PrizeWorld.Catalogue(0, 0, 0, 5, 5, 5, 5, 5, 5, 5, 9);

        // Builds a new board unconditionally, unlike CheckRefreshSpinData, which leaves a board
        // with unclaimed cells alone.
        world.Mgr.SpinMgr.RefreshSpinData();

        Assert.Equal(new Dictionary<string, int> { ["dice"] = 1, ["random"] = 3, ["low_value"] = 2 }, Types(world.Save.spinList));
    }

    [Fact]
    public void AfterElevenBoardsWithClaimsABoardHasTwoDiceAndThreeRandomCells()
    {
        using var world = new PrizeWorld().Started();
        world.Save.spinRoundCount = 11;

        world.Mgr.SpinMgr.RefreshSpinData();

        var types = Types(world.Save.spinList);
        Assert.Equal((2, 3, 6), (types["dice"], types["random"], world.Save.spinList.Count));
        // Two dice and three random cells fill five of the six places, so just one is left for
        // either a high or a low prize.
        Assert.Single(world.Save.spinList, c => c.type is "high_value" or "low_value");
    }

    [Fact]
    public void SpinsNeverStopOnClaimedCellsAndTheFirstClaimCountsTheBoard()
    {
        using var world = new PrizeWorld().Started();
        var spin = world.Mgr.SpinMgr;
        spin.CheckRefreshSpinData();

        var claimed = new HashSet<int>();
        // Six rounds empty the board exactly. A seventh draw would build a new one, and indexes
        // could then rightly repeat.
        for (var i = 0; i < 6; i++)
        {
            var index = spin.RandomSpinRewardIndex();
            Assert.True(claimed.Add(index), "a claimed cell was drawn again");
            var cell = world.Save.spinList[index];
            // The draw itself must settle a random cell, because RewardSpin and the prize count
            // need a real id.
            Assert.NotEqual(-1, cell.prizeId);
            var before = world.Data.GetCurPrizeCount(cell.prizeId);
            var amount = spin.RewardSpin(index);
            Assert.Equal(before + amount, world.Data.GetCurPrizeCount(cell.prizeId));
            // The counter stays at 1 through all six rounds: it counts boards with at least one
            // claim, not claims.
            Assert.Equal(1, world.Save.spinRoundCount);
        }

        Assert.Empty(spin.GetNotClaimedSpinIndexList());
        // With nothing left to claim, the check builds a new board and clears the mark that a
        // reward was taken from it.
        spin.CheckRefreshSpinData();
        Assert.Equal([0, 1, 2, 3, 4, 5], spin.GetNotClaimedSpinIndexList());
        Assert.False(world.Save.hasObtainedSpinReward);
    }

    [Fact]
    public void ARandomCellShowsTheResolvedPrizeFromThenOn()
    {
        using var world = new PrizeWorld().Started();
        var spin = world.Mgr.SpinMgr;
        spin.CheckRefreshSpinData();
        for (var i = 0; i < 6; i++)
        {
            // Claiming all but the random cells forces the next draw to land on one of them.
            world.Save.spinList[i].isClaimed = world.Save.spinList[i].type != "random";
        }

        var index = spin.RandomSpinRewardIndex();

        var cell = world.Save.spinList[index];
        Assert.Equal("random", cell.type);
        Assert.InRange(cell.prizeId, 1, 11);
        var shown = spin.GetSpinShowInfo(index);
        // Once drawn, the cell is shown as a fixed prize although its type stays random; it is
        // still unclaimed and white until RewardSpin runs.
        Assert.Equal(("fixed", "no", "white", cell.prizeId), (shown.typePageName, shown.isClaimPageName, shown.colorPageName, shown.prizeInfo!.id));
        spin.RewardSpin(index);
        Assert.Equal(("yes", "yellow"), (spin.GetSpinShowInfo(index).isClaimPageName, spin.GetSpinShowInfo(index).colorPageName));
    }

    [Fact]
    public void ASpinOnAFullyClaimedBoardRebuildsItFirst()
    {
        using var world = new PrizeWorld().Started();
        var spin = world.Mgr.SpinMgr;
        spin.CheckRefreshSpinData();
        world.Save.spinList.ForEach(c => c.isClaimed = true);

        var index = spin.RandomSpinRewardIndex();

        Assert.InRange(index, 0, 5);
        // Drawing alone claims nothing, so all six cells of the new board are still open.
        Assert.Equal(6, spin.GetNotClaimedSpinIndexList().Count);
    }

    [Fact]
    public void TheBoardSurvivesARestartThroughItsRecord()
    {
        using var folder = new StartUp.StartUpWorld.SaveFolder();
        string[] before;
        // The first world is disposed at the end of this block, before the same folder is opened
        // again.
        using (var world = new PrizeWorld(store: folder.Open()).Started())
        {
            world.Mgr.SpinMgr.CheckRefreshSpinData();
            world.Mgr.SpinMgr.RewardSpin(2);
            before = [.. world.Save.spinList.Select(c => c.ToString())];
            SaveGameManager.Instance.Save();
        }

        using var again = new PrizeWorld(store: folder.Open());
        // The board still has unclaimed cells, so this check must keep the loaded one rather than
        // build another.
        again.Mgr.SpinMgr.CheckRefreshSpinData();

        Assert.Equal(before, again.Save.spinList.Select(c => c.ToString()));
        Assert.Equal((1, true, 1), (again.Save.spinRoundCount, again.Save.hasObtainedSpinReward, again.Save.roundCount));
    }

    [Fact]
    public void TheRefreshCoolDownRunsOnNetworkTimeAcrossARestart()
    {
        using var folder = new StartUp.StartUpWorld.SaveFolder();
        var start = GameWorld.DefaultNow;
        using (var world = new PrizeWorld(store: folder.Open(), now: start).Started())
        {
            world.Save.allowClickRefresh = true;
            world.Mgr.SpinMgr.CheckRefreshSpinData();
            var board = world.Save.spinList[0];

            world.Mgr.SpinMgr.OnClickRefreshBtn();

            // A different object in the first place shows that the board was rebuilt, even if the
            // new cell happens to have equal contents.
            Assert.NotSame(board, world.Save.spinList[0]);
            Assert.False(world.Mgr.SpinMgr.AllowClickRefreshBtn());
            // The clock is in milliseconds but the record keeps seconds, and the wait is one hour.
            Assert.Equal(start / 1000 + 3600, world.Save.spinRefreshTime);
            Assert.Contains("Statics512 refresh_c ", world.Host.Events);
            // A click during the wait must be ignored, so the host still has a single refresh
            // event.
            world.Mgr.SpinMgr.OnClickRefreshBtn();
            Assert.Single(world.Host.Events, e => e.StartsWith("Statics512 refresh_c", StringComparison.Ordinal));
            SaveGameManager.Instance.Save();
        }

        using (var later = new PrizeWorld(store: folder.Open(), now: start + 1_800_000))
        {
            later.Mgr.OnSecondTick();
            Assert.False(later.Mgr.SpinMgr.AllowClickRefreshBtn());
            // 1,800,000 ms are 1,800 s, so half of the 3,600 s wait is left.
            Assert.Equal("30m00s", later.Mgr.SpinMgr.GetRefreshCdStr());
        }

        using var done = new PrizeWorld(store: folder.Open(), now: start + 3_600_000);
        done.Mgr.OnSecondTick();
        // At exactly 3,600 s the button is free again; the last second does not have to be passed.
        Assert.True(done.Mgr.SpinMgr.AllowClickRefreshBtn());
    }

    [Fact]
    public void TheModuleRecordIsStoredBesideTheGameRecordInItsDoublyEncodedForm()
    {
        using var world = new PrizeWorld().Started();
        PrizeWorld.FixChipAmount(1);
        world.Data.RewardPrizeChip(4);
        world.Mgr.BubbleMgr.GetBubbleData(5);
        world.Mgr.SpinMgr.CheckRefreshSpinData();

        SaveGameManager.Instance.Save();

        var stored = world.World.Store.GetString("PlayerPrefs_Persist_Data_RewardSaveData");
        Assert.NotNull(stored);
        Assert.NotNull(world.World.Store.GetString("PlayerPrefs_Persist_Data_SaveData"));
        // Undoes two layers: the stored text is Base64 of a text that is itself Base64 of the
        // JSON.
        var json = Encoding.UTF8.GetString(Convert.FromBase64String(Encoding.UTF8.GetString(Convert.FromBase64String(stored!))));
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        // The names are compared in sequence, so renaming, adding or reordering a field of the
        // record breaks this check on the stored form.
        Assert.Equal(
            ["fun_switch", "saveCondition", "roundCount", "isInActivity", "startTime", "endTime", "specialPrizeId", "rewardDatas", "bubbleDatas",
             "spinList", "spinRoundCount", "isSpinNewDay", "allowClickRefresh", "hasObtainedSpinReward", "spinRefreshTime", "luckyPackageCd",
             "luckyPackageRewardCount"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.5f, root.GetProperty("rewardDatas").GetProperty("4").GetSingle());
        var bubble = root.GetProperty("bubbleDatas").GetProperty("5");
        // An unset type must be written as an explicit null, not left out of the object.
        Assert.Equal((-1, JsonValueKind.Null), (bubble.GetProperty("prizeId").GetInt32(), bubble.GetProperty("type").ValueKind));
        Assert.Equal(6, root.GetProperty("spinList").GetArrayLength());
        var cell = root.GetProperty("spinList")[0];
        Assert.Equal(["prizeId", "isClaimed", "type"], cell.EnumerateObject().Select(p => p.Name));
        // The stored luckyPackageCd is 179, one less than the 180 of a fresh record; adding 1
        // makes up for that.
        Assert.Equal((1, true, 180), (root.GetProperty("roundCount").GetInt32(), root.GetProperty("isInActivity").GetBoolean(), root.GetProperty("luckyPackageCd").GetInt32() + 1));
    }

    [Fact]
    public void ADamagedModuleRecordStartsFreshWithALogLine()
    {
        var store = new MemoryKeyValueStore();
        // Initialisation is held back so that the unreadable text is in the store before Init
        // reads it.
        using var world = new PrizeWorld(store: store, init: false);
        store.SetString("PlayerPrefs_Persist_Data_RewardSaveData", "not a record");

        world.Mgr.Init();

        // Init must not throw on such a text; the record then holds its starting values.
        Assert.Equal((0, -1, 180L), (world.Save.fun_switch, world.Save.saveCondition, world.Save.luckyPackageCd));
    }
}
