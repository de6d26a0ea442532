/*
 * Builds the options card row by row, along with the cards that open from it: statistics, keys and
 * the reset confirmation. Each row makes its controls and hands them to the component that owns
 * the setting: OptionManager for sound, vibration and the save, NumberNotation, PlaySettings, and
 * the graphics settings held in r.Graphics. Clicks go straight to methods of those components.
 * Controls are also entered in r.Names under fixed keys. r.Graphics and r.Achievements must be set
 * before Build runs.
 */
using System.Numerics;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The options: sound and vibration switches, the sound and music volumes, the number notation, pausing in
/// the background and the frame rate, the graphics, the statistics, the achievements, the save's folder and
/// its export, the keys (a card of their own), a reset behind its own confirmation, and the game's version.
public static class OptionsPanelBuilder
{
    /// <summary>
    /// Controls on the right are placed as Width minus a number, so they follow the right edge if
    /// the card gets wider. The rows have fixed heights: the last one ends at 588 + 44 = 632 of
    /// 656, so another row needs a larger Height and a shift of those below it.
    /// </summary>
    const float Width = 560, Height = 656;

    // The keys and what they do, two columns of the same lines.
    const string KeyNames = "Esc\nF11, Alt+Enter\nU\nLeft/Right, A/D\nHome, End\n1 to 9";
    /// <summary>
    /// Matched to KeyNames by line number alone: six lines each, drawn at the same height and size.
    /// Add or remove a line in both, or the keys stand beside the wrong actions. These are display
    /// texts and bind no keys.
    /// </summary>
    const string KeyActions = "close the top panel, or open options\nfull screen on and off\nroll the upgrades in and out\nmove along the highway\ngo to the first or the last booth\nopen booth 1 to 9's upgrades";

