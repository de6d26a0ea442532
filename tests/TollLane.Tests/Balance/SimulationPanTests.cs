using TollLane.Balance;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Balance;

public class SimulationPanTests
{
    // An idle player pans once a visit; the wheel must stop at the target, not carry the camera away
    // from the booths (cars only spawn near it) until the next visit.
    [Fact]
    public void A_pan_stops_near_its_target_and_stays_there()
    {
        var sim = new Simulation(KeyValueStore.InMemory(), seed: 1);
        float start = sim.Refs.Camera.Transform.Position.X;
        float target = start + 30f;
        sim.PanTowards(target);
        sim.Run(60 * Simulation.StepsPerSecond);
        float at = sim.Refs.Camera.Transform.Position.X;
        Assert.InRange(at, target - 6f, target + 6f);
    }
}
