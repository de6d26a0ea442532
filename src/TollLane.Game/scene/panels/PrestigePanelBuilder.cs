/*
 * Builds the prestige button on the HUD and the confirmation card it opens. A PrestigeButton
 * component links the two: it holds the button and the panel, and handles opening and closing. The
 * card's changing texts and the reset itself belong to r.Prestige, which must be set before Build
 * runs. The button starts hidden, and the holder of opener.button has to show it.
 */
using System.Numerics;
using TollLane.Game.Progression;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The prestige button beside the options, and its confirmation card: what a reset adds, what it keeps
/// and what it wipes, one red reset button and a close.
public static class PrestigePanelBuilder
{
    public static void Build(World world, Transform hud, SceneRefs r)
    {
        // The component gets a node of its own because the button is switched off below. On the
        // button itself it would be switched off along with it.
        var holder = Shapes.Node(world, "PrestigeButtonHolder", hud, Vector3.Zero);
        var opener = holder.AddComponent<PrestigeButton>();
        // Stands to the left of the options button, which takes up 14 to 72 from the right edge;
        // 82 leaves a gap of 10. Moving or widening that button means changing this offset too.
        var button = Rect(world, "PrestigeButton", hud, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-82, 14), new Vector2(130, 58));
        Image(button, Palette.DarkGold, null, 0.5f);
        Text(Fill(world, "Label", button.Transform), "PRESTIGE", 21f, Rgba.White, TextAlign.Center, true).RaycastTarget = false;
        Button(button, opener.Click_Open, r.PressAnimation);
        button.SetActive(false);
        opener.button = button;
        r.Names["PrestigeButton"] = button;

        var (root, panel) = Panel(world, "PrestigePanel", 46, dim: true);
        opener.prestigePanel = panel;
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780, 450));
        Image(card, Palette.Card, null, 0.08f);
        Text(At(world, "Title", card.Transform, 0, 16, 780, 44), "PRESTIGE", 38f, Palette.Gold, TextAlign.Center, true);
        var p = r.Prestige;
        // These three texts start as "x1" or empty and are filled through r.Prestige, so nothing
        // about the player's real gain is known here.
        p.nextMultiplier = Text(At(world, "NextMultiplier", card.Transform, 0, 66, 780, 60), "x1", 52f, Rgba.White, TextAlign.Center, true);
        p.introduction = Text(At(world, "Introduction", card.Transform, 20, 146, 740, 64), "", 20f, Palette.Pale);
        p.afterreset = Text(At(world, "AfterReset", card.Transform, 20, 236, 740, 34), "", 22f, Palette.Sky);

        var reset = At(world, "Reset", card.Transform, 190, 340, 250, 70);
        Image(reset, Palette.Red, null, 0.4f);
        Text(Fill(world, "Label", reset.Transform), "RESET", 30f, Rgba.White, TextAlign.Center, true).RaycastTarget = false;
        // The reset goes to r.Prestige while the close button below goes to the opener, so this
        // click does not pass through Click_Close.
        Button(reset, p.InitPrestige, r.PressAnimation);
        r.Names["PrestigeReset"] = reset;

        // Reset and close form one centred group: 190 to 440 and 460 to 590, with 190 left free on
        // either side of the 780 wide card.
        var close = At(world, "Close", card.Transform, 460, 340, 130, 70);
        Image(close, Palette.CardLight, null, 0.4f);
        Text(Fill(world, "Label", close.Transform), "CLOSE", 26f, Rgba.White, TextAlign.Center, true).RaycastTarget = false;
        Button(close, opener.Click_Close, r.PressAnimation);
        r.Names["PrestigeClose"] = close;
        panel.closeButton = close;
    }
}
