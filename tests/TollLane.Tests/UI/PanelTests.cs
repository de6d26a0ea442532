/*
 * Checks how a UIBehaviourBase panel opens, closes, fades and takes taps. PanelScene builds one
 * panel with its canvas, group and animator and lets the test set flags before set-up; the tap
 * tests build their own world with an event system and buttons. Frames and Seconds move time on,
 * so an assertion straight after Open or Close sees the state of that very moment, and one after a
 * helper sees the fade or animation under way or finished.
 */
using TollLane.Game.UI;
using TollLane.Platform.Animation;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Tests.UI.UiScene;

namespace TollLane.Tests.UI;

public class PanelTests
{
    sealed class PanelScene
    {
        public readonly World World = new();
        public UIBehaviourBase Panel = null!;
        public Canvas Canvas = null!;
        public CanvasGroup Group = null!;
        public Animator Anim = null!;

        public PanelScene(Action<UIBehaviourBase> flags)
        {
            // The flags are set inside the load callback, so the panel's set-up, done by the time
            // Load returns, already sees them.
            World.Load(w =>
            {
                var go = new GameObject(w, "panel");
                Canvas = go.AddComponent<Canvas>();
                Group = go.AddComponent<CanvasGroup>();
                Anim = go.AddComponent<Animator>();
                // The triggers Open and Close lead to the states open and close, whose names the
                // test reads back from Anim.State.
                Anim.AddState(new AnimationClip("idle", 0f))
                    .AddState(new AnimationClip("open", 0.3f))
                    .AddState(new AnimationClip("close", 0.3f))
                    .AddTrigger("Open", "open")
                    .AddTrigger("Close", "close");
                Panel = go.AddComponent<UIBehaviourBase>();
                Panel.anim = Anim;
                flags(Panel);
            });
        }
    }

    [Theory]
    // Fade only: fades in, switched off at once on closing.
    [InlineData(true, false, false, false, false, false, 1f)]
    // Animation only: closed by its animation, so still drawn.
    [InlineData(false, true, false, false, true, true, 1f)]
    // Fade and animation: fades in, but closes by animation only, even with fade-out set.
    [InlineData(true, true, true, false, true, true, 1f)]
    // Fade-out: still drawn right after closing, switched off once transparent.
    [InlineData(true, false, true, false, true, false, 0f)]
    // Touch switching rides along with opening and closing.
    [InlineData(true, false, false, true, false, false, 1f)]
    public void Opening_and_closing_follow_the_panel_flags(bool useFade, bool useAnim, bool useFadeOut, bool touch,
        bool drawnRightAfterClose, bool drawnAfterCloseSettles, float alphaAfterClose)
    {
        var s = new PanelScene(p =>
        {
            p.useFade = useFade;
            p.useAnim = useAnim;
            p.useFadeOut = useFadeOut;
            p.affectGroupTouch = touch;
        });
        Assert.Same(s.Canvas, s.Panel.DrawLayer);
        Assert.False(s.Canvas.Enabled);
        Assert.Equal(useFade ? 0f : 1f, s.Group.Alpha);
        // An animated panel keeps its animator off until it opens; without useAnim the animator
        // stays enabled.
        Assert.Equal(!useAnim, s.Anim.Enabled);
        // Without affectGroupTouch the group stays touchable even while closed; with it, touch
        // follows opening and closing.
        Assert.Equal(!touch, s.Group.Interactable);
        Assert.Equal(!touch, s.Group.BlocksRaycasts);

        Frames(s.World, 3);
        s.Panel.Open();
        Assert.True(s.Canvas.Enabled);
        Assert.True(s.Group.Interactable && s.Group.BlocksRaycasts);
        // Six frames are 0.1 seconds at 60 a second, part way through the fade, so the range
        // proves a gradual change and not a jump.
        Frames(s.World, 6);
        if (useFade) Assert.InRange(s.Group.Alpha, 0.05f, 0.95f);
        else Assert.Equal(1f, s.Group.Alpha);
        if (useAnim)
        {
            Assert.True(s.Anim.Enabled);
            Assert.Equal("open", s.Anim.State);
        }
        Seconds(s.World, 0.3f);
        Assert.Equal(1f, s.Group.Alpha);

        s.Panel.Close();
        // No frame has run since Close: a fade-only panel must already be gone, while a closing
        // animation or fade-out keeps the canvas on.
        Assert.Equal(drawnRightAfterClose, s.Canvas.Enabled);
        Assert.Equal(!touch, s.Group.Interactable);
        Assert.Equal(!touch, s.Group.BlocksRaycasts);
        if (useAnim) Assert.Equal("close", s.Anim.State);
        Seconds(s.World, 0.3f);
        Assert.Equal(drawnAfterCloseSettles, s.Canvas.Enabled);
        Assert.Equal(alphaAfterClose, s.Group.Alpha);
    }

