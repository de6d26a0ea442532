using System.Collections;
using TollLane.Game.Camera;
using TollLane.Game.Core;
using TollLane.Game.Progression;
using TollLane.Game.TollBooths;
using TollLane.Game.Traffic;
using TollLane.Platform.Animation;
using TollLane.Platform.Scene;
using TollLane.Platform.Storage;
using TollLane.Platform.UI;
using TollLane.Game.UI;

namespace TollLane.Game.Tutorial;

/// The scripted first play-through: each step points at one thing, blocks the rest, and switches
/// the game on piece by piece until the player is in normal play.
public sealed class TutorialManager : Component
{
    public const int RoadTapsNeeded = 12;
    public const int CashInsNeeded = 5;

    public TollBooth? firstTollBooth;
    public Road? firstRoad;
    public TollBooth? secondTollBooth;
    public Template? worldArrow;
    GameObject? actualWorldArrow;
    public Transform? point0, point1, point2, point3, pointUpgrade;
    Animator? point1Animator, point2Animator;
    public GameObject? uiArrow1;
    public RectTransform? uiPoint1, uiPoint2, uiPointLevelUp, uiPoint3, uiPoint4;
    bool tutoPart4_5Done, tutoPart4_Done, tutoPart4_2Done, tutoPart6Done;
    public GameObject? tutorialBlocker1, tutorialBlocker2, tutorialBlocker3, tutorialBlocker4, tutorialBlocker5, tutorialBlocker6;
    bool tutorialBlocker1Done;
    Routine? actualRoutine;
    // Runs beside the step routine from step 4.9 on; kept apart so the end of the script can stop it.
    Routine? levelUpWatch;

    /// One line of guidance beside the arrow; its texts come with the scene.
    public TutorialHint? hint;
    public readonly Dictionary<string, string> hints = new();

    string stepHint = "";
    bool levelUpHint;
    int shownRoadTaps = -1, shownCashIns = -1;
    bool countingRoadTaps, countingCashIns;
    // The level was bought while a level-up waited: the purchase counts once that is collected.
    bool purchaseWaitsForLevelUp, levelUpShown;
    // The step-5 arrow is out but the unlock is not affordable: the hint counts the cash up.
    bool savingForUnlock;
    readonly CachedCashText savedCash = new(), unlockCash = new();
    string shownSavedCash = "";
    readonly List<TutorialBlocker> blockers = new();

    TouchManager? touch;
    VehicleManager? vehicles;
    MoveCamera? moveCamera;
    GameManager? gameManager;
    CurrencyManager? wallet;
    ExperienceManager? experience;

    /// Whether the first play-through is still running: the one question every other part asks.
    /// Only 1 means finished.
    public static bool IsRunning(KeyValueStore store) => store.GetInt(SaveKeys.Tutorial, 0) != 1;

    public bool Running => IsRunning(World.Store);
    public GameObject? ActualWorldArrow => actualWorldArrow;
    public Routine? ActualRoutine => actualRoutine;
    public Routine? LevelUpWatch => levelUpWatch;
    public bool SavingForUnlock => savingForUnlock;
    public bool TutoPart4_5Done => tutoPart4_5Done;
    public bool TutoPart4_Done => tutoPart4_Done;
    public bool TutoPart4_2Done => tutoPart4_2Done;
    public bool TutoPart6Done => tutoPart6Done;
    public string StepHint => levelUpHint ? Hint(TutorialHints.LevelUp) : stepHint;
    /// The blocker drawn on top, whose hole is the one way through; null when none is shown.
    public TutorialBlocker? TopBlocker { get; private set; }

    /// Whether any input blocker is shown now (not only as of the last frame's layout).
    public bool AnyBlockerShown
    {
        get
        {
            for (int i = 0; i < blockers.Count; i++)
                if (blockers[i].IsAlive && blockers[i].GameObject.ActiveInHierarchy) return true;
            return false;
        }
    }

