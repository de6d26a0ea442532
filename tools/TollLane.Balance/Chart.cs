/*
 * Draws simulated runs as PNG line charts of income against minutes of play. Income plots one run
 * with its unlocks as labelled vertical lines; Styles plots several runs together with booth
 * unlocks as dots. Both read the samples and events of a simulation's Timeline, so the run has to
 * be over before they are called. The plot itself is linear: values are passed through log10
 * first, and the tick labels turn them back into cash.
 */
namespace TollLane.Balance;

/// The run's income over time on a log scale, booth unlocks marked, drawn to a PNG without a window.
public static class Chart
{
    public static void Income(Simulation sim, string path, string title)
    {
        var samples = sim.Timeline.Samples;
        var minutes = samples.Select(s => s.Seconds / 60.0).ToArray();
        // A log axis is the log of the data with ticks labelled back in cash.
        double Log(double v) => Math.Log10(Math.Max(v, 0.1));
        var plot = new ScottPlot.Plot();
        // Both lines share the minutes array, which pairs with the incomes by index.
        var tolls = plot.Add.ScatterLine(minutes, samples.Select(s => Log(s.IncomePerSecond)).ToArray());
        tolls.LegendText = "toll income per second";
        tolls.LineWidth = 2;
        var all = plot.Add.ScatterLine(minutes, samples.Select(s => Log(s.AllIncomePerSecond)).ToArray());
        all.LegendText = "all income per second (1 min average)";
        all.LineWidth = 1;
        foreach (var e in sim.Timeline.Events)
        {
            if (e.Kind != "unlock") continue;
            var line = plot.Add.VerticalLine(e.Seconds / 60.0);
            // An unlock that is not a booth is taken to be a rest area: "booth4" is labelled "4"
            // and "restarea2" becomes "R2". A new kind of unlock needs its own branch, since the
            // cut below removes a fixed number of characters.
            bool booth = e.What.StartsWith("booth", StringComparison.Ordinal);
            line.LineWidth = 1;
            line.Color = booth ? ScottPlot.Colors.Gray : ScottPlot.Colors.Orange;
            line.LinePattern = ScottPlot.LinePattern.Dashed;
            line.Text = booth ? e.What["booth".Length..] : "R" + e.What["restarea".Length..];
            line.LabelOppositeAxis = true;
        }
        // Axis values are exponents, so whole-number ticks are powers of ten: 3 is labelled as
        // 1000 through CashUnit, and -1 as "0.1". Amounts under 1 are formatted here instead of by
        // CashUnit.
        var ticks = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Math.Pow(10, y) < 1 ? Math.Pow(10, y).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) : TollLane.Game.Core.UnitConversion.CashUnit((float)Math.Pow(10, y)),
        };
        plot.Axes.Left.TickGenerator = ticks;
        plot.Title(title);
        plot.XLabel("minutes of play");
        plot.YLabel("cash per second (log)");
        plot.ShowLegend(ScottPlot.Alignment.LowerRight);
        plot.SavePng(path, 1400, 700);
    }

    /// Every style's income on one figure, each a line of its own colour, its booth unlocks as dots.
    public static void Styles(IReadOnlyList<(string Name, Simulation Sim)> runs, string path, string title)
    {
        // Income below 0.1 is drawn at 0.1, which is -1 on the axis, because the log of zero is
        // minus infinity and could not be plotted.
        double Log(double v) => Math.Log10(Math.Max(v, 0.1));
        var plot = new ScottPlot.Plot();
        var palette = new ScottPlot.Palettes.Category10();
        int n = 0;
        foreach (var (name, sim) in runs)
        {
            // The colour follows the run's place in the list, so the order of runs decides which
            // style gets which colour.
            var color = palette.GetColor(n++);
            var samples = sim.Timeline.Samples;
            // One point a minute: the all-income line is a minute's average already.
            var picked = samples.Where((s, i) => i % 60 == 0).ToList();
            var line = plot.Add.ScatterLine(picked.Select(s => s.Seconds / 60.0).ToArray(), picked.Select(s => Log(s.AllIncomePerSecond)).ToArray());
            line.LegendText = name;
            line.LineWidth = 2;
            line.Color = color;
            var unlocks = sim.Timeline.Events.Where(e => e.Kind == "unlock" && e.What.StartsWith("booth", StringComparison.Ordinal)).ToList();
            // A run without booth unlocks keeps its line and only goes without dots.
            if (unlocks.Count == 0) continue;
            var xs = unlocks.Select(e => e.Seconds / 60.0).ToArray();
            // Heights come from the full samples, not the one-a-minute pick, so a dot can sit
            // slightly off the line between two picked points.
            var ys = unlocks.Select(e => Log(IncomeAt(samples, e.Seconds))).ToArray();
            var dots = plot.Add.ScatterPoints(xs, ys);
            dots.Color = line.Color;
            dots.MarkerSize = 6;
        }
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Math.Pow(10, y) < 1 ? Math.Pow(10, y).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) : TollLane.Game.Core.UnitConversion.CashUnit((float)Math.Pow(10, y)),
        };
        plot.Title(title + " (dots: booth unlocks)");
        plot.XLabel("minutes of play");
        plot.YLabel("all income per second, 1 min average (log)");
        plot.ShowLegend(ScottPlot.Alignment.LowerRight);
        plot.SavePng(path, 1400, 700);
    }

    /// <summary>
    /// Uses the second as the index, which holds only while samples are one a second from the
    /// start: 125.7 reads samples[125]. An event later than the last sample takes the last one.
    /// </summary>
    static double IncomeAt(List<Sample> samples, double seconds)
    {
        int i = Math.Clamp((int)seconds, 0, samples.Count - 1);
        return samples.Count == 0 ? 0.1 : samples[i].AllIncomePerSecond;
    }
}
