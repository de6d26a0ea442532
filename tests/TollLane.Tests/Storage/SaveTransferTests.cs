/*
 * Checks that a save survives the trip through its text export and that the import turns down what
 * does not belong. SaveTransferTests fills a sample store, exports it, spoils or rewrites the text
 * and hands it to SaveTransfer.Parse, which either yields entries for ReplaceAll or throws a
 * SaveImportException naming the reason. ImportKeyTests adds a table of known keys, so a
 * well-formed export can still fail on a key's name or type. It also covers the size limit, and
 * plays a scripted game whose saved keys must all be in the game's own table.
 */
using TollLane.Platform.Storage;

namespace TollLane.Tests.Storage;

public sealed class SaveTransferTests
{
    /// <summary>
    /// The values are ones a careless format would damage: 16777217 has no exact float and becomes
    /// 16777216, 1e-30 needs an exponent, -0 easily loses its sign, int.MinValue has no positive
    /// twin, and the last string mixes quotes, a line break and an emoji.
    /// </summary>
    static KeyValueStore Sample()
    {
        var store = KeyValueStore.InMemory();
        store.SetFloat("Cash", 1234.5f);
        store.SetFloat("XP", 16777217f);
        store.SetFloat("tiny", 1e-30f);
        store.SetFloat("neg", -0f);
        store.SetInt("Level", 3);
        store.SetInt("min", int.MinValue);
        store.SetString("sysString", "638700000000000000");
        store.SetString("text", "Zoë \"quoted\"\nline 🚗");
        return store;
    }

    [Fact]
    public void An_export_imports_into_an_identical_dump()
    {
        using var source = Sample();
        string text = SaveTransfer.Export(source);

        using var target = KeyValueStore.InMemory();
        // This key is not in the export, so ReplaceAll has to drop it; a merge would leave it
        // behind.
        target.SetInt("stale", 1);
        target.ReplaceAll(SaveTransfer.Parse(text));

        Assert.Equal(SaveTransfer.ToJson(source), SaveTransfer.ToJson(target));
        Assert.False(target.HasKey("stale"));
        // Zero and minus zero compare equal as floats, so the bits are compared. The default of 1
        // makes a missing key fail too.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(target.GetFloat("neg", 1f)));
    }

    /// <summary>
    /// Each row holds a label, a way to spoil a good export and a piece of the expected message.
    /// The rows lean on the layout: format line, version, writer, sha256, then the content on one
    /// line, which is why index 4 of the split is the content without its header. Replace does
    /// nothing when its text is absent, so if the export wrote 1234.5 differently, that row would
    /// spoil nothing and no exception would come.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Refused => new()
    {
        { "truncated in the content", t => t[..(t.Length - 20)], "checksum" },
        { "truncated in the header", t => t[..30], "incomplete" },
        { "a changed value", t => t.Replace("1234.5", "9234.5"), "checksum" },
        { "a changed checksum", t => t.Replace("sha256 ", "sha256 0"), "checksum" },
        { "a newer version", t => t.Replace("version 2", "version 3"), "version 3" },
        { "no writer line", t => t.Replace("written-by ", "by "), "writer line" },
        { "a foreign text", _ => "hello world\n", "not a TollLane save export" },
        { "a plain dump", t => t.Split('\n')[4], "not a TollLane save export" },
        { "an empty file", _ => "", "not a TollLane save export" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_truncated_tampered_or_foreign_file_is_refused(string what, Func<string, string> spoil, string reason)
    {
        using var source = Sample();
        var error = Assert.Throws<SaveImportException>(() => SaveTransfer.Parse(spoil(SaveTransfer.Export(source))));
        // Assert.True is used for its message: a failure then prints the row's label beside the
        // text that came back.
        Assert.True(error.Message.Contains(reason), what + ": " + error.Message);
    }

    [Fact]
    public void Content_with_a_matching_checksum_but_the_wrong_shape_is_refused()
    {
        // Someone who recomputes the checksum still cannot slip in values of no known type.
        string content = "{\"Cash\":{\"money\":5}}";
        // The hash is taken over the UTF-8 bytes of the content line without its closing newline.
        // With it right, Parse gets past the checksum and has to stumble on the type name instead.
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(content)));
        string text = SaveTransfer.FormatLine + "\nversion 1\nsha256 " + hash + "\n" + content + "\n";
        Assert.Contains("unreadable money", Assert.Throws<SaveImportException>(() => SaveTransfer.Parse(text)).Message);
    }

    [Fact]
    public void The_export_names_the_program_that_wrote_it_on_one_line_and_an_older_file_without_it_still_reads()
    {
        using var source = Sample();
        string text = SaveTransfer.Export(source, "TollLane 1.2.3\nversion 9");
        // The line break in the program's name has turned into a space. Left in, "version 9" would
        // be a header line of its own and push the checksum down by one.
        Assert.Equal(new[] { SaveTransfer.FormatLine, "version 2", "written-by TollLane 1.2.3 version 9" }, text.Split('\n')[..3]);
        SaveTransfer.Parse(text, out var writer);
        Assert.Equal("TollLane 1.2.3 version 9", writer);

        // The first format had no writer line.
        var lines = text.Split('\n').ToList();
        // An older file needs both steps, the lower version number and the missing writer line.
        // The sha256 line is left alone and still matches, because it covers the content and not
        // the header.
        lines[1] = "version 1";
        lines.RemoveAt(2);
        var entries = SaveTransfer.Parse(string.Join('\n', lines), out var oldWriter);
        Assert.Null(oldWriter);
        Assert.Equal(1234.5f, entries.Single(e => e.Key == "Cash").Value.Float);
    }
}

