/*
 * Runs one rest area from building site to earning car park. Awake restores the stored state.
 * While locked, Update shows the offer, and the unlock chest leads from CHEST_REWARD through a
 * collect method to DisableChestRewardPanel, which calls UNLOCK half a second later. Once
 * unlocked, SpawnLoop reserves slots and sends cars; each ParkingCarController calls
 * FreeParkingSpace as it leaves, and EarnCash adds the payment to chestCash until the Chest is
 * ready for its tap. The fields unlock and unlockPending decide which steps may run.
 */
using System.Collections;
using System.Globalization;
using TollLane.Game.Camera;
using TollLane.Game.Core;
using TollLane.Game.Progression;
using TollLane.Game.Rewards;
using TollLane.Game.Services;
using TollLane.Game.TollBooths;
using TollLane.Game.Traffic;
using TollLane.Game.UI;
using TollLane.Game.Upgrades;
using TollLane.Platform.Animation;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.UI;
using static TollLane.Game.UI.UiElements;

namespace TollLane.Game.RestAreas;

/// A roadside rest area after one booth: offered once that booth is built, unlocked at a player
/// level through its unlock chest, then its own small economy of parking cars paying into a chest.
public sealed class RestArea : Component, IUpgradeViewOwner
{
    readonly TollLane.Game.UI.NotationLookup notation = new();
    public ENVIRONMENT environment = ENVIRONMENT.BASE;
    public TollBooth? tollBoothBefore;
    public int areaIndex;
    public GlobalUpgrade? foodPriceUpgrade;
    public GlobalUpgrade? capacityUpgrade;
    public GlobalUpgrade? attractUpgrade;
    public GlobalUpgradeButton? foodPriceUpgradeButton, capacityUpgradeButton, attractUpgradeButton;
    public readonly List<GameObject> capacityMeshLevels = new();
    public readonly List<int> capacityMeshLevelNumber = new();
    public readonly List<RestAreaBuildingVisualSetter> _restAreaBuildingVisualSetter = new();
    public readonly List<int> foodPriceMeshLevelNumber = new();
    public int unlockLevelOffset = 4;
    float unlockPrice;
    float chestReward;

    // ---- parking ----
    public readonly List<ParkingSlot> parkingSlots = new();
    public Transform? arrivalRoadStartPoint, arrivalRoadEndPoint, arrivalParkingEntryPoint;
    public Transform? departureRoadStartPoint, departureRoadEndPoint, departureParkingEntryPoint;
    readonly List<bool> parkingSpacesFull = new();
    /// <summary>
    /// Cars from their spawn until they start to leave: SpawnLoop raises it,
    /// ParkingCarController.StartDeparture lowers it. It is not stored, so a new session starts
    /// with an empty car park.
    /// </summary>
    public int vehicleEnteredNumber;
    /// <summary>
    /// Cash waiting in the chest. EarnCash adds to it and Chest.Tap sets it back to 0; each also
    /// writes the stored copy, and the two must stay in step.
    /// </summary>
    public float chestCash;

    // ---- the interface ----
    public GameObject? unlockPanel;
    public GameObject? goToUpgradeButton, goToUpgradeButtonMAX, goToUpgradeButtonArrow;
    public UIBehaviour? upgradePanelUIBehaviourBase { get => view.panel; set => view.panel = value; }
    public GameObject? unlockPanelNotEnoughLevel, unlockPanelNotEnoughPrice, unlockPanelEnough;
    public GameObject? newBonusPanel;
    public UIBehaviour? chestRewardPanel;
    public UIText? chestRewardText, chestRewardTextAD;
    public readonly List<UIText> unlockLevelMinTexts = new();
    public Transform? upgradeCamTransform { get => view.camTarget; set => view.camTarget = value; }
    public GameObject? unlockedMeshes;
    public GameObject? constructionMesh;
    public GameObject? chest;
    public Animator? beforeUnlockChestAnimation;
    Animator? restAreaAnimation;
    Chest? chestScript;
    Animator? chestAnimation;
    bool unlock;
    int unlockLevelMin;
    RestAreaBuildingVisualSetter? currentRestAreaBuildingVisualSetter;

