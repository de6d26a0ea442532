using Microsoft.Data.Sqlite;

namespace TollLane.Platform.Storage;

/// A save file opened and read, ready for the store to write to.
readonly record struct OpenedSave(SqliteConnection Connection, string FullPath, Dictionary<string, StoredValue> Values, List<string> Problems);

/// Opens save files and checks them before anything is written: readable, not damaged, ours, our table's
/// shape. Reads every row; a file it rejects keeps every byte.
static class SaveFileInspector
{
    const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, type INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT)";

    /// Marks a file as ours, so a foreign database is never mistaken for a save ("TLsv").
    public const int ApplicationId = 0x544C7376;

    /// Opens or creates the save file, checks and loads it, and sets it up for writing. A missing or empty
    /// file is a new game only when there are no backups of it, or when <paramref name="newGameChosen"/>.
    public static OpenedSave Open(string filePath, bool newGameChosen = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(filePath);
            string? directory = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(directory)) PrivateFiles.CreateFolder(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw Unavailable(filePath, e.Message, e);
        }
        if (Directory.Exists(fullPath))
            throw new StoreOpenException(fullPath, "a folder is in the place of the save file", null, StoreProblem.Unavailable);

        bool missing = !File.Exists(fullPath);
        if ((missing || new FileInfo(fullPath).Length == 0) && !newGameChosen) RefuseIfBackedUp(fullPath, missing);
        try
        {
            // Created private before SQLite sees it; its log files take the same mode.
            if (missing) PrivateFiles.Create(fullPath).Dispose();
            else PrivateFiles.Restrict(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(fullPath, e.Message, e);
        }

        SqliteConnection connection;
        try
        {
            connection = OpenConnection(fullPath, SqliteOpenMode.ReadWriteCreate);
        }
        catch when (missing)
        {
            ForgetCreated(fullPath);
            throw;
        }
        try
        {
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw Unavailable(fullPath, "the file is read-only", null);

            // Everything is read and checked before the first write, so a rejected file keeps every byte.
            var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            var problems = new List<string>();
            bool existing = Inspect(connection, fullPath);
            if (existing) LoadRows(connection, loaded, problems);
            // A database with nothing of ours in it is as good as empty.
            else if (!newGameChosen) RefuseIfBackedUp(fullPath, missing: false);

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
            return new OpenedSave(connection, fullPath, loaded, problems);
        }
        catch (StoreOpenException)
        {
            connection.Dispose();
            if (missing) ForgetCreated(fullPath);
            throw;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            if (missing) ForgetCreated(fullPath);
            throw Rejected(fullPath, e);
        }
        catch
        {
            connection.Dispose();
            if (missing) ForgetCreated(fullPath);
            throw;
        }
    }

    // A file this open made and could not set up (a full disk) is not left behind as an empty save.
    static void ForgetCreated(string fullPath)
    {
        foreach (var path in new[] { fullPath + "-wal", fullPath + "-shm", fullPath })
        {
            try
            {
                if (File.Exists(path) && (path != fullPath || new FileInfo(path).Length == 0)) File.Delete(path);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// How a database error while opening is reported: a damaged file, or one that cannot be used.
    public static StoreOpenException Rejected(string fullPath, SqliteException e) =>
        e.SqliteErrorCode is 11 or 26 ? new(fullPath, e.Message, e, StoreProblem.Damaged) : Unavailable(fullPath, e.Message, e);

    /// A save that cannot be reached or written; a full or read-only disk is named as such.
    public static StoreOpenException Unavailable(string path, string reason, Exception? inner)
    {
        string? disk = (inner != null ? DiskProblem.Of(inner) : null)
            ?? (inner is SqliteException { SqliteErrorCode: 13 } ? DiskProblem.Full : null)
            ?? SafeProbe(path);
        return new StoreOpenException(path, disk != null ? disk + " (" + reason + ")" : reason, inner, StoreProblem.Unavailable);
    }

    static string? SafeProbe(string path)
    {
        try { return DiskProblem.Probe(Path.GetDirectoryName(Path.GetFullPath(path)) ?? path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    // A save that is gone or empty while its backups are there is lost progress, not a first start.
    static void RefuseIfBackedUp(string fullPath, bool missing)
    {
        int backups;
        try { backups = SaveBackups.Beside(fullPath).List().Count; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { backups = 0; }
        if (backups == 0) return;
        throw new StoreOpenException(fullPath,
            (missing ? "the save file is missing" : "the save file is empty") + ", but there " + (backups == 1 ? "is a backup" : "are " + backups + " backups") + " of it",
            null, StoreProblem.Missing);
    }

    /// Checks, without changing a byte, that a file is a usable save. Throws StoreOpenException when it is not.
    public static void Verify(string filePath)
    {
        string fullPath = Path.GetFullPath(filePath);
        if (!File.Exists(fullPath)) throw new StoreOpenException(fullPath, "the file does not exist", null, StoreProblem.Unavailable);
        var connection = OpenConnection(fullPath, SqliteOpenMode.ReadOnly);
        try
        {
            if (!Inspect(connection, fullPath)) throw new StoreOpenException(fullPath, "the file holds no saved game", null, StoreProblem.Damaged);
            LoadRows(connection, new Dictionary<string, StoredValue>(), new List<string>());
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

    /// Reads a save without writing a byte of it (not even its journal mode); for exporting.
    public static (Dictionary<string, StoredValue> Values, List<string> Problems) Read(string filePath)
    {
        string fullPath = Path.GetFullPath(filePath);
        if (!File.Exists(fullPath)) throw new StoreOpenException(fullPath, "the file does not exist", null, StoreProblem.Unavailable);
        if (new FileInfo(fullPath).Length == 0) throw new StoreOpenException(fullPath, "the save file is empty", null, StoreProblem.Missing);
        var connection = OpenConnection(fullPath, SqliteOpenMode.ReadOnly);
        try
        {
            if (!Inspect(connection, fullPath)) throw new StoreOpenException(fullPath, "the file holds no saved game", null, StoreProblem.Missing);
            var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            var problems = new List<string>();
            LoadRows(connection, values, problems);
            return (values, problems);
        }
        catch (SqliteException e)
        {
            throw Rejected(fullPath, e);
        }
        finally
        {
            connection.Dispose();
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
            throw Unavailable(fullPath, e.Message, e);
        }
        return connection;
    }

    // True when the file holds our table; false when it is a new, empty database.
    static bool Inspect(SqliteConnection connection, string fullPath)
    {
        using var command = connection.CreateCommand();
        // The full check: it also compares every index with its table, which the quick one skips, and a
        // save is small enough (a few milliseconds for a megabyte) to afford it on every open.
        command.CommandText = "PRAGMA integrity_check(3)";
        string? firstProblem = null;
        using (var reader = command.ExecuteReader())
            while (firstProblem == null && reader.Read())
            {
                string line = reader.IsDBNull(0) ? "" : reader.GetString(0);
                // A heading line names the database, not the fault.
                if (!line.StartsWith("*** ", StringComparison.Ordinal)) firstProblem = line.Split('\n')[0];
            }
        if (!string.Equals(firstProblem, "ok", StringComparison.Ordinal))
            throw new StoreOpenException(fullPath, "the file is damaged (" + (firstProblem ?? "the check found faults") + ")", null, StoreProblem.Damaged);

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
}
