using TollLane.Platform.Pooling;
using TollLane.Platform.Scene;

namespace TollLane.Game.RestAreas;

/// Drives a car of the rest-area traffic; on highway cars it stays switched off.
public sealed class ParkingCarController : Component
{
    public ObjectPool? myPool;
}
