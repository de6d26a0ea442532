/*
 * Checks the order in which a World drives its components: lifecycle callbacks, routines, delayed
 * calls and the phases within one frame. Small private components append a line to a log when they
 * are called, and the tests compare that log with an exact sequence. A scene is built inside
 * World.Load, which has run the setup and start callbacks by the time it returns; Step then
 * advances one frame. Logs are cleared between stages so that an assertion covers only the latest
 * action.
 */
using System.Collections;
using TollLane.Platform.Scene;

namespace TollLane.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// Several probes share one list, so the entries show the order across components as well as
    /// within one; the id prefix tells them apart.
    /// </summary>
    sealed class Probe : Component
    {
        public List<string> Log = null!;
        public string Id = "";
        protected override void Awake() => Log.Add(Id + ".awake");
        protected override void OnEnable() => Log.Add(Id + ".enable");
        protected override void Start() => Log.Add(Id + ".start");
        protected override void Update() => Log.Add(Id + ".update");
        protected override void OnDisable() => Log.Add(Id + ".disable");
        protected override void OnDestroy() => Log.Add(Id + ".destroy");
        protected override void OnApplicationPause(bool paused) => Log.Add(Id + ".pause " + paused);
        protected override void OnApplicationQuit() => Log.Add(Id + ".quit");
    }

    /// <summary>
    /// Sets the object's active state before attaching the probe, so an inactive one gets no setup
    /// callbacks. Log and Id are filled by the initialiser because Awake writes to the list, and a
    /// null Log would throw.
    /// </summary>
    static Probe Add(World w, List<string> log, string id, bool active = true, Transform? parent = null)
    {
        var go = new GameObject(w, id, parent);
        go.SetActive(active);
        var p = go.AttachComponent(new Probe { Log = log, Id = id });
        return p;
    }

    [Fact]
    public void Every_setup_step_runs_before_any_start_step_and_starts_come_before_the_first_update()
    {
        var log = new List<string>();
        var w = new World();
        w.Load(world => { Add(world, log, "a"); Add(world, log, "b"); });
        // Awake and enable run as a pair for each component, so a is fully set up before b wakes.
        // Both starts wait until that whole wave is over.
        Assert.Equal(new[] { "a.awake", "a.enable", "b.awake", "b.enable", "a.start", "b.start" }, log);
        log.Clear();
        w.Step(1 / 60f);
        Assert.Equal(new[] { "a.update", "b.update" }, log);
    }

    [Fact]
    public void An_object_inactive_at_load_sets_up_when_first_activated_and_starts_before_its_first_update()
    {
        var log = new List<string>();
        var w = new World();
        Probe late = null!;
        w.Load(world => { Add(world, log, "a"); late = Add(world, log, "late", active: false); });
        Assert.DoesNotContain("late.awake", log);
        w.Step(0.1f);
        log.Clear();
        late.GameObject.SetActive(true);
        Assert.Equal(new[] { "late.awake", "late.enable" }, log);
        log.Clear();
        w.Step(0.1f);
        // The pending start runs ahead of the whole update pass: a comes earlier in the scene, yet
        // its update follows late.start.
        Assert.Equal(new[] { "late.start", "a.update", "late.update" }, log);
        log.Clear();
        late.GameObject.SetActive(false);
        late.GameObject.SetActive(true);
        Assert.Equal(new[] { "late.disable", "late.enable" }, log);
    }

    [Fact]
    public void A_child_follows_its_parent_activation_and_a_disabled_component_does_not_update()
    {
        var log = new List<string>();
        var w = new World();
        Probe parent = null!, child = null!;
        w.Load(world => { parent = Add(world, log, "p"); child = Add(world, log, "c", parent: parent.Transform); });
        parent.GameObject.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);
        log.Clear();
        w.Step(0.1f);
        Assert.Empty(log);
        parent.GameObject.SetActive(true);
        // The child's object is active again here, so only the component's own Enabled flag keeps
        // c.update out of the log.
        child.Enabled = false;
        log.Clear();
        w.Step(0.1f);
        Assert.Equal(new[] { "p.update" }, log);
    }

    [Fact]
    public void Reload_destroys_everything_but_kept_objects_and_runs_both_waves_again()
    {
        var log = new List<string>();
        var w = new World();
        int builds = 0;
        Probe kept = null!;
        w.Load(world =>
        {
            // The builder runs again on reload, so the counter names each build and lets the kept
            // object be made in the first one only. Without that check a second kept probe would
            // appear, and both the log and the object count would differ.
            builds++;
            Add(world, log, "scene" + builds);
            if (builds == 1) { kept = Add(world, log, "kept"); kept.GameObject.KeepOnReload = true; }
        });
        log.Clear();
        w.Reload();
        Assert.Equal(new[] { "scene1.disable", "scene1.destroy", "scene2.awake", "scene2.enable", "scene2.start" }, log);
        Assert.True(kept.IsAlive);
        Assert.Equal(2, w.Objects.Count);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_pause_and_quit_reach_every_active_component()
    {
        var log = new List<string>();
        var w = new World();
        Probe a = null!;
        w.Load(world => { a = Add(world, log, "a"); Add(world, log, "off", active: false); });
        w.SendPause(true);
        w.SendPause(false);
        w.SendQuit();
        // Skips a.awake, a.enable and a.start from the load. The inactive probe adds nothing to
        // either part.
        Assert.Equal(new[] { "a.pause True", "a.pause False", "a.quit" }, log.Skip(3));
        w.Destroy(a.GameObject);
        Assert.True(a.IsAlive);
        w.Step(0.1f);
        Assert.False(a.IsAlive);
    }

    sealed class Manager : Component { }

    [Fact]
    public void Find_only_singleton_logs_the_exact_text_and_find_or_create_makes_one()
    {
        var w = new World();
        w.Load(_ => { });
        Assert.Null(w.Singleton<Manager>());
        Assert.Equal("Singleton of type : Manager not found on scene", Assert.Single(w.Log.Lines));
        var made = w.SingletonOrCreate<Manager>();
        Assert.Equal("Manager", made.GameObject.Name);
        Assert.Same(made, w.Singleton<Manager>());
        w.Destroy(made.GameObject);
        w.Step(0.1f);
        Assert.Null(w.Singleton<Manager>());
    }

    sealed class Waiter : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); Log.Add("scaled@" + Time.Time.ToString("0.000")); }
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); Log.Add("real@" + Time.UnscaledTime.ToString("0.000")); }
        public IEnumerator Outer() { Log.Add("outer"); yield return Inner(); Log.Add("outer-done@" + Time.FrameCount); }
        IEnumerator Inner() { yield return null; Log.Add("inner@" + Time.FrameCount); yield return null; }
        public void Later() => Log.Add("later@" + Time.Time.ToString("0.000"));
    }

    [Fact]
    public void Routines_wait_scaled_or_real_time_nest_and_stop()
    {
        var w = new World();
        Waiter c = null!;
        w.Load(world => c = new GameObject(world, "w").AddComponent<Waiter>());
        c.StartRoutine(c.Scaled(0.5f));
        c.StartRoutine(c.Real(0.5f));
        var stopped = c.StartRoutine(c.Scaled(0.1f));
        c.StopRoutine(stopped);
        // With scaled time frozen, 30 steps of 1/60 s bring only the realtime wait to 0.5 s. The
        // next 30 steps at normal scale then carry the scaled wait to its own 0.5 s.
        w.Clock.TimeScale = 0f;
        for (int i = 0; i < 30; i++) w.Step(1 / 60f);
        Assert.Equal(new[] { "real@0.500" }, c.Log);
        w.Clock.TimeScale = 1f;
        for (int i = 0; i < 30; i++) w.Step(1 / 60f);
        Assert.Equal(new[] { "real@0.500", "scaled@0.500" }, c.Log);
        Assert.True(stopped.IsDone);

        c.Log.Clear();
        long f0 = w.Clock.FrameCount;
        c.StartRoutine(c.Outer());
        for (int i = 0; i < 3; i++) w.Step(1 / 60f);
        // Outer runs up to its first yield inside StartRoutine and enters Inner at once. Inner
        // resumes at f0 + 1 and ends at f0 + 2, and Outer carries on in that same frame rather
        // than one later.
        Assert.Equal(new[] { "outer", "inner@" + (f0 + 1), "outer-done@" + (f0 + 2) }, c.Log);
    }

    sealed class Restarter : Component
    {
        public readonly List<string> Log = new();
        public Routine? Other;
        public IEnumerator Steps(string id) { Log.Add(id + "0@" + Time.FrameCount); yield return null; Log.Add(id + "1@" + Time.FrameCount); yield return null; Log.Add(id + "2@" + Time.FrameCount); }
        /// <summary>
        /// Yields once first, so the restart happens while the runner is ticking and not from the
        /// test body.
        /// </summary>
        public IEnumerator RestartOtherNextFrame() { yield return null; Other = RestartRoutine(Other, Steps("c")); }
    }

    [Fact]
    public void A_restarted_routine_reuses_its_handle_and_runs_exactly_as_a_fresh_start_would()
    {
        var w = new World();
        Restarter c = null!;
        w.Load(world => c = new GameObject(world, "r").AddComponent<Restarter>());
        var handle = c.RestartRoutine(null, c.Steps("a"));
        w.Step(1 / 60f);
        var again = c.RestartRoutine(handle, c.Steps("b"));
        Assert.Same(handle, again);
        for (int i = 0; i < 3; i++) w.Step(1 / 60f);
        // Each first step runs inside the call itself: a0 at frame 0, and b0 at frame 1 right
        // after a1. The restart drops the rest of a, so a2 never appears.
        Assert.Equal(new[] { "a0@0", "a1@1", "b0@1", "b1@2", "b2@3" }, c.Log);
        Assert.True(handle.IsDone);
        Assert.Equal(0, w.Routines.Count);

        // Restarted from inside the runner's tick, by a routine ahead of it in that tick's list: not advanced twice.
        c.Log.Clear();
        c.StartRoutine(c.RestartOtherNextFrame());
        c.Other = c.StartRoutine(c.Steps("o"));
        for (int i = 0; i < 4; i++) w.Step(1 / 60f);
        // Four frames have passed, so o0 is logged at 4. In frame 5 the restart logs c0; advancing
        // the reused handle again in that tick would put c1 at 5 instead of 6.
        Assert.Equal(new[] { "o0@4", "c0@5", "c1@6", "c2@7" }, c.Log);

        // A restart on an inactive object runs nothing, as a start would not.
        c.Log.Clear();
        c.GameObject.SetActive(false);
        var idle = c.RestartRoutine(handle, c.Steps("x"));
        Assert.True(idle.IsDone);
        Assert.Empty(c.Log);
    }

    [Fact]
    public void Delayed_calls_by_name_run_once_after_their_delay_and_routines_stop_with_their_object()
    {
        var w = new World();
        Waiter c = null!;
        w.Load(world => c = new GameObject(world, "w").AddComponent<Waiter>());
        // The string must match the method's name. 0.25 s is 15 steps of 1/60 s; running 60 steps
        // would expose a repeated call.
        c.Invoke("Later", 0.25f);
        for (int i = 0; i < 60; i++) w.Step(1 / 60f);
        Assert.Equal(new[] { "later@0.250" }, c.Log);
        c.Log.Clear();
        c.StartRoutine(c.Scaled(0.1f));
        // Deactivation ends the routine for good: after reactivation, 20 steps cover about 0.33 s,
        // well past the 0.1 s wait, and nothing is logged.
        c.GameObject.SetActive(false);
        c.GameObject.SetActive(true);
        for (int i = 0; i < 20; i++) w.Step(1 / 60f);
        Assert.Empty(c.Log);
    }
}

