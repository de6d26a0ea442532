using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// A screen-space interface root. Canvas units scale with the screen: the reference height maps to the
/// screen height, so layouts keep their proportions from small to large windows.
public sealed class Canvas : Component
{
    public float ReferenceHeight = 720f;
    int sortingOrder;

    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder == value) return; sortingOrder = value; StructureChanged(); }
    }
    public float ScreenWidth = 1280f;
    public float ScreenHeight = 720f;

    public float ScaleFactor => ScreenHeight <= 0 ? 1f : ScreenHeight / ReferenceHeight;
    public float Width => ScreenWidth / ScaleFactor;
    public float Height => ReferenceHeight;
}
