namespace TollLane.Platform.Storage;

public static class SaveLocation
{
    public const string FileName = "save.db";

    /// The per-user data folder for the game, e.g. ~/.local/share/TollLane on Linux.
    public static string DefaultDirectory()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // An empty root would silently put the save in the working directory.
        if (string.IsNullOrEmpty(root))
            throw new InvalidOperationException("The per-user application data folder is not available (is HOME set?).");
        return Path.Combine(root, "TollLane");
    }
}
