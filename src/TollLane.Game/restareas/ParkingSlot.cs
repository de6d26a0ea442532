using TollLane.Platform.Scene;

namespace TollLane.Game.RestAreas;

/// One parking place: where a car turns in, and where it stands.
public sealed class ParkingSlot : Component
{
    public Transform? parkingSlotEntryPoint;
    public Transform? parkingSlotParkPoint;
}
