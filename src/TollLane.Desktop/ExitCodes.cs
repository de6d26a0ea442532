namespace TollLane.Desktop;

/// What the program's exit status means.
public static class ExitCodes
{
    public const int Ok = 0;
    /// A script line failed, or the screenshot could not be written.
    public const int Failed = 1;
    /// A bad option, a missing file, or (headless, export, import) a save or file that cannot be used.
    public const int Usage = 2;
    /// The window showed that the save cannot be opened and was closed without a choice.
    public const int SaveUnreadable = 3;
    /// Another TollLane has this save open.
    public const int InUse = 4;
    /// The game ran, but its last changes could not be written.
    public const int NotSaved = 5;
    public const int NoDisplay = 6;
}
