using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace TollLane.Platform.Storage;

/// A save as portable text: a format line, a version line, the program that wrote it, the SHA-256 of
/// the content, then the content, which is every typed key as one JSON object (the same text the
/// script's dump prints). Version 1 files, without the writer's line, still read.
public static class SaveTransfer
{
    public const string FormatLine = "format TollLane save";
    public const int Version = 2;
    const string VersionPrefix = "version ";
    const string WriterPrefix = "written-by ";
    const string HashPrefix = "sha256 ";
    /// An export of a long-played game is a few kilobytes; anything near this is not one of ours.
    public const int MaxImportBytes = 1 << 20;

    /// Every key as JSON, in ordinal key order: {"Cash":{"float":12.5},"Level":{"int":2},...}.
    public static string ToJson(KeyValueStore store)
    {
        var entries = new List<KeyValuePair<string, StoredValue>>();
        store.CopyEntriesTo(entries);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (key, v) in entries)
            {
                w.WritePropertyName(key);
                w.WriteStartObject();
                switch (v.Type)
                {
                    case StoredType.Int: w.WriteNumber("int", v.Int); break;
                    case StoredType.Float: w.WritePropertyName("float"); w.WriteRawValue(FloatText(v.Float)); break;
                    default: w.WriteString("string", v.String ?? ""); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    // Shortest text that reads back to the same float; JSON has no NaN or infinities, so those are null.
    static string FloatText(float f)
    {
        if (!float.IsFinite(f)) return "null";
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s : s + ".0";
    }

    /// <paramref name="writtenBy"/> names the program and its version, for whoever reads the file later.
    public static string Export(KeyValueStore store, string writtenBy = "unknown")
    {
        string content = ToJson(store);
        // One line: a writer's name must not be able to add header lines of its own.
        string writer = writtenBy.ReplaceLineEndings(" ");
        return FormatLine + "\n" + VersionPrefix + Version.ToString(CultureInfo.InvariantCulture) + "\n"
            + WriterPrefix + writer + "\n" + HashPrefix + Hash(content) + "\n" + content + "\n";
    }

    /// Writes the export to a temporary file beside the target, syncs it and renames it into place.
    public static void ExportToFile(KeyValueStore store, string path, string writtenBy = "unknown")
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = full + ".partial";
        try
        {
            PrivateFiles.WriteAllText(temp, Export(store, writtenBy));
            SaveBackups.SyncFile(temp);
            File.Move(temp, full, overwrite: true);
            if (!string.IsNullOrEmpty(folder)) SaveBackups.SyncFolder(folder);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// The text of an export file, read no further than the size limit and decoded strictly.
    /// SaveImportException when it is too large or not text; IOException when it cannot be read.
    public static string ReadImportFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.CanSeek && stream.Length > MaxImportBytes) throw TooLarge();
        // A pipe or device has no length: read one byte past the limit to know.
        var buffer = new byte[MaxImportBytes + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > MaxImportBytes) throw TooLarge();
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, total);
        }
        catch (DecoderFallbackException)
        {
            throw new SaveImportException("it is not a TollLane save export (it is not text)");
        }
    }

    static SaveImportException TooLarge() =>
        new($"it is larger than {MaxImportBytes / 1024} KB, far more than any saved game");

    /// As <see cref="Parse(string)"/>, and then every key must be one the game keeps, with its type;
    /// the refusal names the keys that are not.
    public static List<KeyValuePair<string, StoredValue>> Parse(string text, KnownSaveKeys known) => Parse(text, known, out _);

    /// As <see cref="Parse(string, KnownSaveKeys)"/>; also gives the writer's line (null in a version 1 file).
    public static List<KeyValuePair<string, StoredValue>> Parse(string text, KnownSaveKeys known, out string? writtenBy)
    {
        var entries = Parse(text, out writtenBy);
        var refused = known.Refusals(entries);
        if (refused.Count > 0)
        {
            const int shown = 10;
            string list = string.Join("; ", refused.Take(shown)) + (refused.Count > shown ? $"; and {refused.Count - shown} more" : "");
            throw new SaveImportException($"it holds {(refused.Count == 1 ? "a key" : refused.Count + " keys")} this game does not keep: {list}");
        }
        return entries;
    }

    /// Checks the size, the format, the version and the checksum, then reads the keys. Anything else is
    /// refused with SaveImportException naming what is wrong.
    public static List<KeyValuePair<string, StoredValue>> Parse(string text) => Parse(text, out _);

    /// As <see cref="Parse(string)"/>; also gives the writer's line (null in a version 1 file).
    public static List<KeyValuePair<string, StoredValue>> Parse(string text, out string? writtenBy)
    {
        writtenBy = null;
        if (text.Length > MaxImportBytes || Encoding.UTF8.GetByteCount(text) > MaxImportBytes) throw TooLarge();
        var first = text.Split('\n', 3);
        if (first[0].TrimEnd('\r') != FormatLine)
            throw new SaveImportException("it is not a TollLane save export (the first line is not '" + FormatLine + "')");
        if (first.Length < 3) throw new SaveImportException("it is incomplete (the header is cut short)");
        string versionLine = first[1].TrimEnd('\r');
        if (!versionLine.StartsWith(VersionPrefix, StringComparison.Ordinal)
            || !int.TryParse(versionLine[VersionPrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw new SaveImportException("its version line is missing or unreadable");
        if (version is < 1 or > Version)
            throw new SaveImportException($"it is version {version}; this TollLane reads versions 1 to {Version}");
        int headerLines = version == 1 ? 3 : 4;
        var lines = text.Split('\n', headerLines + 1);
        if (lines.Length < headerLines + 1) throw new SaveImportException("it is incomplete (the header is cut short)");
        if (version >= 2)
        {
            string writerLine = lines[2].TrimEnd('\r');
            if (!writerLine.StartsWith(WriterPrefix, StringComparison.Ordinal))
                throw new SaveImportException("its writer line is missing");
            writtenBy = writerLine[WriterPrefix.Length..];
        }
        string hashLine = lines[headerLines - 1].TrimEnd('\r');
        if (!hashLine.StartsWith(HashPrefix, StringComparison.Ordinal))
            throw new SaveImportException("its checksum line is missing");
        string content = lines[headerLines];
        if (content.EndsWith('\n')) content = content[..^1];
        if (content.EndsWith('\r')) content = content[..^1];
        if (!string.Equals(hashLine[HashPrefix.Length..], Hash(content), StringComparison.OrdinalIgnoreCase))
            throw new SaveImportException("it is damaged or was changed (the checksum does not match its content)");
        return ReadJson(content);
    }

    static List<KeyValuePair<string, StoredValue>> ReadJson(string content)
    {
        var result = new List<KeyValuePair<string, StoredValue>>();
        try
        {
            using var doc = JsonDocument.Parse(content);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SaveImportException("its content is not a set of keys");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var v = entry.Value;
                if (v.ValueKind != JsonValueKind.Object) throw new SaveImportException($"key '{entry.Name}' has no typed value");
                using var fields = v.EnumerateObject();
                if (!fields.MoveNext()) throw new SaveImportException($"key '{entry.Name}' has no typed value");
                var field = fields.Current;
                if (fields.MoveNext()) throw new SaveImportException($"key '{entry.Name}' has more than one value");
                StoredValue value = field.Name switch
                {
                    "int" when field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out int i) => StoredValue.FromInt(i),
                    "float" when field.Value.ValueKind == JsonValueKind.Null => StoredValue.FromFloat(float.NaN),
                    "float" when field.Value.ValueKind == JsonValueKind.Number
                        && float.TryParse(field.Value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => StoredValue.FromFloat(f),
                    "string" when field.Value.ValueKind == JsonValueKind.String => StoredValue.FromString(field.Value.GetString()!),
                    _ => throw new SaveImportException($"key '{entry.Name}' has an unreadable {field.Name} value"),
                };
                result.Add(new(entry.Name, value));
            }
        }
        catch (JsonException e)
        {
            throw new SaveImportException("its content is not valid JSON (" + e.Message + ")");
        }
        return result;
    }

    static string Hash(string content) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(content)));
}

/// An export file that cannot be imported; the save is left as it was.
public sealed class SaveImportException : Exception
{
    public SaveImportException(string reason) : base(reason) { }
}
