namespace TollLane.Platform.Ads;

/// What a rewarded video paid out, as the network reports it.
public readonly record struct AdReward(string Label, int Amount);

/// A mediation SDK serving rewarded video for one ad unit. Notifications arrive on the main loop,
/// between or inside frames, never on another thread.
public interface IAdvertisingSdk
{
    event Action? Initialized;
    void SetSdkKey(string sdkKey);
    void SetUserId(string userId);
    void InitializeSdk();

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    event Action<string>? RewardedAdLoaded;
    event Action<string, string>? RewardedAdLoadFailed;
    event Action<string>? RewardedAdDisplayed;
    event Action<string, string>? RewardedAdDisplayFailed;
    event Action<string>? RewardedAdClicked;
    event Action<string>? RewardedAdHidden;
    event Action<string, AdReward>? RewardedAdReceivedReward;
    event Action<string, double>? RewardedAdRevenuePaid;
}
