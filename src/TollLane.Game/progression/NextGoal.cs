using System.Globalization;
using TollLane.Game.Core;
using TollLane.Game.TollBooths;
using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Progression;

/// The line under the counters that says the next thing worth doing once the tutorial is over: the next
/// booth and its price, or the level that unlocks it or the rest area before it. Looked at twice a
/// second; the text is only rebuilt when the goal itself changed.
public sealed class NextGoal : Component
{
    public const float CheckSeconds = 0.5f;

    public UIText? goalText;
    /// The pill that holds the line, hidden while there is no goal to show.
    public GameObject? line;

    enum Kind { None, BoothPrice, BoothLevel, RestAreaLevel, RestAreaOpen, AllBuilt }

    Kind shownKind = (Kind)(-1);
    int shownIndex = -1, shownLevel = -1;
    float shownPrice = -1f;
    double nextCheck;
    readonly NotationLookup notation = new();

    public string Text => line != null && line.ActiveSelf && goalText != null ? goalText.Text : "";

    protected override void Update()
    {
        if (Time.UnscaledTime < nextCheck) return;
        nextCheck = Time.UnscaledTime + CheckSeconds;
        Refresh();
    }

    public void Refresh()
    {
        var (kind, index, level, price) = Pick();
        if (kind == shownKind && index == shownIndex && level == shownLevel && price == shownPrice) return;
        shownKind = kind; shownIndex = index; shownLevel = level; shownPrice = price;
        if (line != null && line.ActiveSelf != (kind != Kind.None)) line.SetActive(kind != Kind.None);
        if (goalText == null || kind == Kind.None) return;
        var c = CultureInfo.CurrentCulture;
        // Levels as the badge counts them: the saved level 0 reads "LVL 1".
        int shown = level + 1;
        goalText.Text = kind switch
        {
            // After a prestige the first booth is free again: "· 0" would read as a fault.
            Kind.BoothPrice when price <= 0f => "Next: build booth " + (index + 1).ToString(c) + ", it's free",
            Kind.BoothPrice => "Next: booth " + (index + 1).ToString(c) + " \u00b7 " + UnitConversion.CashUnit(price, notation.Get(World)),
            Kind.BoothLevel => "Level " + shown.ToString(c) + " unlocks booth " + (index + 1).ToString(c),
            Kind.RestAreaLevel => "Level " + shown.ToString(c) + " unlocks the rest area",
            Kind.RestAreaOpen => "Next: open the rest area",
            _ => "Next: top up your booths, then prestige",
        };
    }

    (Kind, int, int, float) Pick()
    {
        if (Tutorial.TutorialManager.IsRunning(World.Store)) return (Kind.None, 0, 0, 0f);
        var booths = Singleton<TollBoothManager>()?.TollBoothes;
        if (booths == null) return (Kind.None, 0, 0, 0f);
        int playerLevel = Singleton<ExperienceManager>()?.ExperienceLevel ?? 0;
        for (int i = 0; i < booths.Count; i++)
        {
            var b = booths[i];
            if (b.Unlocked) continue;
            var area = b.restArea;
            if (b.isAfterRestArea && area != null && !area.Unlocked)
                return area.UnlockLevelMin > playerLevel ? (Kind.RestAreaLevel, i, area.UnlockLevelMin, 0f) : (Kind.RestAreaOpen, i, 0, 0f);
            if (b.UnlockLevelMin > playerLevel) return (Kind.BoothLevel, i, (int)b.UnlockLevelMin, 0f);
            return (Kind.BoothPrice, i, 0, MathF.Truncate(b.UnlockPrice));
        }
        return (Kind.AllBuilt, 0, 0, 0f);
    }
}
