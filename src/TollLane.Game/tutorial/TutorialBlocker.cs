using System.Numerics;
using TollLane.Platform.Physics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Tutorial;

/// A full-screen overlay that takes the pointer everywhere except over the step's element. The
/// blocked area is dimmed by panels around the holes; the holes follow their elements and world
/// volumes as the camera moves.
public sealed class TutorialBlocker : Component
{
    public readonly List<RectTransform> holeElements = new();
    public readonly List<BoxCollider> holeVolumes = new();
    /// The world arrow, kept clear of the dimming wherever it points; its box in its own space.
    public Transform? spotlight;
    public Vector3 spotlightMin = new(-1.3f, -0.2f, -0.5f), spotlightMax = new(1.3f, 3.8f, 0.5f);
    public float padding = 10f;
    public GameObject? dim;
    /// The dimming panels; as many as the holes cut the screen into.
    public readonly List<RectTransform> panels = new();
    public OrthographicCamera? cam;
    /// World volumes are a way through only while world touch is on.
    public Camera.TouchManager? worldTouch;
    Canvas? canvas;
    readonly List<UIRect> holes = new();
    readonly float[] edges = new float[16];
    readonly float[] spanStart = new float[8], spanEnd = new float[8];

    public int SortingOrder => canvas?.SortingOrder ?? 0;

    protected override void Awake() => canvas = GetComponent<Canvas>();

    /// Lays out the dimmed area; a blocker under another one stands aside.
    public void Refresh(bool isTop)
    {
        if (dim != null && dim.ActiveSelf != isTop) dim.SetActive(isTop);
        if (!isTop || canvas == null) return;
        ComputeHoles();
        Cut(canvas.Width, canvas.Height);
    }

    void ComputeHoles()
    {
        holes.Clear();
        float scale = canvas!.ScaleFactor;
        for (int i = 0; i < holeElements.Count; i++)
        {
            var rt = holeElements[i];
            if (rt == null || !rt.IsAlive || !rt.GameObject.ActiveInHierarchy) continue;
            var r = rt.GetScaledRect();
            // Another canvas may scale differently: go through screen pixels.
            var other = rt.GetComponentInParent<Canvas>();
            float k = other != null && scale > 0 ? other.ScaleFactor / scale : 1f;
            AddHole(r.X * k, r.Y * k, (r.X + r.Width) * k, (r.Y + r.Height) * k);
        }
        if (cam == null) return;
        if (holeVolumes.Count > 0 && (worldTouch == null || worldTouch.canInteract))
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            bool any = false;
            for (int i = 0; i < holeVolumes.Count; i++)
            {
                var v = holeVolumes[i];
                if (v == null || !v.IsAlive || !v.GameObject.ActiveInHierarchy) continue;
                var half = v.Size * 0.5f;
                Project(v.Transform, v.Center - half, v.Center + half, scale, ref minX, ref minY, ref maxX, ref maxY);
                any = true;
            }
            if (any) AddHole(minX, minY, maxX, maxY);
        }
        if (spotlight != null && spotlight.GameObject.ActiveInHierarchy)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            Project(spotlight, spotlightMin, spotlightMax, scale, ref minX, ref minY, ref maxX, ref maxY);
            AddHole(minX, minY, maxX, maxY);
        }
    }

    void Project(Transform t, Vector3 min, Vector3 max, float scale, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        for (int c = 0; c < 8; c++)
        {
            var local = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var p = cam!.WorldToScreenPoint(t.TransformPoint(local));
            Grow(ref minX, ref minY, ref maxX, ref maxY, p.X / scale, p.Y / scale);
        }
    }

    void AddHole(float x0, float y0, float x1, float y1)
    {
        if (holes.Count >= spanStart.Length - 1) return;
        holes.Add(new UIRect(x0 - padding, y0 - padding, x1 - x0 + padding * 2, y1 - y0 + padding * 2));
    }

    // The screen minus the holes, as horizontal bands split at every hole's top and bottom; in each
    // band the stretches no hole covers become one panel each.
    void Cut(float w, float h)
    {
        int n = 0;
        edges[n++] = 0f;
        edges[n++] = h;
        for (int i = 0; i < holes.Count; i++)
        {
            edges[n++] = Math.Clamp(holes[i].Y, 0f, h);
            edges[n++] = Math.Clamp(holes[i].Y + holes[i].Height, 0f, h);
        }
        Array.Sort(edges, 0, n);
        int used = 0;
        for (int e = 0; e + 1 < n; e++)
        {
            float y0 = edges[e], y1 = edges[e + 1];
            if (y1 - y0 <= 0f) continue;
            float mid = (y0 + y1) * 0.5f;
            // The holes across this band, by their left edge.
            int m = 0;
            for (int i = 0; i < holes.Count; i++)
            {
                var r = holes[i];
                if (mid < r.Y || mid > r.Y + r.Height) continue;
                float a = Math.Clamp(r.X, 0f, w), b = Math.Clamp(r.X + r.Width, 0f, w);
                int j = m++;
                while (j > 0 && spanStart[j - 1] > a) { spanStart[j] = spanStart[j - 1]; spanEnd[j] = spanEnd[j - 1]; j--; }
                spanStart[j] = a;
                spanEnd[j] = b;
            }
            float x = 0f;
            for (int i = 0; i < m; i++)
            {
                if (spanStart[i] > x) Place(used++, x, y0, spanStart[i] - x, y1 - y0);
                x = Math.Max(x, spanEnd[i]);
            }
            if (x < w) Place(used++, x, y0, w - x, y1 - y0);
        }
        for (int i = used; i < panels.Count; i++) Place(i, 0, 0, 0, 0);
    }

    static void Grow(ref float minX, ref float minY, ref float maxX, ref float maxY, float x, float y)
    {
        if (x < minX) minX = x;
        if (y < minY) minY = y;
        if (x > maxX) maxX = x;
        if (y > maxY) maxY = y;
    }

    void Place(int index, float x, float y, float w, float h)
    {
        if (index >= panels.Count) return;
        var rt = panels[index];
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(MathF.Max(0f, w), MathF.Max(0f, h));
    }
}
