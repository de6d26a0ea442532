using TollLane.Platform.Scene;

namespace TollLane.Game.UI;

/// Shows its mark while the save cannot be written (locked, disk full) and hides it once a write succeeds.
/// When the save file vanished and was written again from memory, shows a notice for a few seconds
/// and logs it, once for each time.
public sealed class SaveStatusMark : Component
{
    public GameObject? mark;
    public GameObject? recreatedNotice;
    /// Seconds of real time the notice stays up.
    public float noticeSeconds = 8f;
    bool shown;
    int recreationsSeen;
    float noticeLeft;

    public bool Shown => shown;
    public bool NoticeShown => noticeLeft > 0;

    protected override void Awake()
    {
        mark?.SetActive(false);
        recreatedNotice?.SetActive(false);
        recreationsSeen = World.Store.Recreations;
    }

    protected override void Update()
    {
        var store = World.Store;
        if (store.Recreations != recreationsSeen)
        {
            recreationsSeen = store.Recreations;
            World.Log.Error("Save: " + store.RecreatedNote);
            noticeLeft = noticeSeconds;
            recreatedNotice?.SetActive(true);
        }
        else if (noticeLeft > 0)
        {
            noticeLeft -= Time.UnscaledDeltaTime;
            if (noticeLeft <= 0) recreatedNotice?.SetActive(false);
        }

        bool failing = store.WriteFailing;
        if (failing == shown) return;
        shown = failing;
        mark?.SetActive(failing);
    }
}
