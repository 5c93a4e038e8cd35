/*
 * Exercises the SQLite-backed store on real files: when changes reach the disk, what survives a
 * kill or a blocked write, and whether odd keys and values come back exactly. Sets and deletes
 * show at once in the instance that made them, but reach the file only with Flush or Dispose. The
 * tests therefore open a second store on the same StoreTestFolder to see what was written, since
 * the first would also answer from its pending changes.
 */
using Microsoft.Data.Sqlite;
using Varn.Engine;

namespace Varn.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests
{
    [Fact]
    public void ValuesReachAnotherInstanceOnlyAfterTheFlush()
    {
        using var folder = new StoreTestFolder();
        using var writer = folder.Open();
        writer.SetInt("balls", 100);
        writer.SetFloat("volume", 0.25f);
        writer.SetString("save", "{\"gold\":12}");

        using (var before = folder.Open())
        {
            Assert.False(before.HasKey("balls"));
            Assert.False(before.HasKey("volume"));
            Assert.False(before.HasKey("save"));
        }

        writer.Flush();

        // A new instance is opened instead of keeping the earlier one, so the test does not depend
        // on whether an open store notices later flushes.
        using var after = folder.Open();
        Assert.Equal(100, after.GetInt("balls"));
        Assert.Equal(0.25f, after.GetFloat("volume"));
        Assert.Equal("{\"gold\":12}", after.GetString("save"));
    }

    [Fact]
    public void AProcessKilledBeforeItsFlushLosesOnlyTheUnflushedValues()
    {
        using var folder = new StoreTestFolder();
        using var killed = new StoreTestFolder();
        using (var store = folder.Open())
        {
            store.SetInt("balls", 100);
            store.SetString("save", "first");
            store.Flush();

            // These changes must still be pending when the files are copied. The copy is made
            // inside this block because leaving it disposes the store, which would flush them.
            store.SetInt("balls", 99);
            store.SetString("save", "second");
            store.SetFloat("new", 1.5f);

            // The files as they are on disk right now are what a killed process leaves behind.
            foreach (var file in Directory.GetFiles(folder.Path))
            {
                // Every file is taken, not just the database, because committed data can still sit
                // in SQLite's write-ahead log.
                File.Copy(file, Path.Combine(killed.Path, Path.GetFileName(file)));
            }
        }

        using var reopened = killed.Open();
        Assert.Equal(100, reopened.GetInt("balls"));
        Assert.Equal("first", reopened.GetString("save"));
        Assert.False(reopened.HasKey("new"));
        // The leftovers of a kill must open as a normal store, not be reported or set aside as
        // damaged.
        Assert.Empty(killed.Errors);
        Assert.Empty(killed.SetAsideFiles());
    }

    [Fact]
    public void AFlushThatCannotWriteKeepsItsChangesForTheNextFlush()
    {
        using var folder = new StoreTestFolder();
        using var store = folder.Open();
        store.SetInt("balls", 1);
        store.Flush();
        store.SetInt("balls", 2);

        // Another process holding the write lock, as a second copy of the game would.
        using (var other = new SqliteConnection($"Data Source={folder.DbPath};Pooling=False"))
        {
            other.Open();
            // A transaction that is not deferred takes the write lock at once. A deferred one
            // would hold no lock until its first write, and the flush below would succeed.
            using var transaction = other.BeginTransaction(deferred: false);
            store.Flush();
        }

        Assert.True(store.HasPendingChanges);
        // The blocked flush does not throw; it logs one error and keeps the change.
        Assert.Contains("stay pending", Assert.Single(folder.Errors), StringComparison.Ordinal);
        // The lock went away when the transaction was disposed, so this flush writes the 2 without
        // the value being set again.
        store.Flush();
        Assert.False(store.HasPendingChanges);
        using var reopened = folder.Open();
        Assert.Equal(2, reopened.GetInt("balls"));
    }

