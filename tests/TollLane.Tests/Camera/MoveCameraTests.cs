/*
 * Checks how the highway camera starts, pans, glides, keeps its bounds, zooms into panels and
 * saves its place. The tests build a GameFixture with chosen saved values, feed input or camera
 * calls into it, step the session and read the camera's position, velocity and flags. Drag tests
 * go through Finger, which turns moves, presses and releases into one frame of input each, and
 * they give distances in world units turned into pixels by PixelsPerUnit. Panel, slide and bound
 * tests call the camera directly and let frames or seconds pass.
 */
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Tests.Core;

namespace TollLane.Tests.Camera;

/// The camera driven by a scripted pointer: finger 0 is the mouse, as the window reports it.
public class MoveCameraTests
{
    /// <summary>
    /// Holds the pointer's place and pressed state between frames, so a call to Frame with no
    /// arguments means the finger rests where it was.
    /// </summary>
    sealed class Finger
    {
        readonly GameFixture g;
        Vector2 at;
        bool down;
        public bool Second;
        public Finger(GameFixture g) { this.g = g; }

        /// <summary>
        /// Runs one session step with the finger's state for that frame. A press frame counts as
        /// held, and a release frame reports only the release, never a held finger beside it.
        /// </summary>
        public void Frame(Vector2? moveTo = null, bool press = false, bool release = false) => g.Session.Step(input =>
        {
            if (moveTo.HasValue) at = moveTo.Value;
            if (press) down = true;
            if (down && !release) input.ReportFinger(0, at, press);
            if (release) input.ReportRelease(0, at);
            // The second finger is reported without a press and 50 pixels to the right of the
            // first, so it moves along with it.
            if (Second) input.ReportFinger(1, at + new Vector2(50, 0), false);
            input.SetPointer(at, press, down && !release, release);
            // Cleared only after the pointer is reported; from the next frame on the finger counts
            // as up.
            if (release) down = false;
        });
    }

    /// <summary>
    /// Saves booths 0 to 3 at level 1 and a camera x, so tests start from a known place with
    /// several booths open; 20 is the start the expected positions below are measured from.
    /// </summary>
    static GameFixture Game(float cameraX = 20f) => new(s => { s.SetFloat(SaveKeys.CameraPos, cameraX); for (int i = 0; i < 4; i++) s.SetInt(SaveKeys.Toll(i), 1); });

    // Pixels per world unit along the screen's x at size 20 and 720 pixels high.
    static float PixelsPerUnit(GameFixture g) => g.Refs.Camera.ScreenHeight / (2f * g.Refs.Camera.OrthographicSize);

    [Fact]
    public void The_camera_starts_at_the_saved_x_and_a_first_launch_starts_at_zero()
    {
        Assert.Equal(new Vector3(20f, 12.9f, -14.5f), Game().Refs.MoveCamera.Transform.Position);
        Assert.Equal(0f, new GameFixture().Refs.MoveCamera.Transform.Position.X);
    }

    [Fact]
    public void A_move_within_the_threshold_never_pans()
    {
        var g = Game();
        var f = new Finger(g);
        // At size 20 and 720 pixels high this is 720 / 40 = 18 pixels a unit.
        float px = PixelsPerUnit(g);
        f.Frame(new Vector2(640, 360), press: true);
        // Ten steps of 0.05 units add up to half a unit (9 pixels) sideways, while y travels 200
        // pixels: a long vertical move must not count towards the pan.
        for (int i = 1; i <= 10; i++) f.Frame(new Vector2(640 - i * 0.05f * px, 360 + i * 20));
        f.Frame(release: true);
        // Idle frames after the release would show a glide that had been started by mistake.
        for (int i = 0; i < 30; i++) f.Frame();
        Assert.Equal(20f, g.Refs.MoveCamera.Transform.Position.X, 3);
        Assert.False(g.Refs.MoveCamera.StartedMovement);
    }

