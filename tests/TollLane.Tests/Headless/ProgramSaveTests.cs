/*
 * Runs the built program as a separate process and judges it by its exit code, its output and the
 * files it leaves. Each test gets a temporary root folder, in which Dir makes data folders and
 * Script writes command files for the program to play. A script's dump command prints the store on
 * one STORE line, which Dump picks out, so two saves can be compared as text. Refused saves and
 * imports are checked byte by byte, because a refusal must leave the player's file as it was.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Headless;

/// The program as a player runs it, in its own process: the one-instance rule, damaged saves, export and import.
public sealed class ProgramSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases and parallel
    /// runs out of each other's saves.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "tolllane-program-" + Guid.NewGuid().ToString("N"));

    public ProgramSaveTests() { Directory.CreateDirectory(root); }

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    string Dir(string name)
    {
        var d = Path.Combine(root, name);
        Directory.CreateDirectory(d);
        return d;
    }

    string Script(params string[] lines)
    {
        var path = Path.Combine(root, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    static ProcessStartInfo Start(params string[] args) => DesktopProgram.Start(args);

    static (int code, string output, string error) Run(params string[] args) => DesktopProgram.Run(null, args);

    /// <summary>
    /// Fails unless exactly one line starts with STORE, so a script that never reached its dump
    /// cannot pass unnoticed.
    /// </summary>
    static string Dump(string output) => Assert.Single(output.Split('\n'), l => l.StartsWith("STORE ")).Trim();

    [Fact]
    public void A_second_instance_is_refused_at_once_and_leaves_the_first_ones_save_alone()
    {
        string dir = Dir("shared");
        string save = Path.Combine(dir, SaveLocation.FileName);
        // The 200 long frames commands keep this process busy, holding its save, while the second
        // one is tried. It is ended by the kill below, not by its script.
        var first = Process.Start(Start("--headless", "--data-dir", dir, "--script",
            Script(new[] { "set int Tutorial 1", "load", "call TollBooth 0 UNLOCK" }.Concat(Enumerable.Repeat("frames 1000000", 200)).ToArray())))!;
        try
        {
            var wait = Stopwatch.StartNew();
            // The save appearing shows only that the file was created. The next loop waits for the
            // unlocked booth's key, and both loops share one 30 s limit.
            while (!File.Exists(save))
            {
                Assert.False(first.HasExited, "the first instance exited early");
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(30), "the first instance did not open its save within 30 s");
                Thread.Sleep(20);
            }
            // The first instance has loaded its scene once its start-up keys are in the file.
            Dictionary<string, double>? beforeSecond = null;
            while (beforeSecond == null || !beforeSecond.ContainsKey("Toll0"))
            {
                Assert.False(first.HasExited, "the first instance exited early");
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(30), "the first instance did not write its unlocked booth within 30 s");
                Thread.Sleep(20);
                // The file may still be in its first write.
                try { beforeSecond = ReadRows(save); } catch (SqliteException) { beforeSecond = null; }
            }

            var clock = Stopwatch.StartNew();
            // Had this instance got through, its script would have put 99999 into the shared save.
            var (code, _, error) = Run("--headless", "--data-dir", dir, "--script", Script("set float Cash 99999", "load", "wait 5"));
            clock.Stop();

            // Exit code 4 stands for a save in use, apart from the 2 given for a save or import
            // that is refused.
            Assert.Equal(4, code);
            Assert.Contains("This save is open in another TollLane", error);
            // The time includes starting the process, so the second instance cannot be waiting
            // long for the lock.
            Assert.InRange(clock.Elapsed.TotalSeconds, 0, 2);
            Assert.False(first.HasExited);
            var afterSecond = ReadRows(save);
            Assert.NotEqual(99999.0, afterSecond.GetValueOrDefault("Cash"));
            // Keys are compared, not values, since the first game is still running and may go on
            // writing.
            Assert.Equal(beforeSecond.Keys, afterSecond.Keys);
        }
        finally
        {
            first.Kill();
            // Kill only asks for the end. Waiting makes sure the process has let go of its files
            // before Dispose deletes the folder.
            first.WaitForExit();
        }
    }

    // A plain reader beside the running game, as another tool would look at the file.
    static Dictionary<string, double> ReadRows(string save)
    {
        var rows = new Dictionary<string, double>();
        // Read-only, so that looking cannot change the save, and without pooling, so that no
        // handle stays open after the method returns.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = save, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var q = c.CreateCommand();
        // A row takes its float value, else its integer value, else 0, so a row holding neither
        // number still shows its key.
        q.CommandText = "SELECT key, coalesce(fval, ival, 0) FROM kv";
        using var r = q.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.GetDouble(1);
        return rows;
    }

    [Fact]
    public void A_foreign_save_is_refused_with_the_choices_untouched_and_a_new_game_moves_it_aside()
    {
        string dir = Dir("foreign");
        string save = Path.Combine(dir, SaveLocation.FileName);
        // A valid SQLite database with someone else's table, so the refusal has to come from the
        // contents and not from a damaged file. Pooling is off so that the file is closed before
        // its bytes are read.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = save, Pooling = false }.ToString()))
        {
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "CREATE TABLE photos(id INTEGER PRIMARY KEY, name TEXT); INSERT INTO photos VALUES(1, 'beach');";
            q.ExecuteNonQuery();
        }
        byte[] original = File.ReadAllBytes(save);
        string play = Script("set int Tutorial 1", "load", "wait 1", "dump");

        var (code, _, error) = Run("--headless", "--data-dir", dir, "--script", play);

        Assert.Equal(2, code);
        Assert.Contains("not a TollLane save", error);
        Assert.Contains("--new-game", error);
        Assert.Contains("there is no backup to restore", error);
        Assert.Equal(original, File.ReadAllBytes(save));
        // Only the lock file may join the save: a refused start leaves no backup or moved copy
        // behind.
        Assert.Equal(new[] { SaveLocation.FileName, SaveLocation.FileName + ".lock" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());

        (code, var output, error) = Run("--headless", "--data-dir", dir, "--new-game", "--script", play);

        Assert.Equal(0, code);
        Assert.Contains("\"Tutorial\":{\"int\":1}", Dump(output));
        var aside = Assert.Single(Directory.GetFiles(dir, SaveLocation.FileName + ".broken-*"));
        // The new game keeps the foreign file whole under a .broken- name instead of overwriting
        // it.
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("missing")]
    public void An_empty_or_missing_save_beside_its_backups_offers_the_restore_instead_of_a_new_game(string how)
    {
        string dir = Dir("lost-" + how);
        string save = Path.Combine(dir, SaveLocation.FileName);
        // This run has to leave a backup with booth 0 unlocked, as the restore below depends on
        // it.
        var (code, _, error) = Run("--headless", "--data-dir", dir, "--script", Script("set int Tutorial 1", "load", "press Unlock0", "wait 2", "quit"));
        Assert.True(code == 0, error);
        if (how == "empty") File.WriteAllBytes(save, Array.Empty<byte>());
        else File.Delete(save);
        string play = Script("load", "wait 1", "quit", "dump");

        (code, _, error) = Run("--headless", "--data-dir", dir, "--script", play);

        Assert.Equal(2, code);
        Assert.Contains("--restore-backup   restore the latest backup (", error);
        // Length 0 for the empty case and -1 for no file: the refused start must neither fill the
        // save nor create one.
        Assert.Equal(how == "empty" ? 0L : -1L, File.Exists(save) ? new FileInfo(save).Length : -1L);

        (code, var output, error) = Run("--headless", "--data-dir", dir, "--restore-backup", "--script", play);
        Assert.True(code == 0, error);
        // Booth 0 is unlocked in the backup only. The play script never unlocks it, so a new game
        // would fail here.
        Assert.Contains("\"Toll0\":{\"int\":1}", Dump(output));
    }

    // The export with its content changed and its checksum made to match.
    static string Resigned(string export, Func<string, string> change)
    {
        // Format, version and writer lines, then the checksum and the content.
        var lines = export.Split('\n', 5);
        // The checksum covers the content without its final newline, which is taken off here and
        // put back after hashing.
        string content = change(lines[4].TrimEnd('\n'));
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(content)));
        return lines[0] + "\n" + lines[1] + "\n" + lines[2] + "\nsha256 " + hash + "\n" + content + "\n";
    }

    [Fact]
    public void A_played_save_exported_and_imported_into_a_fresh_folder_dumps_the_same_and_bad_files_change_nothing()
    {
        string played = Dir("played"), fresh = Dir("fresh");
        // Unlocks booth 0 and raises it to level 2, which gives the export a known entry for the
        // tampered copy to change.
        var (code, output, error) = Run("--headless", "--data-dir", played, "--script",
            Script("set int Tutorial 1", "load", "press Unlock0", "wait 40", "call CurrencyManager 0 AddCash 500 false", "press GoToUpgrade0", "press BoothUpgrade0", "wait 20", "quit", "dump"));
        Assert.True(code == 0, error);
        string playedDump = Dump(output);

        string export = Path.Combine(root, "export.txt");
        (code, output, error) = Run("--data-dir", played, "--export", export);
        Assert.True(code == 0, error);
        Assert.StartsWith("format TollLane save\nversion 2\nwritten-by " + TollLane.Game.Core.GameVersion.Text + "\nsha256 ", File.ReadAllText(export));

        // A fresh folder holding a new game first: the import must replace it and back it up.
        string dumpOnly = Script("load", "quit", "dump");
        // Run without the Tutorial key or an unlock, so this save differs clearly from the played
        // one.
        Assert.Equal(0, Run("--headless", "--data-dir", fresh, "--script", dumpOnly).code);
        string freshSave = Path.Combine(fresh, SaveLocation.FileName);
        byte[] before = File.ReadAllBytes(freshSave);

        string tampered = Path.Combine(root, "tampered.txt");
        string exported = File.ReadAllText(export);
        // Makes sure the Replace below finds its text. Otherwise the tampered file would equal the
        // good export.
        Assert.Contains("\"Toll0Level\":{\"int\":2}", exported);
        File.WriteAllText(tampered, exported.Replace("\"Toll0Level\":{\"int\":2}", "\"Toll0Level\":{\"int\":20}"));
        string truncated = Path.Combine(root, "truncated.txt");
        // The four header lines take about 130 characters, so the cut at 200 falls inside the
        // content and the checksum line stays whole.
        File.WriteAllText(truncated, File.ReadAllText(export)[..200]);
        // Whole and checksummed, but with a key the game never saves, or far too large to be a save.
        string foreign = Path.Combine(root, "foreign-key.txt");
        // c[1..] drops the opening brace, which the inserted text supplies again, so the content
        // stays valid JSON and only the key is wrong.
        File.WriteAllText(foreign, Resigned(exported, c => "{\"junkKey\":{\"int\":1}," + c[1..]));
        string huge = Path.Combine(root, "huge.txt");
        // c[..^1] drops the closing brace to add one more entry. Its string alone is as long as
        // the import limit, so the whole file must exceed it.
        File.WriteAllText(huge, Resigned(exported, c => c[..^1] + ",\"pad\":{\"string\":\"" + new string('x', SaveTransfer.MaxImportBytes) + "\"}}"));
        foreach (var (bad, reason) in new[] { (tampered, "checksum"), (truncated, "checksum"), (foreign, "'junkKey' is not a key of the game"), (huge, "larger than") })
        {
            (code, _, error) = Run("--data-dir", fresh, "--import", bad);
            Assert.Equal(2, code);
            Assert.Contains(reason, error);
            Assert.Contains("The save was not changed", error);
            // Checked after each bad file, so a partial import shows up at the file that caused
            // it.
            Assert.Equal(before, File.ReadAllBytes(freshSave));
        }

        var backups = new SaveBackups(Path.Combine(fresh, "backups"));
        // Counted after the refused imports, so the one extra backup can only come from the import
        // that succeeds.
        int backupsBefore = backups.List().Count;
        (code, _, error) = Run("--data-dir", fresh, "--import", export);
        Assert.True(code == 0, error);
        Assert.Contains("backed up as", error);
        // The backup taken first holds the game that was replaced: booth 0 still locked there.
        Assert.Equal(backupsBefore + 1, backups.List().Count);
        // The test takes the first entry of List to be the newest backup.
        using (var replaced = KeyValueStore.Open(backups.List()[0].FilePath))
            Assert.Equal(0, replaced.GetInt("Toll0"));

        // Without a load command, the dump shows the imported store before a game has run on it
        // and changed values.
        string script = Script("dump");
        (code, output, error) = Run("--headless", "--data-dir", fresh, "--script", script);
        Assert.True(code == 0, error);
        Assert.Equal(playedDump, Dump(output));
    }
}
