using TollLane.Game.Services;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// Covers a video button while its placement is capped and tells when the next video comes; the cover
/// takes the touches, so the button under it cannot be pressed.
public sealed class VideoWait : Component
{
    public string placement = "";
    public GameObject? cover;
    public UIText? timeText;
    AdsManager? ads;
    int shown = -1;

    /// The placement is capped now and the cover is up.
    public bool Waiting => cover != null && cover.ActiveSelf;
    public string TimeText => timeText?.Text ?? "";

    protected override void Start()
    {
        ads = Singleton<AdsManager>();
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        double seconds = ads?.SecondsUntilVideo(placement) ?? 0.0;
        bool wait = seconds > 0.0;
        if (cover != null && cover.ActiveSelf != wait) cover.SetActive(wait);
        if (!wait || ads == null || timeText == null) { shown = -1; return; }
        int whole = (int)Math.Ceiling(seconds);
        if (whole == shown) return;
        shown = whole;
        timeText.Text = ads.WaitText(seconds);
    }
}
