/*
 * Takes a booth from building site to paid, levelled toll. Init comes first: it finds the
 * managers, fetches the animator and subscribes to the wallet; Setup then works out prices and
 * restores the saved level and purchase. A car enters through EnrollVehicleToCash, Update runs its
 * timer, and InstantCashIn pays for it, either when the timer ends or when a tap reaches
 * Triggered. The wallet's CashChanged event calls ButtonRefresh, which brings the view in line
 * with the cash, and UPGRADE and UNLOCK spend that cash and save the outcome.
 */
using TollLane.Game.Camera;
using TollLane.Game.Core;
using TollLane.Game.Progression;
using TollLane.Game.RestAreas;
using TollLane.Game.Rewards;
using TollLane.Game.Services;
using TollLane.Game.Traffic;
using TollLane.Game.Tutorial;
using TollLane.Game.UI;
using TollLane.Platform.Animation;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.UI;

namespace TollLane.Game.TollBooths;

/// One toll booth across its road: what a car pays, the cashing-in cycle, levels and unlocking.
/// What it shows is its `TollBoothView`; what the tutorial hears from it, `BoothTutorialHooks`.
public sealed class TollBooth : Component, IUpgradeViewOwner
{
    readonly SceneLookup<PlayerStatistics> statistics = new();
    // ---- economy and cashing-in ----
    public ENVIRONMENT environment = ENVIRONMENT.BASE;
    public Road? road;
    public SpawnPoint? spawnPoint;
    public GameObject? targetPoint;
    public Transform? cashEarnedFeedBackPoint;
    public bool isTutorial;
    /// <summary>
    /// Position in the booth list and part of the save keys for level and purchase, besides feeding
    /// the price formulas; changing it points the booth at another booth's saved data.
    /// </summary>
    public int tollIndex;
    /// <summary>
    /// Worked out in Setup from the index and the prestige multiplier, then left alone, so a
    /// changed multiplier reaches it through another Setup.
    /// </summary>
    float cashBase;
    public int tutoCashingInCount;
    /// <summary>
    /// The car being cashed, from EnrollVehicleToCash until InstantCashIn or AmbulanceLeft lets it
    /// go; vehicleOne is merely the head of the road's queue.
    /// </summary>
    Vehicle? actualVehicle;
    float cashMultiplicator = 1f;
    float cashInSpeedMultiplicator = 1f;
    int level = 1;
    Vehicle? vehicleOne;
    TollsInformationData? myTollsInformationData;
    /// <summary>
    /// True while a car is held at the booth, an ambulance included; isCashingIn is narrower and
    /// covers the time the timer runs.
    /// </summary>
    bool vehicleCashingIn;
    bool unlock;
    float cashingTimer;
    bool isCashingIn;
    float cashInDuration;

    // ---- upgrade and unlock ----
    public TollUnlockedMeshesSetter? myTollUnlockedMeshesSetter;
    public RoadTrigger? roadTrigger;
    public Transform? upgradeCamTransform { get => upgradeView.camTarget; set => upgradeView.camTarget = value; }
    public UIBehaviour? tollPanel { get => upgradeView.panel; set => upgradeView.panel = value; }
    // The level-purchase button's three looks are those of its buy button.
    public GameObject? ticketPriceButton { get => levelButton.affordable; set => levelButton.affordable = value; }
    public GameObject? ticketPriceButtonMAX { get => levelButton.maxed; set => levelButton.maxed = value; }
    public GameObject? ticketPriceButtonNotEnough { get => levelButton.tooDear; set => levelButton.tooDear = value; }
    // The booth's labels and looks are kept by its view.
    public List<UIText> unlockPriceTexts => view.unlockPriceTexts;
    public UIText? unlockLevelMinText { get => view.unlockLevelMinText; set => view.unlockLevelMinText = value; }
    public List<UIText> levelTexts => view.levelTexts;
    public List<UIText> upgradePriceTexts => view.upgradePriceTexts;
    public List<UIText> actualCashTexts => view.actualCashTexts;
    public List<UIText> nextCashTexts => view.nextCashTexts;
    Animator? tollAnimation;
    public RestArea? restArea;
    RestArea? restAreaAfter;
    /// <summary>
    /// With a restArea set, UNLOCK waits until that area is open; the theme icons show until the
    /// booth is bought.
    /// </summary>
    public bool isAfterRestArea;
    public bool isBeforeRestArea;
    public bool isTutorial5;
    public GameObject? unlockPanel { get => view.unlockPanel; set => view.unlockPanel = value; }
    public GameObject? unlockPanelNotEnoughLevel { get => view.unlockPanelNotEnoughLevel; set => view.unlockPanelNotEnoughLevel = value; }
    public GameObject? unlockPanelNotEnoughPrice { get => view.unlockPanelNotEnoughPrice; set => view.unlockPanelNotEnoughPrice = value; }
    public GameObject? unlockPanelEnough { get => view.unlockPanelEnough; set => view.unlockPanelEnough = value; }
    public GameObject? goToUpgradeButton { get => view.goToUpgradeButton; set => view.goToUpgradeButton = value; }
    public GameObject? goToUpgradeButtonArrow { get => view.goToUpgradeButtonArrow; set => view.goToUpgradeButtonArrow = value; }
    public GameObject? goToUpgradeButtonMAX { get => view.goToUpgradeButtonMAX; set => view.goToUpgradeButtonMAX = value; }
    public GameObject? themeIcons { get => view.themeIcons; set => view.themeIcons = value; }
    public TollLane.Platform.Particles.ParticleBurst? unlockVFX;
    readonly UpgradeView upgradeView;
    readonly TollBoothView view;
    readonly BoothTutorialHooks tutorial;
    public BuyButton levelButton => view.levelButton;
    bool upgradeMode => upgradeView.IsOpen;
    float upgradePrice = 1f;
    float upgradePriceBase;
    float unlockPrice = 100f;
    float unlockLevelMin;

