using TollLane.Game.Core;
using TollLane.Game.TollBooths;
using TollLane.Platform.Scene;

namespace TollLane.Game.RestAreas;

/// A roadside rest area beside the highway, after one of the booths.
public sealed class RestArea : Component, IUpgradeViewOwner
{
    public int areaIndex;
    public int afterTollIndex;
    public int unlockLevelOffset = 6;
    public float unlockLevelMin;
    public Transform? arrivalRoadStartPoint;
    bool unlocked;

    public bool Unlocked => unlocked;

    protected override void Awake()
    {
        unlocked = World.Store.GetInt(SaveKeys.RestArea(areaIndex), 0) == 1;
        // Link to the booth in front, before any booth runs its set-up.
        var booths = Singleton<TollBoothManager>();
        if (booths != null && afterTollIndex >= 0 && afterTollIndex < booths.TollBoothes.Count)
            booths.TollBoothes[afterTollIndex].RestAreaAfter = this;
    }

    /// Closes this rest area's panel when a booth's panel takes over; the rest-area panel hooks in here.
    public void LeaveUpgradeModeWithoutCamera() { }

    /// Refreshes the unlock offer's texts; the rest-area panel hooks in here.
    public void UpdateStats() { }

    /// Re-reads the rest area's own upgrades after a cash change; they come with the rest-area economy.
    public void UpdateRestAreaUpgrades() { }
}
