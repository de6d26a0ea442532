using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.Rendering;

public enum MeshShape { Box, Cylinder, Wedge }

/// Draws a primitive of the given size centred on Offset in the object's local space.
public sealed class MeshRenderer : Component
{
    MeshShape shape = MeshShape.Box;
    Vector3 size = Vector3.One, offset;
    readonly List<Material> materials;

    public MeshRenderer() { materials = new() { new Material(Rgba.White, this) }; }

    // A change marks the object, so a drawing pass that skips unchanged subtrees sees it.
    public MeshShape Shape
    {
        get => shape;
        set { if (shape != value) { shape = value; Changed(); } }
    }

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; Changed(); } }
    }

    public Vector3 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; Changed(); } }
    }

    Rgba? rampTo;

    /// False for what floats free of the ground (a pointer in the air), whose shadow would lie far from it.
    public bool CastsShadow = true;

    /// A box's colour at its +x end, when its faces run from the draw colour at -x to this one
    /// (a ground band that fades into the next).
    public Rgba? RampTo
    {
        get => rampTo;
        set { if (rampTo != value) { rampTo = value; Changed(); } }
    }

    /// Material slots; the paint of a car goes into one of them.
    public IReadOnlyList<Material> Materials => materials;

    public Material Material => materials[0];

    /// The one colour the mesh is drawn in: its first material's, paints and tints included.
    public Rgba DrawColor => materials.Count > 0 ? materials[0].DrawColor : Rgba.White;

    /// A batching renderer's record of this mesh: made when first asked for (a window's first walk asks for
    /// every mesh's), so a headless game carries none.
    PlannedMesh? planned;
    public PlannedMesh Planned => planned ??= new();

    internal void Changed() => Owner?.Transform.ContentChanged();
}