    CurrencyManager? wallet;
    GameManager? gameManager;
    TollBoothManager? registry;
    PrestigeManager? prestige;
    ExperienceManager? experience;
    BonusManager? bonus;

    // The camera's framing of the booth's upgrade view.
    const float UpgradeViewSize = 8f;

    public TollBooth()
    {
        // Built in the constructor because the public properties above forward to these objects,
        // so they can be set before Init runs.
        upgradeView = new UpgradeView(this, UpgradeViewSize);
        view = new TollBoothView(this);
        tutorial = new BoothTutorialHooks(this);
        refreshOnCashChange = ButtonRefresh;
    }

    public bool Unlocked => unlock;
    public int TollIndex => tollIndex;
    public int Level => level;
    public float CashInSpeedMultiplicator => cashInSpeedMultiplicator;
    public float CashMultiplicator => cashMultiplicator;
    public float CashBase => cashBase;
    public Vehicle? VehicleOne => vehicleOne;
    public float UpgradePrice => upgradePrice;
    public float UnlockPrice => unlockPrice;
    public float UnlockLevelMin => unlockLevelMin;
    public bool VehicleCashingIn => vehicleCashingIn;
    public bool IsCashingIn => isCashingIn;
    public float CashInDuration => cashInDuration;
    public float CashingTimer => cashingTimer;
    public bool UpgradeMode => upgradeMode;
    public TollUnlockedMeshesSetter? MyTollUnlockedMeshesSetter => myTollUnlockedMeshesSetter;
    public RestArea? RestAreaAfter { get => restAreaAfter; set => restAreaAfter = value; }
    public Vehicle? ActualVehicle => actualVehicle;

    void FindManagers()
    {
        // A manager once found is kept, and one still missing is looked up again at the next call;
        // Init and Setup both call this.
        wallet ??= Singleton<CurrencyManager>();
        gameManager ??= Singleton<GameManager>();
        registry ??= Singleton<TollBoothManager>();
        prestige ??= Singleton<PrestigeManager>();
        experience ??= Singleton<ExperienceManager>();
        bonus ??= Singleton<BonusManager>();
    }

    internal float Cash => wallet?.PlayerCashAmount ?? 0f;
    internal int PlayerLevel => experience?.ExperienceLevel ?? 0;
    float Tips => gameManager?.GetTips() ?? 1f;
    // The registry's constants once Init has run; the asset's defaults before that.
    internal TollsInformationData Info => myTollsInformationData ??= registry?.TollsInformationData ?? new TollsInformationData();
    int LevelMax => Info.LevelMax;

    // Every cash change refreshes the booth's prices and looks; one delegate, made once.
    readonly Action refreshOnCashChange;
    CurrencyManager? listenedWallet;

    void ListenToWallet()
    {
        // A repeated Init with the same wallet stops here, so the refresh is not subscribed twice;
        // a different wallet is swapped in after leaving the old one.
        if (listenedWallet == wallet) return;
        if (listenedWallet != null) listenedWallet.CashChanged -= refreshOnCashChange;
        listenedWallet = wallet;
        if (wallet != null) wallet.CashChanged += refreshOnCashChange;
    }

