using TollLane.Platform.Scene;

namespace TollLane.Platform.Physics;

/// Ray casts against the box volumes of a world.
public sealed class PhysicsQueries
{
    /// Objects on this layer are not hit by rays.
    public const int IgnoreRaycastLayer = 2;

    // Every live volume of the world in scene order, kept as they are attached and destroyed, so a ray
    // cast reads a hundred volumes instead of walking every object of the scene.
    readonly List<BoxCollider> colliders = new();

    internal PhysicsQueries() { }

    public int VolumeCount => colliders.Count;

    internal void Add(BoxCollider c)
    {
        int i = colliders.Count;
        while (i > 0 && SceneBefore(c, colliders[i - 1])) i--;
        colliders.Insert(i, c);
    }

    internal void Remove(BoxCollider c) => colliders.Remove(c);

    static bool SceneBefore(Component a, Component b) =>
        a.GameObject.sceneOrder != b.GameObject.sceneOrder
            ? a.GameObject.sceneOrder < b.GameObject.sceneOrder
            : a.attachOrder < b.attachOrder;

    /// The nearest hit within maxDistance, skipping inactive volumes and the layer that rays ignore.
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float best = maxDistance;
        bool any = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy || c.GameObject.Layer == IgnoreRaycastLayer) continue;
            var d = c.Intersect(ray);
            if (d == null || d.Value > best) continue;
            best = d.Value;
            hit.Collider = c;
            hit.Distance = d.Value;
            hit.Point = ray.Origin + ray.Direction * d.Value;
            any = true;
        }
        return any;
    }
}
