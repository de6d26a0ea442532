/*
 * Builds the Markdown table that compares styles: runs are grouped by style name, and each group
 * becomes one row whose cells merge its seeds. Markdown drives the rest: At looks up a booth's
 * time, Range folds the seeds' times into one text, and Short prints a single time. A null time
 * means the thing did not happen within the run, and it travels as null until Range turns it into
 * "never".
 */
using System.Globalization;
using System.Text;

namespace TollLane.Balance;

/// One style's run on one seed, with its probes when they were measured.
public sealed record StyleRun(string Style, int Seed, Summary Summary, IReadOnlyList<RowProbe>? Probes);

/// Every style in one table, each cell the range over the seeds.
public static class Table
{
    /// <summary>
    /// The header and separator rows in Markdown spell these columns out by hand, so a change here
    /// needs the same change there.
    /// </summary>
    public static readonly int[] Booths = { 1, 4, 8, 12 };

    public static string Markdown(IReadOnlyList<StyleRun> runs, int boothCount)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var seeds = runs.Select(r => r.Seed).Distinct().OrderBy(s => s).ToList();
        sb.Append("seeds ").Append(string.Join(", ", seeds)).Append("; each cell is the range over the seeds (\"never\": not within the run)\n\n");
        sb.Append("| Style | Booth 1 | Booth 4 | Booth 8 | Booth 12 | Last booth | Longest \"nothing affordable\", first 2 h | Rewards' share | Delivered / shown gain (probe) | Everything bought |\n");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var style in runs.Select(r => r.Style).Distinct())
        {
            var mine = runs.Where(r => r.Style == style).ToList();
            sb.Append("| ").Append(style);
            foreach (int b in Booths) sb.Append(" | ").Append(Range(mine.Select(r => At(r.Summary, b))));
            // Booths are keyed from 0, so with 13 booths the last one is key 12.
            sb.Append(" | ").Append(Range(mine.Select(r => At(r.Summary, boothCount - 1))));
            sb.Append(" | ").Append(Range(mine.Select(r => (double?)r.Summary.LongestUnaffordable), minutesOnly: true));
            var shares = mine.Select(r => r.Summary.RewardShare * 100).ToList();
            sb.Append(" | ").Append(string.Format(inv, "{0:0}–{1:0} %", shares.Min(), shares.Max()));
            sb.Append(" | ").Append(Probes(mine));
            sb.Append(" | ").Append(Range(mine.Select(r => r.Summary.EverythingBought)));
            sb.Append(" |\n");
        }
        return sb.ToString();
    }

    static double? At(Summary s, int booth) => s.BoothAt.TryGetValue(booth, out var t) ? t : null;

    static string Probes(List<StyleRun> runs)
    {
        // Rows with no shown gain are dropped because ShownPercent is the divisor below.
        var all = runs.Where(r => r.Probes != null).SelectMany(r => r.Probes!).Where(p => p.ShownPercent > 0).ToList();
        if (all.Count == 0) return "not probed";
        var inv = CultureInfo.InvariantCulture;
        // Averages the ratios, not the sums: 8 of 10 on one seed and 12 of 10 on another give
        // 1.00.
        return string.Join(", ", all.GroupBy(p => p.Row).Select(g =>
            string.Format(inv, "{0} {1:0.00}", g.Key, g.Average(p => p.RealPercent / p.ShownPercent))));
    }

    /// "3:30–3:41", "1:05:00", "never", or "2:10–never".
    public static string Range(IEnumerable<double?> values, bool minutesOnly = false)
    {
        var list = values.ToList();
        var known = list.Where(v => v != null).Select(v => v!.Value).ToList();
        if (known.Count == 0) return "never";
        // One missing value is enough to make the upper end "never", while the lower end still
        // comes from the known ones.
        string lo = Short(known.Min(), minutesOnly), hi = known.Count < list.Count ? "never" : Short(known.Max(), minutesOnly);
        // Compares the printed texts, so 209.9 and 210.2 seconds collapse to a single "3:30".
        return lo == hi ? lo : lo + "–" + hi;
    }

    /// Minutes and seconds under an hour ("3:30"), hours and minutes above ("2 h 21").
    public static string Short(double seconds, bool minutesOnly = false)
    {
        var inv = CultureInfo.InvariantCulture;
        // Rounding comes before the split, so 59.6 seconds prints as "1:00" and not "0:60".
        int s = (int)Math.Round(seconds);
        if (s < 3600 || minutesOnly) return string.Format(inv, "{0}:{1:00}", s / 60, s % 60);
        return string.Format(inv, "{0} h {1:00}", s / 3600, s % 3600 / 60);
    }
}
