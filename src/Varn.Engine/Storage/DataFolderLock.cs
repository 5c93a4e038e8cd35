namespace Varn.Engine;

/// <summary>
/// One copy of the game per data folder: the copy that holds "save.lock" in the folder owns the
/// store. Two copies writing one store would each save their own progress over the other's, so
/// the last to quit would win and the player's progress could go backwards.
/// <para>
/// The lock is the operating system's own lock on the open file (flock on Linux and macOS, a
/// sharing lock on Windows); it goes with the process however it ends, so a crashed or killed
/// game never leaves a stale lock behind. The file's text (the owner's process id) is only for
/// people looking at the folder.
/// </para>
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "save.lock";

    private readonly FileStream m_File;

    private DataFolderLock(string path, FileStream file)
    {
        FilePath = path;
        m_File = file;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; false when another copy of the game holds it.
    /// A folder where the lock file cannot be made at all (read only, not a folder) gives true
    /// with no lock: the store cannot write there either, and tells the player so itself.
    /// </summary>
    public static bool TryAcquire(string folder, out DataFolderLock? held)
    {
        held = null;
        var path = Path.Combine(folder, FileName);
        FileStream file;
        try
        {
            Directory.CreateDirectory(folder);
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path) && IsHeldByAnother(path))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Could not lock the saved data folder {folder} ({e.Message}).");
            return true;
        }

        try
        {
            file.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.Write(text);
            file.Flush();
        }
        catch (IOException)
        {
            // The lock is what counts; the note of who holds it is a courtesy.
        }

        held = new DataFolderLock(path, file);
        return true;
    }

    public void Dispose() => m_File.Dispose();

    // An IOException while opening an existing file is a lock held elsewhere unless the file
    // cannot be opened at all (a read-only folder lets it be read but never written).
    private static bool IsHeldByAnother(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
