using System.Diagnostics;
using TollLane.Game.Core;
using TollLane.Platform.Storage;

// Headless frame cost of the loaded highway: median microseconds per frame and bytes allocated per frame.
int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(n, 1000) : 20000;

void Measure(string name, Action<KeyValueStore> setup, Action<GameSession>? everyFrame, int warmup, Action<GameSession>? prepare = null)
{
    var store = KeyValueStore.InMemory();
    setup(store);
    var session = new GameSession(store, seed: 1);
    session.Load();
    prepare?.Invoke(session);
    float step = session.Host.Step;
    for (int i = 0; i < warmup; i++) { everyFrame?.Invoke(session); session.Step(); }

    var times = new double[frames];
    var sw = new Stopwatch();
    int cars = 0;
    long before = GC.GetAllocatedBytesForCurrentThread();
    int payments0 = session.Refs.Feedback.Spawned;
    for (int i = 0; i < frames; i++)
    {
        everyFrame?.Invoke(session);
        sw.Restart();
        session.Step();
        sw.Stop();
        times[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    foreach (var b in session.Refs.Booths.TollBoothes) cars += b.road!.VehicleOnMeCount;
    Array.Sort(times);
    Console.WriteLine($"scene {name}");
    Console.WriteLine($"frame_us {times[frames / 2]:0.0}");
    Console.WriteLine($"frame_us_p99 {times[(int)(frames * 0.99)]:0.0}");
    Console.WriteLine($"alloc_bytes_per_frame {allocated / (double)frames:0.0}");
    Console.WriteLine($"payments_per_second {(session.Refs.Feedback.Spawned - payments0) / (frames * step):0.0}");
    Console.WriteLine($"cars_queued_at_end {cars}");
    int parked = 0;
    foreach (var a in session.Refs.RestAreas.restAreas) parked += a.vehicleEnteredNumber;
    Console.WriteLine($"rest_area_cars_at_end {parked}");
}

Measure("idle", s => s.SetInt(SaveKeys.Tutorial, 1), null, warmup: 600);

// Every booth unlocked at level 20, traffic flow maxed, and every road fed whenever its entry is free,
// as a player tapping all roads would (automatic cars only come to roads near the camera). All four
// rest areas are open with their capacity and attraction maxed, so their lots stay full.
Measure("full", s =>
{
    s.SetInt(SaveKeys.Tutorial, 1);
    for (int i = 0; i < 16; i++) { s.SetInt(SaveKeys.Toll(i), 1); s.SetInt(SaveKeys.TollLevel(i), 20); }
    s.SetInt("GlobalUpgradeTrafficFlow", 20);
    s.SetInt("GlobalUpgradeSpeedCar", 10);
    for (int i = 0; i < 4; i++)
    {
        s.SetInt(SaveKeys.RestArea(i), 1);
        s.SetInt("RestAreaCapacity" + i, 8);
        s.SetInt("RestAreaAttract" + i, 12);
        s.SetInt("RestAreaFoodPrice" + i, 10);
    }
}, session =>
{
    var vm = session.Refs.Vehicles;
    foreach (var b in session.Refs.Booths.TollBoothes)
        if (!b.spawnPoint!.full) vm.SpawnVehicle(b);
}, warmup: 1800);

// The four rest areas alone at full pace, the highway's own traffic off: what their cars and chests cost.
Measure("restareas", s =>
{
    s.SetInt(SaveKeys.Tutorial, 1);
    for (int i = 0; i < 16; i++) s.SetInt(SaveKeys.Toll(i), 1);
    for (int i = 0; i < 4; i++)
    {
        s.SetInt(SaveKeys.RestArea(i), 1);
        s.SetInt("RestAreaCapacity" + i, 8);
        s.SetInt("RestAreaAttract" + i, 12);
    }
}, null, warmup: 1800, prepare: session => session.Refs.Vehicles.canSpawn = false);

// A new player in the tutorial's road step: the intro flown, booth 0 built, a blocker with its holes,
// the world arrow and the hint on screen, cars coming.
Measure("tutorial", s => s.SetInt(SaveKeys.Toll(0), 1), null, warmup: 900, prepare: session =>
{
    var t = session.Refs.Tutorial;
    t.START_TUTORIAL();
    t.TutorialPart1Finished();
    t.TutorialPart3Finished();
});
