using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.Physics;

/// A box volume in the object's local space, hit by ray casts.
public sealed class BoxCollider : Component
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    /// Distance along the ray to the box, or null. Works in local space, so rotation and scale apply.
    public float? Intersect(Ray ray)
    {
        var inv = Matrix4x4.Invert(Transform.LocalToWorld, out var m) ? m : Matrix4x4.Identity;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            float hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return null;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        if (tmax < 0) return null;
        float t = tmin >= 0 ? tmin : 0f;
        // local-space t equals world-space distance only for unit direction length after transform
        var worldPoint = Vector3.Transform(o + d * t, Transform.LocalToWorld);
        return Vector3.Distance(ray.Origin, worldPoint);
    }
}
