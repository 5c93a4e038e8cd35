/*
 * Covers two services that work outside the normal flow of the game: Loom, which carries actions
 * from other threads to the main thread, and CrashReporter, which writes a report and tells the
 * player. The Loom tests queue actions and step one frame at a time to see when they run. The
 * crash tests point the reporter's static settings at temporary paths and put them back in a
 * finally block, since later tests would otherwise write to a deleted folder.
 */
using Sdk;
using Varn.Engine;

namespace Varn.Game.Tests.StartUp;

[Collection(WorldCollection.Name)]
public sealed class LoomAndCrashReporterTests
{
    [Fact]
    public void Actions_queued_from_other_threads_run_on_the_main_thread_at_the_next_frame()
    {
        using var world = new GameWorld();
        Loom.Initialize();
        world.Host.Frame();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var later = 0;

        // Parallel.For returns only after all 50 calls have queued their action, so the empty list
        // afterwards proves that none ran on the spot. A plain List is enough because the actions
        // all run on the main thread; run on the workers, they would race on it.
        Parallel.For(0, 50, _ => Loom.QueueOnMainThread(() =>
        {
            ranOn.Add(Environment.CurrentManagedThreadId);
            // Only the first action to run queues another, so the later count can reach exactly 1.
            if (ranOn.Count == 1)
            {
                // Queued while the queue runs: it waits for the frame after.
                Loom.QueueOnMainThread(() => later++);
            }
        }));
        Assert.Empty(ranOn);

        world.Host.Frame();

        Assert.Equal(50, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
        // The new action was added while the queue was being emptied and must wait for the next
        // frame, so an action that queues itself again cannot hold up a frame for ever.
        Assert.Equal(0, later);
        world.Host.Frame();
        Assert.Equal(1, later);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_others_still_run()
    {
        using var world = new GameWorld();
        Loom.Initialize();
        var ran = 0;

        // The failing action is queued ahead of the good one, so the good one running shows that
        // the exception did not stop the rest.
        Loom.QueueOnMainThread(() => throw new InvalidOperationException("boom"));
        Loom.QueueOnMainThread(() => ran++);
        world.Host.Frame();

        Assert.Equal(1, ran);
        Assert.Single(world.Lines(LogLevel.Error, "Loom: a queued action failed"));
    }

    [Fact]
    public void A_crash_is_written_with_the_version_and_time_and_the_player_is_told()
    {
        var folder = Directory.CreateTempSubdirectory("varn-crash-").FullName;
        var (oldFolder, oldShow) = (CrashReporter.Folder, CrashReporter.ShowMessage);
        try
        {
            // The world's fixed clock is what makes the time in the report's header predictable.
            using var world = new GameWorld(now: GameWorld.DefaultNow);
            CrashReporter.Folder = folder;
            string? told = null;
            CrashReporter.ShowMessage = message => told = message;

            CrashReporter.ReportFatal(new InvalidOperationException("the disc fell off"));
            // The second report must be added to the file and not replace it, so the text is
            // checked for both exceptions.
            CrashReporter.ReportFatal(new ArgumentException("second"));

            var text = File.ReadAllText(Path.Combine(folder, CrashReporter.FileName));
            Assert.Contains("---- crash 2025-06-14 10:00:00.000 UTC version " + Application.Version, text, StringComparison.Ordinal);
            Assert.Contains("InvalidOperationException: the disc fell off", text, StringComparison.Ordinal);
            Assert.Contains("ArgumentException: second", text, StringComparison.Ordinal);
            Assert.Equal(CrashReporter.PlayerMessage, told);
            // The message gives the full path of the report, so the player can find the file.
            Assert.Contains(Path.Combine(folder, CrashReporter.FileName), told, StringComparison.Ordinal);
        }
        finally
        {
            (CrashReporter.Folder, CrashReporter.ShowMessage) = (oldFolder, oldShow);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_loses_only_the_report()
    {
        var file = Path.GetTempFileName();
        var oldFolder = CrashReporter.Folder;
        try
        {
            using var world = new GameWorld();
            // A file where the folder should be.
            CrashReporter.Folder = file;

            // With a file in the folder's place the write cannot succeed. Write must then return
            // false and log one error instead of throwing, or the reporter would add a second
            // failure to the crash it handles.
            Assert.False(CrashReporter.Write(new InvalidOperationException("x"), fatal: true));
            Assert.Single(world.Lines(LogLevel.Error, "Crash report could not be written"));
        }
        finally
        {
            CrashReporter.Folder = oldFolder;
            File.Delete(file);
        }
    }
}
