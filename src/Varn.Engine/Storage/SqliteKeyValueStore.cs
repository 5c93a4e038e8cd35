using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Varn.Engine;

/// <summary>
/// The persisted store in one SQLite file, "save.db" in the data folder.
/// <para>
/// Every row is loaded when the store opens (the store holds a few hundred values at most), so
/// reads and writes during a frame never touch the disk. Changes wait in memory, visible to reads,
/// until <see cref="Flush"/> commits all of them in one transaction. The file uses a write-ahead
/// log with synchronous=FULL, so each flush is durable once it returns, and a process killed at any
/// moment leaves the file as it was after the last flush: it loses the unflushed changes, never the
/// file.
/// </para>
/// <para>
/// <see cref="Dispose"/> flushes what is still pending before it closes the file. The game flushes
/// on pause and quit anyway; flushing on dispose as well means a host that forgets to flush costs
/// the player nothing. Only a process that dies without disposing loses its pending changes.
/// </para>
/// <para>
/// A file that is not a database, fails its integrity check or holds anything but this store's
/// table is moved aside (renamed "save.db.corrupt-yyyyMMdd-HHmmss", with its -wal and -shm), logged
/// as one error, and play starts with an empty store in a fresh file. A row whose value does not
/// fit its kind costs only its own key: the value is kept as found in a file beside the store
/// ("save.db.unreadable-&lt;key&gt;-&lt;time&gt;.txt") and the rest loads.
/// </para>
/// <para>
/// A file that cannot be written (a read-only folder or file, a folder that is a file, a full
/// disk) does not stop the game: the values that could be read are used, changes wait in memory,
/// <see cref="Problem"/> says why, and every flush tries again, opening the file afresh, so saving
/// resumes by itself once the fault is gone. Main thread only, except for the writer thread the
/// store may hand its commits to (see <see cref="StartBackgroundWriter"/>).
/// </para>
/// </summary>
public sealed partial class SqliteKeyValueStore : IKeyValueStore
{
    public const string FileName = "save.db";

    // One row per key: kind is a ValueKind, value an INTEGER, a REAL (NULL for NaN, which SQLite
    // cannot hold) or TEXT. Changing the table means a new version and a migration: a file of any
    // other shape is set aside.
    private const int SchemaVersion = 1;
    private const string CreateTableSql =
        "CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private const int BusyTimeoutSeconds = 2;

    // Primary result codes of SQLite that mean the file itself is bad.
    private const int SqliteErrorCorrupt = 11;
    private const int SqliteErrorNotADatabase = 26;

    // Files SQLite keeps beside the database; they belong to it and move with it.
    private static readonly string[] s_CompanionSuffixes = ["-wal", "-shm", "-journal"];

    // SQLite's answer when a write meets a file or folder it may only read.
    private const int SqliteErrorReadOnly = 8;

    private readonly Dictionary<string, StoredValue> m_Values;
    private readonly Dictionary<string, StoredValue?> m_Pending = new(StringComparer.Ordinal);
    private SqliteConnection? m_Connection;
    private bool m_DeleteAllPending;
    private SqliteCommand? m_Upsert;
    private SqliteCommand? m_Delete;
    private bool m_Disposed;

    // False when the file could not even be read at start: its values, if it has any, are not in
    // m_Values, so the first successful reconnection keeps a copy of the file before writing.
    private bool m_ValuesFromFile;

    private SqliteKeyValueStore(string filePath, SqliteConnection? connection, Dictionary<string, StoredValue> values, bool valuesFromFile)
    {
        FilePath = filePath;
        m_Connection = connection;
        m_Values = values;
        m_ValuesFromFile = valuesFromFile;
    }

    private enum ValueKind
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    public string FilePath { get; }

