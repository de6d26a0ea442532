/*
 * Builds the level-up card and connects it to a LevelUpPanel component on the panel's root.
 * RewardCollects supplies two buttons with their amount texts, one for the video and one for the
 * plain reward; their clicks go to ClickAd and ClickSkipCollect. The finished component is left in
 * r.LevelUpPanel.
 */
using System.Numerics;
using TollLane.Game.Progression;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The level-up reward: the new level, the reward times five for a video, or the plain reward.
public static class LevelUpPanelBuilder
{
    public static void Build(World world, SceneRefs r)
    {
        var (root, panel) = Panel(world, "LevelUpPanel", 40, dim: true);
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470, 360));
        Image(card, Palette.Card, null, 0.08f);
        var lp = root.AddComponent<LevelUpPanel>();
        lp.myUIBehaviourBase = panel;
        Text(At(world, "Title", card.Transform, 0, 18, 470, 44), "LEVEL UP!", 40f, Palette.Gold, TextAlign.Center, true);
        // "LVL 2" is a placeholder; the real level is written through lp.levelNumber.
        lp.levelNumber = Text(At(world, "Level", card.Transform, 0, 70, 470, 36), "LVL 2", 30f, Rgba.White);
        var coin = At(world, "Coin", card.Transform, 205, 116, 60, 60);
        Image(coin, Palette.Gold, "coin", 0.5f);

        // "x5" is just the text passed along. No multiplying happens here, so a change of factor
        // must also be made where the reward is worked out and shown.
        var (video, videoAmount, plain, plainAmount) = RewardCollects(world, card.Transform, 196, 282, "x5");
        lp.rewardAdCountText = videoAmount;
        Button(video, lp.ClickAd, r.BreatheAnimation);
        VideoWaitCover(world, video, TollLane.Game.Services.VideoPlacements.CollectX5);
        r.Names["LevelUpVideo"] = video;
        lp.rewardCountText = plainAmount;
        Button(plain, lp.ClickSkipCollect, r.PressAnimation);
        r.Names["LevelUpCollect"] = plain;
        r.LevelUpPanel = lp;
    }
}
