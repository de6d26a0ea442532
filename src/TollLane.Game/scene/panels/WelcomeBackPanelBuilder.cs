/*
 * Builds the welcome-back panel and connects it to the inactivity code, which must already be in
 * SceneRefs. The WelcomeBackCanvas on the panel's root receives the texts for the time away and
 * the two amounts. The plain button calls the canvas, while the video button calls an
 * AdsButtonRewardMoney that the canvas and the inactivity code both hold.
 */
using System.Numerics;
using TollLane.Game.Rewards;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The welcome-back card: how long the player was away, a video collect of several times the
/// earnings, and the plain collect.
public static class WelcomeBackPanelBuilder
{
    public static void Build(World world, HighwayData data, SceneRefs r)
    {
        var (root, panel) = Panel(world, "WelcomeBackPanel", 42, dim: true);
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470, 380));
        Image(card, Palette.Card, null, 0.08f);
        var wb = root.AddComponent<WelcomeBackCanvas>();
        wb.myUIBehaviourBase = panel;
        Text(At(world, "Title", card.Transform, 0, 18, 470, 44), "Welcome back", 40f, Palette.Gold, TextAlign.Center, true);
        Text(At(world, "Away", card.Transform, 0, 68, 470, 28), "Your booths kept earning for", 22f, Palette.Pale);
        wb.timeAwayTMP = Text(At(world, "TimeAway", card.Transform, 0, 96, 470, 40), "0 min", 32f, Rgba.White, TextAlign.Center, true);
        Image(At(world, "Coin", card.Transform, 205, 140, 60, 60), Palette.Gold, "coin", 0.5f).RaycastTarget = false;

        // Comes from the same data value that is given to r.Inactivity below, so the label and the
        // multiplier change together: 3 reads "x3".
        var times = "x" + data.Offline.VideoMultiplier.ToString(System.Globalization.CultureInfo.CurrentCulture);
        var (video, videoAmount, plain, plainAmount) = RewardCollects(world, card.Transform, 214, 302, times);
        wb.cashGainRewardTMP = videoAmount;
        // Lives on the video button's own object, and must exist before the button is wired to its
        // ShowAd.
        var adButton = video.AddComponent<AdsButtonRewardMoney>();
        Button(video, adButton.ShowAd, r.BreatheAnimation);
        VideoWaitCover(world, video, TollLane.Game.Services.VideoPlacements.WelcomeBack);
        r.Names["WelcomeBackVideo"] = video;

        wb.cashGainTMP = plainAmount;
        Button(plain, wb.ButtonSkip, r.PressAnimation);
        r.Names["WelcomeBackCollect"] = plain;

        wb.adButton = adButton;
        // The same instance the canvas got, so both act on one button.
        r.Inactivity.AdButton = adButton;
        r.Inactivity.videoMultiplier = data.Offline.VideoMultiplier;
        r.WelcomeBack = wb;
    }
}
