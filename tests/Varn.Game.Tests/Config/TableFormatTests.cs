/*
 * Pins the text format of the settings tables: tab-separated cells, a line of column names, a line
 * of types, then the rows. A test hands such text to _ReloadAll for a first load, or to
 * ReloadAllWithString for a reload, and checks the rows or the exact load error. Tests on a new
 * table object read its own rows, while tests on the shared _instance read the result back through
 * the static members Get, GetAll and ReloadCount. Since those statics outlive a test, a TestWorld
 * is created before a table is loaded. The last tests cover loading from disk, the loader's cache
 * and the mapping of file names to resources.
 */
using AppSettings;
using Varn.Engine;
using static Varn.Game.Tests.Config.TableFixtures;

namespace Varn.Game.Tests.Config;

/// <summary>The text format shared by every table, exercised on small inline tables.</summary>
[Collection(WorldCollection.Name)]
public sealed class TableFormatTests
{
    /// <summary>
    /// Loads into a new table object rather than the shared _instance, so the static Get and GetAll
    /// are no way to read the result; use Rows. A SettingsLoadException passes straight through to
    /// the caller.
    /// </summary>
    private static BallWeight1Settings FirstLoad(string text)
    {
        var table = new BallWeight1Settings();
        table._ReloadAll(true, text);
        return table;
    }

    /// <summary>
    /// Reads the instance's own dictionary, because GetAll is static and answers for the shared
    /// table.
    /// </summary>
    private static IEnumerable<BallWeight1Setting> Rows(BallWeight1Settings table) => table._dict.Values;

    /// <summary>
    /// The same two rows are joined with each kind of line break, once without and once with a
    /// break at the end. A final break must not count as a further, blank row, which would fail as
    /// a short row.
    /// </summary>
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void AnyLineBreakSplitsLinesAndAFinalBreakAddsNoRow(string lineBreak)
    {
        var lines = new[] { "id\tdollar\tballWeight\tmysteryweight", "int\tfloat\tint\tint", "1\t0\t90\t10", "2\t50.5\t80\t20" };
        var without = string.Join(lineBreak, lines);

        using var world = new TestWorld();
        var a = FirstLoad(without);
        var b = FirstLoad(without + lineBreak);

        Assert.Equal([1, 2], Rows(a).Select(r => r.id));
        Assert.Equal(Rows(a).Select(r => (r.id, r.dollar, r.ballWeight, r.mysteryweight)), Rows(b).Select(r => (r.id, r.dollar, r.ballWeight, r.mysteryweight)));
    }

    /// <summary>
    /// Three rules in one: an empty int, float or Lang cell gives zero, an empty string cell gives
    /// "", and cells beyond the last declared column are dropped. The number row has six cells for
    /// four columns, so only "1", "", "" and "7" are read.
    /// </summary>
    [Fact]
    public void EmptyCellsReadAsZeroOrEmptyAndExtraCellsAreIgnored()
    {
        using var world = new TestWorld();
        var numbers = FirstLoad(BallWeightHeader + "1\t\t\t7\textra\tcells\n");
        var texts = new Redeem1Settings();
        texts._ReloadAll(true, "id\ttype\treward\ttarget\tlocal\tpic1\tpic2\nint\tint\tint\tint\tLang\tstring\tstring\n3\t1\t10\t5\t\t\t  spaced  \n");

        var row = Assert.Single(Rows(numbers));
        Assert.Equal((1, 0f, 0, 7), (row.id, row.dollar, row.ballWeight, row.mysteryweight));
        var offer = Assert.Single(texts._dict.Values);
        Assert.Equal("", offer.pic1);
        // String cells keep their surrounding spaces, unlike number cells, where " 12 " reads as
        // 12.
        Assert.Equal("  spaced  ", offer.pic2);
        Assert.Equal(0, offer.local.Id);
    }

    /// <summary>
    /// Accepted forms only; the refused ones, such as "1.5" or a number too large for int, are in
    /// BadTables.
    /// </summary>
    [Theory]
    [InlineData(" 12 ", 12)]
    [InlineData("+7", 7)]
    [InlineData("-3", -3)]
    public void IntCellsAllowASignAndSurroundingSpace(string cell, int expected)
    {
        using var world = new TestWorld();

        Assert.Equal(expected, Rows(FirstLoad(BallWeightHeader + $"1\t0\t{cell}\t0")).Single().ballWeight);
    }

