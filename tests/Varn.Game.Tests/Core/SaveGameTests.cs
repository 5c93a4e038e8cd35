/*
 * Exercises how a SaveData record is written to a key-value store and read back, and how much
 * survives when the stored text is damaged. Most tests open a GameWorld, put text under
 * SaveData.KEY, load it directly or through SaveGameManager, then compare fields, JSON and error
 * lines. Damage is treated at three levels: a bad list item is dropped, a bad field falls back to
 * its default, and an unreadable record loads as all defaults. Tests that look for the kept copy
 * of damaged text, or for persistence across worlds, use a real folder; the others work in memory
 * or on the encoding alone.
 */
using System.Text;
using Varn.Engine;

namespace Varn.Game.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// share static singletons such as SaveGameManager.Instance.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SaveGameTests
{
    /// <summary>
    /// Text of the error logged when a record as a whole cannot be loaded. Tests of smaller damage
    /// assert its absence, which separates a lost field from a lost record.
    /// </summary>
    private const string LoadError = "tobren Load获取存档数据出错:";

    /// <summary>
    /// Builds the stored form, Base64 applied two times over. Text encoded once counts as damaged,
    /// while plain JSON is accepted too.
    /// </summary>
    private static string Twice(string json) => SaveData.Base64Encode(SaveData.Base64Encode(json));

    [Fact]
    public void TheKeyIsThePrefixAndTheTypeName()
    {
        Assert.Equal("PlayerPrefs_Persist_Data_SaveData", SaveData.KEY);
    }

    [Fact]
    public void TheStoredFieldsAreTheDeclaredFieldsInDeclarationOrder()
    {
        Assert.Equal(SaveFixtures.DeclaredFields().Select(f => f.Name), SaveData.Format.FieldNames);
        // The fixed count makes adding or removing a stored field fail here, even when the
        // declared list and the format still agree with each other.
        Assert.Equal(56, SaveData.Format.FieldNames.Count());
    }

    [Fact]
    public void AFirstStartHasTheDefaultRecord()
    {
        using var world = new GameWorld();

        var record = SaveGameManager.Instance.GetSaveGame<SaveData>();

        Assert.Equal(100, record.remainBallCount);
        Assert.Equal(0, record.gold);
        Assert.Equal(0f, record.dollar);
        Assert.True(record.needUpdateBallCd && record.isNewPlayer && record.isFirstLogin && record.isFirstFill
            && record.isFirstMystery && record.isFirstAdd && record.isFirstEnlarge && record.isFirstDayDailyTask
            && record.needShowEvaluateGuide && record.isVibrate);
        Assert.False(record.isfillSystemOpen || record.needResetDailyTask || record.hasShowGuide
            || record.mysteryShowEvaluate || record.tenDallorShowEvaluate || record.shareInviteData.hasClickIcon);
        Assert.Empty(world.Lines(LogLevel.Error, LoadError));
    }

    /// <summary>
    /// Pins the stored format byte for byte, so a change in field order, number formatting or
    /// encoding fails here before it can make existing saves unreadable.
    /// </summary>
    [Fact]
    public void AKnownRecordIsStoredExactlyAsTheFixtures()
    {
        using var world = new GameWorld();
        var record = SaveFixtures.KnownRecord();

        record.Save();

        Assert.Equal(File.ReadAllBytes(SaveFixtures.FixturePath("SaveData.known.json")), Encoding.UTF8.GetBytes(record.ToJson()));
        var storedFixture = File.ReadAllText(SaveFixtures.FixturePath("SaveData.known.stored.txt"));
        Assert.Equal(storedFixture, world.Store.GetString(SaveData.KEY));
        // One Save must flush the store exactly once; the cast relies on GameWorld using the
        // in-memory store when it is given none.
        Assert.Equal(1, ((MemoryKeyValueStore)world.Store).FlushCount);
    }

