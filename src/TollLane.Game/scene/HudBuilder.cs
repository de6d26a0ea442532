using System.Numerics;
using TollLane.Game.UI;
using TollLane.Game.Upgrades;
using TollLane.Platform.Animation;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene;

/// The screen interface: cash counter and the sliding global upgrade panel.
public static class HudBuilder
{
    public static readonly Rgba PanelColor = new(28, 36, 52, 215);
    public static readonly Rgba CashColor = Rgba.Hex(0xffd54a);
    public const float GlobalPanelHeight = 272f;
    public const float GlobalHandleHeight = 44f;

    public static void Build(World world, HighwayBuilder builder, SceneRefs r)
    {
        r.PressAnimation = new ButtonAnimations { loopAnim = false };
        r.BreatheAnimation = ButtonAnimations.Breathing(1.06f);
        r.BreatheAnimation.duration = 1.2f;
        r.BreatheAnimation.interval = 0.6f;
        var root = new GameObject(world, "HUD");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        r.Hud = canvas;

        // Cash counter, top centre.
        var cash = Rect(world, "CashCounter", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(250, 58));
        Image(cash, PanelColor, null, 0.5f);
        var coin = Rect(world, "CashIcon", cash.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(40, 40));
        Image(coin, CashColor, "coin", 0.5f);
        var label = Rect(world, "CashText", cash.Transform, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(-56, 0));
        var text = label.AddComponent<UIText>();
        text.FontSize = 34f;
        text.Color = Rgba.White;
        text.Outline = true;
        var setter = label.AddComponent<ValueVisualSetter>();
        setter.valueText = text;
        r.Wallet.cashValueVisualsSetters.Add(setter);
        r.CashText = text;

        // Reward coins burst from the middle of the screen and fly into the cash counter, which bounces.
        var burst = Rect(world, "CoinBurst", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var emitter = burst.AddComponent<TollLane.Platform.Particles.UICoinEmitter>();
        emitter.Count = 14;
        var attraction = burst.AddComponent<CoinAttraction>();
        attraction.coinEmitter = emitter;
        attraction.attractor = coin.GetComponent<RectTransform>();
        attraction.bounceTarget = true;
        attraction.targetBounceTransform = cash.GetComponent<RectTransform>();
        r.Wallet.coinAttraction = attraction;

        // While the save cannot be written: a small mark under the cash counter.
        var unsaved = Rect(world, "NotSavedMark", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 76), new Vector2(250, 30));
        Image(unsaved, new Rgba(120, 30, 24, 220), null, 0.5f);
        Text(Fill(world, "Text", unsaved.Transform), "Not saved, retrying", 20f, Rgba.White);
        root.AddComponent<SaveStatusMark>().mark = unsaved;

        BuildGlobalPanel(world, root, builder, r);
        PanelBuilder.BuildHeader(world, root.Transform, r);

        // Booth offers and buttons float over the booths, under the header and the panels.
        var boothUi = new GameObject(world, "BoothUI");
        boothUi.AddComponent<Canvas>().SortingOrder = 5;
        var visibility = boothUi.AddComponent<BoothUiVisibility>();
        for (int i = 0; i < r.Booths.tollBoothes.Count; i++)
        {
            var booth = r.Booths.tollBoothes[i];
            PanelBuilder.BuildBoothUi(world, boothUi.Transform, booth, builder.Data.Themes[builder.Data.ThemeOfBooth(i)], r);
            visibility.offers.Add(booth.unlockPanel!.GetComponent<RectTransform>()!);
            visibility.offerGroups.Add(booth.unlockPanel!.AddComponent<CanvasGroup>());
            visibility.cards.Add(booth.tollPanel?.GameObject.FindChild("Card")?.GetComponent<RectTransform>());
        }

        PanelBuilder.BuildLevelUpPanel(world, r);
        var options = new GameObject(world, "OptionManager").AddComponent<OptionManager>();
        PanelBuilder.BuildOptionsPanel(world, r, options);
        r.Options = options;
    }

    static void BuildGlobalPanel(World world, GameObject root, HighwayBuilder builder, SceneRefs r)
    {
        // The panel hangs from the bottom edge; y offsets push it down (rolled in) or off screen (hidden).
        var panel = Rect(world, "GlobalPanel", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, ClosedY), new Vector2(560, GlobalPanelHeight));
        var rt = panel.GetComponent<RectTransform>()!;
        var anim = panel.AddComponent<Animator>();
        anim.DefaultState = "idle";
        anim.AddState(new AnimationClip("idle", 0f));
        Slide(anim, "open", ClosedY, OpenY);
        Slide(anim, "close", OpenY, ClosedY);
        Slide(anim, "openToHide", OpenY, HiddenY);
        Slide(anim, "closeToHide", ClosedY, HiddenY);
        Slide(anim, "unHideOpen", HiddenY, OpenY);
        Slide(anim, "unHideClose", HiddenY, ClosedY);
        anim.ResetToDefault();

