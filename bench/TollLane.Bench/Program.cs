using System.Diagnostics;
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.Traffic;
using TollLane.Platform.Input;
using TollLane.Platform.Physics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Storage;

// Headless cost of whole game frames (input, update, save write) on a real save file:
// median and 99th percentile microseconds per frame and bytes allocated per frame.
// Usage: TollLane.Bench [frames] [scene...]; scenes: idle play full restareas tap tutorial, and full-low (the
// full scene on the Low look), window and window-low (the full scene drawn in a real window, on the High and
// the Low look), asked by name only.
int frames = 10000;
var only = new List<string>();
foreach (var a in args)
{
    if (int.TryParse(a, out var n)) frames = Math.Max(n, 1000);
    else only.Add(a);
}
// Long enough for the tiered JIT to finish optimising the frame paths.
var warmup = TimeSpan.FromSeconds(2.5);
string folder = Directory.CreateTempSubdirectory("tolllane-bench-").FullName;

try
{
    Run("idle", s =>
    {
        s.SetInt(SaveKeys.Tutorial, 1);
        s.SetInt(SaveKeys.Toll(0), 1);
    });

    // What a player sees with the first eight booths built: the real spawner feeds the roads near the camera.
    Run("play", FullHighway);

    // Every booth at its top level and every road fed whenever its entry is free: more traffic than play ever has.
    // All four rest areas are open with their capacity and attraction maxed, so their lots stay full.
    Run("full", FullStress, _ => FeedEveryRoad);
    // The same on the Low look, asked by name only: the looks differ in drawing, so these two should not.
    if (only.Contains("full-low"))
        Run("full-low", s =>
        {
            FullStress(s);
            s.SetInt(TollLane.Game.UI.GraphicsSettings.SaveKey, 0);
        }, _ => FeedEveryRoad);
    // The four rest areas alone at full pace, the highway's own traffic off: what their cars and chests cost.
    Run("restareas", s =>
    {
        s.SetInt(SaveKeys.Tutorial, 1);
        for (int i = 0; i < 16; i++) s.SetInt(SaveKeys.Toll(i), 1);
        OpenRestAreas(s);
    }, prepare: session => session.Refs.Vehicles.canSpawn = false);

    // The play highway with a new touch on a road every frame, as an auto-clicker would.
    Run("tap", FullHighway, TapARoad);

    // A new player in the tutorial's road step: booth 0 built, a blocker with its holes, the hints on screen.
    Run("tutorial", s => s.SetInt(SaveKeys.Toll(0), 1), prepare: session =>
    {
        var t = session.Refs.Tutorial;
        t.START_TUTORIAL();
        t.TutorialPart1Finished();
        t.TutorialPart3Finished();
    });

    // The full highway drawn unpaced in a real window; only scene asked by name, as it needs a display.
    if (only.Contains("window") || only.Contains("window-low"))
    {
        if (!TollLane.Desktop.Window.DisplayCheck.HasDisplay()) throw new InvalidOperationException("the window scene needs a display: run it under xvfb-run");
        Run("window", FullStress, _ => FeedEveryRoad, window: true);
        Run("window-low", s =>
        {
            FullStress(s);
            s.SetInt(TollLane.Game.UI.GraphicsSettings.SaveKey, 0);
        }, _ => FeedEveryRoad, window: true);
    }
}
finally
{
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
}

// Every booth at its top level and every road fed whenever its entry is free: more traffic than play ever has.
// All four rest areas are open with their capacity and attraction maxed, so their lots stay full.
static void FullStress(KeyValueStore s)
{
    s.SetInt(SaveKeys.Tutorial, 1);
    int topLevel = TollLane.Game.Scene.HighwayData.LoadEmbedded().TollsInformation.LevelMax;
    for (int i = 0; i < 16; i++) { s.SetInt(SaveKeys.Toll(i), 1); s.SetInt(SaveKeys.TollLevel(i), topLevel); }
    s.SetInt("GlobalUpgradeTrafficFlow", 20);
    s.SetInt("GlobalUpgradeSpeedCar", 10);
    OpenRestAreas(s);
}

static Action<TouchInput>? FeedEveryRoad(GameSession session)
{
    var vm = session.Refs.Vehicles;
    var booths = session.Refs.Booths.TollBoothes;
    // By index: an enumerator through the list's interface would be the bench's own allocation.
    for (int i = 0; i < booths.Count; i++)
        if (!booths[i].spawnPoint!.full) vm.SpawnVehicle(booths[i]);
    return null;
}

