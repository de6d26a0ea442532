namespace TollLane.Scripting;

/// A setup script stopped at a line it could not carry out. The message is the "line N: reason"
/// a headless run prints; nothing else is ever reported this way, so a real fault keeps its trace.
public sealed class ScriptFailedException : Exception
{
    public ScriptFailedException(string failure) : base(failure) { }
}
