/*
 * Builds the achievement manager, its toast and the paged achievements card out of UiKit pieces,
 * and hands the widgets to the components that drive them. Build makes the manager first, because
 * both the toast and the card are tied to it, then the card's layer, its rows, the footer and the
 * close button. Clicks are bound to methods of the AchievementsPanel instance, so paging and
 * closing happen there. SceneRefs works both ways: its PressAnimation is read while building and
 * so has to be set beforehand, and it receives the finished card and the named objects.
 */
using System.Numerics;
using TollLane.Game.Achievements;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The achievements: their keeper, the toast under the cash counter, and the card (opened from the
/// options and the statistics): a page of rows, icon, name and line on the left, date or progress on the right.
public static class AchievementsPanelBuilder
{
    /// <summary>
    /// RowTop leaves room for the title, count pill and close button above the first row. RowHeight
    /// is the step from row to row, not the height of a row's box, which is 4 less.
    /// </summary>
    const float Width = 660, RowTop = 76, RowHeight = 50, ToastWidth = 420, ToastHeight = 84;

    public static AchievementsPanel Build(World world, HighwayData data, SceneRefs r)
    {
        // The manager sits on an object of its own, outside both canvases, so hiding the card or
        // the toast does not switch it off.
        var manager = new GameObject(world, "AchievementManager").AddComponent<AchievementManager>();
        manager.highway = data;
        manager.toast = BuildToast(world, data, r);

        // The controller has its own object, apart from the layer root made below. Both objects
        // are named "AchievementsPanel", so a name alone does not tell them apart; use card or
        // root.
        var card = new GameObject(world, "AchievementsPanel").AddComponent<AchievementsPanel>();
        card.manager = manager;
        card.earnedColor = Rgba.White;
        card.lockedColor = Palette.Faint;
        card.earnedIconBack = Palette.Amber;
        card.lockedIconBack = Palette.Locked;
        // With dim on, the panel gets a shade behind the card and is marked as covering the
        // screen. Its order, 48, is higher than the toast layer's 41.
        var (root, panel) = Panel(world, "AchievementsPanel", 48, dim: true);
        card.panel = panel;
        // At least one row is built even if the data says zero or less, so the card keeps a usable
        // height and the page is never without rows.
        int perPage = Math.Max(1, data.Achievements.RowsPerPage);
        // The 66 under the rows is a gap of 10, the 44-high arrows and a margin of 12. With 8 rows
        // the card is 76 + 400 + 66 = 542 high, and the arrows run from 486 to 530. Change this
        // together with footer below.
        float height = RowTop + RowHeight * perPage + 66;
        var body = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, height));
        Image(body, Palette.Card, null, 0.06f);
        Text(At(world, "Title", body.Transform, 0, 16, Width, 44), "ACHIEVEMENTS", 34f, Rgba.White, TextAlign.Center, true);
        var pill = At(world, "CountPill", body.Transform, 20, 20, 120, 38);
        Image(pill, Palette.CardLight, null, 0.5f);
        card.count = Text(Fill(world, "Count", pill.Transform), "0 / 0", 22f, Palette.Gold);

        // These rows are reused for every page: their number is fixed here by perPage, not by how
        // many achievements exist.
        for (int i = 0; i < perPage; i++)
        {
            float y = RowTop + i * RowHeight;
            // The row is 628 wide with 16 free on either side, and 46 high, which leaves a gap of
            // 4 before the next one.
            var row = new AchievementsPanel.Row { root = At(world, "Row" + i, body.Transform, 16, y, Width - 32, RowHeight - 4) };
            var t = row.root.Transform;
            // Rows 0, 2, 4 and so on get a lighter back. Odd rows have no image on their root, so
            // code that looks for one there gets nothing.
            if (i % 2 == 0) Image(row.root, Palette.CardLight, null, 0.3f).RaycastTarget = false;
            // The 40-unit disc and the 28-unit icon share the centre (28, 23), and 23 is half the
            // row's height of 46. Move or resize them as a pair.
            row.iconBack = Image(At(world, "IconBack", t, 8, 3, 40, 40), Palette.Locked, null, 0.5f);
            row.iconBack.RaycastTarget = false;
            row.icon = Image(At(world, "Icon", t, 14, 9, 28, 28), Rgba.White, "lock", 0f);
            row.icon.RaycastTarget = false;
            row.name = Label(world, "Name", t, 60, 2, 330, 24, "", 20f, Rgba.White);
            row.line = Label(world, "Line", t, 60, 25, 340, 20, "", 15f, Palette.Pale);
            // The status and the bar below it start at 400 and are 660 - 32 - 412 = 216 wide, so
            // they end at 616, 12 short of the row's right edge.
            row.status = Label(world, "Status", t, 400, 2, Width - 32 - 412, 22, "", 17f, Palette.Lime, TextAlign.Right);
            var bar = At(world, "Bar", t, 400, 29, Width - 32 - 412, 10);
            row.barBack = Image(bar, Palette.Track, null, 0.5f);
            row.barBack.RaycastTarget = false;
            row.barFill = Image(Fill(world, "Fill", bar.Transform), Palette.Gold, null, 0.5f);
            row.barFill.RaycastTarget = false;
            // Rows go into the list from top to bottom, so an index in card.rows is also the
            // position on the page.
            card.rows.Add(row);
        }

        float footer = RowTop + RowHeight * perPage + 10;
        GameObject Arrow(string name, string text, float x, Action turn)
        {
            var go = At(world, name, body.Transform, x, footer, 64, 44);
            // The image has to come before the Button call: Button adds a clear one when it finds
            // none, and the arrow would then end up with two.
            Image(go, Palette.Blue, null, 0.4f);
            Text(Fill(world, "Label", go.Transform), text, 26f, Rgba.White, TextAlign.Center, true).RaycastTarget = false;
            Button(go, turn, r.PressAnimation);
            r.Names[name] = go;
            return go;
        }
        // The footer is symmetrical: this arrow spans 190 to 254, the page label 260 to 400 and
        // the next arrow 406 to 470, which leaves 190 on either side of a 660-wide card.
        Arrow("AchievementsPrevious", "<", Width / 2 - 140, card.PREVIOUS_PAGE);
        card.page = Label(world, "Page", body.Transform, Width / 2 - 70, footer + 6, 140, 32, "1 / 1", 22f, Palette.Pale, TextAlign.Center);
        Arrow("AchievementsNext", ">", Width / 2 + 76, card.NEXT_PAGE);

        var close = At(world, "Close", body.Transform, Width - 54, 12, 42, 42);
        Image(close, Palette.Red, null, 0.5f);
        Text(Fill(world, "X", close.Transform), "X", 26f, Rgba.White).RaycastTarget = false;
        Button(close, card.CLOSE_ACHIEVEMENTS, r.PressAnimation);
        // The panel is also told which object is its close button, apart from the click action
        // bound above.
        panel.closeButton = close;
        r.Names["AchievementsClose"] = close;
        r.Achievements = card;
        return card;
    }

    /// The toast: its own layer over the HUD and the booth cards, taking no touches; narrow enough to stay
    /// clear of the booster offer on the left down to a 4:3 screen.
    static AchievementToast BuildToast(World world, HighwayData data, SceneRefs r)
    {
        var root = Layer(world, "AchievementToast", 41);
        var group = root.AddComponent<CanvasGroup>();
        // The group turns touches off for the whole layer, which covers the labels below whose own
        // RaycastTarget is left alone.
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var toast = root.AddComponent<AchievementToast>();
        toast.canvas = root.GetComponent<Canvas>();
        toast.group = group;
        toast.seconds = data.Achievements.ToastSeconds;
        // Anchor and pivot are both at the top centre, so the box stays centred at any screen
        // width with its top edge 92 units down.
        var box = Rect(world, "Toast", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(ToastWidth, ToastHeight));
        Image(box, Palette.Card, null, 0.3f).RaycastTarget = false;
        Image(At(world, "IconBack", box.Transform, 12, 12, 60, 60), Palette.Amber, null, 0.5f).RaycastTarget = false;
        toast.icon = Image(At(world, "Icon", box.Transform, 22, 22, 40, 40), Rgba.White, "star", 0f);
        toast.icon.RaycastTarget = false;
        // The three texts start at 86, clear of the icon disc that ends at 72, and are 320 wide,
        // so they end 14 before the box's right edge.
        toast.caption = Label(world, "Caption", box.Transform, 86, 8, ToastWidth - 100, 20, "", 16f, Palette.Gold);
        toast.title = Text(At(world, "Name", box.Transform, 86, 26, ToastWidth - 100, 30), "", 26f, Rgba.White, TextAlign.Left, true);
        toast.line = Label(world, "Line", box.Transform, 86, 56, ToastWidth - 100, 22, "", 17f, Palette.Pale);
        toast.box = box;
        toast.rect = box.GetComponent<RectTransform>();
        // The sound is synthesised from three tones once, while the toast is built, and the toast
        // keeps the source for its later showings.
        toast.sound = new SoundSource(world.Audio, new SoundSynth()
            .Tone(0f, 0.12f, 988f, 0.25f, 10f)
            .Tone(0.09f, 0.32f, 1319f, 0.25f, 7f)
            .Tone(0.09f, 0.32f, 1976f, 0.1f, 7f)
            .Build("achievement")) { Volume = 0.6f };
        r.Names["AchievementToast"] = box;
        return toast;
    }
}
