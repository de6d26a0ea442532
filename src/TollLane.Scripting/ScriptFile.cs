using System.Text;

namespace TollLane.Scripting;

/// Reads a script file whole, refusing what no script is: a file past a sane size, or one that is not
/// text (a device such as /dev/zero, a binary, a file in another encoding).
public static class ScriptFile
{
    /// Far past any real script; the repository's longest is a few kilobytes.
    public const int MaxBytes = 1 << 20;

    /// The lines of the script; a <see cref="ScriptError"/> says why the file was refused.
    public static string[] ReadLines(string path)
    {
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            bytes = new byte[MaxBytes + 1];
            int read = 0, n;
            // Read no more than one byte past the limit, so an endless source is refused rather than read.
            while (read < bytes.Length && (n = file.Read(bytes, read, bytes.Length - read)) > 0) read += n;
            if (read > MaxBytes) throw new ScriptError("the script " + path + " is over " + (MaxBytes >> 10) + " KB; a script is a short text file");
            Array.Resize(ref bytes, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptError("cannot read the script " + path + ": " + e.Message);
        }
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new ScriptError("the script " + path + " is not text (not UTF-8)"); }
        if (text.Contains('\0')) throw new ScriptError("the script " + path + " is not text (it holds NUL bytes)");
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return text.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
    }
}