    public static void Build(World world, SceneRefs r)
    {
        // The manager sits on an object of its own and not under the panel, so it does not depend
        // on the panel's root being active.
        var options = new GameObject(world, "OptionManager").AddComponent<OptionManager>();
        var (root, panel) = Panel(world, "OptionsPanel", 45, dim: true);
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        Image(card, Palette.Card, null, 0.08f);
        Text(At(world, "Title", card.Transform, 0, 18, Width, 44), "OPTIONS", 36f, Rgba.White, TextAlign.Center, true);
        options.versionText = Label(world, "Version", card.Transform, 24, 14, 180, 22, "", 15f, Palette.Grey);
        // The switch is the master; the two sliders set the effects' and the music's share under it.
        Label(world, "SoundLabel", card.Transform, 40, 76, 140, 40, "Sound", 26f, Rgba.White);
        // 190 + 220 = 410, which stops short of the switch at 436. The music slider has no switch
        // beside it but uses the same width so the two line up.
        options.soundVolumeSlider = Slider(world, "SoundVolume", card.Transform, 190, 76, Width - 340);
        options.soundToggle = Toggle(world, "SoundToggle", card.Transform, Width - 124, 76);
        Label(world, "MusicLabel", card.Transform, 40, 126, 140, 40, "Music", 26f, Rgba.White);
        options.musicVolumeSlider = Slider(world, "MusicVolume", card.Transform, 190, 126, Width - 340);
        Label(world, "HapticLabel", card.Transform, 40, 176, 200, 40, "Vibration", 26f, Rgba.White);
        options.hapticToggle = Toggle(world, "HapticToggle", card.Transform, Width - 124, 176);

        // Numbers: the game's unit letters or powers of ten.
        Label(world, "NotationLabel", card.Transform, 40, 226, 140, 40, "Numbers", 26f, Rgba.White);
        var notation = new GameObject(world, "NumberNotation").AddComponent<NumberNotation>();
        notation.chosenColor = Palette.Green;
        notation.otherColor = Palette.Grey;
        // Makes one button of a pick-one group. The name serves both as object name and as r.Names
        // key, so it must be unique or it replaces an earlier entry. Each button starts grey;
        // marking the chosen one is left to the owning component, which is given both colours and
        // the button images.
        GameObject Choice(string name, string text, float x, Action pick, float y = 224, float w = 150, float size = 22f)
        {
            var go = TextButton(world, name, card.Transform, x, y, w, 44, Palette.Grey, 0.4f, text, size, pick, r.PressAnimation);
            r.Names[name] = go;
            return go;
        }
        notation.lettersChoice = Choice("NotationLetters", "Letters", Width - 350, notation.SET_LETTERS).GetComponent<UIImage>();
        notation.scientificChoice = Choice("NotationScientific", "Scientific", Width - 194, notation.SET_SCIENTIFIC).GetComponent<UIImage>();

        // How the window plays when it is not in front, and how often it draws.
        var play = new GameObject(world, "PlaySettings").AddComponent<PlaySettings>();
        play.chosenColor = Palette.Green;
        play.otherColor = Palette.Grey;
        Label(world, "PauseInBackgroundLabel", card.Transform, 40, 276, 300, 40, "Pause in background", 26f, Rgba.White);
        play.pauseToggle = Toggle(world, "PauseInBackground", card.Transform, Width - 124, 276);
        r.Names["PauseInBackground"] = play.pauseToggle.GameObject;
        Label(world, "FrameRateLabel", card.Transform, 40, 326, 140, 40, "Frame rate", 26f, Rgba.White);
        // Three choices share the space that two take above, hence the smaller text and own
        // widths. They cover 210 to 280, 288 to 398 and 406 to 520, with gaps of 8; a longer label
        // needs its neighbours moved too.
        play.rate60Choice = Choice("FrameRate60", "60", Width - 350, play.SET_FRAME_RATE_60, 324, 70, 20f).GetComponent<UIImage>();
        play.rate30Choice = Choice("FrameRate30", "30 battery", Width - 272, play.SET_FRAME_RATE_30, 324, 110, 20f).GetComponent<UIImage>();
        play.rateMonitorChoice = Choice("FrameRateMonitor", "Monitor", Width - 154, play.SET_FRAME_RATE_MONITOR, 324, 114, 20f).GetComponent<UIImage>();

        // Choice is local to this method, so it is passed on as a delegate. The lambda is needed
        // because a Func has no optional parameters; it leaves out the size, so the graphics
        // buttons get the default of 22.
        GraphicsRow(world, card.Transform, r, (name, text, x, pick, y, w) => Choice(name, text, x, pick, y, w));

        var close = TextButton(world, "Close", card.Transform, Width - 54, 12, 42, 42, Palette.Red, 0.5f, "X", 26f, options.CLOSE_OPTIONS_PANEL, r.PressAnimation);

        // Built before its button, because the button's click is bound to a method of the object
        // returned here.
        var stats = StatisticsPanelBuilder.Build(world, r);
        var statistics = TextButton(world, "Statistics", card.Transform, 40, 428, 230, 48, Palette.Blue, 0.3f, "Statistics", 22f, stats.OPEN_STATISTICS, r.PressAnimation);
        r.Names["Statistics"] = statistics;

        var achievements = TextButton(world, "Achievements", card.Transform, Width - 270, 428, 230, 48, Palette.Blue, 0.3f, "Achievements", 22f, r.Achievements.OPEN_ACHIEVEMENTS, r.PressAnimation);
        r.Names["Achievements"] = achievements;

        // The save: where it lives, a way to see it in the file manager, and its export.
        Label(world, "SaveLabel", card.Transform, 40, 490, 120, 40, "Save", 26f, Rgba.White);
        var export = TextButton(world, "ExportSave", card.Transform, Width - 362, 486, 150, 44, Palette.Blue, 0.3f, "Export save", 20f, options.EXPORT_SAVE, r.PressAnimation);
        var openFolder = TextButton(world, "OpenSaveFolder", card.Transform, Width - 204, 486, 164, 44, Palette.Blue, 0.3f, "Open save folder", 17f, options.OPEN_SAVE_FOLDER, r.PressAnimation);
        r.Names["OpenSaveFolder"] = openFolder;
        // The folder, or in its place what the last export or opening said.
        options.saveFolderText = Label(world, "SaveFolder", card.Transform, 20, 536, Width - 40, 44, "", 15f, Palette.Pale, TextAlign.Center);
        // Lies on exactly the same rectangle as saveFolderText, and both start empty. If one is
        // filled, the other must be cleared or hidden, or the texts print over each other.
        options.exportPathText = Label(world, "ExportPath", card.Transform, 20, 536, Width - 40, 44, "", 15f, Palette.Pale, TextAlign.Center);

        // The keys have a card of their own, so the options fit a small window.
        var keysPanel = BuildKeys(world, r);
        var keys = TextButton(world, "Keys", card.Transform, 40, 588, 156, 44, Palette.Blue, 0.3f, "Keys", 22f, keysPanel.Open, r.PressAnimation);
        r.Names["Keys"] = keys;

        // Apart from the other buttons, and behind its own confirmation.
        var reset = TextButton(world, "ResetGame", card.Transform, Width - 196, 588, 156, 44, Palette.Red, 0.3f, "Reset game", 22f, options.OPEN_RESET_CONFIRM, r.PressAnimation);
        r.Names["ResetGame"] = reset;
        // Needs the options manager made above: the confirmation's buttons call it, and it
        // receives the panel that OPEN_RESET_CONFIRM is to work with.
        BuildResetConfirm(world, r, options);

        r.Names["ExportSave"] = export;
        options.optionsUIBehaviourBase = panel;
        r.Names["SoundToggle"] = options.soundToggle.GameObject;
        r.Names["HapticToggle"] = options.hapticToggle.GameObject;
        r.Names["SoundVolume"] = options.soundVolumeSlider.GameObject;
        r.Names["MusicVolume"] = options.musicVolumeSlider.GameObject;
        r.Names["OptionsClose"] = close;
        // The panel gets its own X button as closeButton, so closing through that field takes the
        // same route as a click on the X.
        panel.closeButton = close;
        r.OptionsPanel = panel;
        r.Options = options;
    }

