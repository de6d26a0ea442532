using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace TollLane.Platform.Storage;

/// The game's saved state: a flat map from text key to an int, a float or a text.
/// Reads and writes hit memory only; Flush writes the changes to the file in one transaction.
/// A write that fails (locked, disk full) never throws: the changes stay in memory and later
/// frames retry them. Not thread-safe: use it from the game loop thread.
public sealed class KeyValueStore : IDisposable
{
    /// Marks a file as ours, so a foreign database is never mistaken for a save ("TLsv").
    public const int ApplicationId = SaveFileInspector.ApplicationId;
    /// How long a write inside a frame may wait for another process's lock.
    public const int FrameBusyMilliseconds = SaveWriter.FrameBusyMilliseconds;
    /// Seconds of play between full-sync checkpoints, so a power cut loses at most this much.
    public const double DurableEverySeconds = SaveUpkeep.DurableEverySeconds;
    /// Seconds of play between rolling backups.
    public const double BackupEverySeconds = SaveUpkeep.BackupEverySeconds;

    readonly Dictionary<string, StoredValue> values;
    readonly List<string> loadProblems;
    // All three are null for an in-memory store; all three are made again when the file vanishes.
    SqliteConnection? connection;
    SaveWriter? writer;
    SaveUpkeep? upkeep;
    TimeProvider time = TimeProvider.System;
    bool disposed;

