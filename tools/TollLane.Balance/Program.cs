using System.Diagnostics;
using System.Globalization;
using TollLane.Balance;

var options = Options.Parse(args);
if (options.Error != null)
{
    Console.Error.WriteLine(options.Error);
    Console.Error.WriteLine("usage: [--hours H] [--player active|idle|tapper] [--seed N] [--out DIR] [--probe] [--data highway.json]");
    return 2;
}
Directory.CreateDirectory(options.Out);
var bar = new ProgressBar(Console.Error);
var clock = Stopwatch.StartNew();
var data = options.Data == null ? null : TollLane.Game.Scene.HighwayData.Parse(File.ReadAllText(options.Data));
var sim = Play.Run(options.Player, options.Seed, options.Hours * 3600, data, bar.Show);
bar.Done();
double real = clock.Elapsed.TotalSeconds;
var name = options.Player.ToString().ToLowerInvariant();
var summary = Summary.Of(sim);
List<RowProbe>? probes = options.Probe ? Probe.GlobalRows(options.Seed, options.Player, data, Math.Min(options.Hours * 3600, 3600), Console.Error) : null;
File.WriteAllText(Path.Combine(options.Out, name + "-timeline.csv"), sim.Timeline.ToCsv());
var text = summary.Text(probes) + string.Format(CultureInfo.InvariantCulture, "speed: {0:0} game seconds a real second ({1:0.0} s for {2:0.##} h)\n",
    sim.Seconds / real, real, options.Hours);
File.WriteAllText(Path.Combine(options.Out, name + "-summary.txt"), text);
var chart = Path.Combine(options.Out, name + "-income.png");
Chart.Income(sim, chart, "TollLane pacing: " + name + " player, seed " + options.Seed);
Console.Write(text);
Console.WriteLine("wrote " + Path.GetFullPath(options.Out) + "/" + name + "-{timeline.csv,summary.txt,income.png}");
return 0;

sealed class Options
{
    public double Hours = 3;
    public PlayerKind Player = PlayerKind.Active;
    public int Seed = 1;
    public string Out = "balance-out";
    public bool Probe;
    /// Scene data to try instead of the shipped one.
    public string? Data;
    public string? Error;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--hours":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.Hours) || !(o.Hours > 0) || o.Hours > 100)
                        o.Error = "--hours needs a number of hours above 0 and at most 100";
                    break;
                case "--player":
                    var p = Next();
                    if (!Enum.TryParse(p, true, out o.Player) || p == null || char.IsDigit(p[0])) o.Error = "--player is active, idle or tapper";
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed)) o.Error = "--seed needs a whole number";
                    break;
                case "--out":
                    var d = Next();
                    if (string.IsNullOrWhiteSpace(d)) o.Error = "--out needs a folder"; else o.Out = d;
                    break;
                case "--probe": o.Probe = true; break;
                case "--data":
                    o.Data = Next();
                    if (o.Data == null || !File.Exists(o.Data)) o.Error = "--data needs an existing scene data file";
                    break;
                default: o.Error = "unknown option '" + args[i] + "'"; break;
            }
            if (o.Error != null) break;
        }
        return o;
    }
}

/// A bar on stderr that redraws only when it moves a step.
sealed class ProgressBar
{
    const int Width = 40;
    readonly TextWriter to;
    int shown = -1;
    public ProgressBar(TextWriter to) { this.to = to; }

    public void Show(double done)
    {
        int filled = (int)(done * Width);
        if (filled == shown) return;
        shown = filled;
        to.Write("\r[" + new string('#', filled) + new string('.', Width - filled) + "] " + ((int)(done * 100)).ToString(CultureInfo.InvariantCulture) + "%");
    }

    public void Done() => to.WriteLine();
}
