using TollLane.Game.Scene;
using TollLane.Platform.Storage;

namespace TollLane.Game.Core;

/// Every key the game saves, with its type, for checking what an import may bring in. A feature that
/// saves keys of its own adds a line here that registers them.
public static class SavedKeyTable
{
    public static KnownSaveKeys For(HighwayData data)
    {
        var keys = new KnownSaveKeys();
        SaveKeys.Register(keys, data);
        Progression.PlayerStatistics.RegisterKeys(keys);
        UI.NumberNotation.RegisterKeys(keys);
        UI.PlaySettings.RegisterKeys(keys);
        Achievements.AchievementManager.RegisterKeys(keys, data);
        return keys;
    }
}