    // The camera's framing of the rest area's upgrade view.
    public const float UpgradeViewSize = 12f;
    readonly UpgradeView view;
    // Between a collected unlock chest and the unlock itself: the chest pays once.
    bool unlockPending;
    readonly WaitForSeconds unlockDelay = new(0.5f);
    /// <summary>
    /// One wait object reused for each gap. SpawnLoop sets its Seconds before yielding it, so the 4
    /// here is overwritten before the first wait, and two loops must not share it.
    /// </summary>
    readonly WaitForSeconds arrivalGap = new(4f);
    readonly CachedCashText feedbackText = new();
    /// <summary>
    /// A value no real level has, so the first UpdateStats call builds the text.
    /// </summary>
    int shownLevelMin = int.MinValue;
    string levelMinText = "";

    CurrencyManager? wallet;
    ExperienceManager? experience;
    BonusManager? bonus;
    GameManager? gameManager;
    TollBoothManager? registry;

    public RestArea() { view = new UpgradeView(this, UpgradeViewSize); }

    public int AreaIndex => areaIndex;
    public int UnlockLevelOffset => unlockLevelOffset;
    public int UnlockLevelMin { get => unlockLevelMin; set => unlockLevelMin = value; }
    public bool Unlocked => unlock;
    public bool upgradeMode => view.IsOpen;
    public float UnlockPrice => unlockPrice;
    public float ChestReward => chestReward;
    public Chest? ChestScript => chestScript;
    public IReadOnlyList<bool> ParkingSpacesFull => parkingSpacesFull;
    public RestAreaBuildingVisualSetter? CurrentBuilding => currentRestAreaBuildingVisualSetter;

    public void SetIndex(int index) => areaIndex = index;

    /// <summary>
    /// Without its manager each of these falls back to a neutral value: no cash, level 0, and a
    /// factor of 1 that leaves payments unchanged.
    /// </summary>
    float Cash => wallet?.PlayerCashAmount ?? 0f;
    int PlayerLevel => experience?.ExperienceLevel ?? 0;
    float MoneyFactor => bonus?.MoneyMultiplier ?? 1f;

    void FindManagers()
    {
        wallet ??= Singleton<CurrencyManager>();
        experience ??= Singleton<ExperienceManager>();
        bonus ??= Singleton<BonusManager>();
        gameManager ??= Singleton<GameManager>();
        registry ??= Singleton<TollBoothManager>();
    }

    // ---- start-up ----

    protected override void Awake()
    {
        FindManagers();
        currentRestAreaBuildingVisualSetter = null;
        // The first setter for this area's environment wins. If none matches, the field stays null
        // and UpdateMeshes skips the building.
        foreach (var s in _restAreaBuildingVisualSetter)
            if (s.environment == environment) { currentRestAreaBuildingVisualSetter = s; break; }
        unlockLevelMin = 0;
        Show(goToUpgradeButton, false);
        Show(goToUpgradeButtonMAX, false);
        Show(unlockPanel, true);
        if (chest != null)
        {
            chestAnimation = chest.GetComponent<Animator>();
            chestScript = chest.GetComponent<Chest>();
        }
        restAreaAnimation = GetComponent<Animator>();
        Show(chest, false);
        // Linked before any booth runs its set-up.
        if (tollBoothBefore != null) tollBoothBefore.RestAreaAfter = this;
        parkingSpacesFull.Clear();
        // One flag per slot, at the same index as in parkingSlots. Parking walks the flags, so a
        // slot added to the list after this point would not be handed out.
        for (int i = 0; i < parkingSlots.Count; i++) parkingSpacesFull.Add(false);
        chestCash = World.Store.GetFloat(SaveKeys.RestAreaChest(areaIndex), 0f);
        foodPriceUpgradeButton?.AssignUpgrade(foodPriceUpgrade!);
        capacityUpgradeButton?.AssignUpgrade(capacityUpgrade!);
        attractUpgradeButton?.AssignUpgrade(attractUpgrade!);
        foodPriceUpgrade?.Init();
        capacityUpgrade?.Init();
        attractUpgrade?.Init();
        // The stored flag alone decides the branch. A restored area shows its meshes and chest at
        // once and starts its cars here, since UNLOCK returns early for it.
        if (World.Store.GetInt(SaveKeys.RestArea(areaIndex), 0) != 0)
        {
            Show(chest, true);
            unlock = true;
            Show(goToUpgradeButtonArrow, true);
            Show(unlockPanel, false);
            StartRoutine(SpawnLoop());
            MeshRenderersToOriginal();
            HideConstruction();
            // A restored area skips the unlock animation; UNLOCK switches the animator on again
            // for a fresh one.
            DISABLE_REST_AREA_ANIMATION();
        }
        else
        {
            unlock = false;
            Show(goToUpgradeButtonArrow, false);
            Show(unlockPanel, true);
            InConstruction();
        }
    }

