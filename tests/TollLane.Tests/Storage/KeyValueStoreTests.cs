/*
 * Runs KeyValueStore through typed reads and writes, deletes, reopening, ordering, pending-change
 * tracking and disposal, and through files or rows it cannot read. File tests work on SavePath in
 * a folder of their own, since xunit builds a new instance for each test case and Dispose then
 * removes the folder. The usual path is to write, close and open again through Reopen, then read,
 * so that the values asserted come from disk and not from memory. Databases the store would not
 * write itself are made with plain SQL in WriteRawDatabase.
 */
using Microsoft.Data.Sqlite;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Storage;

/// <summary>
/// Tests in one xunit collection run one after another, so these do not overlap with other tests
/// that join the same collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Only a name: the GUID keeps test cases apart, and the folder appears once a store or a
    /// helper creates it.
    /// </summary>
    readonly string directory = Path.Combine(Path.GetTempPath(), "tolllane-kv-" + Guid.NewGuid().ToString("N"));

    // Nested folders that do not exist yet, so every file test also covers directory creation.
    string SavePath => Path.Combine(directory, "profile", "nested", SaveLocation.FileName);

    /// <summary>
    /// In-memory tests never create the folder, and Directory.Delete throws on a missing one, hence
    /// the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// Closing comes first because Dispose writes what is still pending; several tests rely on that
    /// and never call Flush. The instance passed in is dead afterwards, so the caller must go on
    /// with the returned one.
    /// </summary>
    KeyValueStore Reopen(KeyValueStore store)
    {
        store.Dispose();
        return KeyValueStore.Open(SavePath);
    }

    /// <summary>
    /// Keeps the order in which CopyEntriesTo delivers the entries, so callers can assert on order
    /// as well as content.
    /// </summary>
    static List<KeyValuePair<string, StoredValue>> Entries(KeyValueStore store)
    {
        var list = new List<KeyValuePair<string, StoredValue>>();
        store.CopyEntriesTo(list);
        return list;
    }

    static void WriteRawDatabase(string path, string sql)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // With pooling off, disposing the connection really closes the file, so the test can then
        // read its bytes or open it as a store without a leftover handle. SQLite does not create
        // parent folders, which is why the line above does.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void MissingKeyReturnsTheDefault()
    {
        using var store = KeyValueStore.InMemory();
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(-7, store.GetInt("missing", -7));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.Equal("none", store.GetString("missing", "none"));
        // Asking with a fallback must not add the key: after six reads it is still absent.
        Assert.False(store.HasKey("missing"));
    }

    /// <summary>
    /// Crosses each stored type with both kinds of store. The value is written under one type and
    /// then read as all three; a read of the wrong type must give the caller's fallback and not a
    /// converted value.
    /// </summary>
    [Theory]
    [InlineData(StoredType.Int, false)]
    [InlineData(StoredType.Float, false)]
    [InlineData(StoredType.String, false)]
    [InlineData(StoredType.Int, true)]
    [InlineData(StoredType.Float, true)]
    [InlineData(StoredType.String, true)]
    public void KeyReadsBackOnlyAsItsOwnType(StoredType type, bool throughFile)
    {
        // Not a using declaration, because Reopen may replace the variable; the finally block
        // disposes whichever instance is current.
        var store = throughFile ? KeyValueStore.Open(SavePath) : KeyValueStore.InMemory();
        try
        {
            switch (type)
            {
                case StoredType.Int: store.SetInt("k", 42); break;
                case StoredType.Float: store.SetFloat("k", 4.25f); break;
                default: store.SetString("k", "hello"); break;
            }
            // No Flush before this, so the value reaches the file through Dispose alone.
            if (throughFile) store = Reopen(store);

            Assert.True(store.HasKey("k"));
            // For StoredType.Int the three reads give 42, -1f and "default". The fallbacks differ
            // from the stored values, so a wrong conversion cannot pass unnoticed.
            Assert.Equal(type == StoredType.Int ? 42 : -1, store.GetInt("k", -1));
            Assert.Equal(type == StoredType.Float ? 4.25f : -1f, store.GetFloat("k", -1f));
            Assert.Equal(type == StoredType.String ? "hello" : "default", store.GetString("k", "default"));
        }
        finally
        {
            store.Dispose();
        }
    }

    [Fact]
    public void SetReplacesValueAndType()
    {
        var store = KeyValueStore.Open(SavePath);
        store.SetInt("k", 1);
        // Puts an int row in the file first, so the later SetString has to replace a row that
        // exists on disk, type included, and not just a value in memory.
        store.Flush();
        store.SetString("k", "now text");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("now text", store.GetString("k"));
        // A key has one value whatever its type, so text over an int leaves one entry, not two.
        Assert.Equal(1, store.Count);

        store = Reopen(store);
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("now text", store.GetString("k"));
        store.Dispose();
    }

    [Fact]
    public void DeleteKeyRemovesOnlyThatKeyInMemoryAndOnDisk()
    {
        var store = KeyValueStore.Open(SavePath);
        store.SetInt("gone", 1);
        store.SetInt("kept", 2);
        // Both keys must be on disk before the delete; otherwise the reopened file would lack
        // "gone" even if deletes were never written.
        store.Flush();

        store.DeleteKey("gone");
        // Deleting an absent key must neither throw nor change the count.
        store.DeleteKey("never-existed");
        Assert.False(store.HasKey("gone"));
        Assert.Equal(5, store.GetInt("gone", 5));
        Assert.Equal(1, store.Count);

        store = Reopen(store);
        Assert.False(store.HasKey("gone"));
        Assert.Equal(2, store.GetInt("kept"));
        Assert.Equal(1, store.Count);
        store.Dispose();
    }

    [Fact]
    public void DeleteAllThenSetsKeepsOnlyTheNewKeysAfterReopen()
    {
        var store = KeyValueStore.Open(SavePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Flush();
        // DeleteAll now has to clear two kinds of key: "a" and "b", already in the file, and this
        // one, known only in memory.
        store.SetInt("unflushed", 3);

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.False(store.HasKey("a"));
        // An empty store can still have work to do: the rows in the file are not gone until the
        // next flush.
        Assert.True(store.HasPendingChanges);

        store.SetInt("a", 10);
        store.SetString("new", "x");
        // Set and deleted between two flushes, so it must leave no row behind.
        store.SetInt("temp", 4);
        store.DeleteKey("temp");
        store.Flush();
        Assert.False(store.HasPendingChanges);

        store = Reopen(store);
        // "a" is back because it was set after DeleteAll, with 10 in place of 1; "b", "unflushed"
        // and "temp" must not return.
        Assert.Equal(
            new[] { "a", "new" },
            Entries(store).Select(e => e.Key));
        Assert.Equal(10, store.GetInt("a"));
        Assert.Equal("x", store.GetString("new"));
        store.Dispose();
    }

    [Fact]
    public void EveryValueSurvivesReopeningTheFile()
    {
        // Edge values for each type. Zero and the empty string must stay distinct from a missing
        // key, the int and float limits must not be clipped, and quotes or SQL inside a text must
        // be stored as plain data. One key is itself outside ASCII.
        var expected = new Dictionary<string, StoredValue>
        {
            ["int.zero"] = StoredValue.FromInt(0),
            ["int.min"] = StoredValue.FromInt(int.MinValue),
            ["int.max"] = StoredValue.FromInt(int.MaxValue),
            ["float.neg"] = StoredValue.FromFloat(-123.456f),
            ["float.big"] = StoredValue.FromFloat(float.MaxValue),
            ["text.empty"] = StoredValue.FromString(""),
            ["text.unicode"] = StoredValue.FromString("Zoë — 東京 🚗 ﷽"),
            ["text.sql"] = StoredValue.FromString("it's \"quoted\";\nDROP TABLE kv; --"),
            ["ключ 🔑"] = StoredValue.FromString("unicode key"),
        };
        var store = KeyValueStore.Open(SavePath);
        foreach (var (key, value) in expected)
        {
            switch (value.Type)
            {
                case StoredType.Int: store.SetInt(key, value.Int); break;
                case StoredType.Float: store.SetFloat(key, value.Float); break;
                default: store.SetString(key, value.String!); break;
            }
        }
        store.Flush();

        store = Reopen(store);
        // Entries come back in ordinal key order, so the expected list is sorted the same way
        // before the pairwise comparison.
        var want = expected.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
        Assert.Equal(want, Entries(store));
        store.Dispose();
    }

    /// <summary>
    /// Covers values that a detour through text or a careless conversion would change: the smallest
    /// subnormal, negative zero, NaN and the infinities. The literal 16777217f is already rounded
    /// to 16777216 by the compiler, as a float has 24 significant bits, so that is the value
    /// tested.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1e-30f)]
    [InlineData(3.4e38f)]
    [InlineData(float.Epsilon)]
    [InlineData(16777217f)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsRoundTripBitForBit(float value)
    {
        var store = KeyValueStore.Open(SavePath);
        store.SetFloat("f", value);
        store = Reopen(store);
        // Compares bit patterns because -0f equals 0f as a number, which would hide a lost sign.
        // The fallback 12345f is not among the inputs, so a missing key fails too.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("f", 12345f)));
        store.Dispose();
    }

    [Fact]
    public void CopyEntriesToReplacesTheListAndSortsOrdinally()
    {
        using var store = KeyValueStore.InMemory();
        foreach (string key in new[] { "b", "ä", "a", "B", "_", "a10", "a2" })
            store.SetInt(key, key.Length);
        // The stale entry shows that CopyEntriesTo replaces the list's content instead of
        // appending to it.
        var list = new List<KeyValuePair<string, StoredValue>> { new("stale", StoredValue.FromInt(0)) };

        store.CopyEntriesTo(list);

        // Ordinal order compares UTF-16 code units: 'B' is 66, '_' 95, 'a' 97, 'b' 98 and 'ä' 228.
        // "a10" comes before "a2" because '1' is below '2'; digits are not read as numbers.
        Assert.Equal(new[] { "B", "_", "a", "a10", "a2", "b", "ä" }, list.Select(e => e.Key));
        // Each key was stored with its own length, so "a10" must carry 3.
        Assert.Equal(StoredValue.FromInt(3), list.Single(e => e.Key == "a10").Value);
    }

    [Fact]
    public void OnlyFlushedChangesReachTheFile()
    {
        var store = KeyValueStore.Open(SavePath);
        store.SetInt("score", 1);
        store.SetString("name", "first");
        store.Flush();
        // From here on an overwrite, a new key and a delete are pending in memory, one of each
        // kind of change.
        store.SetInt("score", 2);
        store.SetInt("unflushed", 3);
        store.DeleteKey("name");

        // What a relaunch after a crash would find: the file alone, without this process's memory.
        using (var afterCrash = KeyValueStore.Open(SavePath))
        {
            Assert.Equal(1, afterCrash.GetInt("score"));
            Assert.Equal("first", afterCrash.GetString("name"));
            Assert.False(afterCrash.HasKey("unflushed"));
        }

        // A normal close, unlike the crash above, writes all three pending changes.
        store = Reopen(store);
        Assert.Equal(2, store.GetInt("score"));
        Assert.Equal(3, store.GetInt("unflushed"));
        Assert.False(store.HasKey("name"));
        store.Dispose();
    }

    [Fact]
    public void CheckpointPutsPendingChangesIntoTheMainFile()
    {
        using var store = KeyValueStore.Open(SavePath);
        store.SetInt("level", 7);
        // Called without a Flush before it, so Checkpoint has to write the pending change as well
        // as move it.
        store.Checkpoint();
        Assert.False(store.HasPendingChanges);

        // Copy the database without its log: only data moved into the main file is there.
        string copy = Path.Combine(directory, "copy.db");
        File.Copy(SavePath, copy);
        // SQLite finds a log by the database's own file name, so the copy cannot pick up the log
        // that belongs to SavePath.
        using var fromMainFile = KeyValueStore.Open(copy);
        Assert.Equal(7, fromMainFile.GetInt("level"));
    }

    [Fact]
    public void PendingChangesAreTrackedOnlyWhenThereIsAFile()
    {
        using var file = KeyValueStore.Open(SavePath);
        using var memory = KeyValueStore.InMemory();
        Assert.False(file.HasPendingChanges);

        // Deleting a key that is not there changes nothing, so it must not mark the store as
        // pending.
        file.DeleteKey("missing");
        Assert.False(file.HasPendingChanges);

        file.SetFloat("x", 1f);
        memory.SetFloat("x", 1f);
        Assert.True(file.HasPendingChanges);
        Assert.False(memory.HasPendingChanges);

        file.Flush();
        // Without a file there is nothing to write: the call must be harmless and the value must
        // stay.
        memory.Flush();
        Assert.False(file.HasPendingChanges);
        Assert.Equal(1f, memory.GetFloat("x"));
    }

    [Fact]
    public void SteadyStateSetFloatAndIdleFlushDoNotAllocate()
    {
        using var store = KeyValueStore.Open(SavePath);
        // Warm-up: sets, flushes with changes and an idle flush each run before anything is
        // measured, so one-time allocations do not count.
        store.SetFloat("speed", 0f);
        store.Flush();
        store.SetFloat("speed", 0.5f);
        store.Flush();
        store.Flush();

        // Makes the key pending before the first reading, so the measured loop only overwrites a
        // key already marked as changed.
        store.SetFloat("speed", 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) store.SetFloat("speed", i);
        long afterSets = GC.GetAllocatedBytesForCurrentThread();
        // Stays outside both measured spans, as a flush that writes is not under test. It also
        // leaves nothing pending, which makes the next thousand flushes idle.
        store.Flush();

        long beforeIdle = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) store.Flush();
        long afterIdle = GC.GetAllocatedBytesForCurrentThread();

        // The counter belongs to the current thread, so work on other threads cannot disturb the
        // result. The expected difference is exactly zero, with no tolerance.
        Assert.Equal(0, afterSets - before);
        Assert.Equal(0, afterIdle - beforeIdle);
    }

    /// <summary>
    /// A table layout the store accepts. Cases built on it differ from a good file only in what
    /// they add, so a refusal or a skipped row comes from that addition.
    /// </summary>
    const string GoodTable = "CREATE TABLE kv(key TEXT PRIMARY KEY, type INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);";

    /// <summary>
    /// Each case builds one unusable file, keeps its bytes, and checks that Open throws with the
    /// right path and problem. Damaged stands for content that cannot be read as a database,
    /// Foreign for a sound database whose tables or application id do not fit.
    /// </summary>
    [Theory]
    [InlineData("random bytes", StoreProblem.Damaged)]
    [InlineData("text file", StoreProblem.Damaged)]
    [InlineData("damaged page", StoreProblem.Damaged)]
    [InlineData("kv table with other columns", StoreProblem.Foreign)]
    [InlineData("kv table with missing column", StoreProblem.Foreign)]
    [InlineData("only an unrelated table", StoreProblem.Foreign)]
    [InlineData("kv beside an unrelated table", StoreProblem.Foreign)]
    [InlineData("another program's application id", StoreProblem.Foreign)]
    public void UnusableFileThrowsAndIsLeftUntouched(string kind, StoreProblem problem)
    {
        string path = SavePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "text file":
                File.WriteAllText(path, "this is definitely not a database\n");
                break;
            case "damaged page":
                // A real save of several pages, then garbage over one of its table pages.
                using (var store = KeyValueStore.Open(path))
                {
                    // 400 values of 40 characters make 16,000 bytes of text alone, so the file has
                    // well over the three pages of 4096 bytes that the overwrite below needs.
                    for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('x', 40));
                    store.Flush();
                }
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                    // 4096 * 2 + 8 = 8200, eight bytes into the third page at SQLite's default
                    // page size. The file header on the first page stays intact, so the file still
                    // looks like a database when it is opened.
                    f.Position = 4096 * 2 + 8;
                    f.Write(Enumerable.Repeat((byte)0xA5, 600).ToArray());
                }
                break;
            case "kv table with other columns":
                WriteRawDatabase(path, "CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT); INSERT INTO kv VALUES('a', 'b');");
                break;
            case "kv table with missing column":
                WriteRawDatabase(path, "CREATE TABLE kv(key TEXT PRIMARY KEY, type INTEGER NOT NULL, ival INTEGER, fval REAL);");
                break;
            case "only an unrelated table":
                WriteRawDatabase(path, "CREATE TABLE photos(id INTEGER PRIMARY KEY, name TEXT); INSERT INTO photos VALUES(1, 'beach');");
                break;
            case "kv beside an unrelated table":
                WriteRawDatabase(path, GoodTable + "CREATE TABLE notes(t TEXT);");
                break;
            case "another program's application id":
                WriteRawDatabase(path, "PRAGMA application_id=1234; " + GoodTable);
                break;
        }
        byte[] original = File.ReadAllBytes(path);

        var error = Assert.Throws<StoreOpenException>(() => KeyValueStore.Open(path));

        Assert.Contains(path, error.Message);
        Assert.Equal(path, error.FilePath);
        Assert.Equal(problem, error.Problem);
        // Compared once after Open and again after IsUsable, since either of them could alter a
        // file while looking at it.
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.False(KeyValueStore.IsUsable(path));
        Assert.Equal(original, File.ReadAllBytes(path));
    }

    /// <summary>
    /// The columns are key, type, ival, fval and sval, with type 0 for int, 1 for float and 2 for
    /// text. Each bad row breaks one rule; 5000000000, for example, exceeds int.MaxValue,
    /// 2147483647. The NULL key is possible because SQLite allows NULL in a primary key that is not
    /// an INTEGER one.
    /// </summary>
    [Theory]
    [InlineData("INSERT INTO kv VALUES('bad', 9, 1, NULL, NULL)", "type code 9 is unknown")]
    [InlineData("INSERT INTO kv VALUES('bad', 0, NULL, NULL, 'x')", "without an int value")]
    [InlineData("INSERT INTO kv VALUES('bad', 0, 5000000000, NULL, NULL)", "out of range")]
    [InlineData("INSERT INTO kv VALUES('bad', 2, NULL, NULL, NULL)", "without a text value")]
    [InlineData("INSERT INTO kv VALUES('bad', 'int', 1, NULL, NULL)", "not a number")]
    [InlineData("INSERT INTO kv VALUES(NULL, 0, 1, NULL, NULL)", "without a key")]
    public void ARowThatCannotBeReadLoadsAsAbsentAndTheRestLoads(string badRow, string reported)
    {
        // The sound "Cash" row comes first in the same table, to show that one bad row does not
        // cost the rest.
        WriteRawDatabase(SavePath, GoodTable + "INSERT INTO kv VALUES('Cash', 1, 1095237632, 12.5, NULL);" + badRow + ";");

        using var store = KeyValueStore.Open(SavePath);

        Assert.Equal(12.5f, store.GetFloat("Cash"));
        Assert.False(store.HasKey("bad"));
        Assert.Equal(1, store.Count);
        // Exactly one problem is reported: the bad row must be neither passed over silently nor
        // counted twice.
        Assert.Contains(reported, Assert.Single(store.LoadProblems));
        // The game writing the key replaces the unreadable row.
        store.SetInt("bad", 3);
        Assert.True(store.Flush());
        // Reopen disposes the store, and its using declaration does so again at the end, which
        // works because a second Dispose is harmless.
        using var reopened = Reopen(store);
        Assert.Equal(3, reopened.GetInt("bad"));
    }

    [Fact]
    public void DirectoryInPlaceOfTheFileThrowsStoreOpenException()
    {
        // Makes a folder at the save's own path. The failure must still arrive as
        // StoreOpenException naming that path, not as a raw SQLite or I/O error.
        Directory.CreateDirectory(SavePath);
        var error = Assert.Throws<StoreOpenException>(() => KeyValueStore.Open(SavePath));
        Assert.Contains(SavePath, error.Message);
    }

    [Fact]
    public void EveryCallAfterDisposeThrows()
    {
        foreach (var store in new[] { KeyValueStore.Open(SavePath), KeyValueStore.InMemory() })
        {
            store.SetInt("k", 1);
            store.Dispose();
            // The second Dispose must do nothing; an exception here would fail the test.
            store.Dispose();

            // Covers reads, writes and properties alike, so a closed store cannot quietly return
            // defaults or swallow a write. Assert.Throws wants exactly ObjectDisposedException,
            // not a derived type.
            var calls = new Action[]
            {
                () => store.GetInt("k"), () => store.GetFloat("k"), () => store.GetString("k"),
                () => store.SetInt("k", 2), () => store.SetFloat("k", 2f), () => store.SetString("k", "v"),
                () => store.HasKey("k"), () => store.DeleteKey("k"), () => store.DeleteAll(),
                () => _ = store.Count, () => _ = store.HasPendingChanges,
                () => store.CopyEntriesTo(new()), () => store.Flush(), () => store.Checkpoint(),
            };
            foreach (var call in calls) Assert.Throws<ObjectDisposedException>(call);
        }
    }
}
