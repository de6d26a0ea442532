/*
 * Tests the tween engine by stepping a small world in fixed frames of 1/60 s and reading the
 * driven values back. A nested Scene holds one object with a rect and a canvas group, and its
 * Steps method is what moves time forward, so a check after 30 steps looks at exactly half a
 * second. Midpoints get a tolerance, while end values are compared without one, because a finished
 * tween has to write its target itself. Engine.Count tells whether finished or killed tweens have
 * left the engine. The last test counts allocated bytes over repeated cycles.
 */
using System.Numerics;
using TollLane.Platform.Scene;
using TollLane.Platform.Tweening;
using TollLane.Platform.UI;

namespace TollLane.Tests.Platform;

/// <summary>
/// xUnit doesn't run classes of one collection in parallel with each other, which matters to the
/// allocation test at the end.
/// </summary>
[Collection(AllocationCollection.Name)]
public class TweenTests
{
    /// <summary>
    /// At this step 60 calls make one second, so durations convert directly: 0.5 s is 30 steps and
    /// 0.1 s is 6.
    /// </summary>
    const float Dt = 1 / 60f;

    /// <summary>
    /// Each test builds its own Scene, so no tween, clock setting or log line carries over from
    /// another test.
    /// </summary>
    sealed class Scene
    {
        public readonly World World = new();
        public GameObject Go = null!;
        public RectTransform Rect = null!;
        public CanvasGroup Group = null!;
        public TweenEngine Engine => TweenEngine.Of(World);

        public Scene()
        {
            // The null! fields are filled inside this callback. Tests use them as soon as the
            // constructor returns, so Load has to run the callback before it returns.
            World.Load(w =>
            {
                var canvas = new GameObject(w, "canvas");
                canvas.AddComponent<Canvas>();
                Go = new GameObject(w, "thing", canvas.Transform);
                Rect = Go.AddComponent<RectTransform>();
                Group = Go.AddComponent<CanvasGroup>();
            });
        }

        public void Steps(int n)
        {
            for (int i = 0; i < n; i++) World.Step(Dt);
        }
    }

    /// <summary>
    /// Scale starts at 1, so X covers 0.3 and Z covers 1.9. With OutQuad, X at half time is 1 + 0.3
    /// * 0.75 = 1.225. The Back eases leave the range between start and target: OutBack gives about
    /// 1.326, above the target 1.3, and InBack gives about 0.974, below the start.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    public void Each_ease_passes_its_midpoint_and_lands_exactly_on_the_target(Ease ease, float atHalf)
    {
        var s = new Scene();
        var to = new Vector3(1.3f, 0.7f, 2.9f);
        s.Engine.Scale(s.Go.Transform, to, 1f).SetEase(ease);
        s.Steps(30);
        var mid = s.Go.Transform.LocalScale;
        Assert.Equal(1f + 0.3f * atHalf, mid.X, 1e-4f);
        Assert.Equal(1f + 1.9f * atHalf, mid.Z, 1e-4f);
        s.Steps(30);
        // No tolerance here: an interpolated last value could be off by a rounding error, so the
        // final step must land on the target bit for bit.
        Assert.Equal(to, s.Go.Transform.LocalScale);
        Assert.Equal(0, s.Engine.Count);
    }