    protected override void Start()
    {
        // Awake left the minimum level at 0, so the texts are first written here and pick up an
        // UnlockLevelMin set in between.
        UpdateStats();
        UpdateMeshes();
    }

    /// <summary>
    /// Rebuilds the level text only when the minimum has changed: a stored minimum of 4 is shown as
    /// 5. Setting UnlockLevelMin does not refresh the labels by itself, so this has to be called
    /// afterwards.
    /// </summary>
    public void UpdateStats()
    {
        if (unlockLevelMin != shownLevelMin)
        {
            shownLevelMin = unlockLevelMin;
            // The header counts levels from 1 (stored level + 1); the offer must name the same number.
            levelMinText = (unlockLevelMin + 1).ToString(CultureInfo.InvariantCulture);
        }
        SetTexts(unlockLevelMinTexts, levelMinText);
        // With a price of 0 the unlock depends on the level, and Update's cash test passes for any
        // balance that is not negative.
        unlockPrice = 0f;
    }

    public void UpdateUpgrades()
    {
        foodPriceUpgrade?.Init();
        capacityUpgrade?.Init();
        attractUpgrade?.Init();
        UpdateMeshes();
        // Comes after the Init calls because the chest works out its fill time from the capacity
        // upgrade's value.
        chestScript?.UpdateDelay();
    }

    // ---- per frame ----

    protected override void Update()
    {
        UpdateGoToUpgrade();
        if (unlock)
        {
            float cash = Cash;
            // The arrow shows as soon as the cash covers one of the three upgrades.
            Show(goToUpgradeButtonArrow, Affordable(capacityUpgrade, cash) || Affordable(foodPriceUpgrade, cash) || Affordable(attractUpgrade, cash));
            UpdateUpgrades();
            return;
        }
        Show(goToUpgradeButtonArrow, false);
        // Without an unlocked booth before it the area offers nothing, so the whole panel is
        // hidden and its three inner states are left as they were.
        if (tollBoothBefore == null || !tollBoothBefore.Unlocked)
        {
            Show(unlockPanel, false);
            return;
        }
        Show(unlockPanel, true);
        // The level is tested before the price, so exactly one of the three inner panels shows:
        // level too low, too little cash, or enough.
        if (PlayerLevel < unlockLevelMin)
        {
            Show(unlockPanelNotEnoughLevel, true);
            Show(unlockPanelNotEnoughPrice, false);
            Show(unlockPanelEnough, false);
            return;
        }
        Show(unlockPanelNotEnoughLevel, false);
        bool enough = Cash >= unlockPrice;
        Show(unlockPanelNotEnoughPrice, !enough);
        Show(unlockPanelEnough, enough);
    }

    static bool Affordable(GlobalUpgrade? u, float cash) => u != null && cash >= u.UpgradePrice;

