using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// Lifts a nested element and its children out of its canvas's drawing order into a layer of its own,
/// placed by SortingOrder among the canvases (ties draw above the canvas it sits in).
public sealed class SortingOverride : Component
{
    bool overrideSorting = true;
    int sortingOrder;

    public bool OverrideSorting
    {
        get => overrideSorting;
        set { if (overrideSorting == value) return; overrideSorting = value; StructureChanged(); }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder == value) return; sortingOrder = value; StructureChanged(); }
    }

    /// Whether this element starts its own layer, so its canvas's walk skips it.
    public static bool StartsLayer(GameObject go)
    {
        var s = go.GetComponent<SortingOverride>();
        return s != null && s.OverrideSorting && s.IsActiveAndEnabled;
    }
}
