/*
 * Builds the statistics card and returns its StatisticsPanel, leaving the caller to keep it and
 * open it. The local Row function lays out one line per call and returns the value text, which is
 * stored on the StatisticsPanel to be filled in later. The achievements system must already be in
 * SceneRefs, since the card's lower button is wired to it.
 */
using System.Numerics;
using TollLane.Game.Progression;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The statistics card, opened from the options: one row a figure, name on the left, value on the right,
/// and the way to the achievements under them.
public static class StatisticsPanelBuilder
{
    const float Width = 560, RowTop = 84, RowHeight = 46;

    public static StatisticsPanel Build(World world, SceneRefs r)
    {
        // The component that goes with these figures gets an object of its own; no reference to it
        // is kept here.
        new GameObject(world, "PlayerStatistics").AddComponent<PlayerStatistics>();
        // Sits on its own object, not on the panel's root, and holds the panel through its field.
        var stats = new GameObject(world, "StatisticsPanel").AddComponent<StatisticsPanel>();
        var (root, panel) = Panel(world, "StatisticsPanel", 47, dim: true);
        stats.panel = panel;
        // The 7 is the number of Row calls below and appears again in the achievements button's
        // position, so a new figure means changing both. Here it gives 84 + 322 + 86 = 492.
        float height = RowTop + RowHeight * 7 + 86;
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, height));
        Image(card, Palette.Card, null, 0.08f);
        Text(At(world, "Title", card.Transform, 0, 18, Width, 44), "STATISTICS", 36f, Rgba.White, TextAlign.Center, true);
        int row = 0;
        // Uses and advances the captured row counter, so the order of calls is the order on the
        // card: the first line is at y 84, the seventh at 360.
        UIText Row(string name, string label)
        {
            float y = RowTop + row * RowHeight;
            // Rows 0, 2, 4 and 6 get a band. It is made before the labels so that they come after
            // it, and is 42 high from y - 4, leaving 4 units above and below the 34-unit text.
            if (row % 2 == 0) Image(At(world, name + "Band", card.Transform, 16, y - 4, Width - 32, RowHeight - 4), Palette.CardLight, null, 0.3f).RaycastTarget = false;
            row++;
            Label(world, name + "Label", card.Transform, 32, y, 270, RowHeight - 12, label, 22f, Palette.Pale);
            return Label(world, name, card.Transform, 290, y, Width - 322, RowHeight - 12, "", 24f, Rgba.White, TextAlign.Right);
        }
        stats.timePlayed = Row("StatTimePlayed", "Time played");
        stats.carsCashed = Row("StatCarsCashed", "Cars cashed in");
        stats.cashRun = Row("StatCashRun", "Cash earned this run");
        stats.cashAll = Row("StatCashAll", "Cash earned in all runs");
        stats.boothsUnlocked = Row("StatBoothsUnlocked", "Booths unlocked");
        stats.prestiges = Row("StatPrestiges", "Prestiges");
        stats.bestToll = Row("StatBestToll", "Best booth's toll");

        // Starts 12 units under the last row, at y 418, and ends at 468, which leaves 24 to the
        // card's edge.
        var achievements = At(world, "StatAchievements", card.Transform, (Width - 220) / 2, RowTop + RowHeight * 7 + 12, 220, 50);
        Image(achievements, Palette.Blue, null, 0.3f);
        Text(Fill(world, "Label", achievements.Transform), "Achievements", 24f, Rgba.White).RaycastTarget = false;
        // The handler is bound to r.Achievements at once, so a missing one fails here and not at
        // the press.
        Button(achievements, r.Achievements.OPEN_ACHIEVEMENTS, r.PressAnimation);
        r.Names["StatAchievements"] = achievements;

        var close = At(world, "Close", card.Transform, Width - 54, 12, 42, 42);
        Image(close, Palette.Red, null, 0.5f);
        Text(Fill(world, "X", close.Transform), "X", 26f, Rgba.White).RaycastTarget = false;
        Button(close, stats.CLOSE_STATISTICS, r.PressAnimation);
        panel.closeButton = close;
        r.Names["StatisticsClose"] = close;
        return stats;
    }
}
