using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.UI;
using TollLane.Platform.UI;
using TollLane.Tests.Core;

namespace TollLane.Tests.UI;

[Collection(AllocationCollection.Name)]
public class HoverTests
{
    static Vector2 ScreenCentre(GameFixture g, string element)
    {
        var go = g.Refs.Names[element];
        var canvas = go.GetComponentInParent<Canvas>()!;
        return go.GetComponent<RectTransform>()!.GetScaledRect().Center * canvas.ScaleFactor;
    }

    static Vector2 BoothPoint(GameFixture g, int n)
    {
        var v = g.Refs.Names.Volume("booth", n)!;
        var p = g.Refs.Camera.WorldToScreenPoint(v.Transform.TransformPoint(v.Center));
        return new Vector2(p.X, p.Y);
    }

    // One feed kept for the whole test, so the test's own input allocates nothing per frame.
    sealed class Pointer
    {
        public Vector2 At;
        public readonly Action<TollLane.Platform.Input.TouchInput> Feed;
        public Pointer() { Feed = input => input.SetPointer(At, false, false, false); }
    }

    static readonly Pointer pointer = new();

    static void PointAt(GameFixture g, Vector2 at, int frames = 1)
    {
        pointer.At = at;
        for (int i = 0; i < frames; i++) g.Session.Step(pointer.Feed);
    }

    [Fact]
    public void A_resting_pointer_lights_the_button_under_it_and_asks_for_a_hand_over_buttons_and_built_booths_only()
    {
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); });
        g.Frames(2);
        var options = g.Refs.Names["Options"];
        var image = options.GetComponent<UIImage>()!;
        var display = g.World.Display;

        PointAt(g, ScreenCentre(g, "Options"));
        Assert.True(image.Highlighted);
        Assert.True(options.GetComponent<CustomButton>()!.Hovered);
        Assert.True(display.PointerOverClickable);

        // Empty grass at the far left: nothing answers there.
        PointAt(g, new Vector2(20, 400));
        Assert.False(image.Highlighted);
        Assert.False(display.PointerOverClickable);

        PointAt(g, BoothPoint(g, 0));
        Assert.True(g.Refs.Touch.PointerOverWorldTarget);
        Assert.True(display.PointerOverClickable);
        // Booth 2 is not built: a tap would do nothing, so no hand.
        PointAt(g, BoothPoint(g, 1), frames: 8);
        Assert.False(g.Refs.Touch.PointerOverWorldTarget);
    }

    [Fact]
    public void Tracking_the_pointer_allocates_nothing()
    {
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); });
        g.Frames(2);
        var a = ScreenCentre(g, "Options");
        var b = BoothPoint(g, 0);
        // No traffic: what is measured is the pointer's tracking, not the cars.
        g.Refs.Vehicles.canSpawn = false;
        // Warm up both paths (interface and world), then sweep between them every frame.
        for (int i = 0; i < 600; i++) PointAt(g, Vector2.Lerp(a, b, (i % 20) / 19f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) PointAt(g, Vector2.Lerp(a, b, (i % 20) / 19f));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, "moving the pointer over a button and a booth allocated " + allocated + " bytes in 200 frames");
    }
}