    protected override void OnDestroy()
    {
        // The wallet would otherwise hold on to the destroyed booth and go on calling its refresh.
        if (listenedWallet != null) listenedWallet.CashChanged -= refreshOnCashChange;
        listenedWallet = null;
    }

    // ---- start-up ----

    public void Init()
    {
        FindManagers();
        // Overwrites defaults that Info may have cached before the registry was found; if the
        // result is null, Info fills it again on its next read.
        myTollsInformationData = registry?.TollsInformationData;
        tollAnimation = GetComponent<Animator>();
        view.ResetUnlockPanel();
        myTollUnlockedMeshesSetter?.Init();
        if (roadTrigger != null) roadTrigger.tollBooth = this;
        ListenToWallet();
    }

    public void Setup()
    {
        FindManagers();
        var store = World.Store;
        var levelKey = SaveKeys.TollLevel(tollIndex);
        // A level of zero means nothing is saved, so level 1 is written back, for locked booths
        // too.
        if (store.GetInt(levelKey, 0) == 0) store.SetInt(levelKey, 1);
        level = store.GetInt(levelKey, 1);
        myTollUnlockedMeshesSetter?.UpdateMesh(false, level);
        // The order matters: the level price base is derived from cashBase, and UpdatePrice needs
        // that base and the level read above.
        cashBase = GetInitialCaseBase();
        upgradePriceBase = TollEconomy.LevelPriceBase(tollIndex, cashBase);
        UpdatePrice();
        UpdateMultiplicatorsValues();
        unlockPrice = registry?.CalculateUnlockPrice(tollIndex) ?? 0f;
        // Zero lets UNLOCK's level test pass from player level 0 upwards, leaving list order, rest
        // area and cash as the gates.
        unlockLevelMin = 0f;
        view.ShowUnlockLevelMin(unlockLevelMin);
        if (isAfterRestArea) view.ShowThemeIcons(true);
        if (store.GetInt(SaveKeys.Toll(tollIndex), 0) != 0)
        {
            myTollUnlockedMeshesSetter?.MeshRenderersToOriginal();
            myTollUnlockedMeshesSetter?.HideConstruction();
            DISABLE_TOLL_ANIMATION();
            unlock = true;
            if (isAfterRestArea) view.ShowThemeIcons(false);
        }
        else
        {
            myTollUnlockedMeshesSetter?.ShowConstruction();
            if (tollIndex <= 0) view.ShowUnlockPanel();
        }
        if (isBeforeRestArea && restAreaAfter != null && !restAreaAfter.Unlocked)
        {
            // A provisional figure that follows the player: level 3 gives 9. Once this booth has
            // been bought, the level saved by UNLOCK replaces it, so a saved 8 makes it 8.
            restAreaAfter.UnlockLevelMin = PlayerLevel + 6;
            restAreaAfter.UpdateStats();
            int saved = store.GetInt(SaveKeys.RestAreaLevelMin(restAreaAfter.areaIndex), 0);
            if (saved != 0)
            {
                restAreaAfter.UnlockLevelMin = saved;
                restAreaAfter.UpdateStats();
            }
        }
        view.UpdateTexts();
        ButtonRefresh();
    }

    // ---- economy ----

    public float GetInitialCaseBase() => TollEconomy.CashBase(Info, tollIndex, prestige?.PrestigeMultiplier ?? 1f);

    public void UpdateMultiplicatorsValues()
    {
        cashMultiplicator = TollEconomy.CashLevelFactor(Info, tollIndex, level);
        cashInSpeedMultiplicator = TollEconomy.CashInLevelFactor(Info, level);
    }

    public float GetActualCash() => TollEconomy.TollPerCar(cashBase, cashMultiplicator, Tips);

    public float GetAverageCash() => TollEconomy.AverageCash(Info, cashBase);

    public void UpdateCashBase()
    {
        // Redraws buttons and cash texts; cashBase keeps the value from Setup.
        ButtonRefresh();
        view.UpdateCashTexts();
    }

    void UpdatePrice() => upgradePrice = TollEconomy.LevelPrice(Info, upgradePriceBase, level);

    // ---- the cashing-in cycle ----

    protected override void Update()
    {
        if (road != null && road.VehicleOnMeCount > 0)
        {
            var head = road.GetVehicle(0);
            vehicleOne = head != null && head.IsAlive ? head : null;
        }
        if (!isCashingIn) return;
        // Frame times add up, so the cycle ends on the first frame at or past the duration: with 2
        // seconds and frames of 0.5, on the fourth.
        cashingTimer += Time.DeltaTime;
        if (cashingTimer >= cashInDuration) CompleteCashingIn();
    }