        var handle = Rect(world, "GlobalPanelHandle", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(220, GlobalHandleHeight));
        Image(handle, PanelColor, null, 0.4f);
        var handleLabel = Rect(world, "GlobalPanelHandleText", handle.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var ht = handleLabel.AddComponent<UIText>();
        ht.Text = "UPGRADES";
        ht.FontSize = 22f;
        var arrow = Rect(world, "GlobalPanelArrow", handle.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(22, 22));
        Image(arrow, CashColor, "arrow-up", 0.5f);
        arrow.SetActive(false);

        var gm = r.GameManager;
        UiKit.Button(handle, gm.ROLL_GLOBAL_PANEL, r.PressAnimation);
        r.Buttons["GlobalPanelHandle"] = handle;

        var body = Rect(world, "GlobalPanelBody", panel.Transform, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, -GlobalHandleHeight));
        Image(body, PanelColor, null, 0.12f);
        var upgrades = new[] { gm.speedCarUpgrade, gm.trafficFlowUpgrade, gm.tipsUpgrade };
        for (int i = 0; i < upgrades.Length; i++)
        {
            var u = upgrades[i];
            if (u == null) continue;
            var data = builder.Data.GlobalUpgrades.First(d => d.Upgrade.upgradeSaveString == u.upgradeSaveString);
            r.UpgradeRows.Add(UpgradeRow(world, body.Transform, i, u, data, r));
        }

        r.GameManager.globalPanel = panel;
        r.GameManager.arrow = arrow;
        r.GlobalPanel = rt;
        r.GlobalPanelBody = body;

        void Slide(Animator a, string trigger, float from, float to)
        {
            a.AddState(new AnimationClip(trigger, 0.35f).Track(y => rt.AnchoredPosition = new Vector2(0, y), (0f, from), (0.35f, to)));
            a.AddTrigger(trigger, trigger);
        }
    }

    const float RowHeight = 64f;

    static GlobalUpgradeButton UpgradeRow(World world, Transform parent, int index, GlobalUpgrade u, HighwayData.GlobalUpgradeData data, SceneRefs r)
    {
        var go = Rect(world, "UpgradeRow" + index, parent, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 10 + index * (RowHeight + 4)), new Vector2(-20, RowHeight));
        Image(go, new Rgba(255, 255, 255, 28), null, 0.3f);
        var row = go.AddComponent<GlobalUpgradeButton>();
        row.prefix = data.Prefix;
        row.suffix = data.Suffix;
        var icon = Rect(world, "Icon", go.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(44, 44));
        row.upgradeIcon = Image(icon, CashColor, u.upgradeIcon, 0.5f);
        row.upgradeNameText = UiKit.Label(world, "Name", go.Transform, 64, 6, 200, 26, "", 22f, Rgba.White);
        row.valueTexts.Add(UiKit.Label(world, "Value", go.Transform, 64, 34, 130, 24, "", 19f, UiKit.Sky));
        row.nextValueTexts.Add(UiKit.Label(world, "Gain", go.Transform, 200, 34, 100, 24, "", 19f, Rgba.Hex(0x9ccc65)));

        GameObject Look(string name, Rgba color, bool price)
        {
            var b = Rect(world, name, go.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(150, 48));
            Image(b, color, null, 0.45f);
            if (price)
            {
                var coin = Rect(world, "Coin", b.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(26, 26));
                Image(coin, CashColor, "coin", 0.5f);
                var t = UiKit.Label(world, "Price", b.Transform, 40, 0, 104, 48, "", 24f, Rgba.White, TextAlign.Center);
                row.priceTexts.Add(t);
            }
            else UiKit.Label(world, "Max", b.Transform, 0, 0, 150, 48, "MAX", 24f, Rgba.White, TextAlign.Center);
            return b;
        }
        row.buyableButtonVisual = Look("Buy", Rgba.Hex(0x43a047), true);
        row.unbuyableButtonVisual = Look("CannotBuy", Rgba.Hex(0x78808a), true);
        row.maxedButtonVisual = Look("Maxed", Rgba.Hex(0xf9a825), false);
        UiKit.Button(row.buyableButtonVisual, row.Click_Upgrade, r.PressAnimation);
        r.Buttons["Upgrade_" + data.Key] = row.buyableButtonVisual;
        row.upgradeData = u;
        return row;
    }

    public const float OpenY = 0f;
    public const float ClosedY = GlobalPanelHeight - GlobalHandleHeight;
    public const float HiddenY = GlobalPanelHeight + 20f;
}