    /// <summary>
    /// Builds the second step of a reset and stores it in options.resetConfirm. The button on the
    /// options card is bound to OPEN_RESET_CONFIRM, and RESET_GAME is bound here alone, so among
    /// these buttons a reset takes two clicks.
    /// </summary>
    static void BuildResetConfirm(World world, SceneRefs r, OptionManager options)
    {
        const float w = 520, h = 330;
        var (root, panel) = Panel(world, "ResetConfirmPanel", 47, dim: true);
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
        Image(card, Palette.Card, null, 0.08f);
        Text(At(world, "Title", card.Transform, 0, 18, w, 44), "RESET THE GAME?", 32f, Palette.Gold, TextAlign.Center, true);
        Label(world, "Explain", card.Transform, 20, 70, w - 40, 80,
            "Everything starts again from zero, diamonds\nand achievements included. A copy of this\nsave is kept beside it.", 19f, Palette.Pale, TextAlign.Center);
        // Starts empty and has its own space between the explanation, which ends at 150, and the
        // buttons, which start at 240. A longer message than its 70 units allow would run into
        // them.
        options.resetMessage = Label(world, "Message", card.Transform, 20, 156, w - 40, 70, "", 16f, Palette.Gold, TextAlign.Center);
        var yes = TextButton(world, "Reset", card.Transform, 60, 240, 190, 64, Palette.Red, 0.4f, "RESET", 28f, options.RESET_GAME, r.PressAnimation, outline: true);
        var no = TextButton(world, "Cancel", card.Transform, w - 250, 240, 190, 64, Palette.CardLight, 0.4f, "CANCEL", 26f, options.CLOSE_RESET_CONFIRM, r.PressAnimation, outline: true);
        // The close button is CANCEL, not RESET, so closing the card by way of closeButton cannot
        // start a reset.
        panel.closeButton = no;
        options.resetConfirm = panel;
        r.Names["ResetConfirm"] = yes;
        r.Names["ResetCancel"] = no;
    }

    // Graphics: Low, the plain look for slow machines; High (light, shadows, themed scenery); Smooth, High
    // with smoothed edges.
    static void GraphicsRow(World world, Transform card, SceneRefs r, Func<string, string, float, Action, float, float, GameObject> choice)
    {
        // Uses the component already in r, unlike the notation and play settings, which Build
        // creates itself.
        var graphics = r.Graphics;
        Label(world, "GraphicsLabel", card, 40, 376, 140, 40, "Graphics", 26f, Rgba.White);
        graphics.chosenColor = Palette.Green;
        graphics.otherColor = Palette.Grey;
        // The left and right ends, 210 and 520, match the frame rate row above, so move both rows
        // together.
        graphics.lowChoice = choice("GraphicsLow", "Low", Width - 350, graphics.SET_LOW, 374, 90).GetComponent<UIImage>();
        graphics.highChoice = choice("GraphicsHigh", "High", Width - 252, graphics.SET_HIGH, 374, 90).GetComponent<UIImage>();
        graphics.smoothChoice = choice("GraphicsSmooth", "Smooth", Width - 154, graphics.SET_SMOOTH, 374, 114).GetComponent<UIImage>();
    }

    /// <summary>
    /// Builds the key list on its own panel and returns that panel, so the caller can bind its Open
    /// method to the Keys button. Opening and closing need no manager, since both are methods of
    /// the panel.
    /// </summary>
    static UIBehaviour BuildKeys(World world, SceneRefs r)
    {
        const float w = 560, h = 250;
        var (root, panel) = Panel(world, "KeysPanel", 46, dim: true);
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
        Image(card, Palette.Card, null, 0.08f);
        Text(At(world, "Title", card.Transform, 0, 14, w, 40), "KEYS", 32f, Rgba.White, TextAlign.Center, true);
        Label(world, "KeyNames", card.Transform, 40, 68, 160, 140, KeyNames, 18f, Palette.Gold);
        Label(world, "KeyActions", card.Transform, 200, 68, w - 220, 140, KeyActions, 18f, Palette.Pale);
        var close = TextButton(world, "Close", card.Transform, w - 54, 12, 42, 42, Palette.Red, 0.5f, "X", 26f, panel.Close, r.PressAnimation);
        panel.closeButton = close;
        r.Names["KeysClose"] = close;
        return panel;
    }
}
