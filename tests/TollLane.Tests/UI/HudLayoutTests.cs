/*
 * Runs a game at twelve window sizes and checks that the header fits each of them. The one theory
 * starts a game with two booths built, applies the size, switches on the optional header pieces
 * and steps 40 frames, then compares the rectangles of eleven pieces with the canvas edges, with a
 * smallest button height and with each other. The rectangles are read after those frames, so they
 * show the settled layout.
 */
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using TollLane.Tests.Core;

namespace TollLane.Tests.UI;

public class HudLayoutTests
{
    // 4:3, 5:4, 16:10, 16:9, 21:9, tall windows and 4K.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1280, 800)]
    [InlineData(1440, 900)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(960, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    public void Header_pieces_never_overlap_nor_leave_the_screen_and_buttons_keep_their_size(int width, int height)
    {
        var game = new GameFixture(s => { s.SetInt("Toll0", 1); s.SetInt("Toll1", 1); });
        var r = game.Refs;
        new ScreenLayout().Apply(game.World, width, height, () => r.Camera);
        // Everything the header can show at once.
        r.Names["PrestigeButton"].SetActive(true);
        r.Names["LevelUp"].SetActive(true);
        game.World.FindObjectOfType<TollLane.Game.UI.SaveStatusMark>()!.mark!.SetActive(true);
        r.Bonus.moneyDoubleBoosterBonus!.adPanel!.SetActive(true);
        game.Frames(40);
        Assert.True(r.NextGoal.line!.ActiveSelf);

        var canvas = r.Hud;
        var pieces = new (string name, GameObject go, bool button)[]
        {
            ("level badge", r.Header.GameObject, false),
            ("level-up", r.Names["LevelUp"], true),
            ("booster offer", r.Bonus.moneyDoubleBoosterBonus.adPanel, false),
            ("options", r.Names["Options"], true),
            ("prestige", r.Names["PrestigeButton"], true),
            ("shop", r.Names["ShopButton"], true),
            ("cash", r.CashText.GameObject.Transform.Parent!.GameObject, false),
            ("diamonds", r.Hud.GameObject.FindChild("DiamondCounter")!, false),
            ("next goal", r.NextGoal.line!, false),
            ("not saved", game.World.FindObjectOfType<TollLane.Game.UI.SaveStatusMark>()!.mark!, false),
            ("upgrades handle", r.Names["GlobalPanelHandle"], true),
        };
        // GetRect answers in canvas units, so the edge test compares with canvas.Width and
        // canvas.Height, and only the button height is turned into pixels.
        var rects = pieces.Select(p => (p.name, rect: p.go.GetComponent<RectTransform>()!.GetRect(), p.button)).ToList();
        foreach (var (name, rect, button) in rects)
        {
            // The 0.01 on the right and bottom absorbs float rounding; left and top get no such
            // slack.
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= canvas.Width + 0.01f && rect.Y + rect.Height <= canvas.Height + 0.01f,
                $"{name} at {rect} leaves the {canvas.Width}x{canvas.Height} canvas at {width}x{height}");
            // At a scale factor of 0.5 a button needs 80 canvas units to reach the 40 pixels.
            if (button)
                Assert.True(rect.Height * canvas.ScaleFactor >= 40f, $"{name} is {rect.Height * canvas.ScaleFactor} px tall at {width}x{height}");
        }
        // j starts after i, so each pair is tested once: 11 pieces give 55 pairs.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].rect, rects[j].rect);
                // The comparisons are strict, so pieces that only touch pass: one ending at x 100
                // and one starting at 100 do not overlap.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{rects[i].name} {a} overlaps {rects[j].name} {b} at {width}x{height}");
            }

        // The booth gears hang below the header, wherever the camera puts them.
        var gear = r.Names["GoToUpgrade0"].GetComponent<RectTransform>()!.GetRect();
        Assert.True(gear.Y >= r.HudLayout.inset.Top - 0.01f, $"booth gear top {gear.Y} under the header ({r.HudLayout.inset.Top}) at {width}x{height}");
    }
}
