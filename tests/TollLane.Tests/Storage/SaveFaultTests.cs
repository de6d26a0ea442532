/*
 * Checks how the store behaves when writes fail, how upkeep and backups follow from play, how a
 * broken save is restored, and how the save lock is held and freed. EndFrame drives most of it: it
 * writes pending changes, and the seconds passed to it add up until a checkpoint or backup is due
 * on another thread, which WaitForUpkeep waits for. Retry delays and backup times follow
 * store.Time instead, which tests replace with ManualTime. SaveFolderTest gives each test its own
 * folder and the helpers to lock the save or read it back.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Storage;

/// A clock the test moves by hand, for the retry delays of a failing write.
sealed class ManualTime : TimeProvider
{
    long ticks = 1;
    public DateTime Utc = new(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    /// <summary>
    /// One timestamp unit equals one TimeSpan tick, so Advance can add by.Ticks without converting.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => ticks;
    public override DateTimeOffset GetUtcNow() => Utc;
    /// <summary>
    /// Moves the timestamp and the UTC time together, so measured delays and recorded times agree.
    /// Nothing moves between calls, which makes a delay elapse exactly when a test says so.
    /// </summary>
    public void Advance(TimeSpan by)
    {
        ticks += by.Ticks;
        Utc += by;
    }
}

/// A temporary folder holding a save, removed after the test.
public abstract class SaveFolderTest : IDisposable
{
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "tolllane-fault-" + Guid.NewGuid().ToString("N"));
    protected string SavePath => Path.Combine(Folder, SaveLocation.FileName);

    /// <summary>
    /// The folder must exist before the test body runs, as some tests write a file or start a lock
    /// there without opening a store.
    /// </summary>
    protected SaveFolderTest() { Directory.CreateDirectory(Folder); }

    public void Dispose()
    {
        // Pooled connections can keep files open after they are disposed, which can block deleting
        // the folder, so they are closed first.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    /// Another process's writer: holds the save's write lock until disposed.
    protected SqliteConnection HoldWriteLock()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false }.ToString());
        c.Open();
        using var begin = c.CreateCommand();
        // IMMEDIATE takes the write lock at once, where a plain BEGIN would wait for the first
        // write. The transaction stays open after the command is disposed and ends with the
        // connection, which the caller must dispose.
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
        return c;
    }

    /// What a relaunch would read: the file alone.
    protected Dictionary<string, StoredValue> ReadFile(string? path = null)
    {
        var result = new Dictionary<string, StoredValue>();
        // Goes through the normal Open, so a file the store refuses fails the test here, before
        // any value is compared.
        using var store = KeyValueStore.Open(path ?? SavePath);
        var list = new List<KeyValuePair<string, StoredValue>>();
        store.CopyEntriesTo(list);
        foreach (var (k, v) in list) result[k] = v;
        return result;
    }
}

public sealed class WriteFailureTests : SaveFolderTest
{
    [Fact]
    public void A_failing_flush_keeps_the_changes_retries_with_a_growing_delay_and_writes_them_once_the_lock_is_gone()
    {
        var time = new ManualTime();
        var store = KeyValueStore.Open(SavePath);
        store.Time = time;
        store.SetFloat("Cash", 1f);
        Assert.True(store.Flush());

        // Taken after a successful flush, so the file and its table exist and the lock is the one
        // thing in the way.
        var holder = HoldWriteLock();
        store.SetFloat("Cash", 5f);
        store.SetInt("Toll0Level", 2);
        var frame = Stopwatch.StartNew();
        store.EndFrame(1 / 60.0);
        frame.Stop();

        Assert.True(store.WriteFailing);
        Assert.True(store.HasPendingChanges);
        Assert.Contains("locked", store.WriteError);
        // The frame waited on the lock only a few milliseconds, not the driver's default 30 s.
        Assert.InRange(frame.ElapsedMilliseconds, 0, 250);
        Assert.Equal(5f, store.GetFloat("Cash"));

        // Retries wait for their delay, which doubles up to a cap.
        var delays = new List<TimeSpan> { store.RetryDelay };
        for (int i = 0; i < 8; i++)
        {
            // Each round has two frames. The first comes before the delay has passed, so it must
            // not try again and the delay stays as it was. Advancing by exactly the delay makes
            // the second one try and fail, which sets the next delay.
            store.EndFrame(1 / 60.0);
            Assert.Equal(delays[^1], store.RetryDelay);
            time.Advance(store.RetryDelay);
            store.EndFrame(1 / 60.0);
            delays.Add(store.RetryDelay);
        }
        Assert.True(delays[1] > delays[0] && delays[2] > delays[1]);
        // The list holds the first delay and eight more; its last two being equal shows that
        // growth has stopped at the cap.
        Assert.Equal(delays[^1], delays[^2]);
        Assert.InRange(delays[^1].TotalSeconds, 1, 5);

        holder.Dispose();
        // The lock is gone but the delay has not passed yet, so the store still reports the
        // failure. Recovery comes with the next due attempt, not at once.
        store.EndFrame(1 / 60.0);
        Assert.True(store.WriteFailing);
        time.Advance(store.RetryDelay);
        store.EndFrame(1 / 60.0);

        Assert.False(store.WriteFailing);
        Assert.Null(store.WriteError);
        Assert.False(store.HasPendingChanges);
        store.Dispose();
        var onDisk = ReadFile();
        Assert.Equal(5f, onDisk["Cash"].Float);
        Assert.Equal(2, onDisk["Toll0Level"].Int);
    }

    [Fact]
    public void The_final_checkpoint_gives_up_after_its_budget_and_succeeds_once_the_lock_is_gone()
    {
        using var store = KeyValueStore.Open(SavePath);
        store.SetInt("Level", 4);
        using (HoldWriteLock())
        {
            var clock = Stopwatch.StartNew();
            Assert.False(store.FinalCheckpoint(TimeSpan.FromMilliseconds(300)));
            // The lower bound shows that the call kept trying for about its 300 ms budget instead
            // of giving up at the first refusal; the upper one leaves room for a slow machine.
            Assert.InRange(clock.ElapsedMilliseconds, 250, 2000);
            // A failed checkpoint must leave the key pending, which is what lets the second call
            // succeed.
            Assert.Equal(new[] { "Level" }, store.PendingKeys());
        }
        Assert.True(store.FinalCheckpoint(TimeSpan.FromMilliseconds(300)));
        Assert.False(store.HasPendingChanges);
    }

    [Fact]
    public void Every_thirty_seconds_of_play_the_changes_reach_the_main_file()
    {
        using var store = KeyValueStore.Open(SavePath);
        store.SetInt("Level", 3);
        // 29 seconds stay below the limit, so the value is in the log only. The 1.5 seconds added
        // below make 30.5 and cross it.
        store.EndFrame(29);
        Assert.False(MainFileHas("Level"));
        store.SetInt("Level", 4);
        store.EndFrame(1.5);
        // The checkpoint runs off the game thread: the frame only asked for it.
        Assert.True(store.WaitForUpkeep(TimeSpan.FromSeconds(10)));
        Assert.True(MainFileHas("Level"));
    }

    [Fact]
    public void Frames_only_append_to_the_log_however_many_commits_until_the_upkeep_moves_it()
    {
        using var store = KeyValueStore.Open(SavePath);
        // Well past the thousand log pages at which SQLite would checkpoint inside a commit on its own.
        for (int i = 0; i < 1500; i++)
        {
            store.SetInt("Frame", i);
            store.EndFrame(1 / 60.0);
        }
        Assert.False(store.HasPendingChanges);
        // Nothing is pending, yet the main file lacks the key: the commits went to the log and
        // stayed there.
        Assert.False(MainFileHas("Frame"));
        store.EndFrame(KeyValueStore.DurableEverySeconds);
        Assert.True(store.WaitForUpkeep(TimeSpan.FromSeconds(10)));
        Assert.True(MainFileHas("Frame"));
    }

    // The main file without its log, as a power cut before the next checkpoint would leave it.
    bool MainFileHas(string key)
    {
        // A new name for each call avoids a clash with an earlier copy and ensures that no log
        // lies beside this one.
        string copy = Path.Combine(Folder, "copy-" + Guid.NewGuid().ToString("N") + ".db");
        File.Copy(SavePath, copy);
        return ReadFile(copy).ContainsKey(key);
    }
}

public sealed class BackupTests : SaveFolderTest
{
    [Fact]
    public void Ten_minutes_of_play_make_a_self_contained_backup_with_the_latest_changes()
    {
        var time = new ManualTime();
        using var store = KeyValueStore.Open(SavePath);
        store.Time = time;
        store.SetFloat("Cash", 42f);
        // Ten frames of 59 seconds make 590, just short of ten minutes; the 11 seconds added below
        // make 601.
        for (int i = 0; i < 10; i++) store.EndFrame(59);
        Assert.Empty(store.Backups!.List());

        store.EndFrame(11);
        Assert.True(store.WaitForUpkeep(TimeSpan.FromSeconds(10)));

        var backup = Assert.Single(store.Backups!.List());
        // The time comes from store.Time, not from the system clock.
        Assert.Equal(time.Utc, backup.TakenUtc);
        Assert.Equal(Path.Combine(Folder, "backups"), Path.GetDirectoryName(backup.FilePath));
        Assert.False(File.Exists(backup.FilePath + "-wal"));
        // Gives no result to assert; a bad backup would fail the test by throwing.
        KeyValueStore.Verify(backup.FilePath);
        Assert.Equal(42f, ReadFile(backup.FilePath)["Cash"].Float);
        // Checked after the backup has been opened twice, so neither making it nor reading it may
        // leave another file in the folder.
        Assert.Single(Directory.GetFiles(store.Backups.Folder));
    }

    [Fact]
    public void Rotation_keeps_the_newest_eight()
    {
        var time = new ManualTime();
        using var store = KeyValueStore.Open(SavePath);
        store.Time = time;
        var made = new List<SaveBackup>();
        for (int i = 0; i < 11; i++)
        {
            store.SetInt("n", i);
            made.Add(store.Backup()!);
            // Gives each backup a time of its own, so the order is clear.
            time.Advance(TimeSpan.FromMinutes(10));
        }

        var kept = store.Backups!.List();
        // Eleven backups hold n from 0 to 10. Skipping the three oldest leaves 3 to 10, reversed
        // because List puts the newest first.
        Assert.Equal(made.Skip(3).Reverse().Select(b => b.FilePath), kept.Select(b => b.FilePath));
        Assert.Equal(8, Directory.GetFiles(store.Backups.Folder).Length);
        Assert.Equal(10, ReadFile(kept[0].FilePath)["n"].Int);
    }

    [Fact]
    public void Restoring_takes_the_newest_usable_backup_and_moves_the_broken_save_aside_unchanged()
    {
        var time = new ManualTime();
        // The store must be closed before the save is overwritten below, or its own closing write
        // could interfere with the garbage.
        using (var store = KeyValueStore.Open(SavePath))
        {
            store.Time = time;
            store.SetInt("Level", 7);
            store.Backup();
            time.Advance(TimeSpan.FromMinutes(10));
            store.SetInt("Level", 8);
            var newest = store.Backup()!;
            // The newest backup got damaged: the restore falls back to the one before.
            File.WriteAllText(newest.FilePath, "garbage");
        }
        File.WriteAllText(SavePath, "not a database any more");
        byte[] broken = File.ReadAllBytes(SavePath);

        // The time passed in only names the file set aside: 2031-01-02 03:04:05 becomes
        // ".broken-20310102-030405".
        var used = SaveRecovery.RestoreLatest(SavePath, new DateTime(2031, 1, 2, 3, 4, 5));

        // 7 and not 8, since the backup with 8 was damaged. Its time, checked next, is the manual
        // clock's starting value.
        Assert.Equal(7, ReadFile()["Level"].Int);
        Assert.Equal(new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc), used.TakenUtc);
        string aside = SavePath + ".broken-20310102-030405";
        Assert.Equal(broken, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Restoring_without_a_usable_backup_refuses_and_changes_nothing()
    {
        File.WriteAllText(SavePath, "not a database");
        Assert.Throws<InvalidOperationException>(() => SaveRecovery.RestoreLatest(SavePath, DateTime.Now));
        Assert.Equal("not a database", File.ReadAllText(SavePath));
        // The save is still the only file, so a refused restore has not set a copy aside either.
        Assert.Single(Directory.GetFiles(Folder));
    }
}

public sealed class SaveLockTests : SaveFolderTest
{
    [Fact]
    public void A_second_opener_is_refused_until_the_first_lets_go()
    {
        var first = SaveLock.TryAcquire(SavePath);
        Assert.NotNull(first);
        // Refusal is a null result, not an exception, and it holds even within one process.
        Assert.Null(SaveLock.TryAcquire(SavePath));
        first!.Dispose();
        using var again = SaveLock.TryAcquire(SavePath);
        Assert.NotNull(again);
    }

    [Fact]
    public void The_lock_of_a_killed_process_is_free_at_once()
    {
        string script = Path.Combine(Folder, "long.txt");
        // Long enough to outlast the test by far; it is killed.
        File.WriteAllLines(script, new[] { "set int Tutorial 1", "load" }.Concat(Enumerable.Repeat("frames 1000000", 500)));
        var dll = TollLane.Tests.Headless.DesktopProgram.Dll;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each argument as it is, so a path with spaces needs no quoting.
        foreach (var a in new[] { dll, "--headless", "--script", script, "--data-dir", Folder }) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        try
        {
            // The save file appears only once the child holds the lock.
            var wait = Stopwatch.StartNew();
            while (!File.Exists(SavePath))
            {
                if (child.HasExited) Assert.Fail("the child exited before opening the save: " + child.StandardError.ReadToEnd());
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(30), "the child did not open the save within 30 s");
                Thread.Sleep(20);
            }
            Assert.Null(SaveLock.TryAcquire(SavePath));
            // The child must still be running, or the refusal above would not show that a live
            // process holds the lock.
            Assert.False(child.HasExited);
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the child running. Kill
            // gives it no chance to clean up, so releasing the lock cannot depend on its own exit
            // code path.
            child.Kill();
            child.WaitForExit();
        }
        // On Unix a process ended by a signal reports 128 plus the signal number; SIGKILL is 9,
        // hence 137. This confirms that the child was killed and did not finish by itself.
        Assert.Equal(137, child.ExitCode);
        using var after = SaveLock.TryAcquire(SavePath);
        Assert.NotNull(after);
    }
}
