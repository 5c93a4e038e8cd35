/*
 * Gives the store damaged files, bad rows and blocked folders, and checks what survives and what
 * is reported. A file that cannot be accepted as a whole is set aside and the store starts empty,
 * while a bad row loses only its own key and has its value kept in a text file. When the save file
 * cannot be written, changes wait in memory for a later flush. MakeDamagedFile and RunSql prepare
 * the damage while no store is open, and most checks end by reopening the folder to show that the
 * recovery lasted.
 */
using Microsoft.Data.Sqlite;
using Varn.Engine;

namespace Varn.Engine.Tests.Storage;

public sealed class DamagedStoreTests
{
    /// <summary>
    /// The first two spoil the bytes of the file. The others leave a valid SQLite database whose
    /// tables, triggers or version the store does not accept.
    /// </summary>
    public enum Damage
    {
        RandomBytes,
        TruncatedDatabase,
        ForeignTable,
        ExtraTrigger,
        NewerSchemaVersion,
    }

    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.TruncatedDatabase)]
    [InlineData(Damage.ForeignTable)]
    [InlineData(Damage.ExtraTrigger)]
    [InlineData(Damage.NewerSchemaVersion)]
    public void ADamagedFileIsKeptAsideAndTheStoreStartsEmpty(Damage damage)
    {
        using var folder = new StoreTestFolder();
        MakeDamagedFile(folder, damage);
        // Both files are read before the store opens, since opening moves them aside. The log
        // stays null when the damage left no -wal file.
        var damagedBytes = File.ReadAllBytes(folder.DbPath);
        byte[]? damagedLog = File.Exists(folder.DbPath + "-wal") ? File.ReadAllBytes(folder.DbPath + "-wal") : null;

        using (var store = folder.Open())
        {
            Assert.False(store.HasKey("balls"));
            store.SetInt("after", 1);
            store.Flush();
        }

        var error = Assert.Single(folder.Errors);
        // The -wal and -shm companions can be set aside along with the database, so they are
        // filtered out to leave the one main file.
        var aside = Assert.Single(folder.SetAsideFiles(), name => !name.EndsWith("-wal", StringComparison.Ordinal) && !name.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Matches(@"^save\.db\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Contains(aside, error, StringComparison.Ordinal);
        Assert.Equal(damagedBytes, File.ReadAllBytes(Path.Combine(folder.Path, aside)));
        if (damagedLog is not null)
        {
            Assert.Equal(damagedLog, File.ReadAllBytes(Path.Combine(folder.Path, aside + "-wal")));
        }

        // The fresh file works and is trusted on the next start.
        using var reopened = folder.Open();
        Assert.Equal(1, reopened.GetInt("after"));
        // Still the single error from the first open: the second start found nothing to report.
        Assert.Single(folder.Errors);
    }

    [Fact]
    public void DamagedFilesFoundInTheSameSecondAreAllKept()
    {
        using var folder = new StoreTestFolder();
        // The names carry a time only to the second, so files set aside in this quick loop can
        // share a stamp and must still get different names.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(folder.DbPath, $"not a database {i}");
            folder.Open().Dispose();
        }

        var kept = folder.SetAsideFiles();
        Assert.Equal(3, kept.Length);
        // Compared in order of content, because the names depend on the clock.
        Assert.Equal(
            ["not a database 0", "not a database 1", "not a database 2"],
            kept.Select(name => File.ReadAllText(Path.Combine(folder.Path, name))).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Text stands where a number belongs, or the number 9000000000 exceeds the int maximum of
    /// 2147483647. In the last row the value 3 would fit, and it is the 7 in the second column that
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData("INSERT INTO entries VALUES ('PlayerPrefs_Key_Volume', 1, 'loud')", "loud")]
    [InlineData("INSERT INTO entries VALUES ('balls', 0, 'many')", "many")]
    [InlineData("INSERT INTO entries VALUES ('balls', 0, 9000000000)", "9000000000")]
    [InlineData("INSERT INTO entries VALUES ('balls', 7, 3)", "3")]
    public void ABadRowCostsOnlyItsOwnKeyAndIsKeptAsFound(string badRow, string keptText)
    {
        using var folder = new StoreTestFolder();
        using (var first = folder.Open())
        {
            first.SetString("PlayerPrefs_Persist_Data_SaveData", "progress");
            first.SetInt("gold", 71);
        }

        // Added behind the store's back once it is closed. The keys used here are not among the
        // two already saved, so the insert does not clash with them.
        RunSql(folder.DbPath, badRow);
        Assert.Empty(folder.Errors);

        using (var store = folder.Open())
        {
            // The rest of the file loads: the progress is not thrown away for one bad value.
            Assert.Equal("progress", store.GetString("PlayerPrefs_Persist_Data_SaveData"));
            Assert.Equal(71, store.GetInt("gold"));
            Assert.Empty(folder.SetAsideFiles());

            var kept = Assert.Single(Directory.GetFiles(folder.Path, "save.db.unreadable-*"));
            Assert.Matches(@"^save\.db\.unreadable-(PlayerPrefs_Key_Volume|balls)-\d{8}-\d{6}\.txt$", Path.GetFileName(kept));
            Assert.Equal(keptText, File.ReadAllText(kept));
            var error = Assert.Single(folder.Errors);
            Assert.Contains(Path.GetFileName(kept), error, StringComparison.Ordinal);
            // Nothing was set in this session, so the flush has only the bad row's removal to
            // write.
            store.Flush();
        }

        // Kept once: the bad row left the file with the first flush, so the next start is clean.
        using var reopened = folder.Open();
        Assert.Equal(71, reopened.GetInt("gold"));
        Assert.Single(folder.Errors);
        Assert.Single(Directory.GetFiles(folder.Path, "save.db.unreadable-*"));
    }

    [Fact]
    public void KeepUnreadableWritesEachTextAsFoundWithoutOverwritingAnEarlierOne()
    {
        using var folder = new StoreTestFolder();
        using var store = folder.Open();

        // Two calls with the same key, most likely within one second, must return different paths
        // and leave both texts intact.
        var first = store.KeepUnreadable("PlayerPrefs_Persist_Data_SaveData", "eyJnb2xkIjoi");
        var second = store.KeepUnreadable("PlayerPrefs_Persist_Data_SaveData", "second");
        var odd = store.KeepUnreadable("../../etc/passwd", "x");

        Assert.NotNull(first);
        Assert.NotEqual(first, second);
        Assert.Equal("eyJnb2xkIjoi", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second!));

        // A key is never a path: it stays in the data folder.
        Assert.Equal(folder.Path, Path.GetDirectoryName(odd));
    }

    public static TheoryData<string> UnwritableFolders => new()
    {
        "a plain file where the folder should be",
        "a folder where the save file should be",
    };

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void AFolderThatCannotHoldTheFileKeepsTheChangesAndSavesThemOnceItCan(string obstacle)
    {
        using var folder = new StoreTestFolder();
        string dataFolder;
        string obstaclePath;
        // Either the data folder's own path is taken by a file, or the database path is taken by a
        // folder. In both cases obstaclePath is what gets removed later to clear the fault.
        if (obstacle.StartsWith("a plain file", StringComparison.Ordinal))
        {
            dataFolder = Path.Combine(folder.Path, "saves");
            obstaclePath = dataFolder;
            File.WriteAllText(dataFolder, "I am in the way");
        }
        else
        {
            dataFolder = folder.Path;
            obstaclePath = folder.DbPath;
            Directory.CreateDirectory(folder.DbPath);
        }

        using (var store = SqliteKeyValueStore.Open(dataFolder))
        {
            store.SetInt("balls", 3);
            store.Flush();
            Assert.Equal(3, store.GetInt("balls"));
            Assert.NotNull(store.Problem);
            // A second value shows that the later save writes the newest state, 4, and not the 3
            // whose flush failed first.
            store.SetInt("balls", 4);
            store.Flush();

            // One line for the fault, not one per save point.
            var errors = folder.Errors;
            Assert.InRange(errors.Count, 1, 2);

            // The fault goes away during play: the next flush writes what waited.
            if (File.Exists(obstaclePath))
            {
                File.Delete(obstaclePath);
            }
            else
            {
                Directory.Delete(obstaclePath);
            }

            // No set comes before this flush, so it must retry what the failed ones left waiting.
            store.Flush();
            Assert.Null(store.Problem);
        }

        using var reopened = Assert.IsType<SqliteKeyValueStore>(SqliteKeyValueStore.Open(dataFolder));
        Assert.Equal(4, reopened.GetInt("balls"));
        Assert.Null(reopened.Problem);
    }

    /// <summary>
    /// Leaves the spoiled file at DbPath with no store open on it, and requires an empty error list
    /// so that callers can count from zero.
    /// </summary>
    private static void MakeDamagedFile(StoreTestFolder folder, Damage damage)
    {
        switch (damage)
        {
            case Damage.RandomBytes:
                var noise = new byte[20_000];
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(folder.DbPath, noise);
                // Fixed seeds repeat the same noise on every run. A different seed for the log
                // makes a mix-up of the two files show in the byte comparison.
                new Random(8).NextBytes(noise);
                File.WriteAllBytes(folder.DbPath + "-wal", noise);
                break;

            case Damage.TruncatedDatabase:
                using (var store = folder.Open())
                {
                    for (var i = 0; i < 200; i++)
                    {
                        store.SetString($"key{i}", new string((char)('a' + (i % 26)), 500));
                    }

                    store.Flush();
                }

                // The 200 values hold 100,000 characters, so the file spans many pages and halving
                // it loses real content. The store is disposed first, so nothing is still writing
                // to the file.
                var whole = File.ReadAllBytes(folder.DbPath);
                File.WriteAllBytes(folder.DbPath, whole[..(whole.Length / 2)]);
                break;

            case Damage.ForeignTable:
                // No store has run here, so SQLite creates the file itself and scores is its only
                // table.
                RunSql(folder.DbPath, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3);");
                break;

            case Damage.ExtraTrigger:
                folder.Open().Dispose();
                // This trigger would empty the table after each insert, so a file with the right
                // tables can still lose every save.
                RunSql(folder.DbPath, "CREATE TRIGGER spy AFTER INSERT ON entries BEGIN DELETE FROM entries; END;");
                break;

            case Damage.NewerSchemaVersion:
                folder.Open().Dispose();
                // Only the version number changes; the tables stay as the store made them.
                RunSql(folder.DbPath, "PRAGMA user_version = 2;");
                break;

        }

        // The set-up wrote its own log lines about the folder; only what follows counts.
        Assert.Empty(folder.Errors);
    }

    /// <summary>
    /// Works on the file directly, past the store's own checks, and creates it if it is missing.
    /// With pooling off, disposal really closes the connection, so no handle is left on a file that
    /// is about to be opened or moved.
    /// </summary>
    private static void RunSql(string path, string sql)
    {
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }
}
