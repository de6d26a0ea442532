using TollLane.Game.Core;
using TollLane.Platform.Storage;

namespace TollLane.Balance;

/// What one global row did when bought: the gain it showed and the toll income it really added.
public readonly record struct RowProbe(string Row, double At, int Level, int ShownPercent, double RealPercent);

/// Buys each global row at points of a run and measures its effect against the same game without it:
/// both continue from the same save and seed with the same taps and no purchases, so the row is the only difference.
public static class Probe
{
    public const int EverySeconds = 600;
    const int WarmUpSeconds = 40;
    const int MeasureSeconds = 240;

    public static List<RowProbe> GlobalRows(int seed, PlayerKind kind, TollLane.Game.Scene.HighwayData? data, double seconds, TextWriter? log = null)
        => GlobalRows(seed, new Player(kind), data, seconds, log);

    public static List<RowProbe> GlobalRows(int seed, IPlayer player, TollLane.Game.Scene.HighwayData? data, double seconds, TextWriter? log = null)
    {
        var results = new List<RowProbe>();
        var sim = new Simulation(KeyValueStore.InMemory(), seed, data);
        for (int next = EverySeconds; next <= seconds; next += EverySeconds)
        {
            while (sim.Seconds < next) player.PlaySecond(sim);
            int s = next;
            var store = sim.Session.World.Store;
            store.SetFloat(SaveKeys.CameraPos, sim.Refs.Camera.Transform.Position.X);
            string save = SaveTransfer.Export(store);
            for (int r = 0; r < sim.Rows.Count; r++)
            {
                var u = sim.Rows[r].upgradeData!;
                if (u.IsMaxed()) continue;
                int shown = TollLane.Game.Upgrades.GlobalUpgradeButton.NextGainPercent(u);
                double without = Tolls(save, seed, data, player, r, false);
                double with = Tolls(save, seed, data, player, r, true);
                results.Add(new RowProbe(u.upgradeName, s, u.UpgradeLevel, shown, without > 0 ? (with / without - 1) * 100 : 0));
            }
            log?.Write("\rprobed " + Summary.Clock(s));
        }
        log?.WriteLine();
        return results;
    }

    static double Tolls(string save, int seed, TollLane.Game.Scene.HighwayData? data, IPlayer player, int row, bool buy)
    {
        var store = KeyValueStore.InMemory();
        foreach (var (key, value) in SaveTransfer.Parse(save)) store.Set(key, value);
        store.SetFloat(SaveKeys.Cash, 0f);
        var sim = new Simulation(store, seed, data);
        if (buy)
        {
            var u = sim.Rows[row].upgradeData!;
            int level = u.UpgradeLevel;
            // Credits round to cents, which can land a hair below the price: give a coin more.
            sim.Wallet.AddCash(MathF.Ceiling(u.UpgradePrice) + 1f, false);
            sim.Rows[row].Click_Upgrade();
            if (u.UpgradeLevel != level + 1) throw new InvalidOperationException("the probe could not buy " + u.upgradeName + " at level " + level);
        }
        var tapper = player.WithoutBuying();
        for (int s = 0; s < WarmUpSeconds; s++) tapper.PlaySecond(sim);
        double before = sim.Earned[(int)Source.Tolls];
        for (int s = 0; s < MeasureSeconds; s++) tapper.PlaySecond(sim);
        return sim.Earned[(int)Source.Tolls] - before;
    }
}
