using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace TollLane.Platform.Storage;

/// The save's slow upkeep, off the game thread: checkpoints (which sync the log, making every commit so
/// far durable, and move it into the main file) and backups. It works on a connection of its own, so the
/// game's writes go on meanwhile; in write-ahead mode neither blocks the other.
sealed class BackgroundSaveWork : IDisposable
{
    readonly SqliteConnection connection;
    readonly SaveBackups backups;
    readonly Thread thread;
    readonly object gate = new();
    bool checkpointWanted, stopping;
    DateTime? backupWanted;
    int queued, done;
    readonly Action<string?> backupDone;

    /// backupDone hears, on the worker's thread, null for a backup made or why it failed.
    public BackgroundSaveWork(string fullPath, SaveBackups backups, Action<string?> backupDone)
    {
        this.backups = backups;
        this.backupDone = backupDone;
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString());
        connection.Open();
        thread = new Thread(Run) { IsBackground = true, Name = "save upkeep", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// Whether every job asked for so far has finished.
    public bool Idle { get { lock (gate) return done == queued; } }

    // Asked for from the game thread during play: no closures, so asking allocates nothing.
    public void Checkpoint()
    {
        lock (gate)
        {
            checkpointWanted = true;
            Queued();
        }
    }

    /// A backup stamped with this time; it checkpoints first.
    public void Backup(DateTime takenUtc)
    {
        lock (gate)
        {
            backupWanted = takenUtc;
            Queued();
        }
    }

    // Under the gate.
    void Queued()
    {
        queued++;
        Monitor.Pulse(gate);
    }

    /// Waits until every job asked for so far has finished; false when the time ran out first.
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (done != queued)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    void Run()
    {
        while (true)
        {
            bool checkpoint;
            DateTime? backup;
            int taking;
            lock (gate)
            {
                while (!stopping && done == queued) Monitor.Wait(gate);
                if (stopping && done == queued) return;
                checkpoint = checkpointWanted;
                backup = backupWanted;
                checkpointWanted = false;
                backupWanted = null;
                taking = queued;
            }
            try
            {
                if (checkpoint || backup != null) RunCheckpoint();
                if (backup != null) MakeBackup(backup.Value);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                if (backup != null) backupDone(e.Message);
            }
            lock (gate)
            {
                done = taking;
                Monitor.PulseAll(gate);
            }
        }
    }

    // Passive: it never waits for the game's writes; what it cannot move now, the next one moves.
    void RunCheckpoint() => raw.sqlite3_exec(connection.Handle, "PRAGMA wal_checkpoint(PASSIVE)");

    void MakeBackup(DateTime takenUtc)
    {
        backups.Write(temp =>
        {
            using var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Pooling = false }.ToString());
            target.Open();
            connection.BackupDatabase(target);
            using var command = target.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=DELETE";
            command.ExecuteNonQuery();
        }, takenUtc);
        backupDone(null);
    }

    /// Finishes the jobs asked for, then closes the connection.
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread.Join();
        try { connection.Dispose(); }
        catch (SqliteException) { }
    }
}
