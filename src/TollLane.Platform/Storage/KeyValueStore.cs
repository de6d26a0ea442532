using Microsoft.Data.Sqlite;

namespace TollLane.Platform.Storage;

/// The game's saved state: a flat map from text key to an int, a float or a text.
/// Reads and writes hit memory only; Flush writes the changes to the file in one transaction.
/// Not thread-safe: use it from the game loop thread.
public sealed class KeyValueStore : IDisposable
{
    const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, type INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT)";

    // Boxed once so flushing does not box the type code of every row.
    static readonly object[] TypeCodes = { (long)StoredType.Int, (long)StoredType.Float, (long)StoredType.String };

    readonly Dictionary<string, StoredValue> values;
    readonly SqliteConnection? connection;
    readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    bool clearAll;
    bool disposed;

    readonly SqliteCommand? begin, commit, rollback, upsert, deleteOne, deleteEvery;
    readonly SqliteCommand? syncFull, syncNormal, checkpoint;
    readonly SqliteParameter? upsertKey, upsertType, upsertInt, upsertFloat, upsertText, deleteKey;

    KeyValueStore(Dictionary<string, StoredValue> values, SqliteConnection? connection)
    {
        this.values = values;
        this.connection = connection;
        if (connection == null) return;

        begin = Prepare(connection, "BEGIN IMMEDIATE");
        commit = Prepare(connection, "COMMIT");
        rollback = Prepare(connection, "ROLLBACK");
        deleteEvery = Prepare(connection, "DELETE FROM kv");
        syncFull = Prepare(connection, "PRAGMA synchronous=FULL");
        syncNormal = Prepare(connection, "PRAGMA synchronous=NORMAL");
        checkpoint = Prepare(connection, "PRAGMA wal_checkpoint(FULL)");

        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO kv(key, type, ival, fval, sval) VALUES($key, $type, $ival, $fval, $sval) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertType = upsert.Parameters.Add("$type", SqliteType.Integer);
        upsertInt = upsert.Parameters.Add("$ival", SqliteType.Integer);
        upsertFloat = upsert.Parameters.Add("$fval", SqliteType.Real);
        upsertText = upsert.Parameters.Add("$sval", SqliteType.Text);
        upsert.Prepare();

        deleteOne = connection.CreateCommand();
        deleteOne.CommandText = "DELETE FROM kv WHERE key = $key";
        deleteKey = deleteOne.Parameters.Add("$key", SqliteType.Text);
        deleteOne.Prepare();
    }

    static SqliteCommand Prepare(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
        return command;
    }

    /// A store with no file behind it; Flush and Checkpoint do nothing.
    public static KeyValueStore InMemory() => new(new Dictionary<string, StoredValue>(StringComparer.Ordinal), null);

    /// Opens or creates the save file and loads it. A file that cannot be used is reported
    /// with StoreOpenException and left exactly as it was.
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
            throw new StoreOpenException(filePath, e.Message, e);
        }

        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooling would keep the file open after Dispose, so the final WAL cleanup would never run.
            Pooling = false,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new InvalidDataException("the file is read-only");

            // Everything is read and checked before the first write, so a rejected file keeps every byte.
            var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            if (CheckTableShape(connection)) LoadRows(connection, loaded);

            using (var setup = connection.CreateCommand())
            {
                setup.CommandText = "PRAGMA journal_mode=WAL";
                string? mode = setup.ExecuteScalar() as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException($"write-ahead logging is not available (journal mode stayed '{mode}')");
                setup.CommandText = "PRAGMA synchronous=NORMAL; " + CreateTableSql;
                setup.ExecuteNonQuery();
            }
            return new KeyValueStore(loaded, connection);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            connection.Dispose();
            throw new StoreOpenException(fullPath, e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Returns false when the table does not exist yet.
    static bool CheckTableShape(SqliteConnection connection)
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
                throw new InvalidDataException("table kv has more columns than expected");
            var (name, type, notNull, key) = expected[count];
            string actualName = reader.GetString(0);
            string actualType = reader.GetString(1);
            if (actualName != name
                || !string.Equals(actualType, type, StringComparison.OrdinalIgnoreCase)
                || (reader.GetInt64(2) != 0) != notNull
                || (reader.GetInt64(3) != 0) != key)
                throw new InvalidDataException($"table kv column {count + 1} is '{actualName} {actualType}', expected '{name} {type}'");
            count++;
        }
        if (count != 0 && count != expected.Length)
            throw new InvalidDataException($"table kv has {count} columns, expected {expected.Length}");
        return count != 0;
    }

    static void LoadRows(SqliteConnection connection, Dictionary<string, StoredValue> into)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, ival, fval, sval FROM kv";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) throw new InvalidDataException("table kv has a row without a key");
            string key = reader.GetString(0);
            long type = reader.GetInt64(1);
            StoredValue value;
            if (type == (long)StoredType.Int && !reader.IsDBNull(2))
            {
                long i = reader.GetInt64(2);
                if (i < int.MinValue || i > int.MaxValue)
                    throw new InvalidDataException($"key '{key}' holds {i}, which is out of range for an int");
                value = StoredValue.FromInt((int)i);
            }
            else if (type == (long)StoredType.Float && !reader.IsDBNull(2))
            {
                // The bit pattern is authoritative: REAL loses the sign of -0 and cannot hold NaN.
                value = StoredValue.FromFloat(BitConverter.Int32BitsToSingle(unchecked((int)reader.GetInt64(2))));
            }
            else if (type == (long)StoredType.Float && !reader.IsDBNull(3))
            {
                value = StoredValue.FromFloat((float)reader.GetDouble(3));
            }
            else if (type == (long)StoredType.String && !reader.IsDBNull(4))
            {
                value = StoredValue.FromString(reader.GetString(4));
            }
            else
            {
                throw new InvalidDataException($"key '{key}' has type code {type} without a matching value");
            }
            into[key] = value;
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

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, StoredValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.FromFloat(value));

    public void SetString(string key, string value) => Set(key, StoredValue.FromString(value));

    void Set(string key, StoredValue value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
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

    /// Writes every change since the last flush in one transaction. If it throws, the changes
    /// stay pending and the next flush retries them.
    public void Flush()
    {
        ThrowIfDisposed();
        if (connection == null || (!clearAll && dirty.Count == 0)) return;

        begin!.ExecuteNonQuery();
        try
        {
            if (clearAll) deleteEvery!.ExecuteNonQuery();
            foreach (string key in dirty)
            {
                if (values.TryGetValue(key, out var value))
                {
                    WriteRow(key, value);
                }
                else if (!clearAll)
                {
                    deleteKey!.Value = key;
                    deleteOne!.ExecuteNonQuery();
                }
            }
            commit!.ExecuteNonQuery();
        }
        catch
        {
            TryRollback();
            throw;
        }
        dirty.Clear();
        clearAll = false;
    }

    void WriteRow(string key, StoredValue value)
    {
        upsertKey!.Value = key;
        upsertType!.Value = TypeCodes[(int)value.Type];
        switch (value.Type)
        {
            case StoredType.Int:
                upsertInt!.Value = (long)value.Int;
                upsertFloat!.Value = DBNull.Value;
                upsertText!.Value = DBNull.Value;
                break;
            case StoredType.Float:
                // fval keeps the file readable with plain SQL; ival carries the exact bits.
                upsertInt!.Value = (long)BitConverter.SingleToInt32Bits(value.Float);
                upsertFloat!.Value = float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float;
                upsertText!.Value = DBNull.Value;
                break;
            default:
                upsertInt!.Value = DBNull.Value;
                upsertFloat!.Value = DBNull.Value;
                upsertText!.Value = value.String;
                break;
        }
        upsert!.ExecuteNonQuery();
    }

    void TryRollback()
    {
        try
        {
            rollback!.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // SQLite may already have rolled back on its own; the original failure is what matters.
        }
    }

    /// Flushes, then moves the log into the main file with full syncs. For pause and quit.
    public void Checkpoint()
    {
        ThrowIfDisposed();
        if (connection == null) return;
        // FULL makes the commit below durable on its own, even if a reader blocks the checkpoint.
        syncFull!.ExecuteNonQuery();
        try
        {
            Flush();
            checkpoint!.ExecuteNonQuery();
        }
        finally
        {
            syncNormal!.ExecuteNonQuery();
        }
    }

    /// Checkpoints, then closes the file. The file is closed even if the checkpoint throws.
    public void Dispose()
    {
        if (disposed) return;
        try
        {
            Checkpoint();
        }
        finally
        {
            disposed = true;
            if (connection != null)
            {
                foreach (var command in new[] { begin, commit, rollback, upsert, deleteOne, deleteEvery, syncFull, syncNormal, checkpoint })
                    command?.Dispose();
                connection.Dispose();
            }
        }
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}

/// The save file could not be opened or is not a usable save. The file is left as it was.
public sealed class StoreOpenException : Exception
{
    public string FilePath { get; }

    public StoreOpenException(string filePath, string reason, Exception? innerException)
        : base($"Cannot open save file '{filePath}': {reason}", innerException)
    {
        FilePath = filePath;
    }
}
