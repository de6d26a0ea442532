using TollLane.Platform.Scene;

namespace TollLane.Game.TollBooths;

/// Forwards interface events on the booth's touch volume to the booth.
public sealed class TollBoothTrigger : Component
{
    TollBooth? tollBooth;

    protected override void Start() => tollBooth = GetComponentInParent<TollBooth>();

    public void Triggered() => tollBooth?.Triggered();
    public void Upgrade() => tollBooth?.UPGRADE();
}
