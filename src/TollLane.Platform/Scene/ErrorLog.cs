namespace TollLane.Platform.Scene;

/// The error log. Keeps the latest lines for tests and forwards each one to an optional writer.
public sealed class ErrorLog
{
    const int Keep = 200;
    readonly List<string> lines = new();
    readonly List<string> info = new();
    public TextWriter? Echo;

    public IReadOnlyList<string> Lines => lines;

    public void Error(string message)
    {
        if (lines.Count == Keep) lines.RemoveAt(0);
        lines.Add(message);
        Echo?.WriteLine(message);
    }

    /// A note that is no error (kept apart, so error checks stay exact).
    public void Info(string message)
    {
        if (info.Count == Keep) info.RemoveAt(0);
        info.Add(message);
        Echo?.WriteLine(message);
    }

    public IReadOnlyList<string> InfoLines => info;

    public void Clear() => lines.Clear();
}
