/*
 * Boils a finished run down to a few figures and prints them. Of reads the simulation's timeline
 * for when things were bought and opened, its samples for what was affordable, and its ledger for
 * where the income came from. Both loops over the early window stop at the first entry past it, so
 * they need the timeline in time order. A null time means the event did not happen, and Clock
 * prints it as "never"; Opening checks the first purchase and booth times against its windows.
 */
using System.Globalization;
using System.Text;

namespace TollLane.Balance;

/// The figures a run is judged by.
public sealed class Summary
{
    /// <summary>
    /// Only purchases that cost something count; a free unlock does not set it.
    /// </summary>
    public double? FirstPurchase;
    /// <summary>
    /// Filled from the unlock events alone, keeping the first time for each booth number.
    /// </summary>
    public readonly SortedDictionary<int, double> BoothAt = new();
    /// Longest wait between two purchases within the first two hours (or the run), and when it began.
    public double LongestGap, LongestGapFrom;
    /// Longest stretch with nothing on sale affordable, within the first two hours.
    public double LongestUnaffordable;
    /// <summary>
    /// Stays null while any global row is below its maximum.
    /// </summary>
    public double? GlobalPanelDone;
    /// <summary>
    /// Also true when the panel was never bought out; false when booth 8 was not reached, which
    /// Text reports separately.
    /// </summary>
    public bool GlobalLeftAtBooth8;
    public double? AllBoothsMaxed;
    /// When nothing at all was left on sale (after the highway was bought out), if it came.
    public double? EverythingBought;
    /// The share of all income that came from rewards rather than tolls and the money booster.
    public double RewardShare;
    public double Seconds;
    /// <summary>
    /// Fractions of all income, with an entry for each source; all are zero when nothing was
    /// earned.
    /// </summary>
    public readonly Dictionary<Source, double> Share = new();
    public int Level;

    public const double EarlyWindow = 2 * 3600;

