namespace TollLane.Platform.Storage;

public static class SaveLocation
{
    public const string FileName = "save.db";

    /// The per-user data folder for the game, e.g. ~/.local/share/TollLane on Linux. The folder need
    /// not exist yet: a first start on a new account creates it when the save is opened.
    public static string DefaultDirectory()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // An empty root would silently put the save in the working directory.
        if (string.IsNullOrEmpty(root))
            throw new StoreOpenException("(no per-user data folder)", "no place for the save could be found (is HOME set?); start with --data-dir DIR to choose one", null);
        return Path.Combine(root, "TollLane");
    }
}
