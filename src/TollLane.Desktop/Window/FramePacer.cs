using System.Diagnostics;

namespace TollLane.Desktop.Window;

/// Holds frames to fixed deadlines a frame apart, so sleeps that overrun do not add up and a
/// hitch is made good by the next few frames. Sleeps most of the wait and spins the last two
/// milliseconds. Further behind than a few frames, the count starts anew.
/// Raylib's own limiter is off: it sleeps past its target and settles near 59.
sealed class FramePacer
{
    public const int TargetFps = 60;
    static readonly long FrameTicks = Stopwatch.Frequency / TargetFps;
    static readonly long SleepMarginTicks = Stopwatch.Frequency / 500;
    const int MaxCatchUpFrames = 4;

    long nextFrameAt;

    public void WaitForNextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        nextFrameAt = nextFrameAt == 0 ? now + FrameTicks : nextFrameAt + FrameTicks;
        long remaining = nextFrameAt - now;
        if (remaining <= 0)
        {
            if (-remaining > MaxCatchUpFrames * FrameTicks) nextFrameAt = now;
            return;
        }
        long sleepTicks = remaining - SleepMarginTicks;
        if (sleepTicks > 0) Thread.Sleep((int)(sleepTicks * 1000 / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < nextFrameAt) Thread.SpinWait(32);
    }
}