    void FindManagers()
    {
        touch ??= Singleton<TouchManager>();
        vehicles ??= Singleton<VehicleManager>();
        moveCamera ??= Singleton<MoveCamera>();
        gameManager ??= Singleton<GameManager>();
        wallet ??= Singleton<CurrencyManager>();
        experience ??= Singleton<ExperienceManager>();
    }

    float Cash => wallet?.PlayerCashAmount ?? 0f;
    CashNotation Notation
    {
        get
        {
            if (!notationLooked) { notation = NumberNotation.Find(World); notationLooked = true; }
            return NumberNotation.Of(notation);
        }
    }
    NumberNotation? notation;
    bool notationLooked;

    // The camera takes its saved place in the set-up wave; the intro must start after that, so the
    // scene start of the script runs at the start wave.
    protected override void Start()
    {
        FindManagers();
        blockers.Clear();
        foreach (var go in AllBlockers())
        {
            var b = go?.GetComponent<TutorialBlocker>();
            if (b != null) blockers.Add(b);
        }
        if (Running)
        {
            point2Animator = point2?.GameObject.GetComponentInChildren<Animator>(true);
            point1Animator = point1?.GameObject.GetComponentInChildren<Animator>(true);
            if (worldArrow != null)
            {
                actualWorldArrow = World.Instantiate(worldArrow, Transform);
                actualWorldArrow.SetActive(true);
                for (int i = 0; i < blockers.Count; i++) blockers[i].spotlight = actualWorldArrow.Transform;
                Attach(point0);
            }
            moveCamera?.TutorialPart0();
            SetStepHint(TutorialHints.Build);
        }
        foreach (var go in AllBlockers()) go?.SetActive(false);
        uiArrow1?.SetActive(false);
        if (!Running) hint?.Hide();
    }

    IEnumerable<GameObject?> AllBlockers()
    {
        yield return tutorialBlocker1;
        yield return tutorialBlocker2;
        yield return tutorialBlocker3;
        yield return tutorialBlocker4;
        yield return tutorialBlocker5;
        yield return tutorialBlocker6;
    }

    protected override void LateUpdate()
    {
        // The top-most shown blocker decides; those under it stand aside so its hole goes all the way down.
        TutorialBlocker? top = null;
        for (int i = 0; i < blockers.Count; i++)
        {
            var b = blockers[i];
            if (b.GameObject.ActiveInHierarchy && (top == null || b.SortingOrder > top.SortingOrder)) top = b;
        }
        TopBlocker = top;
        for (int i = 0; i < blockers.Count; i++)
            if (blockers[i].GameObject.ActiveInHierarchy) blockers[i].Refresh(blockers[i] == top);

        if (purchaseWaitsForLevelUp && experience != null && !experience.LevelPendingValidation)
        {
            purchaseWaitsForLevelUp = false;
            TUTORIAL_PART_4_FINISHED();
        }
        if (countingRoadTaps && firstRoad != null && firstRoad.TriggeredCount != shownRoadTaps) RefreshHint();
        if (countingCashIns && firstTollBooth != null && firstTollBooth.tutoCashingInCount != shownCashIns) RefreshHint();
        if (savingForUnlock && !ReferenceEquals(savedCash.Get(Cash, Notation), shownSavedCash)) RefreshHint();
    }

    // ---- reports from the booth, the road and the watches ----

    public void TutorialPart1Touch() => Touch(point1Animator);
    public void TutorialPart2Touch() => Touch(point2Animator);

    static void Touch(Animator? marker)
    {
        if (marker == null) return;
        marker.ResetToDefault();
        marker.SetTrigger("touch");
    }

    /// Step 2: the first car is cashed in; now the road.
    public void TutorialPart1Finished()
    {
        FindManagers();
        if (touch != null) touch.tutorialPart1Finished = true;
        firstRoad?.TutorialPart2();
        Attach(point2);
        moveCamera?.TutorialPart2();
        countingRoadTaps = true;
        SetStepHint(TutorialHints.TapRoad);
    }

