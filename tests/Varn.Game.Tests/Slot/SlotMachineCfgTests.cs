/*
 * Tests the rules and odds by which SlotMachineCfg decides whether a spin wins and what it gives.
 * A test starts a world with a fixed seed, sets the save fields that the draw depends on (version,
 * dollars, gold, spin count, chips), then draws. Fixed outcomes are compared exactly, while random
 * ones are collected by Histogram and checked for which ids appear or for how often. Spin counts
 * above four are used wherever the fixed prizes of the first spins would get in the way.
 */
using Varn.Engine;
using Varn.Game.Tests.Config;
using Varn.Game.Tests.Sdk;

namespace Varn.Game.Tests.Slot;

/// <summary>
/// Keeps these tests from running in parallel with others in the collection, since
/// GameData.Instance is shared state.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SlotMachineCfgTests
{
    private const string LuckyOn = "{\"lucky_gold_switch\":1}";
    private const string LuckyOff = "{\"lucky_gold_switch\":0}";

    /// <summary>A save of that version, audit mode off unless asked, the lucky switch as given.</summary>
    private static GameWorld Start(int version, bool lucky = true, bool audit = false, string? adInterval = null, int seed = 1234)
    {
        // Audit mode is the opposite of the host's updateUser answer, hence the negation; the
        // assertion below confirms that the world really is in the mode asked for.
        var world = ConfigWorld.Start(out var host, updateUser: !audit, adInterval: adInterval, seed: seed);
        host.AbContent["eid"] = lucky ? LuckyOn : LuckyOff;
        GameData.Instance.Version = version;
        Assert.Equal(audit, GameCfg.isAuditModeOpen);
        return world;
    }

    /// <summary>
    /// An id that was never drawn has no entry, so the keys alone tell which results are possible.
    /// </summary>
    private static Dictionary<int, int> Histogram(int draws, Func<int> draw)
    {
        var seen = new Dictionary<int, int>();
        for (var i = 0; i < draws; i++)
        {
            var value = draw();
            seen[value] = seen.GetValueOrDefault(value) + 1;
        }

        return seen;
    }

    /// <summary>
    /// Only the fourth prize depends on the lucky switch: it is 2, the mystery item, when the
    /// switch is on and 6 when it is off.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 6, 10, 6, 2 })]
    [InlineData(false, new[] { 6, 10, 6, 6 })]
    public void The_first_four_spins_of_a_life_always_win_their_fixed_prizes(bool lucky, int[] expected)
    {
        using var world = Start(GameCfg.GAME_VERSION_100, lucky);
        var data = GameData.Instance;
        // Rich enough that no later spin could win.
        data.Dollar = 500f;
        for (var n = 1; n <= 4; n++)
        {
            data.SlotTriggerTime = n;
            Assert.True(SlotMachineCfg.IsWin(isSecondTime: false));
            Assert.Equal(expected[n - 1], SlotMachineCfg.GetSlotMathcineItemId());
        }

        // At 500 dollars the odds are past zero, so the loss on the fifth spin is certain and the
        // four wins before it cannot have been luck.
        data.SlotTriggerTime = 5;
        Assert.False(SlotMachineCfg.IsWin(false));
    }

    [Fact]
    public void A_mystery_item_decided_at_the_fourth_spin_is_a_phone_chip()
    {
        using var world = Start(GameCfg.GAME_VERSION_300);
        var data = GameData.Instance;
        data.SlotTriggerTime = 4;
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal((int)MysteryItemType.PhoneChip, SlotMachineCfg.GetMysteryItemType()));
        data.SlotTriggerTime = 5;
        // From the fifth spin the draw is random again; 400 draws must give more than one kind.
        Assert.True(Histogram(400, SlotMachineCfg.GetMysteryItemType).Count > 1);
    }

    [Fact]
    public void In_audit_mode_the_first_spins_still_win_but_draw_with_neutral_weights()
    {
        using var world = Start(GameCfg.GAME_VERSION_100, audit: true);
        var data = GameData.Instance;
        data.SlotTriggerTime = 1;
        Assert.True(SlotMachineCfg.IsWin(false));

        var seen = Histogram(3000, SlotMachineCfg.GetSlotMathcineItemId);

        // Every ball symbol at weight 1 (even those the tables weigh 0), and one spin in ten a mystery item.
        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 9, 10], seen.Keys.Order());
        // A tenth of 3000 draws is 300, and the range allows 80 either way.
        Assert.InRange(seen[2], 220, 380);
        Assert.NotEmpty(world.Lines(LogLevel.Info, "varn: [AuditMode]  SlotMachine Reward NewPlayer Pass"));
        Assert.NotEmpty(world.Lines(LogLevel.Info, "varn: [AuditMode]  SlotMachine BallWeight All Ball weight is 1"));
    }

    /// <summary>
    /// The version 100 rows fit (200 - dollars) / 250 for a first try and / 150 for a second: at
    /// 150 dollars that is 50 / 250 = 0.2 and 50 / 150 = 0.3333. At 0 dollars the second try gives
    /// 1.3333, so the result may exceed 1 and is not clamped.
    /// </summary>
    [Theory]
    [InlineData(100, 150f, false, 0.2f)]
    [InlineData(100, 150f, true, 0.3333f)]
    [InlineData(100, 0f, false, 0.8f)]
    [InlineData(100, 0f, true, 1.3333f)]
    [InlineData(150, 150f, false, 0.75f)]
    [InlineData(300, 300f, false, 0.75f)]
    [InlineData(300, 300f, true, 0.75f)]
    public void The_odds_fall_as_dollars_rise(int version, float dollars, bool second, float expected)
    {
        Assert.Equal(expected, SlotMachineCfg.WinChance(version, dollars, second), 3);
    }

    [Theory]
    [InlineData(100, 60f, 0.56f)]
    [InlineData(100, 200f, 0f)]
    [InlineData(300, 0f, 0.95f)]
    public void Later_spins_win_as_often_as_their_odds_say(int version, float dollars, float chance)
    {
        using var world = Start(version);
        var data = GameData.Instance;
        data.Dollar = dollars;
        // The fifth spin is the first one past the fixed wins, so the odds alone decide.
        data.SlotTriggerTime = 5;
        var wins = Enumerable.Range(0, 2000).Count(_ => SlotMachineCfg.IsWin(false));
        // With 2000 draws the standard error is at most about 0.011, so a margin of 0.04 leaves
        // more than three of them on each side.
        Assert.InRange(wins / 2000f, chance - 0.04f, chance + 0.04f);
        Assert.NotEmpty(world.Lines(LogLevel.Info, "varn: Slot machine odds:"));
    }

    [Fact]
    public void Without_the_lucky_switch_a_winning_spin_is_never_a_mystery_item()
    {
        using var world = Start(GameCfg.GAME_VERSION_100, lucky: false);
        GameData.Instance.SlotTriggerTime = 9;
        Assert.DoesNotContain(2, Histogram(2000, SlotMachineCfg.GetSlotMathcineItemId).Keys);
    }

    [Theory]
    // Version 100 at level 5 (just under 99 dollars) still gives ten dollar balls now and then; at level 6 never.
    [InlineData(100, 98.99f, 8, true)]
    [InlineData(100, 99f, 8, false)]
    // Twenty dollar balls only at level 0.
    [InlineData(100, 29.99f, 9, true)]
    [InlineData(100, 30f, 9, false)]
    public void Ball_symbols_are_weighted_by_the_dollar_level(int version, float dollars, int symbol, bool appears)
    {
        using var world = Start(version, lucky: false);
        var data = GameData.Instance;
        data.Dollar = dollars;
        data.SlotTriggerTime = 9;
        // Many draws are needed because an allowed symbol may be rare, and its absence from a
        // short run would prove nothing.
        var seen = Histogram(4000, SlotMachineCfg.GetSlotMathcineItemId1);
        Assert.Equal(appears, seen.ContainsKey(symbol));
        Assert.DoesNotContain(10, seen.Keys);
    }

    /// <summary>
    /// The rows sit on both sides of the limit, which is inclusive: 2,499,999 is not capped and
    /// 2,500,000 is. Version 300 is still uncapped at that amount and is tested as capped at
    /// 5,000,000.
    /// </summary>
    [Theory]
    [InlineData(100, 2_499_999, false)]
    [InlineData(100, 2_500_000, true)]
    [InlineData(150, 2_500_000, true)]
    [InlineData(300, 2_500_000, false)]
    [InlineData(300, 5_000_000, true)]
    public void A_rich_player_gets_ten_gold_balls_for_any_gold_prize(int version, int gold, bool capped)
    {
        using var world = Start(version, lucky: false);
        var data = GameData.Instance;
        data.Gold = gold;
        data.SlotTriggerTime = 9;
        var seen = Histogram(2000, SlotMachineCfg.GetSlotMathcineItemId);
        // Ids 4, 5 and 6 are the gold prizes that the cap replaces with 3. Id 7 must keep
        // appearing either way, so the cap touches gold alone.
        var bigGold = seen.Keys.Where(k => k is 4 or 5 or 6).ToArray();
        Assert.Equal(capped, bigGold.Length == 0);
        Assert.Contains(3, seen.Keys);
        Assert.Contains(7, seen.Keys);
    }

    [Fact]
    public void A_player_near_the_chip_and_card_targets_gets_only_dolls_and_dinosaurs()
    {
        using var world = Start(GameCfg.GAME_VERSION_300);
        var data = GameData.Instance;
        data.SlotTriggerTime = 7;
        // With 49 chips and 99 cards both of these prizes must be out of the draw altogether; one
        // fewer of each brings them back below.
        data.PhoneChip = 49;
        data.Amazon = 99;
        Assert.Equal([(int)MysteryItemType.Doll, (int)MysteryItemType.Dinosaur], Histogram(1000, SlotMachineCfg.GetMysteryItemType).Keys.Order());

        // One tier lower both still come, rarely.
        data.PhoneChip = 48;
        data.Amazon = 98;
        var seen = Histogram(3000, SlotMachineCfg.GetMysteryItemType);
        Assert.Equal(4, seen.Count);
        Assert.InRange(seen[(int)MysteryItemType.PhoneChip], 200, 450);
    }

    /// <summary>
    /// The big phone switch lifts only the phone weight, from 100 to 300. In audit mode it has no
    /// effect, and a separate set of weights, 4, 8, 4 and 8, applies.
    /// </summary>
    [Theory]
    [InlineData(false, null, 100, 80, 10, 10)]
    [InlineData(false, "{\"big_phone_switch\":1}", 300, 80, 10, 10)]
    [InlineData(true, "{\"big_phone_switch\":1}", 4, 8, 4, 8)]
    public void The_mystery_weights_follow_the_switches(bool audit, string? adInterval, int phone, int amazon, int doll, int dinosaur)
    {
        using var world = Start(GameCfg.GAME_VERSION_300, audit: audit, adInterval: adInterval);
        var config = SlotMachineCfg.GetMysteryItemWeightConfig();
        // Each map entry is an array whose first element is the weight.
        Assert.Equal([phone, amazon, doll, dinosaur], new[] { MysteryItemType.PhoneChip, MysteryItemType.Amazon, MysteryItemType.Doll, MysteryItemType.Dinosaur }.Select(t => config[t][0]));
        // A new map each time: a caller may change it freely.
        config[MysteryItemType.PhoneChip][0] = -1;
        Assert.Equal(phone, SlotMachineCfg.GetMysteryItemWeightConfig()[MysteryItemType.PhoneChip][0]);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(14)]
    public void A_random_doll_or_dinosaur_is_never_the_excluded_one(int excluded)
    {
        using var world = Start(GameCfg.GAME_VERSION_300);
        var save = GameData.Instance.saveData;
        // The ids in the save are the ones to leave out. Dinosaurs use an offset of 10, so the
        // rows exclude 12, 19 and 24 there.
        save.dollId = excluded;
        save.dinosaurId = excluded + 10;

        var dolls = Histogram(3000, SlotMachineCfg.GetRandomCat);
        var dinosaurs = Histogram(4000, SlotMachineCfg.GetRandomDino);

        Assert.Equal(Enumerable.Range(1, 17).Where(i => i != excluded), dolls.Keys.Order());
        Assert.Equal(Enumerable.Range(1, 26).Where(i => i != excluded + 10), dinosaurs.Keys.Order());
        // Below and above the excluded id share the chances evenly.
        var below = dolls.Where(p => p.Key < excluded).Sum(p => p.Value);
        // Each side gets about 1500 of the 3000 draws, however many ids it holds. With 2 excluded,
        // id 1 alone takes that half while the fifteen ids above share the other, about 100 each.
        Assert.InRange(below, 1350, 1650);
    }

    [Fact]
    public void A_draw_makes_no_garbage_while_logging_is_off()
    {
        // Without remote content: reading a remote switch parses its JSON, which is the SDK's garbage, not the draw's.
        using var world = ConfigWorld.Start(out _, updateUser: true, log: false);
        // The shared Start helper is not used, as it would add remote content, so the version is
        // set by hand; spin 9 avoids the fixed prizes.
        var data = GameData.Instance;
        data.Version = GameCfg.GAME_VERSION_300;
        data.SlotTriggerTime = 9;
        // One call of each draw before measuring lets first-use allocations happen outside the
        // counted stretch.
        SlotMachineCfg.IsWin(false);
        SlotMachineCfg.GetSlotMathcineItemId();
        SlotMachineCfg.GetMysteryItemType();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // Alternates second and first tries, so both ways of working out the odds are covered.
            SlotMachineCfg.IsWin(i % 2 == 0);
            SlotMachineCfg.GetSlotMathcineItemId();
            SlotMachineCfg.GetMysteryItemType();
            SlotMachineCfg.GetRandomCat();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
