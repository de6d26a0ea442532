using TollLane.Game.Core;
using TollLane.Platform.Scene;

namespace TollLane.Game.Progression;

/// Holds the permanent cash multiplier that survives a prestige reset.
public sealed class PrestigeManager : Component
{
    float prestigeMultiplier = 1f;

    public float PrestigeMultiplier => prestigeMultiplier;

    public void AwakeSetup()
    {
        var store = World.Store;
        if (!store.HasKey(SaveKeys.PrestigeMultiplier)) store.SetFloat(SaveKeys.PrestigeMultiplier, 1f);
        else prestigeMultiplier = store.GetFloat(SaveKeys.PrestigeMultiplier, 1f);
    }

    /// Refreshes the prestige texts; the prestige panel hooks in here.
    public void UpdateData() { }
}