    /// Step 3: enough road taps; cars now come on their own.
    public void TutorialPart3Finished()
    {
        FindManagers();
        countingRoadTaps = false;
        Attach(point1);
        firstTollBooth?.TutorialPart4();
        if (vehicles != null) vehicles.canSpawn = true;
        moveCamera?.TutorialPart3();
        countingCashIns = true;
        SetStepHint(TutorialHints.Watch);
    }

    /// Step 4: five cars paid; save up for the first upgrade.
    public void TutorialPart4()
    {
        countingCashIns = false;
        HideWorldArrow();
        StopRoutine(actualRoutine);
        actualRoutine = StartRoutine(SaveForUpgrade());
        SetStepHint(TutorialHints.SaveUpgrade);
    }

    IEnumerator SaveForUpgrade()
    {
        while (firstTollBooth == null || Cash < firstTollBooth.UpgradePrice) yield return null;
        FindManagers();
        tutorialBlocker2?.SetActive(false);
        tutorialBlocker3?.SetActive(true);
        moveCamera?.TutorialPart4();
        if (touch != null) touch.canInteract = false;
        Attach(pointUpgrade);
        SetStepHint(TutorialHints.OpenBooth);
    }

    // ---- operations bound in the scene ----

    /// Step 1, from the first booth's build offer.
    public void START_TUTORIAL()
    {
        if (!Running) return;
        InterruptedTutorial.Begin(World.Store);
        FindManagers();
        tutorialBlocker2?.SetActive(true);
        vehicles?.TutorialSpawn();
        HideWorldArrow();
        moveCamera?.TutorialPart1();
        StopRoutine(actualRoutine);
        actualRoutine = StartRoutine(PointAtFirstBooth());
        SetStepHint(TutorialHints.TapBooth);
    }

    IEnumerator PointAtFirstBooth()
    {
        yield return new WaitForSeconds(1f);
        firstTollBooth?.TutorialPart1();
        Attach(point1);
    }

    /// The first booth's panel opened.
    public void TUTORIAL_PART_4_5()
    {
        if (!Running) return;
        HideWorldArrow();
        if (tutoPart4_5Done)
        {
            uiArrow1?.SetActive(false);
            RefreshHint();
            return;
        }
        AttachUi(uiPoint1, false);
        if (!tutorialBlocker1Done)
        {
            tutorialBlocker1?.SetActive(true);
            tutorialBlocker1Done = true;
        }
        tutoPart4_5Done = true;
        SetStepHint(TutorialHints.BuyLevel);
    }

    /// The first booth's level was bought.
    public void TUTORIAL_PART_4_FINISHED()
    {
        if (!Running) return;
        FindManagers();
        if (tutoPart4_Done) return;
        if (experience != null && experience.LevelPendingValidation)
        {
            // Point at the level-up first; the purchase counts once it is collected.
            purchaseWaitsForLevelUp = true;
            levelUpShown = true;
            AttachUi(uiPointLevelUp, true);
            SetStepHint(TutorialHints.LevelUp);
            return;
        }
        AttachUi(uiPoint2, true);
        tutorialBlocker3?.SetActive(false);
        if (touch != null) touch.canInteract = true;
        tutorialBlocker1?.SetActive(false);
        StopRoutine(actualRoutine);
        actualRoutine = null;
        // A level-up already pointed at and collected needs no second watch: it would wait for the
        // next one, long after the tutorial has ended.
        if (!levelUpShown) actualRoutine = levelUpWatch = StartRoutine(WatchLevelUp());
        tutoPart4_Done = true;
        SetStepHint(TutorialHints.ClosePanel);
    }

    IEnumerator WatchLevelUp()
    {
        FindManagers();
        while (experience == null || !experience.LevelPendingValidation) yield return null;
        tutorialBlocker4?.SetActive(true);
        AttachUi(uiPointLevelUp, true);
        levelUpHint = true;
        levelUpShown = true;
        RefreshHint();
        while (!experience.RewardPanelIsOpen) yield return null;
        levelUpWatch = null;
        EndLevelUpWatch();
    }

