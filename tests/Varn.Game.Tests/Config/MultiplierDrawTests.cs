/*
 * Checks the random multipliers that GameCfg draws and the 18 that fill the starting board. The
 * config version, the remote big-initial switch and audit mode select a table; the gold or dollar
 * balance selects its weight column. WeightsOf reads the same shipped column, so draws can be
 * compared with the weights they should follow. Seeds are fixed, which makes the statistical
 * checks repeatable.
 */
using AppSettings;
using Varn.Engine;

namespace Varn.Game.Tests.Config;

[Collection(WorldCollection.Name)]
public sealed class MultiplierDrawTests
{
    private const int Draws = 30_000;

    // The 0.1% point of chi-square: a fair draw fails this check about once in a thousand seeds.
    private static readonly Dictionary<int, double> s_ChiSquare999 = new()
    {
        [5] = 20.52, [6] = 22.46, [7] = 24.32, [8] = 26.12, [9] = 27.88, [10] = 29.59, [11] = 31.26,
    };

    private static GameData Data => GameData.Instance;

    /// <summary>
    /// The switch matters only in version 300, where it selects the V2 table. The dollar balance
    /// picks the column when a dollar ball is in play, the gold balance otherwise.
    /// </summary>
    public static TheoryData<int, bool, bool, float, int, string> DrawCases => new()
    {
        // version, big-initial switch, dollar ball in play, dollars, gold, expected table
        { 100, false, false, 0f, 0, nameof(JackpotMultiple1Settings) },
        { 100, false, true, 95f, 0, nameof(JackpotMultiple1Settings) },
        { 150, false, true, 20f, 0, nameof(JackpotMultiple2Settings) },
        { 300, false, false, 0f, 2_500_000, nameof(JackpotMultiple3Settings) },
        { 300, false, true, 299.9f, 0, nameof(JackpotMultiple3Settings) },
        { 300, true, false, 0f, 0, nameof(JackpotMultiple3V2Settings) },
        { 300, true, true, 185f, 0, nameof(JackpotMultiple3V2Settings) },
    };

    [Theory]
    [MemberData(nameof(DrawCases))]
    public void DrawsFollowTheWeightsOfTheVersionsTableAtThePlayersLevel(int version, bool bigInitial, bool dollarBall, float dollars, int gold, string table)
    {
        // The switch is sent as 2 rather than left out when it is off, so the draw also has to
        // treat 2 as off.
        using var world = ConfigWorld.StartVersion(version, out _, "{\"big_initial_switch\":" + (bigInitial ? 1 : 2) + "}", seed: 20261223);
        Data.saveData.dollar = dollars;
        Data.saveData.gold = gold;
        GameCfgHooks.hasDollarBall = () => dollarBall;
        // The column comes from the same level lookup the game uses. This test therefore proves
        // the table and the weights, while the level bounds are checked in GameCfgTests.
        var column = dollarBall ? GameCfg.GetDollarLv() : GameCfg.GetGoldLv();
        var expected = WeightsOf(table, column);
        SdkQuiet();

        var counts = new Dictionary<int, int>();
        for (var i = 0; i < Draws; i++)
        {
            var multiple = GameCfg.GetRandomMultiple();
            counts[multiple] = counts.GetValueOrDefault(multiple) + 1;
        }

        // Nothing outside the weighted rows, and never a row of weight 0.
        Assert.All(counts.Keys, m => Assert.True(expected.GetValueOrDefault(m) > 0, $"multiplier {m} drawn from {table}.{column}"));
        // Rows of weight 0 are dropped because they would make the expected count 0 and the
        // division below meaningless.
        var weighted = expected.Where(e => e.Value > 0).ToList();
        var total = weighted.Sum(e => e.Value);
        var chiSquare = weighted.Sum(e =>
        {
            // A row with weight 1 out of a total of 4 should come up 30,000 * 1 / 4 = 7,500 times.
            // Getting 7,600 adds 100 * 100 / 7,500, about 1.33, to the sum. The cast keeps the
            // arithmetic out of integers.
            var want = (double)Draws * e.Value / total;
            var got = counts.GetValueOrDefault(e.Key);
            return (got - want) * (got - want) / want;
        });
        // The limit is looked up by degrees of freedom, one less than the number of weighted rows:
        // 6 rows use entry 5, which is 20.52. The dictionary covers 6 to 12 rows, so a table
        // outside that range throws here until its limit is added.
        Assert.True(chiSquare < s_ChiSquare999[weighted.Count - 1], $"chi-square {chiSquare:F1} over {weighted.Count} multipliers of {table}.{column}");
    }

