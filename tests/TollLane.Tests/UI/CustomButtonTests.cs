/*
 * Drives CustomButton with pointer steps and checks its down, up and click counts, its scale and
 * whether it still catches the pointer. ButtonScene lays out one button on a canvas, counts the
 * three events and lets each test configure the button; Press, Hold and Release come from UiScene
 * and take pixel positions. Press and Release each take one frame, which is why some waits are
 * shortened by Dt. Tests that are not about the idle loop use NoLoop, so that it cannot disturb
 * the scale. ButtonHolding is tested on its own at the end.
 */
using System.Numerics;
using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Tests.UI.UiScene;

namespace TollLane.Tests.UI;

public class CustomButtonTests
{
    /// A 400×200 button at (100, 100) canvas units on a canvas drawn at two pixels per unit.
    sealed class ButtonScene
    {
        public const float PixelsPerUnit = 2f;
        public readonly World World = new();
        public CustomButton Button = null!;
        public RectTransform Rect = null!;
        public RectTransform Other = null!;
        public UIImage Image = null!;
        public int Downs, Ups, Clicks;
        /// <summary>
        /// In pixels, as the pointer helpers expect: the button spans 100–500 by 100–300 units, so
        /// its centre (300, 200) lies at (600, 400).
        /// </summary>
        public readonly Vector2 Centre = new Vector2(300, 200) * PixelsPerUnit;

        public ButtonScene(ButtonAnimations? data, bool inScrollRect = false, Action<CustomButton>? configure = null, bool animateOther = false)
        {
            World.Load(w =>
            {
                EventSystem.Of(w);
                var canvas = new GameObject(w, "ui").AddComponent<Canvas>();
                canvas.ScreenHeight = canvas.ReferenceHeight * PixelsPerUnit;
                canvas.ScreenWidth = 1280f * PixelsPerUnit;
                Transform parent = canvas.Transform;
                if (inScrollRect)
                {
                    var view = Element(w, "view", parent, 0, 0, 800, 600);
                    var scroll = view.GameObject.AddComponent<ScrollRect>();
                    scroll.Content = Element(w, "content", view.Transform, 0, 0, 800, 1200, image: false);
                    parent = scroll.Content.Transform;
                }
                Rect = Element(w, "button", parent, 100, 100, 400, 200);
                Image = Rect.GetComponent<UIImage>()!;
                Other = Element(w, "other", canvas.Transform, 900, 100, 100, 100);
                Button = Rect.GameObject.AddComponent<CustomButton>();
                Button.data = data;
                Button.overrideAnimTarget = animateOther;
                Button.animTarget = Other;
                Button.onDownEvent.Add(() => Downs++);
                Button.onUpEvent.Add(() => Ups++);
                Button.onClickEvent.Add(() => Clicks++);
                configure?.Invoke(Button);
            });
        }

        public void Tap(Vector2 at)
        {
            Press(World, at);
            Release(World, at);
        }
    }

    static ButtonAnimations NoLoop(ScaleWay way = ScaleWay.Increase, bool inputAnim = true) =>
        new() { loopAnim = false, scaleWay = way, inputAnim = inputAnim };

    [Theory]
    [InlineData(ScaleWay.Increase, true, false, 1.1f)]
    [InlineData(ScaleWay.Decrease, true, false, 1f / 1.1f)]
    [InlineData(ScaleWay.Increase, false, false, 1f)]
    [InlineData(ScaleWay.Increase, true, true, 1.1f)]
    public void A_press_scales_the_target_and_a_release_brings_it_back_while_handlers_always_run(
        ScaleWay way, bool inputAnim, bool overrideTarget, float pressedScale)
    {
        var s = new ButtonScene(NoLoop(way, inputAnim), animateOther: overrideTarget);
        var animated = overrideTarget ? s.Other : s.Rect;
        var still = overrideTarget ? s.Rect : s.Other;
        Assert.Same(animated, s.Button.Target);

        Press(s.World, s.Centre);
        // 8 frames (about 0.13 s) are enough for the press animation to reach its end: 1.1 when
        // increasing, 1/1.1 ≈ 0.909 when decreasing, and 1 with input animations off, where the
        // events are still counted.
        Frames(s.World, 8);
        Assert.True(s.Button.AlreadyDown);
        Assert.Equal(1, s.Downs);
        Assert.Equal(pressedScale, animated.Scale.X, 1e-4f);
        Assert.Equal(pressedScale, animated.Scale.Y, 1e-4f);
        Assert.Equal(Vector2.One, still.Scale);

        Release(s.World, s.Centre);
        Frames(s.World, 8);
        Assert.False(s.Button.AlreadyDown);
        Assert.Equal((1, 1), (s.Ups, s.Clicks));
        Assert.Equal(Vector2.One, animated.Scale);
    }

