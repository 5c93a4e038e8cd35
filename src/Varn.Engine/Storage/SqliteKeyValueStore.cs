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
/// as one error, and play starts with an empty store in a fresh file. Main thread only.
/// </para>
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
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

    private readonly SqliteConnection m_Connection;
    private readonly Dictionary<string, StoredValue> m_Values;
    private readonly Dictionary<string, StoredValue?> m_Pending = new(StringComparer.Ordinal);
    private bool m_DeleteAllPending;
    private SqliteCommand? m_Upsert;
    private SqliteCommand? m_Delete;
    private bool m_Disposed;

    private SqliteKeyValueStore(string filePath, SqliteConnection connection, Dictionary<string, StoredValue> values)
    {
        FilePath = filePath;
        m_Connection = connection;
        m_Values = values;
    }

    private enum ValueKind
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    public string FilePath { get; }

    /// <summary>True while some change has not reached the file yet.</summary>
    public bool HasPendingChanges => m_DeleteAllPending || m_Pending.Count > 0;

    /// <summary>
    /// Opens "save.db" in <paramref name="folder"/>, creating both if needed. Never throws: a damaged
    /// file is set aside and a fresh one started; a folder that cannot be written gives an in-memory
    /// store (logged: the game runs, nothing is saved).
    /// </summary>
    public static IKeyValueStore Open(string folder)
    {
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(Path.GetFullPath(folder), FileName);
        }
        catch (Exception e) when (IsStorageFailure(e) || e is ArgumentException or NotSupportedException)
        {
            return InMemory($"Cannot create the saved data folder {folder} ({e.Message})");
        }

        try
        {
            return OpenFile(path);
        }
        catch (DamagedStoreException damage)
        {
            return ReplaceDamaged(path, damage.Message);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return InMemory($"Cannot open the saved data file {path} ({e.Message})");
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
        m_Pending[key] = null;
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        m_Values.Clear();
        m_Pending.Clear();
        m_DeleteAllPending = true;
    }

    /// <summary>
    /// Commits every pending change in one transaction. If the disk refuses (full, removed, read
    /// only) the error is logged and the changes stay pending, so the next flush tries again.
    /// </summary>
    public void Flush()
    {
        ThrowIfDisposed();
        if (!HasPendingChanges)
        {
            return;
        }

        try
        {
            using var transaction = m_Connection.BeginTransaction();
            if (m_DeleteAllPending)
            {
                using var clear = m_Connection.CreateCommand();
                clear.Transaction = transaction;
                clear.CommandText = "DELETE FROM entries";
                clear.ExecuteNonQuery();
            }

            foreach (var (key, change) in m_Pending)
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
        catch (Exception e) when (IsStorageFailure(e))
        {
            Log.Error($"Could not save {m_Pending.Count} changed values to {FilePath} ({e.Message}); they stay pending for the next flush.");
            return;
        }

        m_Pending.Clear();
        m_DeleteAllPending = false;
    }

    /// <summary>Flushes what is pending (see the class comment for why) and closes the file.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        Flush();
        m_Disposed = true;
        m_Upsert?.Dispose();
        m_Delete?.Dispose();

        // Pooling is off, so this closes the file handle and a damaged or old file can be moved.
        m_Connection.Dispose();
    }

    private void Set(string key, StoredValue value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        m_Values[key] = value;
        m_Pending[key] = value;
    }

    private void WriteRow(SqliteTransaction transaction, string key, StoredValue value)
    {
        if (m_Upsert is null)
        {
            m_Upsert = m_Connection.CreateCommand();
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
            m_Delete = m_Connection.CreateCommand();
            m_Delete.CommandText = "DELETE FROM entries WHERE key = $key";
            m_Delete.Parameters.Add("$key", SqliteType.Text);
        }

        m_Delete.Transaction = transaction;
        m_Delete.Parameters[0].Value = key;
        m_Delete.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(m_Disposed, this);

    /// <summary>Opens and checks the file; throws <see cref="DamagedStoreException"/> when it cannot be trusted.</summary>
    private static SqliteKeyValueStore OpenFile(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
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
            var values = isNew ? new Dictionary<string, StoredValue>(StringComparer.Ordinal) : LoadAll(connection);
            SetCheckpointOnClose(connection, true);
            UseDurableJournal(connection);
            if (isNew)
            {
                CreateSchema(connection);
            }

            Log.Info($"Opened the saved data file {path} ({values.Count} values).");
            return new SqliteKeyValueStore(path, connection, values);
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

    private static Dictionary<string, StoredValue> LoadAll(SqliteConnection connection)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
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
            values[key] = value ?? throw new DamagedStoreException($"the value of \"{key}\" does not fit its kind ({kind}, stored as {storage})");
        }

        return values;
    }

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
            return OpenFile(path);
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

    private static MemoryKeyValueStore InMemory(string problem)
    {
        Log.Error($"{problem}; the game runs with an in-memory store and nothing will be saved.");
        return new MemoryKeyValueStore();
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

    /// <summary>One value; <see cref="Text"/> is set only for strings.</summary>
    private readonly record struct StoredValue(ValueKind Kind, int Int, float Float, string? Text);

    /// <summary>The file exists but cannot be trusted; the message says why.</summary>
    private sealed class DamagedStoreException(string message) : Exception(message);
}