static void OpenRestAreas(KeyValueStore s)
{
    for (int i = 0; i < 4; i++)
    {
        s.SetInt(SaveKeys.RestArea(i), 1);
        s.SetInt("RestAreaCapacity" + i, 8);
        s.SetInt("RestAreaAttract" + i, 12);
        s.SetInt("RestAreaFoodPrice" + i, 10);
    }
}

static void FullHighway(KeyValueStore s)
{
    s.SetInt(SaveKeys.Tutorial, 1);
    for (int i = 0; i < 8; i++) s.SetInt(SaveKeys.Toll(i), 1);
    s.SetFloat(SaveKeys.CameraPos, 40f);
    s.SetInt("GlobalUpgradeTrafficFlow", 20);
}

// Finds the screen point of the unlocked road nearest the camera and answers the input that touches it.
static Func<GameSession, Action<TouchInput>?> TapARoad(GameSession session)
{
    var cam = session.World.FindObjectOfType<OrthographicCamera>()!;
    var triggers = new List<RoadTrigger>();
    session.World.FindObjectsOfType(triggers);
    RoadTrigger? best = null;
    foreach (var t in triggers)
        if (t.tollBooth != null && t.tollBooth.Unlocked
            && (best == null || MathF.Abs(t.Transform.Position.X - cam.Transform.Position.X) < MathF.Abs(best.Transform.Position.X - cam.Transform.Position.X)))
            best = t;
    if (best == null) throw new InvalidOperationException("no unlocked road to tap");
    var box = best.GetComponent<BoxCollider>()!;
    Vector2 point = ToVector2(cam.WorldToScreenPoint(Vector3.Transform(box.Center, box.Transform.LocalToWorld)));
    if (!session.World.Physics.Raycast(cam.ScreenPointToRay(point), out var hit) || hit.Collider != box)
        throw new InvalidOperationException("the tap point does not reach the road");
    Action<TouchInput> touch = input => input.ReportFinger(0, point, justPressed: true);
    return _ => touch;
}

static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

// frameFor answers, once the scene is loaded, what to do before each step (and the step's input).
void Run(string name, Action<KeyValueStore> setup,
    Func<GameSession, Func<GameSession, Action<TouchInput>?>>? frameFor = null, Action<GameSession>? prepare = null,
    bool window = false)
{
    if (only.Count > 0 && !only.Contains(name)) return;
    string path = Path.Combine(folder, name + ".db");
    // Each scene a new game, though the folder holds the earlier scenes' backups.
    using var store = KeyValueStore.Open(path, newGameChosen: true);
    setup(store);
    store.Flush();
    var session = new GameSession(store, seed: 1);
    session.Load();
    prepare?.Invoke(session);
    var frame = frameFor?.Invoke(session);
    float step = session.Host.Step;

    // The whole frame is timed: the per-frame action (spawns, input) as well as the step and its save write.
    void OneFrame()
    {
        var input = frame?.Invoke(session);
        session.Step(input);
    }

    var warm = Stopwatch.StartNew();
    while (warm.Elapsed < warmup) OneFrame();

    if (window)
    {
        // The highway is brought to steady play undrawn, as the other scenes are; the drawing then warms
        // up on its own. A drawn frame is a few milliseconds: a fifth of the headless frame count keeps the run short.
        WindowScene.Measure(name, session, OneFrame, warmup, Math.Max(frames / 5, 1000));
        session.Quit();
        return;
    }

    var times = new double[frames];
    var sw = new Stopwatch();
    int payments0 = session.Refs.Feedback.Spawned;
    GC.Collect();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++)
    {
        sw.Restart();
        OneFrame();
        sw.Stop();
        times[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    int cars = 0;
    foreach (var b in session.Refs.Booths.TollBoothes) cars += b.road!.VehicleOnMeCount;
    int over2ms = 0;
    foreach (var t in times) if (t > 2000) over2ms++;
    Array.Sort(times);
    Console.WriteLine($"scene {name}");
    Console.WriteLine($"frame_us {times[frames / 2]:0.0}");
    Console.WriteLine($"frame_us_p99 {times[(int)(frames * 0.99)]:0.0}");
    Console.WriteLine($"alloc_bytes_per_frame {allocated / (double)frames:0.0}");
    Console.WriteLine($"frame_us_max {times[^1]:0.0}");
    Console.WriteLine($"frames_over_2ms {over2ms}");
    Console.WriteLine($"payments_per_second {(session.Refs.Feedback.Spawned - payments0) / (frames * step):0.0}");
    Console.WriteLine($"cars_queued_at_end {cars}");
    session.Quit();
}
