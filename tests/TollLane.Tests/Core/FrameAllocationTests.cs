using TollLane.Game.Core;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Core;

/// Whole game frames on a real save file: once the scene has played a while, a frame allocates nothing,
/// not even with every road fed as fast as it takes cars, the cash counter changing every payment and
/// the ambulance coming and going.
[Collection(AllocationCollection.Name)]
public sealed class FrameAllocationTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tolllane-frames-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    // Earning an achievement writes its date: an event, not steady play. Which goals a measured minute
    // reaches follows the tuning, so they are all earned beforehand.
    static void Earned(KeyValueStore s)
    {
        foreach (var a in TollLane.Game.Scene.HighwayData.LoadEmbedded().Achievements.List)
            s.SetString(SaveKeys.Achievement(a.Id), TollLane.Game.Achievements.Achievement.DateText(new DateTime(2026, 1, 1)));
    }

    static void Play(KeyValueStore s)
    {
        Earned(s);
        s.SetInt(SaveKeys.Tutorial, 1);
        for (int i = 0; i < 8; i++) s.SetInt(SaveKeys.Toll(i), 1);
        s.SetFloat(SaveKeys.CameraPos, 40f);
        s.SetInt("GlobalUpgradeTrafficFlow", 20);
    }

    static void Full(KeyValueStore s)
    {
        Earned(s);
        s.SetInt(SaveKeys.Tutorial, 1);
        for (int i = 0; i < 16; i++) { s.SetInt(SaveKeys.Toll(i), 1); s.SetInt(SaveKeys.TollLevel(i), 20); }
        s.SetInt("GlobalUpgradeTrafficFlow", 20);
        s.SetInt("GlobalUpgradeSpeedCar", 10);
        for (int i = 0; i < 4; i++)
        {
            s.SetInt(SaveKeys.RestArea(i), 1);
            s.SetInt("RestAreaCapacity" + i, 8);
            s.SetInt("RestAreaAttract" + i, 12);
        }
    }

    [Theory]
    [InlineData("play")]
    [InlineData("full")]
    [InlineData("pointer")]
    public void Steady_frames_allocate_nothing(string scene)
    {
        using var store = KeyValueStore.Open(Path.Combine(folder, scene + ".db"));
        bool full = scene == "full";
        // As the window drives it: the mouse read once a drawn frame into a queue the steps feed from,
        // moving over the highway and the interface every frame, with the hover tracking that follows it.
        bool pointer = scene == "pointer";
        var reading = new TollLane.Platform.Input.InputReading();
        var queue = new TollLane.Platform.Input.InputQueue();
        Action<TollLane.Platform.Input.TouchInput> feed = queue.FeedNext;
        int frame = 0;
        var layout = new TollLane.Platform.UI.ScreenLayout();
        TollLane.Platform.Rendering.OrthographicCamera? camera = null;
        Func<TollLane.Platform.Rendering.OrthographicCamera?> findCamera = () => camera;
        if (full) Full(store); else Play(store);
        store.Flush();
        // The ambulance comes from level 1 on; sooner than its minute and a half, so the measured frames
        // see it sent and its countdown run out more than once.
        store.SetInt(SaveKeys.Level, 1);
        store.Flush();
        var data = TollLane.Game.Scene.HighwayData.LoadEmbedded();
        data.Ambulance.Frequency = 15f;
        var session = new GameSession(store, seed: 1, data: data);
        session.Load();
        camera = session.World.FindObjectOfType<TollLane.Platform.Rendering.OrthographicCamera>();
        var vehicles = session.Refs.Vehicles;
        var booths = session.Refs.Booths.TollBoothes;
        void Frame()
        {
            // By index: an enumerator through the list's interface would be this test's own allocation.
            // The feed holds off while an ambulance is due, so the spawner finds a road with room for it.
            if (full && !vehicles.needAmbulance)
                for (int i = 0; i < booths.Count; i++)
                    if (!booths[i].spawnPoint!.full) vehicles.SpawnVehicle(booths[i]);
            if (!pointer) { session.Step(); return; }
            frame++;
            reading.Clear();
            // A slow sweep across the screen and back, so the pointer crosses buttons, panels and roads.
            float t = (frame % 1200) / 1200f;
            float x = (t < 0.5f ? t * 2f : 2f - t * 2f) * 1279f;
            reading.Pointer = new System.Numerics.Vector2(x, 80f + (frame % 560));
            queue.Push(reading);
            layout.Apply(session.World, 1280, 720, findCamera);
            session.Host.RunStep(feed);
        }

        // A minute of play: every road has filled, payments, labels and rest-area visits have all run.
        for (int i = 0; i < 3600; i++) Frame();
        int payments = session.Refs.Feedback.Spawned;
        var counter = session.World.Objects.First(o => o.Name == "CashText").GetComponent<TollLane.Platform.UI.UIText>()!;
        int shown = counter.Version;
        int ambulances = vehicles.AmbulancesSent;
        Assert.True(ambulances > 0, "no ambulance in the first minute");
        const int frameCount = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frameCount; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(session.Refs.Feedback.Spawned - payments > 20, "too few payments in the measured frames");
        Assert.True(counter.Version > shown, "the cash counter never changed in the measured frames");
        Assert.True(vehicles.AmbulancesSent - ambulances >= 2, "too few ambulances in the measured frames");
        Assert.True(allocated == 0, $"{allocated} bytes in {frameCount} frames ({allocated / (double)frameCount:0.00} a frame)");
        session.Quit();
    }
}
