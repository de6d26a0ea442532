namespace TollLane.Game.Core;

/// What a drawn frame's real time asks of the game: whole fixed steps, or, after a gap no frame could
/// have taken (the machine asleep, the process stopped), time away, which is paid as a quit and a
/// return would be rather than replayed. The steps stay at the host's fixed step whatever the drawing
/// rate: a 30 fps window runs two a frame.
public sealed class FrameClock
{
    /// Real time between two readings longer than this is time away.
    public const double TimeAwaySeconds = 5;

    readonly StepAccumulator steps;
    double lastMonotonic, lastWall;
    bool started;

    public FrameClock(float step = GameHost.DefaultStep) { steps = new StepAccumulator(step); }

    /// Takes a reading of both clocks: <paramref name="monotonic"/> never goes back but may stand still
    /// while the machine sleeps; <paramref name="wall"/> goes on through sleep but can be set either way.
    /// Returns the steps to run; <paramref name="awaySeconds"/> is the gap when it was time away, else 0.
    public int Take(double monotonic, double wall, out double awaySeconds)
    {
        awaySeconds = 0;
        if (!started)
        {
            started = true;
            lastMonotonic = monotonic;
            lastWall = wall;
            return 0;
        }
        double real = monotonic - lastMonotonic;
        double slept = wall - lastWall;
        lastMonotonic = monotonic;
        lastWall = wall;
        double gap = Math.Max(real, slept);
        if (gap > TimeAwaySeconds)
        {
            awaySeconds = gap;
            steps.Reset();
            return 0;
        }
        return steps.Take(real);
    }
}
