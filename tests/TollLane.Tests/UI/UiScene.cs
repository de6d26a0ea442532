using System.Numerics;
using TollLane.Game.Core;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Tests.UI;

/// Frame stepping and element building shared by the interface tests. Pointer positions are screen pixels.
static class UiScene
{
    public const float Dt = GameHost.DefaultStep;

    // The same frame order as the game's.
    static GameHost Host(World w) => new(w, Dt);

    public static void Frames(World w, int count) => Host(w).RunSteps(count);

    public static void Seconds(World w, float seconds) => Frames(w, (int)MathF.Round(seconds / Dt));

    public static void Press(World w, Vector2 pixels) => Host(w).RunStep(input =>
    {
        input.ReportFinger(0, pixels, true);
        input.SetPointer(pixels, true, true, false);
    });

    public static void Hold(World w, Vector2 pixels) => Host(w).RunStep(input =>
    {
        input.ReportFinger(0, pixels, false);
        input.SetPointer(pixels, false, true, false);
    });

    public static void Release(World w, Vector2 pixels) => Host(w).RunStep(input =>
    {
        input.ReportRelease(0, pixels);
        input.SetPointer(pixels, false, false, true);
    });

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
