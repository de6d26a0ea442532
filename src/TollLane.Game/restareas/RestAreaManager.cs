using TollLane.Platform.Scene;

namespace TollLane.Game.RestAreas;

/// The rest areas of the highway, in their list order.
public sealed class RestAreaManager : Component
{
    public readonly List<RestArea> restAreas = new();

    public void UpdateAllRestAreaUpgrades()
    {
        for (int i = 0; i < restAreas.Count; i++)
            if (restAreas[i].Unlocked) restAreas[i].UpdateUpgrades();
    }
}
