namespace TollLane.Platform.Storage;

/// Plain words for why the save folder cannot be written, so a full or read-only disk is never
/// reported as a damaged save or another running game.
public static class DiskProblem
{
    public const string Full = "The disk is full";
    public const string ReadOnly = "The save folder is read-only";
    public const string NoPermission = "The save folder cannot be written (no permission)";

    // errno on Unix (where .NET puts it in HResult), the Win32 code in an HRESULT on Windows.
    const int ENOSPC = 28, EDQUOT = 122, EROFS = 30;
    const int WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027), WinWriteProtect = unchecked((int)0x80070013);

    /// Full or read-only, when the exception says so; null for anything else.
    public static string? Of(Exception e) => e switch
    {
        IOException { HResult: ENOSPC or EDQUOT or WinDiskFull or WinHandleDiskFull } => Full,
        IOException { HResult: EROFS or WinWriteProtect } => ReadOnly,
        _ => null,
    };

    /// Tries to write a byte into the folder (or the nearest folder above it that exists) and says
    /// why it could not; null when it could.
    public static string? Probe(string folder)
    {
        string? existing = folder;
        while (!string.IsNullOrEmpty(existing) && !Directory.Exists(existing)) existing = Path.GetDirectoryName(existing);
        if (string.IsNullOrEmpty(existing)) return null;
        string probe = Path.Combine(existing, ".tolllane-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                s.WriteByte(0);
                s.Flush(flushToDisk: true);
            }
            return FreeSpace(existing) == 0 ? Full : null;
        }
        catch (UnauthorizedAccessException)
        {
            return NoPermission;
        }
        catch (IOException e)
        {
            return Of(e) ?? (FreeSpace(existing) == 0 ? Full : e.Message);
        }
        finally
        {
            try { File.Delete(probe); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    static long FreeSpace(string folder)
    {
        try { return new DriveInfo(folder).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return -1; }
    }
}
