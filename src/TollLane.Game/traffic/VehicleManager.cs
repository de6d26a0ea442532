using System.Collections;
using TollLane.Game.Core;
using TollLane.Game.RestAreas;
using TollLane.Game.TollBooths;
using TollLane.Platform.Pooling;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;

namespace TollLane.Game.Traffic;

/// Puts cars on the roads: the automatic spawner, tap spawns, and the rest-area cars.
public sealed class VehicleManager : Component
{
    public readonly List<ObjectPool> baseVehiclePools = new();
    public readonly List<ObjectPool> redCarpetVehiclePools = new();
    public readonly List<ObjectPool> spaceVehiclePools = new();
    public readonly List<ObjectPool> newyorkVehiclePools = new();
    public readonly List<ObjectPool> stationVehiclePools = new();
    public readonly List<ObjectPool> beachVehiclePools = new();
    public readonly List<ObjectPool> fantomeVehiclePools = new();
    public readonly List<ObjectPool> monsterVehiclePools = new();
    public readonly List<ObjectPool> restAreaVehiclePools = new();
    public Template? ambulancesMesh;
    // One ambulance, made at load and sent again each period; a second is made only if one is sent
    // while the last still waits for its reward to be collected.
    ObjectPool? ambulancePool;
    /// How many ambulances have been put on the road.
    public int AmbulancesSent { get; private set; }
    /// The most cars one road has at once (queued and driving off); the theme's pools hold that many per open road.
    public int carsPerRoad;
    readonly List<RestArea> restAreas = new();
    int preparedBooths = -1;
    int preparedRestAreas = -1;
    public float ambulanceFrequency = 90f;
    readonly List<SpawnPoint> spawnPoints = new();
    float spawnTimer;
    float spawnInterval;
    public bool canSpawn;
    public bool needAmbulance;

    TollBoothManager? booths;
    GameManager? gameManager;

    public float SpawnInterval => spawnInterval;
    /// Automatic attempts made since the scene started, a car or not.
    public long SpawnAttempts { get; private set; }

    protected override void Awake()
    {
        booths = Singleton<TollBoothManager>();
        spawnPoints.Clear();
        if (booths != null)
            foreach (var b in booths.TollBoothes)
                if (b.spawnPoint != null) spawnPoints.Add(b.spawnPoint);
        canSpawn = !Tutorial.TutorialManager.IsRunning(World.Store);
    }

    protected override void Start()
    {
        gameManager = Singleton<GameManager>();
        restAreas.Clear();
        World.FindObjectsOfType(restAreas, includeInactive: true);
        StartRoutine(AmbulanceLoop());
        // Made here, not in the scene build: the template hands the car the HUD, which is built after us.
        if (ambulancesMesh != null) ambulancePool ??= new ObjectPool(World, ambulancesMesh, 1, Transform);
        PrepareCars();
    }

    protected override void Update()
    {
        PrepareCars();
        float flow = gameManager?.TrafficFlowUpgrade?.UpgradeValue ?? 1f;
        spawnInterval = 1f / flow;
        if (!canSpawn) return;
        spawnTimer += Time.DeltaTime;
        if (spawnTimer < spawnInterval) return;
        // The leftover carries into the next interval, or a row that shortens the interval by less than a
        // frame would buy nothing; capped at one interval so a long frame still makes one attempt.
        spawnTimer = MathF.Min(spawnTimer - spawnInterval, spawnInterval);
        SpawnAttempts++;
        if (booths == null) return;
        var unlocked = booths.UnlockTollBoothes;
        int n = unlocked.Count;
        if (n == 0) return;
        int i = World.Random.Range(0, n);
        var booth = unlocked[i];
        var sp = spawnPoints[i];
        if (sp.full) return;
        if (sp.shouldspawn && sp.isVisibleCam) SpawnSpecialOrRegularVehicle(i, booth);
    }

    /// Every period, from level 1 on, the next automatic spawn becomes an ambulance. A flag, not a
    /// count: periods that pass while one is pending add nothing.
    public IEnumerator AmbulanceLoop()
    {
        var wait = new WaitForSeconds(ambulanceFrequency);
        while (true)
        {
            yield return wait;
            if ((Singleton<Progression.ExperienceManager>()?.ExperienceLevel ?? 0) >= 1) needAmbulance = true;
        }
    }

    void SpawnSpecialOrRegularVehicle(int spawnPointIndex, TollBooth tb)
    {
        if (!needAmbulance || ambulancePool == null)
        {
            SpawnVehicle(tb);
            return;
        }
        var go = ambulancePool.Get(tb.road?.Transform);
        var car = go.GetComponent<Vehicle>()!;
        car.SetPool(ambulancePool);
        car.Initialization();
        car.Spawn(spawnPoints[spawnPointIndex].Transform);
        needAmbulance = false;
        AmbulancesSent++;
    }

