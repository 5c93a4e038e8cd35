/*
 * Pins how chips are paid, how progress is computed from them and how it steers the weighted draw
 * of the next prize. Tests write chips straight into Save.rewardDatas when they want a state
 * without side effects, and call RewardPrizeChip when the event and the choice of the special
 * prize should follow. A draw leaves its weights in LastDrawWeights, indexed by prize id minus
 * one, so weighting is checked exactly and not by sampling. The last tests cover redeeming the
 * ball prize, the debug setters and the weighted pick itself.
 */
using AppSettings;
using Reward;
using Varn.Engine;
using Varn.Reward.data;

namespace Varn.Game.Tests.Reward;

[Collection(WorldCollection.Name)]
public sealed class PrizeDataTests
{
    [Fact]
    public void APrizeWithoutChipsReadsZeroAndTwoHalvesCompleteAOneChipPrize()
    {
        using var world = new PrizeWorld().Started();
        // The argument selects the amount of an award: 0 pays 1 chip, 1 pays 0.5 and 2 pays 0.2,
        // as the tests here show.
        PrizeWorld.FixChipAmount(1);
        const int coffeeCard = 9; // needs 1 chip

        Assert.Equal(0f, world.Data.GetCurPrizeCount(coffeeCard));
        // Progress carries an offset of 0.0001, so no chips read 0.0001 and a full prize reads
        // 1.0001, while the chip count and the displayed percentage stay exact.
        Assert.Equal(0.0001f, world.Data.CalcCurRewardProgress(coffeeCard));
        Assert.Equal(0.5f, world.Data.RewardPrizeChip(coffeeCard));
        Assert.Equal(0.5f, world.Data.RewardPrizeChip(coffeeCard));

        Assert.Equal(1.0001f, world.Data.CalcCurRewardProgress(coffeeCard));
        var info = world.Mgr.GetPrizeInfoById(coffeeCard)!;
        Assert.Equal(("1", "1/1", 100f), (info.curCountStr, info.curProgressStr, info.curProgress));
        Assert.Equal(("$5\nCoffee Card", "ui://RealReward/img_coffee", "ui://RealReward2/img_coffee", "ui://RealReward/chip_coffee"),
            (info.name, info.iconUrl, info.iconUrl2, info.chipIconUrl));
    }

    [Fact]
    public void AnAwardRaisesTheProgressEventForItsPrizeAndChipsAreNotCapped()
    {
        using var world = new PrizeWorld().Started();
        PrizeWorld.FixChipAmount(0);
        var changed = new List<object?>();
        world.Mgr.AddListener(this, RealEventType.OnProgressChanged, args => changed.Add(args?[0]));
        // Writing the dictionary raises no event, so the single 9 recorded below comes from the
        // award, which takes the prize to 2 of 1.
        world.Save.rewardDatas[9] = 1;

        world.Data.RewardPrizeChip(9);

        Assert.Equal([9], changed);
        Assert.Equal(2f, world.Data.GetCurPrizeCount(9));
        Assert.Equal("2/1", world.Mgr.GetPrizeInfoById(9)!.curProgressStr);
    }

