using System.Globalization;
using TollLane.Game.Core;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Achievements;

/// The achievements card: a page of rows, each earned one with its date, each locked one with a bar of
/// its progress and its threshold, and the count earned of all. Written when it opens, when the page
/// turns and after each check while it is open.
public sealed class AchievementsPanel : Component
{
    public sealed class Row
    {
        public GameObject? root;
        public UIImage? icon, iconBack, barBack, barFill;
        public UIText? name, line, status;
    }

    public UIBehaviourBase? panel;
    public AchievementManager? manager;
    public UIText? count, page;
    public readonly List<Row> rows = new();
    public Rgba earnedColor = Rgba.White, lockedColor = Rgba.White, earnedIconBack = Rgba.White, lockedIconBack = Rgba.White;
    readonly NotationLookup notation = new();
    int pageIndex;
    int shownChecks = -1;

    public bool IsOpen => panel != null && panel.IsOpen;
    public int PageIndex => pageIndex;
    public int PageCount => manager == null || rows.Count == 0 ? 1 : Math.Max(1, (manager.All.Count + rows.Count - 1) / rows.Count);

    public void OPEN_ACHIEVEMENTS()
    {
        pageIndex = 0;
        Refresh();
        panel?.Open();
    }

    public void CLOSE_ACHIEVEMENTS() => panel?.Close();

    public void NEXT_PAGE() => Turn(1);
    public void PREVIOUS_PAGE() => Turn(-1);

    void Turn(int by)
    {
        int n = PageCount;
        pageIndex = ((pageIndex + by) % n + n) % n;
        Refresh();
    }

    protected override void LateUpdate()
    {
        if (IsOpen && manager != null && manager.Checks != shownChecks) Refresh();
    }

    void Refresh()
    {
        if (manager == null) return;
        shownChecks = manager.Checks;
        var all = manager.All;
        var c = CultureInfo.CurrentCulture;
        if (count != null) count.Text = manager.EarnedCount.ToString(c) + " / " + all.Count.ToString(c);
        if (page != null) page.Text = (pageIndex + 1).ToString(c) + " / " + PageCount.ToString(c);
        var n = notation.Get(World);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            int k = pageIndex * rows.Count + i;
            row.root?.SetActive(k < all.Count);
            if (k >= all.Count) continue;
            var a = all[k];
            Set(row.name, a.Name);
            Set(row.line, a.Line);
            if (row.icon != null) { row.icon.Sprite = a.Earned ? a.Data.Icon : "lock"; row.icon.Color = a.Earned ? earnedColor : lockedColor; }
            if (row.iconBack != null) row.iconBack.Color = a.Earned ? earnedIconBack : lockedIconBack;
            row.barBack?.GameObject.SetActive(!a.Earned);
            if (row.barFill != null) row.barFill.FillAmount = manager.Progress(a);
            Set(row.status, a.Earned ? EarnedText(a) : ProgressText(manager.Value(a), a, n));
        }
    }

    static string EarnedText(Achievement a) =>
        a.EarnedAt is DateTime d ? "Earned " + d.ToString("d MMM yyyy", CultureInfo.InvariantCulture) : "Earned";

    /// "340 / 1K", "2.5 / 10 h": how far a locked one is.
    public static string ProgressText(double value, Achievement a, CashNotation n)
    {
        double shown = Math.Min(value, a.Threshold);
        if (AchievementFigures.IsCash(a.Figure))
            return UnitConversion.CashUnit((float)shown, n) + " / " + UnitConversion.CashUnit(AtLeast(a.Threshold), n);
        var c = CultureInfo.CurrentCulture;
        if (a.Figure == AchievementFigure.HoursPlayed)
            return (Math.Floor(shown * 10) / 10).ToString("0.#", c) + " / " + a.Threshold.ToString("0.#", c) + " h";
        return Count(Math.Floor(shown), n) + " / " + Count(a.Threshold, n);
    }

    // The nearest float can fall under a round threshold (1e12 would read "1000B").
    static float AtLeast(double v)
    {
        float f = (float)v;
        return f < v ? MathF.BitIncrement(f) : f;
    }

    // Counts under ten thousand in full; larger ones in the cash text's short form.
    static string Count(double v, CashNotation n) =>
        v < 10_000 ? v.ToString("N0", CultureInfo.CurrentCulture) : UnitConversion.CashUnit(AtLeast(v), n);

    static void Set(UIText? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}
