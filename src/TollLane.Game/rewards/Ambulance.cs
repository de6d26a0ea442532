using System.Collections;
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.Camera;
using TollLane.Game.Services;
using TollLane.Game.TollBooths;
using TollLane.Game.Traffic;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.UI;

namespace TollLane.Game.Rewards;

/// The ambulance event's car: a countdown while it queues and waits at its booth, an indication at the
/// screen edge while it is out of view, and the reward panel once the player lets it through.
public sealed class Ambulance : Component
{
    readonly TollLane.Game.UI.NotationLookup notation = new();
    public const float RewardFactor = 35f;
    public const int DiamondPrice = 2;
    const float GoToOffset = 5f;

    public Transform? camTransform;
    public GameObject? chronoIndication;
    public GameObject? chronoIndicationRight;
    public GameObject? chronoIndicationLeft;
    public UIImage? chronoIndicationRightImage, chronoIndicationLeftImage, chronoIndicationMiddleImage;
    public float chronoTime = 25f;
    /// The band around the camera's x inside which the ambulance counts as in view (both ends excluded).
    public float viewLeft = -10f, viewRight = 17f;
    public AmbulancePanel? ambulancePanel;
    public UIText? rewardText;
    public UIText? rewardTextAd;
    Routine? loopRoutine;
    Vehicle? vehicle;
    bool isVisible;
    bool isGone;
    float rewardCount;
    readonly WaitForSeconds ambulanceSpawnDelay = new(0.5f);
    /// The time left in whole seconds, beside each side's gauge.
    public UIText? chronoTextRight, chronoTextLeft;
    /// Where the middle gauge follows the ambulance over the road.
    public WorldAnchor? middleAnchor;
    float timeLeft;
    int shownSeconds = -1;
    string[] secondTexts = Array.Empty<string>();

    public bool IsGone => isGone;
    public bool IsVisible => isVisible;
    public bool CountingDown => loopRoutine != null;
    public float TimeLeft => timeLeft;
    public float RewardCount => rewardCount;
    public Vehicle? Vehicle => vehicle;

    protected override void Awake()
    {
        camTransform = World.FindObjectOfType<OrthographicCamera>()?.Transform;
        vehicle = GetComponent<Vehicle>();
        chronoIndication?.SetActive(false);
        chronoIndicationRight?.SetActive(false);
        chronoIndicationLeft?.SetActive(false);
        if (chronoIndicationRightImage != null) chronoIndicationRightImage.FillAmount = 1f;
        if (chronoIndicationLeftImage != null) chronoIndicationLeftImage.FillAmount = 1f;
        int whole = (int)MathF.Ceiling(chronoTime);
        secondTexts = new string[whole + 1];
        for (int i = 0; i <= whole; i++) secondTexts[i] = i.ToString(System.Globalization.CultureInfo.CurrentCulture) + " s";
        timeLeft = chronoTime;
    }

    public void SpawnAmbulance()
    {
        if (middleAnchor != null) middleAnchor.Target = Transform;
        if (ambulancePanel != null) ambulancePanel.Watch(this);
        StartRoutine(SpawnAmbulanceDelay());
    }

    IEnumerator SpawnAmbulanceDelay()
    {
        yield return ambulanceSpawnDelay;
        chronoIndication?.SetActive(true);
        loopRoutine ??= StartRoutine(ChronoLoop());
        if (InView()) yield break;
        chronoIndication?.SetActive(true);
        ShowSide();
        isVisible = false;
    }

    IEnumerator ChronoLoop()
    {
        float t = chronoTime;
        while (true)
        {
            if (t > 0f)
            {
                t -= Time.DeltaTime;
                timeLeft = t;
                float f = t / chronoTime;
                if (chronoIndicationRightImage != null) chronoIndicationRightImage.FillAmount = f;
                if (chronoIndicationLeftImage != null) chronoIndicationLeftImage.FillAmount = f;
                if (chronoIndicationMiddleImage != null) chronoIndicationMiddleImage.FillAmount = f;
                ShowSeconds(t);
                yield return null;
            }
            else
            {
                LeaveTollBooth();
                loopRoutine = null;
                yield break;
            }
        }
    }

