using TollLane.Platform.Scene;

namespace TollLane.Platform.Physics;

/// Ray casts against the box volumes of a world.
public sealed class PhysicsQueries
{
    /// Objects on this layer are not hit by rays.
    public const int IgnoreRaycastLayer = 2;

    readonly World world;
    readonly List<BoxCollider> colliders = new();

    public PhysicsQueries(World world) { this.world = world; }

    /// The nearest hit within maxDistance, skipping inactive volumes and the layer that rays ignore.
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        colliders.Clear();
        world.FindObjectsOfType(colliders);
        float best = maxDistance;
        bool any = false;
        foreach (var c in colliders)
        {
            if (!c.Enabled || c.GameObject.Layer == IgnoreRaycastLayer) continue;
            var d = c.Intersect(ray);
            if (d == null || d.Value > best) continue;
            best = d.Value;
            hit.Collider = c;
            hit.Distance = d.Value;
            hit.Point = ray.Origin + ray.Direction * d.Value;
            any = true;
        }
        colliders.Clear();
        return any;
    }
}