    public void EnrollVehicleToCash(Vehicle vehicle)
    {
        // An ordinary car starts the timer. An ambulance is held without one until AmbulanceLeft
        // or a tap lets it go; other styles leave the booth as it was.
        switch (vehicle.style)
        {
            case Vehicle.STYLE.NORMAL:
                vehicleCashingIn = true;
                actualVehicle = vehicle;
                vehicle.CashingIn();
                StartCashingIn();
                break;
            case Vehicle.STYLE.AMBULANCE:
                vehicleCashingIn = true;
                actualVehicle = vehicle;
                vehicle.CashingIn();
                break;
        }
    }

    void StartCashingIn()
    {
        isCashingIn = true;
        // Fixed at the start of the cycle, so a level or bonus gained meanwhile counts from the
        // next car.
        cashInDuration = TollEconomy.CashInDuration(Info, cashInSpeedMultiplicator, bonus?.AutoTollMultiplier ?? 1f);
        cashingTimer = 0f;
    }

    void CompleteCashingIn()
    {
        isCashingIn = false;
        cashingTimer = 0f;
        var meshAnim = myTollUnlockedMeshesSetter?.MeshesAnimation;
        // In the tutorial a finished timer pays nothing: the car stays held until a tap calls
        // InstantCashIn through Triggered.
        if (!isTutorial)
        {
            meshAnim?.ResetToDefault();
            meshAnim?.SetTrigger("carPass");
            InstantCashIn();
        }
        meshAnim?.ResetToDefault();
        meshAnim?.SetTrigger("play");
    }

    public void Triggered()
    {
        if (!unlock) return;
        World.Haptics.Vibrate(HapticKind.Heavy);
        var meshAnim = myTollUnlockedMeshesSetter?.MeshesAnimation;
        meshAnim?.ResetToDefault();
        meshAnim?.SetTrigger("play");
        Sounds?.TollTapSound?.Play();
        // The timer is stopped before paying, so Update cannot complete the same cycle again. A
        // tap without a car still plays its sound and animation, but InstantCashIn then adds no
        // cash.
        isCashingIn = false;
        cashingTimer = 0f;
        InstantCashIn();
        tutorial.Tapped();
    }

    SoundManager? Sounds => Singleton<SoundManager>();

    void InstantCashIn()
    {
        var car = actualVehicle;
        if (car != null && car.IsAlive)
        {
            car.FinishCashingIn();
            // A toll of 10 and a car factor of 1.5 pay 15; a MoneyMultiplier of 2 adds the same 15
            // once more below, 30 in all.
            float pay = GetActualCash() * car.indiceMultiplicator;
            statistics.Get(World)?.CarCashed(GetActualCash());
            wallet?.AddCash(pay, true);
            float money = bonus?.MoneyMultiplier ?? 1f;
            if (money == 2f) wallet?.AddCash(pay, false);
            Sounds?.CashInSound?.Play();
            view.ShowPayment(GetActualCash() * money, cashEarnedFeedBackPoint?.Position ?? Transform.Position);
            car.endCashingIn = true;
            UpdateIndex();
        }
        // Cleared even when the car was missing or dead, so the booth can take the next one.
        vehicleCashingIn = false;
        actualVehicle = null;
        UpdateIndex();
    }

    public void AmbulanceLeft(int index)
    {
        // Zero or below means the ambulance at the booth itself, so the booth is released and -1,
        // for example, becomes 0; one further back leaves the current car alone. Removal comes
        // before UpdateIndex, which then works on the shorter queue.
        if (index <= 0)
        {
            vehicleCashingIn = false;
            actualVehicle = null;
            index = 0;
        }
        road?.RemoveVehicleList(index);
        UpdateIndex();
    }

    public void UpdateIndex() => road?.UpdateIndex();

    public void SpawnVehicle(Vehicle spawnedCar)
    {
        spawnedCar.Initialization();
        spawnedCar.GameObject.SetActive(true);
        if (spawnPoint != null) spawnedCar.Spawn(spawnPoint.Transform);
    }

    // ---- what the booth shows ----

    /// Refreshes texts, buttons and the unlock panel; an ordinary booth whose unlock has become
    /// affordable tells the tutorial so.
    public void ButtonRefresh()
    {
        // isTutorial5 is raised here and not lowered in this class, so a later drop in cash leaves
        // it set.
        if (view.Refresh() && !isAfterRestArea) isTutorial5 = true;
    }

