/*
 * Sets up saves that are empty, deleted, inconsistent inside or removed during play, then checks
 * what KeyValueStore does with them and whether a backup brings the progress back. Most tests make
 * a sound save first, close it, harm it on disk and open it again; SaveFolderTest supplies the
 * folder, the path and ReadFile, which reads values back from the file. Further tests cover a lock
 * file that takes no text and the Unix permissions of what the store creates.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Storage;

/// Saves that are gone, empty or quietly broken while their progress still exists somewhere: none of
/// them may become a silent new game or be written into.
public sealed class LostSaveTests : SaveFolderTest
{
    /// <summary>
    /// Leaves a closed save holding Level 9 and one backup of it. Nothing is flushed before Backup,
    /// so a later restore that yields 9 also shows that a backup includes pending changes.
    /// </summary>
    void MakeBackedUpSave()
    {
        using var store = KeyValueStore.Open(SavePath);
        store.SetInt("Level", 9);
        Assert.NotNull(store.Backup());
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("missing")]
    public void An_empty_or_missing_save_beside_a_backup_is_refused_as_lost_and_the_backup_restores_it(string how)
    {
        MakeBackedUpSave();
        if (how == "empty") File.WriteAllBytes(SavePath, Array.Empty<byte>());
        else File.Delete(SavePath);

        var error = Assert.Throws<StoreOpenException>(() => KeyValueStore.Open(SavePath));

        // Both cases count as Missing; only the wording of Reason tells an empty file from an
        // absent one.
        Assert.Equal(StoreProblem.Missing, error.Problem);
        Assert.Contains(how == "empty" ? "empty" : "missing", error.Reason);
        // Nothing made or stamped: the file is as it was.
        Assert.Equal(how == "empty", File.Exists(SavePath));
        if (how == "empty") Assert.Equal(0, new FileInfo(SavePath).Length);
        Assert.False(File.Exists(SavePath + "-wal"));

        // Has to work both with no file at SavePath and with an empty one there.
        SaveRecovery.RestoreLatest(SavePath, DateTime.Now);
        Assert.Equal(9, ReadFile()["Level"].Int);
    }

    [Fact]
    public void Without_backups_a_missing_save_is_a_new_game_and_a_chosen_new_game_starts_beside_backups()
    {
        // No backup exists yet, so a missing file is simply a first start. The file is then
        // deleted, and MakeBackedUpSave can open the path for the same reason.
        using (var fresh = KeyValueStore.Open(SavePath)) Assert.Equal(0, fresh.Count);
        File.Delete(SavePath);
        MakeBackedUpSave();
        File.Delete(SavePath);

        // The same state that the test above sees refused; only the newGameChosen argument lets it
        // through.
        using var chosen = KeyValueStore.Open(SavePath, newGameChosen: true);
        Assert.Equal(0, chosen.Count);
        // Closes the file before it is opened again without the argument; the using declaration
        // then disposes a second time without effect.
        chosen.Dispose();
        // Once made, it is a save like any other, not a lost one.
        using var again = KeyValueStore.Open(SavePath);
        Assert.Equal(0, again.Count);
    }

    [Fact]
    public void An_empty_file_is_no_usable_backup()
    {
        File.WriteAllBytes(SavePath, Array.Empty<byte>());
        // SQLite itself takes a zero-length file for a valid empty database, so opening without an
        // error is not enough to call a backup usable.
        Assert.False(KeyValueStore.IsUsable(SavePath));
    }

    [Fact]
    public void A_save_whose_index_no_longer_matches_its_table_is_refused_unchanged_and_skipped_as_a_backup()
    {
        using (var store = KeyValueStore.Open(SavePath))
            for (int i = 10; i < 60; i += 10) store.SetInt("k" + i, i);
        // "k21" has the same length as "k20" and still sorts between "k10" and "k30", so the index
        // page keeps its layout and order.
        CorruptIndexEntry(SavePath, "k20", "k21");
        // Confirms that the damage is of the intended kind: quick_check does not compare index
        // content with the table, while integrity_check does.
        Assert.Equal("ok", Pragma(SavePath, "quick_check"));
        Assert.NotEqual("ok", Pragma(SavePath, "integrity_check"));
        byte[] before = File.ReadAllBytes(SavePath);

        var error = Assert.Throws<StoreOpenException>(() => KeyValueStore.Open(SavePath));

        Assert.Equal(StoreProblem.Damaged, error.Problem);
        Assert.Equal(before, File.ReadAllBytes(SavePath));

        // The same file as the newest backup: the restore passes over it to the older, sound one.
        var backups = SaveBackups.Beside(SavePath);
        Directory.CreateDirectory(backups.Folder);
        string older = Path.Combine(Folder, "older.db");
        using (var store = KeyValueStore.Open(older)) store.SetInt("k10", 1);
        // The time taken is read from the file name. The sound copy is dated one day before the
        // damaged one, so choosing by date alone would give the wrong backup.
        File.Copy(older, Path.Combine(backups.Folder, "save-20300101-000000-000.db"));
        File.Copy(SavePath, Path.Combine(backups.Folder, "save-20300102-000000-000.db"));
        Assert.Equal(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc), backups.LatestUsable()!.TakenUtc);
    }

    // Rewrites a key inside the index's own page only, keeping the page sound and its keys in order,
    // so the table still holds the old key: the kind of damage only the full check finds.
    static void CorruptIndexEntry(string path, string from, string to)
    {
        long root, pageSize;
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            c.Open();
            using var q = c.CreateCommand();
            // SQLite creates this index for the table's TEXT primary key; rootpage is the number
            // of its first page.
            q.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'sqlite_autoindex_kv_1'";
            root = (long)q.ExecuteScalar()!;
            q.CommandText = "PRAGMA page_size";
            pageSize = (long)q.ExecuteScalar()!;
        }
        byte[] file = File.ReadAllBytes(path);
        // Pages are numbered from 1, so root page 3 with 4096-byte pages would start at byte 8192.
        // Only this page is searched, which is enough while the few keys fit on it.
        int start = (int)((root - 1) * pageSize);
        var page = file.AsSpan(start, (int)pageSize);
        int at = page.IndexOf(Encoding.ASCII.GetBytes(from));
        Assert.True(at >= 0, "the key is not in the index page");
        // The span is a view of the file array, so this changes the bytes written back below. Both
        // keys must have the same length, or neighbouring data would be overwritten or left over.
        Encoding.ASCII.GetBytes(to).CopyTo(page[at..]);
        File.WriteAllBytes(path, file);
    }

    static string Pragma(string path, string pragma)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "PRAGMA " + pragma;
        return (string)q.ExecuteScalar()!;
    }

    [Theory]
    [InlineData("the save file")]
    [InlineData("the whole data folder")]
    public void A_save_deleted_while_playing_is_written_again_whole_at_the_next_write(string what)
    {
        string folder = Path.Combine(Folder, "data");
        string save = Path.Combine(folder, SaveLocation.FileName);
        using var store = KeyValueStore.Open(save);
        store.SetFloat("Cash", 50f);
        store.SetInt("Toll0", 1);
        // The first frame writes normally, and the zero below shows that this does not count as a
        // recreation.
        store.EndFrame(1 / 60.0);
        Assert.Equal(0, store.Recreations);

        if (what == "the save file") File.Delete(save);
        else Directory.Delete(folder, recursive: true);
        // Only Cash changes after the deletion. Toll0 was already written and is not pending, so
        // finding it on disk later shows that the whole content was written again, not just the
        // latest change.
        store.SetFloat("Cash", 60f);
        store.EndFrame(1 / 60.0);

        Assert.Equal(1, store.Recreations);
        Assert.Contains("was gone", store.RecreatedNote);
        Assert.False(store.WriteFailing);
        store.Dispose();
        var onDisk = ReadFile(save);
        Assert.Equal(60f, onDisk["Cash"].Float);
        Assert.Equal(1, onDisk["Toll0"].Int);
    }

    [Fact]
    public void A_lock_file_whose_text_cannot_be_written_still_locks_and_closes_without_an_error()
    {
        // /dev/full takes no byte: what a full disk does to the holder's text.
        if (!File.Exists("/dev/full")) return;
        // The link gives the lock file its usual name but sends what is written to the device.
        // Where the device does not exist, the test returns early and checks nothing.
        File.CreateSymbolicLink(SavePath + SaveLock.Suffix, "/dev/full");
        var taken = SaveLock.TryAcquire(SavePath);
        Assert.NotNull(taken);
        // Closing is part of the check: text that could not be written must not surface as an
        // exception here.
        taken!.Dispose();
    }

    [Fact]
    public void The_save_its_folder_and_its_backups_are_private()
    {
        if (OperatingSystem.IsWindows()) return;
        // A subfolder, because the base class has already created Folder with default permissions;
        // this one the store must create itself.
        string folder = Path.Combine(Folder, "private");
        string save = Path.Combine(folder, SaveLocation.FileName);
        using (var store = KeyValueStore.Open(save))
        {
            store.SetInt("Level", 1);
            var backup = store.Backup()!;
            // Files are for their owner to read and write, which is mode 600. Folders also need
            // the execute bit, mode 700, because without it their owner could not enter them.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(backup.FilePath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(backup.FilePath)!));
            string export = Path.Combine(folder, "export.txt");
            SaveTransfer.ExportToFile(store, export);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(export));
        }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(save));
    }
}