    void EndLevelUpWatch()
    {
        if (levelUpWatch != null) StopRoutine(levelUpWatch);
        levelUpWatch = null;
        if (!levelUpHint) return;
        uiArrow1?.SetActive(false);
        tutorialBlocker4?.SetActive(false);
        levelUpHint = false;
        RefreshHint();
    }

    /// A booth panel closed: on the first time, step 5 begins beside the level-up watch.
    public void TUTORIAL_PART_4_FINISHED2()
    {
        if (!Running || tutoPart4_2Done) return;
        actualRoutine = StartRoutine(PointAtSecondBooth());
        tutoPart4_2Done = true;
    }

    IEnumerator PointAtSecondBooth()
    {
        // The arrow at the close button has done its work.
        if (!levelUpHint) uiArrow1?.SetActive(false);
        SetStepHint(TutorialHints.SaveUnlock);
        yield return new WaitForSeconds(1f);
        FindManagers();
        if (moveCamera != null) moveCamera.interactCrossTutorial = false;
        while (secondTollBooth == null || !secondTollBooth.isTutorial5) yield return null;
        while (moveCamera != null && moveCamera.onTollBoothUI)
        {
            yield return null;
            if (secondTollBooth.Unlocked) yield break;
        }
        Attach(point3);
        moveCamera?.TutorialPart5();
        tutorialBlocker2?.SetActive(true);
        SetStepHint(TutorialHints.UnlockBooth);
        // Cash spent in a panel after the booth became affordable must not leave the player with a
        // greyed button and nothing to do: booth taps stay open and the hint counts up to the price.
        while (!secondTollBooth.Unlocked)
        {
            bool saving = Cash < secondTollBooth.UnlockPrice;
            if (touch != null) touch.canInteract = saving;
            if (saving != savingForUnlock)
            {
                savingForUnlock = saving;
                SetStepHint(saving ? TutorialHints.SaveUnlockWait : TutorialHints.UnlockBooth);
            }
            yield return null;
        }
        savingForUnlock = false;
    }

    /// The second booth is unlocked; last, the global upgrade.
    public void TUTORIAL_PART_5_FINISHED()
    {
        if (!Running) return;
        FindManagers();
        HideWorldArrow();
        if (touch != null) touch.canInteract = true;
        tutorialBlocker2?.SetActive(false);
        StopRoutine(actualRoutine);
        savingForUnlock = false;
        actualRoutine = StartRoutine(PointAtCarSpeed());
        SetStepHint(TutorialHints.SaveSpeed);
    }

    IEnumerator PointAtCarSpeed()
    {
        yield return new WaitForSeconds(5f);
        FindManagers();
        while (moveCamera != null && moveCamera.onTollBoothUI) yield return null;
        while (gameManager?.speedCarUpgrade == null || Cash < gameManager.speedCarUpgrade.UpgradePrice) yield return null;
        tutorialBlocker5?.SetActive(true);
        gameManager.EndOfTutorial();
        if (touch != null) touch.canInteract = false;
        moveCamera?.NoControl();
        AttachUi(uiPoint3, true);
        SetStepHint(TutorialHints.OpenUpgrades);
    }

    /// The global panel rolled out.
    public void TUTORIAL_PART_6()
    {
        if (!Running || tutoPart6Done) return;
        StopRoutine(actualRoutine);
        uiArrow1?.SetActive(false);
        tutorialBlocker5?.SetActive(false);
        tutorialBlocker6?.SetActive(true);
        tutoPart6Done = true;
        actualRoutine = StartRoutine(PointAtCarSpeedButton());
        SetStepHint(TutorialHints.BuySpeed);
    }

    IEnumerator PointAtCarSpeedButton()
    {
        yield return new WaitForSeconds(0.5f);
        AttachUi(uiPoint4, false);
    }

