/*
 * Checks how a weight column is picked by its name and how a weighted draw uses it. IntColumn
 * turns a name into a function that reads that cell from a row; WeightedDraw.Total adds the column
 * up over the rows, and Pick walks them with a running sum. The draw tests load the small
 * Multipliers table into the shared JackpotMultiple3Settings, after creating a TestWorld, while
 * the last test reads the shipped tables.
 */
using AppSettings;


namespace Varn.Game.Tests.Config;

/// <summary>
/// The tables are static, and xUnit does not run tests of one collection in parallel, so these
/// tests cannot overwrite each other's rows.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class WeightColumnTests
{
    /// <summary>
    /// The draw tests depend on these weights. For the multiples 1, 10, 100 and 500, goldWeight0 is
    /// 5, 0, 3, 2 (total 10), dollarWeight7 is 1, 2, 0, 3 (total 6) and goldWeight2 is zero
    /// throughout.
    /// </summary>
    private const string Multipliers =
        "id\tmultiple\tgoldWeight0\tgoldWeight1\tgoldWeight2\tgoldWeight3\tdollarWeight0\tdollarWeight1\tdollarWeight2\tdollarWeight3\tdollarWeight4\tdollarWeight5\tdollarWeight6\tdollarWeight7\n"
        + "int\tint\tint\tint\tint\tint\tint\tint\tint\tint\tint\tint\tint\tint\n"
        + "1\t1\t5\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t1\n"
        + "2\t10\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t2\n"
        + "3\t100\t3\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\n"
        + "4\t500\t2\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t3\n";

    [Fact]
    public void AColumnChosenByNameReadsThatColumn()
    {
        using var world = new TestWorld();
        JackpotMultiple3Settings._instance._ReloadAll(true, Multipliers);
        var row = JackpotMultiple3Settings.Get(4)!;

        Assert.Equal(3, row.GetInt("dollarWeight7"));
        Assert.Equal(2, JackpotMultiple3Setting.IntColumn("goldWeight0")(row));
        Assert.Equal(500, row.GetInt("multiple"));
    }

    /// <summary>
    /// Names must match exactly, including case. The error comes from IntColumn itself, before a
    /// row is read, so no table is loaded here. Assert.Throws wants exactly ArgumentException; a
    /// derived type would fail.
    /// </summary>
    [Theory]
    [InlineData("dollarWeight8")]
    [InlineData("DollarWeight0")]
    [InlineData("")]
    public void AskingForAColumnARowDoesNotHaveIsAnError(string column)
    {
        Assert.Throws<ArgumentException>(() => JackpotMultiple3Setting.IntColumn(column));
    }

    /// <summary>
    /// Levels count from 0, so the eighth is dollarWeight7. Code that builds a name from a level
    /// must keep to the levels its table version has.
    /// </summary>
    [Fact]
    public void TheOldestMultiplierTableHasNoEighthDollarLevel()
    {
        Assert.Throws<ArgumentException>(() => JackpotMultiple1Setting.IntColumn("dollarWeight7"));
        Assert.Throws<ArgumentException>(() => SlotmachineItem1Setting.IntColumn("dollarWeight7"));
        Assert.NotNull(SlotmachineItem2Setting.IntColumn("dollarWeight7"));
    }

    /// <summary>
    /// The running sums of goldWeight0 are 5, 5, 8, 10, and the sum must be strictly greater than
    /// r. So 0 to 4 give multiple 1, 5 to 7 give 100, and 8 and 9 give 500. The row with weight 0
    /// never raises the sum and cannot be chosen; r equal to the total finds no row.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 100)]
    [InlineData(7, 100)]
    [InlineData(8, 500)]
    [InlineData(9, 500)]
    [InlineData(10, null)]
    public void TheDrawTakesTheFirstRowWhoseRunningSumExceedsTheNumber(int r, int? multiple)
    {
        using var world = new TestWorld();
        JackpotMultiple3Settings._instance._ReloadAll(true, Multipliers);

        var row = WeightedDraw.Pick(JackpotMultiple3Settings.Rows, JackpotMultiple3Setting.IntColumn("goldWeight0"), r);

        Assert.Equal(multiple, row?.multiple);
    }

    /// <summary>
    /// Without a given number Pick draws its own, and with a total of 0 it returns null instead of
    /// throwing, so callers must be ready for null.
    /// </summary>
    [Fact]
    public void AColumnOfZeroWeightsChoosesNoRow()
    {
        using var world = new TestWorld();
        JackpotMultiple3Settings._instance._ReloadAll(true, Multipliers);
        var column = JackpotMultiple3Setting.IntColumn("goldWeight2");

        Assert.Equal(0, WeightedDraw.Total(JackpotMultiple3Settings.Rows, column));
        Assert.Null(WeightedDraw.Pick(JackpotMultiple3Settings.Rows, column));
    }

    /// <summary>
    /// With a total of 6, 6000 draws should give about 1000, 2000 and 3000 hits for the weights 1,
    /// 2 and 3. The accepted ranges lie more than five standard deviations either side, so chance
    /// alone hardly ever fails them.
    /// </summary>
    [Fact]
    public void RandomDrawsFollowTheWeightsAndNeverPickAZeroWeight()
    {
        using var world = new TestWorld();
        JackpotMultiple3Settings._instance._ReloadAll(true, Multipliers);
        var column = JackpotMultiple3Setting.IntColumn("dollarWeight7");
        var counts = new Dictionary<int, int>();

        for (var i = 0; i < 6000; i++)
        {
            var multiple = WeightedDraw.Pick(JackpotMultiple3Settings.Rows, column)!.multiple;
            counts[multiple] = counts.GetValueOrDefault(multiple) + 1;
        }

        Assert.False(counts.ContainsKey(100));
        Assert.InRange(counts[1], 800, 1200);
        Assert.InRange(counts[10], 1800, 2200);
        Assert.InRange(counts[500], 2700, 3300);
    }

    /// <summary>
    /// A total above 0 means that a draw on the column can return a row.
    /// </summary>
    [Fact]
    public void ShippedWeightColumnsAreReadableByTheNamesTheLevelsBuild()
    {
        using var world = new TestWorld();

        // Version 100 has dollar levels 0 to 6, the others 0 to 7; every version has gold levels 0 to 3.
        for (var level = 0; level <= 7; level++)
        {
            var name = "dollarWeight" + level;
            Assert.True(WeightedDraw.Total(JackpotMultiple3Settings.Rows, JackpotMultiple3Setting.IntColumn(name)) > 0);
            Assert.True(WeightedDraw.Total(JackpotMultiple3V2Settings.Rows, JackpotMultiple3V2Setting.IntColumn(name)) > 0);
            Assert.True(WeightedDraw.Total(JackpotMultiple2Settings.Rows, JackpotMultiple2Setting.IntColumn(name)) > 0);
            // At level 7 IntColumn would throw for this table.
            if (level <= 6)
            {
                Assert.True(WeightedDraw.Total(JackpotMultiple1Settings.Rows, JackpotMultiple1Setting.IntColumn(name)) > 0);
            }
        }

        Assert.True(WeightedDraw.Total(JackpotMultiple1Settings.Rows, JackpotMultiple1Setting.IntColumn("goldWeight3")) > 0);
        
    }
}