    void ShowSeconds(float t)
    {
        int s = Math.Clamp((int)MathF.Ceiling(t), 0, secondTexts.Length - 1);
        if (s == shownSeconds) return;
        shownSeconds = s;
        if (chronoTextRight != null) chronoTextRight.Text = secondTexts[s];
        if (chronoTextLeft != null) chronoTextLeft.Text = secondTexts[s];
    }

    void LeaveTollBooth()
    {
        vehicle?.myRoad?.tollBooth?.AmbulanceLeft(vehicle.vehIndex);
        chronoIndication?.SetActive(false);
        isGone = true;
        World.Destroy(GameObject);
    }

    protected override void Update()
    {
        if (isGone) return;
        if (!isVisible)
        {
            if (InView())
            {
                chronoIndication?.SetActive(false);
                isVisible = true;
            }
        }
        else if (!InView())
        {
            chronoIndication?.SetActive(true);
            ShowSide();
            isVisible = false;
        }
    }

    void ShowSide()
    {
        bool right = Transform.Position.X > CameraX;
        chronoIndicationRight?.SetActive(right);
        chronoIndicationLeft?.SetActive(!right);
    }

    float CameraX => camTransform?.Position.X ?? 0f;

    bool InView()
    {
        float dx = Transform.Position.X - CameraX;
        return dx > viewLeft && dx < viewRight;
    }

    public void StopChrono()
    {
        isGone = true;
        StopAllRoutines();
        loopRoutine = null;
        ambulancePanel?.Open(this);
        chronoIndication?.SetActive(false);
        rewardCount = (Singleton<LevelManager>()?.GetHighMoneyTollBooth() ?? 0f) * RewardFactor;
        if (rewardText != null) rewardText.Text = UnitConversion.CashUnit(rewardCount, notation.Get(World)) + " is enough";
        if (rewardTextAd != null) rewardTextAd.Text = UnitConversion.CashUnit(rewardCount * 3f, notation.Get(World));
    }

    CurrencyManager? Wallet => Singleton<CurrencyManager>();

    public void COLLECT_REWARD()
    {
        Wallet?.AddCash(rewardCount, false);
        World.Haptics.Vibrate(HapticKind.Heavy);
        Wallet?.MyCoinAttraction?.BurstCoins();
        ambulancePanel?.Close();
        Invoke(nameof(Delete), 2f);
    }

    public void ShowAd() => Singleton<AdsManager>()?.ShowRewardVideo(AmbulanceReward, "AmbulanceReward", null);

    void AmbulanceReward()
    {
        World.Haptics.Vibrate(HapticKind.Plain);
        COLLECT_REWARD_X3();
    }

    public void COLLECT_REWARD_X3()
    {
        Wallet?.AddCash(rewardCount * 3f, false);
        Wallet?.MyCoinAttraction?.BurstCoins();
        World.Haptics.Vibrate(HapticKind.Heavy);
        ambulancePanel?.Close();
        Invoke(nameof(Delete), 2f);
    }

    public void COLLECT_REWARD_X5()
    {
        var diamonds = Singleton<DiamondWallet>();
        if (diamonds == null || diamonds.Diamonds < DiamondPrice) return;
        diamonds.SpendDiamond(DiamondPrice);
        Wallet?.AddCash(rewardCount * 5f, false);
        ambulancePanel?.Close();
        Invoke(nameof(Delete), 2f);
    }

    public void GO_TO_AMBULANCE() => Singleton<MoveCamera>()?.GO_TO(Transform.Position - new Vector3(GoToOffset, 0f, 0f));

    public void Delete() => World.Destroy(GameObject);
}
