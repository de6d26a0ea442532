/*
 * Builds the money and fast-toll boosters and hands them to the shared bonus object in SceneRefs,
 * which has to exist before Build runs. Build calls Booster once for each, with its title, icon,
 * colour, data, video action and placement. Booster makes a holder carrying the BonusBooster
 * component, with two children: the offer with its video button, and the badge for the running
 * time. Durations and multipliers are copied from the data once, so later changes to the data do
 * not reach boosters already built.
 */
using System.Numerics;
using TollLane.Game.Rewards;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The two boosters on the left of the screen: each an offer card with its video button and a 30 s
/// countdown, and a badge with the running booster's countdown.
public static class BoosterPanelBuilder
{
    public static void Build(World world, Transform hud, HighwayData data, SceneRefs r)
    {
        var b = data.Boosters;
        var bonus = r.Bonus;
        bonus.bonusInterval = b.BonusInterval;
        // ShowAdMoney is bound to bonus, not to the booster being made, so the button can be wired
        // before this field is assigned. The same holds for the fast-toll booster below.
        bonus.moneyDoubleBoosterBonus = Booster(world, hud, "MoneyBooster", "2x MONEY", "coin", Palette.Gold, b.Money, bonus.ShowAdMoney, r, "BoosterMoneyVideo", TollLane.Game.Services.VideoPlacements.MoneyReward);
        bonus.autoTollBoosterBonus = Booster(world, hud, "AutoTollBooster", "FAST TOLLS", "speed", Palette.Sky, b.AutoToll, bonus.ShowAdAuto, r, "BoosterAutoVideo", TollLane.Game.Services.VideoPlacements.AutoReward);
    }

    static BonusBooster Booster(World world, Transform hud, string name, string title, string icon, Rgba colour, HighwayData.BoosterData d,
        Action showAd, SceneRefs r, string videoName, string placement)
    {
        // The holder stays on, so the countdowns keep running while a panel is hidden.
        var holder = Rect(world, name, hud, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(14, 150), new Vector2(240, 170));
        // Both boosters' holders use the same position, so two offers shown at once would lie on
        // top of each other.
        var booster = holder.AddComponent<BonusBooster>();
        booster.boosterDuration = d.Duration;
        booster.multiplicatorActiveValue = d.Multiplier;

        // With its pivot in the middle, a 240 by 160 box at (120, 80) covers the holder from its
        // top-left corner, and any scaling grows from the centre instead of that corner.
        var offer = Rect(world, "Offer", holder.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(120, 80), new Vector2(240, 160));
        Image(offer, Palette.Card, null, 0.12f);
        Image(At(world, "Icon", offer.Transform, 12, 12, 40, 40), colour, icon, 0.5f).RaycastTarget = false;
        Text(At(world, "Title", offer.Transform, 58, 10, 176, 26), title, 24f, colour, TextAlign.Left, true);
        // Rounds to whole minutes, with halves going to the even number: 300 s gives 5, 90 s (1.5)
        // gives 2 and 150 s (2.5) also gives 2. Only the caption is rounded; the booster keeps the
        // exact duration.
        int minutes = (int)MathF.Round(d.Duration / 60f);
        Text(At(world, "For", offer.Transform, 58, 36, 176, 20), "for " + minutes + " min", 18f, Palette.Pale, TextAlign.Left);
        var video = At(world, "VideoButton", offer.Transform, 14, 64, 212, 50);
        Image(video, Palette.Green, null, 0.4f);
        VideoIcon(world, video.Transform, 14, 9, 32);
        Text(At(world, "Take", video.Transform, 54, 0, 150, 50), "TAKE IT", 24f, Rgba.White, TextAlign.Center, true);
        Button(video, showAd, r.BreatheAnimation);
        // Added after the button's own icon and text, so the cover is the last child. It sizes its
        // texts from the button's height: at 50 they are 17 and 20, below their caps of 20 and 24.
        VideoWaitCover(world, video, placement);
        r.Names[videoName] = video;
        // The countdown bar runs from 14 to 164 and its clock from 170 to 230, so they share a
        // line without touching.
        var track = At(world, "Track", offer.Transform, 14, 126, 150, 14);
        Image(track, Palette.Track, null, 0.5f).RaycastTarget = false;
        var fill = Image(Fill(world, "Fill", track.Transform), colour, null, 0.5f);
        fill.RaycastTarget = false;
        booster.previewChronoImage = fill;
        booster.previewChronoText = Text(At(world, "Clock", offer.Transform, 170, 118, 60, 30), "0:30", 22f, Rgba.White, TextAlign.Right, true);
        booster.adPanel = offer;

        // The badge starts at the same top-left corner as the offer, 200 by 60 around (100, 30),
        // so it takes the offer's place on screen.
        var running = Rect(world, "Running", holder.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(100, 30), new Vector2(200, 60));
        Image(running, Palette.Badge, null, 0.5f);
        Image(At(world, "Icon", running.Transform, 10, 10, 40, 40), colour, icon, 0.5f).RaycastTarget = false;
        var bar = At(world, "Track", running.Transform, 58, 40, 130, 10);
        Image(bar, Palette.Track, null, 0.5f).RaycastTarget = false;
        var chrono = Image(Fill(world, "Fill", bar.Transform), colour, null, 0.5f);
        chrono.RaycastTarget = false;
        booster.chronoIndicationImage = chrono;
        // The starting text is fixed and not worked out from d.Duration, so it does not follow a
        // change in the data.
        booster.chronotext = Text(At(world, "Clock", running.Transform, 58, 4, 130, 34), "5:00", 26f, Rgba.White, TextAlign.Left, true);
        booster.durationPanel = running;
        return booster;
    }
}
