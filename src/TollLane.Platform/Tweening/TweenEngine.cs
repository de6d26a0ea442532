using System.Numerics;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Platform.Tweening;

/// Runs a world's tweens once per frame, after the routines. Tween states are pooled.
public sealed class TweenEngine : IFrameSystem
{
    // Lets a tween whose frame steps add up to its duration finish in that frame.
    const float Slack = 1e-5f;

    readonly World world;
    readonly List<TweenCore> running = new();
    readonly Stack<TweenCore> pool = new();
    int live;
    // While above zero, killed tweens stay in the running list (marked) and are recycled afterwards.
    int busy;
    bool hasDead;

    internal TweenEngine(World world) { this.world = world; }

    /// The world's engine: its tween phase.
    public static TweenEngine Of(World world) => world.Tweens;

    /// Tweens alive in the engine: waiting out a delay, playing, or held at their end.
    public int Count => live;

    /// Makes room for this many more tweens at once, at load, so the busiest moment of play does
    /// not have to.
    public void Prewarm(int tweens)
    {
        for (int i = 0; i < tweens; i++) pool.Push(new TweenCore(this));
        if (running.Capacity < running.Count + pool.Count) running.Capacity = running.Count + pool.Count;
    }

    // ---- starting ----

    public Tween Scale(Transform t, Vector3 to, float duration)
    {
        var c = Take(TweenKind.Scale3, t, to, duration);
        c.Tr = t;
        return new Tween(c);
    }

    public Tween Scale(RectTransform rt, Vector2 to, float duration)
    {
        var c = Take(TweenKind.Scale2, rt, new Vector3(to, 0f), duration);
        c.Rt = rt;
        return new Tween(c);
    }

    public Tween LocalMove(Transform t, Vector3 to, float duration)
    {
        var c = Take(TweenKind.Move, t, to, duration);
        c.Tr = t;
        return new Tween(c);
    }

    /// Moves only the local Y, so other tweens may drive X and Z at the same time.
    public Tween LocalMoveY(Transform t, float toY, float duration)
    {
        var c = Take(TweenKind.MoveY, t, new Vector3(toY, 0f, 0f), duration);
        c.Tr = t;
        return new Tween(c);
    }

    public Tween AnchorMove(RectTransform rt, Vector2 to, float duration)
    {
        var c = Take(TweenKind.Anchor, rt, new Vector3(to, 0f), duration);
        c.Rt = rt;
        return new Tween(c);
    }

