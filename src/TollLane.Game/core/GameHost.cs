using TollLane.Platform.Input;
using TollLane.Platform.Scene;

namespace TollLane.Game.Core;

/// The frame order every driver shares, window, scripts, tests and bench alike: this step's input,
/// the world's frame (pointer events, physics, starts, updates, routines, tweens, end of frame), then
/// the store's end of frame. Always one fixed step of game time; drivers choose how many steps to run.
/// It holds nothing but the world and its step, so making one costs nothing.
public readonly struct GameHost
{
    public const float DefaultStep = 1f / 60f;

    public readonly World World;
    /// Seconds of game time a step advances.
    public readonly float Step;

    public GameHost(World world, float step = DefaultStep)
    {
        if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(step));
        World = world;
        Step = step;
    }

    /// One step: the input is cleared, then <paramref name="input"/> reports this step's touches (none
    /// reported: the fingers are simply not seen this step).
    public void RunStep(Action<TouchInput>? input = null)
    {
        var touch = World.Input;
        touch.BeginFrame();
        input?.Invoke(touch);
        World.Step(Step);
        // Paused frames are no play time: they bring no checkpoint or backup nearer.
        World.Store.EndFrame(World.Clock.TimeScale > 0f ? Step : 0f);
    }

    public void RunSteps(int count, Action<TouchInput>? input = null)
    {
        for (int i = 0; i < count; i++) RunStep(input);
    }
}

/// Real time turned into whole fixed steps, for a host that draws at its own pace: several steps or
/// none per drawn frame, so the game advances exactly as a headless run at the same step would. A
/// stall longer than <see cref="MaxCatchUp"/> is not made up (the game slows down instead of racing).
public sealed class StepAccumulator
{
    public const double MaxCatchUp = 0.25;
    // Frame times a hair under one step (timer rounding) still count as one.
    const double Slack = 1e-4;

    readonly double step;
    double pending;

    public StepAccumulator(float step = GameHost.DefaultStep) { this.step = step; }

    /// How many steps to run for this much more real time.
    public int Take(double realSeconds)
    {
        if (realSeconds > 0) pending += Math.Min(realSeconds, MaxCatchUp);
        int steps = (int)((pending + Slack) / step);
        if (steps <= 0) return 0;
        pending = Math.Max(0, pending - steps * step);
        return steps;
    }

    /// Forgets the time not yet run, so a gap taken as time away leaves no part step behind.
    public void Reset() => pending = 0;
}
