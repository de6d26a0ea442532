using TollLane.Platform.Storage;

namespace TollLane.Tests.Storage;

public sealed class SaveTransferTests
{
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
        target.SetInt("stale", 1);
        target.ReplaceAll(SaveTransfer.Parse(text));

        Assert.Equal(SaveTransfer.ToJson(source), SaveTransfer.ToJson(target));
        Assert.False(target.HasKey("stale"));
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(target.GetFloat("neg", 1f)));
    }

    public static TheoryData<string, Func<string, string>, string> Refused => new()
    {
        { "truncated in the content", t => t[..(t.Length - 20)], "checksum" },
        { "truncated in the header", t => t[..30], "incomplete" },
        { "a changed value", t => t.Replace("1234.5", "9234.5"), "checksum" },
        { "a changed checksum", t => t.Replace("sha256 ", "sha256 0"), "checksum" },
        { "a newer version", t => t.Replace("version 1", "version 2"), "version 2" },
        { "a foreign text", _ => "hello world\n", "not a TollLane save export" },
        { "a plain dump", t => t.Split('\n')[3], "not a TollLane save export" },
        { "an empty file", _ => "", "not a TollLane save export" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_truncated_tampered_or_foreign_file_is_refused(string what, Func<string, string> spoil, string reason)
    {
        using var source = Sample();
        var error = Assert.Throws<SaveImportException>(() => SaveTransfer.Parse(spoil(SaveTransfer.Export(source))));
        Assert.True(error.Message.Contains(reason), what + ": " + error.Message);
    }

    [Fact]
    public void Content_with_a_matching_checksum_but_the_wrong_shape_is_refused()
    {
        // Someone who recomputes the checksum still cannot slip in values of no known type.
        string content = "{\"Cash\":{\"money\":5}}";
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(content)));
        string text = SaveTransfer.FormatLine + "\nversion 1\nsha256 " + hash + "\n" + content + "\n";
        Assert.Contains("unreadable money", Assert.Throws<SaveImportException>(() => SaveTransfer.Parse(text)).Message);
    }
}
