namespace TollLane.Balance;

/// The windows the opening of a game must keep: a first purchase soon, and booth 1 neither handed
/// over at once nor after a long grind on booth 0. A player who takes videos gets there sooner.
public static class Opening
{
    public readonly record struct Window(double Booth1From, double Booth1By);

    public const double FirstPurchaseBy = 30;
    public static readonly Window WithVideos = new(180, 360);
    public static readonly Window WithoutVideos = new(240, 480);
    public const double Booth1From = 180, Booth1By = 360;
    public const double PlaySeconds = 20 * 60;

    /// What is outside its window, in words; empty when the opening holds.
    public static List<string> Problems(Summary s) => Problems(s, WithVideos);

    public static List<string> Problems(Summary s, Window w)
    {
        var problems = new List<string>();
        if (s.FirstPurchase is not double first || first > FirstPurchaseBy)
            problems.Add("first purchase at " + Summary.Clock(s.FirstPurchase) + ", wanted by " + Summary.Clock(FirstPurchaseBy));
        double? booth1 = s.BoothAt.TryGetValue(1, out var at) ? at : null;
        if (booth1 is not double b || b < w.Booth1From || b > w.Booth1By)
            problems.Add("booth 1 at " + Summary.Clock(booth1) + ", wanted between " + Summary.Clock(w.Booth1From) + " and " + Summary.Clock(w.Booth1By));
        return problems;
    }
}
