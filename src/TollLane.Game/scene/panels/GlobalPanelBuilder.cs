/*
 * Builds the global upgrade panel, its handle and its rows, and wires them to the game manager.
 * The panel moves by animator triggers, each sliding it between two of three heights: open, closed
 * and hidden. Build makes the slides and the handle, then calls Row for each upgrade the manager
 * holds, and last hands the panel, the marks and the rows to the manager and the scene references.
 * The manager's upgrades and the highway data must be in place first.
 */
using System.Numerics;
using TollLane.Game.UI;
using TollLane.Game.Upgrades;
using TollLane.Platform.Animation;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The global upgrade panel: it hangs from the bottom edge, rolls in and out on its handle, and
/// holds one row per global upgrade.
public static class GlobalPanelBuilder
{
    /// <summary>
    /// Heights count downward from the open position. Closed is 272 - 50 = 222, which leaves just
    /// the handle in view; hidden is 292, which takes the handle 20 past the bottom edge.
    /// </summary>
    public const float PanelHeight = 272f;
    public const float HandleHeight = 50f;
    public const float OpenY = 0f;
    public const float ClosedY = PanelHeight - HandleHeight;
    public const float HiddenY = PanelHeight + 20f;
    const float RowHeight = 64f;

    public static void Build(World world, Transform hud, HighwayBuilder builder, SceneRefs r)
    {
        // y offsets push the panel down (rolled in) or off screen (hidden).
        var panel = Rect(world, "GlobalPanel", hud, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, ClosedY), new Vector2(560, PanelHeight));
        var rt = panel.GetComponent<RectTransform>()!;
        var anim = panel.AddComponent<Animator>();
        anim.DefaultState = "idle";
        // An empty clip without a track: the idle state moves nothing, so the panel stays at
        // ClosedY, where it was placed.
        anim.AddState(new AnimationClip("idle", 0f));
        Slide(anim, "open", ClosedY, OpenY);
        Slide(anim, "close", OpenY, ClosedY);
        Slide(anim, "openToHide", OpenY, HiddenY);
        Slide(anim, "closeToHide", ClosedY, HiddenY);
        // Hiding and unhiding come in pairs, one for each resting place, so a panel hidden while
        // open can come back open and one hidden while closed can come back closed.
        Slide(anim, "unHideOpen", HiddenY, OpenY);
        Slide(anim, "unHideClose", HiddenY, ClosedY);
        anim.ResetToDefault();

        var handle = Rect(world, "GlobalPanelHandle", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(220, HandleHeight));
        Image(handle, Palette.Card, null, 0.4f);
        var handleLabel = Rect(world, "GlobalPanelHandleText", handle.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var ht = handleLabel.AddComponent<UIText>();
        ht.Text = "UPGRADES";
        ht.FontSize = 22f;
        var arrow = Rect(world, "GlobalPanelArrow", handle.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(22, 22));
        Image(arrow, Palette.Pale, "arrow-up", 0.5f).RaycastTarget = false;
        // Something here is affordable: a gold dot with "!" on the handle's corner.
        var mark = Rect(world, "GlobalPanelAffordable", handle.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-6, 6), new Vector2(30, 30));
        Image(mark, Palette.Gold, null, 0.5f).RaycastTarget = false;
        Text(Fill(world, "Text", mark.Transform), "!", 22f, Palette.Card, TextAlign.Center).RaycastTarget = false;
        mark.SetActive(false);

        var gm = r.GameManager;
        Button(handle, gm.ROLL_GLOBAL_PANEL, r.PressAnimation);
        r.Names["GlobalPanelHandle"] = handle;

        // Stretched over the panel but 50 shorter and held at the bottom, so it is 222 high and
        // leaves the top strip to the handle.
        var body = Rect(world, "GlobalPanelBody", panel.Transform, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, -HandleHeight));
        Image(body, Palette.Card, null, 0.12f);
        var upgrades = new[] { gm.speedCarUpgrade, gm.trafficFlowUpgrade, gm.tipsUpgrade };
        for (int i = 0; i < upgrades.Length; i++)
        {
            var u = upgrades[i];
            // A missing upgrade is skipped but its index is still used up, so the rows above it
            // keep their places and a gap stays.
            if (u == null) continue;
            // Pairs the upgrade with its data by save string, not by position. First throws if no
            // entry has the same string, so each upgrade here needs one in GlobalUpgrades.
            var data = builder.Data.GlobalUpgrades.First(d => d.Upgrade.upgradeSaveString == u.upgradeSaveString);
            r.UpgradeRows.Add(Row(world, body.Transform, i, u, data, r));
        }

        gm.globalPanel = panel;
        // Mind the names: gm.arrow receives the gold "!" mark, and the arrow drawn on the handle
        // goes to gm.rollArrow.
        gm.arrow = mark;
        gm.rollArrow = arrow;
        r.GlobalPanel = rt;
        r.GlobalPanelBody = body;

        // Adds a 0.35 second slide whose state and trigger share one name. The start height is
        // fixed in the clip and not read from the panel, so fire the trigger that matches where
        // the panel stands, or it will jump first.
        void Slide(Animator a, string trigger, float from, float to)
        {
            a.AddState(new AnimationClip(trigger, 0.35f).Track(y => rt.AnchoredPosition = new Vector2(0, y), (0f, from), (0.35f, to)));
            a.AddTrigger(trigger, trigger);
        }
    }

    /// <summary>
    /// Rows stack upward from the bottom of the body, 68 apart: indexes 0, 1 and 2 start at 10, 78
    /// and 146. The third ends at 210 of the body's 222, so a fourth would not fit without a higher
    /// PanelHeight.
    /// </summary>
    static GlobalUpgradeButton Row(World world, Transform parent, int index, GlobalUpgrade u, HighwayData.GlobalUpgradeData data, SceneRefs r)
    {
        var go = Rect(world, "UpgradeRow" + index, parent, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 10 + index * (RowHeight + 4)), new Vector2(-20, RowHeight));
        Image(go, Palette.CardLight, null, 0.3f);
        var row = go.AddComponent<GlobalUpgradeButton>();
        row.prefix = data.Prefix;
        row.suffix = data.Suffix;
        var icon = Rect(world, "Icon", go.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(44, 44));
        row.upgradeIcon = Image(icon, Palette.Gold, u.upgradeIcon, 0.5f);
        row.upgradeNameText = Label(world, "Name", go.Transform, 64, 6, 200, 26, "", 22f, Rgba.White);
        row.valueTexts.Add(Label(world, "Value", go.Transform, 64, 34, 130, 24, "", 19f, Palette.Sky));
        row.nextValueTexts.Add(Label(world, "Gain", go.Transform, 200, 34, 100, 24, "", 19f, Palette.Lime));

        BuyButton(world, row.buyButton,
            name => Rect(world, name, go.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(150, 48)),
            BuyButtonStyle.Row, row.priceTexts, row.Click_Upgrade, r.PressAnimation);
        // Has to follow BuyButton: the "!" claims that buyableButtonVisual is set by now.
        r.Names["Upgrade_" + data.Key] = row.buyableButtonVisual!;
        row.upgradeData = u;
        return row;
    }
}
