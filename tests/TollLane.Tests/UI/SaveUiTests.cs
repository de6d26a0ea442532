/*
 * Checks what the player is told about saving: the not-saved mark, the notice after a lost data
 * folder, and the options card's export, open folder and reset. The class builds on SaveFolderTest
 * for a folder on disk, and tests that need real files open a KeyValueStore there, while those for
 * a game without a save file use an in-memory store. The first two step a GameSession by hand; the
 * others press buttons through a ScriptRunner, where a null result means the script went through.
 */
using TollLane.Scripting;
using TollLane.Game.Core;
using TollLane.Game.UI;
using TollLane.Platform.Storage;
using TollLane.Tests.Storage;

namespace TollLane.Tests.UI;

public sealed class SaveUiTests : SaveFolderTest
{
    [Fact]
    public void The_not_saved_mark_shows_while_writes_fail_and_clears_once_one_succeeds()
    {
        using var store = KeyValueStore.Open(SavePath);
        var time = new ManualTime();
        // The store reads this hand-moved clock, so a retry falls due when the test advances it
        // and not by real time passing.
        store.Time = time;
        store.SetInt(SaveKeys.Tutorial, 1);
        var session = new GameSession(store);
        session.Load();
        var mark = session.Refs.Hud.GameObject.GetComponent<SaveStatusMark>()!;
        // A function, so each check reads the mark's state anew.
        var shown = () => mark.mark!.ActiveInHierarchy;
        session.Step();
        Assert.False(shown());

        // While the lock is held the store's writes fail, and the cash added next stays pending.
        var holder = HoldWriteLock();
        session.Refs.Wallet.AddCash(10f, false);
        session.Step();
        session.Step();
        Assert.True(shown());
        Assert.True(store.HasPendingChanges);

        holder.Dispose();
        // The next write waits for its retry delay on the store's clock.
        session.Step();
        Assert.True(shown());
        time.Advance(store.RetryDelay);
        // The loop ends at the first frame without the mark, so ten is a limit and not a fixed
        // wait.
        for (int i = 0; i < 10 && shown(); i++) session.Step();
        Assert.False(shown(), "the mark did not clear within 10 frames of the retry falling due");
        Assert.False(store.HasPendingChanges);
        // Read from disk, so the cash earned during the failure did get written.
        Assert.Equal(10f, ReadFile()[SaveKeys.Cash].Float);
    }

    [Fact]
    public void A_data_folder_deleted_while_playing_is_written_again_and_the_hud_says_so_once()
    {
        // A folder inside the test's own, so it can be deleted without taking that one along.
        string folder = Path.Combine(Folder, "data");
        using var store = KeyValueStore.Open(Path.Combine(folder, SaveLocation.FileName));
        store.SetInt(SaveKeys.Tutorial, 1);
        var session = new GameSession(store);
        session.Load();
        var status = session.Refs.Hud.GameObject.GetComponent<SaveStatusMark>()!;
        session.Step();
        Assert.False(status.recreatedNotice!.ActiveInHierarchy);

        Directory.Delete(folder, recursive: true);
        session.Refs.Wallet.AddCash(25f, false);
        session.Step();
        session.Step();

        Assert.True(status.recreatedNotice.ActiveInHierarchy);
        Assert.Single(session.World.Log.Lines, l => l.Contains("was gone"));
        Assert.Equal(25f, ReadFileShared(Path.Combine(folder, SaveLocation.FileName))[SaveKeys.Cash].Float);
        // Whole seconds that end past the notice's length: 4.5 would give (int)5.5 = 5 seconds, or
        // 300 frames.
        for (int i = 0; i < 60 * (int)(status.noticeSeconds + 1); i++) session.Step();
        Assert.False(status.recreatedNotice.ActiveInHierarchy);
        // Still one line after all those frames, so the warning is not repeated.
        Assert.Single(session.World.Log.Lines, l => l.Contains("was gone"));
    }

    // The file as another reader sees it while the game still has it open.
    static Dictionary<string, StoredValue> ReadFileShared(string path)
    {
        var copy = KeyValueStore.ReadCopy(path);
        var list = new List<KeyValuePair<string, StoredValue>>();
        copy.CopyEntriesTo(list);
        // ToDictionary throws on a repeated key, so duplicate entries would fail the test here.
        return list.ToDictionary(e => e.Key, e => e.Value);
    }

    [Fact]
    public void Export_save_in_the_options_writes_an_importable_file_beside_the_save_and_shows_its_path()
    {
        using var store = KeyValueStore.Open(SavePath);
        var runner = new ScriptRunner(store, new StringWriter());
        Assert.Null(runner.Run(new[] { "set int Tutorial 1", "load", "call CurrencyManager 0 AddCash 77 false", "press Options", "wait 1", "press ExportSave" }, quitAtEnd: false));

        var file = Assert.Single(Directory.GetFiles(Folder, "TollLane-export-*.txt"));
        var shownText = runner.Session!.Refs.Options.exportPathText!.Text;
        Assert.StartsWith("Exported to", shownText);
        // The label may break the path over several lines, so the breaks are taken out before
        // comparing.
        Assert.Equal(file, shownText["Exported to ".Length..].Replace("\n", ""));
        var entries = SaveTransfer.Parse(File.ReadAllText(file), out var writtenBy);
        // Single fails unless the cash key occurs exactly once in the export.
        Assert.Equal(77f, entries.Single(e => e.Key == SaveKeys.Cash).Value.Float);
        Assert.Equal(GameVersion.Text, writtenBy);
    }

