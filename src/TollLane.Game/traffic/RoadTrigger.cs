/*
 * Passes a tap to the road, whose speed-up runs whether or not the booth is unlocked, while the
 * spawn request and the tap statistic need an unlocked booth.
 */
using TollLane.Game.TollBooths;
using TollLane.Platform.Scene;

namespace TollLane.Game.Traffic;

/// The tap target of a road.
public sealed class RoadTrigger : Component
{
    VehicleManager? vehicleManager;
    public Road? road;
    public TollBooth? tollBooth;
    readonly SceneLookup<Progression.PlayerStatistics> statistics = new();

    protected override void Start()
    {
        vehicleManager = Singleton<VehicleManager>();
    }

    public void Triggered()
    {
        if (tollBooth != null && tollBooth.Unlocked)
        {
            vehicleManager?.TriggeredSpawn(tollBooth.TollIndex, tollBooth);
            statistics.Get(World)?.RoadTapped();
        }
        road?.Triggered();
    }
}