public sealed class ImportKeyTests
{
    /// <summary>
    /// AddNumbered adds a run of keys counted from 0: a count of 3 gives Toll0 to Toll2, and with
    /// the suffix Toll0Level to Toll2Level.
    /// </summary>
    static KnownSaveKeys Known() => new KnownSaveKeys()
        .Add("Cash", StoredType.Float).Add("sysString", StoredType.String)
        .AddNumbered("Toll", "", 3, StoredType.Int).AddNumbered("Toll", "Level", 3, StoredType.Int);

    static string ExportOf(Action<KeyValueStore> fill)
    {
        using var store = KeyValueStore.InMemory();
        fill(store);
        return SaveTransfer.Export(store);
    }

    [Fact]
    public void Only_known_keys_of_their_own_type_are_taken_and_every_other_is_named()
    {
        var known = Known();
        string good = ExportOf(s => { s.SetFloat("Cash", 5f); s.SetInt("Toll2", 1); s.SetInt("Toll0Level", 3); s.SetString("sysString", "1"); });
        Assert.Equal(4, SaveTransfer.Parse(good, known).Count);

        string bad = ExportOf(s =>
        {
            s.SetFloat("Cash", 5f);
            s.SetInt("junk1", 1);
            s.SetInt("Toll3", 1);       // past the last booth
            s.SetInt("Toll01Level", 2); // not a key the game builds
            s.SetString("Toll1", "1");  // the wrong type
        });
        // Four of the five entries are wrong, and Parse must report them together, with their
        // count, rather than stop at the first.
        var error = Assert.Throws<SaveImportException>(() => SaveTransfer.Parse(bad, known));
        Assert.Contains("4 keys", error.Message);
        foreach (var name in new[] { "'junk1'", "'Toll3'", "'Toll01Level'", "'Toll1' holds a text" })
            Assert.Contains(name, error.Message);
        Assert.DoesNotContain("'Cash'", error.Message);
    }

    [Fact]
    public void An_import_over_the_size_limit_is_refused_before_it_is_read_whole()
    {
        string big = ExportOf(s => { for (int i = 0; i < 60_000; i++) s.SetInt("junk" + i, i); });
        // Keeps the test honest: if the limit were raised past what 60,000 entries fill, this
        // fails first. The calls below pass no key table, so the junk names are not what gets the
        // text refused.
        Assert.True(big.Length > SaveTransfer.MaxImportBytes);
        Assert.Contains("larger than", Assert.Throws<SaveImportException>(() => SaveTransfer.Parse(big)).Message);
        string file = Path.Combine(Path.GetTempPath(), "tolllane-big-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            File.WriteAllText(file, big);
            Assert.Contains("larger than", Assert.Throws<SaveImportException>(() => SaveTransfer.ReadImportFile(file)).Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Every_key_a_played_game_saves_is_one_the_import_takes()
    {
        var store = KeyValueStore.InMemory();
        var runner = new TollLane.Scripting.ScriptRunner(store, new StringWriter());
        // Run gives null when the script went through. The script loads twice on the same store
        // with a quit between, so the keys of both sessions pile up in it for the check.
        Assert.Null(runner.Run(new[]
        {
            "set int Tutorial 1", "set float Cash 30000", "set float CameraPos 14", "load", "wait 1",
            "press Unlock0", "press Unlock1", "until RestArea 0 UnlockLevelMin == 1 1", "quit",
            "set int Level 1", "load", "wait 0.5", "press RestAreaUnlock0", "press ChestCollect0",
            "until RestArea 0 Unlocked == true 2", "wait 1", "press NewBonusClose0",
            "until RestArea 0 chestCash > 0 30", "press Options", "frames 20", "press NotationScientific", "press PauseInBackground", "press FrameRate30", "frames 1",
        }, quitAtEnd: true));
        var data = runner.Session!.Builder.Data;
        var known = TollLane.Game.Core.SavedKeyTable.For(data);
        var entries = new List<KeyValuePair<string, StoredValue>>();
        store.CopyEntriesTo(entries);
        // These four show that the play did save a rest area and the options it pressed; with a
        // nearly empty store, finding no refusals would prove little.
        Assert.Contains(entries, e => e.Key == "RestArea0");
        Assert.Contains(entries, e => e.Key == "notation");
        Assert.Contains(entries, e => e.Key == "pauseInBackground");
        Assert.Contains(entries, e => e.Key == "frameRate");
        Assert.Empty(known.Refusals(entries));
        // Every upgrade of the built highway, the rest areas' own copies too.
        foreach (var area in runner.Session.Refs.RestAreas.restAreas)
            foreach (var upgrade in new[] { area.foodPriceUpgrade!, area.capacityUpgrade!, area.attractUpgrade! })
                Assert.True(known.TryGetType(upgrade.upgradeSaveString, out var t) && t == StoredType.Int, upgrade.upgradeSaveString);
    }
}