    [Fact]
    public void AColumnOfZeroWeightsGivesMultiplierOne()
    {
        using var world = ConfigWorld.StartVersion(300, out _);
        // Only goldWeight0, the column for a save without gold, is all zero. A draw that used
        // another column would return 5 or 50 instead of 1.
        JackpotMultiple3Settings._instance._ReloadAll(true,
            "id\tmultiple\tgoldWeight0\tgoldWeight1\tgoldWeight2\tgoldWeight3\tdollarWeight0\tdollarWeight1\tdollarWeight2\tdollarWeight3\tdollarWeight4\tdollarWeight5\tdollarWeight6\tdollarWeight7\n"
            + "int\tint\tint\tint\tint\tint\tint\tint\tint\tint\tint\tint\tint\tint\n"
            + "1\t5\t0\t9\t9\t9\t9\t9\t9\t9\t9\t9\t9\t9\n"
            + "2\t50\t0\t9\t9\t9\t9\t9\t9\t9\t9\t9\t9\t9\n");

        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(1, GameCfg.GetRandomMultiple3()));
    }

    [Fact]
    public void TheSameSeedDrawsTheSameMultipliers()
    {
        int[] first;
        // The first world is disposed before the second starts, since both work on the same static
        // state. The draws are copied to an array while their world is still alive.
        using (ConfigWorld.StartVersion(300, out _, seed: 5))
        {
            first = [.. Enumerable.Range(0, 40).Select(_ => GameCfg.GetRandomMultiple())];
        }

        using var again = ConfigWorld.StartVersion(300, out _, seed: 5);
        Assert.Equal(first, Enumerable.Range(0, 40).Select(_ => GameCfg.GetRandomMultiple()));
    }

    [Fact]
    public void InAuditModeTheRichTableIsNeverUsed()
    {
        using var world = ConfigWorld.Start(out var host, updateUser: false, adInterval: "{\"big_initial_switch\":1}");
        Assert.True(GameCfg.isAuditModeOpen);
        // The remote switch asks for the rich table, but a new install is in audit mode, so every
        // draw must be a multiplier that the plain version 3 table lists.
        var v3Only = WeightsOf(nameof(JackpotMultiple3Settings), "goldWeight0").Keys.ToHashSet();

        Assert.All(Enumerable.Range(0, 500), _ => Assert.Contains(GameCfg.GetRandomMultiple(), v3Only));
        Assert.Contains("varn: Get Config bigInitialSwitch = False", world.Lines(LogLevel.Info, "varn: Get Config"));
    }

    [Fact]
    public void ADrawWritesItsWeightsTotalAndResultWhileLoggingIsOn()
    {
        using var world = ConfigWorld.StartVersion(100, out _);

        // The result is kept because the logged total line has to end with the very multiplier
        // that was returned.
        var result = GameCfg.GetRandomMultiple();

        var lines = world.Lines(LogLevel.Info, "varn: ");
        Assert.Contains(lines, l => l.StartsWith("varn: JackpotMultiple1 goldWeight0 weights: 1x:", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("varn: Multiplier total = ", StringComparison.Ordinal) && l.EndsWith(", multiple = " + result, StringComparison.Ordinal));
    }

    [Fact]
    public void WithLoggingOffADrawWritesNothing()
    {
        using var world = ConfigWorld.Start(out _, updateUser: true, log: false);

        GameCfg.GetRandomMultiple();

        Assert.Empty(world.Lines(LogLevel.Info, "varn: "));
    }

    public static TheoryData<int, string?, int, int> NewPlayerPatterns => new()
    {
        // version, "ab_ad_interval" content, b, a
        { 100, null, 100, 50 },
        { 150, null, 50, 20 },
        { 300, "{\"big_initial_switch\":1}", 200, 100 },
        { 300, null, 100, 50 },
    };

    [Theory]
    [MemberData(nameof(NewPlayerPatterns))]
    public void ANewPlayersBoardStartsWithTheFixedPattern(int version, string? content, int b, int a)
    {
        using var world = ConfigWorld.StartVersion(version, out _, content);
        Assert.True(Data.IsNewPlayer);

        // The pattern is nine slots repeated twice: a 1, then b, b, a, b, b, a, b, b. Only b and a
        // depend on the version and the switch, for example 200 and 100 with the switch on in
        // version 300.
        Assert.Equal([1, b, b, a, b, b, a, b, b, 1, b, b, a, b, b, a, b, b], GameCfg.GetInitMultiple());
    }

    [Fact]
    public void InAuditModeANewPlayersPatternIsThePlainOne()
    {
        // Outside audit mode this content gives 200 and 100 in version 300; here the switch is
        // overruled and the values stay 100 and 50.
        using var world = ConfigWorld.Start(out _, updateUser: false, adInterval: "{\"big_initial_switch\":1}");

        Assert.Equal([1, 100, 100, 50, 100, 100, 50, 100, 100, 1, 100, 100, 50, 100, 100, 50, 100, 100], GameCfg.GetInitMultiple());
    }

    [Fact]
    public void AReturningPlayersBoardIsDrawn()
    {
        using var world = ConfigWorld.StartVersion(300, out _);
        Data.IsNewPlayer = false;
        var table = WeightsOf(nameof(JackpotMultiple3Settings), "goldWeight0");

        var multiples = GameCfg.GetInitMultiple();

        Assert.Equal(18, multiples.Count);
        Assert.All(multiples, m => Assert.True(table.GetValueOrDefault(m) > 0));
        // The fixed pattern has only three distinct values, so a fourth shows that the board was
        // drawn.
        Assert.True(multiples.Distinct().Count() > 3);
    }

    /// <summary>Multiplier to weight in one column of a shipped multiplier table.</summary>
    private static Dictionary<int, int> WeightsOf(string table, string column) => table switch
    {
        nameof(JackpotMultiple1Settings) => JackpotMultiple1Settings.Rows.ToDictionary(r => r.multiple, JackpotMultiple1Setting.IntColumn(column)),
        nameof(JackpotMultiple2Settings) => JackpotMultiple2Settings.Rows.ToDictionary(r => r.multiple, JackpotMultiple2Setting.IntColumn(column)),
        nameof(JackpotMultiple3Settings) => JackpotMultiple3Settings.Rows.ToDictionary(r => r.multiple, JackpotMultiple3Setting.IntColumn(column)),
        _ => JackpotMultiple3V2Settings.Rows.ToDictionary(r => r.multiple, JackpotMultiple3V2Setting.IntColumn(column)),
    };

    // Thirty thousand draws with their debug lines would only slow the check down.
    private static void SdkQuiet() => global::Sdk.SdkMgr.Instance._needLog = false;
}
