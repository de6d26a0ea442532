using System.Globalization;
using System.Runtime.InteropServices;

namespace TollLane.Platform.Storage;

/// One backup copy of the save and when it was taken.
public sealed record SaveBackup(string FilePath, DateTime TakenUtc);

/// The rolling backups of a save: the newest few copies, each one complete file, in a folder beside it.
public sealed class SaveBackups
{
    public const string FolderName = "backups";
    public const int Keep = 8;
    const string Prefix = "save-";
    const string Suffix = ".db";
    const string StampFormat = "yyyyMMdd-HHmmss-fff";
    const string TempPrefix = ".incoming-";

    public string Folder { get; }

    public SaveBackups(string folder) { Folder = Path.GetFullPath(folder); }

    public static SaveBackups Beside(string savePath) =>
        new(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(savePath))!, FolderName));

    /// Every backup, newest first.
    public List<SaveBackup> List()
    {
        var found = new List<SaveBackup>();
        if (!Directory.Exists(Folder)) return found;
        foreach (var path in Directory.EnumerateFiles(Folder, Prefix + "*" + Suffix))
        {
            var name = Path.GetFileName(path);
            var stamp = name[Prefix.Length..^Suffix.Length];
            // A name made unique within one millisecond carries a counter after the stamp.
            int dot = stamp.IndexOf('.');
            if (dot >= 0) stamp = stamp[..dot];
            if (DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var taken))
                found.Add(new SaveBackup(path, taken));
        }
        found.Sort((a, b) => b.TakenUtc != a.TakenUtc ? b.TakenUtc.CompareTo(a.TakenUtc) : string.CompareOrdinal(b.FilePath, a.FilePath));
        return found;
    }

    /// The newest backup that is a usable save, or null.
    public SaveBackup? LatestUsable()
    {
        foreach (var backup in List())
        {
            try
            {
                KeyValueStore.Verify(backup.FilePath);
                return backup;
            }
            catch (StoreOpenException) { }
        }
        return null;
    }

    /// Makes a backup: <paramref name="writeTo"/> fills a temporary file, which is synced, renamed into
    /// place and the folder synced, so a crash leaves either the old set or the new one. Then only the
    /// newest <see cref="Keep"/> are kept.
    public SaveBackup Write(Action<string> writeTo, DateTime utcNow)
    {
        PrivateFiles.CreateFolder(Folder);
        foreach (var stale in Directory.EnumerateFiles(Folder, TempPrefix + "*"))
            TryDelete(stale);
        string temp = Path.Combine(Folder, TempPrefix + Guid.NewGuid().ToString("N") + Suffix);
        try
        {
            // Private from the start; SQLite fills the empty file.
            PrivateFiles.Create(temp).Dispose();
            writeTo(temp);
            SyncFile(temp);
            string stamp = utcNow.ToString(StampFormat, CultureInfo.InvariantCulture);
            string target = Path.Combine(Folder, Prefix + stamp + Suffix);
            for (int n = 1; File.Exists(target); n++)
                target = Path.Combine(Folder, Prefix + stamp + "." + n + Suffix);
            File.Move(temp, target);
            SyncFolder(Folder);
            Rotate();
            return new SaveBackup(target, utcNow);
        }
        finally
        {
            TryDelete(temp);
            TryDelete(temp + "-journal");
        }
    }

    void Rotate()
    {
        var all = List();
        for (int i = Keep; i < all.Count; i++) TryDelete(all[i].FilePath);
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// Forces a file's content to disk.
    public static void SyncFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    /// Forces a folder's entries (a rename) to disk. Windows has no such call; its file system journals renames.
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = open(folder, 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException("cannot open folder " + folder + " to sync it (errno " + Marshal.GetLastPInvokeError() + ")");
        try
        {
            if (fsync(fd) != 0) throw new IOException("cannot sync folder " + folder + " (errno " + Marshal.GetLastPInvokeError() + ")");
        }
        finally
        {
            close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
