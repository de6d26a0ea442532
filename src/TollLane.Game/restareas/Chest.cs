/*
 * Runs a rest area's chest as a cycle of filling and waiting. Update counts timeSpent up to
 * collectDelay and then raises readyToCollect, which stops the count and makes RestArea.EarnCash
 * drop further payments. Tap leads back to filling: it takes the cash through CollectCash, pays
 * the wallet and restarts the timer. The cash itself lives in RestArea.chestCash, so both classes
 * write that amount and its stored copy, while the timer and the ready flag are stored here.
 */
using TollLane.Game.Core;
using TollLane.Game.UI;
using TollLane.Platform.Animation;
using TollLane.Platform.Particles;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.UI.UiElements;

namespace TollLane.Game.RestAreas;

/// The timed chest of an unlocked rest area: the parking cars pay into it, a gauge fills, and once
/// full it waits for a tap on it that pays everything into the wallet.
public sealed class Chest : Component, IPointerClickHandler
{
    readonly TollLane.Game.UI.NotationLookup notation = new();
    readonly SceneLookup<Progression.PlayerStatistics> statistics = new();
    public RestArea? myRestArea;
    Animator? animation;
    public ParticleBurst? rewardVFX;
    public UIImage? jaugeTimer;
    public GameObject? touchGetIndication;
    /// Shown with the hint: the chest shines while it waits.
    public GameObject? shine;
    float timeSpent;
    float collectDelay;
    public bool readyToCollect;
    public Transform? cashEarnedFBParent;
    readonly CachedCashText feedbackText = new();
    /// <summary>
    /// NaN equals nothing, so the first gauge value is written even when it is 0.
    /// </summary>
    float shownFill = float.NaN;
    /// Seconds of filling between two writes of the timer, so a crash loses at most this much.
    public float saveInterval = 10f;
    float sinceSave;

    public float TimeSpent => timeSpent;
    public float CollectDelay => collectDelay;
    public bool ReadyToCollect => readyToCollect;

    int Index => myRestArea?.AreaIndex ?? 0;
    float Capacity => myRestArea?.capacityUpgrade?.UpgradeValue ?? 0f;

    protected override void Awake()
    {
        ShowHint(false);
        animation = GetComponent<Animator>();
    }

    protected override void Start()
    {
        var store = World.Store;
        timeSpent = store.GetFloat(SaveKeys.ChestTimeSpent(Index), 0f);
        readyToCollect = store.GetInt(SaveKeys.ChestReady(Index), 0) != 0;
        collectDelay = RestAreaEconomy.FillTime(Capacity);
        SetGauge(timeSpent / collectDelay);
        if (readyToCollect) ShowHint(true);
    }

    /// <summary>
    /// An unlocked RestArea calls this in its Update. Seconds already filled are kept, so a new
    /// capacity only rescales the gauge: 30 seconds are half of a 60-second fill but a quarter of a
    /// 120-second one.
    /// </summary>
    public void UpdateDelay() => collectDelay = RestAreaEconomy.FillTime(Capacity);

    protected override void Update()
    {
        if (readyToCollect || myRestArea == null || !myRestArea.Unlocked) return;
        if (timeSpent < collectDelay)
        {
            timeSpent += Time.DeltaTime;
            SetGauge(timeSpent / collectDelay);
            sinceSave += Time.DeltaTime;
            if (sinceSave >= saveInterval) SaveTimer();
        }
        else
        {
            // Normally reached one update after the timer passed collectDelay, when the gauge
            // already stands at full. Saving here, without waiting for saveInterval, lets a
            // restart find the chest ready.
            readyToCollect = true;
            ShowHint(true);
            SaveTimer();
        }
    }

    /// <summary>
    /// Restarts the timer in memory and in the store and returns the chest's cash times
    /// cashMultiplicator. It leaves RestArea.chestCash untouched, so the caller has to empty it or
    /// the same cash would be paid again.
    /// </summary>
    public float CollectCash(int cashMultiplicator)
    {
        var store = World.Store;
        readyToCollect = false;
        store.SetInt(SaveKeys.ChestReady(Index), 0);
        timeSpent = 0f;
        store.SetFloat(SaveKeys.ChestTimeSpent(Index), 0f);
        SetGauge(0f);
        collectDelay = RestAreaEconomy.FillTime(Capacity);
        return (myRestArea?.chestCash ?? 0f) * cashMultiplicator;
    }

    /// The tap on the chest itself; a chest still filling cannot be opened early.
    public void OnPointerClick(PointerEvent e) => Tap();

    public void Tap()
    {
        if (!readyToCollect || myRestArea == null) return;
        ShowHint(false);
        // CollectCash clears readyToCollect before the wallet is paid, so a second tap stops at
        // the guard above.
        float amount = CollectCash(1);
        var wallet = Singleton<CurrencyManager>();
        wallet?.AddCash(amount, false);
        wallet?.MyCoinAttraction?.BurstCoinsFrom(Transform.Position);
        Singleton<SoundManager>()?.ChestSound?.Play();
        Singleton<FeedbackManager>()?.SpawnCashEarnFeedback(feedbackText.Get(amount, notation.Get(World)), cashEarnedFBParent?.Position ?? Transform.Position);
        // Emptied only after CollectCash has read it. The stored copy goes too, or a restart would
        // bring back cash already paid.
        myRestArea.chestCash = 0f;
        World.Store.SetFloat(SaveKeys.RestAreaChest(Index), 0f);
        statistics.Get(World)?.ChestCollected();
        if (animation != null)
        {
            animation.ResetToDefault();
            animation.SetTrigger("open");
        }
        rewardVFX?.Play();
    }

    public void PLAY_REWARD_VFX() => rewardVFX?.Play();

    protected override void OnApplicationQuit() => SaveTimer();
    protected override void OnApplicationPause(bool paused) { if (paused) SaveTimer(); }

    // Only a chest that was shown on an unlocked rest area keeps its timer.
    void SaveTimer()
    {
        // Reset ahead of the guard, so a chest that may not be saved also waits a full interval
        // before the next try.
        sinceSave = 0f;
        if (myRestArea == null || !myRestArea.Unlocked || !GameObject.ActiveInHierarchy) return;
        World.Store.SetFloat(SaveKeys.ChestTimeSpent(Index), timeSpent);
        World.Store.SetInt(SaveKeys.ChestReady(Index), readyToCollect ? 1 : 0);
    }

    void ShowHint(bool on)
    {
        Show(touchGetIndication, on);
        Show(shine, on);
    }

    void SetGauge(float fill)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (jaugeTimer == null || fill == shownFill) return;
        shownFill = fill;
        jaugeTimer.FillAmount = fill;
    }
}
