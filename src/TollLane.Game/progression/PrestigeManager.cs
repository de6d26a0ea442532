using System.Globalization;
using TollLane.Game.Core;
using TollLane.Game.Rewards;
using TollLane.Game.TollBooths;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Progression;

/// Holds the permanent cash multiplier that survives a prestige reset, keeps the prestige panel's
/// texts current and performs the reset.
public sealed class PrestigeManager : Component
{
    public UIText? nextMultiplier;
    public UIText? introduction;
    public UIText? afterreset;
    float prestigeMultiplier = 1f;
    float addMultiplier;
    int unlockedCount;
    // The reload comes at the end of the frame; a second press before it must not add the bonus again.
    bool resetRequested;

    public float PrestigeMultiplier => prestigeMultiplier;
    public float AddMultiplier => addMultiplier;
    /// Unlocked booths when the texts were last computed; the HUD button shows from two on.
    public int UnlockedCount => unlockedCount;

    public void AwakeSetup()
    {
        var store = World.Store;
        if (!store.HasKey(SaveKeys.PrestigeMultiplier)) store.SetFloat(SaveKeys.PrestigeMultiplier, 1f);
        else prestigeMultiplier = store.GetFloat(SaveKeys.PrestigeMultiplier, 1f);
    }

    public void UpdateData()
    {
        int n = Singleton<TollBoothManager>()?.UnlockTollBoothes.Count ?? 0;
        unlockedCount = n;
        float f;
        if (n == 1)
        {
            addMultiplier = 0f;
            f = 1f;
        }
        else
        {
            addMultiplier = MathF.Round(n / 100f * 100f, MidpointRounding.ToEven) / 25f;
            f = addMultiplier + 1f;
        }
        SetText(nextMultiplier, "x" + Number(f));
        SetText(afterreset, "Prestige Multiplier after reset: x" + Number(prestigeMultiplier + addMultiplier));
        // Booth levels and upgrades are what this game calls purchases, and a reset wipes them: the
        // card says only what is really kept.
        SetText(introduction, "Restart the game with x" + Number(addMultiplier + 1f) + " tips on all Tolls. Your Diamonds are saved.\n" + Wiped);
    }

    public bool ResetRequested => resetRequested;

    public void InitPrestige()
    {
        if (resetRequested) return;
        resetRequested = true;
        int diamonds = Singleton<DiamondWallet>()?.Diamonds ?? World.Store.GetInt(SaveKeys.Diamonds, DiamondWallet.StartingDiamonds);
        var store = World.Store;
        var statistics = World.FindObjectOfType<PlayerStatistics>();
        // The videos' caps are the network's, not the run's: a reset must not hand out a fresh day.
        var allowance = Singleton<TollLane.Game.Services.AdsManager>()?.Allowance;
        Action wipe = allowance != null ? () => allowance.KeepThrough(store.DeleteAll) : store.DeleteAll;
        Achievements.AchievementManager.KeepThroughPrestige(store, () => PlayerStatistics.KeepThroughPrestige(store, statistics, wipe));
        prestigeMultiplier += addMultiplier;
        store.SetInt(SaveKeys.Diamonds, diamonds);
        store.SetFloat(SaveKeys.PrestigeMultiplier, prestigeMultiplier);
        store.SetInt(SaveKeys.Tutorial, 1);
        World.RequestReload();
    }

    public const string Wiped = "Cash, booths, levels, upgrades and rest areas start again from zero.";

    static string Number(float v) => v.ToString("G7", CultureInfo.CurrentCulture);

    static void SetText(UIText? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}
