using TollLane.Game.TollBooths;
using TollLane.Platform.Scene;
using static TollLane.Game.UI.UiElements;

namespace TollLane.Game.RestAreas;

/// One theme's building of a rest area, in tiers that grow with the food price.
public sealed class RestAreaBuildingVisualSetter : Component
{
    public ENVIRONMENT environment = ENVIRONMENT.BASE;
    public readonly List<GameObject> foodPriceMeshLevels = new();

    public int Length => foodPriceMeshLevels.Count;

    protected override void Awake() => Hide();

    /// Shows tier index and hides the others; each tier is switched only when it changes.
    public void SetBuildingVisualTier(int index)
    {
        for (int i = 0; i < foodPriceMeshLevels.Count; i++) Show(foodPriceMeshLevels[i], i == index);
    }

    public void Hide()
    {
        for (int i = 0; i < foodPriceMeshLevels.Count; i++) Show(foodPriceMeshLevels[i], false);
    }

    public void Hide(int index)
    {
        if (index >= 0 && index < foodPriceMeshLevels.Count) Show(foodPriceMeshLevels[index], false);
    }
}
