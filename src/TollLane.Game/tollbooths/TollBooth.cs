using System.Collections;
using System.Globalization;
using TollLane.Game.Camera;
using TollLane.Game.Core;
using TollLane.Game.Progression;
using TollLane.Game.RestAreas;
using TollLane.Game.Rewards;
using TollLane.Game.Traffic;
using TollLane.Game.Tutorial;
using TollLane.Game.UI;
using TollLane.Platform.Animation;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.UI;
using static TollLane.Game.UI.UiElements;

namespace TollLane.Game.TollBooths;

/// One toll booth across its road: what a car pays, the cashing-in cycle, levels and unlocking.
public sealed class TollBooth : Component, IUpgradeViewOwner
{
    readonly TollLane.Game.UI.NotationLookup notation = new();
    readonly SceneLookup<Progression.PlayerStatistics> statistics = new();
    // ---- economy and cashing-in ----
    public ENVIRONMENT environment = ENVIRONMENT.BASE;
    public Road? road;
    public SpawnPoint? spawnPoint;
    public GameObject? targetPoint;
    public Transform? cashEarnedFeedBackPoint;
    public bool isTutorial;
    public int tollIndex;
    float cashBase;
    public int tutoCashingInCount;
    Vehicle? actualVehicle;
    float cashMultiplicator = 1f;
    float cashInSpeedMultiplicator = 1f;
    int level = 1;
    Vehicle? vehicleOne;
    TollsInformationData? myTollsInformationData;
    bool vehicleCashingIn;
    bool unlock;
    float cashingTimer;
    bool isCashingIn;
    float cashInDuration;

    // ---- upgrade and unlock ----
    public TollUnlockedMeshesSetter? myTollUnlockedMeshesSetter;
    public RoadTrigger? roadTrigger;
    public Transform? upgradeCamTransform { get => view.camTarget; set => view.camTarget = value; }
    public UIBehaviour? tollPanel { get => view.panel; set => view.panel = value; }
    // The level-purchase button's three looks are those of its buy button.
    public GameObject? ticketPriceButton { get => levelButton.affordable; set => levelButton.affordable = value; }
    public GameObject? ticketPriceButtonMAX { get => levelButton.maxed; set => levelButton.maxed = value; }
    public GameObject? ticketPriceButtonNotEnough { get => levelButton.tooDear; set => levelButton.tooDear = value; }
    public readonly List<UIText> unlockPriceTexts = new();
    public UIText? unlockLevelMinText;
    public readonly List<UIText> levelTexts = new();
    public readonly List<UIText> upgradePriceTexts = new();
    public readonly List<UIText> actualCashTexts = new();
    public readonly List<UIText> nextCashTexts = new();
    Animator? tollAnimation;
    public RestArea? restArea;
    RestArea? restAreaAfter;
    public bool isAfterRestArea;
    public bool isBeforeRestArea;
    public bool isTutorial5;
    public GameObject? unlockPanel;
    public GameObject? unlockPanelNotEnoughLevel, unlockPanelNotEnoughPrice, unlockPanelEnough;
    public GameObject? goToUpgradeButton, goToUpgradeButtonArrow, goToUpgradeButtonMAX;
    public GameObject? themeIcons;
    public TollLane.Platform.Particles.ParticleBurst? unlockVFX;
    readonly UpgradeView view;
    public readonly BuyButton levelButton = new();
    bool upgradeMode => view.IsOpen;
    float upgradePrice = 1f;
    float upgradePriceBase;
    float unlockPrice = 100f;
    float unlockLevelMin;

    // Cached texts: formatting only when the shown value changes.
    readonly CachedCashText actualCashText = new();
    readonly CachedCashText upgradePriceText = new();
    readonly CachedCashText unlockPriceText = new();
    int shownLevel = int.MinValue;
    string levelText = "";
    string nextCashText = "";
    float nextCashFactor = float.NaN;

