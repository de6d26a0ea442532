/*
 * Builds the on-screen interface in one pass and wires it to the game objects held in the scene
 * references. Build makes the HUD root with its counters and status marks, runs the other
 * builders, then hands the finished pieces to the layout and the key commands. SceneRefs is the
 * shared state: the wallet, booths and rest areas must already be in it, and the closing steps
 * read back what was added on the way. The order of calls therefore matters as much as the calls
 * themselves.
 */
using System.Numerics;
using TollLane.Game.Scene.Panels;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene;

/// The screen interface: the cash counter, then every panel from its own builder in scene order.
public static class HudBuilder
{
    /// <summary>
    /// Run this once per world, after r.Wallet, r.Booths and r.RestAreas are filled. It appends to
    /// the wallet's setters, so a second run would add a second cash setter as well as a second
    /// HUD.
    /// </summary>
    public static void Build(World world, HighwayBuilder builder, SceneRefs r)
    {
        // Both animations are stored first so that they are in r before any builder makes a
        // button.
        r.PressAnimation = new ButtonAnimations { loopAnim = false };
        r.BreatheAnimation = ButtonAnimations.Breathing(1.06f);
        r.BreatheAnimation.duration = 1.2f;
        r.BreatheAnimation.interval = 0.6f;
        var root = new GameObject(world, "HUD");
        var canvas = root.AddComponent<Canvas>();
        // Canvases with a higher order cover lower ones: the booth and rest-area canvases use 5
        // and stay under this one, the purchase pops use 60 and stay over it.
        canvas.SortingOrder = 10;
        r.Hud = canvas;
        var layout = root.AddComponent<HudLayout>();
        r.HudLayout = layout;

        // Cash counter, top centre (HudLayout places the header's pieces).
        var cash = Rect(world, "CashCounter", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(250, 58));
        Image(cash, Palette.Badge, null, 0.5f);
        var coin = Rect(world, "CashIcon", cash.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(40, 40));
        Image(coin, Palette.Gold, "coin", 0.5f);
        // The label stretches with the counter, so its size is added to the parent's: 250 - 56
        // leaves 194 wide, with the centre moved 22 to the right. It runs from x 50, where the
        // coin ends (10 + 40), to x 244.
        var label = Rect(world, "CashText", cash.Transform, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(-56, 0));
        var text = label.AddComponent<UIText>();
        text.FontSize = 34f;
        text.Color = Rgba.White;
        text.Outline = true;
        var setter = label.AddComponent<ValueVisualSetter>();
        setter.valueText = text;
        setter.countUpSeconds = 0.8f;
        r.Wallet.cashValueVisualsSetters.Add(setter);
        r.CashText = text;

        // Reward coins burst from the middle of the screen and fly into the cash counter, which bounces.
        var burst = Rect(world, "CoinBurst", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var emitter = burst.AddComponent<TollLane.Platform.Particles.UICoinEmitter>();
        emitter.Count = 14;
        var attraction = burst.AddComponent<CoinAttraction>();
        attraction.coinEmitter = emitter;
        // The coins aim at the small icon, but the bounce goes to the whole counter, so badge,
        // icon and number move together.
        attraction.attractor = coin.GetComponent<RectTransform>();
        attraction.bounceTarget = true;
        attraction.targetBounceTransform = cash.GetComponent<RectTransform>();
        r.Wallet.coinAttraction = attraction;

        // The next goal: a line under the counters once the tutorial is over.
        var goal = Rect(world, "NextGoal", root.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(380, 30));
        Image(goal, Palette.Badge, null, 0.5f).RaycastTarget = false;
        var goalText = Text(Fill(world, "Text", goal.Transform), "", 19f, Palette.Pale);
        goalText.RaycastTarget = false;
        // The component sits on the HUD root, not on the line it shows: the line starts hidden,
        // and a component placed on it would be inactive too.
        var nextGoal = root.AddComponent<TollLane.Game.Progression.NextGoal>();
        nextGoal.goalText = goalText;
        nextGoal.line = goal;
        goal.SetActive(false);
        r.NextGoal = nextGoal;

        // While the save cannot be written: a small mark under the cash counter.
        var unsaved = Rect(world, "NotSavedMark", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 76), new Vector2(250, 30));
        // The mark's top at 76 is the counter's top (14) plus its height (58) plus a gap of 4.
        Image(unsaved, Palette.Warning, null, 0.5f);
        Text(Fill(world, "Text", unsaved.Transform), "Not saved, retrying", 20f, Rgba.White);
        var status = root.AddComponent<SaveStatusMark>();
        status.mark = unsaved;
        // When the save file vanished while playing and was written again: a short notice in the same place.
        var rewritten = Rect(world, "SaveRewrittenNotice", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 76), new Vector2(390, 30));
        Image(rewritten, Palette.Warning, null, 0.5f);
        Text(Fill(world, "Text", rewritten.Transform), "Save file was missing: saved again", 20f, Rgba.White);
        status.recreatedNotice = rewritten;

