/*
 * Checks daily-task targets and rewards, and redeem offers, against the shipped tables. Each test
 * starts a world first, then sets the shared GameData that DailyCfg and RedeemCfg depend on, and
 * only then asks for a value. An update install keeps audit mode off, and StartVersion also pins
 * the version whose offers are read.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Config;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests need that because
/// GameData.Instance is shared by the whole process.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DailyAndRedeemCfgTests
{
    private static GameData Data => GameData.Instance;

    [Theory]
    [InlineData(1, 50)]
    [InlineData(4, 500)]
    public void ADailyTargetIsItsTableRow(int id, int target)
    {
        using var world = ConfigWorld.Start(out _);

        Assert.Equal(target, DailyCfg.GetTarget(id));
    }

    [Fact]
    public void ATaskTheTableLacksCanNeverBeReachedOrPaid()
    {
        using var world = ConfigWorld.Start(out _, updateUser: true);

        // An unreachable target and a zero reward keep a missing task harmless to the economy.
        // Both lookups log, hence two warnings.
        Assert.Equal(int.MaxValue, DailyCfg.GetTarget(9));
        Assert.Equal(0, DailyCfg.GetReward(9));
        Assert.Equal(2, world.Lines(LogLevel.Warning, "Daily task 9 is not in the table").Length);
    }

    [Theory]
    [InlineData(1, true, 2000)]
    [InlineData(3, true, 10000)]
    [InlineData(4, true, 5)]
    [InlineData(4, false, 20000)]
    public void TheLastTaskPaysItsFirstDayAmountOnThePlayersFirstDay(int id, bool firstDay, int reward)
    {
        // Audit mode has to be off here, otherwise each reward would be the flat 10. Task 4 then
        // pays 5 on the first day and 20000 later.
        using var world = ConfigWorld.Start(out _, updateUser: true);
        Data.IsFirstDayDailyTask = firstDay;

        Assert.Equal(reward, DailyCfg.GetReward(id));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void InAuditModeEveryTaskPaysTenGold(int id)
    {
        using var world = ConfigWorld.Start(out _, updateUser: false);

        Assert.Equal(10, DailyCfg.GetReward(id));
        Assert.Single(world.Lines(LogLevel.Info, "varn: [AuditMode]  DailyReward :All Gold 10"));
    }

    [Theory]
    [InlineData(100, 1, 30)]
    [InlineData(150, 1, 50)]
    [InlineData(300, 1, 100)]
    [InlineData(100, 3, 1_000_000)]
    [InlineData(300, 3, 2_000_000)]
    public void AnOfferComesFromTheRedeemTableOfTheVersion(int version, int id, int target)
    {
        using var world = ConfigWorld.StartVersion(version, out _);

        Assert.Equal(target, new RedeemCfg(id).target);
    }

    [Fact]
    public void AnOfferCopiesItsRowAndResolvesItsTextOnce()
    {
        using var world = ConfigWorld.StartVersion(300, out _);

        var offer = new RedeemCfg(2);
        // The language changes after the first offer is built. That offer still reads English
        // below, so its text was fixed at construction.
        Data.Localization = LocalizationCfg.Chinese;
        var chinese = new RedeemCfg(2);

        Assert.Equal((2, (int)RedeemType.Dollar, 300, 300), (offer.id, offer.type, offer.money, offer.target));
        Assert.Equal(("ui://Redeem/bg_dollar", "ui://Redeem/icon_dollar"), (offer.bgUrl, offer.iconUrl));
        Assert.Equal("Cash out your whole dollar balance", offer.des);
        Assert.Equal("提现全部美元余额", chinese.des);
    }

    [Theory]
    [InlineData(RedeemType.Dollar, 1, 100)]
    [InlineData(RedeemType.Gold, 3, 2_000_000)]
    [InlineData(RedeemType.Doll, 5, 16)]
    [InlineData(RedeemType.PhoneChip, 7, 45)]
    public void AnOfferByTypeIsTheFirstOfThatTypeInFileOrder(RedeemType type, int id, int target)
    {
        using var world = ConfigWorld.StartVersion(300, out _);

        var offer = new RedeemCfg(type);

        Assert.Equal((id, (int)type, target), (offer.id, offer.type, offer.target));
        Assert.Equal(id, RedeemCfg.TryGet(type)!.id);
    }

    [Fact]
    public void AnOfferTheTableLacksCannotBeRedeemed()
    {
        using var world = ConfigWorld.StartVersion(300, out _);

        var byType = new RedeemCfg(RedeemType.Seven);
        var byId = new RedeemCfg(99);

        // A missing offer keeps the type or id it was asked for, but gets a target no balance
        // exceeds. TryGet returns null instead. The four lookups write just two warnings between
        // them.
        Assert.Equal((int.MaxValue, int.MaxValue), (byType.target, byId.target));
        Assert.Equal(((int)RedeemType.Seven, 99), (byType.type, byId.id));
        Assert.Null(RedeemCfg.TryGet(RedeemType.Seven));
        Assert.Null(RedeemCfg.TryGet(99));
        Assert.Equal(2, world.Lines(LogLevel.Warning, "Redeem offer with ").Length);
    }

    [Fact]
    public void ARedeemOnAShippedOfferDeductsItsTarget()
    {
        using var world = ConfigWorld.StartVersion(100, out _);
        Data.saveData.dollar = 45.5f;

        Data.SaveRedeemRecord(1, "player@example.com");

        // Offer 1 of version 100 has target 30, so 45.5 - 30 leaves 15.5. These values are exact
        // in a float, so no tolerance is needed.
        Assert.Equal(15.5f, Data.Dollar);
    }
}
