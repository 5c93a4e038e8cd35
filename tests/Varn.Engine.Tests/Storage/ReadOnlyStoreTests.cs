using System.Diagnostics;
using Varn.Engine;

namespace Varn.Engine.Tests.Storage;

/// <summary>
/// A save file or data folder that cannot be written: the game plays on what it could read, the
/// store says why it cannot save, and once the file or folder is writable again the next flush
/// saves everything that waited. As root, permissions do not stop writes, so the file is made
/// immutable instead (chattr); where neither works the tests are skipped.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyStoreTests
{
    public enum Fault
    {
        ReadOnlySaveFile,
        ReadOnlyDataFolder,
    }

    [Theory]
    [InlineData(Fault.ReadOnlySaveFile)]
    [InlineData(Fault.ReadOnlyDataFolder)]
    public void TheProgressThatCouldBeReadIsPlayedOnAndSavedOnceTheFaultIsGone(Fault fault)
    {
        using var folder = new StoreTestFolder();
        using (var first = folder.Open())
        {
            first.SetInt("gold", 89);
            first.SetString("PlayerPrefs_Persist_Data_SaveData", "progress");
        }

        var locked = fault == Fault.ReadOnlySaveFile ? folder.DbPath : folder.Path;
        using (WriteProtect(locked))
        using (var store = Assert.IsType<SqliteKeyValueStore>(SqliteKeyValueStore.Open(folder.Path)))
        {
            // The player's progress is there, not a fresh game.
            Assert.Equal(89, store.GetInt("gold"));
            Assert.Equal("progress", store.GetString("PlayerPrefs_Persist_Data_SaveData"));

            store.SetInt("gold", 95);
            store.Flush();
            Assert.NotNull(store.Problem);
            store.Flush();
            Assert.NotNull(store.Problem);

            Unprotect(locked);
            store.SetInt("balls", 7);
            store.Flush();
            Assert.Null(store.Problem);
        }

        using var reopened = folder.Open();
        Assert.Equal((95, 7), (reopened.GetInt("gold"), reopened.GetInt("balls")));
        Assert.Equal("progress", reopened.GetString("PlayerPrefs_Persist_Data_SaveData"));
        Assert.Empty(folder.SetAsideFiles());
    }

    private static IDisposable WriteProtect(string path)
    {
        if (Environment.UserName != "root" && !OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(path);
            File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            return new Undo(() => File.SetUnixFileMode(path, mode));
        }

        if (!Chattr("+i", path))
        {
            Assert.Skip("Running as root where the file cannot be made immutable (chattr): a read-only file cannot be simulated.");
        }

        return new Undo(() => Chattr("-i", path));
    }

    private static void Unprotect(string path)
    {
        if (Environment.UserName != "root" && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserWrite);
        }
        else
        {
            Assert.True(Chattr("-i", path));
        }
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(flag);
            start.ArgumentList.Add(path);
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
