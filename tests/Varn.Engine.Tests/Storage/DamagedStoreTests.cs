/*
 * Damages a save file in several ways, opens the store on it and checks that the old bytes are
 * moved aside unchanged while an empty, working store takes over. MakeDamagedFile builds each
 * broken file, with RunSql changing it through a separate connection. Each test works in its own
 * StoreTestFolder, whose Errors holds just the error lines naming that folder, so asserting a
 * single error holds while other tests log. A last test blocks the path itself and expects an
 * in-memory store instead.
 */
using Microsoft.Data.Sqlite;
using Varn.Engine;

namespace Varn.Engine.Tests.Storage;

public sealed class DamagedStoreTests
{
    public enum Damage
    {
        RandomBytes,
        TruncatedDatabase,
        ForeignTable,
        ExtraTrigger,
        NewerSchemaVersion,
        ValueOfTheWrongKind,
    }

    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.TruncatedDatabase)]
    [InlineData(Damage.ForeignTable)]
    [InlineData(Damage.ExtraTrigger)]
    [InlineData(Damage.NewerSchemaVersion)]
    [InlineData(Damage.ValueOfTheWrongKind)]
    public void ADamagedFileIsKeptAsideAndTheStoreStartsEmpty(Damage damage)
    {
        using var folder = new StoreTestFolder();
        MakeDamagedFile(folder, damage);
        // Both files are read before the store opens, because opening moves them. The log is null
        // when the damage left no -wal file, and its comparison is then skipped.
        var damagedBytes = File.ReadAllBytes(folder.DbPath);
        byte[]? damagedLog = File.Exists(folder.DbPath + "-wal") ? File.ReadAllBytes(folder.DbPath + "-wal") : null;

        using (var store = folder.Open())
        {
            Assert.False(store.HasKey("balls"));
            store.SetInt("after", 1);
            store.Flush();
        }

        var error = Assert.Single(folder.Errors);
        // The companions of the set-aside database match the same name pattern, so they are
        // filtered out before insisting on exactly one database file.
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
        // Still the one error from the first open, so the second open accepted the fresh file
        // without complaint.
        Assert.Single(folder.Errors);
    }

    [Fact]
    public void DamagedFilesFoundInTheSameSecondAreAllKept()
    {
        using var folder = new StoreTestFolder();
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(folder.DbPath, $"not a database {i}");
            // Opening moves the text file aside and puts a new database in its place; disposing
            // releases that database so the next round can overwrite it.
            folder.Open().Dispose();
        }

        var kept = folder.SetAsideFiles();
        Assert.Equal(3, kept.Length);
        // The contents are sorted, not the names, so the test does not depend on which name each
        // file got. Three distinct texts prove that none was overwritten.
        Assert.Equal(
            ["not a database 0", "not a database 1", "not a database 2"],
            kept.Select(name => File.ReadAllText(Path.Combine(folder.Path, name))).Order(StringComparer.Ordinal));
    }

    public static TheoryData<string> UnwritableFolders => new()
    {
        "a plain file where the folder should be",
        "a folder where the save file should be",
    };

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void AFolderThatCannotHoldTheFileGivesAnInMemoryStore(string obstacle)
    {
        using var folder = new StoreTestFolder();
        string dataFolder;
        // The row's text picks the branch by its first words, so rewording a row can change which
        // obstacle is built.
        if (obstacle.StartsWith("a plain file", StringComparison.Ordinal))
        {
            dataFolder = Path.Combine(folder.Path, "saves");
            // A file at this path stops a directory of the same name from being created. The path
            // still contains folder.Path, so the error is caught by the folder's listener.
            File.WriteAllText(dataFolder, "I am in the way");
        }
        else
        {
            dataFolder = folder.Path;
            Directory.CreateDirectory(folder.DbPath);
        }

        // Called directly because folder.Open() would fail on anything but the file-backed store.
        using var store = SqliteKeyValueStore.Open(dataFolder);

        var memory = Assert.IsType<MemoryKeyValueStore>(store);
        memory.SetInt("balls", 3);
        memory.Flush();
        Assert.Equal(3, memory.GetInt("balls"));
        var error = Assert.Single(folder.Errors);
        Assert.Contains("nothing will be saved", error, StringComparison.Ordinal);
    }

    private static void MakeDamagedFile(StoreTestFolder folder, Damage damage)
    {
        switch (damage)
        {
            case Damage.RandomBytes:
                var noise = new byte[20_000];
                // Fixed seeds repeat the same bytes on each run, and two different ones make the
                // database and its log differ, so swapping them would be noticed.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(folder.DbPath, noise);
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

                // Read after the block above has disposed the store. The kept half still begins
                // with a valid SQLite header, unlike the random bytes, but its later pages are
                // gone.
                var whole = File.ReadAllBytes(folder.DbPath);
                File.WriteAllBytes(folder.DbPath, whole[..(whole.Length / 2)]);
                break;

            case Damage.ForeignTable:
                RunSql(folder.DbPath, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3);");
                break;

            case Damage.ExtraTrigger:
                folder.Open().Dispose();
                // The schema is the store's own plus this trigger, which would empty the table on
                // each insert if the file were accepted.
                RunSql(folder.DbPath, "CREATE TRIGGER spy AFTER INSERT ON entries BEGIN DELETE FROM entries; END;");
                break;

            case Damage.NewerSchemaVersion:
                folder.Open().Dispose();
                RunSql(folder.DbPath, "PRAGMA user_version = 2;");
                break;

            case Damage.ValueOfTheWrongKind:
                folder.Open().Dispose();
                RunSql(folder.DbPath, "INSERT INTO entries VALUES ('balls', 0, 'many');");
                break;
        }

        // The set-up wrote its own log lines about the folder; only what follows counts.
        Assert.Empty(folder.Errors);
    }

    private static void RunSql(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // keep it open while the test reads and moves it.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }
}