    /// Swings the scale by punch and back, vibrato times, decaying to exactly the start scale.
    /// Elasticity sets how far each swing goes past the start the other way (0 none, 1 as far).
    /// Time runs linearly unless an ease or curve is set.
    public Tween PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var c = Take(TweenKind.Punch3, t, punch, duration);
        c.Tr = t;
        SetPunch(c, vibrato, elasticity);
        return new Tween(c);
    }

    public Tween PunchScale(RectTransform rt, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var c = Take(TweenKind.Punch2, rt, new Vector3(punch.X, punch.Y, 0f), duration);
        c.Rt = rt;
        SetPunch(c, vibrato, elasticity);
        return new Tween(c);
    }

    public Tween Fade(CanvasGroup group, float to, float duration)
    {
        var c = Take(TweenKind.Fade, group, new Vector3(to, 0f, 0f), duration);
        c.Group = group;
        return new Tween(c);
    }

    /// Drives any float. The owner (a component or object) is what KillTweensOf matches and whose
    /// destruction ends the tween; without one the tween lives until it completes or is killed.
    public Tween Value(Func<float> getter, Action<float> setter, float to, float duration, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Take(TweenKind.Value, owner, new Vector3(to, 0f, 0f), duration);
        c.Getter = getter;
        c.Setter = setter;
        return new Tween(c);
    }

    static void SetPunch(TweenCore c, int vibrato, float elasticity)
    {
        c.Vibrato = Math.Max(1, vibrato);
        c.Elasticity = MathF.Max(0f, elasticity);
        c.Ease = Ease.Linear;
    }

    TweenCore Take(TweenKind kind, object? target, Vector3 to, float duration)
    {
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore(this);
        c.Clear();
        c.InUse = true;
        c.Kind = kind;
        c.Target = target;
        c.To = to;
        c.Duration = MathF.Max(0f, duration);
        running.Add(c);
        live++;
        return c;
    }

    // ---- engine operations ----

    /// Kills every tween of this target (the transform, rect, group or owner passed when starting it,
    /// or the object they belong to).
    public int KillTweensOf(object target, bool complete = false)
    {
        int killed = 0;
        busy++;
        try
        {
            int n = running.Count;
            for (int i = 0; i < n; i++)
            {
                var c = running[i];
                if (!c.InUse || !Matches(c, target)) continue;
                Kill(c, complete);
                killed++;
            }
        }
        finally { EndBusy(); }
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var c in running)
            if (c.InUse && Matches(c, target)) return true;
        return false;
    }

    static bool Matches(TweenCore c, object target)
    {
        if (ReferenceEquals(c.Target, target)) return true;
        if (target is not GameObject go) return false;
        return c.Target switch
        {
            Transform t => t.GameObject == go,
            Component comp => comp.IsAlive && comp.GameObject == go,
            _ => false,
        };
    }

    internal void Kill(TweenCore c, bool complete)
    {
        if (!complete || c.Held || !TargetAlive(c))
        {
            Release(c);
            return;
        }
        Action? done = c.Complete;
        busy++;
        try
        {
            if (!c.Captured) Capture(c);
            SetValue(c, EndValue(c));
            Release(c);
            Run(done);
        }
        finally { EndBusy(); }
    }

    internal void Restart(TweenCore c)
    {
        c.Elapsed = 0f;
        c.DelayLeft = c.Delay;
        c.LoopsDone = 0;
        c.Held = false;
        if (c.Captured && TargetAlive(c)) SetValue(c, c.Kind is TweenKind.Punch3 or TweenKind.Punch2 ? c.End : c.From);
    }

    // ---- the frame ----

    public void Tick(GameClock clock)
    {
        busy++;
        try
        {
            // Tweens started by callbacks during this pass begin next frame.
            int n = running.Count;
            for (int i = 0; i < n; i++)
            {
                var c = running[i];
                if (!c.InUse) continue;
                try { Advance(c, clock); }
                catch (Exception ex)
                {
                    world.Log.Error("tween failed: " + ex);
                    if (c.InUse) Release(c);
                }
            }
        }
        finally { EndBusy(); }
    }

    void Advance(TweenCore c, GameClock clock)
    {
        if (!TargetAlive(c))
        {
            Release(c);
            return;
        }
        if (c.Held) return;
        float dt = c.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (c.DelayLeft > 0f)
        {
            c.DelayLeft -= dt;
            if (c.DelayLeft > 0f) return;
            dt = -c.DelayLeft;
            c.DelayLeft = 0f;
        }
        if (!c.Captured) Capture(c);
        c.Elapsed += dt;
        if (c.Elapsed + Slack < c.Duration)
        {
            SetValue(c, Sample(c, c.Elapsed / c.Duration));
            return;
        }
        if (c.Loops < 0 || c.LoopsDone + 1 < c.Loops)
        {
            c.LoopsDone++;
            c.Elapsed = c.Duration > 0f ? MathF.Max(0f, c.Elapsed - c.Duration) : 0f;
            SetValue(c, Sample(c, c.Duration > 0f ? MathF.Min(1f, c.Elapsed / c.Duration) : 0f));
            return;
        }
        SetValue(c, EndValue(c));
        Action? done = c.Complete;
        if (c.AutoKill) Release(c);
        else c.Held = true;
        Run(done);
    }

    void Run(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { world.Log.Error("tween completion failed: " + ex); }
    }

    static bool TargetAlive(TweenCore c) => c.Target switch
    {
        Transform t => !t.GameObject.IsDestroyed,
        Component comp => comp.IsAlive,
        GameObject go => !go.IsDestroyed,
        _ => true,
    };

    static void Capture(TweenCore c)
    {
        c.From = c.Kind switch
        {
            TweenKind.Scale3 or TweenKind.Punch3 => c.Tr!.LocalScale,
            TweenKind.Scale2 or TweenKind.Punch2 => new Vector3(c.Rt!.Scale, 0f),
            TweenKind.Move => c.Tr!.LocalPosition,
            TweenKind.MoveY => new Vector3(c.Tr!.LocalPosition.Y, 0f, 0f),
            TweenKind.Anchor => new Vector3(c.Rt!.AnchoredPosition, 0f),
            TweenKind.Fade => new Vector3(c.Group!.Alpha, 0f, 0f),
            _ => new Vector3(c.Getter!(), 0f, 0f),
        };
        if (c.Kind is TweenKind.Punch3 or TweenKind.Punch2) c.End = c.From;
        else c.End = c.Relative ? c.From + c.To : c.To;
        c.Captured = true;
    }

    // The exact value a finished tween rests on: the target, or the start after an even yoyo.
    static Vector3 EndValue(TweenCore c)
    {
        bool backwards = c.Yoyo && c.Loops > 0 && c.Loops % 2 == 0;
        return backwards ? c.From : c.End;
    }

    static Vector3 Sample(TweenCore c, float progress)
    {
        if (c.Yoyo && (c.LoopsDone & 1) == 1) progress = 1f - progress;
        float u = c.Curve != null ? c.Curve(progress) : Easing.Evaluate(c.Ease, progress);
        if (c.Kind is TweenKind.Punch3 or TweenKind.Punch2)
        {
            float swing = MathF.Sin(u * c.Vibrato * MathF.Tau);
            if (swing < 0f) swing *= c.Elasticity;
            return c.From + c.To * ((1f - u) * swing);
        }
        if (u == 0f) return c.From;
        if (u == 1f) return c.End;
        return c.From + (c.End - c.From) * u;
    }

    static void SetValue(TweenCore c, Vector3 v)
    {
        switch (c.Kind)
        {
            case TweenKind.Scale3:
            case TweenKind.Punch3:
                c.Tr!.LocalScale = v;
                break;
            case TweenKind.Scale2:
            case TweenKind.Punch2:
                c.Rt!.Scale = new Vector2(v.X, v.Y);
                break;
            case TweenKind.Move:
                c.Tr!.LocalPosition = v;
                break;
            case TweenKind.MoveY:
            {
                var p = c.Tr!.LocalPosition;
                p.Y = v.X;
                c.Tr.LocalPosition = p;
                break;
            }
            case TweenKind.Anchor:
                c.Rt!.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenKind.Fade:
                c.Group!.Alpha = v.X;
                break;
            default:
                c.Setter!(v.X);
                break;
        }
    }

    // ---- recycling ----

    void Release(TweenCore c)
    {
        if (!c.InUse) return;
        c.InUse = false;
        c.Version++;
        c.Clear();
        live--;
        if (busy > 0)
        {
            hasDead = true;
            return;
        }
        running.Remove(c);
        pool.Push(c);
    }

    void EndBusy()
    {
        busy--;
        if (busy > 0 || !hasDead) return;
        hasDead = false;
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var c = running[r];
            if (c.InUse) running[w++] = c;
            else pool.Push(c);
        }
        running.RemoveRange(w, running.Count - w);
    }
}
