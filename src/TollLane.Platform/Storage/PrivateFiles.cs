namespace TollLane.Platform.Storage;

/// The save, its backups, exports and the window's file are the player's alone: folders 0700, files
/// 0600 on Unix. Elsewhere the user's profile already keeps them private, and these do nothing more.
public static class PrivateFiles
{
    const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// Creates the folder and any missing parents as private; a folder that exists is left as it is.
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, FolderMode);
    }

    /// Narrows an existing folder to its owner (for the game's own data folder).
    public static void RestrictFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return;
        if ((File.GetUnixFileMode(folder) & ~FolderMode) != 0) File.SetUnixFileMode(folder, FolderMode);
    }

    /// Narrows an existing file to its owner.
    public static void Restrict(string file)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(file)) return;
        if ((File.GetUnixFileMode(file) & ~FileMode) != 0) File.SetUnixFileMode(file, FileMode);
    }

    /// A new file that only its owner can read, replacing any file of that name.
    public static FileStream Create(string file)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        var stream = new FileStream(file, options);
        // A file that was there before keeps its mode through Create.
        Restrict(file);
        return stream;
    }

    /// Writes the text into a new private file.
    public static void WriteAllText(string file, string text)
    {
        using var stream = Create(file);
        using var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false));
        writer.Write(text);
    }
}
