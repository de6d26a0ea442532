using TollLane.Platform.Scene;
using TollLane.Platform.Storage;

namespace TollLane.Game.Progression;

/// The player's own record: time played, cars cashed in, cash earned in this run and in all runs,
/// booths unlocked, prestiges and the best toll a booth took for one car. All-runs figures are carried
/// through a prestige's wipe; the run's cash starts again. Counts are written when they change (in
/// the frame's one store write); time played every few seconds, on pause and on quit.
public sealed class PlayerStatistics : Component
{
    public const string TimePlayedKey = "statTimePlayed";
    public const string CarsCashedKey = "statCarsCashed";
    public const string CashRunKey = "statCashRun";
    public const string CashAllKey = "statCashAll";
    public const string BoothsUnlockedKey = "statBoothsUnlocked";
    public const string PrestigesKey = "statPrestiges";
    public const string BestTollKey = "statBestToll";
    public const string ChestsKey = "statChests";
    public const string AmbulancesKey = "statAmbulances";
    public const string CloseCallsKey = "statCloseCalls";
    public const string BoostersKey = "statBoosters";
    public const string TimeWarpsKey = "statTimeWarps";
    public const string RoadTapsKey = "statRoadTaps";
    /// An ambulance let through with less than this many seconds on its clock is a close call.
    public const float CloseCallSeconds = 3f;
    /// Seconds of play between two writes of the time played.
    public float saveInterval = 10f;

    /// The keys a prestige keeps: every figure but this run's cash.
    public static readonly string[] AllRunsKeys = { TimePlayedKey, CarsCashedKey, CashAllKey, BoothsUnlockedKey, PrestigesKey, BestTollKey,
        ChestsKey, AmbulancesKey, CloseCallsKey, BoostersKey, TimeWarpsKey, RoadTapsKey };
    /// The counts kept only for the achievements, each only ever growing by one.
    public static readonly string[] EventCountKeys = { ChestsKey, AmbulancesKey, CloseCallsKey, BoostersKey, TimeWarpsKey, RoadTapsKey };

    public static void RegisterKeys(KnownSaveKeys keys) =>
        RegisterEventCounts(keys).Add(TimePlayedKey, StoredType.Float).Add(CarsCashedKey, StoredType.Int).Add(CashRunKey, StoredType.Float)
            .Add(CashAllKey, StoredType.Float).Add(BoothsUnlockedKey, StoredType.Int).Add(PrestigesKey, StoredType.Int)
            .Add(BestTollKey, StoredType.Float);

    /// The event counts, ints like the other counts.
    static KnownSaveKeys RegisterEventCounts(KnownSaveKeys keys)
    {
        foreach (var key in EventCountKeys) keys.Add(key, StoredType.Int);
        return keys;
    }

    // Sums in double: added to in float they would stop growing long before the amounts do.
    double timePlayed, cashRun, cashAll;
    int carsCashed, boothsUnlocked, prestiges;
    // One count per key of EventCountKeys, in that order.
    const int Chests = 0, Ambulances = 1, CloseCallCount = 2, Boosters = 3, TimeWarps = 4, RoadTapCount = 5;
    readonly int[] counted = new int[EventCountKeys.Length];
    float bestToll;
    float sinceSave;
    bool loaded;

    public double TimePlayed => timePlayed;
    public int CarsCashed => carsCashed;
    public double CashRun => cashRun;
    public double CashAll => cashAll;
    public int BoothsUnlocked => boothsUnlocked;
    public int Prestiges => prestiges;
    public float BestToll => bestToll;
    public int ChestsCollected => counted[Chests];
    public int AmbulancesThrough => counted[Ambulances];
    public int CloseCalls => counted[CloseCallCount];
    public int BoostersTaken => counted[Boosters];
    public int TimeWarpsUsed => counted[TimeWarps];
    public int RoadTaps => counted[RoadTapCount];
    /// Bumped on every change of a figure, so a panel knows when to write its texts again.
    public int Version { get; private set; }

    protected override void Awake()
    {
        Load();
        // Every figure is in the save from the first load on, as the wallet's cash is.
        var st = World.Store;
        st.SetFloat(TimePlayedKey, (float)timePlayed);
        st.SetInt(CarsCashedKey, carsCashed);
        st.SetFloat(CashRunKey, (float)cashRun);
        st.SetFloat(CashAllKey, (float)cashAll);
        st.SetInt(BoothsUnlockedKey, boothsUnlocked);
        st.SetInt(PrestigesKey, prestiges);
        st.SetFloat(BestTollKey, bestToll);
        for (int i = 0; i < counted.Length; i++) st.SetInt(EventCountKeys[i], counted[i]);
    }

