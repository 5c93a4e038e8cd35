/*
 * Runs the real game as a separate process on a virtual display and judges it by exit code,
 * printed lines and the files it leaves. Each test passes DataFolder with --data-dir, ends the
 * game by signal, window close or frame limit, and then looks at the output or the disk. SavedLine
 * pulls the drop counts the game reported, and ReadSave reads the count the store holds, so the
 * two can be compared. ReadSave opens the store itself, so it is called only after the game
 * process has exited.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Varn.Engine;

namespace Varn.Desktop.Tests.Window;

/// <summary>
/// The real executable and the real store: every way the game can end keeps the last save
/// point, a second copy leaves the first one's store alone, and a damaged table stops the start.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class SaveWindowTests(VirtualDisplay display, ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// SIGKILL cannot be caught, so the game gets no chance to save; the other two can be handled
    /// and are expected to end in a normal exit.
    /// </summary>
    private const int SigKill = 9;
    private const int SigHup = 1;
    private const int SigQuit = 3;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no case sees
    /// another's save.
    /// </summary>
    private readonly string m_Temp = Directory.CreateTempSubdirectory("varn-save-window-").FullName;

    /// <summary>
    /// Only names the path and creates nothing, which lets one test put a plain file there instead.
    /// </summary>
    private string DataFolder => Path.Combine(m_Temp, "data");

    /// <summary>
    /// Kills the game with SIGKILL at random moments of an autoplayed run (start-up included), over
    /// and over on one data folder, with a fixed seed so a failure repeats. After every kill the
    /// store must open as it is, and hold at least what the last save point the game reported.
    /// VARN_KILL_RUNS sets the number of kills (24 by default, for a minute or two).
    /// </summary>
    [Fact]
    public async Task A_game_killed_at_any_moment_keeps_its_store_and_its_last_save_point()
    {
        var displayName = display.Require();
        // Missing, non-numeric, zero or negative values all fall back to 24, so the loop cannot be
        // configured down to no kills.
        var runs = int.TryParse(Environment.GetEnvironmentVariable("VARN_KILL_RUNS"), out var n) && n > 0 ? n : 24;
        var random = new Random(20261230);
        // Carried across all runs because they share one data folder: a later kill must not lose
        // what an earlier run reported.
        long lastSavePoint = 0;
        var damaged = 0;
        var lost = 0;
        var savePoints = 0;
        var clock = Stopwatch.StartNew();

        for (var run = 0; run < runs; run++)
        {
            // The run number is the play seed, so successive runs play differently while the data
            // folder stays the same.
            var process = DesktopApp.StartRunning(displayName, ["--debug", "--data-dir", DataFolder, "--autoplay", "--seed", run.ToString(CultureInfo.InvariantCulture)], out var lines);
            using (process)
            {
                // Every third run dies during start-up; the others at any moment of the first
                // seconds of play, across the first save points.
                var inPlay = run % 3 != 0;
                if (inPlay)
                {
                    await DesktopApp.WaitForOutputAsync(process, lines, "first frame", TimeSpan.FromSeconds(60));
                }

                // The upper bounds are exclusive: 0 to 7999 ms after the wait for the first frame,
                // or 300 to 2999 ms after the process was started.
                await Task.Delay(inPlay ? random.Next(0, 8000) : random.Next(300, 3000), TestContext.Current.CancellationToken);
                // A game that already ended by itself cannot be signalled, and the assertion on
                // the signal's result would fail for the wrong reason.
                if (!process.HasExited)
                {
                    Assert.Equal(0, DesktopApp.Signal(process.Id, SigKill));
                }

                // The store is opened below, so the killed process must be gone first.
                await process.WaitForExitAsync(TestContext.Current.CancellationToken);
            }

            var text = DesktopApp.OutputOf(lines);
            // The lock has to vanish with a killed process; otherwise the next run would close at
            // once and its kill would test nothing.
            Assert.DoesNotContain("already running", text, StringComparison.Ordinal);
            foreach (Match saved in SavedLine().Matches(text))
            {
                savePoints++;
                // Keeps the highest count reported so far. After reports of 12 and 20 the store
                // must hold 20 or more: 19 is a loss, 23 passes.
                lastSavePoint = Math.Max(lastSavePoint, long.Parse(saved.Groups[1].Value, CultureInfo.InvariantCulture));
            }

            var (opened, drops) = ReadSave(DataFolder);
            // Failures are counted, not asserted here, so the remaining kills still run and the
            // summary line is written before the test fails.
            damaged += opened ? 0 : 1;
            if (drops < lastSavePoint)
            {
                lost++;
                output.WriteLine($"Run {run}: the store holds {drops} drops, the last save point {lastSavePoint}.");
            }
        }

        output.WriteLine($"{runs} kills in {clock.Elapsed.TotalSeconds:0} s: {damaged} damaged stores, {lost} lost save points, {savePoints} save points reported, {lastSavePoint} drops kept.");
        Assert.Equal((0, 0), (damaged, lost));
        // Without a reported save point the comparison with 0 could never find a loss, and the
        // test would pass without checking anything.
        Assert.True(lastSavePoint > 0, "No save point was reported during play: the kills proved nothing.");
    }

    /// <summary>
    /// The first two names must match the case labels in the test below; any other text takes the
    /// default branch, which closes the window.
    /// </summary>
    public static TheoryData<string> QuitPaths => new() { "SIGHUP", "SIGQUIT", "window closed from outside" };

    [Theory]
    [MemberData(nameof(QuitPaths))]
    public async Task Every_way_of_quitting_saves_the_play_since_the_last_save_point(string how)
    {
        var displayName = display.Require();
        var process = DesktopApp.StartRunning(displayName, ["--debug", "--data-dir", DataFolder, "--autoplay", "--seed", "5"], out var lines);
        AppRun run;
        using (process)
        {
            // Balls dropped, so there is play that no save point has written yet.
            Assert.True(await DesktopApp.WaitForOutputAsync(process, lines, "剩余球数:97"), DesktopApp.OutputOf(lines));
            switch (how)
            {
                case "SIGHUP":
                    Assert.Equal(0, DesktopApp.Signal(process.Id, SigHup));
                    break;
                case "SIGQUIT":
                    Assert.Equal(0, DesktopApp.Signal(process.Id, SigQuit));
                    break;
                default:
                    CloseWindowFromOutside(displayName);
                    break;
            }

            // Waiting for the exit lets the save made while quitting finish before the output and
            // the store are read.
            run = await DesktopApp.WaitForExitAsync(process, lines);
        }

        Assert.True(run.ExitCode == 0, run.ToString());
        // Earlier save points print the same line, so the last match is the one to compare. Last
        // throws when there is no match, which also fails the test.
        var quitSave = SavedLine().Matches(run.Output).Last();
        var (opened, drops) = ReadSave(DataFolder);
        Assert.True(opened, run.ToString());
        // Equality is required here, unlike after a kill: a normal quit must leave the store at
        // exactly the count it last reported.
        Assert.Equal(long.Parse(quitSave.Groups[1].Value, CultureInfo.InvariantCulture), drops);
        // The floor of 3 goes with the 97 remaining balls awaited above, and rules out a match
        // between two empty counts.
        Assert.True(drops >= 3, run.ToString());
    }

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_says_so_and_leaves_the_store_alone()
    {
        var displayName = display.Require();
        var first = DesktopApp.StartRunning(displayName, ["--debug", "--data-dir", DataFolder, "--seed", "5"], out var firstLines);
        using (first)
        {
            // The second copy may start only once the first is up, or the two would race for the
            // lock.
            Assert.True(await DesktopApp.WaitForOutputAsync(first, firstLines, "first frame"), DesktopApp.OutputOf(firstLines));
            var before = Snapshot(DataFolder);

            var second = await DesktopApp.RunAsync(displayName, ["--debug", "--data-dir", DataFolder, "--frames", "30"]);

            Assert.Equal(Program.ExitAlreadyRunning, second.ExitCode);
            Assert.Contains($"Varn Drop is already running with the saved data in {DataFolder}; this copy closes without touching it.", second.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("first frame", second.Output, StringComparison.Ordinal);

            // The second copy never opened the store (the first one's save points may still write it).
            Assert.DoesNotContain("Opened the saved data file", second.Output, StringComparison.Ordinal);
            // Compares names only, because the first copy is still running and may change the
            // contents.
            Assert.All(before.Keys, name => Assert.True(File.Exists(Path.Combine(DataFolder, name)), name));
            // 15 is SIGTERM, which the game must treat as an ordinary quit with exit code 0.
            Assert.Equal(0, DesktopApp.Signal(first.Id, 15));
            var firstRun = await DesktopApp.WaitForExitAsync(first, firstLines);
            Assert.True(firstRun.ExitCode == 0, firstRun.ToString());
        }

        // The lock went with the first copy.
        var later = await DesktopApp.RunAsync(displayName, ["--debug", "--data-dir", DataFolder, "--frames", "5"]);
        Assert.True(later.ExitCode == 0, later.ToString());
    }

    [Fact]
    public async Task A_run_whose_progress_could_not_be_saved_says_why_and_does_not_end_as_a_success()
    {
        var displayName = display.Require();
        // A plain file at this path prevents a folder of that name from being created, even for
        // root, whom permission bits would not stop.
        File.WriteAllText(DataFolder, "a file where the data folder should be");

        var run = await DesktopApp.RunAsync(displayName, ["--debug", "--data-dir", DataFolder, "--frames", "30"]);

        Assert.True(run.ExitCode == Program.ExitNotSaved, run.ToString());
        Assert.Contains("Varn Drop could not save your progress: ", run.Output, StringComparison.Ordinal);
        // The game must report the obstacle and leave it as it was, not delete or overwrite it.
        Assert.Equal("a file where the data folder should be", File.ReadAllText(DataFolder));
    }

    /// <summary>
    /// Each row gives the damage, which selects the switch branch, then the table and part of the
    /// expected message. The line number in the first message is that of the appended row, so
    /// adding or removing rows in the shipped table changes it.
    /// </summary>
    public static TheoryData<string, string, string> DamagedTables => new()
    {
        { "a bad cell", "DailyTask.bytes", "BadCell, Class: DailyTaskSettings, File: DailyTask.bytes, Line: 7, Column: 2 (target), Type: int, Cell: \"fifty\"" },
        { "a short row", "Redeem3.bytes", "ShortRow, Class: Redeem3Settings, File: Redeem3.bytes" },
        { "a repeated key", "BallWeight2.bytes", "DuplicateKey, Class: BallWeight2Settings, File: BallWeight2.bytes" },
        { "a missing file", "Reward.bytes", "MissingFile, Class: RewardSettings, File: Reward.bytes" },
    };

    [Theory]
    [MemberData(nameof(DamagedTables))]
    public async Task A_damaged_table_stops_the_start_with_its_message_before_any_window(string damage, string file, string message)
    {
        var displayName = display.Require();
        var assets = Path.Combine(m_Temp, "assets");
        // The damage is done to a copy, which VARN_ASSETS then points the game to; the assets
        // other tests use stay intact.
        CopyFolder(Resources().AssetsRoot, assets);
        var table = Path.Combine(assets, "Setting", file);
        var lines = File.ReadAllLines(table);
        switch (damage)
        {
            case "a bad cell":
                // Four tab-separated cells, of which the second holds text where the table expects
                // an int.
                File.WriteAllLines(table, [.. lines, "5\tfifty\t1\t1"]);
                break;
            case "a short row":
                File.WriteAllLines(table, [.. lines, "99"]);
                break;
            case "a repeated key":
                // Appending the third line again repeats its key, so that line must be a data row.
                File.WriteAllLines(table, [.. lines, lines[2]]);
                break;
            default:
                File.Delete(table);
                break;
        }

        var run = await DesktopApp.RunAsync(displayName, ["--debug", "--data-dir", DataFolder, "--frames", "30"], environment: new Dictionary<string, string> { ["VARN_ASSETS"] = assets });

        Assert.True(run.ExitCode == Program.ExitBadTables, run.ToString());
        Assert.Contains("Varn Drop cannot start: a settings table is damaged.", run.Output, StringComparison.Ordinal);
        Assert.Contains(message, run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("first frame", run.Output, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Temp, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    /// <summary>
    /// Group 1 is the number of balls dropped. The pattern must follow the game's wording, or the
    /// tests find no save points.
    /// </summary>
    [GeneratedRegex(@"Save point: saved; balls dropped (\d+)")]
    private static partial Regex SavedLine();

    /// <summary>Whether the store opens as it is (nothing set aside, nothing in its place) and the balls dropped it holds.</summary>
    private static (bool Opened, long Drops) ReadSave(string folder)
    {
        // Counted before opening, since opening may itself set a damaged store aside. The folder
        // may not exist yet if the game was killed early.
        var damagedBefore = Directory.Exists(folder) ? Directory.GetFiles(folder, "save.db.corrupt-*").Length : 0;
        using var store = SqliteKeyValueStore.Open(folder);
        // Sound means no problem reported and no set-aside file before or after opening. One such
        // file left by run 4 would therefore make every later run in that folder count as damaged.
        var sound = store is SqliteKeyValueStore { Problem: null } && Directory.GetFiles(folder, "save.db.corrupt-*").Length == damagedBefore && damagedBefore == 0;
        var text = store.GetString(SaveData.KEY);
        // No record yet, as after a kill during the first start-up, is not damage. It counts as 0
        // drops, which is a loss once any save point has been reported.
        if (string.IsNullOrEmpty(text))
        {
            return (sound, 0);
        }

        var unreadable = new List<string>();
        var record = SaveData.FromStoredText(text, unreadable);
        // A store that opens but has parts of its record listed as unreadable is not sound either.
        return (sound && unreadable.Count == 0, record.historyDropBallCount);
    }

    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).ToDictionary(
            f => Path.GetFileName(f),
            f => $"{File.GetLastWriteTimeUtc(f):O} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}");

    private static void CloseWindowFromOutside(string displayName)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // One chained command: search waits for a window with exactly this title, and windowclose
        // then acts on the window found.
        foreach (var arg in new[] { "search", "--sync", "--name", "^Varn Drop$", "windowclose" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = displayName;
        Process? tool;
        try
        {
            tool = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // On CI a missing tool must fail the test; elsewhere it only skips it.
            if (VirtualDisplay.OnCi)
            {
                throw;
            }

            Assert.Skip("xdotool is not installed (apt-get install xdotool), so no window can be closed from outside.");
            // Assert.Skip throws, but the compiler does not count that as leaving the method, and
            // tool would be unassigned below.
            return;
        }

        using (tool)
        {
            // The time limit matters because search --sync keeps waiting if the window never
            // appears.
            Assert.True(tool!.WaitForExit(30_000), "xdotool did not finish.");
            Assert.True(tool.ExitCode == 0, tool.StandardError.ReadToEnd());
        }
    }

    private static ResourceStore Resources() => new();

    private static void CopyFolder(string from, string to)
    {
        foreach (var folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        }

        // Covers a source without subfolders, where the loop above creates nothing. Folders must
        // exist before the files are copied, and File.Copy throws if a target file is already
        // there.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
