/*
 * Runs the SQLite store with its writer thread switched on and checks that flushed values can be
 * read back at once and end up in the file. Changes are set, flushed and then drained by
 * WaitForWrites, StopBackgroundWriter or disposal before the file's content is judged. The
 * counters of requested saves, durable saves and background commits show which route a flush took.
 */
using Varn.Engine;

namespace Varn.Engine.Tests.Storage;

/// <summary>Saves committed by the store's writer thread: the same file, the same durability, off the main thread.</summary>
public sealed class BackgroundWriterTests
{
    [Fact]
    public void Flushes_reach_the_file_through_the_writer_gathered_into_few_commits()
    {
        using var folder = new StoreTestFolder();
        using (var store = Assert.IsType<SqliteKeyValueStore>(SqliteKeyValueStore.Open(folder.Path)))
        {
            store.StartBackgroundWriter();
            Assert.True(store.WritesInBackground);
            for (var i = 1; i <= 200; i++)
            {
                store.SetInt("gold", i);
                store.SetString("record" + (i % 7), "v" + i);
                if (i == 50)
                {
                    // The key was last set at i = 45 and is set again from i = 52, ending with
                    // v199 at i = 199. A delete applied out of order would lose that value.
                    store.DeleteKey("record3");
                }

                store.Flush();
                // Reads never wait for the writer: the value is the game's at once.
                Assert.Equal(i, store.GetInt("gold"));
            }

            // The writer may lag behind the flushes, so the counters and the file are only checked
            // after this.
            store.WaitForWrites();
            Assert.False(store.HasPendingChanges);
            Assert.Equal(200, store.SavesRequested);
            Assert.Equal(store.SavesRequested, store.SavesDurable);
            // How many flushes share a commit depends on timing, so only the bounds are fixed: at
            // least one commit, at most one per flush.
            Assert.InRange(store.BackgroundCommits, 1, 200);

            // What the writer committed is in the file now, while the store is still open.
            using var other = Assert.IsType<SqliteKeyValueStore>(SqliteKeyValueStore.Open(folder.Path + "/../" + Path.GetFileName(folder.Path)));
            Assert.Equal(200, other.GetInt("gold"));
            Assert.Equal("v199", other.GetString("record3"));
        }

        Assert.Empty(folder.Errors);
    }

    [Fact]
    public void Stopping_the_writer_waits_for_it_and_later_flushes_commit_in_place()
    {
        using var folder = new StoreTestFolder();
        using (var store = Assert.IsType<SqliteKeyValueStore>(SqliteKeyValueStore.Open(folder.Path)))
        {
            store.StartBackgroundWriter();
            store.SetInt("balls", 7);
            // Placed between two sets within one flush: balls must vanish and gold must survive,
            // so the order of changes has to be kept.
            store.DeleteAll();
            store.SetInt("gold", 12);
            store.Flush();
            store.StopBackgroundWriter();
            Assert.False(store.WritesInBackground);
            Assert.False(store.HasPendingChanges);

            // Taken after the writer stopped; the next flush must become durable without raising
            // this count.
            var commits = store.BackgroundCommits;
            store.SetInt("gold", 13);
            store.Flush();
            Assert.Equal(commits, store.BackgroundCommits);
            Assert.Equal(store.SavesRequested, store.SavesDurable);

            // Disposing with the writer running drains it too.
            store.StartBackgroundWriter();
            store.SetInt("gems", 3);
            store.Flush();
        }

        using var reopened = folder.Open();
        // Gold comes from the in-place commit and gems from the drain on disposal. Zero for balls
        // is also what a missing key reads as, hence the separate HasKey check.
        Assert.Equal((12 + 1, 3, 0), (reopened.GetInt("gold"), reopened.GetInt("gems"), reopened.GetInt("balls")));
        Assert.False(reopened.HasKey("balls"));
    }
}
