namespace TollLane.Platform.Scene;

/// The game clock: global time scale, frame steps and elapsed time, scaled and real.
public sealed class GameClock
{
    public float TimeScale = 1f;
    /// Frames per second the host aims for; -1 means no target.
    public int TargetFrameRate = -1;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// Scaled seconds since the world was created.
    public double Time { get; private set; }
    /// Real seconds since the world was created.
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    public void Advance(float realSeconds)
    {
        if (realSeconds < 0f) realSeconds = 0f;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * TimeScale;
        Time += DeltaTime;
        UnscaledTime += realSeconds;
        FrameCount++;
    }
}
