using System.Runtime.ExceptionServices;
using TollLane.Game.Core;

namespace TollLane.Scripting;

/// Opens the save and makes the session (running the setup script, when there is one) on a worker
/// thread while the window is being created, so the two longest steps of a start overlap. Nothing
/// touches the session until <see cref="Take"/> has joined the worker; from then on the game runs on
/// the window's thread alone. A failed script line is handed back as text; any other exception is
/// thrown again by <see cref="Take"/> with its own trace.
public sealed class SessionStart
{
    readonly Thread worker;
    readonly Func<bool> open;
    readonly Func<GameSession> makeSession;
    bool opened;
    GameSession? session;
    string? failure;
    ExceptionDispatchInfo? crash;

    /// <paramref name="open"/> opens the save (false when it cannot be opened);
    /// <paramref name="makeSession"/> then makes the session on it.
    public SessionStart(Func<bool> open, Func<GameSession> makeSession)
    {
        this.open = open;
        this.makeSession = makeSession;
        worker = new Thread(Prepare) { Name = "TollLane start", IsBackground = true };
        worker.Start();
    }

    void Prepare()
    {
        try
        {
            opened = open();
            if (!opened) return;
            (session, failure) = Make(makeSession);
        }
        catch (Exception e)
        {
            crash = ExceptionDispatchInfo.Capture(e);
        }
    }

    /// Makes the session here and now: the session, or the setup script's failure. Any other
    /// exception is left to go on up.
    public static (GameSession? Session, string? Failure) Make(Func<GameSession> makeSession)
    {
        try { return (makeSession(), null); }
        catch (ScriptFailedException e) { return (null, e.Message); }
    }

    /// Waits for the worker. Opened is false when the save could not be opened (the window then
    /// explains why); otherwise the session, or the setup script's failure.
    public (bool Opened, GameSession? Session, string? Failure) Take()
    {
        worker.Join();
        crash?.Throw();
        return (opened, session, failure);
    }

    /// Waits for the worker without using what it made: the window did not open.
    public void Abandon()
    {
        worker.Join();
    }
}
