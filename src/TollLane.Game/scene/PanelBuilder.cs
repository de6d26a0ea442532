/*
 * Builds the level badge and options button, the level-up and options pop-ups, and the offer,
 * buttons and upgrade card of a booth. Each method makes its objects, hands the texts, bars and
 * buttons to the component that drives them, and binds clicks to that component's methods. Objects
 * needed by name later go into SceneRefs.Names, with the booth's index added for booth pieces. The
 * press and breathe animations must be in SceneRefs before a method here runs, since the buttons
 * are given them on creation. Positions count from the top left, with y growing downwards.
 */
using System.Numerics;
using TollLane.Game.Progression;
using TollLane.Game.TollBooths;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene;

/// The header badges and buttons, the pop-up panels, and each booth's interface.
public static class PanelBuilder
{
    /// <summary>
    /// The header component is added before the button because the click is bound to its
    /// ClickLevelUp. Its fields are filled piece by piece, and it goes into r.Header once complete.
    /// </summary>
    public static void BuildHeader(World world, Transform hud, SceneRefs r)
    {
        // Level badge, top left: level number and the progress bar; the level-up button below it.
        var badge = Rect(world, "LevelBadge", hud, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(14, 14), new Vector2(230, 58));
        Image(badge, HudBuilder.PanelColor, null, 0.5f);
        var star = At(world, "Star", badge.Transform, 8, 7, 44, 44);
        Image(star, Gold, "star", 0.5f);
        var header = badge.AddComponent<LevelHeaderButton>();
        header.levelNumber = Label(world, "LevelText", badge.Transform, 60, 4, 160, 26, "LVL 1", 22f, Rgba.White);
        var track = At(world, "Track", badge.Transform, 60, 34, 158, 14);
        Image(track, new Rgba(255, 255, 255, 40), null, 0.5f);
        // Fill and Maxed cover the same track, and Maxed is made later, so it lies on top when
        // shown. The bar starts empty with Maxed hidden, leaving the switch between them to the
        // header component.
        var fill = Fill(world, "Fill", track.Transform);
        header.fillingProgressBar = Image(fill, Sky, null, 0.5f);
        header.fillingProgressBar.FillAmount = 0f;
        var maxed = Fill(world, "Maxed", track.Transform);
        header.maxedProgressBar = Image(maxed, Gold, null, 0.5f);
        maxed.SetActive(false);
        // The top at 80 is the badge's top (14) plus its height (58) plus a gap of 8. The button
        // starts hidden, and the header holds it in levelUpButton to show it.
        var levelUp = Rect(world, "LevelUpButton", hud, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(14, 80), new Vector2(190, 50));
        Image(levelUp, Orange, null, 0.5f);
        Text(Fill(world, "Label", levelUp.Transform), "LEVEL UP!", 24f, Rgba.White, TextAlign.Center, true).RaycastTarget = false;
        Button(levelUp, header.ClickLevelUp, r.BreatheAnimation);
        header.levelUpButton = levelUp;
        levelUp.SetActive(false);
        r.Header = header;
        r.Names["LevelUp"] = levelUp;

        // Options, top right.
        var options = Rect(world, "OptionsButton", hud, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-14, 14), new Vector2(58, 58));
        // Anchor and pivot are both at the right edge, so the offset of -14 leaves a margin of 14
        // there, matching the badge on the left.
        Image(options, HudBuilder.PanelColor, null, 0.5f);
        var gear = At(world, "Gear", options.Transform, 9, 9, 40, 40);
        // The gear takes no raycasts, so a tap on it reaches the button image behind.
        Image(gear, Rgba.White, "gear", 0.5f).RaycastTarget = false;
        var ob = options.AddComponent<OptionsButton>();
        Button(options, ob.Click_Open, r.PressAnimation);
        r.Names["Options"] = options;
    }

    /// <summary>
    /// Leaves two ways out of the panel: the video button calls ClickAd, the plain one
    /// ClickSkipCollect. Both are methods of the LevelUpPanel added here, which also receives the
    /// texts for the level and the two amounts.
    /// </summary>
    public static void BuildLevelUpPanel(World world, SceneRefs r)
    {
        var (root, panel) = Panel(world, "LevelUpPanel", 40, dim: true);
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470, 360));
        Image(card, Card, null, 0.08f);
        var lp = root.AddComponent<LevelUpPanel>();
        lp.myUIBehaviourBase = panel;
        Text(At(world, "Title", card.Transform, 0, 18, 470, 44), "LEVEL UP!", 40f, Gold, TextAlign.Center, true);
        lp.levelNumber = Text(At(world, "Level", card.Transform, 0, 70, 470, 36), "LVL 2", 30f, Rgba.White);
        var coin = At(world, "Coin", card.Transform, 205, 116, 60, 60);
        Image(coin, Gold, "coin", 0.5f);

        // Children are centred by hand on the 470 wide card: 75 + 320 + 75 here, 110 + 250 + 110
        // for the collect button. Changing the card's width means working these out again.
        var video = At(world, "VideoButton", card.Transform, 75, 196, 320, 70);
        Image(video, Green, null, 0.4f);
        Text(At(world, "X5", video.Transform, 14, 0, 80, 70), "x5", 32f, Rgba.White, TextAlign.Left, true);
        // The amount is right-aligned and ends at 80 + 226 = 306, which leaves the same margin of
        // 14 as "x5" has on the left. The two boxes overlap between 80 and 94, and their opposite
        // alignment keeps short texts apart.
        lp.rewardAdCountText = Text(At(world, "Amount", video.Transform, 80, 0, 226, 70), "0", 32f, Rgba.White, TextAlign.Right, true);
        Button(video, lp.ClickAd, r.BreatheAnimation);
        r.Names["LevelUpVideo"] = video;

        var plain = At(world, "CollectButton", card.Transform, 110, 282, 250, 50);
        Image(plain, CardLight, null, 0.5f);
        lp.rewardCountText = Text(Fill(world, "Text", plain.Transform), "0 is enough", 22f, Sky);
        Button(plain, lp.ClickSkipCollect, r.PressAnimation);
        r.Names["LevelUpCollect"] = plain;
        r.LevelUpPanel = lp;
    }

    /// <summary>
    /// The OptionManager comes from the caller and is not made here: this method gives it the
    /// toggles, the path text and the panel, and binds the close and export buttons to its methods.
    /// </summary>
    public static void BuildOptionsPanel(World world, SceneRefs r, OptionManager options)
    {
        var (root, panel) = Panel(world, "OptionsPanel", 45, dim: true);
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        Image(card, Card, null, 0.08f);
        Text(At(world, "Title", card.Transform, 0, 18, 400, 44), "OPTIONS", 36f, Rgba.White, TextAlign.Center, true);
        Label(world, "SoundLabel", card.Transform, 40, 100, 200, 40, "Sound", 28f, Rgba.White);
        // Each toggle shares its y with its label (100 and 170), so a row has to be moved in both
        // places.
        options.soundToggle = Toggle(world, "SoundToggle", card.Transform, 276, 100);
        Label(world, "HapticLabel", card.Transform, 40, 170, 200, 40, "Vibration", 28f, Rgba.White);
        options.hapticToggle = Toggle(world, "HapticToggle", card.Transform, 276, 170);
        var close = At(world, "Close", card.Transform, 346, 12, 42, 42);
        Image(close, Rgba.Hex(0xe53935), null, 0.5f);
        Text(Fill(world, "X", close.Transform), "X", 26f, Rgba.White).RaycastTarget = false;
        Button(close, options.CLOSE_OPTIONS_PANEL, r.PressAnimation);
        var export = At(world, "ExportSave", card.Transform, 100, 240, 200, 50);
        Image(export, Rgba.Hex(0x1e88e5), null, 0.3f);
        Text(Fill(world, "Label", export.Transform), "Export save", 24f, Rgba.White).RaycastTarget = false;
        Button(export, options.EXPORT_SAVE, r.PressAnimation);
        // Starts empty and has room for a long path in small type: it begins at 300, 10 under the
        // export button (240 + 50), and ends at 390, inside the card's height of 400.
        options.exportPathText = Label(world, "ExportPath", card.Transform, 20, 300, 360, 90, "", 15f, Rgba.Hex(0xdde3f0), TextAlign.Center);
        r.Names["ExportSave"] = export;
        options.optionsUIBehaviourBase = panel;
        // The toggles are registered through the option fields, so this has to come after both are
        // assigned above.
        r.Names["SoundToggle"] = options.soundToggle.GameObject;
        r.Names["HapticToggle"] = options.hapticToggle.GameObject;
        r.Names["OptionsClose"] = close;
        r.OptionsPanel = panel;
    }

    /// The booth's interface: the unlock offer and the upgrade button over the booth, and its upgrade panel.
    public static void BuildBoothUi(World world, Transform boothUi, TollBooth booth, HighwayData.ThemeData theme, SceneRefs r)
    {
        // The index is added to the object names and to the keys in r.Names, so it must differ
        // between booths; two with the same index would overwrite each other's entries.
        int n = booth.tollIndex;
        // Unlock offer over the construction site.
        var unlock = Rect(world, "UnlockPanel" + n, boothUi, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(190, 96));
        // The anchor ties the offer to a point 4.5 above the booth's origin. With the pivot at
        // (0.5, 1) the panel's bottom middle lies on that point, so the offer stands above it.
        var ua = unlock.AddComponent<WorldAnchor>();
        ua.Target = booth.Transform;
        ua.WorldOffset = new Vector3(0, 4.5f, 0);
        booth.unlockPanel = unlock;
        // Makes one version of the offer, filling the frame, and adds its price text to the
        // booth's list. Two calls give two texts, and both need the price whichever version is
        // showing. The clickable version alone is bound to UNLOCK. Booth 0 reads "BUILD", the
        // others "UNLOCK".
        GameObject Look(string name, Rgba color, bool clickable)
        {
            var look = Fill(world, name, unlock.Transform);
            Image(look, color, null, 0.25f);
            Text(At(world, "Title", look.Transform, 0, 6, 190, 30), n == 0 ? "BUILD" : "UNLOCK", 24f, Rgba.White, TextAlign.Center, true).RaycastTarget = false;
            var coin = At(world, "Coin", look.Transform, 22, 46, 34, 34);
            Image(coin, Gold, "coin", 0.5f).RaycastTarget = false;
            var price = Text(At(world, "Price", look.Transform, 58, 42, 120, 42), "", 28f, Rgba.White, TextAlign.Center, true);
            booth.unlockPriceTexts.Add(price);
            if (clickable) Button(look, booth.UNLOCK, r.BreatheAnimation);
            return look;
        }
        booth.unlockPanelEnough = Look("Enough", Green, true);
        booth.unlockPanelNotEnoughPrice = Look("NotEnoughPrice", new Rgba(70, 78, 92, 230), false);
        // The third version shows a required level in place of a price, so it is built apart from
        // Look and adds nothing to unlockPriceTexts. It has no click either.
        var level = Fill(world, "NotEnoughLevel", unlock.Transform);
        Image(level, new Rgba(70, 78, 92, 230), null, 0.25f);
        booth.unlockLevelMinText = Text(At(world, "Level", level.Transform, 0, 30, 190, 40), "0", 26f, Rgba.White);
        booth.unlockPanelNotEnoughLevel = level;
        // The name leads to the clickable version, not to the frame around the three.
        r.Names["Unlock" + n] = booth.unlockPanelEnough;

        // The button over a built booth that opens its upgrade view.
        var go = Rect(world, "GoToUpgrade" + n, boothUi, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(64, 64));
        var ga = go.AddComponent<WorldAnchor>();
        ga.Target = booth.Transform;
        // Higher than the offer's 4.5. The MAX button below uses the same offset, so the two share
        // one place over the booth.
        ga.WorldOffset = new Vector3(0, 7.5f, 0);
        Image(go, HudBuilder.PanelColor, null, 0.5f);
        var icon = At(world, "Icon", go.Transform, 12, 12, 40, 40);
        Image(icon, Rgba.White, "gear", 0.5f).RaycastTarget = false;
        // The arrow sticks out of the 64 wide button on purpose of its position: it spans x 38 to
        // 70 and y -10 to 22, so it passes the right edge by 6 and the top by 10.
        var arrow = At(world, "Arrow", go.Transform, 38, -10, 32, 32);
        Image(arrow, Gold, "arrow-up", 0.5f).RaycastTarget = false;
        Button(go, booth.GO_TO_UPGRADE, r.PressAnimation);
        booth.goToUpgradeButton = go;
        booth.goToUpgradeButtonArrow = arrow;
        var max = Rect(world, "GoToUpgradeMax" + n, boothUi, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(80, 40));
        var ma = max.AddComponent<WorldAnchor>();
        ma.Target = booth.Transform;
        ma.WorldOffset = new Vector3(0, 7.5f, 0);
        Image(max, Gold, null, 0.5f);
        Text(Fill(world, "Max", max.Transform), "MAX", 24f, Rgba.White, TextAlign.Center, true);
        // MAX opens the same upgrade view as the gear, so a booth at its top level can still be
        // looked at.
        Button(max, booth.GO_TO_UPGRADE, r.PressAnimation);
        booth.goToUpgradeButtonMAX = max;
        // Both buttons start hidden; the booth holds them in its fields and can show the one that
        // fits.
        go.SetActive(false);
        max.SetActive(false);
        r.Names["GoToUpgrade" + n] = go;

        BuildBoothPanel(world, booth, theme, r);
    }

    /// <summary>
    /// Appends to the booth's text lists instead of setting single fields, so running it twice for
    /// one booth would leave the texts of the first card in them as well.
    /// </summary>
    static void BuildBoothPanel(World world, TollBooth booth, HighwayData.ThemeData theme, SceneRefs r)
    {
        int n = booth.tollIndex;
        var (root, panel) = Panel(world, "TollPanel" + n, 30, dim: false);
        // Anchor and pivot are at the bottom middle, so -16 lifts the card 16 off the lower edge.
        // With dim off and the card low, the highway stays in view for the taps the hint asks for.
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(640, 190));
        Image(card, Card, null, 0.1f);
        // The index counts from 0 and the title from 1, so booth 0 reads "TOLL BOOTH 1".
        Text(At(world, "Title", card.Transform, 24, 14, 440, 34), "TOLL BOOTH " + (n + 1) + "  ·  " + theme.Title, 26f, Rgba.White, TextAlign.Left, true);
        var lvl = At(world, "LevelPill", card.Transform, 24, 60, 110, 46);
        Image(lvl, CardLight, null, 0.5f);
        Text(At(world, "LVL", lvl.Transform, 0, 0, 50, 46), "LVL", 18f, Sky);
        booth.levelTexts.Add(Text(At(world, "Level", lvl.Transform, 44, 0, 60, 46), "1", 30f, Rgba.White));
        Label(world, "TollLabel", card.Transform, 150, 56, 220, 26, "Toll per car", 20f, Sky);
        var coin = At(world, "Coin", card.Transform, 150, 86, 30, 30);
        Image(coin, Gold, "coin", 0.5f);
        booth.actualCashTexts.Add(Label(world, "Toll", card.Transform, 186, 82, 150, 38, "", 32f, Rgba.White));
        booth.nextCashTexts.Add(Label(world, "Next", card.Transform, 340, 86, 100, 30, "", 24f, Rgba.Hex(0x9ccc65)));
        Label(world, "Hint", card.Transform, 24, 140, 420, 30, "Tap the booth to cash in. Tap the road for more cars.", 18f, new Rgba(255, 255, 255, 150));

        // Makes one state of the buy button. The three calls use the same rectangle, so the states
        // lie on top of each other. With price set, the state gets a price text in
        // upgradePriceTexts (two in all); without it, just "MAX LEVEL". The right edge is 456 +
        // 160 = 616, leaving the card's margin of 24.
        GameObject Buy(string name, Rgba color, bool price)
        {
            var b = At(world, name, card.Transform, 456, 60, 160, 84);
            Image(b, color, null, 0.3f);
            if (price)
            {
                Text(At(world, "Label", b.Transform, 0, 6, 160, 30), "UPGRADE", 22f, Rgba.White, TextAlign.Center, true);
                var c = At(world, "Coin", b.Transform, 18, 44, 28, 28);
                Image(c, Gold, "coin", 0.5f).RaycastTarget = false;
                booth.upgradePriceTexts.Add(Text(At(world, "Price", b.Transform, 48, 38, 104, 40), "", 26f, Rgba.White, TextAlign.Center, true));
            }
            else Text(Fill(world, "Max", b.Transform), "MAX LEVEL", 24f, Rgba.White, TextAlign.Center, true);
            return b;
        }
        booth.ticketPriceButton = Buy("Upgrade", Green, true);
        booth.ticketPriceButtonNotEnough = Buy("UpgradeNotEnough", Grey, true);
        booth.ticketPriceButtonMAX = Buy("UpgradeMax", Rgba.Hex(0xf9a825), false);
        // The affordable state alone is bound to UPGRADE; the grey and MAX ones get no click.
        Button(booth.ticketPriceButton, booth.UPGRADE, r.PressAnimation);
        // Ends at y 50, which leaves 10 above the buy button's top at 60, so the two tap areas do
        // not overlap.
        var close = At(world, "Close", card.Transform, 590, 10, 40, 40);
        Image(close, Rgba.Hex(0xe53935), null, 0.5f);
        Text(Fill(world, "X", close.Transform), "X", 24f, Rgba.White).RaycastTarget = false;
        Button(close, booth.LEAVE_UPGRADE_MODE, r.PressAnimation);
        booth.tollPanel = panel;
        r.Names["BoothUpgrade" + n] = booth.ticketPriceButton;
        r.Names["BoothClose" + n] = close;
    }
}