    public enum Gesture { Tap, ReleasedOutside, HiddenWhilePressed }

    [Theory]
    [InlineData(Gesture.Tap, 1, 1)]
    [InlineData(Gesture.ReleasedOutside, 1, 0)]
    [InlineData(Gesture.HiddenWhilePressed, 0, 1)]
    public void Each_press_ends_in_at_most_one_release(Gesture gesture, int ups, int clicks)
    {
        var s = new ButtonScene(NoLoop());
        // Pixel (1500, 1000) is (750, 500) in units, beyond the button's far edges at 500 and 300.
        var outside = new Vector2(1500, 1000);
        Press(s.World, s.Centre);
        Frames(s.World, 8);
        switch (gesture)
        {
            case Gesture.Tap:
                Release(s.World, s.Centre);
                break;
            case Gesture.ReleasedOutside:
                Hold(s.World, outside);
                Assert.Equal(1, s.Ups); // the pointer left: released there and then
                Release(s.World, outside);
                break;
            case Gesture.HiddenWhilePressed:
                // Hiding ends the press at once without raising the up event, so ups stays 0. The
                // pointer is still down, though, and lifting it over the button shown again counts
                // as a click.
                s.Rect.GameObject.SetActive(false);
                Assert.Equal(Vector2.One, s.Rect.Scale);
                Assert.False(s.Button.AlreadyDown);
                s.Rect.GameObject.SetActive(true);
                Release(s.World, s.Centre);
                break;
        }
        Frames(s.World, 8);
        Assert.Equal(1, s.Downs);
        Assert.Equal((ups, clicks), (s.Ups, s.Clicks));
        Assert.False(s.Button.AlreadyDown);
        Assert.Equal(Vector2.One, s.Rect.Scale);
    }

    [Theory]
    // Within 50 pixels the press survives the move (the drag still keeps it from clicking).
    [InlineData(40f, false, 0, true)]
    // Past 50 pixels the button lets go by itself and stops catching the pointer.
    [InlineData(60f, false, 1, false)]
    // Inside a scrolling list, the list takes the drag first and the button lets go once.
    [InlineData(60f, true, 1, true)]
    public void A_press_that_turns_into_a_drag_in_a_scrolling_list_releases_once_and_never_clicks(
        float travelPixels, bool inScrollRect, int upsBeforeLift, bool hitTestableAfter)
    {
        var s = new ButtonScene(NoLoop(), inScrollRect, b => b.onScrollRect = true);
        // The farthest point is pixel 660, well within the button's 200–1000 range, so an early
        // release comes from the drag and not from leaving the button. For 60 pixels the steps are
        // 30, 60 and 60; the last one holds the pointer still for one more step.
        var along = new Vector2(travelPixels, 0);
        Press(s.World, s.Centre);
        Hold(s.World, s.Centre + along / 2);
        Hold(s.World, s.Centre + along);
        Hold(s.World, s.Centre + along);
        // Counting ups before the lift tells a release made by the drag from one made by lifting
        // the pointer. For 40 pixels it is 0 and the lift adds one; for 60 it is already 1 and the
        // lift must not add another.
        Assert.Equal(upsBeforeLift, s.Ups);
        Assert.Equal(upsBeforeLift == 0, s.Button.AlreadyDown);
        Release(s.World, s.Centre + along);
        Frames(s.World, 8);
        Assert.Equal((1, 1, 0), (s.Downs, s.Ups, s.Clicks));
        Assert.Equal(Vector2.One, s.Rect.Scale);
        Assert.Equal(hitTestableAfter, s.Image.RaycastTarget);

        // Shown again, it catches the pointer and clicks as usual.
        s.Rect.GameObject.SetActive(false);
        s.Rect.GameObject.SetActive(true);
        Assert.True(s.Image.RaycastTarget);
        s.Tap(s.Centre);
        Assert.Equal(1, s.Clicks);
    }