    /// <summary>
    /// Reads JSON that the game's own writer did not produce, so a mistake made alike in writing
    /// and reading cannot cancel itself out.
    /// </summary>
    [Fact]
    public void ARecordWrittenByHandLoadsToTheExpectedRecord()
    {
        using var world = new GameWorld();
        world.Store.SetString(SaveData.KEY, Twice(File.ReadAllText(SaveFixtures.FixturePath("SaveData.handwritten.json"))));

        var loaded = SaveData.Load();

        SaveFixtures.AssertSameRecord(SaveFixtures.KnownRecord(), loaded);
        Assert.Empty(world.Lines(LogLevel.Error, LoadError));
    }

    [Fact]
    public void PlainAndEncodedJsonLoadTheSameRecord()
    {
        using var world = new GameWorld();
        var json = File.ReadAllText(SaveFixtures.FixturePath("SaveData.known.json"));

        world.Store.SetString(SaveData.KEY, json);
        var plain = SaveData.Load();
        world.Store.SetString(SaveData.KEY, Twice(json));
        var encoded = SaveData.Load();

        // Comparing with the source JSON, and not only the two results with each other, also
        // catches a field that both paths lose.
        Assert.Equal(json, plain.ToJson());
        Assert.Equal(json, encoded.ToJson());
    }

    [Fact]
    public void ARecordOfAnOlderBuildKeepsTheDefaultsOfTheFieldsItLacks()
    {
        using var world = new GameWorld();
        world.Store.SetString(SaveData.KEY, Twice("""{"gold":500,"dollar":1.5,"recordDollar":2,"needUpdateBallCd":false,"remainBallCount":12}"""));

        var loaded = SaveData.Load();

        Assert.Equal((500, 1.5f, 2, false, 12), (loaded.gold, loaded.dollar, loaded.recordDollar, loaded.needUpdateBallCd, loaded.remainBallCount));
        var defaults = new SaveData();
        // The fields given above come before ballCdStartTimeStamp in the stored order, so cutting
        // both texts there compares everything the old record lacked with a new record's defaults.
        Assert.Equal(defaults.ToJson()[defaults.ToJson().IndexOf("\"ballCdStartTimeStamp\"", StringComparison.Ordinal)..],
            loaded.ToJson()[loaded.ToJson().IndexOf("\"ballCdStartTimeStamp\"", StringComparison.Ordinal)..]);
    }

    [Fact]
    public void MapKeysAreStoredAsDecimalTextAndComeBackAsIntegers()
    {
        using var world = new GameWorld();
        var record = new SaveData { dollDic = new() { [7] = 2, [-3] = 1 } };

        record.Save();
        // Two decodes undo the two encodings, so the key format is checked in the stored text
        // itself and not just through the loader. The negative key shows that the sign survives.
        var json = SaveData.Base64Decode(SaveData.Base64Decode(world.Store.GetString(SaveData.KEY)));
        var loaded = SaveData.Load();

        Assert.Contains("\"dollDic\":{\"7\":2,\"-3\":1}", json, StringComparison.Ordinal);
        Assert.Equal(2, loaded.dollDic[7]);
        Assert.Equal(1, loaded.dollDic[-3]);
    }

    /// <summary>
    /// Each row holds a label for failures, the field path the log must name, and the JSON.
    /// remainBallCount is 42 in every row, unlike the default of 100, so it proves that the
    /// neighbouring field was really read. The fraction row puts it before the damaged field and
    /// the others after it, so reading has to go on past the damage.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFields => new()
    {
        { "text where a number belongs", "gold", """{"gold":"500","remainBallCount":42}""" },
        { "fraction where an integer belongs", "gold", """{"remainBallCount":42,"gold":5.5}""" },
        { "integer out of range", "gold", """{"gold":3000000000,"remainBallCount":42}""" },
        { "number beyond a float", "dollar", """{"dollar":1e40,"remainBallCount":42}""" },
        { "null where a list belongs", "jackpotDataList", """{"jackpotDataList":null,"remainBallCount":42}""" },
        { "text where a flag belongs", "isVibrate", """{"isVibrate":"true","remainBallCount":42}""" },
        { "map key that is not a number", "dollDic", """{"dollDic":{"seven":1},"remainBallCount":42}""" },
        { "nested value of the wrong type", "redeemRecordList[0]", """{"redeemRecordList":[{"id":1,"email":5}],"remainBallCount":42}""" },
        { "an object where a number belongs", "gold", """{"gold":{"a":[1,2,{"b":3}]},"remainBallCount":42}""" },
    };

