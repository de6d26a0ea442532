namespace TollLane.Balance;

/// Plays a whole run: one player, one seed, so many seconds, sampling once a second.
public static class Play
{
    public static Simulation Run(PlayerKind kind, int seed, double seconds, TollLane.Game.Scene.HighwayData? data = null, Action<double>? progress = null)
        => Run(new Player(kind), seed, seconds, data, progress);

    public static Simulation Run(IPlayer player, int seed, double seconds, TollLane.Game.Scene.HighwayData? data = null, Action<double>? progress = null, bool tutorial = false, Action<Simulation>? started = null)
    {
        var store = TollLane.Platform.Storage.KeyValueStore.InMemory();
        var sim = new Simulation(store, seed, data, tutorial);
        started?.Invoke(sim);
        var earnedAt = new Queue<double>();
        // Videos take the player's time too: the run ends on the clock, not on a count of seconds played.
        while (sim.Seconds < seconds)
        {
            player.PlaySecond(sim);
            double earned = sim.Earned.Sum();
            earnedAt.Enqueue(earned);
            double all = earnedAt.Count > 60 ? (earned - earnedAt.Dequeue()) / 60.0 : earned / Math.Max(1.0, earnedAt.Count);
            double cheapest = double.PositiveInfinity;
            string cheapestName = "";
            foreach (var o in Player.Offers(sim))
                if (o.Price < cheapest) { cheapest = o.Price; cheapestName = o.Name; }
            sim.Timeline.Add(new Sample(sim.Seconds, sim.Cash, sim.TollIncome(), all, sim.Unlocked, sim.Refs.Experience.ExperienceLevel + 1, cheapest, cheapestName));
            progress?.Invoke(Math.Min(1.0, sim.Seconds / seconds));
        }
        return sim;
    }
}
