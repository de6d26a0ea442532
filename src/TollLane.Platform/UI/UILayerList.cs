using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// One drawing layer: a root canvas, or a nested element with a SortingOverride.
public readonly record struct UILayer(Canvas Canvas, GameObject Root, int SortingOrder);

/// The interface's drawing layers, back to front. Draw each layer's root and its children in
/// hierarchy order, skipping children for which SortingOverride.StartsLayer holds (they are layers
/// of their own). Hit tests walk the same order backwards.
public sealed class UILayerList
{
    readonly List<UILayer> layers = new();
    World? collectedFrom;
    long collectedAt = -1;

    public int Count => layers.Count;
    /// How many times the list was built again, for checking that steady frames do not.
    public int Walks { get; private set; }
    public UILayer this[int index] => layers[index];

    /// Brings the list up to date with the world; walks the scene only when its shape changed since.
    public void Collect(World world)
    {
        if (world == collectedFrom && world.InterfaceVersion == collectedAt) return;
        collectedFrom = world;
        collectedAt = world.InterfaceVersion;
        Walks++;
        layers.Clear();
        // Only the canvases, in the order they were made: never all of the scene's objects.
        var canvases = world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var go = canvas.GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.GetComponent<Canvas>() != canvas) continue;
            if (!canvas.Enabled || HasCanvasAbove(go)) continue;
            layers.Add(new UILayer(canvas, go, canvas.SortingOrder));
            CollectOverrides(canvas, go);
        }
        // Stable insertion sort: ties keep scene order, and overrides stay above their own canvas.
        for (int i = 1; i < layers.Count; i++)
        {
            var item = layers[i];
            int j = i - 1;
            while (j >= 0 && layers[j].SortingOrder > item.SortingOrder)
            {
                layers[j + 1] = layers[j];
                j--;
            }
            layers[j + 1] = item;
        }
    }

    void CollectOverrides(Canvas canvas, GameObject go)
    {
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var s = child.GetComponent<SortingOverride>();
            if (s != null && s.OverrideSorting && s.IsActiveAndEnabled) layers.Add(new UILayer(canvas, child, s.SortingOrder));
            CollectOverrides(canvas, child);
        }
    }

    static bool HasCanvasAbove(GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }
}