    [Fact]
    public void The_options_show_the_save_folder_and_the_version_and_open_the_folder_through_the_system_opener()
    {
        using var store = KeyValueStore.Open(SavePath);
        var runner = new ScriptRunner(store, new StringWriter());
        Assert.Null(runner.Run(new[] { "set int Tutorial 1", "load", "press Options", "wait 1" }, quitAtEnd: false));
        var options = runner.Session!.Refs.Options;
        Assert.Equal(Folder, options.saveFolderText!.Text["Saved in ".Length..].Replace("\n", ""));
        Assert.Equal(GameVersion.Text, options.versionText!.Text);

        // The answer takes the folder's place until the card is opened again.
        Assert.Null(runner.Run(new[] { "press OpenSaveFolder" }, quitAtEnd: false));
        // The scripted world's opener only has to be a recorder of exactly this type for the test
        // to read back which folders were asked for.
        var opener = Assert.IsType<TollLane.Platform.Services.RecordingUrlOpener>(runner.Session.World.Opener);
        Assert.Equal(new[] { Folder }, opener.Opened);
        Assert.Equal("Opened the save folder.", options.exportPathText!.Text);
        Assert.Equal("", options.saveFolderText.Text);
        Assert.Null(runner.Run(new[] { "press OptionsClose", "wait 1", "press Options" }, quitAtEnd: false));
        Assert.StartsWith("Saved in ", options.saveFolderText.Text);
        Assert.Equal("", options.exportPathText.Text);
    }

    [Fact]
    public void Open_save_folder_without_a_save_file_opens_nothing_and_says_so()
    {
        // An in-memory store has no file behind it, which is the case both options texts have to
        // explain.
        var runner = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter());
        Assert.Null(runner.Run(new[] { "set int Tutorial 1", "load", "press Options", "wait 1" }, quitAtEnd: false));
        var options = runner.Session!.Refs.Options;
        Assert.Contains("not saved to a file", options.saveFolderText!.Text);
        Assert.Null(runner.Run(new[] { "press OpenSaveFolder" }, quitAtEnd: false));
        Assert.Contains("not saved to a file", options.exportPathText!.Text);
        // The refusal has to come before the opener is called, so its list stays empty.
        Assert.Empty(Assert.IsType<TollLane.Platform.Services.RecordingUrlOpener>(runner.Session.World.Opener).Opened);
    }

    [Fact]
    public void Export_save_without_a_save_file_says_so()
    {
        var runner = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter());
        Assert.Null(runner.Run(new[] { "set int Tutorial 1", "load", "press Options", "wait 1", "press ExportSave" }, quitAtEnd: false));
        Assert.Contains("not saved to a file", runner.Session!.Refs.Options.exportPathText!.Text);
        // The message belongs to that visit: the next opening starts clean.
        Assert.Null(runner.Run(new[] { "press OptionsClose", "wait 1", "press Options" }, quitAtEnd: false));
        Assert.Equal("", runner.Session.Refs.Options.exportPathText.Text);
    }

    [Fact]
    public void Reset_game_asks_first_keeps_a_copy_of_the_save_beside_it_and_starts_a_first_game()
    {
        using var store = KeyValueStore.Open(SavePath);
        var runner = new ScriptRunner(store, new StringWriter());
        Assert.Null(runner.Run(new[] { "set int Tutorial 1", "set int Toll0 1", "load", "call CurrencyManager 0 AddCash 77 false",
            "press Options", "wait 1", "press ResetGame", "wait 1", "press ResetCancel", "wait 1" }, quitAtEnd: false));
        // Cancelled: nothing is wiped and no copy is made.
        Assert.Equal(77f, store.GetFloat(SaveKeys.Cash));
        Assert.Empty(Directory.GetFiles(Folder, "TollLane-before-reset-*.db"));

        Assert.Null(runner.Run(new[] { "press ResetGame", "wait 1", "press ResetConfirm", "frames 2" }, quitAtEnd: false));
        // Either a missing cash key or a stored zero passes; only cash left over from the old game
        // fails.
        Assert.False(store.HasKey(SaveKeys.Cash) && store.GetFloat(SaveKeys.Cash) > 0f);
        Assert.Equal(0, store.GetInt(SaveKeys.Tutorial));
        Assert.Equal(0, store.GetInt(SaveKeys.Toll(0)));
        var copy = Assert.Single(Directory.GetFiles(Folder, "TollLane-before-reset-*.db"));
        // The copy is opened as a store in its own right, which proves that it is readable and
        // holds the values from before the wipe: 77 cash and the tutorial done.
        using var kept = KeyValueStore.Open(copy);
        Assert.Equal(77f, kept.GetFloat(SaveKeys.Cash));
        Assert.Equal(1, kept.GetInt(SaveKeys.Tutorial));
    }
}
