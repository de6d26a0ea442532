/*
 * Pays cash for a watched video: ShowAd hands RewardShow to the ads manager as its callback, and
 * RewardShow adds cashToGive, then hides the welcome-back card.
 */
using TollLane.Game.Core;
using TollLane.Game.Services;
using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;

namespace TollLane.Game.Rewards;

/// The welcome-back card's video button: pays its multiplied amount once the video is watched.
public sealed class AdsButtonRewardMoney : Component
{
    /// <summary>
    /// Filled by Inactivity.Pay with the multiplier already applied: a plain 200 at videoMultiplier
    /// 3 arrives as 600.
    /// </summary>
    public float cashToGive;
    readonly Action rewardShow;

    public AdsButtonRewardMoney() { rewardShow = RewardShow; }

    public void ShowAd() => World.SingletonOrCreate<AdsManager>().ShowRewardVideo(rewardShow, VideoPlacements.WelcomeBack, null);

    public void RewardShow()
    {
        Singleton<CurrencyManager>()?.AddCash(cashToGive, false);
        Singleton<WelcomeBackCanvas>()?.Hide();
        World.FindObjectOfType<Achievements.AchievementManager>()?.EarnReachableQuietly();
        Singleton<SoundManager>()?.CashInSound?.Play();
        World.Haptics.Vibrate(HapticKind.Heavy);
    }
}
