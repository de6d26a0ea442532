using System.Globalization;

namespace TollLane.Platform.Storage;

/// The ways forward from a save that cannot be opened. Neither deletes anything: the old file is
/// moved aside under a dated name.
public static class SaveRecovery
{
    static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    /// Moves the save (and its log files) aside as "save.db.broken-STAMP"; returns the new path,
    /// or null when there was no file.
    public static string? MoveAside(string savePath, DateTime localNow, string label = "broken")
    {
        string full = Path.GetFullPath(savePath);
        if (!File.Exists(full) && !Directory.Exists(full)) return null;
        string stamp = localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = full + "." + label + "-" + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = full + "." + label + "-" + stamp + "-" + n;
        // The log files first: a log left beside a new save would be replayed into it.
        foreach (var suffix in Companions)
            if (File.Exists(full + suffix)) File.Move(full + suffix, target + suffix);
        if (Directory.Exists(full)) Directory.Move(full, target);
        else File.Move(full, target);
        SaveBackups.SyncFolder(Path.GetDirectoryName(full)!);
        return target;
    }

    /// Puts the newest usable backup in place of the save, moving the current file aside first.
    /// Returns the backup used; throws InvalidOperationException when there is none.
    public static SaveBackup RestoreLatest(string savePath, DateTime localNow)
    {
        string full = Path.GetFullPath(savePath);
        var backup = SaveBackups.Beside(full).LatestUsable()
            ?? throw new InvalidOperationException("there is no usable backup in " + SaveBackups.Beside(full).Folder);
        string folder = Path.GetDirectoryName(full)!;
        string temp = Path.Combine(folder, ".restoring-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.Copy(backup.FilePath, temp);
            PrivateFiles.Restrict(temp);
            SaveBackups.SyncFile(temp);
            MoveAside(full, localNow, KeyValueStore.IsUsable(full) ? "replaced" : "broken");
            File.Move(temp, full);
            SaveBackups.SyncFolder(folder);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return backup;
    }
}
