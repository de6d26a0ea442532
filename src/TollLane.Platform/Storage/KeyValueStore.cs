using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace TollLane.Platform.Storage;

/// The game's saved state: a flat map from text key to an int, a float or a text.
/// Reads and writes hit memory only; Flush writes the changes to the file in one transaction.
/// A write that fails (locked, disk full) never throws: the changes stay in memory and later
/// frames retry them. Not thread-safe: use it from the game loop thread.
public sealed class KeyValueStore : IDisposable
{
    const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, type INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT)";

    /// Marks a file as ours, so a foreign database is never mistaken for a save ("TLsv").
    public const int ApplicationId = 0x544C7376;

    /// How long a write inside a frame may wait for another process's lock.
    public const int FrameBusyMilliseconds = 4;
    const int QuitBusyMilliseconds = 50;
    static readonly TimeSpan FirstRetryDelay = TimeSpan.FromMilliseconds(100);
    static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(2);
    /// Seconds of play between full-sync checkpoints, so a power cut loses at most this much.
    public const double DurableEverySeconds = 30;
    /// Seconds of play between rolling backups.
    public const double BackupEverySeconds = 600;

    const int SQLITE_OK = 0, SQLITE_ROW = 100, SQLITE_DONE = 101;

    readonly Dictionary<string, StoredValue> values;
    readonly SqliteConnection? connection;
    readonly sqlite3? db;
    readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    // Keys are bound as UTF-8; encoded once per key so a steady flush does not allocate.
    readonly Dictionary<string, byte[]> keyBytes = new(StringComparer.Ordinal);
    readonly List<string> loadProblems;
    bool clearAll;
    bool disposed;

    readonly sqlite3_stmt? begin, commit, rollback, upsert, deleteOne, deleteEvery, syncFull, syncNormal, checkpoint;

    readonly BackgroundSaveWork? work;
    volatile string? backupError;

    long retryAt;
    TimeSpan retryDelay;
    double sinceDurable, sinceBackup;

    KeyValueStore(Dictionary<string, StoredValue> values, SqliteConnection? connection, string? filePath, List<string> problems)
    {
        this.values = values;
        this.connection = connection;
        FilePath = filePath;
        loadProblems = problems;
        if (connection == null) return;

        Backups = SaveBackups.Beside(filePath!);
        db = connection.Handle!;
        raw.sqlite3_busy_timeout(db, FrameBusyMilliseconds);
        try
        {
            begin = Prepare("BEGIN IMMEDIATE");
            commit = Prepare("COMMIT");
            rollback = Prepare("ROLLBACK");
            deleteEvery = Prepare("DELETE FROM kv");
            syncFull = Prepare("PRAGMA synchronous=FULL");
            syncNormal = Prepare("PRAGMA synchronous=NORMAL");
            checkpoint = Prepare("PRAGMA wal_checkpoint(FULL)");
            upsert = Prepare(
                "INSERT INTO kv(key, type, ival, fval, sval) VALUES(?1, ?2, ?3, ?4, ?5) " +
                "ON CONFLICT(key) DO UPDATE SET type = excluded.type, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval");
            deleteOne = Prepare("DELETE FROM kv WHERE key = ?1");
            work = new BackgroundSaveWork(filePath!, Backups, error => backupError = error);
        }
        catch
        {
            FinalizeStatements();
            throw;
        }
    }

    sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db!, sql, out var statement);
        if (rc != SQLITE_OK)
        {
            statement?.Dispose();
            throw new SqliteException(raw.sqlite3_errmsg(db!).utf8_to_string(), rc);
        }
        return statement;
    }

    /// A store with no file behind it; Flush and Checkpoint do nothing.
    public static KeyValueStore InMemory() => new(new Dictionary<string, StoredValue>(StringComparer.Ordinal), null, null, new List<string>());

    /// The save file, or null for an in-memory store.
    public string? FilePath { get; }

    /// The rolling backups beside the save file; null for an in-memory store.
    public SaveBackups? Backups { get; }

    /// Rows of the file that could not be read when it was opened; each was treated as absent.
    public IReadOnlyList<string> LoadProblems => loadProblems;

    /// True while the latest write attempt failed and changes are waiting in memory.
    public bool WriteFailing { get; private set; }

    /// Why the latest write attempt failed; null once a write succeeds.
    public string? WriteError { get; private set; }

    /// The clock that spaces out retries of a failing write.
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// Opens or creates the save file and loads it. A file that cannot be used (damaged, foreign,
    /// read-only) is reported with StoreOpenException and left exactly as it was.
    public static KeyValueStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(filePath);
            string? directory = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StoreOpenException(filePath, e.Message, e, StoreProblem.Unavailable);
        }
        if (Directory.Exists(fullPath))
            throw new StoreOpenException(fullPath, "a folder is in the place of the save file", null, StoreProblem.Unavailable);

        var connection = OpenConnection(fullPath, SqliteOpenMode.ReadWriteCreate);
        try
        {
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new StoreOpenException(fullPath, "the file is read-only", null, StoreProblem.Unavailable);

            // Everything is read and checked before the first write, so a rejected file keeps every byte.
            var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            var problems = new List<string>();
            bool existing = Inspect(connection, fullPath);
            if (existing) LoadRows(connection, loaded, problems);

            using (var setup = connection.CreateCommand())
            {
                if (!existing)
                {
                    setup.CommandText = "PRAGMA application_id=" + ApplicationId;
                    setup.ExecuteNonQuery();
                }
                setup.CommandText = "PRAGMA journal_mode=WAL";
                string? mode = setup.ExecuteScalar() as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    throw new StoreOpenException(fullPath, $"write-ahead logging is not available (journal mode stayed '{mode}')", null, StoreProblem.Unavailable);
                // No checkpoint inside a commit: they run off the game thread (see BackgroundSaveWork).
                setup.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; " + CreateTableSql;
                setup.ExecuteNonQuery();
            }
            return new KeyValueStore(loaded, connection, fullPath, problems);
        }
        catch (StoreOpenException)
        {
            connection.Dispose();
            throw;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new StoreOpenException(fullPath, e.Message, e, e.SqliteErrorCode is 11 or 26 ? StoreProblem.Damaged : StoreProblem.Unavailable);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// Checks, without changing a byte, that a file is a usable save: readable, not damaged, ours.
    /// Throws StoreOpenException when it is not.
    public static void Verify(string filePath)
    {
        string fullPath = Path.GetFullPath(filePath);
        if (!File.Exists(fullPath)) throw new StoreOpenException(fullPath, "the file does not exist", null, StoreProblem.Unavailable);
        var connection = OpenConnection(fullPath, SqliteOpenMode.ReadOnly);
        try
        {
            if (Inspect(connection, fullPath)) LoadRows(connection, new Dictionary<string, StoredValue>(), new List<string>());
        }
        catch (SqliteException e)
        {
            throw new StoreOpenException(fullPath, e.Message, e, StoreProblem.Damaged);
        }
        finally
        {
            connection.Dispose();
        }
    }

    /// True when the file exists and Verify finds nothing wrong with it.
    public static bool IsUsable(string filePath)
    {
        try
        {
            Verify(filePath);
            return true;
        }
        catch (StoreOpenException)
        {
            return false;
        }
    }

    static SqliteConnection OpenConnection(string fullPath, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = mode,
            // Pooling would keep the file open after Dispose, so the final WAL cleanup would never run.
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString());
        try
        {
            connection.Open();
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new StoreOpenException(fullPath, e.Message, e, StoreProblem.Unavailable);
        }
        return connection;
    }

    // True when the file holds our table; false when it is a new, empty database.
    static bool Inspect(SqliteConnection connection, string fullPath)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        var firstProblem = command.ExecuteScalar() as string;
        if (!string.Equals(firstProblem, "ok", StringComparison.Ordinal))
            throw new StoreOpenException(fullPath, "the file is damaged (" + firstProblem + ")", null, StoreProblem.Damaged);

        command.CommandText = "PRAGMA application_id";
        long appId = (long)(command.ExecuteScalar() ?? 0L);
        if (appId != 0 && appId != ApplicationId)
            throw new StoreOpenException(fullPath, $"the file belongs to another program (application id {appId})", null, StoreProblem.Foreign);

        command.CommandText = "SELECT type, name FROM sqlite_master WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name";
        var others = new List<string>();
        bool hasTable = false;
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                string type = reader.GetString(0), name = reader.GetString(1);
                if (type == "table" && name == "kv") hasTable = true;
                else others.Add(type + " " + name);
            }
        }
        if (others.Count > 0)
            throw new StoreOpenException(fullPath, "the file is not a TollLane save (it holds " + string.Join(", ", others) + ")", null, StoreProblem.Foreign);
        if (hasTable) CheckTableShape(connection, fullPath);
        return hasTable;
    }

    static void CheckTableShape(SqliteConnection connection, string fullPath)
    {
        (string Name, string Type, bool NotNull, bool Key)[] expected =
        {
            ("key", "TEXT", false, true),
            ("type", "INTEGER", true, false),
            ("ival", "INTEGER", false, false),
            ("fval", "REAL", false, false),
            ("sval", "TEXT", false, false),
        };
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info('kv') ORDER BY cid";
        using var reader = command.ExecuteReader();
        int count = 0;
        while (reader.Read())
        {
            if (count == expected.Length)
                throw new StoreOpenException(fullPath, "table kv has more columns than expected", null, StoreProblem.Foreign);
            var (name, type, notNull, key) = expected[count];
            string actualName = reader.GetString(0);
            string actualType = reader.GetString(1);
            if (actualName != name
                || !string.Equals(actualType, type, StringComparison.OrdinalIgnoreCase)
                || (reader.GetInt64(2) != 0) != notNull
                || (reader.GetInt64(3) != 0) != key)
                throw new StoreOpenException(fullPath, $"table kv column {count + 1} is '{actualName} {actualType}', expected '{name} {type}'", null, StoreProblem.Foreign);
            count++;
        }
        if (count != expected.Length)
            throw new StoreOpenException(fullPath, $"table kv has {count} columns, expected {expected.Length}", null, StoreProblem.Foreign);
    }

    // A row that cannot be read is left out and noted; the rest of the save still loads.
    static void LoadRows(SqliteConnection connection, Dictionary<string, StoredValue> into, List<string> problems)
    {
        using var command = connection.CreateCommand();
        command.CommandText =
            "SELECT key, type, ival, fval, sval, typeof(key), typeof(type), typeof(ival), typeof(fval), typeof(sval) FROM kv";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string keyType = reader.GetString(5);
            if (keyType != "text")
            {
                problems.Add(keyType == "null" ? "a row without a key" : "a row whose key is not text (" + keyType + ")");
                continue;
            }
            string key = reader.GetString(0);
            var problem = ReadValue(reader, out var value);
            if (problem != null) problems.Add($"key '{key}': {problem}");
            else into[key] = value;
        }
    }

    static string? ReadValue(SqliteDataReader reader, out StoredValue value)
    {
        value = default;
        if (reader.GetString(6) != "integer") return "its type code is not a number";
        long type = reader.GetInt64(1);
        string ivalType = reader.GetString(7), fvalType = reader.GetString(8), svalType = reader.GetString(9);
        switch (type)
        {
            case (long)StoredType.Int:
                if (ivalType != "integer") return "an int row without an int value";
                long i = reader.GetInt64(2);
                if (i < int.MinValue || i > int.MaxValue) return $"{i} is out of range for an int";
                value = StoredValue.FromInt((int)i);
                return null;
            case (long)StoredType.Float:
                // The bit pattern is authoritative: REAL loses the sign of -0 and cannot hold NaN.
                if (ivalType == "integer")
                {
                    long bits = reader.GetInt64(2);
                    if (bits >= int.MinValue && bits <= uint.MaxValue)
                    {
                        value = StoredValue.FromFloat(BitConverter.Int32BitsToSingle(unchecked((int)bits)));
                        return null;
                    }
                }
                if (fvalType is "real" or "integer")
                {
                    value = StoredValue.FromFloat((float)reader.GetDouble(3));
                    return null;
                }
                return "a float row without a float value";
            case (long)StoredType.String:
                if (svalType != "text") return "a text row without a text value";
                value = StoredValue.FromString(reader.GetString(4));
                return null;
            default:
                return $"type code {type} is unknown";
        }
    }

    public int Count
    {
        get
        {
            ThrowIfDisposed();
            return values.Count;
        }
    }

    /// True when there are changes that Flush has not written yet. Always false for an in-memory store.
    public bool HasPendingChanges
    {
        get
        {
            ThrowIfDisposed();
            return clearAll || dirty.Count != 0;
        }
    }

    /// The keys whose changes are not on disk yet, in ordinal order (for telling the player what was lost).
    public List<string> PendingKeys()
    {
        ThrowIfDisposed();
        var keys = new List<string>(dirty);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        return values.TryGetValue(key, out var v) && v.Type == StoredType.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ThrowIfDisposed();
        return values.TryGetValue(key, out var v) && v.Type == StoredType.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfDisposed();
        return values.TryGetValue(key, out var v) && v.Type == StoredType.String ? v.String! : defaultValue;
    }

    /// The stored value of a key with its type, when there is one.
    public bool TryGet(string key, out StoredValue value)
    {
        ThrowIfDisposed();
        return values.TryGetValue(key, out value);
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, StoredValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.FromFloat(value));

    public void SetString(string key, string value) => Set(key, StoredValue.FromString(value));

    public void Set(string key, StoredValue value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (value.Type == StoredType.String) ArgumentNullException.ThrowIfNull(value.String, nameof(value));
        values[key] = value;
        if (connection != null) dirty.Add(key);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (values.Remove(key) && connection != null) dirty.Add(key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        values.Clear();
        if (connection == null) return;
        dirty.Clear();
        clearAll = true;
    }

    /// Clears the list, then fills it with every entry in ordinal key order.
    public void CopyEntriesTo(List<KeyValuePair<string, StoredValue>> into)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var entry in values) into.Add(entry);
        into.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
    }

    /// Writes every change since the last flush in one transaction, now. True when nothing is left
    /// pending; false when the write failed, and then the changes stay pending for a later try.
    public bool Flush()
    {
        ThrowIfDisposed();
        if (connection == null || (!clearAll && dirty.Count == 0)) return true;
        string? error = WriteTransaction();
        if (error == null)
        {
            dirty.Clear();
            clearAll = false;
            WriteSucceeded();
            return true;
        }
        WriteFailed(error);
        return false;
    }

    /// The end of a game frame: writes the frame's changes, but while writes fail only when the
    /// growing retry delay has passed; every 30 s of play a full-sync checkpoint, every 10 min a backup.
    public void EndFrame(double playSeconds)
    {
        ThrowIfDisposed();
        if (connection == null) return;
        if (playSeconds > 0)
        {
            sinceDurable += playSeconds;
            sinceBackup += playSeconds;
        }
        if (WriteFailing && Time.GetTimestamp() < retryAt) return;
        // The frame only writes its changes; the checkpoint and the backup that make them durable and
        // copied run on the save's own worker, so no frame waits for a disk sync.
        if (sinceBackup >= BackupEverySeconds)
        {
            if (!Flush()) return;
            sinceBackup = 0;
            sinceDurable = 0;
            work!.Backup(Time.GetUtcNow().UtcDateTime);
        }
        else if (sinceDurable >= DurableEverySeconds)
        {
            if (!Flush()) return;
            sinceDurable = 0;
            work!.Checkpoint();
        }
        else if (clearAll || dirty.Count != 0) Flush();
    }

    string? WriteTransaction()
    {
        int rc = Step(begin!);
        if (rc != SQLITE_DONE) return Error(rc);
        rc = SQLITE_DONE;
        if (clearAll) rc = Step(deleteEvery!);
        foreach (string key in dirty)
        {
            if (rc != SQLITE_DONE) break;
            if (values.TryGetValue(key, out var value)) rc = WriteRow(key, value);
            else if (!clearAll)
            {
                raw.sqlite3_bind_text(deleteOne!, 1, KeyBytes(key));
                rc = Step(deleteOne!);
            }
        }
        if (rc == SQLITE_DONE) rc = Step(commit!);
        if (rc == SQLITE_DONE) return null;
        string error = Error(rc);
        // SQLite may already have rolled back on its own; the original failure is what matters.
        if (raw.sqlite3_get_autocommit(db!) == 0) Step(rollback!);
        return error;
    }

    int WriteRow(string key, StoredValue value)
    {
        var s = upsert!;
        raw.sqlite3_bind_text(s, 1, KeyBytes(key));
        raw.sqlite3_bind_int64(s, 2, (long)value.Type);
        switch (value.Type)
        {
            case StoredType.Int:
                raw.sqlite3_bind_int64(s, 3, value.Int);
                raw.sqlite3_bind_null(s, 4);
                raw.sqlite3_bind_null(s, 5);
                break;
            case StoredType.Float:
                // fval keeps the file readable with plain SQL; ival carries the exact bits.
                raw.sqlite3_bind_int64(s, 3, BitConverter.SingleToInt32Bits(value.Float));
                if (float.IsNaN(value.Float)) raw.sqlite3_bind_null(s, 4);
                else raw.sqlite3_bind_double(s, 4, value.Float);
                raw.sqlite3_bind_null(s, 5);
                break;
            default:
                raw.sqlite3_bind_null(s, 3);
                raw.sqlite3_bind_null(s, 4);
                raw.sqlite3_bind_text(s, 5, value.String!);
                break;
        }
        return Step(s);
    }

    ReadOnlySpan<byte> KeyBytes(string key)
    {
        if (!keyBytes.TryGetValue(key, out var bytes))
        {
            bytes = Encoding.UTF8.GetBytes(key);
            keyBytes[key] = bytes;
        }
        return bytes;
    }

    static int Step(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        return rc == SQLITE_ROW ? SQLITE_DONE : rc;
    }

    string Error(int rc) => raw.sqlite3_errmsg(db!).utf8_to_string() + " (code " + rc + ")";

    void WriteSucceeded()
    {
        WriteFailing = false;
        WriteError = null;
        retryDelay = TimeSpan.Zero;
    }

    void WriteFailed(string error)
    {
        WriteFailing = true;
        WriteError = error;
        retryDelay = retryDelay == TimeSpan.Zero ? FirstRetryDelay : TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, MaxRetryDelay.Ticks));
        retryAt = Time.GetTimestamp() + (long)(retryDelay.TotalSeconds * Time.TimestampFrequency);
    }

    /// The delay before the next retry of a failing write; zero while writes succeed.
    public TimeSpan RetryDelay => retryDelay;

    /// Flushes, then moves the log into the main file with full syncs. For pause and quit (the 30 s one
    /// of play runs off the game thread). True when every change is on disk.
    public bool Checkpoint()
    {
        ThrowIfDisposed();
        if (connection == null) return true;
        WaitForUpkeep(TimeSpan.FromSeconds(1));
        // FULL makes the commit below durable on its own, even if a reader blocks the checkpoint.
        Step(syncFull!);
        bool written = Flush();
        // A checkpoint that another process blocks is harmless: the commit above is already synced.
        if (written)
        {
            Step(checkpoint!);
            sinceDurable = 0;
        }
        Step(syncNormal!);
        return written;
    }

    /// Tries the checkpoint until it succeeds or the time is up, waiting a little longer on locks
    /// than a frame may. For quitting. True when every change is on disk.
    public bool FinalCheckpoint(TimeSpan budget)
    {
        ThrowIfDisposed();
        if (connection == null) return true;
        var clock = Stopwatch.StartNew();
        raw.sqlite3_busy_timeout(db!, QuitBusyMilliseconds);
        try
        {
            while (true)
            {
                if (Checkpoint()) return true;
                if (clock.Elapsed >= budget) return false;
                Thread.Sleep(50);
            }
        }
        finally
        {
            raw.sqlite3_busy_timeout(db!, FrameBusyMilliseconds);
        }
    }

    /// Writes a consistent copy of the save into the backups folder (after trying to flush, so the copy
    /// has the latest changes when it can). Returns the backup, or null when it could not be made.
    public SaveBackup? Backup()
    {
        ThrowIfDisposed();
        if (connection == null) return null;
        WaitForUpkeep(TimeSpan.FromSeconds(5));
        Checkpoint();
        try
        {
            var made = Backups!.Write(temp =>
            {
                using var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Pooling = false }.ToString());
                target.Open();
                connection.BackupDatabase(target);
                // A backup is one self-contained file, so it can be checked read-only and copied as it is.
                using var command = target.CreateCommand();
                command.CommandText = "PRAGMA journal_mode=DELETE";
                command.ExecuteNonQuery();
            }, Time.GetUtcNow().UtcDateTime);
            BackupError = null;
            return made;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            BackupError = e.Message;
            return null;
        }
    }

    /// Why the latest backup could not be made; null when it was.
    public string? BackupError { get => backupError; private set => backupError = value; }

    /// Waits until the checkpoints and backups asked for so far have run (they run off the game thread).
    /// False when the time ran out first.
    public bool WaitForUpkeep(TimeSpan timeout) => work == null || work.WaitIdle(timeout);

    /// Replaces every key with the given entries and checkpoints. For importing a save.
    /// True when the new content is on disk.
    public bool ReplaceAll(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        ThrowIfDisposed();
        DeleteAll();
        foreach (var (key, value) in entries) Set(key, value);
        return connection == null || FinalCheckpoint(TimeSpan.FromSeconds(3));
    }

    /// Checkpoints once, then closes the file.
    /// Never throws; check HasPendingChanges first to learn whether everything was written.
    public void Dispose()
    {
        if (disposed) return;
        try
        {
            if (connection != null)
            {
                // The worker's connection closes first, so the last close below can tidy the log away.
                work?.Dispose();
                // One attempt: a caller that must know spends its own time budget with FinalCheckpoint first.
                FinalCheckpoint(TimeSpan.Zero);
            }
        }
        finally
        {
            disposed = true;
            if (connection != null)
            {
                FinalizeStatements();
                try { connection.Dispose(); }
                catch (SqliteException) { }
            }
        }
    }

    void FinalizeStatements()
    {
        foreach (var statement in new[] { begin, commit, rollback, upsert, deleteOne, deleteEvery, syncFull, syncNormal, checkpoint })
            statement?.Dispose();
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}

public enum StoreProblem
{
    /// The file cannot be reached or written (read-only, a folder in its place, no permission).
    Unavailable,
    /// The file is a database, or was one, but its content is broken.
    Damaged,
    /// The file is not a save of this game.
    Foreign,
}

/// The save file could not be opened or is not a usable save. The file is left as it was.
public sealed class StoreOpenException : Exception
{
    public string FilePath { get; }
    public StoreProblem Problem { get; }
    public string Reason { get; }

    public StoreOpenException(string filePath, string reason, Exception? innerException, StoreProblem problem = StoreProblem.Damaged)
        : base($"Cannot open save file '{filePath}': {reason}", innerException)
    {
        FilePath = filePath;
        Problem = problem;
        Reason = reason;
    }
}
