using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace TollLane.Platform.Storage;

/// Writes the save's changed keys to its file in one transaction, on prepared statements so a steady
/// flush allocates nothing. A write that fails keeps its changes pending and spaces out the retries.
sealed class SaveWriter : IDisposable
{
    /// How long a write inside a frame may wait for another process's lock.
    public const int FrameBusyMilliseconds = 4;
    public const int QuitBusyMilliseconds = 50;
    static readonly TimeSpan FirstRetryDelay = TimeSpan.FromMilliseconds(100);
    static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(2);

    const int SQLITE_OK = 0, SQLITE_ROW = 100, SQLITE_DONE = 101;

    readonly Dictionary<string, StoredValue> values;
    readonly sqlite3 db;
    readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    // Keys are bound as UTF-8; encoded once per key so a steady flush does not allocate.
    readonly Dictionary<string, byte[]> keyBytes = new(StringComparer.Ordinal);
    bool clearAll;

    readonly sqlite3_stmt? begin, commit, rollback, upsert, deleteOne, deleteEvery, syncFull, syncNormal, checkpoint;

    long retryAt;
    TimeSpan retryDelay;

    /// Writes the given values, which the store keeps, through the open connection.
    public SaveWriter(SqliteConnection connection, Dictionary<string, StoredValue> values)
    {
        this.values = values;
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
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (rc != SQLITE_OK)
        {
            statement?.Dispose();
            throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
        }
        return statement;
    }

    /// The clock that spaces out retries of a failing write.
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// True while the latest write attempt failed and changes are waiting in memory.
    public bool WriteFailing { get; private set; }

    /// Why the latest write attempt failed; null once a write succeeds.
    public string? WriteError { get; private set; }

    /// The delay before the next retry of a failing write; zero while writes succeed.
    public TimeSpan RetryDelay => retryDelay;

    /// True while a write failed and its retry delay has not passed yet.
    public bool WaitingToRetry => WriteFailing && Time.GetTimestamp() < retryAt;

    public bool HasPendingChanges => clearAll || dirty.Count != 0;

    public void Changed(string key) => dirty.Add(key);

    public void ClearedAll()
    {
        dirty.Clear();
        clearAll = true;
    }

    public List<string> PendingKeys()
    {
        var keys = new List<string>(dirty);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// How long a write may wait for another process's lock.
    public void WaitForLocks(int milliseconds) => raw.sqlite3_busy_timeout(db, milliseconds);

    /// Writes every pending change in one transaction, now. True when nothing is left pending.
    public bool Flush()
    {
        if (!HasPendingChanges) return true;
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

    /// Flushes with a full sync, then moves the log into the main file. True when every change is on disk.
    public bool Checkpoint()
    {
        // FULL makes the commit below durable on its own, even if a reader blocks the checkpoint.
        Step(syncFull!);
        bool written = Flush();
        // A checkpoint that another process blocks is harmless: the commit above is already synced.
        if (written) Step(checkpoint!);
        Step(syncNormal!);
        return written;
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
        if (raw.sqlite3_get_autocommit(db) == 0) Step(rollback!);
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

    string Error(int rc) => raw.sqlite3_errmsg(db).utf8_to_string() + " (code " + rc + ")";

    void WriteSucceeded()
    {
        WriteFailing = false;
        WriteError = null;
        retryDelay = TimeSpan.Zero;
    }

    /// A write that could not even start (the file is gone): it counts as a failed attempt, with its delay.
    public void Failed(string error) => WriteFailed(error);

    void WriteFailed(string error)
    {
        WriteFailing = true;
        WriteError = error;
        retryDelay = retryDelay == TimeSpan.Zero ? FirstRetryDelay : TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, MaxRetryDelay.Ticks));
        retryAt = Time.GetTimestamp() + (long)(retryDelay.TotalSeconds * Time.TimestampFrequency);
    }

    /// Finalizes the statements; the connection stays the store's to close.
    public void Dispose()
    {
        foreach (var statement in new[] { begin, commit, rollback, upsert, deleteOne, deleteEvery, syncFull, syncNormal, checkpoint })
            statement?.Dispose();
    }
}
