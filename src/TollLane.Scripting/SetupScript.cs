using TollLane.Game.Core;
using TollLane.Game.Scene;
using TollLane.Platform.Storage;

namespace TollLane.Scripting;

/// A script that sets up the state a window then carries on from (it must not quit).
public static class SetupScript
{
    /// Runs the lines; the loaded session, or null when the script loaded none. A failed line throws
    /// <see cref="ScriptFailedException"/>; anything else the game throws goes on up as it is.
    public static GameSession? Run(KeyValueStore store, IEnumerable<string> lines, int seed, Action<GameSession>? onSessionCreated = null, HighwayData? data = null)
    {
        var runner = new ScriptRunner(store, Console.Out, seed) { OnSessionCreated = onSessionCreated, Data = data };
        var failure = runner.Run(lines, quitAtEnd: false);
        if (failure != null) throw new ScriptFailedException(failure);
        return runner.Session != null && runner.Session.Loaded ? runner.Session : null;
    }
}
