using Raylib_cs;

namespace TollLane.Desktop.Window;

/// The average frame rate of a run, leaving out the first frames (start-up hitches).
sealed class FrameRateMeter
{
    const int WarmupFrames = 10;
    readonly int warmup;
    double timedSeconds;
    int timedFrames;

    public FrameRateMeter(bool screenshot, int frames)
    {
        // Short screenshot runs would otherwise measure nothing; they skip only the very first frame.
        warmup = screenshot && frames <= WarmupFrames ? 1 : WarmupFrames;
    }

    /// Whether any frame has been counted yet.
    public bool Measured => timedFrames > 0;

    /// Frames per second; 0 before any frame.
    public double AverageFps => timedSeconds > 0 ? timedFrames / timedSeconds : 0;

    public void Count(int frame)
    {
        if (frame < warmup) return;
        timedSeconds += Raylib.GetFrameTime();
        timedFrames++;
    }
}
