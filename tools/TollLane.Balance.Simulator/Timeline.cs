using System.Globalization;
using System.Text;

namespace TollLane.Balance;

/// Something the player did or got: a purchase, an unlock, a level-up.
public readonly record struct TimelineEvent(double Seconds, string Kind, string What, double Amount);

/// The state once a second of play.
public readonly record struct Sample(double Seconds, double Cash, double IncomePerSecond, double AllIncomePerSecond, int Booths, int Level, double CheapestPrice, string Cheapest = "");

public sealed class Timeline
{
    public readonly List<TimelineEvent> Events = new();
    public readonly List<Sample> Samples = new();

    public void Add(TimelineEvent e) => Events.Add(e);
    public void Add(Sample s) => Samples.Add(s);

    public double? FirstTime(string kind, string? what = null)
    {
        foreach (var e in Events)
            if (e.Kind == kind && (what == null || e.What == what)) return e.Seconds;
        return null;
    }

    /// One row a second and one row per event, in time order: time, cash, income, and what happened.
    public string ToCsv()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("seconds,cash,toll_income_per_s,all_income_per_s,booths,level,event,what,amount,cheapest,cheapest_price\n");
        int e = 0;
        foreach (var s in Samples)
        {
            for (; e < Events.Count && Events[e].Seconds <= s.Seconds; e++) AppendEvent(sb, Events[e], inv);
            sb.Append(string.Format(inv, "{0:0.##},{1:0.##},{2:0.####},{3:0.####},{4},{5},,,,{6},{7:0.##}\n", s.Seconds, s.Cash, s.IncomePerSecond, s.AllIncomePerSecond, s.Booths, s.Level, s.Cheapest, s.CheapestPrice));
        }
        for (; e < Events.Count; e++) AppendEvent(sb, Events[e], inv);
        return sb.ToString();
    }

    static void AppendEvent(StringBuilder sb, TimelineEvent e, CultureInfo inv) =>
        sb.Append(string.Format(inv, "{0:0.##},,,,,,{1},{2},{3:0.##},,\n", e.Seconds, e.Kind, e.What, e.Amount));
}
