using System.Diagnostics;
using TollLane.Game.Core;
using TollLane.Platform.Storage;

// Headless frame cost of the loaded highway: median microseconds per frame and bytes allocated per frame.
int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(n, 1000) : 20000;

void Measure(string name, Action<KeyValueStore> setup, int warmup)
{
    var store = KeyValueStore.InMemory();
    setup(store);
    var session = new GameSession(store, seed: 1);
    session.Load();
    const float step = 1f / 60f;
    for (int i = 0; i < warmup; i++) session.Frame(step);

    var times = new double[frames];
    var sw = new Stopwatch();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++)
    {
        sw.Restart();
        session.Frame(step);
        sw.Stop();
        times[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    Array.Sort(times);
    Console.WriteLine($"scene {name}");
    Console.WriteLine($"frame_us {times[frames / 2]:0.0}");
    Console.WriteLine($"frame_us_p99 {times[(int)(frames * 0.99)]:0.0}");
    Console.WriteLine($"alloc_bytes_per_frame {allocated / (double)frames:0.0}");
}

Measure("idle", s => s.SetInt(SaveKeys.Tutorial, 1), warmup: 600);
