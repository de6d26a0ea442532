/*
 * Carries a ray into the box casts and the nearest hit back.
 */
using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

public struct RaycastHit
{
    public BoxCollider Collider;
    public float Distance;
    public Vector3 Point;
    /// <summary>
    /// Read only after a hit: a miss leaves Collider null.
    /// </summary>
    public Transform Transform => Collider.Transform;
}
