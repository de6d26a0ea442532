/*
 * Runs the shop panel and pays out its two video rewards. OpenShop has each listed time warp work
 * out its reward before the panel opens, and CloseShop reverses the open flag. The ShowAd methods
 * hand a stored handler to AdsManager, and the Handle methods credit diamonds or cash when they
 * are invoked.
 */
using TollLane.Game.Core;
using TollLane.Game.Services;
using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.UI;

namespace TollLane.Game.Rewards;

/// The shop: time warps for diamonds, a free time warp and free diamonds for a video.
public sealed class ShopManager : Component
{
    public Scrollbar? showScroll;
    public UIBehaviour? myUIBehaviourBase;
    public readonly List<TimeWarp> timewarps = new();
    public TimeWarp? FreeTimeWarpRewardVideo;
    public int diamondFromRV;
    bool open;
    readonly Action freeDiamond, freeTimeWarp;

    public ShopManager()
    {
        freeDiamond = HandleRewardBasedVideoRewardedFreeDiamond;
        freeTimeWarp = HandleRewardBasedVideoRewardedFreeTimeWarp;
    }

    public bool IsOpen => open;

    public void OpenShop()
    {
        // This scroll bar counts from the top: the list opens at its first row.
        if (showScroll != null) showScroll.Value = 0f;
        // Rewards depend on the best booth at this moment, and a row pays the figure stored by its
        // last Init, so refresh them before the player can buy.
        InitTimeWarp();
        open = true;
        myUIBehaviourBase?.Open();
    }

    public void CloseShop()
    {
        open = false;
        myUIBehaviourBase?.Close();
    }

    public void InitTimeWarp()
    {
        for (int i = 0; i < timewarps.Count; i++) timewarps[i].Init();
    }

    public void ShowAdFreeDiamond() => World.SingletonOrCreate<AdsManager>().ShowRewardVideo(freeDiamond, VideoPlacements.FreeDiamond, null);
    public void ShowAdFreeTimeWarp() => World.SingletonOrCreate<AdsManager>().ShowRewardVideo(freeTimeWarp, VideoPlacements.FreeTimeWarp, null);

    public void HandleRewardBasedVideoRewardedFreeDiamond()
    {
        Singleton<DiamondWallet>()?.AddDiamond(diamondFromRV);
        Singleton<SoundManager>()?.RewardSound?.Play();
        World.Haptics.Vibrate(HapticKind.Plain);
    }

    public void HandleRewardBasedVideoRewardedFreeTimeWarp()
    {
        if (FreeTimeWarpRewardVideo != null)
        {
            // Pays the stored figure and computes nothing here. A free row of 10 minutes,
            // initialised with no booth unlocked, holds 10 * 100 = 1000.
            Singleton<CurrencyManager>()?.AddCash(FreeTimeWarpRewardVideo.Reward, false);
            TimeWarp.Warped(World);
        }
        World.Haptics.Vibrate(HapticKind.Plain);
    }
}