    /// <summary>
    /// The dot is the decimal sign and the comma only groups digits, so "1,000.5" is 1000.5. With
    /// its exponent " -2.25e1 " becomes -22.5, and a leading zero is not needed.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -2.25e1 ", -22.5f)]
    [InlineData("1,000.5", 1000.5f)]
    [InlineData(".5", 0.5f)]
    public void FloatCellsAllowExponentsAndDigitGroups(string cell, float expected)
    {
        using var world = new TestWorld();

        Assert.Equal(expected, Rows(FirstLoad(BallWeightHeader + $"1\t{cell}\t0\t0")).Single().dollar);
    }

    /// <summary>
    /// The cell holds two characters, a backslash and an n, and loading must not turn them into a
    /// line break. Whoever shows the text has to convert them.
    /// </summary>
    [Fact]
    public void BackslashNStaysInTheCellUntilTheTextIsShown()
    {
        using var world = new TestWorld();
        var table = new LocalizationSettings();

        // The seven tabs after the ENG cell supply the seven remaining empty columns; with fewer
        // the row would be refused as short.
        table._ReloadAll(true, "Id\tCN\tENG\tFrench\tGerman\tRussian\tSpanish\tPortuguese\tLtalian\tJapanese\n"
            + "int\tstring\tstring\tstring\tstring\tstring\tstring\tstring\tstring\tstring\n"
            + "5\t一\\n二\tone\\ntwo\t\t\t\t\t\t\t\n");

        Assert.Equal("one\\ntwo", table._dict[5].ENG);
    }

    /// <summary>
    /// A table with its two header lines and no rows counts as a successful load: ReloadCount goes
    /// to 1 and a lookup gives null. A wholly empty text is accepted too, although a text with only
    /// the name line fails as MissingDeclarationLine.
    /// </summary>
    [Fact]
    public void HeaderOnlyLoadsEmptyAndAnEmptyTextIsNoError()
    {
        using var world = new TestWorld();

        BallWeight1Settings._instance._ReloadAll(true, BallWeightHeader);
        new BallWeight2Settings()._ReloadAll(true, "");

        Assert.Equal(1, BallWeight1Settings.ReloadCount);
        Assert.Equal(0, BallWeight1Settings.GetInstance().Count);
        Assert.Empty(BallWeight1Settings.GetAll());
        Assert.Null(BallWeight1Settings.Get(1));
    }

    /// <summary>
    /// The keys 5, 1, 3 come back as written, so callers that walk the rows can rely on file order
    /// and must not expect sorted keys.
    /// </summary>
    [Fact]
    public void RowsComeInFileOrderWhateverTheirKeys()
    {
        using var world = new TestWorld();

        BallWeight1Settings._instance._ReloadAll(true, BallWeightHeader + "5\t0\t1\t1\n1\t1\t1\t1\n3\t2\t1\t1\n");

        Assert.Equal([5, 1, 3], BallWeight1Settings.GetAll().Select(r => r.id));
    }

    /// <summary>
    /// A reload merges into the loaded rows instead of replacing them. Row 2 is the same object
    /// with dollar changed from 10 to 15, so code holding a row sees the new values. Rows 1 and 3
    /// stay although the new text lacks them, and the new key 4 goes to the end even though it
    /// stands first in the text.
    /// </summary>
    [Fact]
    public void AReloadUpdatesRowsInPlaceKeepsTheirOrderAndKeepsRowsWhoseKeysVanished()
    {
        using var world = new TestWorld();
        var table = BallWeight1Settings._instance;
        table._ReloadAll(true, BallWeightHeader + "1\t0\t90\t10\n2\t10\t80\t20\n3\t20\t70\t30\n");
        var second = BallWeight1Settings.Get(2);

        table.ReloadAllWithString(BallWeightHeader + "4\t30\t60\t40\n2\t15\t75\t25\n");

        Assert.Equal([1, 2, 3, 4], BallWeight1Settings.GetAll().Select(r => r.id));
        Assert.Same(second, BallWeight1Settings.Get(2));
        Assert.Equal(15f, second!.dollar);
        Assert.Equal(2, BallWeight1Settings.ReloadCount);
    }