    void Load()
    {
        if (loaded) return;
        var s = World.Store;
        timePlayed = s.GetFloat(TimePlayedKey, 0f);
        carsCashed = s.GetInt(CarsCashedKey, 0);
        cashRun = s.GetFloat(CashRunKey, 0f);
        cashAll = s.GetFloat(CashAllKey, 0f);
        boothsUnlocked = s.GetInt(BoothsUnlockedKey, 0);
        prestiges = s.GetInt(PrestigesKey, 0);
        bestToll = s.GetFloat(BestTollKey, 0f);
        for (int i = 0; i < counted.Length; i++) counted[i] = s.GetInt(EventCountKeys[i], 0);
        loaded = true;
    }

    // A save older than these figures already has booths: they count as unlocked at least once.
    protected override void Start()
    {
        int built = Singleton<TollBooths.TollBoothManager>()?.UnlockTollBoothes.Count ?? 0;
        if (built <= boothsUnlocked) return;
        boothsUnlocked = built;
        World.Store.SetInt(BoothsUnlockedKey, boothsUnlocked);
        Version++;
    }

    protected override void Update()
    {
        // Play time is time the game runs: not while paused, at full speed while a video slows it.
        if (Time.TimeScale <= 0f) return;
        float dt = Time.UnscaledDeltaTime;
        timePlayed += dt;
        sinceSave += dt;
        if (sinceSave >= saveInterval) SaveTime();
    }

    protected override void OnApplicationPause(bool paused) { if (paused) SaveTime(); }
    protected override void OnApplicationQuit() => SaveTime();

    void SaveTime()
    {
        sinceSave = 0f;
        World.Store.SetFloat(TimePlayedKey, (float)timePlayed);
    }

    /// A booth cashed a car in at this toll per car.
    public void CarCashed(float toll)
    {
        Load();
        carsCashed = Core.Saturating.Add(carsCashed, 1);
        World.Store.SetInt(CarsCashedKey, carsCashed);
        if (toll > bestToll)
        {
            bestToll = toll;
            World.Store.SetFloat(BestTollKey, bestToll);
        }
        Version++;
    }

    /// Cash credited to the wallet, from any source.
    public void Earned(float amount)
    {
        if (!(amount > 0f)) return;
        Load();
        cashRun += amount;
        cashAll += amount;
        World.Store.SetFloat(CashRunKey, (float)cashRun);
        World.Store.SetFloat(CashAllKey, (float)cashAll);
        Version++;
    }

    public void BoothUnlocked()
    {
        Load();
        boothsUnlocked = Core.Saturating.Add(boothsUnlocked, 1);
        World.Store.SetInt(BoothsUnlockedKey, boothsUnlocked);
        Version++;
    }

    public void ChestCollected() => Count(Chests);
    public void BoosterTaken() => Count(Boosters);
    public void TimeWarpUsed() => Count(TimeWarps);
    public void RoadTapped() => Count(RoadTapCount);

    /// An ambulance reached its booth with this many seconds left on its clock.
    public void AmbulanceThrough(float secondsLeft)
    {
        Count(Ambulances);
        if (secondsLeft < CloseCallSeconds) Count(CloseCallCount);
    }

    void Count(int which)
    {
        Load();
        if (counted[which] < int.MaxValue) counted[which]++;
        World.Store.SetInt(EventCountKeys[which], counted[which]);
        Version++;
    }

    /// Runs the wipe of a prestige with the all-runs figures kept through it, and counts the prestige.
    public static void KeepThroughPrestige(KeyValueStore store, PlayerStatistics? live, Action wipe)
    {
        live?.SaveTime();
        var kept = new StoredValue?[AllRunsKeys.Length];
        for (int i = 0; i < AllRunsKeys.Length; i++)
            kept[i] = store.TryGet(AllRunsKeys[i], out var v) ? v : null;
        wipe();
        for (int i = 0; i < AllRunsKeys.Length; i++)
            if (kept[i] is StoredValue v) store.Set(AllRunsKeys[i], v);
        store.SetInt(PrestigesKey, Core.Saturating.Add(kept[Array.IndexOf(AllRunsKeys, PrestigesKey)]?.Int ?? 0, 1));
    }
}
