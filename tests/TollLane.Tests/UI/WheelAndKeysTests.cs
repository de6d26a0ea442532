/*
 * Follows one scroll wheel and one arrow key through two states of the game: shop open, then shop
 * closed. While the shop is open, input must move its list and leave the camera where it was;
 * after closing, the same input must move the camera. The steps share one session and build on
 * each other, so their order matters.
 */
using System.Numerics;
using TollLane.Platform.Input;
using TollLane.Platform.UI;
using TollLane.Tests.Core;

namespace TollLane.Tests.UI;

public class WheelAndKeysTests
{
    /// <summary>
    /// The rectangle is in canvas units while the pointer is reported in screen pixels, hence the
    /// scale factor.
    /// </summary>
    static Vector2 PixelsOf(TollLane.Platform.Scene.GameObject go)
    {
        var canvas = go.GetComponentInParent<Canvas>()!;
        return go.GetComponent<RectTransform>()!.GetScaledRect().Center * canvas.ScaleFactor;
    }

    [Fact]
    public void The_wheel_over_the_shop_scrolls_its_list_and_leaves_the_camera_and_keys_wait_for_the_panel_to_close()
    {
        var game = new GameFixture(s => { s.SetInt("Toll0", 1); s.SetInt("Toll1", 1); s.SetFloat("CameraPos", -5f); });
        var r = game.Refs;
        game.Frames(5);
        r.Shop.OpenShop();
        game.Frames(30);
        var viewport = r.Shop.GameObject.FindChild("Viewport")!;
        var content = viewport.FindChild("Content")!.GetComponent<RectTransform>()!;
        // Both baselines are read after the shop has had 30 frames to open, so movement during
        // opening isn't taken for scrolling.
        float camX = r.Camera.Transform.Position.X, listY = content.AnchoredPosition.Y;
        var over = PixelsOf(viewport);

        // Towards the player: further down the list, to the free warp at its end.
        for (int i = 0; i < 10; i++)
            game.Session.Host.RunStep(input => { input.SetPointer(over, false, false, false); input.ReportScroll(-1f); });
        game.Frames(30);
        Assert.True(content.AnchoredPosition.Y < listY - 100f, $"the list stayed at {content.AnchoredPosition.Y} (from {listY})");
        var viewRect = viewport.GetComponent<RectTransform>()!.GetRect();
        var lastRow = content.GameObject.Transform.GetChild(content.GameObject.Transform.ChildCount - 1).GameObject.GetComponent<RectTransform>()!.GetRect();
        // Y grows downwards here, so the row's bottom edge is Y plus height; one unit is allowed
        // for rounding.
        Assert.True(lastRow.Y + lastRow.Height <= viewRect.Y + viewRect.Height + 1f, "the list's last row is still below the view");
        Assert.Equal(camX, r.Camera.Transform.Position.X, 3);

        // The arrow keys with the shop open leave the camera too.
        game.Session.Host.RunSteps(30, input => input.ReportKey(Key.Right, false));
        Assert.Equal(camX, r.Camera.Transform.Position.X, 3);

        // Once it is closed, the same keys and the wheel move the world again.
        r.Shop.CloseShop();
        game.Frames(30);
        // The key is reported on each of the 30 steps, as a held key would be.
        game.Session.Host.RunSteps(30, input => input.ReportKey(Key.Right, false));
        game.Frames(30);
        float afterKeys = r.Camera.Transform.Position.X;
        Assert.True(afterKeys > camX + 0.5f, $"the camera stayed at {afterKeys} (from {camX}) after the keys");
        // The wheel turns the opposite way to the shop scroll and must lower the camera's X,
        // undoing part of what the keys just added.
        game.Session.Host.RunSteps(5, input => { input.SetPointer(new Vector2(640, 400), false, false, false); input.ReportScroll(1f); });
        game.Frames(30);
        Assert.True(r.Camera.Transform.Position.X < afterKeys - 0.5f, "the wheel over the world did not move the camera");
    }
}