    void UpdateGoToUpgrade()
    {
        // The gear steps aside while the panel it opens is up.
        bool anyMaxed = Maxed(foodPriceUpgrade) || Maxed(capacityUpgrade) || Maxed(attractUpgrade);
        // The two buttons exclude each other, and a single maxed upgrade is enough to switch to
        // the MAX one. Because this runs in each Update, it also corrects the plain button that
        // UNLOCK and LEAVE_UPGRADE_MODE switch on directly.
        Show(goToUpgradeButton, unlock && !anyMaxed && !upgradeMode);
        Show(goToUpgradeButtonMAX, unlock && anyMaxed && !upgradeMode);
    }

    static bool Maxed(GlobalUpgrade? u) => u != null && u.IsMaxed();

    /// The lot and the building follow the capacity and food-price levels; each part is switched
    /// only when its look changes.
    public void UpdateMeshes()
    {
        int variant = RestAreaEconomy.LotVariant(capacityUpgrade?.UpgradeLevel ?? 0, capacityMeshLevelNumber);
        // Only the part whose index equals the variant stays visible; an index outside the list
        // would hide them all.
        for (int k = 0; k < capacityMeshLevels.Count; k++) Show(capacityMeshLevels[k], k == variant);
        int tier = RestAreaEconomy.BuildingTier(foodPriceUpgrade?.UpgradeLevel ?? 0, foodPriceMeshLevelNumber);
        currentRestAreaBuildingVisualSetter?.SetBuildingVisualTier(tier);
    }

    // ---- unlocking ----

    public void UNLOCK()
    {
        // The first test also keeps a second SpawnLoop from starting, which would double the
        // arrivals and share arrivalGap.
        if (unlock || PlayerLevel < unlockLevelMin) return;
        World.Store.SetInt(SaveKeys.RestArea(areaIndex), 1);
        unlock = true;
        Show(unlockPanel, false);
        Show(goToUpgradeButton, true);
        if (restAreaAnimation != null)
        {
            // Enabled before the trigger, since DISABLE_REST_AREA_ANIMATION may have switched the
            // animator off. The chest and the finished meshes are not shown by this method;
            // APPEAR_CHEST and MeshRenderersToOriginal do that.
            restAreaAnimation.Enabled = true;
            restAreaAnimation.ResetToDefault();
            restAreaAnimation.SetTrigger("unlock");
        }
        HideConstruction();
        Singleton<SoundManager>()?.UnlockTollSound?.Play();
        UpdateStats();
        StartRoutine(SpawnLoop());
    }

    public void MeshRenderersToOriginal() => Show(unlockedMeshes, true);
    public void HideConstruction() => Show(constructionMesh, false);

    public void InConstruction()
    {
        Show(unlockedMeshes, false);
        Show(constructionMesh, true);
    }

    public void DISABLE_REST_AREA_ANIMATION()
    {
        if (restAreaAnimation != null) restAreaAnimation.Enabled = false;
    }

    public void NEW_BONUS() => Show(newBonusPanel, true);
    public void CLOSE_NEW_BONUS() => Show(newBonusPanel, false);

    public void APPEAR_CHEST()
    {
        Show(chest, true);
        if (chestAnimation == null) return;
        chestAnimation.ResetToDefault();
        chestAnimation.SetTrigger("appear");
    }

    // ---- the unlock chest ----

    // The unlock chest is offered once the booth before is open and the level is reached; a direct
    // call outside that must not pay a reward that unlocks nothing.
    bool ChestOffered => !unlock && !unlockPending && (tollBoothBefore == null || tollBoothBefore.Unlocked) && PlayerLevel >= unlockLevelMin;