    // Guards lost progress: one unreadable field used to cost the whole record.
    [Theory]
    [MemberData(nameof(DamagedFields))]
    public void AFieldThatCannotBeReadCostsOnlyThatFieldAndTheRecordIsKeptAsFound(string damage, string field, string json)
    {
        // A real folder is needed because the copy of the damaged text is written as a file next
        // to the database.
        using var folder = new StartUp.StartUpWorld.SaveFolder();
        using var world = new GameWorld(folder.Open());
        var stored = Twice(json);
        world.Store.SetString(SaveData.KEY, stored);

        var loaded = SaveGameManager.Instance.GetSaveGame<SaveData>();

        Assert.True(loaded.remainBallCount == 42, damage);
        // The path "redeemRecordList[0]" is cut to "redeemRecordList", since the comparison takes
        // whole fields. With its only item dropped, the list must equal the default one.
        var whole = field.Split('[')[0];
        Assert.Equal(Field(new SaveData().ToJson(), whole), Field(loaded.ToJson(), whole));
        // The message for a list item gives only the path, while the one for a top-level field
        // also names SaveData.
        Assert.Single(world.Lines(LogLevel.Error, field.Contains('[') ? $"Save field '{field}' cannot be read" : $"Save field '{field}' of SaveData cannot be read"));
        Assert.Empty(world.Lines(LogLevel.Error, LoadError));

        // The text as found is kept beside the store before the next save writes over it.
        var kept = Assert.Single(Directory.GetFiles(folder.Path, "save.db.unreadable-PlayerPrefs_Persist_Data_SaveData-*.txt"));
        Assert.Equal(stored, File.ReadAllText(kept));
    }

    // Guards lost progress: the start-up save used to write over an unreadable record, the only copy.
    [Fact]
    public void AnUnreadableRecordIsKeptAsFoundBeforeTheStartUpSaveWritesOverIt()
    {
        using var folder = new StartUp.StartUpWorld.SaveFolder();
        const string stored = "@@@ definitely not a save @@@";
        // The store is closed before the game opens the same folder, so the game meets the text as
        // a finished file from an earlier run.
        using (var store = Engine.SqliteKeyValueStore.Open(folder.Path))
        {
            store.SetString(SaveData.KEY, stored);
        }

        using (var world = new GameWorld(Engine.SqliteKeyValueStore.Open(folder.Path)))
        {
            var loaded = SaveGameManager.Instance.GetSaveGame<SaveData>();
            Assert.Equal(100, loaded.remainBallCount);
            // This writes over the damaged text in the store, so the file found below is then the
            // only place that still holds it.
            SaveGameManager.Instance.Save();
            Assert.Single(world.Lines(LogLevel.Error, $"The save record {SaveData.KEY} is damaged (it could not be read); kept it as found in "));
        }

        var kept = Assert.Single(Directory.GetFiles(folder.Path, "save.db.unreadable-PlayerPrefs_Persist_Data_SaveData-*.txt"));
        Assert.Equal(stored, File.ReadAllText(kept));
    }