    // ---- purchases ----

    public void UPGRADE()
    {
        ButtonRefresh();
        // The price is for leaving the current level, so it is spent before level and price move
        // on: from level 4 the booth pays the level 4 price, becomes 5, then computes the next.
        if (Cash < upgradePrice || level >= LevelMax) return;
        wallet?.SpendCash(upgradePrice);
        level += 1;
        UpdateMultiplicatorsValues();
        UpdatePrice();
        view.UpdateTexts();
        World.Store.SetInt(SaveKeys.TollLevel(tollIndex), level);
        myTollUnlockedMeshesSetter?.UpdateMesh(true, level);
        view.UpdateUpgradeButtons();
        UpdateCashBase();
        Singleton<PurchaseFeedback>()?.Bought(levelButton.Shown, "+1 level");
    }

    public void UNLOCK()
    {
        // A booth is bought once, and a booth behind a rest area only once that rest area is open.
        if (unlock || (isAfterRestArea && restArea != null && !restArea.Unlocked)) return;
        // Strictly in list order: the spawner reads a road's spawn point by the unlocked booths' order.
        if (registry != null && registry.UnlockTollBoothes.Count != tollIndex) return;
        // With a registry, booth 3 gets here when exactly three booths are unlocked. Holding the
        // exact price is enough, and a refusal returns before anything is counted, spent or saved.
        if (unlockLevelMin > PlayerLevel || Cash < unlockPrice) return;
        RateBox.BoothUnlocked(World, tollIndex);
        ButtonRefresh();
        wallet?.SpendCash(unlockPrice);
        Sounds?.UnlockTollSound?.Play();
        // The purchase is saved before the registry updates its list, and `unlock` still reads
        // false during that call; mind both if this order changes.
        World.Store.SetInt(SaveKeys.Toll(tollIndex), 1);
        statistics.Get(World)?.BoothUnlocked();
        registry?.UpdateUnlockTollBoothesList();
        WhitenMeshes(GameObject);
        unlock = true;
        view.ShowGoToUpgrade();
        prestige?.UpdateData();
        myTollUnlockedMeshesSetter?.MeshRenderersToOriginal();
        if (tollAnimation != null)
        {
            tollAnimation.Enabled = true;
            tollAnimation.ResetToDefault();
            tollAnimation.SetTrigger("unlock");
        }
        if (isBeforeRestArea && restAreaAfter != null)
        {
            // Player level 10 with an offset of 4 gives 14, saved so that Setup brings back this
            // figure instead of one that moves with the player.
            int min = PlayerLevel + restAreaAfter.unlockLevelOffset;
            restAreaAfter.UnlockLevelMin = min;
            restAreaAfter.UpdateStats();
            World.Store.SetInt(SaveKeys.RestAreaLevelMin(restAreaAfter.areaIndex), min);
        }
        if (isAfterRestArea) view.ShowThemeIcons(false);
    }

    static void WhitenMeshes(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is MeshRenderer mesh) mesh.Material.SetColor("_MainColor", Rgba.White);
        for (int i = 0; i < go.Transform.ChildCount; i++) WhitenMeshes(go.Transform.GetChild(i).GameObject);
    }

    // ---- the upgrade view ----

    public void GO_TO_UPGRADE()
    {
        if (upgradeMode)
        {
            LEAVE_UPGRADE_MODE();
            return;
        }
        ButtonRefresh();
        upgradeView.Open(gameManager);
        upgradeView.FlyIn(registry, Singleton<MoveCamera>(), Transform.Position.X);
    }

    public void LeaveUpgradeModeWithoutCamera()
    {
        // Leaves the camera where it is and, unlike LEAVE_UPGRADE_MODE, does not report
        // PanelClosed to the tutorial.
        ButtonRefresh();
        upgradeView.CloseWithoutCamera();
    }

    public void LEAVE_UPGRADE_MODE()
    {
        ButtonRefresh();
        upgradeView.Leave(registry, gameManager, Singleton<MoveCamera>());
        tutorial.PanelClosed();
    }

    public void PLAY_CONFETTIS() => unlockVFX?.Play();

    // ---- the tutorial's watches, kept by the tutorial ----

    public void TutorialPart1() => tutorial.WatchFirstCashIn();

    public void TutorialPart4() => tutorial.WatchFiveCashIns();

    public void DISABLE_TOLL_ANIMATION()
    {
        // The animator is null until Init has fetched it, and UNLOCK switches it back on for the
        // unlock animation.
        if (tollAnimation != null) tollAnimation.Enabled = false;
    }
}