    /// <summary>
    /// "1" and "01" are different texts for key 1. A reload lets the second overwrite the first,
    /// giving ballWeight 40, whereas a first load refuses the same pair as a DuplicateKey.
    /// </summary>
    [Fact]
    public void OnAReloadTwoTextsOfOneKeyLetTheLaterRowWin()
    {
        using var world = new TestWorld();
        var table = BallWeight1Settings._instance;
        table._ReloadAll(true, BallWeightHeader + "1\t0\t90\t10\n");

        table.ReloadAllWithString(BallWeightHeader + "1\t0\t50\t50\n01\t0\t40\t60\n");

        var row = Assert.Single(BallWeight1Settings.GetAll());
        Assert.Equal(40, row.ballWeight);
    }

    /// <summary>
    /// The callback is static and runs once for the first load and once for the reload, even when
    /// the table has no rows.
    /// </summary>
    [Fact]
    public void OnReloadRunsAfterEveryLoad()
    {
        using var world = new TestWorld();
        var runs = 0;
        BallWeight1Settings.OnReload = () => runs++;

        BallWeight1Settings._instance._ReloadAll(true, BallWeightHeader);
        BallWeight1Settings._instance.ReloadAllWithString(BallWeightHeader);

        Assert.Equal(2, runs);
    }

    public static TheoryData<string, string> BadTables() => new()
    {
        // a cell that does not convert
        { BallWeightHeader + "1\t0\tabc\t5", "BadCell, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 3, Column: 3 (ballWeight), Type: int, Cell: \"abc\"" },
        { BallWeightHeader + "1\t0\t1.5\t5", "BadCell, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 3, Column: 3 (ballWeight), Type: int, Cell: \"1.5\"" },
        { BallWeightHeader + "1\t0\t9999999999\t5", "BadCell, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 3, Column: 3 (ballWeight), Type: int, Cell: \"9999999999\"" },
        { BallWeightHeader + "1\t0\t1\t1\n2\t1,5x\t1\t1", "BadCell, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 4, Column: 2 (dollar), Type: float, Cell: \"1,5x\"" },
        { BallWeightHeader + "1\tNaN\t1\t1", "BadCell, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 3, Column: 2 (dollar), Type: float, Cell: \"NaN\"" },
        { BallWeightHeader + "1\t1e40\t1\t1", "BadCell, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 3, Column: 2 (dollar), Type: float, Cell: \"1e40\"" },
        { BallWeightHeader + "x\t0\t1\t1", "BadCell, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 3, Column: 1 (id), Type: int, Cell: \"x\"" },

        // a short row, a blank line among the rows
        { BallWeightHeader + "1\t0\t5", "ShortRow, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 3, Column: 4 (mysteryweight), Cells: 3, Expected: 4" },
        { BallWeightHeader + "1\t0\t5\t5\n\n2\t0\t5\t5\n", "ShortRow, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 4, Column: 2 (dollar), Cells: 1, Expected: 4" },
        { BallWeightHeader + "1\t0\t5\t5\n\n", "ShortRow, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 4, Column: 2 (dollar), Cells: 1, Expected: 4" },

        // no declaration line
        { "id\tdollar\tballWeight\tmysteryweight", "MissingDeclarationLine, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 2" },
        { "id\tdollar\tballWeight\tmysteryweight\r\n", "MissingDeclarationLine, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 2" },

        // a repeated key: the same text, or two texts of one key on the first load
        { BallWeightHeader + "1\t0\t5\t5\n2\t0\t5\t5\n1\t9\t5\t5", "DuplicateKey, Class: BallWeight1Settings, File: BallWeight1.bytes, Key: 1" },
        { BallWeightHeader + "1\t0\t5\t5\n01\t0\t5\t5", "DuplicateKey, Class: BallWeight1Settings, File: BallWeight1.bytes, Key: 1" },
        { BallWeightHeader + "-0\t0\t5\t5\n+0\t0\t5\t5", "DuplicateKey, Class: BallWeight1Settings, File: BallWeight1.bytes, Key: 0" },
    };