/// The frame's phases run in one order however a scene first reaches them: pointer events, then
/// physics, then updates, then tweens.
public class FramePhaseTests
{
    /// <summary>
    /// Records the body's position and the tween's value as each callback sees them, which reveals
    /// whether physics and tweens have already run in that frame.
    /// </summary>
    sealed class Probe : TollLane.Platform.Scene.Component, TollLane.Platform.UI.IPointerDownHandler
    {
        public TollLane.Platform.Physics.Body2D Body = null!;
        public readonly List<string> Log = new();
        public float TweenValue;
        public void OnPointerDown(TollLane.Platform.UI.PointerEvent e) => Log.Add("events x=" + Body.Transform.Position.X + " tween=" + TweenValue);
        protected override void Update() => Log.Add("update x=" + Body.Transform.Position.X + " tween=" + TweenValue);
    }

    [Fact]
    public void A_body_and_a_tween_made_before_any_pointer_use_still_tick_after_the_pointer_events()
    {
        var w = new TollLane.Platform.Scene.World();
        Probe probe = null!;
        w.Load(world =>
        {
            // The body and a tween come first in the scene, the interface last.
            var mover = new TollLane.Platform.Scene.GameObject(world, "mover");
            var body = mover.AddComponent<TollLane.Platform.Physics.Body2D>();
            body.LinearDamping = 0f;
            body.Velocity = new System.Numerics.Vector2(60f, 0f);
            var canvas = new TollLane.Platform.Scene.GameObject(world, "ui").AddComponent<TollLane.Platform.UI.Canvas>();
            var go = TollLane.Tests.UI.UiScene.Element(world, "button", canvas.Transform, 0, 0, 400, 400).GameObject;
            probe = go.AddComponent<Probe>();
            probe.Body = body;
        });
        TollLane.Platform.Tweening.TweenEngine.Of(w).Value(() => probe.TweenValue, v => probe.TweenValue = v, 60f, 1f);
        TollLane.Tests.UI.UiScene.Press(w, new System.Numerics.Vector2(10, 10));
        // Press supplies the only frame, in which the body moves 60 * 1/60 = 1 unit. x=0 puts the
        // pointer event before physics, x=1 puts the update after it, and tween=0 in both puts the
        // tween last.
        Assert.Equal(new[] { "events x=0 tween=0", "update x=1 tween=0" }, probe.Log);
    }
}