    /// <summary>
    /// Announces a reward without paying it. The amount is the cash of the booth before times a
    /// random whole number, so a booth paying 20 and a draw of 5 give 100. CHEST_REWARD draws again
    /// and replaces this amount.
    /// </summary>
    public void BEFORE_UNLOCK()
    {
        if (!ChestOffered) return;
        if (beforeUnlockChestAnimation != null) beforeUnlockChestAnimation.Enabled = false;
        float cash = tollBoothBefore?.GetActualCash() ?? 0f;
        int k = World.Random.Range(RestAreaEconomy.OfferMinCars, RestAreaEconomy.OfferMaxCars + 1);
        chestReward = cash * k;
        if (chestRewardText != null) chestRewardText.Text = UnitConversion.CashUnit(chestReward, notation.Get(World)) + " is enough";
        if (chestRewardTextAD != null) chestRewardTextAD.Text = UnitConversion.CashUnit(chestReward * RestAreaEconomy.VideoFactor, notation.Get(World));
        chestRewardPanel?.Open();
    }

    public void CHEST_REWARD()
    {
        if (!ChestOffered) return;
        chestRewardPanel?.Open();
        float cash = tollBoothBefore?.GetActualCash() ?? 0f;
        int k = World.Random.Range(RestAreaEconomy.RewardMinCars, RestAreaEconomy.RewardMaxCars + 1);
        // Kept without the video factor, so both labels and both collect methods start from the
        // same draw. Each further call draws a new amount.
        chestReward = cash * k;
        if (chestRewardText != null) chestRewardText.Text = UnitConversion.CashUnit(chestReward, notation.Get(World));
        if (chestRewardTextAD != null) chestRewardTextAD.Text = UnitConversion.CashUnit(chestReward * RestAreaEconomy.VideoFactor, notation.Get(World));
    }

    // The unlock chest's coins fly from the rest area to the counter, with the chest's sound.
    void ChestCoins()
    {
        wallet?.MyCoinAttraction?.BurstCoinsFrom((chest ?? GameObject).Transform.Position);
        Singleton<SoundManager>()?.ChestSound?.Play();
    }

    public void COLLECT_CHEST_REWARD()
    {
        if (!ChestOffered) return;
        // The routine sets unlockPending, which makes ChestOffered false, so a second press during
        // the half second pays nothing.
        StartRoutine(DisableChestRewardPanel());
        wallet?.AddCash(chestReward, false);
        SaveUnlockWithReward();
        ChestCoins();
    }

    public void COLLECT_CHEST_REWARD_X3()
    {
        if (!ChestOffered) return;
        // Nothing is paid here; the reward is left to RewardChestX3, which is passed on as the
        // callback.
        World.SingletonOrCreate<AdsManager>().ShowRewardVideo(RewardChestX3, VideoPlacements.ChestX3, null);
    }

    public void RewardChestX3()
    {
        // Tested again because the chest may have been collected between the request for the video
        // and this call.
        if (!ChestOffered) return;
        StartRoutine(DisableChestRewardPanel());
        wallet?.AddCash(chestReward * RestAreaEconomy.VideoFactor, false);
        SaveUnlockWithReward();
        ChestCoins();
        World.Haptics.Vibrate(HapticKind.Plain);
    }

    // The unlock is saved in the frame that pays the chest: a quit or a crash within the half second
    // before UNLOCK runs must not offer the chest again at the next launch.
    void SaveUnlockWithReward()
    {
        // The same level test as in UNLOCK, so the stored flag is not set for an area that UNLOCK
        // would refuse.
        if (PlayerLevel >= unlockLevelMin) World.Store.SetInt(SaveKeys.RestArea(areaIndex), 1);
    }

    public IEnumerator DisableChestRewardPanel()
    {
        unlockPending = true;
        chestRewardPanel?.Close();
        yield return unlockDelay;
        // Cleared in the same step that calls UNLOCK, with no yield between them, so the chest is
        // not offered again in the gap.
        unlockPending = false;
        UNLOCK();
    }

    // ---- the upgrade view ----

    public void GO_TO_UPGRADE()
    {
        if (upgradeMode) return;
        Show(goToUpgradeButton, false);
        view.Open(gameManager);
        var cam = Singleton<MoveCamera>();
        view.FlyIn(registry, cam, Transform.Position.X);
        // Tells the camera that a rest area's view is open; both ways of leaving have to clear it
        // again.
        if (cam != null) cam.onRestAreaUI = true;
    }

