using TollLane.Game.UI;
using TollLane.Game.Core;
using TollLane.Game.TollBooths;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Rewards;

/// One time warp of the shop: minutes of the best booth's earnings paid at once, for diamonds or, on
/// the free row, for a video.
public sealed class TimeWarp : Component
{
    readonly TollLane.Game.UI.NotationLookup notation = new();
    // A bought warp pays as if the best booth cashed a car a second; the free one a third of that.
    public const float BoughtSecondsPerMinute = 60f;
    public const float FreeSecondsPerMinute = 20f;
    public const int BoughtPerMinuteWithoutBooth = 500;
    public const int FreePerMinuteWithoutBooth = 100;

    public UIText? rewardtext;
    public int minutes;
    float reward;
    public bool GetByRV;
    /// The row's price in diamonds, passed by its buy button.
    public int price;

    public float Reward => reward;

    public void Init()
    {
        var booths = Singleton<TollBoothManager>();
        bool anyBooth = booths != null && booths.UnlockTollBoothes.Count > 0;
        if (anyBooth)
        {
            float h = Singleton<LevelManager>()?.GetHighMoneyTollBooth() ?? 0f;
            reward = (h * minutes) * (GetByRV ? FreeSecondsPerMinute : BoughtSecondsPerMinute);
        }
        else reward = minutes * (GetByRV ? FreePerMinuteWithoutBooth : BoughtPerMinuteWithoutBooth);
        if (rewardtext != null) rewardtext.Text = "x" + UnitConversion.CashUnit(reward, notation.Get(World));
    }

    public void BuyTimeWarp(int diams)
    {
        var wallet = Singleton<DiamondWallet>();
        if (wallet == null || !wallet.HasEnoughDiamond(diams)) return;
        wallet.SpendDiamond(diams);
        Singleton<CurrencyManager>()?.AddCash(reward, false);
        Singleton<SoundManager>()?.RewardSound?.Play();
        var from = GetComponent<RectTransform>();
        if (from != null) Singleton<CurrencyManager>()?.MyCoinAttraction?.BurstCoinsFrom(from);
        Warped(World);
    }

    /// A warp paid: it counts, and what its cash made reachable is earned as one batch.
    public static void Warped(World world)
    {
        world.FindObjectOfType<Progression.PlayerStatistics>()?.TimeWarpUsed();
        world.FindObjectOfType<Achievements.AchievementManager>()?.EarnReachableQuietly();
    }

    /// The row's buy button.
    public void Click_Buy() => BuyTimeWarp(price);
}
