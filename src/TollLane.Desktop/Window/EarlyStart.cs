using System.Runtime.ExceptionServices;
using TollLane.Game.Core;
using TollLane.Platform.Storage;

namespace TollLane.Desktop.Window;

/// Opens the save and loads the highway on a worker thread while the window is being created, so the
/// two longest steps of a start overlap. Nothing touches the session until <see cref="Take"/> has
/// joined the worker; from then on the game runs on the window's thread alone.
sealed class EarlyStart
{
    readonly Thread worker;
    readonly SaveHost save;
    readonly Func<KeyValueStore, GameSession> makeSession;
    bool opened;
    GameSession? session;
    string? failure;
    ExceptionDispatchInfo? crash;

    public EarlyStart(SaveHost save, Func<KeyValueStore, GameSession> makeSession)
    {
        this.save = save;
        this.makeSession = makeSession;
        worker = new Thread(Prepare) { Name = "TollLane start", IsBackground = true };
        worker.Start();
    }

    void Prepare()
    {
        try
        {
            opened = save.TryOpen();
            if (!opened) return;
            try { session = makeSession(save.Store!); }
            catch (InvalidOperationException e) { failure = e.Message; }
        }
        catch (Exception e)
        {
            crash = ExceptionDispatchInfo.Capture(e);
        }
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
