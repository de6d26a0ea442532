using System.Diagnostics;

namespace TollLane.Desktop.Window;

/// Holds frames to fixed deadlines a frame apart, so sleeps that overrun do not add up and a
/// hitch is made good by the next few frames. Sleeps most of the wait and spins the last two
/// milliseconds. Further behind than a few frames, the count starts anew.
/// Raylib's own limiter is off: it sleeps past its target and settles near 59.
sealed class FramePacer
{
    public const int TargetFps = 60;
    public const int MaxFps = 240;
    static readonly long SleepMarginTicks = Stopwatch.Frequency / 500;
    const int MaxCatchUpFrames = 4;

    long frameTicks = Stopwatch.Frequency / TargetFps;
    long nextFrameAt;

    public int Fps { get; private set; } = TargetFps;

    /// A new drawing rate takes effect from the next frame; out-of-range rates fall back to 60.
    public void SetFps(int fps)
    {
        if (fps <= 0 || fps > MaxFps) fps = TargetFps;
        if (fps == Fps) return;
        Fps = fps;
        frameTicks = Stopwatch.Frequency / fps;
        nextFrameAt = 0;
    }

    public void WaitForNextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        nextFrameAt = nextFrameAt == 0 ? now + frameTicks : nextFrameAt + frameTicks;
        long remaining = nextFrameAt - now;
        if (remaining <= 0)
        {
            if (-remaining > MaxCatchUpFrames * frameTicks) nextFrameAt = now;
            return;
        }
        long sleepTicks = remaining - SleepMarginTicks;
        if (sleepTicks > 0) Thread.Sleep((int)(sleepTicks * 1000 / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < nextFrameAt) Thread.SpinWait(32);
    }

    /// Starts the deadlines afresh, after frames that were not drawn.
    public void Restart() => nextFrameAt = 0;
}
