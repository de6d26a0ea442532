namespace TollLane.Platform.Storage;

/// One running game per save: an exclusive OS lock on a file beside the save, taken before the save
/// is opened. The OS drops it when the process ends in any way, so a killed game leaves no stale lock.
public sealed class SaveLock : IDisposable
{
    public const string Suffix = ".lock";
    readonly FileStream stream;

    SaveLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// Takes the lock of the save at <paramref name="savePath"/>, or returns null when another process
    /// (or another opener in this one) holds it. Other failures (a read-only or full disk, no permission)
    /// throw IOException or UnauthorizedAccessException; <see cref="DiskProblem.Of"/> names the common ones.
    public static SaveLock? TryAcquire(string savePath)
    {
        string full = Path.GetFullPath(savePath);
        string path = full + Suffix;
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) PrivateFiles.CreateFolder(folder);
        FileStream stream;
        try
        {
            // FileShare.None is an flock on Unix; the byte-range lock below is a second, separate guard.
            // No buffer: the holder's text is written at once or not at all, never again on Dispose.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None, BufferSize = 0 };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            stream = new FileStream(path, options);
        }
        catch (IOException e) when (IsHeldElsewhere(e) && File.Exists(path))
        {
            return null;
        }
        try
        {
            if (!OperatingSystem.IsMacOS()) stream.Lock(0, 1);
        }
        catch (IOException)
        {
            stream.Dispose();
            return null;
        }
        try
        {
            // Who holds it, for a person looking at the folder; the lock itself is what counts.
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(text);
            stream.SetLength(text.Length);
        }
        catch (IOException) { }
        return new SaveLock(stream, path);
    }

    // A lock another opener holds: EWOULDBLOCK from flock on Unix, a sharing violation on Windows. Anything
    // else (a read-only disk) is a real failure, not a second game.
    static bool IsHeldElsewhere(IOException e) =>
        DiskProblem.Of(e) == null && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        // Closing must never fail the program: with no buffer there is nothing left to write, but a
        // file system that reports an error on close is still no reason to crash at the end.
        try { stream.Dispose(); }
        catch (IOException) { }
    }
}
