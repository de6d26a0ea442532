using TollLane.Platform.Scene;

namespace TollLane.Game.UI;

/// Shows its mark while the save cannot be written (locked, disk full) and hides it once a write succeeds.
public sealed class SaveStatusMark : Component
{
    public GameObject? mark;
    bool shown;

    public bool Shown => shown;

    protected override void Awake() => mark?.SetActive(false);

    protected override void Update()
    {
        bool failing = World.Store.WriteFailing;
        if (failing == shown) return;
        shown = failing;
        mark?.SetActive(failing);
    }
}
