/*
 * Builds the widgets that float over one booth and stores them in the booth's own fields, while
 * their buttons call back into that booth. The unlock panel stacks three faces on one spot:
 * affordable, too dear, and level too low. The way into the upgrade view has two forms, plain and
 * MAX, also on one spot. Build chooses no face; it just switches both upgrade buttons off and
 * leaves the showing and hiding to the holder of those fields.
 */
using System.Numerics;
using TollLane.Game.TollBooths;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// What floats over a booth: the unlock offer over its construction site, and the button that opens
/// its upgrade view once it is built.
public static class BoothOverlayBuilder
{
    /// <summary>
    /// The booth needs its tollIndex and Transform, and r its HudLayout, before this runs: the
    /// index goes into the object names and the r.Names keys, and the other two feed the anchors.
    /// </summary>
    public static void Build(World world, Transform boothUi, TollBooth booth, SceneRefs r)
    {
        int n = booth.tollIndex;
        var unlock = Rect(world, "UnlockPanel" + n, boothUi, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(190, 96));
        var ua = unlock.AddComponent<WorldAnchor>();
        ua.Target = booth.Transform;
        ua.KeepBelow = r.HudLayout.inset;
        ua.WorldOffset = new Vector3(0, 4.5f, 0);
        booth.unlockPanel = unlock;
        // Builds one priced face of the unlock panel. It runs twice, so unlockPriceTexts gains two
        // entries, and a new price has to be written to both.
        GameObject Look(string name, Rgba color, bool clickable)
        {
            var look = Fill(world, name, unlock.Transform);
            Image(look, color, null, 0.25f);
            Text(At(world, "Title", look.Transform, 0, 6, 190, 30), n == 0 ? "BUILD" : "UNLOCK", 24f, Rgba.White, TextAlign.Center, true).RaycastTarget = false;
            var coin = At(world, "Coin", look.Transform, 22, 46, 34, 34);
            Image(coin, Palette.Gold, "coin", 0.5f).RaycastTarget = false;
            var price = Text(At(world, "Price", look.Transform, 58, 42, 120, 42), "", 28f, Rgba.White, TextAlign.Center, true);
            booth.unlockPriceTexts.Add(price);
            // The face for too little cash gets no button, so a tap on it does not reach UNLOCK.
            if (clickable) Button(look, booth.UNLOCK, r.BreatheAnimation);
            return look;
        }
        booth.unlockPanelEnough = Look("Enough", Palette.Green, true);
        booth.unlockPanelNotEnoughPrice = Look("NotEnoughPrice", Palette.Locked, false);
        var level = Fill(world, "NotEnoughLevel", unlock.Transform);
        Image(level, Palette.Locked, null, 0.25f);
        booth.unlockLevelMinText = Text(At(world, "Level", level.Transform, 0, 30, 190, 40), "0", 26f, Rgba.White);
        booth.unlockPanelNotEnoughLevel = level;
        r.Names["Unlock" + n] = booth.unlockPanelEnough;

        var go = Rect(world, "GoToUpgrade" + n, boothUi, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(64, 64));
        var ga = go.AddComponent<WorldAnchor>();
        ga.Target = booth.Transform;
        ga.KeepBelow = r.HudLayout.inset;
        ga.WorldOffset = new Vector3(0, 7.5f, 0);
        Image(go, Palette.Badge, null, 0.5f);
        var icon = At(world, "Icon", go.Transform, 12, 12, 40, 40);
        Image(icon, Rgba.White, "gear", 0.5f).RaycastTarget = false;
        var arrow = At(world, "Arrow", go.Transform, 38, -10, 32, 32);
        Image(arrow, Palette.Gold, "arrow-up", 0.5f).RaycastTarget = false;
        Button(go, booth.GO_TO_UPGRADE, r.PressAnimation);
        booth.goToUpgradeButton = go;
        booth.goToUpgradeButtonArrow = arrow;
        // Same anchor, offset and click handler as the plain button above, so the two would
        // overlap if both were active. Both start switched off below.
        var max = Rect(world, "GoToUpgradeMax" + n, boothUi, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(80, 40));
        var ma = max.AddComponent<WorldAnchor>();
        ma.Target = booth.Transform;
        ma.KeepBelow = r.HudLayout.inset;
        ma.WorldOffset = new Vector3(0, 7.5f, 0);
        Image(max, Palette.Gold, null, 0.5f);
        Text(Fill(world, "Max", max.Transform), "MAX", 24f, Rgba.White, TextAlign.Center, true);
        Button(max, booth.GO_TO_UPGRADE, r.PressAnimation);
        booth.goToUpgradeButtonMAX = max;
        go.SetActive(false);
        max.SetActive(false);
        r.Names["GoToUpgrade" + n] = go;
    }
}