    /// <summary>True while some change has not reached the file yet.</summary>
    public bool HasPendingChanges
    {
        get
        {
            lock (m_PendingLock)
            {
                return m_DeleteAllPending || m_Pending.Count > 0 || m_Writing.Count > 0 || m_WritingDeleteAll;
            }
        }
    }

    /// <summary>Why changes do not reach the file (the last failure, in the system's words); null while they do.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Opens "save.db" in <paramref name="folder"/>, creating both if needed. Never throws: a damaged
    /// file is set aside and a fresh one started; a file or folder that cannot be written gives a
    /// store that keeps its changes in memory and tries the file again at every flush.
    /// </summary>
    public static IKeyValueStore Open(string folder)
    {
        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(folder), FileName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return InMemory($"The saved data folder {folder} is not a usable path ({e.Message})");
        }

        try
        {
            Directory.CreateDirectory(folder);
            var (connection, values) = OpenFile(path);
            var store = new SqliteKeyValueStore(path, connection, values.Values, valuesFromFile: true);
            store.SetAsideUnreadableRows(values.Unreadable);
            if (IsReadOnly(connection))
            {
                // Read it, but writes would fail: reopen at the first flush, when it may be writable.
                store.Detach("the file is read only");
                Log.Error($"The saved data file {path} is read only; read its {values.Values.Count} values, and trying again at every save.");
            }

            return store;
        }
        catch (DamagedStoreException damage)
        {
            return ReplaceDamaged(path, damage.Message);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // Play on what can still be read; the file is tried again at every flush.
            var readable = TryReadOnly(path);
            var store = new SqliteKeyValueStore(path, null, readable?.Values ?? new(StringComparer.Ordinal), valuesFromFile: readable is not null);
            store.Problem = e.Message;
            Log.Error($"Cannot write the saved data file {path} ({e.Message}); "
                + (readable is null ? "starting without it" : $"read its {readable.Values.Count} values")
                + ", and trying again at every save.");
            return store;
        }
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return m_Values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        return m_Values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ThrowIfDisposed();
        return m_Values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfDisposed();
        return m_Values.TryGetValue(key, out var v) && v.Kind == ValueKind.String ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new StoredValue(ValueKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new StoredValue(ValueKind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new StoredValue(ValueKind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        m_Values.Remove(key);
        lock (m_PendingLock)
        {
            m_Pending[key] = null;
        }
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        m_Values.Clear();
        lock (m_PendingLock)
        {
            m_Pending.Clear();
            m_DeleteAllPending = true;
            m_DeletedAllWhileWriting = m_Writing.Count > 0 || m_WritingDeleteAll;
        }
    }

    /// <summary>
    /// Commits every pending change in one transaction. If the disk refuses (full, removed, read
    /// only) the error is logged and the changes stay pending, so the next flush tries again.
    /// </summary>
    public void Flush()
    {
        ThrowIfDisposed();
        if (!HasPendingChanges || HandToWriter())
        {
            return;
        }

        // Writing on this thread: after whatever the writer still holds, so the order of saves is kept.
        WaitForWrites();
        ReportWriterFailure();
        lock (m_WriteLock)
        {
            FlushHere();
        }
    }

    private void FlushHere()
    {
        if (!HasPendingChanges)
        {
            return;
        }

        if (m_Connection is null && !TryReconnect())
        {
            CountSave(committed: false);
            return;
        }

        try
        {
            Commit(m_Pending, m_DeleteAllPending);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            ReportProblem(e.Message, $"Could not save {m_Pending.Count} changed values to {FilePath} ({e.Message}); they stay pending for the next flush.");

            // A read-only file stays read-only for this connection even once it is writable again.
            if (e is SqliteException { SqliteErrorCode: SqliteErrorReadOnly })
            {
                Detach(e.Message);
            }

            CountSave(committed: false);
            return;
        }

        m_Pending.Clear();
        m_DeleteAllPending = false;
        CountSave(committed: true);
        if (Problem is not null)
        {
            Log.Info($"Saving to {FilePath} works again.");
            Problem = null;
        }
    }

    /// <summary>
    /// Writes <paramref name="text"/> as found into "save.db.unreadable-&lt;key&gt;-&lt;time&gt;.txt" beside
    /// the store (with "-2", "-3" for more in the same second); gives its path, or null when it cannot be written.
    /// </summary>
    public string? KeepUnreadable(string key, string text) => KeepUnreadableBytes(key, System.Text.Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>One transaction with every change, durable when it returns (synchronous=FULL).</summary>
    private void Commit(Dictionary<string, StoredValue?> changes, bool deleteAll)
    {
        using var transaction = m_Connection!.BeginTransaction();
        if (deleteAll)
        {
            using var clear = m_Connection.CreateCommand();
            clear.Transaction = transaction;
            clear.CommandText = "DELETE FROM entries";
            clear.ExecuteNonQuery();
        }

        foreach (var (key, change) in changes)
        {
            if (change is { } value)
            {
                WriteRow(transaction, key, value);
            }
            else
            {
                DeleteRow(transaction, key);
            }
        }

        transaction.Commit();
    }

    /// <summary>Waits for the writer (if any), flushes what is pending (see the class comment for why) and closes the file.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        StopBackgroundWriter();
        Flush();
        m_Disposed = true;
        CloseConnection();
    }

    private void CloseConnection()
    {
        m_Upsert?.Dispose();
        m_Upsert = null;
        m_Delete?.Dispose();
        m_Delete = null;

        // Pooling is off, so this closes the file handle and a damaged or old file can be moved.
        m_Connection?.Dispose();
        m_Connection = null;
    }

    /// <summary>Lets go of the file; the next flush opens it again.</summary>
    private void Detach(string problem)
    {
        CloseConnection();
        Problem ??= problem;
    }

    private void ReportProblem(string problem, string line)
    {
        // One line per kind of failure, not one per save point.
        if (problem != Problem)
        {
            Log.Error(line);
        }

        Problem = problem;
    }

    /// <summary>Opens the file afresh for writing; false (with <see cref="Problem"/> set) while it cannot be.</summary>
    private bool TryReconnect()
    {
        CloseConnection();
        SqliteConnection? connection = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            MakeCompanionsWritable(FilePath);
            (connection, var found) = OpenFile(FilePath);
            if (IsReadOnly(connection))
            {
                throw new IOException("the file is read only");
            }

            if (!m_ValuesFromFile)
            {
                AdoptUnseenValues(found.Values);
            }

            SetAsideUnreadableRows(found.Unreadable);
            m_Connection = connection;
            return true;
        }
        catch (Exception e) when (IsStorageFailure(e) || e is DamagedStoreException)
        {
            connection?.Dispose();
            ReportProblem(e.Message, $"Still cannot write the saved data file {FilePath} ({e.Message}); {m_Pending.Count} changed values wait for the next save.");
            return false;
        }
    }

    /// <summary>
    /// The file could not be read when the game started and now can: what it holds is kept as a
    /// copy before this session's values go over it, and the keys this session never set are taken in.
    /// </summary>
    private void AdoptUnseenValues(Dictionary<string, StoredValue> found)
    {
        m_ValuesFromFile = true;
        if (found.Count == 0)
        {
            return;
        }

        var copy = CopyAside(FilePath, "before");
        Log.Warning($"The saved data file {FilePath} became readable during play; kept its {found.Count} values as {copy} before saving this session's.");
        if (m_DeleteAllPending)
        {
            return;
        }

        foreach (var (key, value) in found)
        {
            if (!m_Values.ContainsKey(key) && !m_Pending.ContainsKey(key))
            {
                m_Values[key] = value;
            }
        }
    }

    /// <summary>Keeps each row that could not be read as a file, then drops it from the store at the next flush.</summary>
    private void SetAsideUnreadableRows(List<(string Key, byte[] Value, string Reason)> rows)
    {
        foreach (var (key, value, reason) in rows)
        {
            if (m_Pending.TryGetValue(key, out var pending) && pending is null)
            {
                // Kept already, when the file was first read; the row leaves it at this flush.
                continue;
            }

            var kept = KeepUnreadableBytes(key, value);
            if (kept is null)
            {
                Log.Error($"The saved value of \"{key}\" in {FilePath} cannot be read ({reason}) and could not be copied; it stays in the file and the game uses its default.");
                continue;
            }

            Log.Error($"The saved value of \"{key}\" in {FilePath} cannot be read ({reason}); kept it as {kept}, and the game uses its default.");
            if (!m_Pending.ContainsKey(key))
            {
                m_Pending[key] = null;
            }
        }
    }

    private string? KeepUnreadableBytes(string key, byte[] value)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var safeKey = new string([.. (key.Length > 80 ? key[..80] : key).Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' ? c : '_')]);
        var stem = $"{FilePath}.unreadable-{safeKey}-{stamp}";
        try
        {
            for (var n = 1; ; n++)
            {
                var path = n == 1 ? stem + ".txt" : $"{stem}-{n}.txt";
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    file.Write(value);
                    file.Flush(flushToDisk: true);
                    return path;
                }
                catch (IOException) when (File.Exists(path) && n < 1000)
                {
                    // Another one kept in the same second.
                }
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            Log.Error($"Could not keep the unreadable value of \"{key}\" beside {FilePath} ({e.Message}).");
            return null;
        }
    }

    private void Set(string key, StoredValue value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        m_Values[key] = value;
        lock (m_PendingLock)
        {
            m_Pending[key] = value;
        }
    }

    private void WriteRow(SqliteTransaction transaction, string key, StoredValue value)
    {
        if (m_Upsert is null)
        {
            m_Upsert = transaction.Connection!.CreateCommand();
            m_Upsert.CommandText =
                "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            m_Upsert.Parameters.Add("$key", SqliteType.Text);
            m_Upsert.Parameters.Add("$kind", SqliteType.Integer);
            m_Upsert.Parameters.Add("$value", SqliteType.Blob);
        }

        m_Upsert.Transaction = transaction;
        m_Upsert.Parameters[0].Value = key;
        m_Upsert.Parameters[1].Value = (int)value.Kind;
        var parameter = m_Upsert.Parameters[2];
        switch (value.Kind)
        {
            case ValueKind.Int:
                parameter.SqliteType = SqliteType.Integer;
                parameter.Value = value.Int;
                break;
            case ValueKind.Float when float.IsNaN(value.Float):
                // SQLite turns NaN into NULL; a float row holding NULL reads back as NaN.
                parameter.SqliteType = SqliteType.Real;
                parameter.Value = DBNull.Value;
                break;
            case ValueKind.Float:
                parameter.SqliteType = SqliteType.Real;
                parameter.Value = (double)value.Float;
                break;
            default:
                parameter.SqliteType = SqliteType.Text;
                parameter.Value = value.Text;
                break;
        }

        m_Upsert.ExecuteNonQuery();
    }

    private void DeleteRow(SqliteTransaction transaction, string key)
    {
        if (m_Delete is null)
        {
            m_Delete = transaction.Connection!.CreateCommand();
            m_Delete.CommandText = "DELETE FROM entries WHERE key = $key";
            m_Delete.Parameters.Add("$key", SqliteType.Text);
        }

        m_Delete.Transaction = transaction;
        m_Delete.Parameters[0].Value = key;
        m_Delete.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(m_Disposed, this);

    /// <summary>Opens and checks the file; throws <see cref="DamagedStoreException"/> when it cannot be trusted.</summary>
    private static (SqliteConnection Connection, LoadedValues Values) OpenFile(string path, bool readOnly = false)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,

            // Another process writing the same file (a second copy of the game) makes a flush
            // wait; after this many seconds the flush gives up and keeps its changes for the next.
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();

            // Everything is checked and read before anything is written, so a file that is set
            // aside is kept exactly as it was found. Closing would fold the write-ahead log into
            // the file and delete it, so that waits until the file has proved sound.
            SetCheckpointOnClose(connection, false);
            var isNew = CheckSchema(connection);
            var values = isNew ? new LoadedValues(new(StringComparer.Ordinal), []) : LoadAll(connection);
            if (readOnly)
            {
                return (connection, values);
            }

            SetCheckpointOnClose(connection, true);
            UseDurableJournal(connection);
            if (isNew)
            {
                CreateSchema(connection);
            }

            Log.Info($"Opened the saved data file {path} ({values.Values.Count} values).");
            return (connection, values);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteErrorNotADatabase or SqliteErrorCorrupt)
        {
            connection.Dispose();
            throw new DamagedStoreException(e.Message);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>True for an empty file; throws <see cref="DamagedStoreException"/> for one that is not this store's.</summary>
    private static bool CheckSchema(SqliteConnection connection)
    {
        // A save file is the player's own, but refuse functions that a foreign schema could smuggle in.
        Execute(connection, "PRAGMA trusted_schema = OFF");

        // The first read: it fails at once for a file that is no database at all.
        var integrity = Scalar(connection, "PRAGMA integrity_check") as string;
        if (integrity != "ok")
        {
            throw new DamagedStoreException($"integrity check failed: {integrity}");
        }

        var objects = new List<(string Type, string Name, string? Sql)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type, name, sql FROM sqlite_schema";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                objects.Add((reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
            }
        }

        if (objects.Count == 0)
        {
            return true;
        }

        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (objects is not [("table", "entries", CreateTableSql)] || version != SchemaVersion)
        {
            var found = string.Join(", ", objects.Select(o => $"{o.Type} {o.Name}"));
            throw new DamagedStoreException($"not this game's save: schema version {version}, {found}");
        }

        return false;
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        var result = SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(result, connection.Handle);
    }

    private static void UseDurableJournal(SqliteConnection connection)
    {
        var journal = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
        {
            // Still safe: the rollback journal with synchronous=FULL is durable too, only slower.
            Log.Warning($"The saved data file {connection.DataSource} cannot use a write-ahead log here (journal mode {journal}).");
        }

        Execute(connection, "PRAGMA synchronous = FULL");
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        Execute(connection, CreateTableSql, transaction);
        Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
        transaction.Commit();
    }

    /// <summary>The values of a file that cannot be written, read without writing anything (not even its log); null when that fails too.</summary>
    private static LoadedValues? TryReadOnly(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var (connection, values) = OpenFile("file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1", readOnly: true);
            connection.Dispose();
            return values;
        }
        catch (Exception e) when (IsStorageFailure(e) || e is DamagedStoreException)
        {
            Log.Warning($"Could not read the saved data file {path} either ({e.Message}).");
            return null;
        }
    }

