/*
 * Drives the interface's event system with simulated fingers and checks who receives which event:
 * taps against drags, the walk up to a handler, canvas and sibling order, groups, scroll views and
 * toggles. A test builds a small scene through Load, then feeds input frame by frame with Down,
 * Hold and Up, or with Frame for several fingers. Such a frame opens the input, reports fingers
 * and then steps the world; handlers run within that step, so results can be checked straight
 * after the call. Recorder notes the order of events, and ScrollScene is the shared scene for
 * scrolling.
 */
using System.Numerics;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Tests.Platform;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with one another.
/// </summary>
[Collection(AllocationCollection.Name)]
public class EventSystemTests
{
    const float Dt = 1 / 60f;

    /// <summary>
    /// Implements the whole set of pointer and drag handlers, so an event walking up from a child
    /// stops here and is logged as one word. The order of the words is what the tests compare.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEvent e) => Log.Add("down");
        public void OnPointerUp(PointerEvent e) => Log.Add("up");
        public void OnPointerClick(PointerEvent e) => Log.Add("click");
        public void OnPointerEnter(PointerEvent e) => Log.Add("enter");
        public void OnPointerExit(PointerEvent e) => Log.Add("exit");
        public void OnBeginDrag(PointerEvent e) => Log.Add("begin");
        public void OnDrag(PointerEvent e) => Log.Add("drag");
        public void OnEndDrag(PointerEvent e) => Log.Add("end");
        public string Text => string.Join(" ", Log);
    }

    /// <summary>
    /// With image: false the element has a rectangle but nothing that catches a raycast, which
    /// suits containers and text holders.
    /// </summary>
    static GameObject Element(World w, string name, Transform parent, float x, float y, float width, float height, bool image = true)
        => TollLane.Tests.UI.UiScene.Element(w, name, parent, x, y, width, height, image).GameObject;

    static Canvas NewCanvas(World w, string name, int order = 0)
    {
        var canvas = new GameObject(w, name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// Reports must come after BeginFrame and before Step, so that the step sees this frame's
    /// fingers. Without feed it is a frame in which no finger is reported.
    /// </summary>
    static void Frame(World w, Action<World>? feed = null)
    {
        w.Input.BeginFrame();
        feed?.Invoke(w);
        w.Step(Dt);
    }

    // Written out rather than through Frame so the allocation test drives input without closures.
    static void Down(World w, Vector2 p)
    {
        w.Input.BeginFrame();
        w.Input.ReportFinger(0, p, true);
        w.Step(Dt);
    }

    /// <summary>
    /// Passing false reports a finger that is already down; true, as in Down, starts a new press.
    /// </summary>
    static void Hold(World w, Vector2 p)
    {
        w.Input.BeginFrame();
        w.Input.ReportFinger(0, p, false);
        w.Step(Dt);
    }

    /// <summary>
    /// A release carries its own position, so the finger may also have moved since the last frame.
    /// The step then deals with the move before the release.
    /// </summary>
    static void Up(World w, Vector2 p)
    {
        w.Input.BeginFrame();
        w.Input.ReportRelease(0, p);
        w.Step(Dt);
    }

    /// <summary>
    /// The event system is requested before the scene is built, so it is in place when the first
    /// elements are added.
    /// </summary>
    static World Load(Action<World> build)
    {
        var w = new World();
        w.Load(world =>
        {
            EventSystem.Of(world);
            build(world);
        });
        return w;
    }

    /// <summary>
    /// The button spans x 100 to 300 and the press is at 200. Travel 6 stays a tap. Travel 30
    /// starts dragging at the first hold, 15 away, and gives no click although the release is still
    /// over the button. Travel 300 puts the first hold at x = 350, outside, so exit comes before
    /// begin.
    /// </summary>
    [Theory]
    [InlineData(0f, "enter down up click exit")]
    [InlineData(6f, "enter down up click exit")]
    [InlineData(30f, "enter down begin drag drag up end exit")]
    [InlineData(300f, "enter down exit begin drag drag up end")]
    public void A_tap_clicks_but_a_press_that_travels_past_the_threshold_drags_instead(float travel, string expected)
    {
        Recorder rec = null!;
        UIButton button = null!;
        var w = Load(world =>
        {
            var canvas = NewCanvas(world, "ui");
            var go = Element(world, "button", canvas.Transform, 100, 100, 200, 80);
            button = go.AddComponent<UIButton>();
            rec = go.AddComponent<Recorder>();
        });
        int clicks = 0;
        button.OnClick += () => clicks++;
        var p = new Vector2(200, 140);
        Down(w, p);
        Assert.True(button.IsPressed);
        // Goes half the way first, so a drag shows both its beginning and a further move. The
        // release repeats the last position and adds no drag event.
        Hold(w, p + new Vector2(travel / 2, 0));
        Hold(w, p + new Vector2(travel, 0));
        Up(w, p + new Vector2(travel, 0));
        Assert.Equal(expected, rec.Text);
        // The button's own OnClick must agree with the click event its neighbour component logged.
        Assert.Equal(expected.Contains("click") ? 1 : 0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Events_walk_up_to_the_first_handler_and_a_scripted_press_takes_the_same_path()
    {
        Recorder rec = null!;
        GameObject icon = null!;
        var w = Load(world =>
        {
            var canvas = NewCanvas(world, "ui");
            var button = Element(world, "button", canvas.Transform, 100, 100, 200, 80);
            rec = button.AddComponent<Recorder>();
            icon = Element(world, "icon", button.Transform, 10, 10, 40, 40);
        });
        // The icon covers 110 to 150 on both axes, so the finger lands on it. It has no handler,
        // and the events go to the recorder on its parent.
        Down(w, new Vector2(120, 120));
        Up(w, new Vector2(120, 120));
        Assert.Equal("enter down up click exit", rec.Text);
        rec.Log.Clear();
        // Press sends events to the object without moving a finger, so enter and exit are missing
        // from the log.
        Assert.True(EventSystem.Of(w).Press(icon));
        Assert.Equal("down up click", rec.Text);
        rec.Log.Clear();
        // Released over something else: no click.
        Down(w, new Vector2(120, 120));
        Up(w, new Vector2(600, 500));
        // The whole journey happens in the release frame: the pointer leaves, the drag begins and
        // moves once, and only then do up and end follow.
        Assert.Equal("enter down exit begin drag up end", rec.Text);
    }

    /// <summary>
    /// The group sits on the panel above the button, so the second row shows that a parent's
    /// setting stops a button which is itself interactable.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Selectables_ignore_taps_unless_they_and_every_group_above_them_are_interactable(bool groupInteractable, bool selfInteractable, int expectedClicks)
    {
        UIButton button = null!;
        var w = Load(world =>
        {
            var canvas = NewCanvas(world, "ui");
            var panel = Element(world, "panel", canvas.Transform, 0, 0, 600, 600, image: false);
            panel.AddComponent<CanvasGroup>().Interactable = groupInteractable;
            var go = Element(world, "button", panel.Transform, 100, 100, 200, 80);
            button = go.AddComponent<UIButton>();
            button.Interactable = selfInteractable;
        });
        int clicks = 0;
        button.OnClick += () => clicks++;
        Down(w, new Vector2(150, 150));
        Up(w, new Vector2(150, 150));
        EventSystem.Of(w).Press(button.GameObject);
        // One finger tap and one scripted press must be treated alike, so the total is 2 or 0; a
        // total of 1 would mean that one of them got past the check.
        Assert.Equal(expectedClicks * 2, clicks);
    }

    /// <summary>
    /// Both elements lie under the finger at (100, 100) and the overlay, as the later sibling, is
    /// in front. When it does not block, the press reaches the element behind; when it does, that
    /// element hears nothing, since events climb to parents and not to siblings.
    /// </summary>
    [Theory]
    [InlineData(true, "overlay")]
    [InlineData(false, "under")]
    public void A_group_that_does_not_block_raycasts_lets_the_press_through_to_the_element_below(bool blocks, string receiver)
    {
        Recorder under = null!, overlay = null!;
        var w = Load(world =>
        {
            var canvas = NewCanvas(world, "ui");
            under = Element(world, "under", canvas.Transform, 0, 0, 200, 200).AddComponent<Recorder>();
            var cover = Element(world, "overlay", canvas.Transform, 0, 0, 400, 400);
            cover.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;
            overlay = cover.AddComponent<Recorder>();
        });
        Down(w, new Vector2(100, 100));
        Up(w, new Vector2(100, 100));
        Assert.Equal(receiver == "under" ? "enter down up click exit" : "", under.Text);
        Assert.Equal(receiver == "overlay" ? "enter down up click exit" : "", overlay.Text);
    }

    [Fact]
    public void Hits_prefer_higher_canvases_then_later_siblings_and_sorting_overrides_lift_nested_elements()
    {
        GameObject a1 = null!, a2 = null!, b = null!, label = null!;
        Canvas ca = null!, cb = null!;
        var w = Load(world =>
        {
            // The higher canvas is created first, so a result based on creation order instead of
            // SortingOrder would be wrong below.
            cb = NewCanvas(world, "high", order: 5);
            b = Element(world, "b", cb.Transform, 300, 0, 200, 200);
            // This text spreads far past b, over the point that is later expected to be empty. It
            // must catch no raycast, or that check would find it.
            label = Element(world, "label", b.Transform, 0, 0, 900, 900, image: false);
            label.AddComponent<UIText>();
            ca = NewCanvas(world, "low", order: 0);
            a1 = Element(world, "a1", ca.Transform, 0, 0, 400, 200);
            a2 = Element(world, "a2", ca.Transform, 100, 0, 100, 100);
        });
        foreach (var c in new[] { ca, cb }) { c.ScreenWidth = 2560; c.ScreenHeight = 1440; }
        var es = EventSystem.Of(w);
        // Pixels are twice the canvas units here.
        Assert.Same(a2, es.Raycast(new Vector2(300, 100)));
        // Pixel (100, 100) is unit (50, 50), left of a2, which begins at 100, so a1 is hit.
        Assert.Same(a1, es.Raycast(new Vector2(100, 100)));
        // Unit (350, 50) lies in both a1 and b; b wins by its canvas order, 5 against 0.
        Assert.Same(b, es.Raycast(new Vector2(700, 100)));
        Assert.Null(es.Raycast(new Vector2(1100, 1100)));
        Assert.False(es.IsPointerOverUI(new Vector2(1100, 1100)));
        Assert.True(es.IsPointerOverUI(new Vector2(100, 100)));

        // Order 6 lifts a1 out of its canvas, above its later sibling a2 and also above b on the
        // canvas with order 5. Switching the override off restores the sibling order.
        var lift = a1.AddComponent<SortingOverride>();
        lift.SortingOrder = 6;
        Assert.Same(a1, es.Raycast(new Vector2(300, 100)));
        Assert.Same(a1, es.Raycast(new Vector2(700, 100)));
        lift.OverrideSorting = false;
        Assert.Same(a2, es.Raycast(new Vector2(300, 100)));

        var layers = new UILayerList();
        lift.OverrideSorting = true;
        layers.Collect(w);
        // Layers are listed from back to front, 0, 5, 6, and the overridden element forms a layer
        // of its own.
        Assert.Equal(new[] { "low", "high", "a1" }, Enumerable.Range(0, layers.Count).Select(i => layers[i].Root.Name));
    }

    [Fact]
    public void Each_finger_is_over_the_interface_only_in_the_frames_it_touches_an_element()
    {
        var w = Load(world =>
        {
            var canvas = NewCanvas(world, "ui");
            Element(world, "panel", canvas.Transform, 0, 0, 200, 200);
        });
        var es = EventSystem.Of(w);
        Frame(w, x =>
        {
            x.Input.ReportFinger(0, new Vector2(50, 50), true);
            x.Input.ReportFinger(1, new Vector2(500, 500), true);
        });
        Assert.True(es.IsPointerOverUI(0));
        Assert.False(es.IsPointerOverUI(1));
        // A finger lifted over the panel still counts as over it during the frame of its release,
        // while the second finger slides onto the panel.
        Frame(w, x =>
        {
            x.Input.ReportRelease(0, new Vector2(50, 50));
            x.Input.ReportFinger(1, new Vector2(100, 100), false);
        });
        Assert.True(es.IsPointerOverUI(0));
        Assert.True(es.IsPointerOverUI(1));
        // Nothing is reported in this frame, so both fingers count as away, though finger 1 was
        // never released. An id that was never used answers false as well.
        Frame(w);
        Assert.False(es.IsPointerOverUI(0));
        Assert.False(es.IsPointerOverUI(1));
        Assert.False(es.IsPointerOverUI(7));
    }

    /// <summary>
    /// Content is 1200 tall in a view of 400, so it can scroll by 800: AnchoredPosition.Y runs from
    /// 0 at the top to -800 at the bottom while the normalized position runs from 0 to 1.
    /// </summary>
    sealed class ScrollScene
    {
        public World World = null!;
        public ScrollRect Scroll = null!;
        public RectTransform Content = null!;
        public UIButton Button = null!;
        public Scrollbar Bar = null!;
        public RectTransform Handle = null!;
        /// <summary>
        /// The near button adds 1 and the far one 100, so a single number tells which of them was
        /// clicked.
        /// </summary>
        public int Clicks;

        // Viewport 300x400 at (100,100), content 1200 tall, a button near its top, a scrollbar on the right.
        public ScrollScene(bool inertia)
        {
            World = Load(world =>
            {
                var canvas = NewCanvas(world, "ui");
                var view = Element(world, "view", canvas.Transform, 100, 100, 300, 400);
                view.AddComponent<RectMask>();
                Scroll = view.AddComponent<ScrollRect>();
                Scroll.Inertia = inertia;
                Content = Element(world, "content", view.Transform, 0, 0, 300, 1200, image: false).GetComponent<RectTransform>()!;
                Button = Element(world, "button", Content.Transform, 0, 50, 300, 80).AddComponent<UIButton>();
                // Starts at 100 + 600 = 700 on the screen, below the view's edge at 500, so the
                // mask hides it until the content is scrolled.
                Element(world, "far", Content.Transform, 0, 600, 300, 80).AddComponent<UIButton>().OnClick += () => Clicks += 100;
                Scroll.Content = Content;
                var bar = Element(world, "bar", canvas.Transform, 400, 100, 20, 400);
                Bar = bar.AddComponent<Scrollbar>();
                Handle = Element(world, "handle", bar.Transform, 0, 0, 0, 0).GetComponent<RectTransform>()!;
                // The handle is made with no size because the scrollbar works out its place and
                // length.
                Bar.Handle = Handle;
                Scroll.VerticalScrollbar = Bar;
            });
            Button.OnClick += () => Clicks++;
        }

        /// <summary>
        /// The last move already reaches the end point and the release repeats it, so the full
        /// distance is covered while the finger is held.
        /// </summary>
        public void Drag(Vector2 from, Vector2 by, int moves)
        {
            Down(World, from);
            for (int i = 1; i <= moves; i++) Hold(World, from + by * i / moves);
            Up(World, from + by);
        }
    }

    [Fact]
    public void Dragging_from_a_button_inside_a_scroll_rect_moves_the_content_within_bounds_and_does_not_click()
    {
        var s = new ScrollScene(inertia: false);
        var onButton = new Vector2(250, 190);
        Down(s.World, onButton);
        Assert.True(s.Button.IsPressed);
        // A move of 20 is beyond the drag threshold. The button handles no drag, so the scroll
        // view above it takes over and the press on the button is dropped.
        Hold(s.World, onButton + new Vector2(0, -20));
        Assert.False(s.Button.IsPressed); // the scroll view took the gesture
        for (int i = 2; i <= 5; i++) Hold(s.World, onButton + new Vector2(0, -20 * i));
        Up(s.World, onButton + new Vector2(0, -100));
        Assert.Equal(0, s.Clicks);
        // The content followed the finger by the full 100, including the first 20 that started the
        // drag.
        Assert.Equal(new Vector2(0, -100), s.Content.AnchoredPosition);
        // 100 of the 800 that can be scrolled gives 0.125, and the bar's size is the visible share
        // of the content, a third. The bar's value must follow the scroll view.
        Assert.Equal(100f / 800f, s.Scroll.VerticalNormalizedPosition, 1e-5f);
        Assert.Equal(400f / 1200f, s.Bar.Size, 1e-5f);
        Assert.Equal(s.Scroll.VerticalNormalizedPosition, s.Bar.Value, 1e-5f);
        // The handle sits an eighth of the free track down.
        var handle = s.Handle.GetRect();
        // The handle is 400 / 3 = 133.3 long, which leaves 266.7 of free track; an eighth of that
        // is 33.3, so its top is at 133.3.
        Assert.Equal(100f + 400f * (2f / 3f) * 0.125f, handle.Y, 1e-3f);
        Assert.Equal(400f / 3f, handle.Height, 1e-3f);

        // Pulls far beyond the end, so the content must stop at -800, and the drag back must stop
        // at 0. That also returns the button to its first place for the taps below.
        s.Drag(new Vector2(250, 300), new Vector2(0, -3000), 4);
        Assert.Equal(-800f, s.Content.AnchoredPosition.Y);
        Assert.Equal(1f, s.Scroll.VerticalNormalizedPosition);
        s.Drag(new Vector2(250, 300), new Vector2(0, 5000), 4);
        Assert.Equal(0f, s.Content.AnchoredPosition.Y);

        // A plain tap still clicks, but not on content the mask hides.
        Down(s.World, onButton);
        Up(s.World, onButton);
        Assert.Equal(1, s.Clicks);
        // This point is inside the far button's rectangle but below the view. A click that got
        // past the mask would make the count 101.
        Down(s.World, new Vector2(250, 740));
        Up(s.World, new Vector2(250, 740));
        Assert.Equal(1, s.Clicks);
        Assert.False(EventSystem.Of(s.World).IsPointerOverUI(new Vector2(250, 740)));
    }

    [Fact]
    public void Dragging_the_scrollbar_scrolls_and_a_flick_glides_on_then_stops_inside_the_bounds()
    {
        // Inertia is on here, unlike in the test above, where exact positions after a release are
        // compared.
        var s = new ScrollScene(inertia: true);
        // Free track: 400 * (1 - 1/3); half of it is half the scroll range.
        s.Drag(new Vector2(410, 150), new Vector2(0, 400f / 3f), 4);
        // The press at y = 150 is on the handle, which spans 100 to 233.3 at the top. Moving it
        // 133.3 along 266.7 of free track gives 0.5, and half of 800 is 400.
        Assert.Equal(0.5f, s.Bar.Value, 1e-4f);
        Assert.Equal(-400f, s.Content.AnchoredPosition.Y, 0.05f);

        // Starts from the top again so that the flick has the whole range ahead of it.
        s.Scroll.VerticalNormalizedPosition = 0f;
        Down(s.World, new Vector2(250, 450));
        Hold(s.World, new Vector2(250, 400));
        Hold(s.World, new Vector2(250, 350));
        Up(s.World, new Vector2(250, 300));
        float atRelease = s.Content.AnchoredPosition.Y;
        // The finger travelled 150 in total. Being strictly past that means gliding begins in the
        // release frame itself.
        Assert.True(atRelease < -150f);
        // The largest float lets the first step pass the "slows down" check, as there is no
        // earlier step to compare it with.
        float previous = atRelease, lastStep = float.MaxValue;
        for (int i = 0; i < 20; i++)
        {
            s.World.Step(Dt);
            float y = s.Content.AnchoredPosition.Y;
            Assert.True(y < previous, "keeps gliding the same way");
            Assert.True(previous - y < lastStep, "slows down");
            lastStep = previous - y;
            previous = y;
        }
        for (int i = 0; i < 600; i++) s.World.Step(Dt);
        // After ten more seconds the speed must be exactly zero, not merely small, so the glide
        // comes to a real end.
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
        // At least 10 units beyond the release point, but not past the end of the content.
        Assert.InRange(s.Content.AnchoredPosition.Y, -800f, atRelease - 10f);
        Assert.Equal(0, s.Clicks);
    }

    [Fact]
    public void A_toggle_reports_only_real_changes_flips_on_tap_and_shows_its_checkmark_while_on()
    {
        UIToggle toggle = null!;
        CanvasGroup group = null!;
        var w = Load(world =>
        {
            var canvas = NewCanvas(world, "ui");
            var go = Element(world, "toggle", canvas.Transform, 0, 0, 100, 100);
            group = go.AddComponent<CanvasGroup>();
            toggle = go.AddComponent<UIToggle>();
            toggle.checkmark = Element(world, "check", go.Transform, 10, 10, 80, 80).GetComponent<UIImage>();
        });
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;
        // The toggle starts off, and its checkmark was assigned after the component was added, so
        // the image must be brought into line by the end of loading.
        Assert.False(toggle.checkmark!.Enabled);
        // Off to off and on to on are no changes; of these three assignments the middle one alone
        // is reported.
        toggle.IsOn = false;
        toggle.IsOn = true;
        toggle.IsOn = true;
        Assert.True(toggle.checkmark.Enabled);
        // Skips the event but still updates the checkmark, so the list keeps its single entry.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.checkmark.Enabled);
        Assert.Equal(new[] { true }, changes);

        Down(w, new Vector2(50, 50));
        Up(w, new Vector2(50, 50));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.checkmark.Enabled);
        // A tap would now switch the toggle off. It stays on and nothing is added to the list,
        // because the group on the same object is not interactable.
        group.Interactable = false;
        Down(w, new Vector2(50, 50));
        Up(w, new Vector2(50, 50));
        Assert.True(toggle.IsOn);
        Assert.Equal(new[] { true, true }, changes);
    }

    [Fact]
    public void Steady_taps_and_scroll_drags_allocate_nothing_after_warm_up()
    {
        var s = new ScrollScene(inertia: true);
        void Cycle()
        {
            // Each round starts at the top, so the tap finds the button at the same place whatever
            // glide the round before left behind.
            s.Scroll.VerticalNormalizedPosition = 0f;
            Down(s.World, new Vector2(250, 190));
            Up(s.World, new Vector2(250, 190));
            s.Drag(new Vector2(250, 300), new Vector2(0, -60), 3);
            // Lets the glide run for a few frames, so its cost is measured too. Written out like
            // Down and Up, in keeping with the rule that the measured path creates no closures.
            for (int i = 0; i < 5; i++) { s.World.Input.BeginFrame(); s.World.Step(Dt); }
            s.Drag(new Vector2(250, 300), new Vector2(0, 60), 3);
        }
        // One round before measuring, so that first-time costs such as filling buffers are not
        // counted.
        Cycle();
        // Counts what this thread allocates, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One click per round, 1 for the warm-up and 20 measured. It proves that the taps really
        // arrived and the drags did not click; a scene that ignored input could also allocate
        // nothing.
        Assert.Equal(21, s.Clicks);
    }
}