    [Fact]
    public void A_drag_pans_from_the_anchor_without_a_jump_and_glides_after_release()
    {
        var g = Game();
        var cam = g.Refs.MoveCamera;
        var f = new Finger(g);
        float px = PixelsPerUnit(g);
        f.Frame(new Vector2(640, 360), press: true);
        // Two units cross the threshold, so the drag begins, yet position and velocity stay put:
        // the distance already covered is not paid out as a jump. Only the further two units of
        // the next move give the camera speed.
        f.Frame(new Vector2(640 - 2 * px, 360));
        Assert.True(cam.StartedMovement);
        Assert.Equal(20f, cam.Transform.Position.X, 3);
        Assert.Equal(0f, cam.Body!.Velocity.X, 3);
        // The finger moves left and the camera's x velocity turns positive, as if the road were
        // pulled along under the finger.
        f.Frame(new Vector2(640 - 4 * px, 360));
        Assert.True(cam.Body.Velocity.X > 0f);
        for (int i = 0; i < 20; i++) f.Frame();
        f.Frame(release: true);
        float released = cam.Transform.Position.X;
        Assert.True(released > 20.5f);
        f.Frame();
        Assert.True(cam.Transform.Position.X > released, "the camera keeps gliding after release");
        // The glide has to be over within these 240 frames, with almost no speed left.
        for (int i = 0; i < 240; i++) f.Frame();
        Assert.True(MathF.Abs(cam.Body.Velocity.X) < 0.05f, "damping ends the glide");
    }

    [Fact]
    public void A_second_finger_stops_the_pan_but_not_the_glide()
    {
        var g = Game();
        var cam = g.Refs.MoveCamera;
        var f = new Finger(g);
        float px = PixelsPerUnit(g);
        f.Frame(new Vector2(640, 360), press: true);
        for (int i = 1; i <= 5; i++) f.Frame(new Vector2(640 - i * px, 360));
        float v = cam.Body!.Velocity.X;
        Assert.True(v > 0f);
        f.Second = true;
        // This move is larger than the ones that were panning, but it arrives with a second finger
        // down, so it ends the drag.
        f.Frame(new Vector2(640 - 8 * px, 360));
        Assert.True(cam.TwoFingersOnScreen);
        Assert.False(cam.StartedMovement);
        // Four more units would be enough to start a drag with one finger; with two down it must
        // not start again, while the speed from before remains.
        f.Frame(new Vector2(640 - 12 * px, 360));
        Assert.False(cam.StartedMovement);
        Assert.True(cam.Body.Velocity.X > 0f);
    }

    /// <summary>
    /// Scrolling by +2 must lower x by more than a unit and by -2 raise it by more than a unit;
    /// without player control x stays at 20.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, true)]
    [InlineData(true, -2f, true)]
    [InlineData(false, 2f, false)]
    public void The_wheel_nudges_the_camera_along_the_highway_only_while_the_player_has_control(bool control, float notches, bool moves)
    {
        var g = Game();
        var cam = g.Refs.MoveCamera;
        if (!control) cam.NoControl();
        g.Session.Step(input => input.ReportScroll(notches));
        g.Frames(120);
        float moved = cam.Transform.Position.X - 20f;
        if (!moves) Assert.Equal(0f, moved, 3);
        else
        {
            // Away from the player goes back along the highway, as a page scrolls up.
            Assert.True(-moved * MathF.Sign(notches) > 1f, "the camera glided " + moved);
            Assert.True(MathF.Abs(cam.Body!.Velocity.X) < 0.5f, "the glide dies down");
        }
    }

    [Fact]
    public void The_camera_is_held_between_its_bounds()
    {
        // The saved x lies far beyond the highway, so the first frame has to pull it back to MaxX,
        // which is the last booth's x plus 15 whether or not that booth is unlocked.
        var g = Game(cameraX: 1000f);
        var cam = g.Refs.MoveCamera;
        g.Frames(1);
        Assert.Equal(cam.MaxX, cam.Transform.Position.X);
        Assert.Equal(g.Refs.Booths.TollBoothes[^1].Transform.Position.X + 15f, cam.MaxX);
        cam.Transform.Position = new Vector3(-100f, 12.9f, -14.5f);
        g.Frames(1);
        Assert.Equal(cam.minX, cam.Transform.Position.X);
    }

