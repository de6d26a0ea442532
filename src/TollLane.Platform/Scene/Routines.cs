using System.Collections;

namespace TollLane.Platform.Scene;

/// Yield this to wait seconds of scaled time. Instances can be kept and reused.
public sealed class WaitForSeconds
{
    public float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// Yield this to wait seconds of real (unscaled) time.
public sealed class WaitForSecondsRealtime
{
    public float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

/// Handle of a running timed routine.
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Frames = new();
    internal double WaitUntil = double.NegativeInfinity;
    internal bool WaitReal;
    internal Routine? WaitFor;
    // The runner tick in which a reused handle was started again, so that tick does not advance it twice.
    internal long StartedInTick = -1;

    internal Routine(Component owner) { Owner = owner; }

    public bool IsDone { get; internal set; }
}

/// Runs every routine once per frame, after the updates.
public sealed class RoutineRunner
{
    // Small slack so that waits which add up to a whole number of frames resume in that frame.
    const double Slack = 1e-6;
    readonly GameClock clock;
    readonly List<Routine> running = new();
    readonly List<Routine> ticking = new();
    long tick;
    bool inTick;

    public RoutineRunner(GameClock clock) { this.clock = clock; }

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner);
        if (!owner.IsActiveAndEnabled && !owner.GameObject.World.IsBuilding)
        {
            // Routines only run on live, active objects.
            r.IsDone = true;
            return r;
        }
        r.Frames.Push(body);
        running.Add(r);
        Advance(r);
        return r;
    }

    /// Stops the routine behind the handle (if any) and runs body in its place, reusing the handle so a
    /// routine restarted often allocates nothing. Only for handles no other routine yields on.
    public Routine Restart(Routine? r, Component owner, IEnumerator body)
    {
        if (r == null || r.Owner != owner) return Start(owner, body);
        Stop(r);
        r.WaitFor = null;
        r.WaitUntil = double.NegativeInfinity;
        if (!owner.IsActiveAndEnabled && !owner.GameObject.World.IsBuilding) return r;
        r.IsDone = false;
        r.StartedInTick = inTick ? tick : -1;
        r.Frames.Push(body);
        running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Frames.Clear();
        running.Remove(r);
    }

    public void StopAll(Component owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var r = running[i];
            if (r.Owner != owner) continue;
            r.IsDone = true;
            r.Frames.Clear();
            running.RemoveAt(i);
        }
    }

    public void Tick()
    {
        ticking.Clear();
        ticking.AddRange(running);
        tick++;
        inTick = true;
        try
        {
            foreach (var r in ticking)
            {
                if (r.IsDone || r.StartedInTick == tick) continue;
                if (r.WaitFor != null && !r.WaitFor.IsDone) continue;
                double now = r.WaitReal ? clock.UnscaledTime : clock.Time;
                if (now + Slack < r.WaitUntil) continue;
                Advance(r);
            }
        }
        finally
        {
            inTick = false;
            ticking.Clear();
        }
    }

    void Advance(Routine r)
    {
        r.WaitFor = null;
        r.WaitUntil = double.NegativeInfinity;
        while (r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            if (!top.MoveNext())
            {
                r.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.WaitReal = false;
                    r.WaitUntil = clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.WaitReal = true;
                    r.WaitUntil = clock.UnscaledTime + w.Seconds;
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    r.WaitFor = other;
                    return;
                default:
                    return; // any other value waits one frame
            }
        }
        r.IsDone = true;
        running.Remove(r);
    }
}
