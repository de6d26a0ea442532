using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// Children of this element are clipped to its rectangle, for drawing and for pointer hits.
public sealed class RectMask : Component
{
    /// This element's drawn rectangle cut by every active mask above it.
    public UIRect GetClipRect()
    {
        var r = OwnRect();
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var m = t.GameObject.GetComponent<RectMask>();
            if (m != null && m.IsActiveAndEnabled) r = Intersect(r, m.OwnRect());
        }
        return r;
    }

    internal UIRect OwnRect()
    {
        var rt = GetComponent<RectTransform>();
        return rt != null ? rt.GetScaledRect() : default;
    }

    /// Whether an active mask on this object or above it leaves the point outside.
    public static bool ClipsOut(GameObject go, Vector2 point)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var m = t.GameObject.GetComponent<RectMask>();
            if (m != null && m.IsActiveAndEnabled && !m.OwnRect().Contains(point)) return true;
        }
        return false;
    }

    static UIRect Intersect(UIRect a, UIRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new UIRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
