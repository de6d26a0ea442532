namespace TollLane.Platform.Ads;

/// The desktop's own rewarded video: a sponsor's card shown over the game for a few seconds, then a
/// close button. It counts real time only when the world steps it, so a headless run plays it frame by
/// frame exactly as the window does. The window draws it and reports the player's clicks.
public sealed class SponsorVideo : IAdvertisingSdk
{
    public enum State { NotLoaded, Loading, Ready, Showing }

    /// Seconds the video plays before its reward is earned.
    public float VideoSeconds = 5f;
    /// Seconds a load takes.
    public float LoadSeconds = 1f;
    /// Chance in [0, 1] that a load fails.
    public float FailureRate;

    readonly Random random;
    State state;
    string adUnit = "";
    float loadLeft;
    bool failNextLoad;
    bool initializePending;
    float shownFor;
    bool rewarded;

    public SponsorVideo(int seed = 1) { random = new Random(seed); }

    public State Current => state;
    public bool IsShowing => state == State.Showing;
    public string SdkKey { get; private set; } = "";
    public string UserId { get; private set; } = "";
    public bool IsInitialized { get; private set; }
    /// Loads asked for since the start, failed or not.
    public int LoadRequests { get; private set; }
    /// Real seconds the showing video has played.
    public float ShownFor => shownFor;
    /// Seconds until the reward; 0 once earned.
    public float SecondsLeft => state == State.Showing ? MathF.Max(0f, VideoSeconds - shownFor) : 0f;
    /// The showing video has played to its end and paid; only the close button is left.
    public bool RewardEarned => state == State.Showing && rewarded;

    public event Action? Initialized;
    public event Action<string>? RewardedAdLoaded;
    public event Action<string, string>? RewardedAdLoadFailed;
    public event Action<string>? RewardedAdDisplayed;
    public event Action<string, string>? RewardedAdDisplayFailed;
    public event Action<string>? RewardedAdClicked;
    public event Action<string>? RewardedAdHidden;
    public event Action<string, AdReward>? RewardedAdReceivedReward;
    public event Action<string, double>? RewardedAdRevenuePaid;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";
    public void SetUserId(string userId) => UserId = userId ?? "";

    // Like a network SDK, it reports back on a later frame, not inside the call.
    public void InitializeSdk() => initializePending = true;

    public void LoadRewardedAd(string adUnitId)
    {
        LoadRequests++;
        // One ad unit, one video: a load while one is ready or showing keeps it.
        if (state is State.Ready or State.Showing) return;
        adUnit = adUnitId ?? "";
        state = State.Loading;
        loadLeft = LoadSeconds;
    }

    public bool IsRewardedAdReady(string adUnitId) => state == State.Ready && adUnitId == adUnit;

    public void ShowRewardedAd(string adUnitId)
    {
        if (!IsRewardedAdReady(adUnitId))
        {
            RewardedAdDisplayFailed?.Invoke(adUnitId, "no video is loaded for this ad unit");
            return;
        }
        state = State.Showing;
        shownFor = 0f;
        rewarded = false;
        RewardedAdDisplayed?.Invoke(adUnit);
        RewardedAdRevenuePaid?.Invoke(adUnit, 0.0);
    }

    /// The next load, or the one under way, fails.
    public void FailNextLoad() => failNextLoad = true;

    /// Advances the real clock by one frame's worth.
    public void Tick(float realSeconds)
    {
        if (initializePending)
        {
            initializePending = false;
            IsInitialized = true;
            Initialized?.Invoke();
        }
        switch (state)
        {
            case State.Loading:
                loadLeft -= realSeconds;
                if (loadLeft > 0f) break;
                bool fails = failNextLoad || (FailureRate > 0f && random.NextDouble() < FailureRate);
                failNextLoad = false;
                if (fails)
                {
                    state = State.NotLoaded;
                    RewardedAdLoadFailed?.Invoke(adUnit, "no sponsor available");
                }
                else
                {
                    state = State.Ready;
                    RewardedAdLoaded?.Invoke(adUnit);
                }
                break;
            case State.Showing:
                shownFor += realSeconds;
                if (!rewarded && shownFor >= VideoSeconds) Reward();
                break;
        }
    }

    /// The video plays to its end at once (its reward, if not yet earned), then closes.
    public void WatchToEnd()
    {
        if (state != State.Showing) return;
        if (!rewarded)
        {
            shownFor = VideoSeconds;
            Reward();
        }
        Close();
    }

    /// The close button: hidden, with the reward only if the video played to its end.
    public void Close()
    {
        if (state != State.Showing) return;
        state = State.NotLoaded;
        RewardedAdHidden?.Invoke(adUnit);
    }

    /// A click on the sponsor's card.
    public void Click()
    {
        if (state == State.Showing) RewardedAdClicked?.Invoke(adUnit);
    }

    void Reward()
    {
        rewarded = true;
        RewardedAdReceivedReward?.Invoke(adUnit, new AdReward("reward", 1));
    }
}
