using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// A screen rectangle in canvas units.
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}

/// Places an interface element inside its parent's rectangle: anchors (0..1, y down from the top),
/// a pivot, an offset and a size in canvas units.
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
    /// Extra visual scale around the pivot (tweens punch and pop this).
    public Vector2 Scale = Vector2.One;
    /// Turn of the element's icon about its centre, in degrees clockwise on screen.
    public float Rotation;

    /// The rectangle in canvas units, before Scale.
    public UIRect GetRect()
    {
        var parentRt = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        UIRect pr;
        if (parentRt != null) pr = parentRt.GetRect();
        else
        {
            var canvas = GetComponentInParent<Canvas>();
            pr = canvas != null ? new UIRect(0, 0, canvas.Width, canvas.Height) : new UIRect(0, 0, 0, 0);
        }
        float ax0 = pr.X + pr.Width * AnchorMin.X, ax1 = pr.X + pr.Width * AnchorMax.X;
        float ay0 = pr.Y + pr.Height * AnchorMin.Y, ay1 = pr.Y + pr.Height * AnchorMax.Y;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        // The pivot sits at the anchor reference point plus the offset.
        float refX = ax0 + (ax1 - ax0) * Pivot.X, refY = ay0 + (ay1 - ay0) * Pivot.Y;
        float px = refX + AnchoredPosition.X, py = refY + AnchoredPosition.Y;
        return new UIRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// The rectangle as drawn, with this element's and its parents' scale applied around their pivots.
    public UIRect GetScaledRect()
    {
        var r = GetRect();
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt == null) break;
            if (rt.Scale == Vector2.One) continue;
            var pr = rt.GetRect();
            float px = pr.X + pr.Width * rt.Pivot.X, py = pr.Y + pr.Height * rt.Pivot.Y;
            r = new UIRect(px + (r.X - px) * rt.Scale.X, py + (r.Y - py) * rt.Scale.Y, r.Width * rt.Scale.X, r.Height * rt.Scale.Y);
        }
        return r;
    }
}
