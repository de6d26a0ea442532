using TollLane.Game.Scene;
using TollLane.Platform.Storage;

namespace TollLane.Game.Core;

/// Every key of the saved game state, in one place. Keys of numbered objects are the prefix plus the index.
public static class SaveKeys
{
    public const string Cash = "Cash";
    public const string XP = "XP";
    public const string Level = "Level";
    public const string Tutorial = "Tutorial";
    public const string CameraPos = "CameraPos";
    public const string SysString = "sysString";
    public const string PrestigeMultiplier = "prestigeMultiplier";
    public const string Diamonds = "diam";
    public const string Sound = "sound";
    public const string Haptic = "haptic";
    // The player's volume sliders, 0 to 1, under the sound switch.
    public const string MusicVolume = "musicVolume";
    public const string SoundVolume = "soundVolume";
    public const string AdQuit = "adquit";
    public const string RateSessionCount = "QV_RB_SessionCount";
    public const string RateEventCount = "QV_RB_EventCount";
    public const string RateRated = "QV_RB_Rated";
    public const string RatePostponed = "QV_RB_Postponed";
    public const string RatePostponeTime = "QV_RB_PostponeTime";
    public const string RateOptedOut = "QV_RB_OptedOut";
    public const string RateAppVersion = "QV_RB_AppVersion";
    /// An earned achievement: this prefix and the achievement's id, holding the local date and time it
    /// was earned as text (empty when that date was lost). Absent while locked; kept through a prestige.
    public const string AchievementPrefix = "ach";
    public const string AchievementDateFormat = "yyyy-MM-dd HH:mm";

    // Built once so that per-frame code never concatenates keys.
    const int Cached = 64;
    static readonly string[] toll = Build("Toll", "");
    static readonly string[] tollLevel = Build("Toll", "Level");
    static readonly string[] restAreaLevelMin = Build("RestAreaLevelMin", "");
    static readonly string[] restArea = Build("RestArea", "");
    static readonly string[] restAreaChest = Build("RestAreaChest", "");
    static readonly string[] chestTimeSpent = Build("ChestTimeSpent", "");
    static readonly string[] chestReady = Build("ChestReady", "");

    static string[] Build(string prefix, string suffix)
    {
        var keys = new string[Cached];
        for (int i = 0; i < Cached; i++) keys[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        return keys;
    }

    static string Get(string[] cache, int i, string prefix, string suffix) =>
        i >= 0 && i < Cached ? cache[i] : prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;

    /// The keys above with their types; numbered ones for every booth and rest area of the highway, and
    /// the upgrades' own keys from the data.
    public static void Register(KnownSaveKeys keys, HighwayData data)
    {
        keys.Add(Cash, StoredType.Float).Add(XP, StoredType.Float).Add(Level, StoredType.Int)
            .Add(Tutorial, StoredType.Int).Add(CameraPos, StoredType.Float).Add(SysString, StoredType.String)
            .Add(PrestigeMultiplier, StoredType.Float).Add(Diamonds, StoredType.Int)
            .Add(Sound, StoredType.Int).Add(Haptic, StoredType.Int).Add(AdQuit, StoredType.Int)
            .Add(RateSessionCount, StoredType.Int).Add(RateEventCount, StoredType.Int).Add(RateRated, StoredType.Int)
            .Add(RatePostponed, StoredType.Int).Add(RatePostponeTime, StoredType.String)
            .Add(RateOptedOut, StoredType.Int).Add(RateAppVersion, StoredType.String);

        int booths = data.Layout.BoothCount;
        keys.AddNumbered("Toll", "", booths, StoredType.Int).AddNumbered("Toll", "Level", booths, StoredType.Int);
        int areas = 0;
        foreach (var area in data.RestAreas) areas = Math.Max(areas, area.Index + 1);
        keys.AddNumbered("RestAreaLevelMin", "", areas, StoredType.Int).AddNumbered("RestArea", "", areas, StoredType.Int)
            .AddNumbered("RestAreaChest", "", areas, StoredType.Float).AddNumbered("ChestTimeSpent", "", areas, StoredType.Float)
            .AddNumbered("ChestReady", "", areas, StoredType.Int);
        foreach (var upgrade in data.GlobalUpgrades) keys.Add(upgrade.Upgrade.upgradeSaveString, StoredType.Int);
        foreach (var template in data.RestAreaUpgrades) keys.AddNumbered(template.Upgrade.upgradeSaveString, "", areas, StoredType.Int);
    }

    public static string Toll(int booth) => Get(toll, booth, "Toll", "");
    public static string TollLevel(int booth) => Get(tollLevel, booth, "Toll", "Level");
    public static string RestAreaLevelMin(int area) => Get(restAreaLevelMin, area, "RestAreaLevelMin", "");
    public static string RestArea(int area) => Get(restArea, area, "RestArea", "");
    public static string RestAreaChest(int area) => Get(restAreaChest, area, "RestAreaChest", "");
    public static string ChestTimeSpent(int area) => Get(chestTimeSpent, area, "ChestTimeSpent", "");
    public static string ChestReady(int area) => Get(chestReady, area, "ChestReady", "");
    public static string Achievement(string id) => AchievementPrefix + id;
}
