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

    public void ShowRewardVideo(Action onRewardedMethod, string placement, Action<bool>? onClosedMethod)
    {
        if (sdk == null || !sdk.IsRewardedAdReady(adUnit_android_reward)) return;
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