    /// <summary>
    /// The messages are compared whole, so a change of wording, order or punctuation in the
    /// loader's errors breaks this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTables))]
    public void ABadTableFailsWithAMessageNamingClassFileLineAndColumn(string text, string message)
    {
        using var world = new TestWorld();
        var table = new BallWeight1Settings();

        var error = Assert.Throws<SettingsLoadException>(() => table._ReloadAll(true, text));

        Assert.Equal(message, error.Message);
        Assert.Equal("BallWeight1Settings", error.TableClass);
        Assert.Equal("BallWeight1.bytes", error.File);
        // Nothing of a bad table is kept, not even good rows before the bad one, as in the case
        // where row 1 is valid and row 2 holds "1,5x".
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void ARepeatedKeyErrorStillTellsTheLineAndTheKeyColumn()
    {
        using var world = new TestWorld();

        var error = Assert.Throws<SettingsLoadException>(() => FirstLoad(BallWeightHeader + "1\t0\t5\t5\n2\t0\t5\t5\n1\t9\t5\t5"));

        Assert.Equal(5, error.Line);
        Assert.Equal("id", error.Column);
    }

    /// <summary>
    /// Float keys are compared by value, so "0.5" and "0.50" clash, and so do 0 and -0. The message
    /// shows the key of the repeating row, which is why the second case prints -0; an int key
    /// cannot keep that sign.
    /// </summary>
    [Theory]
    [InlineData("0.5\t1\t1\t1\t1\t1\n0.50\t1\t1\t1\t1\t1", "DuplicateKey, Class: RewardRatioSettings, File: RewardRatio.bytes, Key: 0.5")]
    [InlineData("0\t1\t1\t1\t1\t1\n-0\t1\t1\t1\t1\t1", "DuplicateKey, Class: RewardRatioSettings, File: RewardRatio.bytes, Key: -0")]
    public void FloatKeysThatAreEqualAreRepeatedKeys(string rows, string message)
    {
        using var world = new TestWorld();

        var error = Assert.Throws<SettingsLoadException>(() => new RewardRatioSettings()._ReloadAll(true, RewardRatioHeader + rows));

        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// The leniency of a reload covers only different texts of one key. The identical text "1" on
    /// two rows is refused on a reload as well.
    /// </summary>
    [Fact]
    public void TheSameKeyTextTwiceFailsEvenOnAnExplicitReload()
    {
        using var world = new TestWorld();
        BallWeight1Settings._instance._ReloadAll(true, BallWeightHeader + "1\t0\t90\t10\n");

        var error = Assert.Throws<SettingsLoadException>(() =>
            BallWeight1Settings._instance.ReloadAllWithString(BallWeightHeader + "1\t0\t50\t50\n1\t0\t40\t60\n"));

        Assert.StartsWith("DuplicateKey, Class: BallWeight1Settings", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A reload takes effect entirely or not at all. The first row of the new text is valid and
    /// would set dollar to 5 and ballWeight to 50, but the bad second row stops it, so the old 0
    /// and 90 remain and ReloadCount does not move.
    /// </summary>
    [Fact]
    public void AFailedReloadLeavesTheTableAsItWas()
    {
        using var world = new TestWorld();
        var table = BallWeight1Settings._instance;
        table._ReloadAll(true, BallWeightHeader + "1\t0\t90\t10\n");

        Assert.Throws<SettingsLoadException>(() => table.ReloadAllWithString(BallWeightHeader + "1\t5\t50\t50\n2\t0\tbad\t1\n"));

        var row = Assert.Single(BallWeight1Settings.GetAll());
        Assert.Equal((0f, 90), (row.dollar, row.ballWeight));
        Assert.Equal(1, BallWeight1Settings.ReloadCount);
    }

    /// <summary>
    /// Follows one file through three states on disk: broken, repaired and edited. A failed load
    /// must not be remembered, otherwise the repaired file would stay unread until an explicit
    /// reload.
    /// </summary>
    [Fact]
    public void AFileThatFailsToLoadIsReadAgainOnTheNextUse()
    {
        var assets = Directory.CreateTempSubdirectory("varn-assets-");
        try
        {
            var settingFolder = Directory.CreateDirectory(Path.Combine(assets.FullName, "Setting")).FullName;
            var file = Path.Combine(settingFolder, "BallWeight1.bytes");
            File.WriteAllText(file, BallWeightHeader + "1\t0\t5\n");
            // These options replace the TestWorld defaults and point the asset root at the
            // temporary folder. Being declared inside the try block, the world is disposed before
            // the finally block deletes that folder.
            using var world = new TestWorld(new RuntimeOptions { AssetsRoot = assets.FullName });

            // Nothing has loaded the table yet, so this Get triggers the load and throws because
            // the row has three cells. The count stays 0.
            var error = Assert.Throws<SettingsLoadException>(() => BallWeight1Settings.Get(1));
            Assert.StartsWith("ShortRow, Class: BallWeight1Settings, File: BallWeight1.bytes, Line: 3", error.Message, StringComparison.Ordinal);
            Assert.Equal(0, BallWeight1Settings.ReloadCount);

            File.WriteAllText(file, BallWeightHeader + "1\t0\t5\t5\n");
            // The same call now reads the repaired file, and this is the first load that counts.
            Assert.Equal(5, BallWeight1Settings.Get(1)!.mysteryweight);
            Assert.Equal(1, BallWeight1Settings.ReloadCount);

            // An explicit reload reads the edited file again.
            File.WriteAllText(file, BallWeightHeader + "1\t0\t5\t6\n");
            BallWeight1Settings._instance.ReloadAll();
            Assert.Equal(6, BallWeight1Settings.Get(1)!.mysteryweight);
        }
        finally
        {
            assets.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The asset root is an empty folder, so each table file is missing and LoadAll stops with an
    /// error for BallWeight1. The message gives the resource path without its extension.
    /// </summary>
    [Fact]
    public void AMissingFileIsALoadError()
    {
        var assets = Directory.CreateTempSubdirectory("varn-assets-");
        try
        {
            using var world = new TestWorld(new RuntimeOptions { AssetsRoot = assets.FullName });

            var error = Assert.Throws<SettingsLoadException>(SettingsLoader.LoadAll);

            Assert.Equal("MissingFile, Class: BallWeight1Settings, File: BallWeight1.bytes, Resource: Setting/BallWeight1", error.Message);
        }
        finally
        {
            assets.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A parse can be fetched again with useCache: true until the table consumes it; without that
    /// argument the loader returns a new object.
    /// </summary>
    [Fact]
    public void TheLoaderCachesAParseOnlyUntilItsTableTakesIt()
    {
        using var world = new TestWorld();
        var loader = SettingsLoader.Instance;

        var first = loader.Load("DailyTask.bytes");
        Assert.Same(first, loader.Load("DailyTask.bytes", useCache: true));
        Assert.NotSame(first, loader.Load("DailyTask.bytes"));

        // This first use makes the table load itself and take the parse, after which the loader no
        // longer hands out the earlier object.
        _ = DailyTaskSettings.Get(1);
        Assert.NotSame(first, loader.Load("DailyTask.bytes", useCache: true));
    }

    /// <summary>
    /// The cut is at the first dot, not the last, so "a.b.c" becomes "a", and names that differ
    /// only after their first dot share one resource.
    /// </summary>
    [Theory]
    [InlineData("BallWeight1.bytes", "Setting/BallWeight1")]
    [InlineData("a.b.c", "Setting/a")]
    [InlineData("NoDot", "Setting/NoDot")]
    public void AFileIsFoundUnderSettingByItsNameBeforeTheFirstDot(string fileName, string resource)
    {
        Assert.Equal(resource, SettingsLoader.ResourcePathOf(fileName));
    }

    /// <summary>
    /// Null stays null and a text without a dot is returned whole. A dot in first place leaves
    /// nothing before it, so ".hidden" gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("a.b.c", "a")]
    [InlineData(".hidden", "")]
    [InlineData("plain", "plain")]
    public void WithoutExtensionKeepsTheTextBeforeTheFirstDot(string? value, string? expected)
    {
        Assert.Equal(expected, StringUtil.WithoutExtension(value));
    }
}
