/*
 * Builds the pieces that float over one rest area and hands each to the script that works with it:
 * the RestArea takes the unlock offer, the gears and the notice, and the Chest script takes its
 * gauge fill and hint. Build places each piece through Anchored, which ties it to a transform in
 * the world with a WorldAnchor. The pieces live under the shared ui parent, not under the area,
 * and start hidden. Nothing here decides when they appear, and presses go straight to the area's
 * own handlers.
 */
using System.Numerics;
using TollLane.Game.RestAreas;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// What floats over a rest area: the unlock offer in its three looks over the site, the gear that
/// opens its upgrade view, the new-bonus notice, and the chest's gauge and tap hint.
public static class RestAreaOverlayBuilder
{
    /// <summary>
    /// Needs area.chest with its Chest script, and in r the HUD layout and both button animations,
    /// set beforehand. The area's index ends each name, which keeps the entries of two areas apart
    /// in r.Names.
    /// </summary>
    public static void Build(World world, Transform ui, RestArea area, HighwayData data, SceneRefs r)
    {
        int n = area.AreaIndex;
        var site = data.RestAreaSite;

        var unlock = Anchored(world, "RestAreaUnlockPanel" + n, ui, area.Transform, new Vector3(0f, 1f, -4f), new Vector2(200, 104), r.HudLayout.inset);
        area.unlockPanel = unlock;
        // The three looks fill the same rectangle, and each is switched off below along with the
        // panel, so showing the offer takes the panel plus one look.
        var enough = Fill(world, "Enough", unlock.Transform);
        Image(enough, Palette.Green, null, 0.25f);
        Text(At(world, "Title", enough.Transform, 0, 6, 200, 30), "REST AREA", 24f, Rgba.White, TextAlign.Center, true).RaycastTarget = false;
        Text(At(world, "Open", enough.Transform, 0, 44, 200, 44), "OPEN", 32f, Palette.Gold, TextAlign.Center, true).RaycastTarget = false;
        // Of the three looks this alone gets a button. Its two labels ignore raycasts so that a
        // press on the words reaches the image behind them.
        Button(enough, area.BEFORE_UNLOCK, r.BreatheAnimation);
        area.unlockPanelEnough = enough;
        var price = Fill(world, "NotEnoughPrice", unlock.Transform);
        Image(price, Palette.Locked, null, 0.25f);
        Text(At(world, "Title", price.Transform, 0, 6, 200, 30), "REST AREA", 24f, Rgba.White, TextAlign.Center, true);
        Text(At(world, "Free", price.Transform, 0, 44, 200, 44), "FREE", 30f, Rgba.White, TextAlign.Center, true);
        area.unlockPanelNotEnoughPrice = price;
        var level = Fill(world, "NotEnoughLevel", unlock.Transform);
        Image(level, Palette.Locked, null, 0.25f);
        Text(At(world, "Title", level.Transform, 0, 6, 200, 30), "REST AREA", 24f, Rgba.White, TextAlign.Center, true);
        Image(At(world, "Lock", level.Transform, 28, 48, 36, 36), Palette.Gold, "lock", 0.5f).RaycastTarget = false;
        // "LVL" ends where the number begins, a space apart, whatever the number's width.
        Text(At(world, "LVL", level.Transform, 62, 44, 64, 44), "LVL", 28f, Palette.Sky, TextAlign.Right, true);
        // The "LVL" box ends at 62 + 64 = 126 and this one starts at 136, so the gap stays 10
        // units while the number grows to the right.
        area.unlockLevelMinTexts.Add(Text(At(world, "Level", level.Transform, 136, 44, 60, 44), "0", 32f, Rgba.White, TextAlign.Left, true));
        area.unlockPanelNotEnoughLevel = level;
        enough.SetActive(false);
        price.SetActive(false);
        level.SetActive(false);
        unlock.SetActive(false);
        // The name leads to the pressable look, not to the panel around it.
        r.Names["RestAreaUnlock" + n] = enough;

        // One offset serves both the plain gear and the maxed one, so swapping them does not move
        // the spot: the building's position raised by GearHeight.
        var gearAt = HighwayData.Vec(site.Building.At) + new Vector3(0f, site.GearHeight, 0f);
        var gear = Anchored(world, "RestAreaGear" + n, ui, area.Transform, gearAt, new Vector2(64, 64), r.HudLayout.inset);
        Image(gear, Palette.Badge, null, 0.5f);
        Image(At(world, "Icon", gear.Transform, 12, 12, 40, 40), Rgba.White, "gear", 0.5f).RaycastTarget = false;
        // The arrow covers x 38 to 70 and y -10 to 22 on a 64-unit badge, so it overhangs the top
        // right corner. It has its own field on the area, apart from the gear's, and is left
        // active inside the hidden gear.
        var arrow = At(world, "Arrow", gear.Transform, 38, -10, 32, 32);
        Image(arrow, Palette.Gold, "arrow-up", 0.5f).RaycastTarget = false;
        Button(gear, area.GO_TO_UPGRADE, r.PressAnimation);
        area.goToUpgradeButton = gear;
        area.goToUpgradeButtonArrow = arrow;
        var max = Anchored(world, "RestAreaGearMax" + n, ui, area.Transform, gearAt, new Vector2(80, 40), r.HudLayout.inset);
        Image(max, Palette.Gold, null, 0.5f);
        Text(Fill(world, "Max", max.Transform), "MAX", 24f, Rgba.White, TextAlign.Center, true);
        // The maxed look still opens the panel: the upgrades not at their maximum stay reachable.
        Button(max, area.GO_TO_UPGRADE, r.PressAnimation);
        area.goToUpgradeButtonMAX = max;
        gear.SetActive(false);
        max.SetActive(false);
        r.Names["RestAreaGear" + n] = gear;
        r.Names["RestAreaGearMax" + n] = max;

        var bonus = Anchored(world, "NewBonus" + n, ui, area.Transform, new Vector3(0f, 6f, 0f), new Vector2(300, 150), r.HudLayout.inset);
        Image(bonus, Palette.Card, null, 0.15f);
        Text(At(world, "Title", bonus.Transform, 0, 8, 300, 36), "NEW BONUS!", 30f, Palette.Gold, TextAlign.Center, true);
        Text(At(world, "Line1", bonus.Transform, 0, 46, 300, 26), "Parked cars fill the chest.", 19f, Rgba.White);
        Text(At(world, "Line2", bonus.Transform, 0, 70, 300, 26), "Tap it when it shines.", 19f, Rgba.White);
        // OK is the notice's one button; the card itself has no handler. At x 100 and 100 wide, it
        // is centred in the 300 units.
        var ok = At(world, "OK", bonus.Transform, 100, 104, 100, 38);
        Image(ok, Palette.Green, null, 0.5f);
        Text(Fill(world, "Text", ok.Transform), "OK", 22f, Rgba.White, TextAlign.Center, true);
        Button(ok, area.CLOSE_NEW_BONUS, r.PressAnimation);
        area.newBonusPanel = bonus;
        bonus.SetActive(false);
        r.Names["NewBonusClose" + n] = ok;

        // The chest's gauge and hint let presses through to the chest beneath them.
        var chest = area.chest!;
        // The chest must already carry its script: the "!" checks nothing, and a missing script
        // would fail further down, where the fill is assigned.
        var script = chest.GetComponent<Chest>()!;
        // The gauge and the hint are tied to the chest's transform and pass no inset, so their
        // anchors get a null KeepBelow.
        var gauge = Anchored(world, "ChestGauge" + n, ui, chest.Transform, new Vector3(0f, site.Chest.GaugeHeight, 0f), new Vector2(90, 16));
        var back = Image(gauge, Palette.Badge, null, 0.5f);
        back.RaycastTarget = false;
        var fill = Image(Fill(world, "Fill", gauge.Transform), Palette.Gold, null, 0.5f);
        fill.RaycastTarget = false;
        fill.FillAmount = 0f;
        // The script holds the fill image, not the gauge, and the bar starts empty at FillAmount
        // 0.
        script.jaugeTimer = fill;
        // A child of the chest in spirit: it shows and hides with it.
        var follow = chest.AddComponent<ShowWith>();
        follow.target = gauge;
        gauge.SetActive(false);
        // Sits 1.6 above the gauge's own height, so the two do not share an anchor point: a
        // GaugeHeight of 2 puts the hint at 3.6.
        var hint = Anchored(world, "ChestHint" + n, ui, chest.Transform, new Vector3(0f, site.Chest.GaugeHeight + 1.6f, 0f), new Vector2(110, 40));
        Text(Fill(world, "Text", hint.Transform), "TAP!", 30f, Palette.Gold, TextAlign.Center, true);
        script.touchGetIndication = hint;
        hint.SetActive(false);
    }

    /// <summary>
    /// Makes a rectangle that follows a world target. With a null target no WorldAnchor is added,
    /// the offset and inset go unused, and the rectangle stays at its parent's origin.
    /// </summary>
    static GameObject Anchored(World world, string name, Transform parent, Transform? target, Vector3 offset, Vector2 size, TopInset? inset = null)
    {
        // The pivot is the middle of the bottom edge, since y runs downwards in this layout, so a
        // piece stands above its anchored point.
        var go = Rect(world, name, parent, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, size);
        if (target != null)
        {
            var a = go.AddComponent<WorldAnchor>();
            a.Target = target;
            a.WorldOffset = offset;
            a.KeepBelow = inset;
        }
        return go;
    }
}