    /// Car speed was bought.
    public void TUTORIAL_PART_6_FINISHED()
    {
        if (!Running) return;
        FindManagers();
        uiArrow1?.SetActive(false);
        tutorialBlocker6?.SetActive(false);
        if (touch != null) touch.canInteract = true;
        if (moveCamera != null) moveCamera.playerControl = true;
        StopRoutine(actualRoutine);
    }

    public void TUTORIAL_PART_7()
    {
        if (!Running) return;
        FindManagers();
        HideWorldArrow();
        tutorialBlocker2?.SetActive(false);
        tutorialBlocker3?.SetActive(false);
        if (moveCamera != null) moveCamera.playerControl = true;
    }

    /// Marks the tutorial done and brings the game into normal play in one go.
    public void FinishTuto()
    {
        FindManagers();
        World.Store.SetInt(SaveKeys.Tutorial, 1);
        gameManager?.EndOfTutorial();
        StopRoutine(actualRoutine);
        EndLevelUpWatch();
        savingForUnlock = purchaseWaitsForLevelUp = false;
        uiArrow1?.SetActive(false);
        tutorialBlocker5?.SetActive(false);
        tutorialBlocker6?.SetActive(false);
        tutoPart6Done = true;
        if (touch != null) touch.canInteract = true;
        if (moveCamera != null) moveCamera.playerControl = true;
        gameManager?.ROLL_GLOBAL_PANEL();
        countingRoadTaps = countingCashIns = levelUpHint = false;
        stepHint = "";
        hint?.Hide();
    }

    // An interrupted tutorial is not shown again: the next launch starts in normal play.
    protected override void OnApplicationQuit()
    {
        if (Running) World.Store.SetInt(SaveKeys.Tutorial, 1);
    }

    // ---- arrows and hints ----

    void Attach(Transform? point)
    {
        if (actualWorldArrow == null || point == null) return;
        actualWorldArrow.Transform.SetParent(point, true);
        actualWorldArrow.SetActive(true);
        RefreshHint();
    }

    void HideWorldArrow()
    {
        actualWorldArrow?.SetActive(false);
        RefreshHint();
    }

    void AttachUi(RectTransform? point, bool takeRotation)
    {
        if (uiArrow1 == null || point == null) return;
        uiArrow1.Transform.SetParent(point.Transform, true);
        var rt = uiArrow1.GetComponent<RectTransform>();
        if (rt != null && takeRotation) rt.Rotation = point.Rotation;
        uiArrow1.SetActive(true);
        RefreshHint();
    }

    string Hint(string key) => hints.TryGetValue(key, out var text) ? text : "";

    void SetStepHint(string key)
    {
        stepHint = Hint(key);
        RefreshHint();
    }

    void RefreshHint()
    {
        if (hint == null) return;
        var text = StepHint;
        if (savingForUnlock && !levelUpHint && secondTollBooth != null)
        {
            shownSavedCash = savedCash.Get(Cash, Notation);
            text = string.Format(text, shownSavedCash, unlockCash.Get(secondTollBooth.UnlockPrice, Notation));
        }
        else if (countingRoadTaps && !levelUpHint && firstRoad != null)
        {
            shownRoadTaps = firstRoad.TriggeredCount;
            text = string.Format(text, Math.Min(shownRoadTaps, RoadTapsNeeded), RoadTapsNeeded);
        }
        else if (countingCashIns && !levelUpHint && firstTollBooth != null)
        {
            shownCashIns = firstTollBooth.tutoCashingInCount;
            text = string.Format(text, Math.Min(shownCashIns, CashInsNeeded), CashInsNeeded);
        }
        if (text.Length == 0) { hint.Hide(); return; }
        var arrow = actualWorldArrow != null && actualWorldArrow.ActiveInHierarchy ? actualWorldArrow.Transform : null;
        var ui = uiArrow1 != null && uiArrow1.ActiveInHierarchy ? uiArrow1.GetComponent<RectTransform>() : null;
        hint.Show(text, arrow, ui);
    }
}
