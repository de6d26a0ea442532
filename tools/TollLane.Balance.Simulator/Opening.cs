namespace TollLane.Balance;

/// The windows the opening of a game must keep: a first purchase soon, and booth 1 neither handed
/// over at once nor after a long grind on booth 0.
public static class Opening
{
    public const double FirstPurchaseBy = 30;
    public const double Booth1From = 180, Booth1By = 360;
    public const double PlaySeconds = 20 * 60;

    /// What is outside its window, in words; empty when the opening holds.
    public static List<string> Problems(Summary s)
    {
        var problems = new List<string>();
        if (s.FirstPurchase is not double first || first > FirstPurchaseBy)
            problems.Add("first purchase at " + Summary.Clock(s.FirstPurchase) + ", wanted by " + Summary.Clock(FirstPurchaseBy));
        double? booth1 = s.BoothAt.TryGetValue(1, out var at) ? at : null;
        if (booth1 is not double b || b < Booth1From || b > Booth1By)
            problems.Add("booth 1 at " + Summary.Clock(booth1) + ", wanted between " + Summary.Clock(Booth1From) + " and " + Summary.Clock(Booth1By));
        return problems;
    }
}
