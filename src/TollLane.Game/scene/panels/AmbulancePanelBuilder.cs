/*
 * Builds the ambulance's reward card and the indications that point to the car, both driven by one
 * AmbulancePanel component. Build puts that component on the card's layer and the indications on a
 * separate, lower layer, so each can be shown without the other. Side makes the two edge buttons,
 * and RewardCollects supplies the video and plain buttons, whose actions are added here. The
 * camera, the animations and the Diamonds object in SceneRefs are read during the build, so they
 * have to be set before it runs.
 */
using System.Numerics;
using TollLane.Game.Rewards;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The ambulance's indications (a gauge over the car, and a button at the left or right screen edge with
/// the time left while it is out of view) and its reward card: plain, three times by video, five times
/// for diamonds.
public static class AmbulancePanelBuilder
{
    public static void Build(World world, HighwayData data, SceneRefs r)
    {
        // No shade: while the card waits, the road and the next ambulance's edge button stay reachable.
        var (root, panel) = Panel(world, "AmbulancePanel", 43, dim: false);
        var hud = root.AddComponent<AmbulancePanel>();
        hud.panel = panel;
        r.AmbulancePanel = hud;

        var layer = Layer(world, "AmbulanceIndication", 12);
        // One parent holds both edge buttons and the gauge over the car, so switching it off hides
        // the three together.
        var group = Fill(world, "Group", layer.Transform);
        hud.chronoIndication = group;
        (hud.chronoIndicationLeft, hud.leftImage, hud.leftText) = Side(world, group.Transform, hud, r, left: true);
        (hud.chronoIndicationRight, hud.rightImage, hud.rightText) = Side(world, group.Transform, hud, r, left: false);
        // Y runs downward, so the pivot (0.5, 1) is the gauge's bottom centre. The bar therefore
        // stands on top of the point it is anchored to.
        var middle = Rect(world, "Middle", group.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(90, 14));
        Image(middle, Palette.Track, null, 0.5f);
        hud.middleImage = Image(Fill(world, "Fill", middle.Transform), Palette.Red, null, 0.5f);
        hud.middleAnchor = middle.AddComponent<WorldAnchor>();
        hud.middleAnchor.Camera = r.Camera;
        hud.middleAnchor.WorldOffset = new Vector3(0f, 4.5f, 0f);
        // Hidden last, once its children exist. Each edge button is also switched off on its own
        // in Side, so showing one takes both the group and that side being active.
        group.SetActive(false);

        // Buttons are centred in the 470 width: (470 - 320) / 2 = 75 for the wide pair and (470 -
        // 250) / 2 = 110 for the plain one. Downward they span 110 to 180, 196 to 266 and 300 to
        // 350.
        var card = Rect(world, "Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470, 420));
        Image(card, Palette.Card, null, 0.08f);
        Text(At(world, "Title", card.Transform, 0, 18, 470, 44), "Ambulance through!", 36f, Palette.Gold, TextAlign.Center, true);
        Text(At(world, "Thanks", card.Transform, 0, 66, 470, 28), "The hospital thanks you", 22f, Palette.Pale);

        // "x3" is only a caption, as is "x5" below. No factor is passed to hud, so changing a
        // reward means changing its code there and the caption here.
        var (video, videoAmount, plain, plainAmount) = RewardCollects(world, card.Transform, 110, 300, "x3");
        hud.rewardTextAd = videoAmount;
        Button(video, hud.ShowAd, r.BreatheAnimation);
        VideoWaitCover(world, video, TollLane.Game.Services.VideoPlacements.AmbulanceReward);
        r.Names["AmbulanceVideo"] = video;

        var gems = At(world, "DiamondButton", card.Transform, 75, 196, 320, 70);
        // Registers the button's background with its price and its normal colour, so its look can
        // follow the diamond balance. The caption below reads the same DiamondPrice, which keeps
        // the shown and the checked price equal.
        r.Diamonds.priceLooks.Add(new DiamondPriceLook { background = Image(gems, Palette.Blue, null, 0.4f), price = Ambulance.DiamondPrice, affordable = Palette.Blue });
        Text(At(world, "Times", gems.Transform, 16, 0, 70, 70), "x5", 32f, Rgba.White, TextAlign.Left, true);
        Text(At(world, "Price", gems.Transform, 150, 0, 110, 70), "for " + Ambulance.DiamondPrice, 28f, Rgba.White, TextAlign.Right, true);
        Image(At(world, "Icon", gems.Transform, 266, 16, 38, 38), Palette.Sky, "diamond", 0f).RaycastTarget = false;
        Button(gems, hud.COLLECT_REWARD_X5, r.PressAnimation);
        r.Names["AmbulanceDiamonds"] = gems;

        hud.rewardText = plainAmount;
        // RewardCollects returns this button without an action, so it does nothing when pressed
        // until this call.
        Button(plain, hud.COLLECT_REWARD, r.PressAnimation);
        r.Names["AmbulanceCollect"] = plain;
    }

    // One edge's indication: an arrow button with the countdown gauge and the seconds left.
    static (GameObject, UIImage, UIText) Side(World world, Transform parent, AmbulancePanel hud, SceneRefs r, bool left)
    {
        // One number serves as anchor and pivot, which mirrors the layout. At 0 the button's left
        // edge sits 12 in from the screen's left; at 1 its right edge sits 12 in from the right,
        // hence the negative offset.
        float ax = left ? 0f : 1f;
        var side = Rect(world, left ? "Left" : "Right", parent, new Vector2(ax, 0.5f), new Vector2(ax, 0.5f), new Vector2(ax, 0.5f), new Vector2(left ? 12 : -12, 0), new Vector2(150, 104));
        Image(side, Palette.Red, null, 0.3f);
        Text(At(world, "Arrow", side.Transform, 0, 6, 150, 30), left ? "< AMBULANCE" : "AMBULANCE >", 20f, Rgba.White, TextAlign.Center, true);
        var time = Text(At(world, "Time", side.Transform, 0, 36, 150, 34), "", 28f, Rgba.White, TextAlign.Center, true);
        // The track is 126 wide inside 150, which leaves 12 on either side.
        var track = At(world, "Track", side.Transform, 12, 78, 126, 14);
        Image(track, Palette.Track, null, 0.5f);
        var fill = Image(Fill(world, "Fill", track.Transform), Rgba.White, null, 0.5f);
        Button(side, hud.GO_TO_AMBULANCE, r.PressAnimation);
        r.Names[left ? "AmbulanceGoLeft" : "AmbulanceGoRight"] = side;
        side.SetActive(false);
        // The order matters: Build unpacks the tuple straight into the object, gauge and text
        // fields of one side.
        return (side, fill, time);
    }
}
