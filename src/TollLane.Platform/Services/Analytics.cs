namespace TollLane.Platform.Services;

/// The platform's answer to the tracking-authorisation request.
public enum TrackingAuthorization { NotDetermined, Restricted, Denied, Authorized }

/// The analytics layer. The game records no events of its own; on the desktop nothing is collected or
/// sent anywhere: initialising only notes it once in the game's log.
public sealed class Analytics
{
    readonly Scene.ErrorLog log;
    public int Initializations { get; private set; }

    public Analytics(Scene.ErrorLog log) { this.log = log; }

    public void Initialize()
    {
        if (Initializations++ == 0) log.Info("Analytics: started on the desktop; nothing is collected or sent");
    }

    /// Asks for tracking authorisation; the desktop has no such request and answers at once.
    public void RequestTrackingAuthorization(Action<TrackingAuthorization> answer) => answer(TrackingAuthorization.NotDetermined);
}
