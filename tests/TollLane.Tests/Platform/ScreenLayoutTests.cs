/*
 * Checks that ScreenLayout.Apply gives the window's size to the canvases and the camera, and that
 * it walks the scene again when something changed rather than every frame. One world and one
 * layout are carried through the test, so each step starts from the sizes and the walk count the
 * last one left.
 */
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Tests.Platform;

public class ScreenLayoutTests
{
    [Fact]
    public void Canvases_and_camera_follow_the_window_and_panels_without_a_walk_in_steady_frames()
    {
        var world = new World();
        var hud = new GameObject(world, "hud").AddComponent<Canvas>();
        var camera = new GameObject(world, "camera").AddComponent<OrthographicCamera>();
        var layout = new ScreenLayout();
        int asked = 0;
        // Counts the askings: eleven Apply calls at one size must ask for the camera once, so the
        // layout has to keep what it was given.
        OrthographicCamera? Find() { asked++; return camera; }

        layout.Apply(world, 1280, 720, Find);
        Assert.Equal((1280f, 720f), (hud.ScreenWidth, hud.ScreenHeight));
        Assert.Equal((1280f, 720f), (camera.ScreenWidth, camera.ScreenHeight));
        int walks = layout.Walks;
        for (int i = 0; i < 10; i++) { world.Step(1f / 60f); layout.Apply(world, 1280, 720, Find); }
        Assert.Equal(walks, layout.Walks);
        Assert.Equal(1, asked);

        // A resize reaches every canvas and the camera.
        layout.Apply(world, 1920, 1080, Find);
        Assert.Equal((1920f, 1080f), (hud.ScreenWidth, hud.ScreenHeight));
        Assert.Equal((1920f, 1080f), (camera.ScreenWidth, camera.ScreenHeight));

        // A panel built later, and one shown after it was hidden, are sized at the next frame.
        var panel = new GameObject(world, "panel");
        panel.SetActive(false);
        // The canvas is added under a panel already hidden, and the next Apply must size it all
        // the same.
        var card = panel.AddComponent<Canvas>();
        layout.Apply(world, 1920, 1080, Find);
        Assert.Equal((1920f, 1080f), (card.ScreenWidth, card.ScreenHeight));
        layout.Apply(world, 1600, 900, Find);
        panel.SetActive(true);
        layout.Apply(world, 1600, 900, Find);
        Assert.Equal((1600f, 900f), (card.ScreenWidth, card.ScreenHeight));
        walks = layout.Walks;
        layout.Apply(world, 1600, 900, Find);
        Assert.Equal(walks, layout.Walks);
    }
}
