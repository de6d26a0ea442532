using TollLane.Game.UI;
using System.Globalization;
using TollLane.Game.Core;
using TollLane.Game.TollBooths;
using TollLane.Platform.Scene;

namespace TollLane.Game.Rewards;

/// Offline earnings: on return after more than five minutes, the unlocked booths are paid a tenth of
/// what they would have earned, for at most two hours. Runs after every booth has its level and cash base.
public sealed class Inactivity : Component
{
    public const float MinSeconds = 300f;
    public const float MaxSeconds = 7200f;
    public const float OfflineRate = 0.1f;

    DateTime currentDate;
    float secondes;
    public AdsButtonRewardMoney? AdButton;
    float cashToGive;
    /// The video collection pays this many times the plain amount.
    public float videoMultiplier = 3f;

    public float Secondes => secondes;
    public float CashToGive => cashToGive;

    public void Init()
    {
        currentDate = World.LocalTime.Now;
        var store = World.Store;
        // A stamp that is not a date counts as none: no time away to pay for.
        if (!TryDecode(store.GetString(SaveKeys.SysString, ""), out var stored))
        {
            store.SetString(SaveKeys.SysString, Encode(currentDate));
            stored = currentDate;
        }
        Pay((float)(currentDate - stored).TotalSeconds);
    }

    /// Real time the running game did not see (the machine asleep, the process stopped): paid as a quit
    /// and a return after that long would be. The stamp moves to now, so a later start does not pay the
    /// same time again; a card still open adds the new time to its own.
    public void Return(double seconds)
    {
        if (World.Store.GetInt(SaveKeys.Tutorial, 0) != 1) return;
        currentDate = World.LocalTime.Now;
        World.Store.SetString(SaveKeys.SysString, Encode(currentDate));
        var panel = Singleton<WelcomeBackCanvas>();
        float earlier = panel != null && panel.IsShown ? secondes : 0f;
        cashToGive = 0f;
        Pay(earlier + (float)Math.Min(seconds, MaxSeconds));
    }

    void Pay(float elapsedSeconds)
    {
        secondes = MathF.Round(elapsedSeconds, MidpointRounding.ToEven);
        if (secondes > MaxSeconds) secondes = MaxSeconds;
        else if (!(secondes > MinSeconds)) return;

        var booths = Singleton<TollBoothManager>();
        if (booths != null)
        {
            float speedBase = booths.TollsInformationData.localTollCashInSpeedBase;
            var unlocked = booths.UnlockTollBoothes;
            for (int i = 0; i < unlocked.Count; i++)
            {
                var b = unlocked[i];
                // The level factor scales the cash-in time, so a levelled booth serves more cars away, not fewer.
                cashToGive += (secondes / (speedBase * b.CashInSpeedMultiplicator)) * (b.CashBase * b.CashMultiplicator);
            }
        }
        cashToGive *= OfflineRate;
        var panel = Singleton<WelcomeBackCanvas>();
        panel?.SetTimeAway(secondes);
        panel?.SetCashGainValue(cashToGive);
        panel?.Show();
        if (AdButton != null) AdButton.cashToGive = cashToGive * videoMultiplier;
    }

    public void SkipAds()
    {
        var wallet = Singleton<CurrencyManager>();
        wallet?.AddCash(cashToGive, false);
        wallet?.MyCoinAttraction?.BurstCoins();
        Singleton<SoundManager>()?.RewardSound?.Play();
        Singleton<WelcomeBackCanvas>()?.Hide();
        World.FindObjectOfType<Achievements.AchievementManager>()?.EarnReachableQuietly();
    }

    protected override void OnApplicationQuit()
    {
        if (World.Store.GetInt(SaveKeys.Tutorial, 0) == 1)
            World.Store.SetString(SaveKeys.SysString, Encode(World.LocalTime.Now));
    }

    /// The 64-bit date-time form of a local time (UTC ticks with the local kind in the top bits), in decimal.
    public static string Encode(DateTime local) =>
        DateTime.SpecifyKind(local, DateTimeKind.Local).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// The local time a stamp stands for; false for an empty text, one that is not a number, or one out of range.
    public static bool TryDecode(string text, out DateTime local)
    {
        local = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary)) return false;
        try { local = DateTime.FromBinary(binary); }
        catch (ArgumentException) { return false; }
        if (local.Kind == DateTimeKind.Utc) local = local.ToLocalTime();
        return true;
    }
}
