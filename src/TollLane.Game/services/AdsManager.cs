using TollLane.Game.Core;
using TollLane.Platform.Ads;
using TollLane.Platform.Scene;

namespace TollLane.Game.Services;

/// The one talker to the advertising SDK: keeps a rewarded video loaded, retries failed loads with a
/// growing delay, holds the game clock while a video is on screen and runs the caller's reward action
/// once the reward is earned.
public sealed class AdsManager : Component
{
    public const string UserId = "USER_ID";
    public const float ShowingTimeScale = 0.001f;
    const int MaxRetryExponent = 6;

    public string adUnit_android_reward = "";
    public string sdkKey = "";
    int retryRewardAttempt;
    string currentPlacementRV = "";
    // Per scene rather than per program: a reload must not carry a reward action into the new scene.
    readonly List<Action> onUserEarnedReward = new();
    readonly List<Action<bool>> onUserClosedAd = new();
    readonly List<Action> rewarding = new();
    readonly List<Action<bool>> closing = new();
    IAdvertisingSdk? sdk;
    VideoAllowance? allowance;
    string[]? waitTexts;
    bool subscribed;
    bool rewardedThisShowing;
    bool showing;

    readonly Action onInitialized;
    readonly Action<string> onLoaded, onDisplayed, onClicked, onHidden;
    readonly Action<string, string> onLoadFailed, onDisplayFailed;
    readonly Action<string, AdReward> onReward;
    readonly Action<string, double> onRevenue;

    public AdsManager()
    {
        onInitialized = InitializeRewardedAds;
        onLoaded = OnRewardedAdLoadedEvent;
        onLoadFailed = OnRewardedAdLoadFailedEvent;
        onDisplayed = OnRewardedAdDisplayedEvent;
        onDisplayFailed = OnRewardedAdFailedToDisplayEvent;
        onClicked = OnRewardedAdClickedEvent;
        onHidden = OnRewardedAdHiddenEvent;
        onReward = OnRewardedAdReceivedRewardEvent;
        onRevenue = OnRewardedAdRevenuePaidEvent;
    }

    public int RetryRewardAttempt => retryRewardAttempt;
    public string CurrentPlacementRV => currentPlacementRV;

    protected override void Awake()
    {
        sdk = World.Ads;
        sdk.Initialized += onInitialized;
        sdk.SetSdkKey(sdkKey);
        sdk.SetUserId(UserId);
        sdk.InitializeSdk();
    }

    protected override void OnDisable()
    {
        if (sdk == null) return;
        sdk.Initialized -= onInitialized;
        Unsubscribe();
    }

    public bool IsReady() => sdk != null && sdk.IsRewardedAdReady(adUnit_android_reward);
    /// For scripts, which read members: whether a video is loaded and can be shown.
    public bool VideoReady => IsReady();

    /// The placements' caps, kept in the save.
    public VideoAllowance Allowance => allowance ??= new VideoAllowance(World.Store, World.LocalTime);

    /// A video is loaded and the placement is not capped.
    public bool IsReady(string placement) => IsReady() && Allowance.IsAvailable(placement);

    /// Seconds until the placement may pay a video again; 0 when it is not capped now.
    public double SecondsUntilVideo(string placement) => Allowance.SecondsUntilAvailable(placement);

