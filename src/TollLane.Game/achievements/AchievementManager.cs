using TollLane.Game.Core;
using TollLane.Game.Progression;
using TollLane.Game.RestAreas;
using TollLane.Game.Scene;
using TollLane.Game.TollBooths;
using TollLane.Platform.Scene;
using TollLane.Platform.Storage;

namespace TollLane.Game.Achievements;

/// Earns the achievements: every few seconds of play (and soon after an event asks) it reads the
/// statistics and the highway's state and earns, once and for good, each one whose figure reached its
/// threshold. Nothing is checked while the tutorial runs. What a start, a welcome-back or a time warp
/// made reachable is earned quietly and shown as one batch; the rest get a toast each.
public sealed class AchievementManager : Component
{
    public HighwayData? highway;
    public AchievementToast? toast;

    /// An earned achievement's key holds the date it was earned, as text.
    public static void RegisterKeys(KnownSaveKeys keys, HighwayData data)
    {
        foreach (var a in data.Achievements.List) keys.Add(SaveKeys.Achievement(a.Id), StoredType.String);
    }

    readonly List<Achievement> achievements = new();
    readonly double[] figures = new double[AchievementFigures.Count];
    readonly List<Achievement> batch = new();
    PlayerStatistics? statistics;
    TollBoothManager? booths;
    RestAreaManager? restAreas;
    GameManager? game;
    float checkSeconds = 2f;
    float sinceCheck;
    bool checkSoon = true;
    // The first check of a start earns quietly: what an older save already reached is no news one by one.
    bool quietNext = true;
    int earnedCount;
    uint themesReached;

    public IReadOnlyList<Achievement> All => achievements;
    public int EarnedCount => earnedCount;
    /// Bumped by every check, so the card knows when its progress may have moved.
    public int Checks { get; private set; }

    protected override void Awake()
    {
        if (highway == null) return;
        checkSeconds = Math.Max(0.1f, highway.Achievements.CheckSeconds);
        var store = World.Store;
        foreach (var data in highway.Achievements.List)
        {
            var a = new Achievement(data, highway);
            if (store.TryGet(a.Key, out var v))
            {
                a.Earned = true;
                a.EarnedAt = v.Type == StoredType.String ? Achievement.ParseDate(v.String ?? "") : null;
                earnedCount++;
            }
            achievements.Add(a);
        }
    }

    protected override void Start()
    {
        statistics = World.FindObjectOfType<PlayerStatistics>();
        booths = Singleton<TollBoothManager>();
        restAreas = Singleton<RestAreaManager>();
        game = Singleton<GameManager>();
    }

    /// An event that may earn one: the next frame checks instead of waiting for the period.
    public void CheckSoon() => checkSoon = true;

    /// A welcome-back or a time warp just paid: what it made reachable is earned as one batch.
    public void EarnReachableQuietly()
    {
        quietNext = true;
        checkSoon = true;
    }

    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        sinceCheck += Time.UnscaledDeltaTime;
        if (checkSoon || sinceCheck >= checkSeconds) Check();
    }

    /// Earns every achievement whose figure is at its threshold; answers how many it earned.
    public int Check()
    {
        sinceCheck = 0f;
        checkSoon = false;
        // Pending quiet earnings wait for the end of the tutorial along with everything else.
        if (Tutorial.TutorialManager.IsRunning(World.Store)) return 0;
        bool quiet = quietNext;
        quietNext = false;
        ReadFigures();
        Checks++;
        int earned = 0;
        batch.Clear();
        for (int i = 0; i < achievements.Count; i++)
        {
            var a = achievements[i];
            if (a.Earned || Value(a) < a.Threshold) continue;
            Earn(a);
            earned++;
            if (quiet) batch.Add(a);
            else toast?.Enqueue(a);
        }
        if (batch.Count > 0) toast?.EnqueueBatch(batch);
        return earned;
    }

    void Earn(Achievement a)
    {
        var now = World.LocalTime.Now;
        a.Earned = true;
        a.EarnedAt = now;
        earnedCount++;
        World.Store.SetString(a.Key, Achievement.DateText(now));
    }

    /// The figure an achievement counts, as last read (the card reads it between checks too).
    public double Value(Achievement a) => a.Figure switch
    {
        AchievementFigure.RestAreaOpen => restAreas != null && a.Of < restAreas.restAreas.Count && restAreas.restAreas[a.Of].Unlocked ? 1 : 0,
        AchievementFigure.ThemeReached => (themesReached >> a.Of & 1u) != 0 ? 1 : 0,
        _ => figures[(int)a.Figure],
    };

    /// How far a locked one is, from 0 to 1; 1 once earned.
    public float Progress(Achievement a) => a.Earned ? 1f : (float)Math.Clamp(Value(a) / Math.Max(a.Threshold, 1e-9), 0, 1);

    void ReadFigures()
    {
        var s = statistics;
        figures[(int)AchievementFigure.CarsCashed] = s?.CarsCashed ?? 0;
        figures[(int)AchievementFigure.CashRun] = s?.CashRun ?? 0;
        figures[(int)AchievementFigure.CashAll] = s?.CashAll ?? 0;
        figures[(int)AchievementFigure.ChestsCollected] = s?.ChestsCollected ?? 0;
        figures[(int)AchievementFigure.Ambulances] = s?.AmbulancesThrough ?? 0;
        figures[(int)AchievementFigure.CloseCalls] = s?.CloseCalls ?? 0;
        figures[(int)AchievementFigure.Boosters] = s?.BoostersTaken ?? 0;
        figures[(int)AchievementFigure.TimeWarps] = s?.TimeWarpsUsed ?? 0;
        figures[(int)AchievementFigure.Prestiges] = s?.Prestiges ?? 0;
        figures[(int)AchievementFigure.HoursPlayed] = (s?.TimePlayed ?? 0) / 3600.0;
        figures[(int)AchievementFigure.RoadTaps] = s?.RoadTaps ?? 0;

        int unlocked = 0, maxed = 0;
        uint themes = 0;
        if (booths != null)
        {
            int levelMax = booths.TollsInformationData.LevelMax;
            var all = booths.TollBoothes;
            for (int i = 0; i < all.Count; i++)
            {
                var b = all[i];
                if (!b.Unlocked) continue;
                unlocked++;
                if (b.Level >= levelMax) maxed++;
                if (highway != null) themes |= 1u << highway.ThemeOfBooth(b.TollIndex);
            }
        }
        themesReached = themes;
        figures[(int)AchievementFigure.BoothsUnlocked] = unlocked;
        figures[(int)AchievementFigure.BoothsMaxed] = maxed;
        int rows = 0;
        if (game != null)
        {
            if (game.SpeedCarUpgrade?.IsMaxed() == true) rows++;
            if (game.TrafficFlowUpgrade?.IsMaxed() == true) rows++;
            if (game.TipsUpgrade?.IsMaxed() == true) rows++;
        }
        figures[(int)AchievementFigure.GlobalRowsMaxed] = rows;
    }

    /// Runs a prestige's wipe with every earned achievement kept through it.
    public static void KeepThroughPrestige(KeyValueStore store, Action wipe)
    {
        var entries = new List<KeyValuePair<string, StoredValue>>();
        store.CopyEntriesTo(entries);
        wipe();
        foreach (var (key, value) in entries)
            if (key.StartsWith(SaveKeys.AchievementPrefix, StringComparison.Ordinal)) store.Set(key, value);
    }
}
