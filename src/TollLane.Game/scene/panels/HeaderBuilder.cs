/*
 * Builds the level badge, the level-up button and the options button, which sit in the top corners
 * of the HUD. A LevelHeaderButton on the badge receives the number, both progress bars and the
 * level-up button, and it also handles that button's click. The options button carries its own
 * OptionsButton component. Build sets just the starting look: an empty bar, with the full bar and
 * the level-up button switched off.
 */
using System.Numerics;
using TollLane.Game.Progression;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The header's badges: the level badge with its level-up button, and the options button.
public static class HeaderBuilder
{
    public static void Build(World world, Transform hud, SceneRefs r)
    {
        // Level badge, top left: level number and the progress bar; the level-up button below it.
        var badge = Rect(world, "LevelBadge", hud, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(14, 14), new Vector2(230, 58));
        Image(badge, Palette.Badge, null, 0.5f);
        var star = At(world, "Star", badge.Transform, 8, 7, 44, 44);
        Image(star, Palette.Gold, "star", 0.5f);
        var header = badge.AddComponent<LevelHeaderButton>();
        header.levelNumber = Label(world, "LevelText", badge.Transform, 60, 4, 160, 26, "LVL 1", 22f, Rgba.White);
        var track = At(world, "Track", badge.Transform, 60, 34, 158, 14);
        Image(track, Palette.Track, null, 0.5f);
        var fill = Fill(world, "Fill", track.Transform);
        header.fillingProgressBar = Image(fill, Palette.Sky, null, 0.5f);
        header.fillingProgressBar.FillAmount = 0f;
        // Covers the same track as the blue fill and is made after it. It starts off, so the blue
        // bar is the one in view until the holder of maxedProgressBar switches it on.
        var maxed = Fill(world, "Maxed", track.Transform);
        header.maxedProgressBar = Image(maxed, Palette.Gold, null, 0.5f);
        maxed.SetActive(false);
        // A child of the HUD and not of the badge, so switching the badge off would not take it
        // along. Its top at 80 leaves 8 below the badge, which ends at 14 + 58 = 72.
        var levelUp = Rect(world, "LevelUpButton", hud, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(14, 80), new Vector2(190, 50));
        Image(levelUp, Palette.Orange, null, 0.5f);
        Text(Fill(world, "Label", levelUp.Transform), "LEVEL UP!", 24f, Rgba.White, TextAlign.Center, true).RaycastTarget = false;
        Button(levelUp, header.ClickLevelUp, r.BreatheAnimation);
        header.levelUpButton = levelUp;
        levelUp.SetActive(false);
        r.Header = header;
        r.Names["LevelUp"] = levelUp;

        // Options, top right.
        var options = Rect(world, "OptionsButton", hud, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-14, 14), new Vector2(58, 58));
        Image(options, Palette.Badge, null, 0.5f);
        var gear = At(world, "Gear", options.Transform, 9, 9, 40, 40);
        Image(gear, Rgba.White, "gear", 0.5f).RaycastTarget = false;
        // The component lives on the button's own object, so it is switched on and off together
        // with the button.
        var ob = options.AddComponent<OptionsButton>();
        Button(options, ob.Click_Open, r.PressAnimation);
        r.Names["Options"] = options;
    }
}