    [Fact]
    public void TheSpecialPrizeIsTheFirstToReachFortyPercentAndWeighs500UntilItsPendingProgressNearsTheEnd()
    {
        using var world = new PrizeWorld().Started();
        PrizeWorld.FixChipAmount(2); // 0.2 a time
        world.Save.rewardDatas[5] = 3.8f; // 38 % of 10
        world.Save.rewardDatas[4] = 7.9f; // more than 40 % of 8, but set rather than awarded

        // 3.8 + 0.2 is 4 of 10, exactly forty percent, so prize 5 becomes special. The award to
        // prize 4 comes later and does not displace it, though that prize is further along.
        world.Data.RewardPrizeChip(5);
        world.Data.RewardPrizeChip(4);

        Assert.Equal(5, world.Save.specialPrizeId);
        // The drawn id is ignored; the call is made to fill LastDrawWeights, where index 4 is
        // prize 5.
        world.Data.GetRandomPrizeId(false, false, false);
        Assert.Equal(500, world.Data.LastDrawWeights[4]);

        // Pending cells count: two bubbles of prize 5 at 0.2 each bring 8.5 of 10 to the 89 % tier.
        world.Save.rewardDatas[5] = 8.5f;
        // Without the two bubbles the prize would stand at 85 percent and still weigh 500.
        world.Save.bubbleDatas[1] = new PrizeData(5, null);
        world.Save.bubbleDatas[2] = new PrizeData(5, null);
        world.Data.GetRandomPrizeId(false, false, false);
        Assert.Equal(RewardSettings.Get(5)!.weight1, world.Data.LastDrawWeights[4]);

        world.Mgr.ResetActivityData();
        Assert.Equal(5, world.Save.specialPrizeId);
    }

    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.885f, 0)]
    [InlineData(0.89f, 1)]
    [InlineData(0.93f, 2)]
    [InlineData(0.995f, 3)]
    public void ADrawWeighsAPrizeByTheTierOfItsProgress(float progress, int tier)
    {
        using var world = new PrizeWorld().Started();
        // Set directly, not awarded, so the prize does not become special and the weight comes
        // from its own row. Prize 3 needs 40 chips: a progress of 0.89 is 35.6 chips and selects
        // weight1, while 0.885 still selects weight0.
        world.Save.rewardDatas[3] = 40 * progress;

        world.Data.GetRandomPrizeId(false, false, false);

        var row = RewardSettings.Get(3)!;
        Assert.Equal(new[] { row.weight0, row.weight1, row.weight2, row.weight3 }[tier], world.Data.LastDrawWeights[2]);
    }

    [Fact]
    public void AClassWithoutWeightDrawsTheRandomMarkerAndTheFiltersKeepToTheirClass()
    {
        using var world = new PrizeWorld().Started();
        // Prizes 1 to 3 weigh nothing, 4 to 10 weigh 5 and prize 11 weighs 9. The first filter
        // finds no weight and returns -1, the marker for a random prize.
        PrizeWorld.Catalogue(0, 0, 0, 5, 5, 5, 5, 5, 5, 5, 9);

        Assert.Equal(-1, world.Data.GetRandomPrizeId(true, false, false));
        for (var i = 0; i < 50; i++)
        {
            Assert.InRange(world.Data.GetRandomPrizeId(false, true, false), 4, 10);
            Assert.InRange(world.Data.GetRandomPrizeId(false, false, true), 4, 10);
        }

        // These are the weights of the last call, with the third filter: prize 11 falls to 0
        // despite its 9 in the catalogue.
        Assert.Equal([0, 0, 0, 5, 5, 5, 5, 5, 5, 5, 0], world.Data.LastDrawWeights.ToArray());
    }

    [Fact]
    public void AuditModePaysATenthAndWeighsEveryUnfinishedPrizeAlikeWhateverTheClass()
    {
        using var world = new PrizeWorld(audit: true).Started();
        Assert.True(GameCfg.isAuditModeOpen);
        world.Save.rewardDatas[2] = 20; // complete

        Assert.Equal(0.1f, world.Data.RewardPrizeChip(7));
        world.Data.GetRandomPrizeId(true, false, false);

        // The finished prize 2 drops to 0 and the others weigh 1, except prize 11 with 10. The
        // class filter passed as true leaves no trace.
        Assert.Equal([1, 0, 1, 1, 1, 1, 1, 1, 1, 1, 10], world.Data.LastDrawWeights.ToArray());
    }

    [Fact]
    public void PendingCellsCountAtTheLargestAmountButEachStillTakesOneRandomNumber()
    {
        using var world = new PrizeWorld().Started();
        const int coffeeCard = 9;
        // Two unclaimed cells and the bubble below make three pending awards; the claimed cell is
        // left out.
        world.Save.spinList.AddRange([new PrizeData(coffeeCard, "low_value"), new PrizeData(coffeeCard, "low_value"), new PrizeData(coffeeCard, "low_value") { isClaimed = true }]);
        world.Save.bubbleDatas[5] = new PrizeData(coffeeCard, null);
        var random = world.World.Runtime.Random;

        random.Reseed(77);
        var progress = world.Data.CalcRewardProgressWithNotObtained(coffeeCard);
        // The next number after the estimate reveals how far the generator has moved: it matches
        // the number that follows three draws from the same seed.
        var afterEstimate = random.Range(0, 1_000_000);

        // The first ratio row (weights 40, 35, 15, 10, 0) can pay 1 chip at most: three pending cells, three draws.
        random.Reseed(77);
        for (var i = 0; i < 3; i++)
        {
            random.Range(1, 101);
        }

        Assert.Equal(3.0001f, progress);
        Assert.Equal(random.Range(0, 1_000_000), afterEstimate);
    }

    [Fact]
    public void RedeemingTheBallPrizeSpendsItsTargetLeavesTheRestAndPays250Balls()
    {
        using var world = new PrizeWorld().Started();
        var changed = new List<object?>();
        world.Mgr.AddListener(this, RealEventType.OnProgressChanged, args => changed.Add(args?[0]));
        var balls = GameData.Instance.RemainBallCount;
        // Redeeming takes the target of 10 from 12.5 and leaves 2.5, which is too little for the
        // second attempt below. Prize 9 is refused although it holds 5 of 1.
        world.Save.rewardDatas[RealMgr.PrizeId_Ball] = 12.5f;
        world.Save.rewardDatas[9] = 5;

        Assert.False(world.Mgr.AllowRedeemPrize(9));
        Assert.False(world.Mgr.OnClickRedeem(9));
        Assert.True(world.Mgr.OnClickRedeem(RealMgr.PrizeId_Ball));

        Assert.Equal(2.5f, world.Data.GetCurPrizeCount(RealMgr.PrizeId_Ball));
        Assert.Equal(balls + 250, GameData.Instance.RemainBallCount);
        Assert.Equal([RealMgr.PrizeId_Ball], changed);
        Assert.False(world.Mgr.OnClickRedeem(RealMgr.PrizeId_Ball));
        Assert.Equal(5f, world.Data.GetCurPrizeCount(9));
    }

    [Fact]
    public void TheBallsOfTheBallPrizeFlyToTheCounterAndThenCountUp()
    {
        using var world = new PrizeWorld().Started();
        var events = EventRecorder.ListenTo(EventKey.BallCountChange);
        world.Mgr.SetBallPrizeCount10_test();

        world.Mgr.OnClickRedeem(RealMgr.PrizeId_Ball);
        // The event comes at once with false, and again with true after the host has run on.
        Assert.Equal([(EventKey.BallCountChange, (object?)false)], events.Events);
        Assert.True(world.World.Host.RunUntil(() => events.Count(EventKey.BallCountChange) == 2, 300));

        Assert.Equal((object?)true, events.Events[1].Payload);
    }

    [Fact]
    public void TheDebugSettersFillOrClearTheChips()
    {
        using var world = new PrizeWorld().Started();

        world.Mgr.SetAllPrizePercent_test(0.5f);
        // Half of each target: prize 1 needs 30 chips and prize 11 needs 10. A share of 0 removes
        // the entries instead of storing zeros.
        Assert.Equal(15f, world.Data.GetCurPrizeCount(1));
        Assert.Equal(5f, world.Data.GetCurPrizeCount(11));

        world.Mgr.SetAllPrizePercent_test(0);
        Assert.Empty(world.Save.rewardDatas);
        world.Mgr.SetBallPrizeCount10_test();
        Assert.True(world.Mgr.AllowRedeemPrize(RealMgr.PrizeId_Ball));
    }

    [Fact]
    public void TheWeightedPickNeverChoosesAZeroWeightAndRefusesAnEmptyList()
    {
        using var world = new PrizeWorld(init: false);
        var seen = new int[4];
        // With weights 3 and 1, about 300 and 100 hits are expected in 400 draws, so the
        // comparison below has a wide margin against chance.
        for (var i = 0; i < 400; i++)
        {
            seen[RealUtil.GetRandomWeightIndex([0, 3, 0, 1], "test")]++;
        }

        Assert.Equal(0, seen[0] + seen[2]);
        Assert.True(seen[1] > seen[3] && seen[3] > 0);
        // No weight at all gives -1 instead of an index, so a caller has to check before using the
        // result.
        Assert.Equal(-1, RealUtil.GetRandomWeightIndex([0, 0], "test"));
        Assert.Equal(-1, RealUtil.GetRandomWeightIndex(Array.Empty<int>(), "test"));
    }
}
