namespace TollLane.Scripting;

/// A script line that could not be carried out.
public sealed class ScriptError : Exception
{
    public ScriptError(string message) : base(message) { }
}
