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
    /// (or another opener in this one) holds it. Other failures (no permission) throw IOException.
    public static SaveLock? TryAcquire(string savePath)
    {
        string full = Path.GetFullPath(savePath);
        string path = full + Suffix;
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        FileStream stream;
        try
        {
            // FileShare.None is an flock on Unix; the byte-range lock below is a second, separate guard.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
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
            stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException) { }
        return new SaveLock(stream, path);
    }

    public void Dispose() => stream.Dispose();
}
