using TollLane.Game.TollBooths;
using TollLane.Platform.Scene;

namespace TollLane.Game.Traffic;

/// The tap target of a road.
public sealed class RoadTrigger : Component
{
    VehicleManager? vehicleManager;
    public Road? road;
    public TollBooth? tollBooth;

    protected override void Start()
    {
        vehicleManager = Singleton<VehicleManager>();
    }

    public void Triggered()
    {
        if (tollBooth != null && tollBooth.Unlocked) vehicleManager?.TriggeredSpawn(tollBooth.TollIndex, tollBooth);
        road?.Triggered();
    }
}
