using TollLane.Platform.Scene;

namespace TollLane.Game.Rewards;

/// The ambulance event's car component; the car calls in when it joins a queue and when its booth lets it through.
public sealed class Ambulance : Component
{
    public bool Spawned { get; private set; }
    public bool ChronoStopped { get; private set; }

    public void SpawnAmbulance() => Spawned = true;
    public void StopChrono() => ChronoStopped = true;
}