    [Theory]
    [InlineData("scale")]
    [InlineData("rect-scale")]
    [InlineData("move")]
    [InlineData("move-y")]
    [InlineData("anchor")]
    [InlineData("fade")]
    [InlineData("value")]
    public void Each_tween_drives_only_its_own_property_from_the_value_at_start_to_the_exact_target(string kind)
    {
        var s = new Scene();
        var t = s.Go.Transform;
        t.LocalPosition = new Vector3(5f, 1f, -2f);
        s.Rect.AnchoredPosition = new Vector2(10f, 20f);
        s.Group.Alpha = 0.2f;
        float value = 3f;
        Func<Vector3> read;
        Vector3 start, end;
        var e = s.Engine;
        // Each case starts one tween of 0.5 s and supplies a reader widened to Vector3, unused
        // components being 0, so that the same checks serve the different property types. For
        // move-y the expected end keeps X at 5 and Z at -2, which proves that only Y is driven.
        switch (kind)
        {
            case "scale": e.Scale(t, new Vector3(3.1f, 2.1f, 1.7f), 0.5f); read = () => t.LocalScale; start = Vector3.One; end = new(3.1f, 2.1f, 1.7f); break;
            case "rect-scale": e.Scale(s.Rect, new Vector2(0.3f, 1.9f), 0.5f); read = () => new Vector3(s.Rect.Scale, 0f); start = new(1f, 1f, 0f); end = new(0.3f, 1.9f, 0f); break;
            case "move": e.LocalMove(t, new Vector3(-1.1f, 7.3f, 0.9f), 0.5f); read = () => t.LocalPosition; start = new(5f, 1f, -2f); end = new(-1.1f, 7.3f, 0.9f); break;
            case "move-y": e.LocalMoveY(t, 4.3f, 0.5f); read = () => t.LocalPosition; start = new(5f, 1f, -2f); end = new(5f, 4.3f, -2f); break;
            case "anchor": e.AnchorMove(s.Rect, new Vector2(-40.7f, 99.1f), 0.5f); read = () => new Vector3(s.Rect.AnchoredPosition, 0f); start = new(10f, 20f, 0f); end = new(-40.7f, 99.1f, 0f); break;
            case "fade": e.Fade(s.Group, 0.9f, 0.5f); read = () => new Vector3(s.Group.Alpha, 0f, 0f); start = new(0.2f, 0f, 0f); end = new(0.9f, 0f, 0f); break;
            default: e.Value(() => value, v => value = v, -7.7f, 0.5f); read = () => new Vector3(value, 0f, 0f); start = new(3f, 0f, 0f); end = new(-7.7f, 0f, 0f); break;
        }
        // Starting a tween must not write anything by itself; the property still has its start
        // value until the world steps.
        Assert.Equal(start, read());
        s.Steps(15);
        var mid = read();
        Assert.NotEqual(start, mid);
        Assert.NotEqual(end, mid);
        s.Steps(15);
        Assert.Equal(end, read());
        // The properties that were not driven must still hold their setup values. In the "value"
        // case none of these conditions excludes a check, so the five of them run.
        if (kind != "scale") Assert.Equal(Vector3.One, t.LocalScale);
        if (kind != "rect-scale") Assert.Equal(Vector2.One, s.Rect.Scale);
        if (kind is not ("move" or "move-y")) Assert.Equal(new Vector3(5f, 1f, -2f), t.LocalPosition);
        if (kind != "anchor") Assert.Equal(new Vector2(10f, 20f), s.Rect.AnchoredPosition);
        if (kind != "fade") Assert.Equal(0.2f, s.Group.Alpha);
        Assert.Equal(0, e.Count);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 110f)]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_ends_and_relative_targets_add_to_it(bool relative, float expectedEnd)
    {
        var s = new Scene();
        float v = 0f;
        int writes = 0;
        // The delay is 30 steps and the run 60. After 15 steps nothing may be written, then v
        // changes to 100. The next 45 steps use up the other 15 of the delay and half of the run:
        // an absolute target gives 100 + (10 - 100) / 2 = 55, a relative one 105. Reading the
        // start at creation would give 5 instead.
        s.Engine.Value(() => v, x => { v = x; writes++; }, 10f, 1f).SetDelay(0.5f).SetRelative(relative).SetEase(Ease.Linear);
        s.Steps(15);
        Assert.Equal(0, writes);
        v = 100f; // changed while the tween waits
        s.Steps(15 + 30);
        Assert.Equal(100f + (expectedEnd - 100f) * 0.5f, v, 0.01f);
        s.Steps(30);
        Assert.Equal(expectedEnd, v);
    }

    /// <summary>
    /// With a start X of 1.1 and a punch of 0.5, the peak has to lie between 1.5 and 1.6.
    /// Elasticity scales the swing below the start: at 1 the lowest point lies between 0.6 and 0.8,
    /// at 0.5 between 0.85 and 0.95, and at 0 the value never goes under the start.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    public void Punch_scale_swings_vibrato_times_around_the_start_and_returns_exactly_to_it(float elasticity, bool onRect)
    {
        var s = new Scene();
        var start = new Vector3(1.1f, 0.9f, 1f);
        Func<float> x;
        if (onRect)
        {
            s.Rect.Scale = new Vector2(start.X, start.Y);
            s.Engine.PunchScale(s.Rect, new Vector3(0.5f, 0.5f, 0f), 1f, vibrato: 3, elasticity: elasticity);
            x = () => s.Rect.Scale.X;
        }
        else
        {
            s.Go.Transform.LocalScale = start;
            s.Engine.PunchScale(s.Go.Transform, new Vector3(0.5f, 0.5f, 0.5f), 1f, vibrato: 3, elasticity: elasticity);
            x = () => s.Go.Transform.LocalScale.X;
        }
        float max = float.MinValue, min = float.MaxValue;
        int swings = 0;
        bool above = false;
        for (int i = 0; i < 60; i++)
        {
            s.World.Step(Dt);
            float v = x();
            max = MathF.Max(max, v);
            min = MathF.Min(min, v);
            // A swing is counted when the value falls back to the start or under it after having
            // been above. The comparison includes equality because with elasticity 0 the value
            // only touches the start and doesn't cross it.
            if (above && v <= start.X) swings++;
            above = v > start.X;
        }
        Assert.InRange(max, start.X + 0.4f, start.X + 0.5f);
        if (elasticity == 0f) Assert.Equal(start.X, min);
        else Assert.InRange(min, start.X - 0.5f * elasticity, start.X - 0.3f * elasticity);
        Assert.Equal(3, swings);
        if (onRect) Assert.Equal(new Vector2(start.X, start.Y), s.Rect.Scale);
        else Assert.Equal(start, s.Go.Transform.LocalScale);
    }

    /// <summary>
    /// The three ways of killing must agree: without completion the scale freezes at its midpoint
    /// and the callback stays silent, with completion it jumps to the target and the callback runs
    /// once.
    /// </summary>
    [Theory]
    [InlineData("handle", false)]
    [InlineData("handle", true)]
    [InlineData("transform", true)]
    [InlineData("object", false)]
    public void Kill_stops_where_it_is_or_completes_to_the_target_and_runs_the_completion_once(string by, bool complete)
    {
        var s = new Scene();
        var t = s.Go.Transform;
        int done = 0;
        float other = 0f;
        var h = s.Engine.Scale(t, new Vector3(2f, 2f, 2f), 1f).OnComplete(() => done++);
        // This tween has no owner, so killing by transform or by object must leave it running; it
        // accounts for the remaining count of 1 and still reaches 1 at the end.
        s.Engine.Value(() => other, v => other = v, 1f, 1f); // not a tween of the target
        s.Steps(30);
        var mid = t.LocalScale;
        switch (by)
        {
            case "handle": h.Kill(complete); break;
            case "transform": Assert.Equal(1, s.Engine.KillTweensOf(t, complete)); break;
            default: Assert.Equal(1, s.Engine.KillTweensOf(s.Go, complete)); break;
        }
        Assert.False(h.IsActive);
        Assert.Equal(1, s.Engine.Count);
        Assert.Equal(complete ? 1 : 0, done);
        Assert.Equal(complete ? new Vector3(2f, 2f, 2f) : mid, t.LocalScale);
        // The handle is dead by now. Killing it again with completion must neither move a frozen
        // scale to the target nor raise the completion count.
        h.Kill(true);
        s.Steps(60);
        Assert.Equal(complete ? 1 : 0, done);
        Assert.Equal(complete ? new Vector3(2f, 2f, 2f) : mid, t.LocalScale);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void Restart_rewinds_to_the_captured_start_and_a_kept_tween_can_replay_after_finishing()
    {
        var s = new Scene();
        float v = 0f;
        int done = 0;
        var h = s.Engine.Value(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        s.Steps(30);
        Assert.Equal(5f, v, 0.01f);
        // Restart writes the captured start at once, before another step. The 30 steps played
        // earlier no longer count, so 30 more only bring the value back to 5.
        h.Restart();
        Assert.Equal(0f, v);
        s.Steps(30);
        Assert.Equal(5f, v, 0.01f);
        Assert.True(h.IsPlaying);
        s.Steps(30);
        Assert.Equal(10f, v);
        Assert.Equal(1, done);
        Assert.False(h.IsActive);
        // A tween that removed itself on finishing can't be replayed: its handle is inactive and
        // the value stays at 10.
        h.Restart();
        Assert.Equal(10f, v);

        // With auto-kill off, the finished tween stays in the engine, active but not playing. It
        // captured 10 as its start, so a replay runs from 10 to 20 again and raises the completion
        // count a second time. Only Kill takes it out.
        var kept = s.Engine.Value(() => v, x => v = x, 20f, 0.5f).SetAutoKill(false).OnComplete(() => done++);
        s.Steps(30);
        Assert.Equal(20f, v);
        Assert.True(kept.IsActive);
        Assert.False(kept.IsPlaying);
        Assert.Equal(2, done);
        kept.Restart();
        Assert.Equal(10f, v);
        s.Steps(30);
        Assert.Equal(20f, v);
        Assert.Equal(3, done);
        kept.Kill();
        Assert.Equal(0, s.Engine.Count);
    }

    [Fact]
    public void Old_handles_do_nothing_to_the_tween_that_reuses_their_state_and_callbacks_may_kill_and_start_tweens()
    {
        var s = new Scene();
        var e = s.Engine;
        float a = 0f, b = 0f, c = 0f;
        // This lasts 6 steps, so it has ended and its state is free again before the second tween
        // starts.
        var first = e.Value(() => a, x => a = x, 1f, 0.1f);
        s.Steps(10);
        Assert.False(first.IsActive);
        var second = e.Value(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear);
        // Calls through the old handle must not reach the second tween. A kill, a delay, another
        // ease or a restart would spoil the 0.5 expected after 15 linear steps, and the throwing
        // callback would show up when that tween finishes.
        first.Kill();
        first.SetDelay(5f).SetEase(Ease.InBack).OnComplete(() => throw new InvalidOperationException());
        first.Restart();
        s.Steps(15);
        Assert.True(second.IsActive);
        Assert.Equal(0.5f, b, 0.01f);
        s.Steps(15);
        Assert.Equal(1f, b);

        int completions = 0;
        // It would need 300 steps, so within this test only the kill inside the callback can end
        // it.
        var doomed = e.Scale(s.Go.Transform, new Vector3(5f), 5f);
        Tween chained = default;
        // Declared before the assignment because the callback captures the variable; by the time
        // it runs in a later step, the variable holds the real handle.
        Tween self = default;
        self = e.Value(() => a, x => a = x, 2f, 0.1f).OnComplete(() =>
        {
            completions++;
            // Completing a tween from inside its own completion must not run the callback again,
            // which would recurse; completions would then pass 1.
            self.Kill(complete: true);
            e.KillTweensOf(s.Go);
            chained = e.Value(() => c, x => c = x, 3f, 0.1f).OnComplete(() => completions++);
        });
        s.Steps(6);
        Assert.Equal(1, completions);
        Assert.False(doomed.IsActive);
        Assert.True(chained.IsActive);
        s.Steps(6);
        Assert.Equal(3f, c);
        Assert.Equal(2, completions);
        Assert.Equal(0, e.Count);
        Assert.Empty(s.World.Log.Lines);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_silently()
    {
        var s = new Scene();
        int done = 0;
        s.Engine.Scale(s.Go.Transform, new Vector3(3f), 1f).OnComplete(() => done++);
        s.Engine.Fade(s.Group, 0f, 1f).OnComplete(() => done++);
        float v = 0f;
        // A value tween has only delegates and no target, so the owner argument ties it to the
        // object's life.
        s.Engine.Value(() => v, x => v = x, 1f, 1f, owner: s.Rect).OnComplete(() => done++);
        s.Steps(10);
        s.World.Destroy(s.Go);
        // Together with the 10 steps before, this passes the full 60 steps of the tweens, so a
        // survivor would have completed and raised the count.
        s.Steps(70);
        Assert.Equal(0, done);
        Assert.Equal(0, s.Engine.Count);
        Assert.Empty(s.World.Log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unscaled_tweens_run_while_the_clock_is_paused(bool unscaled)
    {
        var s = new Scene();
        // With a time scale of 0, steps still run but scaled time stands still, so the ordinary
        // tween stays at 0 while the unscaled one covers its 30 steps and reaches 4.
        s.World.Clock.TimeScale = 0f;
        s.Engine.LocalMove(s.Go.Transform, new Vector3(4f, 0f, 0f), 0.5f).SetUpdate(unscaled);
        s.Steps(30);
        Assert.Equal(unscaled ? 4f : 0f, s.Go.Transform.LocalPosition.X);
    }

    /// <summary>
    /// One pass is 30 steps. At step 40 a plain loop is a third of the way from 0 to 10, at 3.33,
    /// while a yoyo runs back from 10 and stands at 6.67. An even number of yoyo passes ends at the
    /// start, 0, and an odd number at the target, 10.
    /// </summary>
    [Theory]
    [InlineData(3, false, 10f)]
    [InlineData(2, true, 0f)]
    [InlineData(3, true, 10f)]
    public void Loops_replay_and_complete_once_at_the_end(int loops, bool yoyo, float end)
    {
        var s = new Scene();
        float v = 0f;
        int done = 0;
        var h = s.Engine.Value(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, yoyo).OnComplete(() => done++);
        s.Steps(40); // a third into the second pass
        Assert.Equal(yoyo ? 20f / 3f : 10f / 3f, v, 0.01f);
        Assert.Equal(0, done);
        s.Steps(30 * loops - 40);
        Assert.Equal(end, v);
        Assert.Equal(1, done);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void Starting_and_finishing_pooled_tweens_allocates_nothing_after_warm_up()
    {
        var s = new Scene();
        var e = s.Engine;
        var t = s.Go.Transform;
        int done = 0;
        // The delegates are created once, outside the cycle, because a new closure per call would
        // itself allocate and hide what the engine does.
        Action onDone = () => done++;
        float v = 0f;
        Func<float> get = () => v;
        Action<float> set = x => v = x;
        Func<float, float> curve = x => x * x;
        void Cycle()
        {
            e.Scale(t, new Vector3(2f), 0.05f).SetEase(Ease.OutBack).OnComplete(onDone);
            e.PunchScale(s.Rect, new Vector3(0.2f), 0.05f, 4, 0.5f).SetDelay(0.02f);
            e.Fade(s.Group, 0.5f, 0.05f).SetCurve(curve).SetUpdate(true);
            e.Value(get, set, 1f, 0.05f).SetRelative().OnComplete(onDone);
            // Six steps finish the longest of the four: its delay of 0.02 s and run of 0.05 s come
            // to 0.07 s, a little over 4 steps.
            s.Steps(6);
            t.LocalScale = Vector3.One;
        }
        // Warm-up: the first cycles may allocate, for instance to fill pools, so they are left out
        // of the measurement.
        for (int i = 0; i < 3; i++) Cycle();
        // This counter covers the current thread only, so work on other threads doesn't disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 3 warm-up and 50 measured cycles, each with two tweens that carry onDone.
        Assert.Equal(2 * 53, done);
        Assert.Equal(0, e.Count);
    }
}