    [Fact]
    public void AnItemOfAListThatCannotBeReadIsLeftOutAndTheOthersKept()
    {
        using var world = new GameWorld();
        world.Store.SetString(SaveData.KEY, """{"redeemRecordList":[{"id":1,"email":"a@x.org"},{"id":"two","email":"b@x.org"},{"id":3,"email":"c@x.org"}]}""");

        var loaded = SaveData.Load();

        // Dropping the item closes the gap, so id 3 moves up to index 1, while the log uses the
        // index in the stored text, also 1 but for the dropped item.
        Assert.Equal([new RedeemRecord(1, "a@x.org"), new RedeemRecord(3, "c@x.org")], loaded.redeemRecordList);
        Assert.Single(world.Lines(LogLevel.Error, "Save field 'redeemRecordList[1]' cannot be read"));
    }

    /// <summary>
    /// What counts is the value, not the notation: 4.0e1 is exactly 40 and is accepted, whereas 5.5
    /// among the damaged fields is refused. Amounts below 0 are raised to 0 and reported, not
    /// treated as unreadable.
    /// </summary>
    [Theory]
    [InlineData("""{"gold":5.0,"remainBallCount":4.0e1,"ballCdStartTimeStamp":1749895200000.0}""", 5, 40, 1_749_895_200_000L)]
    [InlineData("""{"gold":-500,"remainBallCount":-1,"ballCdStartTimeStamp":0}""", 0, 0, 0L)]
    public void WholeNumbersWithAFractionReadAsIntegersAndNegativeAmountsAsZero(string json, int gold, int balls, long since)
    {
        using var world = new GameWorld();
        world.Store.SetString(SaveData.KEY, json);

        var loaded = SaveData.Load();

        Assert.Equal((gold, balls, since), (loaded.gold, loaded.remainBallCount, loaded.ballCdStartTimeStamp));
        // Only the second row expects gold to be 0, so this picks out the row with negative
        // amounts.
        if (gold == 0)
        {
            Assert.Single(world.Lines(LogLevel.Error, "Save field 'gold' of SaveData held -500, below 0; it reads as 0."));
            Assert.Single(world.Lines(LogLevel.Error, "Save field 'remainBallCount' of SaveData held -1"));
        }
    }

