using System.Numerics;
using TollLane.Platform.Physics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Tutorial;

/// A full-screen overlay that takes the pointer everywhere except over the step's element. The
/// blocked area is dimmed by four panels around the hole; the hole follows its elements and
/// world volumes as the camera moves.
public sealed class TutorialBlocker : Component
{
    public readonly List<RectTransform> holeElements = new();
    public readonly List<BoxCollider> holeVolumes = new();
    /// The world arrow, kept clear of the dimming wherever it points; its box in its own space.
    public Transform? spotlight;
    public Vector3 spotlightMin = new(-1.3f, -0.2f, -0.5f), spotlightMax = new(1.3f, 3.8f, 0.5f);
    public float padding = 10f;
    public GameObject? dim;
    public RectTransform? top, bottom, left, right;
    public OrthographicCamera? cam;
    /// World volumes are a way through only while world touch is on.
    public Camera.TouchManager? worldTouch;
    Canvas? canvas;
    UIRect hole;
    bool hasHole;

    public int SortingOrder => canvas?.SortingOrder ?? 0;
    public bool HasHole => hasHole;
    /// The way through, in canvas units; empty while nothing of the step is shown.
    public UIRect Hole => hole;

    protected override void Awake() => canvas = GetComponent<Canvas>();

    /// Lays out the dimmed area; a blocker under another one stands aside.
    public void Refresh(bool isTop)
    {
        if (dim != null && dim.ActiveSelf != isTop) dim.SetActive(isTop);
        if (!isTop || canvas == null) return;
        ComputeHole();
        float w = canvas.Width, h = canvas.Height;
        if (!hasHole)
        {
            Place(top, 0, 0, w, h);
            Place(bottom, 0, h, w, 0);
            Place(left, 0, 0, 0, 0);
            Place(right, 0, 0, 0, 0);
            return;
        }
        float x0 = Math.Clamp(hole.X, 0, w), y0 = Math.Clamp(hole.Y, 0, h);
        float x1 = Math.Clamp(hole.X + hole.Width, 0, w), y1 = Math.Clamp(hole.Y + hole.Height, 0, h);
        Place(top, 0, 0, w, y0);
        Place(bottom, 0, y1, w, h - y1);
        Place(left, 0, y0, x0, y1 - y0);
        Place(right, x1, y0, w - x1, y1 - y0);
    }

    void ComputeHole()
    {
        hasHole = false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float scale = canvas!.ScaleFactor;
        for (int i = 0; i < holeElements.Count; i++)
        {
            var rt = holeElements[i];
            if (rt == null || !rt.IsAlive || !rt.GameObject.ActiveInHierarchy) continue;
            var r = rt.GetScaledRect();
            // Another canvas may scale differently: go through screen pixels.
            var other = rt.GetComponentInParent<Canvas>();
            float k = other != null && scale > 0 ? other.ScaleFactor / scale : 1f;
            Grow(ref minX, ref minY, ref maxX, ref maxY, r.X * k, r.Y * k);
            Grow(ref minX, ref minY, ref maxX, ref maxY, (r.X + r.Width) * k, (r.Y + r.Height) * k);
            hasHole = true;
        }
        if (cam != null && holeVolumes.Count > 0 && (worldTouch == null || worldTouch.canInteract))
        {
            for (int i = 0; i < holeVolumes.Count; i++)
            {
                var v = holeVolumes[i];
                if (v == null || !v.IsAlive || !v.GameObject.ActiveInHierarchy) continue;
                for (int c = 0; c < 8; c++)
                {
                    var local = v.Center + new Vector3(
                        (c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f) * v.Size;
                    var p = cam.WorldToScreenPoint(v.Transform.TransformPoint(local));
                    Grow(ref minX, ref minY, ref maxX, ref maxY, p.X / scale, p.Y / scale);
                }
                hasHole = true;
            }
        }
        if (cam != null && spotlight != null && spotlight.GameObject.ActiveInHierarchy)
        {
            for (int c = 0; c < 8; c++)
            {
                var local = new Vector3((c & 1) == 0 ? spotlightMin.X : spotlightMax.X, (c & 2) == 0 ? spotlightMin.Y : spotlightMax.Y, (c & 4) == 0 ? spotlightMin.Z : spotlightMax.Z);
                var p = cam.WorldToScreenPoint(spotlight.TransformPoint(local));
                Grow(ref minX, ref minY, ref maxX, ref maxY, p.X / scale, p.Y / scale);
            }
            hasHole = true;
        }
        if (!hasHole) return;
        hole = new UIRect(minX - padding, minY - padding, maxX - minX + padding * 2, maxY - minY + padding * 2);
    }

    static void Grow(ref float minX, ref float minY, ref float maxX, ref float maxY, float x, float y)
    {
        if (x < minX) minX = x;
        if (y < minY) minY = y;
        if (x > maxX) maxX = x;
        if (y > maxY) maxY = y;
    }

    static void Place(RectTransform? rt, float x, float y, float w, float h)
    {
        if (rt == null) return;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(MathF.Max(0f, w), MathF.Max(0f, h));
    }
}