    [Fact]
    public void Zooming_into_a_panel_lands_on_the_framing_point_and_leaving_returns_to_where_it_was()
    {
        var g = Game();
        var cam = g.Refs.MoveCamera;
        var booth = g.Refs.Booths.TollBoothes[1];
        var start = cam.Transform.Position;
        cam.GoToUpgradeUI(booth.upgradeCamTransform!, 8f);
        Assert.False(cam.playerControl);
        Assert.True(cam.onTollBoothUI);
        // Slightly longer than the zoom, so the exact comparisons read the finished position.
        // Control stays off for as long as the panel is open.
        g.Seconds(1.1f);
        Assert.Equal(booth.upgradeCamTransform!.Position, cam.Transform.Position);
        Assert.Equal(8f, cam.Cam!.OrthographicSize);
        Assert.False(cam.playerControl);
        cam.LeaveUpgradeUI();
        // The way back has its own, shorter wait; only after it do position, size 20 and control
        // all return.
        g.Seconds(0.6f);
        Assert.Equal(start, cam.Transform.Position);
        Assert.Equal(20f, cam.Cam.OrthographicSize);
        Assert.True(cam.playerControl);
    }

    [Fact]
    public void While_the_tutorial_runs_leaving_a_panel_returns_to_the_tutorial_view()
    {
        var g = new GameFixture(s => { s.SetFloat(SaveKeys.CameraPos, 20f); s.SetInt(SaveKeys.Toll(0), 1); }, tutorialDone: false);
        var cam = g.Refs.MoveCamera;
        Assert.True(cam.interactCrossTutorial);
        cam.GoToUpgradeUI(g.Refs.Booths.TollBoothes[0].upgradeCamTransform!, 8f);
        g.Seconds(1.1f);
        cam.LeaveUpgradeUI();
        g.Seconds(0.6f);
        // The x is -5, not the saved 20 the camera was given: during the tutorial the remembered
        // place is not used.
        Assert.Equal(-5f, cam.Transform.Position.X, 2);
        Assert.Equal(12.9f, cam.Transform.Position.Y, 2);
        Assert.Equal(20f, cam.Cam!.OrthographicSize, 2);
        Assert.True(cam.playerControl);
    }

    /// <summary>
    /// A target of 20.5 is already within a unit of the start, so control may return at once; 40 is
    /// 20 units off and must take at least 10 frames, which rules out a jump.
    /// </summary>
    [Theory]
    [InlineData(20.5f, 0)]
    [InlineData(40f, 10)]
    public void Go_to_slides_in_x_and_gives_control_back_within_a_unit(float target, int minFrames)
    {
        var g = Game();
        var cam = g.Refs.MoveCamera;
        // The 99s in y and z must be ignored; the last assertion checks that the height is still
        // 12.9.
        cam.GO_TO(new Vector3(target, 99f, 99f));
        int frames = 0;
        // The limit of 600 frames turns a slide that never ends into a failed assertion instead of
        // a hang.
        while (!cam.playerControl && frames < 600) { g.Frames(1); frames++; }
        Assert.True(cam.playerControl);
        Assert.True(frames >= minFrames);
        Assert.InRange(cam.Transform.Position.X, target - 1f, target + 1f);
        Assert.Equal(12.9f, cam.Transform.Position.Y);
    }

    [Fact]
    public void Quitting_saves_the_x_of_the_last_unlocked_booth()
    {
        var g = Game();
        g.Session.Quit();
        // The saved value is booth 3's x, the last one Game unlocks, and not where the camera
        // stands. With no booth unlocked, no key is written at all.
        Assert.Equal(g.Refs.Booths.TollBoothes[3].Transform.Position.X, g.Store.GetFloat(SaveKeys.CameraPos));
        var empty = new GameFixture();
        empty.Session.Quit();
        Assert.False(empty.Store.HasKey(SaveKeys.CameraPos));
    }
}
