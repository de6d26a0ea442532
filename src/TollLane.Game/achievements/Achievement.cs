using System.Globalization;
using TollLane.Game.Core;
using TollLane.Game.Scene;

namespace TollLane.Game.Achievements;

/// One achievement of the data with its save key, what it counts and whether (and when) it was earned.
public sealed class Achievement
{
    public readonly HighwayData.AchievementData Data;
    public readonly string Key;
    public readonly AchievementFigure Figure;
    /// The rest area's index or the theme's index, for the figures that count one of several.
    public readonly int Of;
    public bool Earned;
    /// Local time it was earned; null when earned and its date was lost.
    public DateTime? EarnedAt;

    public Achievement(HighwayData.AchievementData data, HighwayData highway)
    {
        Data = data;
        Key = SaveKeys.Achievement(data.Id);
        Figure = AchievementFigures.Parse(data.Counts);
        Of = Figure switch
        {
            AchievementFigure.RestAreaOpen => int.Parse(data.Of, NumberStyles.None, CultureInfo.InvariantCulture),
            AchievementFigure.ThemeReached => ThemeIndex(highway, data.Of),
            _ => 0,
        };
    }

    static int ThemeIndex(HighwayData highway, string name)
    {
        for (int i = 0; i < highway.Themes.Count; i++)
            if (highway.Themes[i].Name == name) return i;
        throw new InvalidOperationException("an achievement names the theme '" + name + "', which the highway has not");
    }

    public string Name => Data.Name;
    public string Line => Data.Line;
    public double Threshold => Data.Threshold;

    public static string DateText(DateTime local) => local.ToString(SaveKeys.AchievementDateFormat, CultureInfo.InvariantCulture);

    public static DateTime? ParseDate(string text) =>
        DateTime.TryParseExact(text, SaveKeys.AchievementDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
}
