/*
 * Command-line entry point that simulates play and writes pacing reports to a folder.
 * Options.Parse reads the arguments, and a bad one ends the program with code 2 before anything is
 * written. After that RunOne plays a single player on one seed and writes a timeline, a summary
 * and a chart, while RunTable plays every human style on every seed in parallel and writes a
 * summary per run, one table and one chart. Progress goes to stderr and results to stdout, so the
 * output can be redirected without the bar.
 */
using System.Diagnostics;
using System.Globalization;
using TollLane.Balance;

var options = Options.Parse(args);
if (options.Error != null)
{
    Console.Error.WriteLine(options.Error);
    Console.Error.WriteLine("usage: [--hours H] [--player active|idle|tapper|" + string.Join("|", HumanStyle.Table.Select(s => s.Key)) + "] [--seed N] [--out DIR] [--probe] [--data highway.json]");
    Console.Error.WriteLine("       --table [--seeds 1,2,3] [--hours H] [--probe] [--out DIR] [--data highway.json]: every human style on every seed");
    return 2;
}
Directory.CreateDirectory(options.Out);
// Read once and passed to all the runs; null means no scene file was given.
var data = options.Data == null ? null : TollLane.Game.Scene.HighwayData.Parse(File.ReadAllText(options.Data));
return options.Table ? RunTable() : RunOne();

int RunOne()
{
    var bar = new ProgressBar(Console.Error);
    var clock = Stopwatch.StartNew();
    // Cannot be null here, because Parse accepts a name only after Player has resolved it.
    IPlayer player = Options.Player(options.PlayerName)!;
    var sim = Play.Run(player, options.Seed, options.Hours * 3600, data, bar.Show, tutorial: player is HumanPlayer { Style.Tutorial: true });
    bar.Done();
    // Read before the probes run, so the speed figure covers the main simulation only.
    double real = clock.Elapsed.TotalSeconds;
    var name = player is HumanPlayer h ? h.Style.Key : player.Name;
    var summary = Summary.Of(sim);
    // Probes are given at most the first hour: 3 h is cut to 3600 seconds, while 0.5 h stays at
    // 1800.
    List<RowProbe>? probes = options.Probe ? Probe.GlobalRows(options.Seed, player, data, Math.Min(options.Hours * 3600, 3600), Console.Error) : null;
    File.WriteAllText(Path.Combine(options.Out, name + "-timeline.csv"), sim.Timeline.ToCsv());
    var text = summary.Text(probes) + string.Format(CultureInfo.InvariantCulture, "speed: {0:0} game seconds a real second ({1:0.0} s for {2:0.##} h)\n",
        sim.Seconds / real, real, options.Hours);
    File.WriteAllText(Path.Combine(options.Out, name + "-summary.txt"), text);
    var chart = Path.Combine(options.Out, name + "-income.png");
    Chart.Income(sim, chart, "TollLane pacing: " + name + " player, seed " + options.Seed);
    // Added after the summary file is written, so the refused presses show on the console only.
    if (player is HumanPlayer human)
        text += "presses refused (not shown or covered): " + (human.Refused.Count == 0 ? "none" : string.Join(", ", human.Refused.OrderByDescending(x => x.Value).Select(x => x.Key + " " + x.Value))) + "\n";
    Console.Write(text);
    Console.WriteLine("wrote " + Path.GetFullPath(options.Out) + "/" + name + "-{timeline.csv,summary.txt,income.png}");
    return 0;
}