        GlobalPanelBuilder.Build(world, root.Transform, builder, r);
        HeaderBuilder.Build(world, root.Transform, r);
        BoosterPanelBuilder.Build(world, root.Transform, builder.Data, r);
        ShopPanelBuilder.Build(world, root.Transform, builder.Data, r);
        PrestigePanelBuilder.Build(world, root.Transform, r);
        NewThemeBannerBuilder.Build(world, root.Transform, r);

        // Booth offers and buttons float over the booths, under the header and the panels.
        var boothUi = new GameObject(world, "BoothUI");
        boothUi.AddComponent<Canvas>().SortingOrder = 5;
        var visibility = boothUi.AddComponent<BoothUiVisibility>();
        for (int i = 0; i < r.Booths.tollBoothes.Count; i++)
        {
            var booth = r.Booths.tollBoothes[i];
            // By the end of these two calls booth.unlockPanel must be set, because the offer lists
            // below use it without a null check.
            BoothOverlayBuilder.Build(world, boothUi.Transform, booth, r);
            BoothPanelBuilder.Build(world, booth, builder.Data.Themes[builder.Data.ThemeOfBooth(i)], r);
            visibility.offers.Add(booth.unlockPanel!.GetComponent<RectTransform>()!);
            visibility.offerGroups.Add(booth.unlockPanel!.AddComponent<CanvasGroup>());
            // A booth with no panel or no "Card" child still adds a null, which keeps the three
            // lists in step: entry i of offers, offerGroups and cards belongs to booth i.
            visibility.cards.Add(booth.tollPanel?.GameObject.FindChild("Card")?.GetComponent<RectTransform>());
        }

        // Rest-area offers, gears and chest gauges float over the highway beside the booths' ones.
        var restUi = new GameObject(world, "RestAreaUI");
        restUi.AddComponent<Canvas>().SortingOrder = 5;
        foreach (var area in r.RestAreas.restAreas)
        {
            RestAreaOverlayBuilder.Build(world, restUi.Transform, area, builder.Data, r);
            RestAreaPanelBuilder.Build(world, area, builder.Data, r);
        }

        LevelUpPanelBuilder.Build(world, r);
        WelcomeBackPanelBuilder.Build(world, builder.Data, r);
        AmbulancePanelBuilder.Build(world, builder.Data, r);
        AchievementsPanelBuilder.Build(world, builder.Data, r);
        OptionsPanelBuilder.Build(world, r);

        // Purchase pops rise over the panels they come from.
        var pops = Layer(world, "PurchasePops", 60);
        var feedback = pops.AddComponent<PurchaseFeedback>();
        feedback.popCanvas = pops.GetComponent<Canvas>();
        // The pops are made up front and hidden, ready for PurchaseFeedback to use. Neither text
        // nor group takes raycasts, so a pop rising over a button does not swallow the tap.
        for (int i = 0; i < 6; i++)
        {
            var pop = Rect(world, "Pop" + i, pops.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(220, 40));
            var t = Text(pop, "", 30f, Palette.Lime, TextAlign.Center, true);
            t.RaycastTarget = false;
            var g = pop.AddComponent<CanvasGroup>();
            g.BlocksRaycasts = false;
            g.Interactable = false;
            feedback.pops.Add(t);
            pop.SetActive(false);
        }

        // From here on the pieces are looked up by name or reference, so the builders that make
        // them have to run above this point. Each array in leftColumn is one row: the level-up
        // button alone, then the two boosters side by side.
        layout.levelBadge = Rt(r.Header.GameObject);
        layout.leftColumn.Add(new[] { Rt(r.Names["LevelUp"]) });
        layout.leftColumn.Add(new[] { Rt(r.Bonus.moneyDoubleBoosterBonus!.GameObject), Rt(r.Bonus.autoTollBoosterBonus!.GameObject) });
        layout.rightRow.Add(Rt(r.Names["Options"]));
        layout.rightRow.Add(Rt(r.Names["PrestigeButton"]));
        layout.rightRow.Add(Rt(r.Names["ShopButton"]));
        layout.counters.Add(Rt(cash));
        layout.counters.Add(Rt(root.FindChild("DiamondCounter")!));
        // The order of adding counts: next goal first, then the toasts, then the unsaved mark.
        layout.underCounters.Add(Rt(goal));
        // An achievement's toast comes under the next goal, wherever the header put it.
        var toasts = new List<TollLane.Game.Achievements.AchievementToast>();
        // Inactive objects are included because a toast may be hidden at this moment and would
        // otherwise miss its place in the layout.
        world.FindObjectsOfType(toasts, includeInactive: true);
        foreach (var toast in toasts)
            if (toast.box != null) layout.underCounters.Add(Rt(toast.box));
        layout.underCounters.Add(Rt(unsaved));

        var keys = new GameObject(world, "KeyCommands").AddComponent<KeyCommands>();
        keys.optionsButton = r.Names["Options"];
        keys.globalPanelHandle = r.Names["GlobalPanelHandle"];
    }

    /// <summary>
    /// Expects an object that has a RectTransform. The ! checks nothing at run time, so an object
    /// without one would put a null into the layout lists.
    /// </summary>
    static RectTransform Rt(GameObject go) => go.GetComponent<RectTransform>()!;
}
