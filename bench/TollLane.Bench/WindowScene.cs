/*
 * Opens a window, runs the given update and the drawing unpaced, and prints the timings to
 * standard output. Measure runs untimed frames until the warm-up has passed, then a fixed number
 * whose timestamps Micro turns into microseconds, to be sorted and reported. The local Frame hands
 * its timestamps to the measuring loop through captured variables, so they must be read before the
 * next Frame overwrites them.
 */
using System.Diagnostics;
using Raylib_cs;
using TollLane.Desktop.Window;
using TollLane.Game.Core;

/// The game drawn as fast as it goes in a real window: no vsync, no frame pacing, no multisampling.
/// Times each whole frame and its four parts: the game update, the scene draw (with the interface
/// layout), the interface draw and the present, where a software renderer does most of its rasterising.
static class WindowScene
{
    public const int Width = 1280, Height = 720;

    /// <summary>
    /// At least one frame is needed, as the median is read from the middle of the sorted array.
    /// </summary>
    public static void Measure(string name, GameSession session, Action update, TimeSpan warmup, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "TollLane bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window did not open");
        try
        {
            Raylib.SetTargetFPS(0);
            using var font = UiFont.Load();
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer(session, font);
            // One row per part, in the order update, scene draw, interface draw, present. All
            // arrays exist before the measured loop, so they stay out of the allocation figure.
            var split = new double[4][];
            for (int k = 0; k < split.Length; k++) split[k] = new double[frames];
            var times = new double[frames];
            long rebuilt = 0;
            long t0 = 0, t1 = 0, t2 = 0, t3 = 0, t4 = 0;

            void Frame()
            {
                t0 = Stopwatch.GetTimestamp();
                update();
                t1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                ui.Layout(Width, Height);
                ui.Prepare();
                scene.Draw(session.World, ui.Camera, default);
                t2 = Stopwatch.GetTimestamp();
                ui.Draw();
                t3 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                t4 = Stopwatch.GetTimestamp();
            }

            var warm = Stopwatch.StartNew();
            while (warm.Elapsed < warmup) Frame();

            GC.Collect();
            // Counts this thread's allocations only; what other threads allocate does not show.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                Frame();
                rebuilt += scene.BatchesRebuilt;
                times[i] = Micro(t4 - t0);
                split[0][i] = Micro(t1 - t0);
                split[1][i] = Micro(t2 - t1);
                split[2][i] = Micro(t3 - t2);
                split[3][i] = Micro(t4 - t3);
            }
            // Spans the whole loop, bookkeeping included, so fps is an average while frame_us is a
            // median.
            double seconds = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Array.Sort(times);
            // Each row is sorted by itself, so the four medians may come from different frames and
            // need not add up to frame_us.
            foreach (var s in split) Array.Sort(s);
            Console.WriteLine("scene " + name);
            Console.WriteLine($"frame_us {times[frames / 2]:0.0}");
            // With 2000 frames this reads index 1980, leaving 19 slower samples above it.
            Console.WriteLine($"frame_us_p99 {times[(int)(frames * 0.99)]:0.0}");
            Console.WriteLine($"alloc_bytes_per_frame {allocated / (double)frames:0.0}");
            Console.WriteLine($"fps {frames / seconds:0.0}");
            Console.WriteLine($"update_us {split[0][frames / 2]:0.0}");
            Console.WriteLine($"scene_draw_us {split[1][frames / 2]:0.0}");
            Console.WriteLine($"interface_draw_us {split[2][frames / 2]:0.0}");
            Console.WriteLine($"present_us {split[3][frames / 2]:0.0}");
            Console.WriteLine($"labels_from_texture {ui.LabelsFromTexture} made {ui.LabelTexturesMade} off_screen {ui.OffScreenElements}");
            Console.WriteLine($"scene_meshes {scene.DrawnMeshes} culled {scene.CulledMeshes} vertices {scene.DrawnVertices} draw_calls {scene.MeshDrawCalls} batches {scene.BatchesDrawn} batched_meshes {scene.BatchedMeshes}");
            Console.WriteLine($"batches_rebuilt_per_frame {rebuilt / (double)frames:0.00}");
            Console.WriteLine($"scene_nodes visited {scene.NodesVisited} replayed {scene.NodesReplayed} by_batch {scene.NodesReplayedByBatch} passed_over {scene.NodesPassedOver}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Multiplying by a double first keeps the fraction: 2500 ticks at a billion ticks per second
    /// give 2.5.
    /// </summary>
    static double Micro(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;
}
