using System.Numerics;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Tests.UI;

/// Frame stepping and element building shared by the interface tests. Pointer positions are screen pixels.
static class UiScene
{
    public const float Dt = 1 / 60f;

    public static void Frames(World w, int count)
    {
        for (int i = 0; i < count; i++)
        {
            w.Input.BeginFrame();
            w.Step(Dt);
        }
    }

    public static void Seconds(World w, float seconds) => Frames(w, (int)MathF.Round(seconds / Dt));

    public static void Press(World w, Vector2 pixels)
    {
        w.Input.BeginFrame();
        w.Input.ReportFinger(0, pixels, true);
        w.Input.SetPointer(pixels, true, true, false);
        w.Step(Dt);
    }

    public static void Hold(World w, Vector2 pixels)
    {
        w.Input.BeginFrame();
        w.Input.ReportFinger(0, pixels, false);
        w.Input.SetPointer(pixels, false, true, false);
        w.Step(Dt);
    }

    public static void Release(World w, Vector2 pixels)
    {
        w.Input.BeginFrame();
        w.Input.ReportRelease(0, pixels);
        w.Input.SetPointer(pixels, false, false, true);
        w.Step(Dt);
    }

    /// An element placed by its top-left corner inside the parent's rectangle, in canvas units.
    public static RectTransform Element(World w, string name, Transform parent, float x, float y, float width, float height, bool image = true)
    {
        var go = new GameObject(w, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        if (image) go.AddComponent<UIImage>();
        return rt;
    }
}
