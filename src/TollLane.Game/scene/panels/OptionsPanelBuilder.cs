using System.Numerics;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The options: sound and vibration switches, and the save export.
public static class OptionsPanelBuilder
{
    public static void Build(World world, SceneRefs r)
    {
        var options = new GameObject(world, "OptionManager").AddComponent<OptionManager>();
        var (root, panel) = Panel(world, "OptionsPanel", 45, dim: true);
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        Image(card, Palette.Card, null, 0.08f);
        Text(At(world, "Title", card.Transform, 0, 18, 400, 44), "OPTIONS", 36f, Rgba.White, TextAlign.Center, true);
        Label(world, "SoundLabel", card.Transform, 40, 100, 200, 40, "Sound", 28f, Rgba.White);
        options.soundToggle = Toggle(world, "SoundToggle", card.Transform, 276, 100);
        Label(world, "HapticLabel", card.Transform, 40, 170, 200, 40, "Vibration", 28f, Rgba.White);
        options.hapticToggle = Toggle(world, "HapticToggle", card.Transform, 276, 170);
        var close = At(world, "Close", card.Transform, 346, 12, 42, 42);
        Image(close, Palette.Red, null, 0.5f);
        Text(Fill(world, "X", close.Transform), "X", 26f, Rgba.White).RaycastTarget = false;
        Button(close, options.CLOSE_OPTIONS_PANEL, r.PressAnimation);
        var export = At(world, "ExportSave", card.Transform, 100, 240, 200, 50);
        Image(export, Palette.Blue, null, 0.3f);
        Text(Fill(world, "Label", export.Transform), "Export save", 24f, Rgba.White).RaycastTarget = false;
        Button(export, options.EXPORT_SAVE, r.PressAnimation);
        options.exportPathText = Label(world, "ExportPath", card.Transform, 20, 300, 360, 90, "", 15f, Palette.Pale, TextAlign.Center);
        r.Names["ExportSave"] = export;
        options.optionsUIBehaviourBase = panel;
        r.Names["SoundToggle"] = options.soundToggle.GameObject;
        r.Names["HapticToggle"] = options.hapticToggle.GameObject;
        r.Names["OptionsClose"] = close;
        panel.closeButton = close;
        r.OptionsPanel = panel;
        r.Options = options;
    }
}
