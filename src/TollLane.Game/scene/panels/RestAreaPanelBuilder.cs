/*
 * Builds two separate panels for one rest area and stores them, with their texts and upgrade rows,
 * on the RestArea, whose methods answer the close and collect buttons. Build makes the upgrade
 * card, calls Row for each of its three upgrades, then calls BuildChestReward for the chest's
 * panel. Headings come from HighwayData, while the amounts are left to the scripts that receive
 * the text objects. Buttons are also filed in SceneRefs.Names under the area's index.
 */
using System.Numerics;
using TollLane.Game.RestAreas;
using TollLane.Game.UI;
using TollLane.Game.Upgrades;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// A rest area's two panels: its upgrade panel with the food-price, capacity and attraction rows,
/// and the unlock chest's reward, plain or four times as much for a video.
public static class RestAreaPanelBuilder
{
    const float RowHeight = 64f;

    /// <summary>
    /// The button animations in r must be set before this runs, since they are handed to the
    /// buttons as they are made.
    /// </summary>
    public static void Build(World world, RestArea area, HighwayData data, SceneRefs r)
    {
        int n = area.AreaIndex;
        // Throws if the data has no rest area with this index, so the scene and the data must
        // agree on the indexes.
        var ra = data.RestAreas.First(a => a.Index == n);
        var theme = data.Theme(ra.Theme);
        // "station" is the one kind that is tested for; a theme missing from BuildingKinds, or one
        // of another kind, reads as "Diner".
        string kind = data.RestAreaSite.BuildingKinds.TryGetValue(ra.Theme, out var k) && k == "station" ? "Service station" : "Diner";

        var (root, panel) = Panel(world, "RestAreaPanel" + n, 30, dim: false);
        // Anchor and pivot are both at the bottom centre, as y runs downwards, so the card stands
        // 16 units above the bottom edge.
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(640, 290));
        Image(card, Palette.Card, null, 0.1f);
        Text(At(world, "Title", card.Transform, 24, 12, 540, 34), "REST AREA " + (n + 1) + "  ·  " + kind + "  ·  " + theme.Title, 24f, Rgba.White, TextAlign.Left, true);
        // Each entry pairs a data key with the area's field for that row. The set delegate lets
        // the one loop below write three different fields, and the array's order is the order on
        // the card.
        var rows = new (string key, Func<GlobalUpgradeButton?> get, Action<GlobalUpgradeButton> set, string name)[]
        {
            ("foodPrice", () => area.foodPriceUpgradeButton, b => area.foodPriceUpgradeButton = b, "RestAreaFoodPrice"),
            ("capacity", () => area.capacityUpgradeButton, b => area.capacityUpgradeButton = b, "RestAreaCapacity"),
            ("attract", () => area.attractUpgradeButton, b => area.attractUpgradeButton = b, "RestAreaAttract"),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // A key missing from the data gives null, and Row still builds a working row without a
            // prefix or suffix. The key must therefore match the data exactly, as a misspelling
            // raises no error.
            var rowData = data.RestAreaUpgrades.FirstOrDefault(u => u.Key == rows[i].key);
            var row = Row(world, card.Transform, i, rowData, r, out var buy);
            rows[i].set(row);
            r.Names[rows[i].name + n] = buy;
        }
        var close = At(world, "Close", card.Transform, 590, 10, 40, 40);
        Image(close, Palette.Red, null, 0.5f);
        // The "X" ignores raycasts so that the press lands on the red image carrying the button.
        Text(Fill(world, "X", close.Transform), "X", 24f, Rgba.White).RaycastTarget = false;
        Button(close, area.LEAVE_UPGRADE_MODE, r.PressAnimation);
        area.upgradePanelUIBehaviourBase = panel;
        r.Names["RestAreaClose" + n] = close;
        panel.closeButton = close;

        BuildChestReward(world, area, r);
    }

    /// <summary>
    /// Rows are 64 high with 6 between them, so indexes 0, 1 and 2 start at 56, 126 and 196, and
    /// the last ends at 260 on a card 290 high. A fourth would end at 330, so adding one means
    /// raising the card's height as well.
    /// </summary>
    static GlobalUpgradeButton Row(World world, Transform card, int index, HighwayData.GlobalUpgradeData? rowData, SceneRefs r, out GameObject buy)
    {
        var go = At(world, "UpgradeRow" + index, card, 16, 56 + index * (RowHeight + 6), 608, RowHeight);
        Image(go, Palette.CardLight, null, 0.3f);
        var row = go.AddComponent<GlobalUpgradeButton>();
        row.prefix = rowData?.Prefix ?? "";
        row.suffix = rowData?.Suffix ?? "";
        var icon = Rect(world, "Icon", go.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(44, 44));
        row.upgradeIcon = Image(icon, Palette.Gold, null, 0.5f);
        row.upgradeNameText = Label(world, "Name", go.Transform, 64, 6, 240, 26, "", 22f, Rgba.White);
        row.valueTexts.Add(Label(world, "Value", go.Transform, 64, 34, 160, 24, "", 19f, Palette.Sky));
        row.nextValueTexts.Add(Label(world, "Gain", go.Transform, 230, 34, 100, 24, "", 19f, Palette.Lime));
        // BuyButton decides what to create and asks the lambda for the rectangle by name, so
        // whatever it makes through it gets the same place: middle right, 10 units in from the
        // row's edge.
        BuyButton(world, row.buyButton,
            name => Rect(world, name, go.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(150, 48)),
            BuyButtonStyle.Row, row.priceTexts, row.Click_Upgrade, r.PressAnimation);
        // Read only after BuyButton has run, as the caller files this object in r.Names and needs
        // it not to be null.
        buy = row.buyableButtonVisual!;
        return row;
    }

    /// <summary>
    /// Two collect buttons share the card, each with its own amount text. The "x4" label is a
    /// literal, so a change to what the video pays must be matched here by hand.
    /// </summary>
    static void BuildChestReward(World world, RestArea area, SceneRefs r)
    {
        int n = area.AreaIndex;
        var (root, panel) = Panel(world, "ChestRewardPanel" + n, 40, dim: true);
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470, 340));
        Image(card, Palette.Card, null, 0.08f);
        Text(At(world, "Title", card.Transform, 0, 18, 470, 44), "REST AREA CHEST", 36f, Palette.Gold, TextAlign.Center, true);
        Text(At(world, "Line", card.Transform, 0, 66, 470, 30), "Collect it and the rest area opens", 20f, Palette.Sky);
        Image(At(world, "Coin", card.Transform, 205, 104, 60, 60), Palette.Gold, "coin", 0.5f);

        // The unlock chest's video pays four times; every video button carries the film mark.
        var (video, videoAmount, plain, plainAmount) = RewardCollects(world, card.Transform, 180, 268, "x4");
        area.chestRewardTextAD = videoAmount;
        Button(video, area.COLLECT_CHEST_REWARD_X3, r.BreatheAnimation);
        // Caps on videos are counted per placement, so the cover must be given the same placement
        // that the button's handler shows its video with.
        VideoWaitCover(world, video, TollLane.Game.Services.VideoPlacements.ChestX3);
        r.Names["ChestVideo" + n] = video;

        area.chestRewardText = plainAmount;
        Button(plain, area.COLLECT_CHEST_REWARD, r.PressAnimation);
        r.Names["ChestCollect" + n] = plain;
        area.chestRewardPanel = panel;
    }
}