    private static bool IsReadOnly(SqliteConnection connection) =>
        SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1;

    /// <summary>
    /// SQLite gives its -wal and -shm files the database file's permissions: a file that was read
    /// only leaves them read only after it is writable again, and they would refuse every write.
    /// </summary>
    private static void MakeCompanionsWritable(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
        {
            return;
        }

        const UnixFileMode ReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if ((File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0)
        {
            return;
        }

        foreach (var suffix in s_CompanionSuffixes)
        {
            var companion = path + suffix;
            if (File.Exists(companion) && (File.GetUnixFileMode(companion) & ReadWrite) != ReadWrite)
            {
                File.SetUnixFileMode(companion, File.GetUnixFileMode(companion) | ReadWrite);
            }
        }
    }

    private static LoadedValues LoadAll(SqliteConnection connection)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var unreadable = new List<(string Key, byte[] Value, string Reason)>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, typeof(value), value FROM entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            var storage = reader.GetString(2);
            StoredValue? value = (kind, storage) switch
            {
                ((int)ValueKind.Int, "integer") when reader.GetInt64(3) is >= int.MinValue and <= int.MaxValue =>
                    new StoredValue(ValueKind.Int, reader.GetInt32(3), 0f, null),
                ((int)ValueKind.Float, "real") => new StoredValue(ValueKind.Float, 0, (float)reader.GetDouble(3), null),
                ((int)ValueKind.Float, "null") => new StoredValue(ValueKind.Float, 0, float.NaN, null),
                ((int)ValueKind.String, "text") => new StoredValue(ValueKind.String, 0, 0f, reader.GetString(3)),
                _ => null,
            };
            if (value is { } readable)
            {
                values[key] = readable;
            }
            else
            {
                unreadable.Add((key, RawBytes(reader), $"kind {kind}, stored as {storage}"));
            }
        }

