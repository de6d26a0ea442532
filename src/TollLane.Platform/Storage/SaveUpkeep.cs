using Microsoft.Data.Sqlite;

namespace TollLane.Platform.Storage;

/// When the save is made durable and copied: a full-sync checkpoint every 30 s of play, a rolling backup
/// every 10 min. Both run on the save's own worker, so no frame waits for a disk sync.
sealed class SaveUpkeep : IDisposable
{
    /// Seconds of play between full-sync checkpoints, so a power cut loses at most this much.
    public const double DurableEverySeconds = 30;
    /// Seconds of play between rolling backups.
    public const double BackupEverySeconds = 600;

    readonly BackgroundSaveWork work;
    readonly SaveBackups backups;
    volatile string? backupError;
    double sinceDurable, sinceBackup;

    public SaveUpkeep(string fullPath, SaveBackups backups)
    {
        this.backups = backups;
        work = new BackgroundSaveWork(fullPath, backups, error => backupError = error);
    }

    /// Why the latest backup could not be made; null when it was.
    public string? BackupError => backupError;

    public bool BackupDue => sinceBackup >= BackupEverySeconds;

    public bool CheckpointDue => sinceDurable >= DurableEverySeconds;

    public void Advance(double playSeconds)
    {
        if (playSeconds <= 0) return;
        sinceDurable += playSeconds;
        sinceBackup += playSeconds;
    }

    /// Asks the worker for a backup (which checkpoints first); call once the frame's changes are written.
    public void StartBackup(DateTime utcNow)
    {
        sinceBackup = 0;
        sinceDurable = 0;
        work.Backup(utcNow);
    }

    /// Asks the worker for a checkpoint; call once the frame's changes are written.
    public void StartCheckpoint()
    {
        sinceDurable = 0;
        work.Checkpoint();
    }

    /// A checkpoint made on the game thread counts as the next one due.
    public void Checkpointed() => sinceDurable = 0;

    /// Waits until the checkpoints and backups asked for so far have run. False when the time ran out first.
    public bool WaitIdle(TimeSpan timeout) => work.WaitIdle(timeout);

    /// Writes a consistent copy of the save into the backups folder now. Null when it could not be made.
    public SaveBackup? BackupNow(SqliteConnection connection, DateTime utcNow)
    {
        try
        {
            var made = backups.Write(temp =>
            {
                using var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Pooling = false }.ToString());
                target.Open();
                connection.BackupDatabase(target);
                // A backup is one self-contained file, so it can be checked read-only and copied as it is.
                using var command = target.CreateCommand();
                command.CommandText = "PRAGMA journal_mode=DELETE";
                command.ExecuteNonQuery();
            }, utcNow);
            backupError = null;
            return made;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            backupError = e.Message;
            return null;
        }
    }

    public void Dispose() => work.Dispose();
}
