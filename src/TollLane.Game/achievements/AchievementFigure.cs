namespace TollLane.Game.Achievements;

/// What an achievement counts.
public enum AchievementFigure
{
    CarsCashed, CashRun, CashAll, BoothsUnlocked, BoothsMaxed, GlobalRowsMaxed, RestAreaOpen, ChestsCollected,
    Ambulances, CloseCalls, Boosters, TimeWarps, ThemeReached, Prestiges, HoursPlayed, RoadTaps,
}

public static class AchievementFigures
{
    public const int Count = (int)AchievementFigure.RoadTaps + 1;

    /// The figure named in the data ("carsCashed"); unknown names are a fault of the data.
    public static AchievementFigure Parse(string name)
    {
        for (int i = 0; i < Count; i++)
        {
            var f = (AchievementFigure)i;
            if (string.Equals(f.ToString(), name, StringComparison.OrdinalIgnoreCase)) return f;
        }
        throw new InvalidOperationException("an achievement counts '" + name + "', which the game does not know");
    }

    /// Cash figures are shown as cash texts, hours with one decimal, the rest as whole counts.
    public static bool IsCash(AchievementFigure f) => f is AchievementFigure.CashRun or AchievementFigure.CashAll;
}