int RunTable()
{
    var clock = Stopwatch.StartNew();
    // Styles are the outer loop, so with three seeds the first style holds indexes 0 to 2. The
    // same index addresses runs and sims, which keeps the table's order independent of which job
    // finishes first.
    var jobs = (from style in HumanStyle.Table from seed in options.Seeds select (style, seed)).ToList();
    var runs = new StyleRun[jobs.Count];
    var sims = new Simulation?[jobs.Count];
    int done = 0;
    // Each pass writes only its own slots in runs and sims, so these need no lock; the shared
    // counter goes through Interlocked. Two processors are left free, but at least one job runs
    // even on a small machine.
    Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 2) }, i =>
    {
        var (style, seed) = jobs[i];
        // Each simulation gets its own player, as players hold state such as Refused and runs
        // overlap in time.
        var sim = Play.Run(new HumanPlayer(style), seed, options.Hours * 3600, data, tutorial: style.Tutorial);
        var probes = options.Probe ? Probe.GlobalRows(seed, new HumanPlayer(style), data, Math.Min(options.Hours * 3600, 3600)) : null;
        runs[i] = new StyleRun(style.Name, seed, Summary.Of(sim), probes);
        File.WriteAllText(Path.Combine(options.Out, style.Key + "-seed" + seed + "-summary.txt"), runs[i].Summary.Text(probes));
        // Only the first seed's simulation is kept for the chart; the others can be freed once
        // summarised.
        if (seed == options.Seeds[0]) sims[i] = sim;
        Console.Error.WriteLine("done " + Interlocked.Increment(ref done) + "/" + jobs.Count + ": " + style.Name + ", seed " + seed);
    });
    // The first job uses the first seed, so there is a simulation to take the booth count from.
    int booths = sims.First(s => s != null)!.Booths.Count;
    var table = Table.Markdown(runs, booths) + string.Format(CultureInfo.InvariantCulture, "\n{0:0} s of real time for {1} runs of {2:0.##} h\n", clock.Elapsed.TotalSeconds, jobs.Count, options.Hours);
    File.WriteAllText(Path.Combine(options.Out, "table.md"), table);
    var chart = Path.Combine(options.Out, "styles-income.png");
    Chart.Styles(jobs.Select((j, i) => (j.style.Name, sims[i])).Where(x => x.Item2 != null).Select(x => (x.Name, x.Item2!)).ToList(), chart,
        "TollLane pacing: every style, seed " + options.Seeds[0]);
    Console.Write(table);
    Console.WriteLine("wrote " + Path.GetFullPath(options.Out) + "/{table.md,styles-income.png,*-summary.txt}");
    return 0;
}

sealed class Options
{
    public double Hours = 3;
    public string PlayerName = "active";
    public int Seed = 1;
    public int[] Seeds = { 1, 2, 3 };
    public bool Table;
    public string Out = "balance-out";
    public bool Probe;
    /// Scene data to try instead of the shipped one.
    public string? Data;
    /// <summary>
    /// Null while the arguments are good; otherwise the message to print.
    /// </summary>
    public string? Error;

    public static IPlayer? Player(string name)
    {
        // Enum.TryParse also accepts numbers, so "1" would pass as a kind without the digit test.
        // Kinds ignore case, while style keys must match exactly. An empty name fails the parse
        // first, so name[0] is not reached.
        if (Enum.TryParse<PlayerKind>(name, true, out var kind) && !char.IsDigit(name[0])) return new Player(kind);
        var style = HumanStyle.Table.FirstOrDefault(s => s.Key == name);
        return style == null ? null : new HumanPlayer(style);
    }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i past the value so the loop does not read it as an option; null when the
            // arguments have run out.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--hours":
                    // Written as !(Hours > 0) so that NaN is refused too, which Hours <= 0 would
                    // let through.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.Hours) || !(o.Hours > 0) || o.Hours > 100)
                        o.Error = "--hours needs a number of hours above 0 and at most 100";
                    break;
                case "--player":
                    var p = Next();
                    if (p == null || Player(p) == null) o.Error = "--player is active, idle, tapper or one of " + string.Join(", ", HumanStyle.Table.Select(s => s.Key));
                    else o.PlayerName = p;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed)) o.Error = "--seed needs a whole number";
                    break;
                case "--seeds":
                    var list = Next()?.Split(',');
                    var seeds = new List<int>();
                    foreach (var x in list ?? Array.Empty<string>())
                        if (int.TryParse(x, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) seeds.Add(v);
                    // Unparsable parts are skipped above, so a count mismatch reveals them:
                    // "1,x,3" has three parts but two numbers.
                    if (list == null || seeds.Count != list.Length || seeds.Count == 0) o.Error = "--seeds needs whole numbers separated by commas";
                    else o.Seeds = seeds.ToArray();
                    break;
                case "--table": o.Table = true; break;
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
            // Stops at the first error so a later option cannot replace its message.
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
    /// <summary>
    /// Starts at -1, which no step equals, so the first call draws even at 0.
    /// </summary>
    int shown = -1;
    public ProgressBar(TextWriter to) { this.to = to; }

    public void Show(double done)
    {
        // Takes a fraction from 0 to 1: 0.5 fills 20 of 40. Beyond 40 steps the count of dots
        // would turn negative and throw. The percentage also changes only with a step, every 2.5
        // points.
        int filled = (int)(done * Width);
        if (filled == shown) return;
        shown = filled;
        to.Write("\r[" + new string('#', filled) + new string('.', Width - filled) + "] " + ((int)(done * 100)).ToString(CultureInfo.InvariantCulture) + "%");
    }

    /// <summary>
    /// Ends the line that Show keeps rewriting, so later output starts on a fresh one.
    /// </summary>
    public void Done() => to.WriteLine();
}
