/*
 * Checks when progress is written to a real SQLite store and what the player is told when that
 * fails. Each launch runs through StartUpWorld; tests change the gold, then let the save interval
 * pass, drop the focus or call SaveNow. SavedRecord opens a second connection to read back what
 * was committed, CountingStore counts the texts written, and Toasts reads the messages on screen.
 * The failure test blocks the data folder with a plain file and removes it during play, so one
 * launch goes through both the fault and the recovery.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Game.Tests.StartUp;

/// <summary>Save points of the real start-up on the real store: progress reaches the file during play, not only on quit.</summary>
[Collection(WorldCollection.Name)]
public sealed class SavePointTests
{
    /// <summary>
    /// The write is seen from outside the game: the value must be missing from the file just after
    /// the change and present once a save point has passed.
    /// </summary>
    [Fact]
    public void ProgressReachesTheFileEveryFewSecondsOfPlayAndOnFocusLoss()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = new StartUpWorld(folder.Open(), GameWorld.DefaultNow);
        game.RunUntilMain();

        game.Data.Gold = 1234;
        Assert.NotEqual(1234, SavedRecord(folder).gold);
        // The extra 0.2 seconds makes sure that a save point falls within the run, wherever the
        // last one was.
        game.Headless.RunSeconds(SavePoints.IntervalSeconds + 0.2f);
        Assert.Equal(1234, SavedRecord(folder).gold);

        // Losing focus saves at once, without waiting for the next save point.
        game.Data.Gold = 4321;
        game.World.Runtime.SendApplicationFocus(false);
        Assert.Equal(4321, SavedRecord(folder).gold);
    }

    [Fact]
    public void AnUnchangedRecordIsNotWrittenAgain()
    {
        using var folder = new StartUpWorld.SaveFolder();
        var store = new CountingStore(folder.Open());
        // The counting store wraps the real one, so the launch behaves as usual while its text
        // writes are counted.
        using var game = new StartUpWorld(store, GameWorld.DefaultNow, new Sdk.FakeHostSdk { NtpKnown = false, LoadingReady = true });
        game.RunUntilMain();
        var points = Runtime.Require().FindFirst<SavePoints>()!;

        // Without network time nothing ticks in the record, so save points find nothing to write.
        points.SaveNow();
        var writes = store.StringWrites;
        // The save before this one wrote whatever start-up had changed. This one should find
        // nothing to write, and it also takes any first-call allocations out of the measured call
        // that follows.
        points.SaveNow();
        var before = GC.GetAllocatedBytesForCurrentThread();
        points.SaveNow();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(writes, store.StringWrites);

        game.Data.Gold += 5;
        points.SaveNow();
        // One changed value costs exactly one text write, which also shows that the check for
        // changes still notices them after several idle saves.
        Assert.Equal(writes + 1, store.StringWrites);
    }

    [Fact]
    public void APlayerWhoseProgressCannotBeSavedIsToldAndItIsSavedOnceTheFaultIsGone()
    {
        using var folder = new StartUpWorld.SaveFolder();
        var dataFolder = Path.Combine(folder.Path, "data");
        // A plain file with the folder's name keeps the store from opening. Open still returns a
        // store, and the game starts and runs with the fault held in Problem.
        File.WriteAllText(dataFolder, "a file where the folder should be");
        using var game = new StartUpWorld(SqliteKeyValueStore.Open(dataFolder), GameWorld.DefaultNow);
        game.RunUntilMain();
        game.Headless.RunSeconds(SavePoints.IntervalSeconds + 0.2f);

        Assert.NotNull(game.World.Runtime.Store.Problem);
        var toasts = Toasts();
        // On failure the message lists the toasts found and the store's own problem text, since a
        // bare false would not say which wording appeared.
        Assert.True(toasts.Contains("Cannot save progress: folder cannot be opened"), string.Join(" | ", toasts) + " / " + game.World.Runtime.Store.Problem);

        // The fault goes away during play: the next save point writes everything that waited.
        game.Data.Gold = 777;
        File.Delete(dataFolder);
        // Recovery needs no restart: the same store object opens the folder, clears Problem and
        // writes the gold set while it was blocked.
        game.Headless.RunSeconds(SavePoints.IntervalSeconds + 0.2f);

        Assert.Null(game.World.Runtime.Store.Problem);
        Assert.Contains("Progress saved again.", Toasts());
        Assert.Equal(777, SavedRecord(new FolderPath(dataFolder)).gold);
    }

    /// <summary>
    /// The reason is picked from the text of the problem. The "already exists" message is what .NET
    /// gives when a folder is to be created where a file stands, so it shares its wording with
    /// error 14.
    /// </summary>
    [Theory]
    [InlineData("SQLite Error 8: 'attempt to write a readonly database'.", "folder is read only")]
    [InlineData("SQLite Error 13: 'database or disk is full'.", "disk is full")]
    [InlineData("SQLite Error 14: 'unable to open database file'.", "folder cannot be opened")]
    [InlineData("The file '/home/ann/.local/share/VarnDrop' already exists.", "folder cannot be opened")]
    [InlineData("SQLite Error 10: 'disk I/O error'.", "disk refused it")]
    public void TheToastSaysWhyInAFewWords(string problem, string reason)
    {
        Assert.Equal("Cannot save progress: " + reason, SavePoints.ProblemText(problem));
    }

    private static SaveData SavedRecord(StartUpWorld.SaveFolder folder) => SavedRecord(new FolderPath(folder.Path));

    // A second connection reads what the game's store has committed, as the next launch would.
    private static SaveData SavedRecord(FolderPath folder)
    {
        using var store = SqliteKeyValueStore.Open(folder.Path);
        var text = store.GetString(SaveData.KEY);
        // With no record stored yet a fresh SaveData is returned, so callers can compare fields
        // without a null check.
        return string.IsNullOrEmpty(text) ? new SaveData() : SaveData.FromStoredText(text);
    }

    /// <summary>
    /// Looks at the root's direct children and takes the text of those with a text field named
    /// "text". Other windows could match too, so tests look for one message among the results and
    /// do not compare the whole list.
    /// </summary>
    private static List<string> Toasts() =>
        [.. GRoot.Instance.Children.OfType<GComponent>()
            .Select(c => c.GetChild("text") as GTextField)
            .Where(t => t is not null)
            .Select(t => t!.Text)];

    /// <summary>
    /// Gives SavedRecord an overload for a bare path, needed where the store lies in a subfolder of
    /// the SaveFolder.
    /// </summary>
    private readonly record struct FolderPath(string Path);

    /// <summary>The real store, counting the texts written to it.</summary>
    private sealed class CountingStore(IKeyValueStore inner) : IKeyValueStore
    {
        public int StringWrites { get; private set; }

        public string? Problem => inner.Problem;

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void SetFloat(string key, float value) => inner.SetFloat(key, value);

        public void SetString(string key, string value)
        {
            // Counts calls, not changes: writing the same text again still adds one, which is what
            // the test of an unchanged record relies on.
            StringWrites++;
            inner.SetString(key, value);
        }

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void DeleteAll() => inner.DeleteAll();

        public void Flush() => inner.Flush();

        public void Dispose() => inner.Dispose();
    }
}
