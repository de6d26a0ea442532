using System.Globalization;
using TollLane.Game.Scene;
using TollLane.Platform.Storage;

namespace TollLane.Game.Core;

/// Runs over the saved state before the scene loads: a value the game needs finite and in range that is
/// not (NaN cash, an infinite multiplier, booth level 1e9, a camera far off the highway) falls back to its
/// default or is clamped, and the fix is written back so it is made and reported once.
public static class SavedValueGuard
{
    /// Past the largest cash text suffix; beyond this a credit soon makes the wallet infinite.
    public const float MaxAmount = 1e36f;
    public const float MaxPrestigeMultiplier = 1e6f;
    public const int MaxPlayerLevel = 100_000;
    /// Booths went up to level 20 before the cap; a level past that is damage, not an old save, and is
    /// only clamped.
    public const int FormerBoothLevelMax = 20;

    /// Returns one line per value it changed.
    public static List<string> Apply(KeyValueStore store, HighwayData data)
    {
        var fixes = new List<string>();
        Float(store, SaveKeys.Cash, 0f, 0f, MaxAmount, fixes);
        Float(store, SaveKeys.XP, 0f, 0f, MaxAmount, fixes);
        Float(store, SaveKeys.PrestigeMultiplier, 1f, 1f, MaxPrestigeMultiplier, fixes);
        Int(store, SaveKeys.Level, 0, MaxPlayerLevel, fixes);
        Int(store, SaveKeys.Diamonds, 0, int.MaxValue, fixes);

        // 0 is the absent level, which the booth's set-up turns into 1.
        int boothLevelMax = Math.Max(1, data.TollsInformation.LevelMax);
        for (int i = 0; i < data.Layout.BoothCount; i++)
        {
            string key = SaveKeys.TollLevel(i);
            if (!store.HasKey(key) || store.GetInt(key, 0) == 0) continue;
            int before = store.GetInt(key, 0);
            Int(store, key, 1, boothLevelMax, fixes);
            if (before > boothLevelMax && before <= FormerBoothLevelMax) RefundLevelsAboveCap(store, data, i, boothLevelMax, before, fixes);
        }
        foreach (var entry in data.GlobalUpgrades)
            Int(store, entry.Upgrade.upgradeSaveString, 0, Math.Max(0, entry.Upgrade.levelMax), fixes);
        foreach (var area in data.RestAreas)
        {
            Float(store, SaveKeys.RestAreaChest(area.Index), 0f, 0f, MaxAmount, fixes);
            Float(store, SaveKeys.ChestTimeSpent(area.Index), 0f, 0f, MaxAmount, fixes);
            foreach (var entry in data.RestAreaUpgrades)
                Int(store, HighwayBuilder.RestAreaUpgradeKey(entry, area), 0, Math.Max(0, entry.Upgrade.levelMax), fixes);
        }

        // Only 1 means done; any other value is a tutorial not yet finished, as a fresh save has it.
        if (store.TryGet(SaveKeys.Tutorial, out var tutorial) && tutorial.Type == StoredType.Int && tutorial.Int is not (0 or 1))
        {
            store.SetInt(SaveKeys.Tutorial, 0);
            fixes.Add($"'{SaveKeys.Tutorial}' was {tutorial.Int}; set to 0 (only 1 means finished)");
        }
        Int(store, SaveKeys.RateSessionCount, 0, int.MaxValue, fixes);
        Int(store, SaveKeys.RateEventCount, 0, int.MaxValue, fixes);

        // The player's statistics only grow from zero; a sum past the float range stays at its top.
        Float(store, Progression.PlayerStatistics.TimePlayedKey, 0f, 0f, float.MaxValue, fixes);
        Float(store, Progression.PlayerStatistics.CashRunKey, 0f, 0f, float.MaxValue, fixes);
        Float(store, Progression.PlayerStatistics.CashAllKey, 0f, 0f, float.MaxValue, fixes);
        Float(store, Progression.PlayerStatistics.BestTollKey, 0f, 0f, float.MaxValue, fixes);
        Int(store, Progression.PlayerStatistics.CarsCashedKey, 0, int.MaxValue, fixes);
        Int(store, Progression.PlayerStatistics.BoothsUnlockedKey, 0, int.MaxValue, fixes);
        Int(store, Progression.PlayerStatistics.PrestigesKey, 0, int.MaxValue, fixes);
        foreach (var key in Progression.PlayerStatistics.EventCountKeys) Int(store, key, 0, int.MaxValue, fixes);

        // An earned achievement stays earned whatever its date reads; only a date that is not one is cleared.
        foreach (var a in data.Achievements.List) AchievementDate(store, SaveKeys.Achievement(a.Id), fixes);

        // The camera's own pan bounds: from its left stop to just past the last booth.
        float minX = data.Camera.MinX;
        float maxX = data.Layout.BoothCount > 0 ? data.BoothX(data.Layout.BoothCount - 1) + 15f : minX;
        Float(store, SaveKeys.CameraPos, 0f, minX, Math.Max(minX, maxX), fixes);
        return fixes;
    }

