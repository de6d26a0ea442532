using TollLane.Game.UI;
using System.Collections;
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.Camera;
using TollLane.Game.Services;
using TollLane.Game.TollBooths;
using TollLane.Game.Traffic;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.UI;

namespace TollLane.Game.Rewards;

/// The ambulance event's car: a countdown while it queues and waits at its booth, an indication at the
/// screen edge while it is out of view, and the reward panel once the player lets it through. One car
/// is made at load and sent again each time, so its state is all set afresh when it is sent.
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
    /// The band around the camera's x inside which the ambulance counts as in view (both ends excluded):
    /// the camera's visible width at the ambulance, less a margin, taken again at each look so any
    /// window size gets its edge button. The values stay as set while no camera is found.
    public float viewLeft = -10f, viewRight = 17f;
    /// World units kept inside each screen edge, so a car half out of the window counts as out of view.
    public float viewMargin = 1.5f;
    OrthographicCamera? viewCamera;
    public AmbulancePanel? ambulancePanel;
    public UIText? rewardText;
    public UIText? rewardTextAd;
    Routine? countdownRoutine;
    Countdown? countdown;
    bool counting;
    bool onRoad;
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
    public bool CountingDown => counting;
    /// Sent and not yet gone back to its pool (or destroyed).
    public bool OnRoad => onRoad && IsAlive;
    public float TimeLeft => timeLeft;
    readonly SceneLookup<Progression.PlayerStatistics> statistics = new();
    public float RewardCount => rewardCount;
    public Vehicle? Vehicle => vehicle;

    protected override void Awake()
    {
        viewCamera = World.FindObjectOfType<OrthographicCamera>();
        camTransform = viewCamera?.Transform;
        vehicle = GetComponent<Vehicle>();
        int whole = (int)MathF.Ceiling(chronoTime);
        secondTexts = new string[whole + 1];
        for (int i = 0; i <= whole; i++) secondTexts[i] = i.ToString(System.Globalization.CultureInfo.CurrentCulture) + " s";
        countdown = new Countdown(this);
        ResetState();
    }

    void ResetState()
    {
        chronoIndication?.SetActive(false);
        chronoIndicationRight?.SetActive(false);
        chronoIndicationLeft?.SetActive(false);
        if (chronoIndicationRightImage != null) chronoIndicationRightImage.FillAmount = 1f;
        if (chronoIndicationLeftImage != null) chronoIndicationLeftImage.FillAmount = 1f;
        timeLeft = chronoTime;
        shownSeconds = -1;
        isVisible = false;
        isGone = false;
        counting = false;
        rewardCount = 0f;
        CancelInvoke();
    }

    public void SpawnAmbulance()
    {
        ResetState();
        onRoad = true;
        if (middleAnchor != null) middleAnchor.Target = Transform;
        if (ambulancePanel != null) ambulancePanel.Watch(this);
        countdown!.Begin();
        countdownRoutine = World.Routines.Restart(countdownRoutine, this, countdown);
    }

    // The spawn delay, then the countdown a frame at a time; kept and restarted, so a new trip
    // allocates nothing.
    sealed class Countdown : IEnumerator
    {
        readonly Ambulance a;
        int state;
        float t;
        public Countdown(Ambulance ambulance) { a = ambulance; }
        public object? Current { get; private set; }
        public void Begin() { state = 0; Current = null; }
        public void Reset() => Begin();

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    Current = a.ambulanceSpawnDelay;
                    return true;
                case 1:
                    state = 2;
                    Current = null;
                    a.chronoIndication?.SetActive(true);
                    t = a.chronoTime;
                    a.counting = true;
                    if (!Step()) return true;
                    if (a.InView()) return true;
                    a.chronoIndication?.SetActive(true);
                    a.ShowSide();
                    a.isVisible = false;
                    return true;
                default:
                    Step();
                    return true;
            }
        }

        // One frame of the countdown; false once it ran out and the ambulance left (which stops
        // this routine with the car gone back to its pool).
        bool Step()
        {
            if (t > 0f)
            {
                t -= a.Time.DeltaTime;
                a.timeLeft = t;
                float f = t / a.chronoTime;
                if (a.chronoIndicationRightImage != null) a.chronoIndicationRightImage.FillAmount = f;
                if (a.chronoIndicationLeftImage != null) a.chronoIndicationLeftImage.FillAmount = f;
                if (a.chronoIndicationMiddleImage != null) a.chronoIndicationMiddleImage.FillAmount = f;
                a.ShowSeconds(t);
                return true;
            }
            a.counting = false;
            a.World.Routines.Stop(a.countdownRoutine!);
            a.LeaveTollBooth();
            return false;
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
        GoBack();
    }

    // Back to its pool, switched off, ready to be sent again.
    void GoBack()
    {
        onRoad = false;
        var pool = vehicle?.MyPool;
        if (pool != null) pool.Release(GameObject);
        else World.Destroy(GameObject);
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

    /// Where the screen's left and right edges fall in x at the ambulance's depth and height; screen x
    /// is linear in world x, so two projections give the whole band.
    public void DeriveViewBand()
    {
        if (viewCamera == null || !viewCamera.IsAlive) return;
        var p = Transform.Position;
        float s0 = viewCamera.WorldToScreenPoint(p).X;
        float perUnit = viewCamera.WorldToScreenPoint(p + Vector3.UnitX).X - s0;
        if (perUnit <= 1e-4f) return;
        float dx = p.X - CameraX;
        viewLeft = dx - s0 / perUnit + viewMargin;
        viewRight = dx + (viewCamera.ScreenWidth - s0) / perUnit - viewMargin;
    }

    bool InView()
    {
        DeriveViewBand();
        float dx = Transform.Position.X - CameraX;
        return dx > viewLeft && dx < viewRight;
    }

    public void StopChrono()
    {
        isGone = true;
        StopAllRoutines();
        counting = false;
        ambulancePanel?.Open(this);
        chronoIndication?.SetActive(false);
        statistics.Get(World)?.AmbulanceThrough(timeLeft);
        rewardCount = (Singleton<LevelManager>()?.GetHighMoneyTollBooth() ?? 0f) * RewardFactor;
        if (rewardText != null) rewardText.Text = UnitConversion.CashUnit(rewardCount, notation.Get(World)) + " is enough";
        if (rewardTextAd != null) rewardTextAd.Text = UnitConversion.CashUnit(rewardCount * 3f, notation.Get(World));
    }

    CurrencyManager? Wallet => Singleton<CurrencyManager>();

    public void COLLECT_REWARD()
    {
        Wallet?.AddCash(rewardCount, false);
        World.Haptics.Vibrate(HapticKind.Heavy);
        Wallet?.MyCoinAttraction?.BurstCoinsFrom(Transform.Position);
        Singleton<SoundManager>()?.RewardSound?.Play();
        ambulancePanel?.Close();
        Invoke(nameof(Delete), 2f);
    }

    public void ShowAd() => Singleton<AdsManager>()?.ShowRewardVideo(AmbulanceReward, VideoPlacements.AmbulanceReward, null);

    void AmbulanceReward()
    {
        World.Haptics.Vibrate(HapticKind.Plain);
        COLLECT_REWARD_X3();
    }

    public void COLLECT_REWARD_X3()
    {
        Wallet?.AddCash(rewardCount * 3f, false);
        Wallet?.MyCoinAttraction?.BurstCoinsFrom(Transform.Position);
        Singleton<SoundManager>()?.RewardSound?.Play();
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
        Wallet?.MyCoinAttraction?.BurstCoinsFrom(Transform.Position);
        Singleton<SoundManager>()?.RewardSound?.Play();
        ambulancePanel?.Close();
        Invoke(nameof(Delete), 2f);
    }

    public void GO_TO_AMBULANCE() => Singleton<MoveCamera>()?.GO_TO(Transform.Position - new Vector3(GoToOffset, 0f, 0f));

    public void Delete()
    {
        if (onRoad) GoBack();
    }
}