    [Theory]
    [InlineData(true, 0.5f, 1)]
    [InlineData(true, 1.05f, 2)]
    [InlineData(false, 0.1f, 2)]
    public void Blocking_after_a_click_keeps_a_second_tap_away_for_the_delay(bool block, float gap, int clicks)
    {
        var s = new ButtonScene(NoLoop(), configure: b => b.blockInputAfterClick = block);
        s.Tap(s.Centre);
        Assert.Equal(1, s.Clicks);
        Assert.Equal(!block, s.Image.RaycastTarget);
        // The next press takes the missing frame, so it lands gap seconds after the first tap. At
        // 0.5 s it is still blocked and at 1.05 s it passes, which places the delay between the
        // two.
        Seconds(s.World, gap - Dt);
        s.Tap(s.Centre);
        Assert.Equal(clicks, s.Clicks);
        Assert.Equal(clicks, s.Downs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_idle_loop_waits_its_interval_restarts_with_it_and_only_input_animations_interrupt_it(bool inputAnim)
    {
        var data = new ButtonAnimations { interval = 0.5f, duration = 1f, inputAnim = inputAnim };
        var s = new ButtonScene(data);
        float small = 1f / 1.1f, large = 1.1f;
        // Scale at fraction k of the sweep, which grows from 1/1.1 ≈ 0.909 to 1.1; At(0.75) ≈
        // 1.052.
        float At(float k) => small + (large - small) * k;

        const float tolerance = 4e-3f; // about one frame of the sweep
        // One cycle is the 0.5 s interval plus the 1 s sweep. At 0.25 s the button waits at its
        // rest scale; at 1.25 s it is 0.75 into the sweep; at 1.75 s it is 0.25 s into the second
        // interval, now held at the small end.
        Seconds(s.World, 0.25f);
        Assert.Equal(Vector2.One, s.Rect.Scale);
        Seconds(s.World, 1f);
        Assert.Equal(At(0.75f), s.Rect.Scale.X, tolerance);
        // Second cycle: held at the start during the interval, then the same sweep.
        Seconds(s.World, 0.5f);
        Assert.Equal(small, s.Rect.Scale.X, tolerance);
        Seconds(s.World, 1f);
        Assert.Equal(At(0.75f), s.Rect.Scale.X, tolerance);

        // Press and wait end at 2.95 s. Undisturbed, the loop is at 0.95 of its sweep (≈ 1.090),
        // far enough from the pressed 1.1 for the tolerance to tell them apart. The release and
        // its wait end at 3.25 s, inside the third interval.
        Press(s.World, s.Centre);
        Seconds(s.World, 0.2f - Dt);
        Assert.Equal(inputAnim ? large : At(0.95f), s.Rect.Scale.X, tolerance);
        Release(s.World, s.Centre);
        Seconds(s.World, 0.3f - Dt);
        // With input animations the loop starts over after the release and waits out its interval;
        // without them the undisturbed loop has just restarted.
        Assert.Equal(inputAnim ? 1f : small, s.Rect.Scale.X, tolerance);
        Assert.Equal((1, 1, 1), (s.Downs, s.Ups, s.Clicks));
    }

    [Fact]
    public void Without_the_loop_the_button_rests_between_presses_and_the_breathing_set_starts_and_ends_at_rest()
    {
        var s = new ButtonScene(NoLoop());
        Seconds(s.World, 3f);
        Assert.Equal(Vector2.One, s.Rect.Scale);
        Assert.Equal(0, TollLane.Platform.Tweening.TweenEngine.Of(s.World).Count);

        var breathing = ButtonAnimations.Breathing();
        var curve = breathing.loopCurve!;
        float a = breathing.animStrength;
        // The loop maps curve value 0 to 1/a and 1 to a. To rest at scale one, the curve has to
        // begin and end at 1 / (a + 1), not at 0: for a strength of 1.1 that is about 0.476.
        float Scale(float t) => 1f / a + (a - 1f / a) * curve(t);
        Assert.Equal(1f, Scale(0f), 1e-5f);
        Assert.Equal(a, Scale(0.5f), 1e-5f);
        Assert.Equal(1f, Scale(1f), 1e-5f);
        for (float t = 0f; t <= 1f; t += 0.05f) Assert.InRange(Scale(t), 1f - 1e-5f, a + 1e-5f);
    }

    [Fact]
    public void Holding_shrinks_once_however_often_it_is_pressed_and_lets_go_to_the_recorded_scale()
    {
        var w = new World();
        ButtonHolding holding = null!;
        RectTransform rect = null!;
        w.Load(world =>
        {
            var canvas = new GameObject(world, "ui").AddComponent<Canvas>();
            rect = Element(world, "held", canvas.Transform, 0, 0, 100, 100);
            rect.Scale = new Vector2(2f, 2f);
            holding = rect.GameObject.AddComponent<ButtonHolding>();
        });
        // The second DOWN must not shrink again: 2 × 0.9 = 1.8, where compounding would give 1.62.
        // UP goes back to the 2 recorded before the press, not to one.
        holding.DOWN();
        holding.DOWN();
        Assert.Equal(new Vector2(1.8f, 1.8f), rect.Scale);
        holding.UP();
        Assert.Equal(new Vector2(2f, 2f), rect.Scale);
        Assert.False(holding.AlreadyDown);

        holding.working = false;
        holding.DOWN();
        Assert.Equal(new Vector2(2f, 2f), rect.Scale);
    }
}
