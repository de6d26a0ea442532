namespace TollLane.Game.Scene;

/// The achievements: how often they are checked, how long a toast stays, and the list itself.
public sealed partial class HighwayData
{
    public AchievementsData Achievements { get; set; } = new();

    public sealed class AchievementsData
    {
        /// Seconds of play between two checks; events that can earn one ask for a check of their own.
        public float CheckSeconds { get; set; } = 2f;
        public float ToastSeconds { get; set; } = 3f;
        /// Rows on one page of the card.
        public int RowsPerPage { get; set; } = 10;
        public List<AchievementData> List { get; set; } = new();
    }

    /// One achievement: earned once the figure it counts reaches the threshold.
    public sealed class AchievementData
    {
        /// Part of its save key; never change one that has shipped.
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
        public string Line { get; set; } = "";
        /// The figure: carsCashed, cashRun, cashAll, boothsUnlocked, boothsMaxed, globalRowsMaxed,
        /// restAreaOpen, chestsCollected, ambulances, closeCalls, boosters, timeWarps, themeReached,
        /// prestiges, hoursPlayed, roadTaps.
        public string Counts { get; set; } = "";
        public double Threshold { get; set; } = 1;
        /// The rest area's index (restAreaOpen) or the theme's name (themeReached).
        public string Of { get; set; } = "";
        public string Icon { get; set; } = "star";
    }
}
