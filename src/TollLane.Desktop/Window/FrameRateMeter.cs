using System.Diagnostics;
using Raylib_cs;

namespace TollLane.Desktop.Window;

/// The average frame rate of a run, leaving out the first frames (start-up hitches), and the processor
/// time it took over the same stretch, in cores used per wall second.
sealed class FrameRateMeter
{
    const int WarmupFrames = 10;
    readonly int warmup;
    double timedSeconds;
    int timedFrames;
    TimeSpan cpuAtStart;
    long wallAtStart;
    double frozenCores = -1;

    public FrameRateMeter(bool screenshot, int frames)
    {
        // Short screenshot runs would otherwise measure nothing; they skip only the very first frame.
        warmup = screenshot && frames <= WarmupFrames ? 1 : WarmupFrames;
    }

    /// Whether any frame has been counted yet.
    public bool Measured => timedFrames > 0;

    /// Frames per second; 0 before any frame.
    public double AverageFps => timedSeconds > 0 ? timedFrames / timedSeconds : 0;

    /// Processor time per wall second since the first counted frame, all threads (the renderer's too); 0 before any frame.
    public double CpuCores
    {
        get
        {
            if (frozenCores >= 0) return frozenCores;
            if (!Measured) return 0;
            double wall = Stopwatch.GetElapsedTime(wallAtStart).TotalSeconds;
            return wall > 0 ? (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds / wall : 0;
        }
    }

    /// Keeps the processor figure as it is now, so what follows the measured frames (writing the
    /// picture, the quit) does not count.
    public void Freeze()
    {
        frozenCores = -1;
        frozenCores = CpuCores;
    }

    public void Count(int frame)
    {
        if (frame < warmup) return;
        if (timedFrames == 0)
        {
            cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            wallAtStart = Stopwatch.GetTimestamp();
        }
        timedSeconds += Raylib.GetFrameTime();
        timedFrames++;
    }
}