    /// Makes the cars that the open roads and rest areas can use at once, right after the load and once
    /// after each unlock, so steady play draws every car from its pool and makes none.
    void PrepareCars()
    {
        int booths = this.booths?.UnlockTollBoothes.Count ?? 0;
        int open = 0;
        for (int i = 0; i < restAreas.Count; i++) if (restAreas[i].Unlocked) open++;
        if (booths == preparedBooths && open == preparedRestAreas) return;
        preparedBooths = booths;
        preparedRestAreas = open;
        if (this.booths != null && carsPerRoad > 0)
        {
            var unlocked = this.booths.UnlockTollBoothes;
            for (int i = 0; i < unlocked.Count; i++)
            {
                var env = unlocked[i].environment;
                int roads = 0;
                for (int j = 0; j < unlocked.Count; j++) if (unlocked[j].environment == env) roads++;
                Prewarm(PoolsOf(env), roads * carsPerRoad);
            }
        }
        // A rest-area car holds a parking slot from its arrival to its leaving.
        int slots = 0;
        for (int i = 0; i < restAreas.Count; i++) if (restAreas[i].Unlocked) slots += restAreas[i].parkingSlots.Count;
        Prewarm(restAreaVehiclePools, slots);
    }

    static void Prewarm(List<ObjectPool> pools, int cars)
    {
        if (pools.Count == 0) return;
        int each = (cars + pools.Count - 1) / pools.Count;
        for (int i = 0; i < pools.Count; i++) pools[i].Prewarm(each);
    }

    /// The drawn model's pool, or when it has no idle car the next of the list that has one: the theme's
    /// cars are made for its roads together, whichever models the draw favours for a while.
    static ObjectPool PoolWithIdle(List<ObjectPool> pools, int drawn)
    {
        for (int k = 0; k < pools.Count; k++)
        {
            var pool = pools[(drawn + k) % pools.Count];
            if (pool.IdleCount > 0) return pool;
        }
        return pools[drawn];
    }

    /// The car pools of a theme's roads; the scene fills them, the spawner draws from them.
    public List<ObjectPool> PoolsOf(ENVIRONMENT env) => env switch
    {
        ENVIRONMENT.RED_CARPET => redCarpetVehiclePools,
        ENVIRONMENT.SPACE => spaceVehiclePools,
        ENVIRONMENT.NY => newyorkVehiclePools,
        ENVIRONMENT.STATION => stationVehiclePools,
        ENVIRONMENT.BEACH => beachVehiclePools,
        ENVIRONMENT.FANTOME => fantomeVehiclePools,
        ENVIRONMENT.MONSTER => monsterVehiclePools,
        _ => baseVehiclePools,
    };

    public void SpawnVehicle(TollBooth tollBooth)
    {
        var pools = PoolsOf(tollBooth.environment);
        if (pools.Count == 0) return;
        var pool = PoolWithIdle(pools, World.Random.Range(0, pools.Count));
        var go = pool.Get(tollBooth.road?.Transform);
        var car = go.GetComponent<Vehicle>()!;
        var parking = go.GetComponent<ParkingCarController>();
        if (parking != null) parking.Enabled = false;
        car.Enabled = true;
        car.SetPool(pool);
        tollBooth.SpawnVehicle(car);
    }

    public ParkingCarController? SpawnVehicle(RestArea restArea)
    {
        if (restAreaVehiclePools.Count == 0) return null;
        var pool = PoolWithIdle(restAreaVehiclePools, World.Random.Range(0, restAreaVehiclePools.Count));
        var go = pool.Get(restArea.arrivalRoadStartPoint ?? restArea.Transform);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.SetActive(false);
        var car = go.GetComponent<Vehicle>();
        if (car != null) car.Enabled = false;
        var controller = go.GetComponent<ParkingCarController>();
        if (controller == null) return null;
        controller.Enabled = true;
        controller.myPool = pool;
        return controller;
    }

    public void TriggeredSpawn(int roadID, TollBooth tb)
    {
        World.Haptics.Vibrate(HapticKind.Light);
        var sp = spawnPoints[roadID];
        sp.shouldspawn = false;
        if (!sp.full) SpawnVehicle(tb);
        sp.StopTap();
    }

    public void TutorialSpawn()
    {
        if (booths != null && booths.UnlockTollBoothes.Count > 0) SpawnVehicle(booths.UnlockTollBoothes[0]);
    }

    public void FinishTutorialSpawn() => canSpawn = true;
}
