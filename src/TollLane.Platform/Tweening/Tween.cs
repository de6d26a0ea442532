using System.Numerics;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Platform.Tweening;

internal enum TweenKind : byte { Scale3, Scale2, Move, MoveY, Anchor, Punch3, Punch2, Fade, Value }

/// The pooled state of one tween. Version changes on every recycle so old handles go stale.
internal sealed class TweenCore
{
    internal readonly TweenEngine Engine;
    internal int Version;
    internal bool InUse;

    internal TweenKind Kind;
    internal object? Target;
    internal Transform? Tr;
    internal RectTransform? Rt;
    internal CanvasGroup? Group;
    internal Func<float>? Getter;
    internal Action<float>? Setter;

    // Scalars use X, 2D values use X and Y. For punches To is the punch vector and End the start.
    internal Vector3 From, To, End;
    internal float Duration, Delay, DelayLeft, Elapsed;
    internal Ease Ease;
    internal Func<float, float>? Curve;
    internal bool Relative, Unscaled, Captured, Held, AutoKill, Yoyo;
    internal int Loops, LoopsDone;
    internal int Vibrato;
    internal float Elasticity;
    internal Action? Complete;

    internal TweenCore(TweenEngine engine) { Engine = engine; }

    internal void Clear()
    {
        Target = null; Tr = null; Rt = null; Group = null; Getter = null; Setter = null;
        Curve = null; Complete = null;
        From = To = End = Vector3.Zero;
        Duration = Delay = DelayLeft = Elapsed = 0f;
        Ease = Ease.OutQuad;
        Relative = Unscaled = Captured = Held = Yoyo = false;
        AutoKill = true;
        Loops = 1; LoopsDone = 0;
        Vibrato = 0; Elasticity = 0f;
    }
}

/// Handle of a tween. It goes stale when the tween ends; every operation on a stale handle does nothing.
public readonly struct Tween
{
    readonly TweenCore? core;
    readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    TweenCore? Live => core != null && core.InUse && core.Version == version ? core : null;

    /// The tween still exists (waiting, playing, or held at its end by SetAutoKill(false)).
    public bool IsActive => Live != null;
    /// Active and not held at its end.
    public bool IsPlaying => Live is { Held: false };

    public Tween SetEase(Ease ease)
    {
        var c = Live;
        if (c != null) c.Ease = ease;
        return this;
    }

    /// A custom 0..1 curve; it replaces the ease.
    public Tween SetCurve(Func<float, float>? curve)
    {
        var c = Live;
        if (c != null) c.Curve = curve;
        return this;
    }

    /// Seconds to wait before the start value is read and the tween begins.
    public Tween SetDelay(float seconds)
    {
        var c = Live;
        if (c != null && !c.Captured)
        {
            c.Delay = MathF.Max(0f, seconds);
            c.DelayLeft = c.Delay;
        }
        return this;
    }

    /// The target becomes an offset from the start value. Punches are relative already.
    public Tween SetRelative(bool relative = true)
    {
        var c = Live;
        if (c != null && !c.Captured) c.Relative = relative;
        return this;
    }

    /// Replaces the completion action; it runs after the final value is applied.
    public Tween OnComplete(Action? action)
    {
        var c = Live;
        if (c != null) c.Complete = action;
        return this;
    }

    /// True runs on real time, unaffected by the clock's time scale.
    public Tween SetUpdate(bool unscaled)
    {
        var c = Live;
        if (c != null) c.Unscaled = unscaled;
        return this;
    }

    /// Plays this many times (-1 forever); yoyo plays every other pass backwards.
    public Tween SetLoops(int loops, bool yoyo = false)
    {
        var c = Live;
        if (c != null)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.Yoyo = yoyo;
        }
        return this;
    }

    /// False keeps the tween, held at its end, after it completes so it can be restarted.
    public Tween SetAutoKill(bool autoKill)
    {
        var c = Live;
        if (c != null) c.AutoKill = autoKill;
        return this;
    }

    /// Stops the tween; with complete it first jumps to the end and runs the completion action.
    public void Kill(bool complete = false)
    {
        var c = Live;
        if (c != null) c.Engine.Kill(c, complete);
    }

    /// Back to the start value and the start of the delay; the captured start value is kept.
    public void Restart()
    {
        var c = Live;
        if (c != null) c.Engine.Restart(c);
    }
}