    /// A save from before the level cap keeps what its levels above the cap cost, as cash. The level is
    /// written back at the cap, so this is paid once.
    static void RefundLevelsAboveCap(KeyValueStore store, HighwayData data, int booth, int cap, int level, List<string> fixes)
    {
        var info = data.TollsInformation;
        float prestige = store.GetFloat(SaveKeys.PrestigeMultiplier, 1f);
        float priceBase = TollBooths.TollEconomy.LevelPriceBase(booth, TollBooths.TollEconomy.CashBase(info, booth, prestige));
        double refund = 0;
        for (int l = cap; l < level; l++) refund += TollBooths.TollEconomy.LevelPrice(info, priceBase, l);
        float cash = store.GetFloat(SaveKeys.Cash, 0f);
        float paid = (float)Math.Min(refund, MaxAmount - cash);
        if (!(paid > 0f)) return;
        store.SetFloat(SaveKeys.Cash, cash + paid);
        fixes.Add($"booth {booth}: {level - cap} levels above the cap of {cap} refunded as {Text(paid)} cash");
    }

    static void Float(KeyValueStore store, string key, float fallback, float min, float max, List<string> fixes)
    {
        // A key of another type reads as the default anyway.
        if (!store.TryGet(key, out var stored) || stored.Type != StoredType.Float) return;
        float value = stored.Float;
        float fixedValue;
        string how;
        if (float.IsNaN(value)) { fixedValue = fallback; how = "its default"; }
        else if (value < min) { fixedValue = min; how = "the lowest it may be"; }
        else if (value > max) { fixedValue = max; how = "the highest it may be"; }
        else return;
        store.SetFloat(key, fixedValue);
        fixes.Add($"'{key}' was {Text(value)}; set to {Text(fixedValue)} ({how})");
    }

    static void Int(KeyValueStore store, string key, int min, int max, List<string> fixes)
    {
        if (!store.TryGet(key, out var stored) || stored.Type != StoredType.Int) return;
        int value = stored.Int;
        int fixedValue = Math.Clamp(value, min, max);
        if (fixedValue == value) return;
        store.SetInt(key, fixedValue);
        fixes.Add($"'{key}' was {value}; set to {fixedValue} (the {(value < min ? "lowest" : "highest")} it may be)");
    }

    static void AchievementDate(KeyValueStore store, string key, List<string> fixes)
    {
        if (!store.TryGet(key, out var stored)) return;
        if (stored.Type == StoredType.String)
        {
            string text = stored.String ?? "";
            if (text.Length == 0 || DateTime.TryParseExact(text, SaveKeys.AchievementDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return;
            store.SetString(key, "");
            fixes.Add($"'{key}' held '{text}', not a date; kept as earned with no date");
            return;
        }
        store.SetString(key, "");
        fixes.Add($"'{key}' was a number, not a date; kept as earned with no date");
    }

    static string Text(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