        return new LoadedValues(values, unreadable);
    }

    /// <summary>A value as SQLite holds it: text as UTF-8, a blob as its bytes, a number in invariant digits.</summary>
    private static byte[] RawBytes(SqliteDataReader reader) => reader.GetValue(3) switch
    {
        byte[] blob => blob,
        string text => System.Text.Encoding.UTF8.GetBytes(text),
        DBNull => [],
        IFormattable number => System.Text.Encoding.UTF8.GetBytes(number.ToString(null, CultureInfo.InvariantCulture)),
        var other => System.Text.Encoding.UTF8.GetBytes(other.ToString() ?? ""),
    };

    private static IKeyValueStore ReplaceDamaged(string path, string reason)
    {
        string aside;
        try
        {
            aside = MoveAside(path);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return InMemory($"The saved data file {path} cannot be used ({reason}) nor moved aside ({e.Message})");
        }

        Log.Error($"The saved data file {path} cannot be used ({reason}); kept it as {aside} and started with an empty store.");
        try
        {
            var (connection, values) = OpenFile(path);
            return new SqliteKeyValueStore(path, connection, values.Values, valuesFromFile: true);
        }
        catch (Exception e) when (IsStorageFailure(e) || e is DamagedStoreException)
        {
            return InMemory($"Cannot start a fresh saved data file {path} ({e.Message})");
        }
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || s_CompanionSuffixes.Any(s => File.Exists(aside + s)); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }

        File.Move(path, aside);

        // A log left from the old file would be replayed into the fresh one, so it goes too.
        foreach (var suffix in s_CompanionSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }

        return aside;
    }

    /// <summary>A copy of the file (and its log) named "save.db.&lt;what&gt;-&lt;time&gt;", for a file about to be written over.</summary>
    private static string CopyAside(string path, string what)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var copy = $"{path}.{what}-{stamp}";
        for (var n = 2; File.Exists(copy); n++)
        {
            copy = $"{path}.{what}-{stamp}-{n}";
        }

        File.Copy(path, copy);
        foreach (var suffix in s_CompanionSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Copy(path + suffix, copy + suffix);
            }
        }

        return copy;
    }

    private static MemoryKeyValueStore InMemory(string problem)
    {
        Log.Error($"{problem}; the game runs with an in-memory store and nothing will be saved.");
        return new MemoryKeyValueStore(problem);
    }

    private static bool IsStorageFailure(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>The readable values of a file, and the rows that could not be read.</summary>
    private sealed record LoadedValues(Dictionary<string, StoredValue> Values, List<(string Key, byte[] Value, string Reason)> Unreadable);

    /// <summary>One value; <see cref="Text"/> is set only for strings.</summary>
    private readonly record struct StoredValue(ValueKind Kind, int Int, float Float, string? Text);

    /// <summary>The file exists but cannot be trusted; the message says why.</summary>
    private sealed class DamagedStoreException(string message) : Exception(message);
}
