namespace TollLane.Platform.Storage;

public enum StoreProblem
{
    /// The file cannot be reached or written (read-only, a folder in its place, no permission).
    Unavailable,
    /// The file is a database, or was one, but its content is broken.
    Damaged,
    /// The file is not a save of this game.
    Foreign,
    /// The file is gone or empty, but backups of it are there: progress that was lost, not a new game.
    Missing,
}

/// The save file could not be opened or is not a usable save. The file is left as it was.
public sealed class StoreOpenException : Exception
{
    public string FilePath { get; }
    public StoreProblem Problem { get; }
    public string Reason { get; }

    public StoreOpenException(string filePath, string reason, Exception? innerException, StoreProblem problem = StoreProblem.Damaged)
        : base($"Cannot open save file '{filePath}': {reason}", innerException)
    {
        FilePath = filePath;
        Problem = problem;
        Reason = reason;
    }
}