    /// <summary>
    /// Each row breaks a different stage of reading: the Base64 layers, the text encoding, or the
    /// JSON. In the truncated row, the 10 characters of JSON become 16 and then 24 characters, and
    /// cutting 3 leaves 21, which is no valid Base64 length. The row with bad bytes builds its
    /// inner layer with Convert, because Twice starts from text and could not produce such bytes.
    /// </summary>
    public static TheoryData<string, string> DamagedRecords => new()
    {
        { "array instead of an object", Twice("""[{"gold":1}]""") },
        { "object cut short", Twice("""{"gold":1,"dollar":""") },
        { "text after the object", Twice("""{"gold":1} {"gold":2}""") },
        { "plain json that is broken", """{"gold":1,""" },
        { "truncated Base64", Twice("""{"gold":1}""")[..^3] },
        { "encoded only once", SaveData.Base64Encode("""{"gold":1}""") },
        { "bytes that are not UTF-8", SaveData.Base64Encode(Convert.ToBase64String([0x7B, 0xC3, 0x28, 0x7D])) },
        { "not Base64 at all", "@@@ definitely not a save @@@" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void ADamagedRecordLoadsAsDefaultsWithOneErrorAndStaysUntilTheNextSave(string damage, string stored)
    {
        using var world = new GameWorld();
        world.Store.SetString(SaveData.KEY, stored);

        var loaded = SaveGameManager.Instance.GetSaveGame<SaveData>();

        Assert.True(new SaveData().ToJson() == loaded.ToJson(), damage);
        Assert.Single(world.Lines(LogLevel.Error, LoadError));
        // Loading must not write: the damaged text stays in the store until a save replaces it.
        Assert.Equal(stored, world.Store.GetString(SaveData.KEY));

        loaded.gold = 9;
        SaveGameManager.Instance.Save();
        Assert.Equal(9, SaveData.Load().gold);
    }

    /// <summary>
    /// Blank text counts as having no record yet, so it gives the defaults without the error that
    /// damaged text causes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyRecordLoadsAsDefaultsWithoutAnError(string stored)
    {
        using var world = new GameWorld();
        world.Store.SetString(SaveData.KEY, stored);

        Assert.Equal(100, SaveData.Load().remainBallCount);
        Assert.Empty(world.Lines(LogLevel.Error, LoadError));
    }

    // Guards lost progress: a NaN balance made every later save fail, so nothing was kept again.
    [Fact]
    public void ANumberJsonCannotHoldIsSavedAsZeroAndTheRestIsKept()
    {
        using var world = new GameWorld();
        // JSON has no number for NaN. gold is set as well, to show that one such field no longer
        // stops the others from being written.
        var record = new SaveData { dollar = float.NaN, gold = 77 };

        record.Save();
        var loaded = SaveData.Load();

        Assert.Equal((0f, 77), (loaded.dollar, loaded.gold));
        Assert.Single(world.Lines(LogLevel.Error, "Save field 'dollar'"));
    }

    [Fact]
    public void TheManagerSharesOneRecordAndSavesWhatEitherHolderChanged()
    {
        using var world = new GameWorld();
        var first = SaveGameManager.Instance.GetSaveGame<SaveData>();
        var second = SaveGameManager.Instance.GetSaveGame<SaveData>();

        second.gold = 321;
        SaveGameManager.Instance.Save();

        // Save writes the manager's own instance, so a holder with a separate copy would lose its
        // changes.
        Assert.Same(first, second);
        Assert.Equal(321, first.gold);
        Assert.Equal(321, SaveData.Load().gold);
    }

    [Fact]
    public void AddingARegisteredRecordAgainIsLoggedAndKeepsTheLiveOne()
    {
        using var world = new GameWorld();
        var live = SaveGameManager.Instance.GetSaveGame<SaveData>();

        // Replacing the record here would leave earlier holders editing an object that Save no
        // longer writes, so the second call must change nothing but the log.
        SaveGameManager.Instance.AddSaveGame<SaveData>();

        Assert.Same(live, SaveGameManager.Instance.GetSaveGame<SaveData>());
        Assert.Single(world.Lines(LogLevel.Error, "Save record is already registered"), l => l.EndsWith("SaveGame: name=SaveData", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRecordRoundTripsThroughTheRealStoreFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "varn-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            var known = SaveFixtures.KnownRecord();
            using (new GameWorld(SqliteKeyValueStore.Open(folder)))
            {
                var live = SaveGameManager.Instance.GetSaveGame<SaveData>();
                // Values are copied into the live record because the manager saves its own
                // instance and would ignore a different object.
                SaveFixtures.CopyInto(known, live);
                SaveGameManager.Instance.Save();
            }

            // The first world is disposed by now, so the record can only come from the file. This
            // one is disposed on leaving the try block, before the folder is deleted.
            using var reopened = new GameWorld(SqliteKeyValueStore.Open(folder));
            Assert.IsType<SqliteKeyValueStore>(reopened.Store);
            var loaded = SaveGameManager.Instance.GetSaveGame<SaveData>();
            Assert.Equal(known.ToJson(), loaded.ToJson());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The "name":value part of a compact JSON record.
    private static string Field(string json, string name)
    {
        // Finds the field and cuts at the next comma followed by a quote. In {"gold":5,"dollar":0}
        // the name gold starts at 1, the search goes on from the value at 8, the comma is at 9,
        // and the result is "gold":5. The last field runs to the end of the text, closing brace
        // included. A name that is absent makes the slice throw.
        var start = json.IndexOf("\"" + name + "\":", StringComparison.Ordinal);
        var next = json.IndexOf(",\"", start + name.Length + 3, StringComparison.Ordinal);
        return json[start..(next < 0 ? json.Length : next)];
    }
}