    [Fact]
    public void Opening_during_a_fade_out_cancels_it_and_fades_in_from_zero()
    {
        // useFade is left at its default, and the zero alpha after reopening needs that default to
        // be on.
        var s = new PanelScene(p => p.useFadeOut = true);
        s.Panel.Open();
        Seconds(s.World, 0.3f);
        s.Panel.Close();
        Frames(s.World, 3);
        Assert.InRange(s.Group.Alpha, 0.1f, 0.9f);

        s.Panel.Open();
        // The second fade starts from zero, not from the half-faded alpha it interrupts.
        Assert.Equal(0f, s.Group.Alpha);
        // Past the moment the fade-out would have switched the panel off.
        Seconds(s.World, 0.15f);
        Assert.True(s.Canvas.Enabled);
        Assert.InRange(s.Group.Alpha, 0.3f, 0.99f);
        Seconds(s.World, 0.2f);
        Assert.True(s.Canvas.Enabled);
        Assert.Equal(1f, s.Group.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_panel_enabled_on_set_up_starts_opaque_drawn_and_touchable(bool enabledOnSetUp)
    {
        var s = new PanelScene(p =>
        {
            p.enabledOnSetUp = enabledOnSetUp;
            p.affectGroupTouch = true;
        });
        Assert.Equal(enabledOnSetUp, s.Canvas.Enabled);
        Assert.Equal(enabledOnSetUp ? 1f : 0f, s.Group.Alpha);
        Assert.Equal(enabledOnSetUp, s.Group.Interactable);
        Assert.Equal(enabledOnSetUp, s.Group.BlocksRaycasts);
        // Half a second of frames shows that no fade starts by itself after set-up.
        Frames(s.World, 30);
        Assert.Equal(enabledOnSetUp ? 1f : 0f, s.Group.Alpha);
    }

    [Fact]
    public void A_closed_panel_takes_no_taps_and_an_open_one_does()
    {
        int clicks = 0;
        var w = new World();
        UIBehaviourBase panel = null!;
        w.Load(world =>
        {
            EventSystem.Of(world);
            var go = new GameObject(world, "panel");
            go.AddComponent<Canvas>();
            go.AddComponent<CanvasGroup>();
            panel = go.AddComponent<UIBehaviourBase>();
            var button = Element(world, "button", go.Transform, 100, 100, 200, 100).GameObject.AddComponent<CustomButton>();
            button.onClickEvent.Add(() => clicks++);
        });
        // The centre of the button, which covers 100 to 300 across and 100 to 200 down.
        var p = new System.Numerics.Vector2(200, 150);
        Press(w, p);
        Release(w, p);
        Assert.Equal(0, clicks);
        panel.Open();
        // In its first moment the card lets a tap go by (the tap that opened it, or one meant for the world).
        Press(w, p);
        Release(w, p);
        Assert.Equal(0, clicks);
        // Rounded up with one frame to spare, so the guard is over: 0.25 seconds would give 15 + 1
        // = 16 frames.
        Frames(w, (int)MathF.Ceiling(UIBehaviourBase.OpeningGuardSeconds * 60f) + 1);
        Press(w, p);
        Release(w, p);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(640, 380)]
    [InlineData(640, 620)]
    [InlineData(100, 100)]
    public void A_card_never_opens_with_a_button_under_the_last_tap(float x, float y)
    {
        var w = new World();
        UIBehaviourBase panel = null!;
        RectTransform card = null!;
        var buttons = new List<RectTransform>();
        w.Load(world =>
        {
            EventSystem.Of(world);
            var go = new GameObject(world, "panel");
            go.AddComponent<Canvas>();
            go.AddComponent<CanvasGroup>();
            panel = go.AddComponent<UIBehaviourBase>();
            panel.affectGroupTouch = true;
            card = Element(world, "Card", go.Transform, 400, 200, 480, 460);
            // Buttons filling the card's lower half, as a reward card's collects do.
            for (int i = 0; i < 3; i++)
            {
                // With the card at 400, 200 the buttons cover 440 to 840 across and 350 to 430,
                // 440 to 520 and 530 to 610 down, so a tap at 640, 380 would land on Button0 if
                // the card stayed put.
                var b = Element(world, "Button" + i, card.Transform, 40, 150 + i * 90, 400, 80);
                b.GameObject.AddComponent<CustomButton>();
                buttons.Add(b);
            }
        });
        var tap = new System.Numerics.Vector2(x, y);
        // The tap comes before Open, because the panel places its card by the last tap.
        Press(w, tap);
        Release(w, tap);
        panel.Open();
        foreach (var b in buttons)
            Assert.False(b.GetRect().Contains(tap), $"{b.GameObject.Name} at {b.GetRect()} lies under the tap at {tap}");
        var r = card.GetRect();
        // A card 460 tall has to keep its top between 0 and 260 to stay within the 720.
        Assert.True(r.Y >= 0 && r.Y + r.Height <= 720, $"the card at {r} left the screen");
        // Away from every button the card stays where it was built.
        if (x == 100) Assert.Equal(new System.Numerics.Vector2(400, 200), card.AnchoredPosition);
    }
}