    public static Summary Of(Simulation sim)
    {
        var s = new Summary { Seconds = sim.Seconds, Level = sim.Refs.Experience.ExperienceLevel + 1 };
        var t = sim.Timeline;
        // The default that FirstOrDefault returns does not show that nothing matched, so the Any
        // test decides between a time and null.
        s.FirstPurchase = t.Events.FirstOrDefault(e => e.Kind == "buy" && e.Amount > 0).Seconds is var first && t.Events.Any(e => e.Kind == "buy" && e.Amount > 0) ? first : null;
        // Turns "booth3" into 3; rest areas log the same kind of event, but their names fail the
        // prefix test.
        foreach (var e in t.Events)
            if (e.Kind == "unlock" && e.What.StartsWith("booth", StringComparison.Ordinal)
                && int.TryParse(e.What["booth".Length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
                s.BoothAt.TryAdd(i, e.Seconds);
        // Starting from zero makes the wait before the first purchase count as a gap. Free unlocks
        // end a gap too, as they are logged as purchases.
        double window = Math.Min(EarlyWindow, sim.Seconds), last = 0;
        foreach (var e in t.Events)
        {
            if (e.Kind != "buy") continue;
            if (e.Seconds > window) break;
            if (e.Seconds - last > s.LongestGap) { s.LongestGap = e.Seconds - last; s.LongestGapFrom = last; }
            last = e.Seconds;
        }
        // The wait still open at the end counts as well: purchases at 20, 50 and 400 in a run of
        // 1000 seconds give a longest gap of 600, starting at 400.
        if (window - last > s.LongestGap) { s.LongestGap = window - last; s.LongestGapFrom = last; }
        double run = 0;
        int bought = 0;
        foreach (var x in t.Samples)
        {
            if (x.Seconds > window) break;
            // A purchase within the second proves something was affordable, though the sample after it is short of cash.
            bool buy = false;
            // The cursor carries over between samples, so each event is matched to the first
            // sample at or after it and is looked at once.
            for (; bought < t.Events.Count && t.Events[bought].Seconds <= x.Seconds; bought++)
                buy |= t.Events[bought].Kind == "buy" && t.Events[bought].Amount > 0;
            // Counts samples in a row, one per played second, and any paid purchase resets it. An
            // empty shop has an infinite cheapest price, so it counts as unaffordable.
            run = x.Cash < x.CheapestPrice && !buy ? run + 1 : 0;
            s.LongestUnaffordable = Math.Max(s.LongestUnaffordable, run);
        }
        int rows = sim.Rows.Count;
        var levels = new Dictionary<string, int>();
        foreach (var e in t.Events)
        {
            if (e.Kind != "buy" || !e.What.StartsWith("global ", StringComparison.Ordinal)) continue;
            levels[e.What] = levels.GetValueOrDefault(e.What) + 1;
        }
        if (sim.Rows.All(r => r.upgradeData?.IsMaxed() == true))
        {
            // The last global purchase is when the panel ran dry.
            s.GlobalPanelDone = t.Events.LastOrDefault(e => e.Kind == "buy" && e.What.StartsWith("global ", StringComparison.Ordinal)).Seconds;
        }
        // Needs BoothAt and GlobalPanelDone set first. With booth 8 opened at 3000, a panel
        // finished at 3400 gives true and one finished at 2900 gives false.
        s.GlobalLeftAtBooth8 = s.BoothAt.TryGetValue(8, out var at8) && (s.GlobalPanelDone == null || s.GlobalPanelDone > at8);
        // The last level purchase is the moment the final booth reached its top.
        if (sim.Booths.All(b => b.Unlocked && b.Level >= sim.Refs.Booths.TollsInformationData.LevelMax))
            s.AllBoothsMaxed = t.Events.LastOrDefault(e => e.Kind == "buy" && e.What.StartsWith("level booth", StringComparison.Ordinal)).Seconds;
        double total = sim.Earned.Sum();
        foreach (var src in Enum.GetValues<Source>()) s.Share[src] = total > 0 ? sim.Earned[(int)src] / total : 0;
        s.RewardShare = 1.0 - s.Share[Source.Tolls] - s.Share[Source.MoneyBooster];
        // No offers is not enough: a booth waiting for a locked rest area is not offered either,
        // so all booths must be open too.
        foreach (var x in t.Samples)
            if (double.IsPositiveInfinity(x.CheapestPrice) && x.Booths == sim.Booths.Count) { s.EverythingBought = x.Seconds; break; }
        return s;
    }

    /// <summary>
    /// Drops fractions of a second: 3725.9 gives 1:02:05. Hours are not wrapped into days.
    /// </summary>
    public static string Clock(double? seconds) => seconds is double v
        ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)(v / 3600), (int)(v % 3600 / 60), (int)(v % 60))
        : "never";

    /// <summary>
    /// Formats numbers with the invariant culture, so the text is the same on any machine's locale.
    /// </summary>
    public string Text(IReadOnlyList<RowProbe>? probes = null)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("played: ").Append(Clock(Seconds)).Append(", level ").Append(Level).Append('\n');
        sb.Append("first purchase: ").Append(Clock(FirstPurchase)).Append('\n');
        sb.Append("booths:");
        foreach (var (i, at) in BoothAt) sb.Append(' ').Append(i).Append('@').Append(Clock(at));
        sb.Append('\n');
        sb.Append("longest wait between purchases (first 2 h): ").Append(Clock(LongestGap)).Append(" from ").Append(Clock(LongestGapFrom)).Append('\n');
        sb.Append("longest stretch with nothing affordable (first 2 h): ").Append(Clock(LongestUnaffordable)).Append('\n');
        sb.Append("global panel bought out: ").Append(Clock(GlobalPanelDone)).Append("; something left when booth 8 opened: ")
            .Append(BoothAt.ContainsKey(8) ? (GlobalLeftAtBooth8 ? "yes" : "no") : "booth 8 not reached").Append('\n');
        sb.Append("every booth at its top level: ").Append(Clock(AllBoothsMaxed)).Append('\n');
        sb.Append("everything bought: ").Append(Clock(EverythingBought)).Append('\n');
        sb.Append("income by source:");
        foreach (var (src, share) in Share) sb.Append(' ').Append(src).Append(' ').Append((share * 100).ToString("0.#", inv)).Append('%');
        sb.Append('\n');
        // The last figure compares promise and effect: a row showing 10% that really added 8%
        // prints 0.8, and a row showing nothing prints 0 rather than dividing by zero.
        if (probes != null)
            foreach (var p in probes)
                sb.Append(string.Format(inv, "row {0} at {1} (level {2}): shows +{3}%, income +{4:0.#}% ({5:0.##} of the shown gain)\n",
                    p.Row, Clock(p.At), p.Level, p.ShownPercent, p.RealPercent, p.ShownPercent > 0 ? p.RealPercent / p.ShownPercent : 0));
        return sb.ToString();
    }
}