    /// "4:05" under an hour, "3 H 20" above, made once so a countdown allocates nothing as it runs.
    public string WaitText(double seconds)
    {
        const int hour = 3600, day = 24 * 60;
        if (waitTexts == null)
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            waitTexts = new string[hour + day];
            for (int i = 0; i < hour; i++) waitTexts[i] = (i / 60).ToString(inv) + ":" + (i % 60).ToString("00", inv);
            for (int m = 0; m < day; m++) waitTexts[hour + m] = (m / 60).ToString(inv) + " H " + (m % 60).ToString("00", inv);
        }
        int s = (int)Math.Ceiling(Math.Max(0.0, seconds));
        return s < hour ? waitTexts[s] : waitTexts[hour + Math.Min(day - 1, (int)Math.Ceiling(s / 60.0))];
    }

    public void ShowRewardVideo(Action onRewardedMethod, string placement, Action<bool>? onClosedMethod)
    {
        if (sdk == null || !sdk.IsRewardedAdReady(adUnit_android_reward)) return;
        // A capped placement answers as if no video were loaded: the caller's offer stays as it was.
        if (!Allowance.IsAvailable(placement)) return;
        rewardedThisShowing = false;
        sdk.ShowRewardedAd(adUnit_android_reward);
        currentPlacementRV = placement;
        if (onClosedMethod != null) onUserClosedAd.Add(onClosedMethod);
        onUserEarnedReward.Clear();
        onUserEarnedReward.Add(onRewardedMethod);
    }

    public void InitializeRewardedAds()
    {
        if (sdk == null) return;
        if (!subscribed)
        {
            sdk.RewardedAdLoaded += onLoaded;
            sdk.RewardedAdLoadFailed += onLoadFailed;
            sdk.RewardedAdDisplayed += onDisplayed;
            sdk.RewardedAdDisplayFailed += onDisplayFailed;
            sdk.RewardedAdClicked += onClicked;
            sdk.RewardedAdHidden += onHidden;
            sdk.RewardedAdReceivedReward += onReward;
            sdk.RewardedAdRevenuePaid += onRevenue;
            subscribed = true;
        }
        LoadRewardedAd();
    }

    void Unsubscribe()
    {
        if (sdk == null || !subscribed) return;
        sdk.RewardedAdLoaded -= onLoaded;
        sdk.RewardedAdLoadFailed -= onLoadFailed;
        sdk.RewardedAdDisplayed -= onDisplayed;
        sdk.RewardedAdDisplayFailed -= onDisplayFailed;
        sdk.RewardedAdClicked -= onClicked;
        sdk.RewardedAdHidden -= onHidden;
        sdk.RewardedAdReceivedReward -= onReward;
        sdk.RewardedAdRevenuePaid -= onRevenue;
        subscribed = false;
    }

    public void LoadRewardedAd() => sdk?.LoadRewardedAd(adUnit_android_reward);

    /// Seconds of game time before the next load after this many failures in a row.
    public static float RetryDelay(int attempt) => (float)Math.Pow(2.0, Math.Min(MaxRetryExponent, attempt));

    void OnRewardedAdLoadedEvent(string adUnitId) => retryRewardAttempt = 0;

    void OnRewardedAdLoadFailedEvent(string adUnitId, string error)
    {
        retryRewardAttempt++;
        Invoke(nameof(LoadRewardedAd), RetryDelay(retryRewardAttempt));
    }

    void OnRewardedAdDisplayedEvent(string adUnitId)
    {
        showing = true;
        Time.TimeScale = ShowingTimeScale;
    }

    /// The time scale play returns to: the video's crawl while one is on screen, else full speed.
    public static float PlayTimeScale(AdsManager? ads) => ads != null && ads.IsAlive && ads.showing ? ShowingTimeScale : 1f;
    /// A rewarded video is on screen, between its displayed and hidden reports.
    public bool Showing => showing;

    void OnRewardedAdFailedToDisplayEvent(string adUnitId, string error) => LoadRewardedAd();

    void OnRewardedAdClickedEvent(string adUnitId) { }

    void OnRewardedAdHiddenEvent(string adUnitId)
    {
        showing = false;
        Time.TimeScale = 1f;
        if (onUserClosedAd.Count > 0)
        {
            closing.AddRange(onUserClosedAd);
            onUserClosedAd.Clear();
            for (int i = 0; i < closing.Count; i++) closing[i](rewardedThisShowing);
            closing.Clear();
        }
        LoadRewardedAd();
    }

    void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward)
    {
        if (!rewardedThisShowing) Allowance.Record(currentPlacementRV);
        rewardedThisShowing = true;
        // The list is emptied before the actions run, so a second report of the same showing runs nothing.
        rewarding.AddRange(onUserEarnedReward);
        onUserEarnedReward.Clear();
        for (int i = 0; i < rewarding.Count; i++) rewarding[i]();
        rewarding.Clear();
    }

    void OnRewardedAdRevenuePaidEvent(string adUnitId, double revenue) { }

    protected override void OnApplicationPause(bool paused) => World.Store.SetInt(SaveKeys.AdQuit, 1);

    protected override void OnApplicationQuit() => World.Store.SetInt(SaveKeys.AdQuit, 1);
}
