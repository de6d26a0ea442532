using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// A screen-space interface root. Canvas units scale with the screen: the reference height maps to the
/// screen height, so layouts keep their proportions from small to large windows. A window narrower than
/// the reference width scales by its width instead (a tall window), so the widest card still fits.
public sealed class Canvas : Component
{
    public float ReferenceHeight = 720f;
    public float ReferenceWidth = 800f;
    int sortingOrder;

    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder == value) return; sortingOrder = value; StructureChanged(); }
    }
    public float ScreenWidth = 1280f;
    public float ScreenHeight = 720f;

    public float ScaleFactor
    {
        get
        {
            if (ScreenHeight <= 0) return 1f;
            float s = ScreenHeight / ReferenceHeight;
            if (ReferenceWidth > 0 && ScreenWidth > 0) s = MathF.Min(s, ScreenWidth / ReferenceWidth);
            return s;
        }
    }
    public float Width => ScreenWidth / ScaleFactor;
    public float Height => ScreenHeight / ScaleFactor;
}
