using System.Globalization;
using TollLane.Platform.Storage;

namespace TollLane.Desktop;

/// The program's hold on one save: the one-instance lock, the open store, the ways forward from a save
/// that cannot be opened, and the last save on quitting. A null path is a throw-away in-memory save.
public sealed class SaveHost : IDisposable
{
    public const string InUseMessage = "This save is open in another TollLane";

    SaveLock? saveLock;
    // The player chose a new game: a missing or empty file then starts one even beside backups.
    bool newGameChosen;

    SaveHost(string? path, SaveLock? saveLock)
    {
        SavePath = path;
        this.saveLock = saveLock;
    }

    public string? SavePath { get; }
    public KeyValueStore? Store { get; private set; }
    public StoreOpenException? OpenError { get; private set; }
    public TextWriter Log { get; set; } = Console.Error;

    /// Takes the save's lock; null when another TollLane has it.
    public static SaveHost? Take(string? path)
    {
        if (path == null) return new SaveHost(null, null);
        path = Path.GetFullPath(path);
        var taken = SaveLock.TryAcquire(path);
        return taken == null ? null : new SaveHost(path, taken);
    }

    /// Opens the store; false (with OpenError set) when the file cannot be used. The file is then untouched.
    public bool TryOpen()
    {
        if (Store != null) return true;
        if (SavePath == null)
        {
            Store = KeyValueStore.InMemory();
            return true;
        }
        try
        {
            Store = KeyValueStore.Open(SavePath, newGameChosen);
            Store.FileRecreated += RelockAfterRecreation;
            OpenError = null;
            foreach (var problem in Store.LoadProblems)
                Log.WriteLine("Save: left out a row that cannot be read: " + problem);
            return true;
        }
        catch (StoreOpenException e)
        {
            OpenError = e;
            return false;
        }
    }

    /// The save's content read into memory without writing to the file; null (with OpenError set) when
    /// it is not a usable save.
    public KeyValueStore? ReadCopy()
    {
        if (SavePath == null) return KeyValueStore.InMemory();
        try
        {
            var copy = KeyValueStore.ReadCopy(SavePath);
            OpenError = null;
            foreach (var problem in copy.LoadProblems)
                Log.WriteLine("Save: left out a row that cannot be read: " + problem);
            return copy;
        }
        catch (StoreOpenException e)
        {
            OpenError = e;
            return null;
        }
    }

    /// The newest backup that can be restored, if any.
    public SaveBackup? LatestBackup() => SavePath == null ? null : SaveBackups.Beside(SavePath).LatestUsable();

    public static string Describe(SaveBackup backup) =>
        backup.TakenUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// Moves the current file aside (never deleting it) so the next open starts a new game. Returns where it went.
    public string? StartNewGame()
    {
        CloseStore();
        if (SavePath == null) return null;
        string label = KeyValueStore.IsUsable(SavePath) ? "replaced" : "broken";
        var moved = SaveRecovery.MoveAside(SavePath, DateTime.Now, label);
        newGameChosen = true;
        return moved;
    }

    /// Puts the newest usable backup in place of the save (the current file is moved aside).
    public SaveBackup RestoreBackup()
    {
        CloseStore();
        if (SavePath == null) throw new InvalidOperationException("this game has no save file");
        return SaveRecovery.RestoreLatest(SavePath, DateTime.Now);
    }

    /// A damaged or foreign file has ways forward; one that cannot be reached (disk full, no permission) is
    /// no reason to set the save aside.
    public bool OffersChoices => OpenError == null || OpenError.Problem != StoreProblem.Unavailable;

    /// The choices a player has when the save cannot be opened, as command-line options.
    public string ChoicesText()
    {
        if (!OffersChoices)
            return "Nothing was changed. The file itself may be fine: fix the cause (free disk space, permissions) and start again.";
        var backup = LatestBackup();
        var text = new System.Text.StringBuilder();
        text.AppendLine("Nothing was changed. To go on, run again with one of:");
        if (backup != null) text.AppendLine("  --restore-backup   restore the latest backup (" + Describe(backup) + ")");
        else text.AppendLine("  (there is no backup to restore)");
        text.AppendLine(OpenError?.Problem == StoreProblem.Missing
            ? "  --new-game         start a new game; the backups are kept"
            : "  --new-game         start a new game; the file is moved aside as " + Path.GetFileName(SavePath) + ".broken-<time>, not deleted");
        return text.ToString().TrimEnd();
    }

    /// One attempt at the last save: a checkpoint that waits a little on locks. True when all is on disk.
    public bool TrySaveAtQuit()
    {
        var store = Store;
        if (store == null) return true;
        return store.FinalCheckpoint(TimeSpan.Zero);
    }

    /// The last save on quitting: tries for a few seconds, then a backup. Null when everything was
    /// written; else what could not be saved (also written to the log).
    public string? SaveAtQuit()
    {
        var store = Store;
        if (store == null || SavePath == null) return null;
        bool saved = store.FinalCheckpoint(QuitBudget.Time);
        if (saved)
        {
            if (store.Backup() == null) Log.WriteLine("Save: the backup on quitting could not be written: " + store.BackupError);
            return null;
        }
        return UnsavedReport();
    }

    /// What is not on disk and why; null when nothing is pending.
    public string? UnsavedReport()
    {
        var store = Store;
        if (store == null || !store.HasPendingChanges) return null;
        var keys = store.PendingKeys();
        string list = keys.Count == 0 ? "the wipe of the save" : string.Join(", ", keys.Take(12)) + (keys.Count > 12 ? $" and {keys.Count - 12} more" : "");
        return $"Your last changes could not be saved to {SavePath}: {store.WriteError ?? "unknown error"}. Not saved: {list}.";
    }

    // A folder deleted while playing takes the lock file with it: the new save gets a new lock, so a
    // second TollLane started now is still refused.
    void RelockAfterRecreation()
    {
        if (SavePath == null || (saveLock != null && File.Exists(saveLock.FilePath))) return;
        try
        {
            var taken = SaveLock.TryAcquire(SavePath);
            if (taken == null)
            {
                Log.WriteLine("Save: the lock beside the new save file is held by another program; this game keeps saving.");
                return;
            }
            saveLock?.Dispose();
            saveLock = taken;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WriteLine("Save: the lock beside the new save file could not be taken: " + e.Message);
        }
    }

    void CloseStore()
    {
        Store?.Dispose();
        Store = null;
    }

    public void Dispose()
    {
        CloseStore();
        saveLock?.Dispose();
    }
}
