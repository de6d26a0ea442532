using TollLane.Platform.Scene;

namespace TollLane.Game.Services;

/// The rewarded video glue. No advertising network runs on the desktop, so a video is never ready
/// and a request leaves everything as it was, as an unready video does.
public sealed class AdsManager : Component
{
    public int Requests { get; private set; }
    public string LastPlacement { get; private set; } = "";

    public bool IsReady() => false;

    public void ShowRewardVideo(Action onRewarded, string placement, Action? onClosed)
    {
        Requests++;
        LastPlacement = placement;
        if (!IsReady()) return;
        onRewarded();
        onClosed?.Invoke();
    }
}
