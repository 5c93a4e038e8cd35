/*
 * Checks the shipped table files through the generated settings classes: that they load
 * completely, once and only when needed, and that their rows hold what the game relies on. Tables
 * are static and load lazily, so load counts are meaningful only within a fresh TestWorld, which
 * loads nothing by itself. The last tests examine content, such as offer ids and targets, rather
 * than loading.
 */
using AppSettings;

namespace Varn.Game.Tests.Config;

[Collection(WorldCollection.Name)]
public sealed class ShippedTablesTests
{
    /// <summary>
    /// The cases come from the folder, so a new table file is tested without a change here. Sorting
    /// gives a stable order, which the directory listing does not promise.
    /// </summary>
    public static TheoryData<string> TableFiles() =>
        [.. Directory.GetFiles(TableFixtures.SettingFolder, "*.bytes").Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal)];

    [Fact]
    public void LoadAllLoadsEveryShippedTableOnceAndTheCatalogueHolds()
    {
        using var world = new TestWorld();

        SettingsLoader.LoadAll();

        Assert.Equal(SettingsManager.TableCount, SettingsManager.SettingsList.Length);
        Assert.All(SettingsManager.SettingsList, table =>
        {
            // A count of exactly 1 also shows that no table was loaded a second time on behalf of
            // another.
            Assert.Equal(1, table.LoadCount);
            Assert.True(table.Count > 0, $"{table.GetType().Name} has no rows");
        });
    }

    [Theory]
    [MemberData(nameof(TableFiles))]
    public void EachTableLoadsEveryDataLineOfItsFile(string fileName)
    {
        using var world = new TestWorld();
        // DailyTask.bytes belongs to DailyTaskSettings. Single throws when a file has no class, so
        // an unregistered table fails here.
        var table = SettingsManager.SettingsList.Single(t => t.GetType().Name == Path.GetFileNameWithoutExtension(fileName) + "Settings");
        // The two header lines are subtracted, and the final line break is trimmed first so it
        // does not count as a row. Four tasks in a file of six lines give 6 - 2 = 4.
        var dataLines = File.ReadAllText(Path.Combine(TableFixtures.SettingFolder, fileName)).TrimEnd('\n').Split('\n').Length - 2;

        table.EnsureLoaded();

        Assert.Equal(dataLines, table.Count);
        Assert.Contains($"Reload settings: AppSettings.{table.GetType().Name}, Row Count: {dataLines}, Reload Count: 1", world.Lines);
    }

    [Fact]
    public void TablesLoadOnFirstUseOnlyAndStayLoaded()
    {
        using var world = new TestWorld();

        Assert.Equal(0, BallWeight3Settings.ReloadCount);
        // Reading Count on the instance does not trigger a load: it reports 0 and the reload count
        // stays 0. The Get below is the first use that loads the file.
        Assert.Equal(0, BallWeight3Settings._instance.Count);
        Assert.Equal(0, BallWeight3Settings.ReloadCount);

        var first = BallWeight3Settings.Get(1);
        var again = BallWeight3Settings.GetInstance();

        Assert.NotNull(first);
        // The same row object comes back, so later lookups use the loaded rows rather than parsing
        // again. The untouched BallWeight1 table shows that loading one table does not load its
        // neighbours.
        Assert.Same(first, BallWeight3Settings.Get(1));
        Assert.Equal(1, BallWeight3Settings.ReloadCount);
        Assert.Same(BallWeight3Settings._instance, again);
        Assert.Equal(0, BallWeight1Settings.ReloadCount);
    }

    [Fact]
    public void ANewWorldStartsWithUnloadedTables()
    {
        // The load count is static and would carry over from the first world if nothing reset it
        // between the two.
        using (new TestWorld())
        {
            _ = DailyTaskSettings.Get(1);
            Assert.Equal(1, DailyTaskSettings.ReloadCount);
        }

        using (new TestWorld())
        {
            Assert.Equal(0, DailyTaskSettings.ReloadCount);
        }
    }

    [Fact]
    public void LookupsByKeyAndIterationFollowTheFile()
    {
        using var world = new TestWorld();

        Assert.Equal([1, 2, 3, 4], DailyTaskSettings.GetAll().Select(r => r.id));
        Assert.Equal(["Smartphone", "Game Console"], RewardSettings.GetAll().Take(2).Select(r => r.name));
        Assert.Null(DailyTaskSettings.Get(99));
        Assert.Equal("$", LocalizationSettings.Get(34)!.ENG);

        using var rows = JackpotMultiple3Settings.GetEnumerator();
        // The enumerator stands before the first row until MoveNext is called, so Current may only
        // be read after it.
        Assert.True(rows.MoveNext());
        Assert.Equal(1, rows.Current.multiple);
    }

    /// <summary>
    /// The key is a float matched exactly, with no search for the nearest row: 0.3 is found but
    /// 0.30001 is not. Callers have to pass a progress value that is written in the table.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.99f, true)]
    [InlineData(0.30001f, false)]
    [InlineData(1f, false)]
    public void ChipRatioRowsAreFoundOnlyByTheirExactProgress(float progress, bool found)
    {
        using var world = new TestWorld();

        Assert.Equal(found, RewardRatioSettings.Get(progress) is not null);
    }

    [Fact]
    public void TheCatalogueIsWhatTheReadersExpect()
    {
        using var world = new TestWorld();

        // Offers and prizes the screens and draws ask for by id.
        Assert.All(new[] { Redeem1Settings.Rows.Select(r => r.id), Redeem2Settings.Rows.Select(r => r.id), Redeem3Settings.Rows.Select(r => r.id) },
            ids => Assert.Equal([1, 2, 3, 4, 5, 6, 7], ids));
        // Id 7 is the phone-chip offer, type 6, which the catalogue check requires.
        Assert.Equal(6, Redeem3Settings.Get(7)!.type);
        Assert.Equal(Enumerable.Range(1, 11), RewardSettings.Rows.Select(r => r.id));
        Assert.Equal(10, RewardSettings.Get(11)!.needChip);

        // Ball symbols 3 to 10 carry their payout counts.
        Assert.Equal([10, 20, 30, 50, 5, 10, 20, 30], SlotmachineItem3Settings.Rows.Where(r => r.type is 1 or 2).Select(r => r.reward));
    }

    [Fact]
    public void ItemOffersStayWithinWhatTheSlotMachineCanEverGive()
    {
        using var world = new TestWorld();

        // Mystery balls stop bringing phone chips from 49 held and gift cards from 99, and one doll
        // and one dinosaur id is always held back: a target beyond that could never be reached.
        foreach (var table in new[] { Redeem1Settings.Rows.Select(r => (r.type, r.target)), Redeem2Settings.Rows.Select(r => (r.type, r.target)), Redeem3Settings.Rows.Select(r => (r.type, r.target)) })
        {
            foreach (var (type, target) in table)
            {
                // Types outside 3 to 6 have no ceiling here. The comparison allows equality, so a
                // target may sit exactly on the limit. The phone-chip offer of version 300 asks
                // for 45 and passes against 49.
                var reachable = type switch
                {
                    3 => 99,
                    4 => 16,
                    5 => 25,
                    6 => 49,
                    _ => int.MaxValue,
                };
                Assert.True(target <= reachable, $"an offer of type {type} asks for {target}");
            }
        }
    }
}
