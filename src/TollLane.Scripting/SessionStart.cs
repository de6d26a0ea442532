using System.Runtime.ExceptionServices;
using TollLane.Game.Core;
using TollLane.Game.Scene;

namespace TollLane.Scripting;

/// Opens the save and makes the session (running the setup script, when there is one) on a worker
/// thread while the window is being created, so the longest steps of a start overlap; the highway's
/// data is read on a second worker meanwhile, since it needs no save. Nothing
/// touches the session until <see cref="Take"/> has joined the worker; from then on the game runs on
/// the window's thread alone. A failed script line is handed back as text; any other exception is
/// thrown again by <see cref="Take"/> with its own trace.
public sealed class SessionStart
{
    readonly Thread worker;
    readonly Func<bool> open;
    readonly Func<HighwayData, GameSession> makeSession;
    readonly HighwayDataReader data;
    bool opened;
    GameSession? session;
    string? failure;
    ExceptionDispatchInfo? crash;

    /// <paramref name="open"/> opens the save (false when it cannot be opened);
    /// <paramref name="makeSession"/> then makes the session on it with the highway's data, from
    /// <paramref name="highway"/> when that reading began earlier.
    public SessionStart(Func<bool> open, Func<HighwayData, GameSession> makeSession, HighwayDataReader? highway = null)
    {
        this.open = open;
        this.makeSession = makeSession;
        data = highway ?? new HighwayDataReader();
        worker = new Thread(Prepare) { Name = "TollLane start", IsBackground = true };
        worker.Start();
    }

    void Prepare()
    {
        try
        {
            opened = open();
            if (!opened) return;
            var read = data.Take();
            (session, failure) = Make(() => makeSession(read));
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

    /// The highway's data, once read (a fault reading it is thrown here): for a session made after
    /// the save could not be opened at first.
    public HighwayData Data => data.Take();

    /// Waits for the workers without using what they made: the window did not open.
    public void Abandon()
    {
        worker.Join();
        data.Abandon();
    }
}
