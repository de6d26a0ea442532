using System.Runtime.ExceptionServices;

namespace TollLane.Game.Scene;

/// Reads the embedded highway data on a thread of its own from the moment it is made, for a start
/// that has other work to do meanwhile. <see cref="Take"/> waits for it; a fault reading it is
/// thrown there with its own trace.
public sealed class HighwayDataReader
{
    readonly Thread worker;
    HighwayData? data;
    ExceptionDispatchInfo? crash;

    public HighwayDataReader()
    {
        worker = new Thread(Read) { Name = "TollLane highway data", IsBackground = true };
        worker.Start();
    }

    void Read()
    {
        try { data = HighwayData.LoadEmbedded(); }
        catch (Exception e) { crash = ExceptionDispatchInfo.Capture(e); }
    }

    public HighwayData Take()
    {
        worker.Join();
        crash?.Throw();
        return data!;
    }

    /// Waits for the thread without using what it read.
    public void Abandon() => worker.Join();
}
