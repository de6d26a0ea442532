using System.Numerics;

namespace TollLane.Platform.Rendering;

/// A solid's shadow on flat ground: its corners carried along the light onto the ground plane, and the
/// outline (convex hull) of what they cover. A soft rim is an outline pushed outwards, fading to nothing.
public static class GroundShadow
{
    /// Parts this thin or this low (lane paint, plates on the ground) cast nothing worth drawing,
    /// and small ones (lamps, trims) are left out so a car costs a couple of outlines, not twenty.
    public const float MinHeight = 0.3f, MinTop = 0.35f, MinVolume = 1.2f;

    /// Whether a part of the given world size (box extents) whose top is at the given height casts a shadow.
    public static bool Casts(Vector3 worldSize, float top) =>
        worldSize.Y >= MinHeight && top >= MinTop && worldSize.X * worldSize.Y * worldSize.Z >= MinVolume;

    /// Parts at least this big (a booth, a building, a tree's crown, a car) get a soft rim; smaller ones a
    /// plain shadow, as a rim is most of a shadow's triangles and on a small one hardly seen.
    public const float RimVolume = 5f;

    public static bool SoftEdged(Vector3 worldSize) => worldSize.X * worldSize.Y * worldSize.Z >= RimVolume;

    /// Where a point's shadow falls on the plane y = ground, along the light (pointing towards the light).
    public static Vector2 Project(Vector3 point, Vector3 towardsLight, float ground)
    {
        float lift = MathF.Max(point.Y - ground, 0f);
        float k = lift / MathF.Max(towardsLight.Y, 0.05f);
        return new Vector2(point.X - towardsLight.X * k, point.Z - towardsLight.Z * k);
    }

    /// The outline of the shadows of the points, counter-clockwise seen from above (x right, z up the
    /// screen), written into hull; returns its corner count. points and hull may not overlap; hull must
    /// hold points.Length + 1 entries; scratch at least points.Length.
    public static int Outline(ReadOnlySpan<Vector3> points, Vector3 towardsLight, float ground, Span<Vector2> scratch, Span<Vector2> hull)
    {
        int n = points.Length;
        for (int i = 0; i < n; i++) scratch[i] = Project(points[i], towardsLight, ground);
        var p = scratch[..n];
        // Sorted by x, then z: insertion sort, as outlines have a few dozen points at most.
        for (int i = 1; i < n; i++)
        {
            var v = p[i];
            int j = i - 1;
            while (j >= 0 && (p[j].X > v.X || (p[j].X == v.X && p[j].Y > v.Y))) { p[j + 1] = p[j]; j--; }
            p[j + 1] = v;
        }
        // Monotone chain.
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p[i]) <= 1e-7f) k--;
            hull[k++] = p[i];
        }
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p[i]) <= 1e-7f) k--;
            hull[k++] = p[i];
        }
        return Math.Max(k - 1, 0);
    }

    /// The outline pushed out by width along each corner's mean outward normal, into outer.
    public static void Grow(ReadOnlySpan<Vector2> hull, float width, Span<Vector2> outer)
    {
        int n = hull.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = hull[(i + n - 1) % n];
            var here = hull[i];
            var next = hull[(i + 1) % n];
            var a = OutwardNormal(prev, here);
            var b = OutwardNormal(here, next);
            var m = a + b;
            float len = m.Length();
            outer[i] = len < 1e-6f ? here : here + m / len * width;
        }
    }

    /// Which of an outline's edges (edge i runs from corner i to the next) get a soft rim, as bits: those
    /// not facing the light. A penumbra widens with the distance a shadow falls, so the edges towards
    /// the light, which lie at or under the caster's foot, stay sharp, and cost no rim.
    public static uint PenumbraEdges(ReadOnlySpan<Vector2> hull, Vector3 towardsLight)
    {
        var away = -new Vector2(towardsLight.X, towardsLight.Z);
        float len = away.Length();
        int n = Math.Min(hull.Length, 32);
        if (len < 1e-6f) return n == 32 ? uint.MaxValue : (1u << n) - 1;
        away /= len;
        uint edges = 0;
        for (int i = 0; i < n; i++)
            if (Vector2.Dot(OutwardNormal(hull[i], hull[(i + 1) % n]), away) > -FacingLight) edges |= 1u << i;
        return edges;
    }

    // How squarely an edge must face the light to stay sharp (the cosine of its normal's angle to it):
    // the sides along the light keep their rim.
    const float FacingLight = 0.35f;

    /// The middle of an outline's corners.
    public static Vector2 Centre(ReadOnlySpan<Vector2> hull)
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < hull.Length; i++) sum += hull[i];
        return hull.Length == 0 ? sum : sum / hull.Length;
    }

    // Counter-clockwise outlines have their outside on the right of each edge.
    static Vector2 OutwardNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) / len;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
