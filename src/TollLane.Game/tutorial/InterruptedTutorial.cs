using TollLane.Game.Core;
using TollLane.Platform.Storage;

namespace TollLane.Game.Tutorial;

/// A tutorial cut off by a crash or a kill ends as one cut off by quitting does: the next launch is
/// normal play. Its steps are not saved; what tells is "Tutorial" written as 0 (not absent) when the
/// first booth is built, which only a quit or the tutorial's end turns into 1.
public static class InterruptedTutorial
{
    /// The first step began: the booth is built in this same frame.
    public static void Begin(KeyValueStore store) => store.SetInt(SaveKeys.Tutorial, 0);

    /// Marks the tutorial finished when an earlier run began it and never quit; true when it did.
    public static bool Settle(KeyValueStore store, int boothCount)
    {
        if (!store.TryGet(SaveKeys.Tutorial, out var flag) || flag.Type != StoredType.Int || flag.Int != 0) return false;
        for (int i = 0; i < boothCount; i++)
        {
            if (store.GetInt(SaveKeys.Toll(i), 0) != 1) continue;
            store.SetInt(SaveKeys.Tutorial, 1);
            return true;
        }
        return false;
    }
}
