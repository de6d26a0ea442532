using TollLane.Platform.Scene;
using TollLane.Platform.Services;

namespace TollLane.Game.Services;

/// Starts the analytics layer when the scene starts and again on each tracking-authorisation answer.
public sealed class AnalyticsManager : Component
{
    public TrackingAuthorization? LastAnswer { get; private set; }

    protected override void Start()
    {
        World.Analytics.Initialize();
        World.Analytics.RequestTrackingAuthorization(OnAnswer);
    }

    void OnAnswer(TrackingAuthorization answer)
    {
        LastAnswer = answer;
        // Every answer, whatever it is, initialises again.
        World.Analytics.Initialize();
    }
}
