/*
 * Creates scene objects in one call each: Node makes a bare named object, and Box and Volume start
 * from it and add a mesh or a tagged touch collider. Positions and centres are local to the
 * parent.
 */
using System.Numerics;
using TollLane.Platform.Physics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Game.Scene;

/// Small helpers for building the scene's primitive models.
public static class Shapes
{
    public static GameObject Node(World world, string name, Transform? parent, Vector3 localPosition)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>
    /// Returns the renderer, not the object, so a caller can go on to set CastsShadow or turn it
    /// through its Transform.
    /// </summary>
    public static MeshRenderer Box(World world, string name, Transform? parent, Vector3 center, Vector3 size, Rgba color, MeshShape shape = MeshShape.Box)
    {
        var go = Node(world, name, parent, center);
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = size;
        mesh.Material.Main = color;
        return mesh;
    }

    public static BoxCollider Volume(World world, string name, string tag, Transform parent, Vector3 center, Vector3 size)
    {
        var go = Node(world, name, parent, center);
        go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
