/*
 * Fills the labels of a statistics card from the player's running figures. Opening and LateUpdate
 * both go through Refresh, which compares the version, minute, booth count and notation last
 * written with the current ones and leaves the labels alone when all four match. The panel
 * behaviour decides whether the card counts as open, so a closed card costs one check a frame.
 */
using System.Globalization;
using TollLane.Game.Core;
using TollLane.Game.Progression;
using TollLane.Game.TollBooths;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// The statistics card: the player's figures, written when it opens and again only when a figure
/// (or the shown minute of time played) changes.
public sealed class StatisticsPanel : Component
{
    public UIBehaviourBase? panel;
    public UIText? timePlayed, carsCashed, cashRun, cashAll, boothsUnlocked, prestiges, bestToll;
    PlayerStatistics? statistics;
    TollBoothManager? booths;
    readonly NotationLookup notation = new();
    int shownVersion = -1;
    long shownMinute = -1;
    int shownBooths = -1;
    CashNotation shownNotation;

    public bool IsOpen => panel != null && panel.IsOpen;

    protected override void Start()
    {
        statistics = World.FindObjectOfType<PlayerStatistics>();
        booths = Singleton<TollBoothManager>();
    }

    public void OPEN_STATISTICS()
    {
        // Dropping the remembered version makes the comparison in Refresh fail, so the labels are
        // rewritten before the panel appears.
        shownVersion = -1;
        Refresh();
        panel?.Open();
    }

    public void CLOSE_STATISTICS() => panel?.Close();

    protected override void LateUpdate()
    {
        if (IsOpen) Refresh();
    }

    void Refresh()
    {
        if (statistics == null) return;
        // Cut to whole minutes as Duration does, so the time label is rewritten when its text
        // would change, not every frame.
        long minute = (long)(statistics.TimePlayed / 60);
        int built = booths?.UnlockTollBoothes.Count ?? 0;
        var n = notation.Get(World);
        // Notation is compared too, since switching it changes the cash texts while the figures
        // stay the same.
        if (statistics.Version == shownVersion && minute == shownMinute && built == shownBooths && n == shownNotation) return;
        shownVersion = statistics.Version;
        shownMinute = minute;
        shownBooths = built;
        shownNotation = n;
        var c = CultureInfo.CurrentCulture;
        Set(timePlayed, Duration(statistics.TimePlayed));
        Set(carsCashed, statistics.CarsCashed.ToString("N0", c));
        Set(cashRun, UnitConversion.CashUnit((float)statistics.CashRun, n));
        Set(cashAll, UnitConversion.CashUnit((float)statistics.CashAll, n));
        Set(boothsUnlocked, built.ToString(c) + " now, " + statistics.BoothsUnlocked.ToString(c) + " in all runs");
        Set(prestiges, statistics.Prestiges.ToString(c));
        Set(bestToll, UnitConversion.CashUnit(statistics.BestToll, n) + " a car");
    }

    /// "3 h 07 min", or "7 min" under an hour.
    public static string Duration(double seconds)
    {
        // Negative time counts as 0, and part minutes are dropped: 11,259 s gives 187 minutes,
        // shown as "3 h 07 min".
        long minutes = (long)(Math.Max(0, seconds) / 60);
        var c = CultureInfo.InvariantCulture;
        return minutes < 60 ? minutes.ToString(c) + " min" : (minutes / 60).ToString(c) + " h " + (minutes % 60).ToString("00", c) + " min";
    }

    static void Set(UIText? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
