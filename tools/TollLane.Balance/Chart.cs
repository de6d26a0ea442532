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
            bool booth = e.What.StartsWith("booth", StringComparison.Ordinal);
            line.LineWidth = 1;
            line.Color = booth ? ScottPlot.Colors.Gray : ScottPlot.Colors.Orange;
            line.LinePattern = ScottPlot.LinePattern.Dashed;
            line.Text = booth ? e.What["booth".Length..] : "R" + e.What["restarea".Length..];
            line.LabelOppositeAxis = true;
        }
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
}