    CurrencyManager? wallet;
    GameManager? gameManager;
    TollBoothManager? registry;
    PrestigeManager? prestige;
    ExperienceManager? experience;
    BonusManager? bonus;

    // The camera's framing of the booth's upgrade view.
    const float UpgradeViewSize = 8f;

    public TollBooth() { view = new UpgradeView(this, UpgradeViewSize); }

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
        wallet ??= Singleton<CurrencyManager>();
        gameManager ??= Singleton<GameManager>();
        registry ??= Singleton<TollBoothManager>();
        prestige ??= Singleton<PrestigeManager>();
        experience ??= Singleton<ExperienceManager>();
        bonus ??= Singleton<BonusManager>();
    }

    float Cash => wallet?.PlayerCashAmount ?? 0f;
    int PlayerLevel => experience?.ExperienceLevel ?? 0;
    float Tips => gameManager?.GetTips() ?? 1f;
    // The registry's constants once Init has run; the asset's defaults before that.
    TollsInformationData Info => myTollsInformationData ??= registry?.TollsInformationData ?? new TollsInformationData();
    int LevelMax => Info.LevelMax;

    // ---- start-up ----

    public void Init()
    {
        FindManagers();
        myTollsInformationData = registry?.TollsInformationData;
        tollAnimation = GetComponent<Animator>();
        unlockPanel?.SetActive(true);
        unlockPanelNotEnoughLevel?.SetActive(false);
        unlockPanelNotEnoughPrice?.SetActive(false);
        unlockPanelEnough?.SetActive(false);
        myTollUnlockedMeshesSetter?.Init();
        if (roadTrigger != null) roadTrigger.tollBooth = this;
    }

    public void Setup()
    {
        FindManagers();
        var store = World.Store;
        var levelKey = SaveKeys.TollLevel(tollIndex);
        if (store.GetInt(levelKey, 0) == 0) store.SetInt(levelKey, 1);
        level = store.GetInt(levelKey, 1);
        myTollUnlockedMeshesSetter?.UpdateMesh(false, level);
        cashBase = GetInitialCaseBase();
        upgradePriceBase = TollEconomy.LevelPriceBase(tollIndex, cashBase);
        UpdatePrice();
        UpdateMultiplicatorsValues();
        unlockPrice = registry?.CalculateUnlockPrice(tollIndex) ?? 0f;
        unlockLevelMin = 0f;
        if (unlockLevelMinText != null) unlockLevelMinText.Text = unlockLevelMin.ToString(CultureInfo.CurrentCulture);
        if (isAfterRestArea) themeIcons?.SetActive(true);
        if (store.GetInt(SaveKeys.Toll(tollIndex), 0) != 0)
        {
            myTollUnlockedMeshesSetter?.MeshRenderersToOriginal();
            myTollUnlockedMeshesSetter?.HideConstruction();
            DISABLE_TOLL_ANIMATION();
            unlock = true;
            if (isAfterRestArea) themeIcons?.SetActive(false);
        }
        else
        {
            myTollUnlockedMeshesSetter?.ShowConstruction();
            if (tollIndex <= 0) unlockPanel?.SetActive(true);
        }
        if (isBeforeRestArea && restAreaAfter != null && !restAreaAfter.Unlocked)
        {
            restAreaAfter.UnlockLevelMin = PlayerLevel + 6;
            restAreaAfter.UpdateStats();
            int saved = store.GetInt(SaveKeys.RestAreaLevelMin(restAreaAfter.areaIndex), 0);
            if (saved != 0)
            {
                restAreaAfter.UnlockLevelMin = saved;
                restAreaAfter.UpdateStats();
            }
        }
        UpdateTexts();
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
        ButtonRefresh();
        SetTexts(actualCashTexts, actualCashText.Get(GetActualCash(), notation.Get(World)));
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
        cashingTimer += Time.DeltaTime;
        if (cashingTimer >= cashInDuration) CompleteCashingIn();
    }

    public void EnrollVehicleToCash(Vehicle vehicle)
    {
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
        cashInDuration = TollEconomy.CashInDuration(Info, cashInSpeedMultiplicator, bonus?.AutoTollMultiplier ?? 1f);
        cashingTimer = 0f;
    }

    void CompleteCashingIn()
    {
        isCashingIn = false;
        cashingTimer = 0f;
        var meshAnim = myTollUnlockedMeshesSetter?.MeshesAnimation;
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
        isCashingIn = false;
        cashingTimer = 0f;
        InstantCashIn();
        if (TutorialManager.IsRunning(World.Store)) Singleton<TutorialManager>()?.TutorialPart1Touch();
    }

    SoundManager? Sounds => Singleton<SoundManager>();

    void InstantCashIn()
    {
        var car = actualVehicle;
        if (car != null && car.IsAlive)
        {
            car.FinishCashingIn();
            float pay = GetActualCash() * car.indiceMultiplicator;
            statistics.Get(World)?.CarCashed(GetActualCash());
            wallet?.AddCash(pay, true);
            float money = bonus?.MoneyMultiplier ?? 1f;
            if (money == 2f) wallet?.AddCash(pay, false);
            Sounds?.CashInSound?.Play();
            Feedback?.SpawnCashEarnFeedback(feedbackText.Get(GetActualCash() * money, notation.Get(World)), cashEarnedFeedBackPoint?.Position ?? Transform.Position);
            car.endCashingIn = true;
            UpdateIndex();
        }
        vehicleCashingIn = false;
        actualVehicle = null;
        UpdateIndex();
    }

    readonly CachedCashText feedbackText = new();
    FeedbackManager? Feedback => Singleton<FeedbackManager>();

    public void AmbulanceLeft(int index)
    {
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

    // ---- texts and buttons ----

    void UpdateTexts()
    {
        if (shownLevel != level)
        {
            shownLevel = level;
            levelText = level.ToString(CultureInfo.InvariantCulture);
        }
        SetTexts(levelTexts, levelText);
        SetTexts(actualCashTexts, actualCashText.Get(GetActualCash(), notation.Get(World)));
        var factor = Info.localTollCashLevelMultiplicator;
        if (factor != nextCashFactor)
        {
            nextCashFactor = factor;
            nextCashText = "+" + ((factor - 1f) * 100f).ToString("G7", CultureInfo.CurrentCulture) + "%";
        }
        SetTexts(nextCashTexts, nextCashText);
        SetTexts(upgradePriceTexts, upgradePriceText.Get(upgradePrice, notation.Get(World)));
        SetTexts(unlockPriceTexts, tollIndex == 0 ? "FREE" : unlockPriceText.Get(unlockPrice, notation.Get(World)));
    }

    void UpgradeButtonVisualUpdate()
    {
        if (unlock && level >= LevelMax) { Show(goToUpgradeButton, false); Show(goToUpgradeButtonMAX, true); }
        else if (unlock) { Show(goToUpgradeButton, true); Show(goToUpgradeButtonMAX, false); }
        else { Show(goToUpgradeButton, false); Show(goToUpgradeButtonMAX, false); }
    }

    void UpdateUpgradeButtons() => levelButton.Refresh(level >= LevelMax, Cash >= upgradePrice);

    public void ButtonRefresh()
    {
        UpdateTexts();
        UpgradeButtonVisualUpdate();
        if (unlock)
        {
            Show(goToUpgradeButtonArrow, Cash >= upgradePrice);
            UpdateUpgradeButtons();
            return;
        }
        Show(goToUpgradeButtonArrow, false);
        if (isAfterRestArea)
        {
            if (restArea != null && !restArea.Unlocked)
            {
                Show(unlockPanel, false);
                return;
            }
            Show(unlockPanel, true);
        }
        if (unlockLevelMin > PlayerLevel) return;
        Show(unlockPanelNotEnoughLevel, false);
        if (Cash >= unlockPrice)
        {
            Show(unlockPanelNotEnoughPrice, false);
            Show(unlockPanelEnough, true);
            if (!isAfterRestArea) isTutorial5 = true;
        }
        else
        {
            Show(unlockPanelNotEnoughPrice, true);
            Show(unlockPanelEnough, false);
        }
    }

    // ---- purchases ----

    public void UPGRADE()
    {
        ButtonRefresh();
        if (Cash < upgradePrice || level >= LevelMax) return;
        wallet?.SpendCash(upgradePrice);
        level += 1;
        UpdateMultiplicatorsValues();
        UpdatePrice();
        UpdateTexts();
        World.Store.SetInt(SaveKeys.TollLevel(tollIndex), level);
        myTollUnlockedMeshesSetter?.UpdateMesh(true, level);
        UpdateUpgradeButtons();
        UpdateCashBase();
    }

    public void UNLOCK()
    {
        // A booth is bought once, and a booth behind a rest area only once that rest area is open.
        if (unlock || (isAfterRestArea && restArea != null && !restArea.Unlocked)) return;
        if (unlockLevelMin > PlayerLevel || Cash < unlockPrice) return;
        if (tollIndex == 4) Singleton<LevelManager>()?.Rating();
        ButtonRefresh();
        wallet?.SpendCash(unlockPrice);
        Sounds?.UnlockTollSound?.Play();
        World.Store.SetInt(SaveKeys.Toll(tollIndex), 1);
        statistics.Get(World)?.BoothUnlocked();
        registry?.UpdateUnlockTollBoothesList();
        WhitenMeshes(GameObject);
        unlock = true;
        Show(goToUpgradeButton, true);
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
            int min = PlayerLevel + restAreaAfter.unlockLevelOffset;
            restAreaAfter.UnlockLevelMin = min;
            restAreaAfter.UpdateStats();
            World.Store.SetInt(SaveKeys.RestAreaLevelMin(restAreaAfter.areaIndex), min);
        }
        if (isAfterRestArea) themeIcons?.SetActive(false);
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
        view.Open(gameManager);
        view.FlyIn(registry, Singleton<MoveCamera>(), Transform.Position.X);
    }

    public void LeaveUpgradeModeWithoutCamera()
    {
        ButtonRefresh();
        view.CloseWithoutCamera();
    }

    public void LEAVE_UPGRADE_MODE()
    {
        ButtonRefresh();
        view.Leave(registry, gameManager, Singleton<MoveCamera>());
        if (TutorialManager.IsRunning(World.Store)) Singleton<TutorialManager>()?.TUTORIAL_PART_4_FINISHED2();
    }

    public void PLAY_CONFETTIS() => unlockVFX?.Play();

    // ---- the tutorial's watches ----

    /// Holds the next car at the booth until it is tapped, and reports that first cash-in.
    public void TutorialPart1()
    {
        isTutorial = true;
        StartRoutine(WatchFirstCashIn());
    }

    IEnumerator WatchFirstCashIn()
    {
        bool seen = false;
        while (true)
        {
            if (vehicleCashingIn) seen = true;
            else if (seen) break;
            yield return null;
        }
        Singleton<TutorialManager>()?.TutorialPart1Finished();
        isTutorial = false;
    }

    /// Counts completed cash-ins and reports the fifth.
    public void TutorialPart4() => StartRoutine(WatchFiveCashIns());

    IEnumerator WatchFiveCashIns()
    {
        bool seen = false;
        while (true)
        {
            if (vehicleCashingIn) seen = true;
            else if (seen)
            {
                seen = false;
                tutoCashingInCount++;
                if (tutoCashingInCount >= TutorialManager.CashInsNeeded) break;
            }
            yield return null;
        }
        Singleton<TutorialManager>()?.TutorialPart4();
    }

    public void DISABLE_TOLL_ANIMATION()
    {
        if (tollAnimation != null) tollAnimation.Enabled = false;
    }
}