    [Fact]
    public void DisposeFlushesWhatIsPending()
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open())
        {
            store.SetInt("balls", 7);
            Assert.True(store.HasPendingChanges);
        }

        using var reopened = folder.Open();
        Assert.Equal(7, reopened.GetInt("balls"));
    }

    [Fact]
    public void ReadsSeePendingValuesAndEachKeyKeepsItsType()
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open())
        {
            store.SetString("n", "5");
            store.SetInt("i", 5);
            Assert.True(store.HasKey("n"));
            Assert.Equal("5", store.GetString("n"));
            // A getter of another type returns its default and does not convert: the text "5" read
            // as an int gives -1, not 5.
            Assert.Equal(-1, store.GetInt("n", -1));
            Assert.Equal(-1f, store.GetFloat("i", -1f));
            Assert.Equal("none", store.GetString("i", "none"));
            // Writes "i" as an int first, so the float set next has to replace a stored value and
            // not merely a pending one.
            store.Flush();

            // Setting a key with another type replaces the old value and its type.
            store.SetFloat("i", 2.5f);
            store.Flush();
        }

        using var reopened = folder.Open();
        Assert.Equal(-1, reopened.GetInt("n", -1));
        Assert.Equal("5", reopened.GetString("n"));
        Assert.Equal(-1, reopened.GetInt("i", -1));
        Assert.Equal(2.5f, reopened.GetFloat("i"));
    }

    [Fact]
    public void DeletesWaitForTheFlushLikeOtherChanges()
    {
        using var folder = new StoreTestFolder();
        using var store = folder.Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Flush();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        using (var before = folder.Open())
        {
            Assert.True(before.HasKey("a"));
        }

        store.Flush();
        using (var after = folder.Open())
        {
            Assert.False(after.HasKey("a"));
            Assert.Equal(2, after.GetInt("b"));
        }

        // A value set after a delete-all survives; everything older goes.
        store.DeleteAll();
        store.SetInt("d", 4);
        Assert.False(store.HasKey("b"));
        using (var before = folder.Open())
        {
            // The delete-all is still pending, so another instance goes on reading the old 3 from
            // the file.
            Assert.Equal(3, before.GetInt("c"));
        }

        store.Flush();
        using var cleared = folder.Open();
        Assert.False(cleared.HasKey("b"));
        Assert.False(cleared.HasKey("c"));
        Assert.Equal(4, cleared.GetInt("d"));
    }

    /// <summary>
    /// Text that would suffer if it were pasted into SQL, taken for a parameter name, trimmed, or
    /// cut at a NUL: "before\0after" must return with all 12 characters, not stop after 6.
    /// </summary>
    public static TheoryData<string, string> OddStrings => new()
    {
        { "it's", "say \"hi\" and 'bye'" },
        { "'; DROP TABLE entries; --", "'); DELETE FROM entries; --" },
        { "$key", "$value" },
        { "ドロップ", "Prämie 🎰 ×18 — ½" },
        { "", "empty key" },
        { "empty value", "" },
        { "lines", "one\ntwo\r\n\tthree" },
        { "nul", "before\0after" },
        { "long", new string('x', 100_000) },
        { "PlayerPrefs_Persist_Data_SaveData", "ZXlKbmIyeGtJam94TW4wPQ==" },
    };

    [Theory]
    [MemberData(nameof(OddStrings))]
    public void KeysAndTextRoundTripExactly(string key, string value)
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open())
        {
            store.SetString(key, value);
            // A second key that differs by one character must stay separate, also when the first
            // key is empty and this one is just "#".
            store.SetInt(key + "#", 1);
            store.Flush();
        }

        using var reopened = folder.Open();
        // The default tells a stored empty string from an absent key: the row with an empty value
        // must give "" and not "missing".
        Assert.Equal(value, reopened.GetString(key, "missing"));
        Assert.Equal(1, reopened.GetInt(key + "#"));
    }

    public static TheoryData<float> OddFloats =>
        [0f, -0f, 1f / 3f, float.Epsilon, float.MaxValue, float.PositiveInfinity, float.NegativeInfinity, float.NaN];

    [Theory]
    [MemberData(nameof(OddFloats))]
    public void FloatsRoundTripBitForBit(float value)
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open())
        {
            store.SetFloat("f", value);
            store.Flush();
        }

        using var reopened = folder.Open();
        Assert.True(reopened.HasKey("f"));
        // Bits are compared because == cannot tell 0f from -0f and finds NaN unequal to itself.
        // The default 42f is not among the tested values, so a lost value cannot pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 42f)));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void IntsRoundTrip(int value)
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open())
        {
            store.SetInt("i", value);
            store.Flush();
        }

        using var reopened = folder.Open();
        // The default 42 is none of the tested values, so a missing key cannot pass for a stored
        // 0.
        Assert.Equal(value, reopened.GetInt("i", 42));
    }

    [Fact]
    public void UsingTheStoreAfterDisposeThrows()
    {
        using var folder = new StoreTestFolder();
        var store = folder.Open();
        store.Dispose();
        // A second Dispose must do nothing, and in particular must not throw as the other calls
        // below do.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 1));
        Assert.Throws<ObjectDisposedException>(store.Flush);
    }
}
