using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.Rendering;

public enum MeshShape { Box, Cylinder, Wedge }

/// Draws a primitive of the given size centred on Offset in the object's local space.
public sealed class MeshRenderer : Component
{
    public MeshShape Shape = MeshShape.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    /// Material slots; the paint of a car goes into one of them.
    public readonly List<Material> Materials = new() { new Material(Rgba.White) };

    public Material Material => Materials[0];

    /// A batching renderer's record of this mesh, made with it so that drawing never makes one.
    public readonly PlannedMesh Planned = new();

    /// The one colour the mesh is drawn in: its first material's, paints and tints included.
    public Rgba DrawColor => Materials.Count > 0 ? Materials[0].DrawColor : Rgba.White;
}