    KeyValueStore(Dictionary<string, StoredValue> values, SqliteConnection? connection, string? filePath, List<string> problems)
    {
        this.values = values;
        this.connection = connection;
        FilePath = filePath;
        loadProblems = problems;
        if (connection == null) return;

        Backups = SaveBackups.Beside(filePath!);
        writer = new SaveWriter(connection, values);
        try
        {
            upkeep = new SaveUpkeep(filePath!, Backups);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
    }

    /// A store with no file behind it; Flush and Checkpoint do nothing.
    public static KeyValueStore InMemory() => new(new Dictionary<string, StoredValue>(StringComparer.Ordinal), null, null, new List<string>());

    /// Opens or creates the save file and loads it. A file that cannot be used (damaged, foreign,
    /// read-only, or missing or empty while backups of it are there) is reported with StoreOpenException
    /// and left exactly as it was. <paramref name="newGameChosen"/>: the player asked for a new game, so a
    /// missing or empty file starts one whatever backups there are.
    public static KeyValueStore Open(string filePath, bool newGameChosen = false)
    {
        var opened = SaveFileInspector.Open(filePath, newGameChosen);
        try
        {
            return new KeyValueStore(opened.Values, opened.Connection, opened.FullPath, opened.Problems);
        }
        catch (SqliteException e)
        {
            opened.Connection.Dispose();
            throw SaveFileInspector.Rejected(opened.FullPath, e);
        }
        catch
        {
            opened.Connection.Dispose();
            throw;
        }
    }

    /// The save's content in a store of its own in memory, read without writing a byte of the file (for
    /// exporting). StoreOpenException when it is not a usable save.
    public static KeyValueStore ReadCopy(string filePath)
    {
        var (values, problems) = SaveFileInspector.Read(filePath);
        return new KeyValueStore(values, null, null, problems);
    }

    /// Checks, without changing a byte, that a file is a usable save: readable, not damaged, ours.
    /// Throws StoreOpenException when it is not.
    public static void Verify(string filePath) => SaveFileInspector.Verify(filePath);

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

    /// The save file, or null for an in-memory store.
    public string? FilePath { get; }

    /// The rolling backups beside the save file; null for an in-memory store.
    public SaveBackups? Backups { get; }

    /// Rows of the file that could not be read when it was opened; each was treated as absent.
    public IReadOnlyList<string> LoadProblems => loadProblems;

    /// True while the latest write attempt failed and changes are waiting in memory.
    public bool WriteFailing => writer?.WriteFailing ?? false;

    /// Why the latest write attempt failed; null once a write succeeds.
    public string? WriteError => writer?.WriteError;

    /// The delay before the next retry of a failing write; zero while writes succeed.
    public TimeSpan RetryDelay => writer?.RetryDelay ?? TimeSpan.Zero;

    /// The clock that spaces out retries of a failing write.
    public TimeProvider Time
    {
        get => time;
        set
        {
            time = value;
            if (writer != null) writer.Time = value;
        }
    }

    /// Why the latest backup could not be made; null when it was.
    public string? BackupError => upkeep?.BackupError;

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
            return writer != null && writer.HasPendingChanges;
        }
    }

    /// The keys whose changes are not on disk yet, in ordinal order (for telling the player what was lost).
    public List<string> PendingKeys()
    {
        ThrowIfDisposed();
        return writer?.PendingKeys() ?? new List<string>();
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
        writer?.Changed(key);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (values.Remove(key)) writer?.Changed(key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        values.Clear();
        writer?.ClearedAll();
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
        if (writer == null) return true;
        if (writer.HasPendingChanges && !FileStillThere()) return false;
        return writer.Flush();
    }

    /// The end of a game frame: writes the frame's changes, but while writes fail only when the
    /// growing retry delay has passed; every 30 s of play a full-sync checkpoint, every 10 min a backup.
    public void EndFrame(double playSeconds)
    {
        ThrowIfDisposed();
        if (writer == null) return;
        upkeep!.Advance(playSeconds);
        if (writer.WaitingToRetry) return;
        if (writer.HasPendingChanges && !FileStillThere()) return;
        // The frame only writes its changes; the checkpoint and the backup that make them durable and
        // copied run on the save's own worker.
        if (upkeep.BackupDue)
        {
            if (!writer.Flush()) return;
            upkeep.StartBackup(time.GetUtcNow().UtcDateTime);
        }
        else if (upkeep.CheckpointDue)
        {
            if (!writer.Flush()) return;
            upkeep.StartCheckpoint();
        }
        else if (writer.HasPendingChanges) writer.Flush();
    }

    /// Flushes, then moves the log into the main file with full syncs. For pause and quit (the 30 s one
    /// of play runs off the game thread). True when every change is on disk.
    public bool Checkpoint()
    {
        ThrowIfDisposed();
        if (writer == null) return true;
        upkeep!.WaitIdle(TimeSpan.FromSeconds(1));
        if (!FileStillThere()) return false;
        bool written = writer.Checkpoint();
        if (written) upkeep.Checkpointed();
        return written;
    }

    /// Tries the checkpoint until it succeeds or the time is up, waiting a little longer on locks
    /// than a frame may. For quitting. True when every change is on disk.
    public bool FinalCheckpoint(TimeSpan budget)
    {
        ThrowIfDisposed();
        if (writer == null) return true;
        var clock = Stopwatch.StartNew();
        writer.WaitForLocks(SaveWriter.QuitBusyMilliseconds);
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
            writer.WaitForLocks(SaveWriter.FrameBusyMilliseconds);
        }
    }

    /// Writes a consistent copy of the save into the backups folder (after trying to flush, so the copy
    /// has the latest changes when it can). Returns the backup, or null when it could not be made.
    public SaveBackup? Backup()
    {
        ThrowIfDisposed();
        if (upkeep == null) return null;
        upkeep.WaitIdle(TimeSpan.FromSeconds(5));
        Checkpoint();
        return upkeep.BackupNow(connection!, time.GetUtcNow().UtcDateTime);
    }

    /// Waits until the checkpoints and backups asked for so far have run (they run off the game thread).
    /// False when the time ran out first.
    public bool WaitForUpkeep(TimeSpan timeout) => upkeep == null || upkeep.WaitIdle(timeout);

    /// How many times the save file (or its folder) was found gone while playing and written again
    /// whole from memory.
    public int Recreations { get; private set; }

    /// What happened the last time the file was written again; null when it never was.
    public string? RecreatedNote { get; private set; }

    /// Raised on the game thread right after the file was written again (the lock beside it may be gone too).
    public event Action? FileRecreated;

    // A save deleted while open (by hand, or with its folder) still takes writes on Unix, into a file no
    // one will ever read again. Every write first checks that the file is still where it belongs; when it
    // is not, the whole state in memory goes into a new file there.
    bool FileStillThere()
    {
        if (File.Exists(FilePath)) return true;
        SaveWriter old = writer!;
        OpenedSave fresh;
        try
        {
            fresh = SaveFileInspector.Open(FilePath!, newGameChosen: true);
        }
        catch (StoreOpenException e)
        {
            old.Failed("the save file is gone and cannot be made again: " + e.Reason);
            return false;
        }
        SaveWriter? newWriter = null;
        SaveUpkeep? newUpkeep = null;
        try
        {
            newWriter = new SaveWriter(fresh.Connection, values) { Time = time };
            newUpkeep = new SaveUpkeep(FilePath!, Backups!);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            newWriter?.Dispose();
            fresh.Connection.Dispose();
            old.Failed("the save file is gone and cannot be made again: " + e.Message);
            return false;
        }
        upkeep!.Dispose();
        old.Dispose();
        try { connection!.Dispose(); }
        catch (SqliteException) { }
        connection = fresh.Connection;
        writer = newWriter;
        upkeep = newUpkeep;
        // Everything held, not only what changed since the file went.
        writer.ClearedAll();
        foreach (var key in values.Keys) writer.Changed(key);
        Recreations++;
        RecreatedNote = "The save file " + FilePath + " was gone; the game wrote all of its progress into a new one.";
        FileRecreated?.Invoke();
        return true;
    }

    /// Replaces every key with the given entries and checkpoints. For importing a save.
    /// True when the new content is on disk.
    public bool ReplaceAll(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        ThrowIfDisposed();
        DeleteAll();
        foreach (var (key, value) in entries) Set(key, value);
        return connection == null || FinalCheckpoint(QuitBudget.Time);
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
                upkeep?.Dispose();
                // One attempt: a caller that must know spends its own time budget with FinalCheckpoint first.
                FinalCheckpoint(TimeSpan.Zero);
            }
        }
        finally
        {
            disposed = true;
            if (connection != null)
            {
                // Again: the last checkpoint may have found the file gone and started a new worker.
                upkeep?.Dispose();
                writer?.Dispose();
                try { connection.Dispose(); }
                catch (SqliteException) { }
            }
        }
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
