/*
 * Builds the upgrade card of one booth and ties it to that booth. The texts that change go into
 * the booth's lists, the buy and close buttons call the booth's methods, and the panel itself ends
 * up in booth.tollPanel. The theme supplies just its title. Build fills in placeholders such as
 * level "1" and empty prices, so the real values have to be written through those lists
 * afterwards.
 */
using System.Numerics;
using TollLane.Game.TollBooths;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// A booth's upgrade panel: its level, its toll per car and the next level's gain, and the level purchase.
public static class BoothPanelBuilder
{
    /// <summary>
    /// Run it once per booth: the text lists are appended to, not replaced, so a second run would
    /// leave the first card's texts in them as well.
    /// </summary>
    public static void Build(World world, TollBooth booth, HighwayData.ThemeData theme, SceneRefs r)
    {
        int n = booth.tollIndex;
        var (root, panel) = Panel(world, "TollPanel" + n, 30, dim: false);
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(640, 190));
        Image(card, Palette.Card, null, 0.1f);
        // The index counts from zero and the title from one, so tollIndex 0 reads "TOLL BOOTH 1".
        Text(At(world, "Title", card.Transform, 24, 14, 440, 34), "TOLL BOOTH " + (n + 1) + "  ·  " + theme.Title, 26f, Rgba.White, TextAlign.Left, true);
        var lvl = At(world, "LevelPill", card.Transform, 24, 60, 110, 46);
        Image(lvl, Palette.CardLight, null, 0.5f);
        Text(At(world, "LVL", lvl.Transform, 0, 0, 50, 46), "LVL", 18f, Palette.Sky);
        booth.levelTexts.Add(Text(At(world, "Level", lvl.Transform, 44, 0, 60, 46), "1", 30f, Rgba.White));
        Label(world, "TollLabel", card.Transform, 150, 56, 220, 26, "Toll per car", 20f, Palette.Sky);
        var coin = At(world, "Coin", card.Transform, 150, 86, 30, 30);
        Image(coin, Palette.Gold, "coin", 0.5f);
        booth.actualCashTexts.Add(Label(world, "Toll", card.Transform, 186, 82, 150, 38, "", 32f, Rgba.White));
        booth.nextCashTexts.Add(Label(world, "Next", card.Transform, 340, 86, 100, 30, "", 24f, Palette.Lime));
        Label(world, "Hint", card.Transform, 24, 140, 420, 30, "Tap the booth to cash in. Tap the road for more cars.", 18f, Palette.Faint);

        // The lambda places whatever object BuyButton asks for, so each one lands on the same 160
        // by 84 spot, ending 24 short of the card's right edge (456 + 160 = 616 of 640).
        BuyButton(world, booth.levelButton, name => At(world, name, card.Transform, 456, 60, 160, 84), BuyButtonStyle.Booth,
            booth.upgradePriceTexts, booth.UPGRADE, r.PressAnimation);
        var close = At(world, "Close", card.Transform, 590, 10, 40, 40);
        Image(close, Palette.Red, null, 0.5f);
        Text(Fill(world, "X", close.Transform), "X", 24f, Rgba.White).RaycastTarget = false;
        Button(close, booth.LEAVE_UPGRADE_MODE, r.PressAnimation);
        booth.tollPanel = panel;
        // Read after BuyButton on purpose: the "!" claims that ticketPriceButton is set by this
        // point.
        r.Names["BoothUpgrade" + n] = booth.ticketPriceButton!;
        r.Names["BoothClose" + n] = close;
        panel.closeButton = close;
    }
}