    public void LEAVE_UPGRADE_MODE()
    {
        var cam = Singleton<MoveCamera>();
        view.Leave(registry, gameManager, cam);
        if (cam != null) cam.onRestAreaUI = false;
        Show(goToUpgradeButton, true);
    }

    /// <summary>
    /// Closes the view without the registry or the game manager and without moving the camera. The
    /// button is left to UpdateGoToUpgrade, which shows the right one at the next Update.
    /// </summary>
    public void LeaveUpgradeModeWithoutCamera()
    {
        view.CloseWithoutCamera();
        var cam = Singleton<MoveCamera>();
        if (cam != null) cam.onRestAreaUI = false;
    }

    // ---- parking ----

    IEnumerator SpawnLoop()
    {
        var vehicles = Singleton<VehicleManager>();
        while (true)
        {
            // The gap is fixed when the wait begins: a faster attraction counts from the next one.
            arrivalGap.Seconds = RestAreaEconomy.ArrivalGap(attractUpgrade?.UpgradeValue ?? 1f);
            // Each pass waits here first, so the continue statements below cost one gap and cannot
            // spin within a frame.
            yield return arrivalGap;
            float capacity = capacityUpgrade?.UpgradeValue ?? 0f;
            // Capacity is checked against the cars that have not yet begun to leave; a free slot
            // is a separate condition, tested next.
            if (!RestAreaEconomy.Admits(capacity, vehicleEnteredNumber)) continue;
            var slot = Parking();
            if (slot == null) continue;
            var controller = vehicles?.SpawnVehicle(this);
            if (controller == null)
            {
                // The slot was reserved before the car was requested and has to be given back.
                // FreeSlot is used because FreeParkingSpace would also pay for a visit that never
                // took place.
                FreeSlot(slot);
                continue;
            }
            controller.Spawn(this, slot);
            vehicleEnteredNumber += 1;
        }
    }

    /// <summary>
    /// Returns the free slot with the lowest index and marks it taken in the same step: with flags
    /// true, false, true it hands out slot 1. Null means the car park is full, and whoever gets a
    /// slot must free it later.
    /// </summary>
    public ParkingSlot? Parking()
    {
        for (int k = 0; k < parkingSpacesFull.Count; k++)
        {
            if (parkingSpacesFull[k]) continue;
            parkingSpacesFull[k] = true;
            return parkingSlots[k];
        }
        return null;
    }

    void FreeSlot(ParkingSlot slot)
    {
        // A slot that is not in the list gives -1 and is ignored; freeing one twice changes
        // nothing.
        int k = parkingSlots.IndexOf(slot);
        if (k >= 0) parkingSpacesFull[k] = false;
    }

    /// <summary>
    /// Called when a car starts to leave, so a visit pays at its end and the slot can be reserved
    /// again while the car is still pulling out.
    /// </summary>
    public void FreeParkingSpace(ParkingSlot parkingSpace)
    {
        FreeSlot(parkingSpace);
        // Used only for the floating text. EarnCash works out the same product itself, so a change
        // to the formula belongs in both places.
        float pay = MoneyFactor * (foodPriceUpgrade?.UpgradeValue ?? 0f);
        var at = parkingSpace.Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f);
        Singleton<FeedbackManager>()?.SpawnCashEarnFeedback(feedbackText.Get(pay, notation.Get(World)), at);
        EarnCash();
    }

    public void EarnCash()
    {
        // A full chest waits for its tap: what comes meanwhile is lost.
        if (chestScript != null && chestScript.readyToCollect) return;
        // A food price of 6 with a money factor of 2 adds 12. The new total is stored with each
        // payment, so a crash loses none of the cash already in the chest.
        chestCash += (foodPriceUpgrade?.UpgradeValue ?? 0f) * MoneyFactor;
        World.Store.SetFloat(SaveKeys.RestAreaChest(areaIndex), chestCash);
    }
}
