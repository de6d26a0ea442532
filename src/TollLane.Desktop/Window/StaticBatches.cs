using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TollLane.Platform.Rendering;

namespace TollLane.Desktop.Window;

/// The settled meshes baked into static batches (the planner decides which): a batch is uploaded
/// once and drawn in one call, rebuilt only when one of its meshes moves, changes colour, hides or a
/// new one settles, and skipped whole when its bounds are off screen.
sealed unsafe class StaticBatches : IDisposable
{
    readonly StaticBatchPlanner planner;
    readonly ShapeBuilder shapes;
    readonly ViewCulling culling;
    readonly FlatMaterial material;
    readonly ShadowPainter shadows;
    // A batch is built here, leaving the dynamic buffer as it is.
    readonly VertexArrays bake = new();
    bool allocated;

    /// Whether the batches are made with their ground shadows (the High look).
    public bool WithShadows;

    public StaticBatches(StaticBatchPlanner planner, ShapeBuilder shapes, ViewCulling culling, FlatMaterial material, ShadowPainter shadows)
    {
        this.shadows = shadows;
        this.planner = planner;
        this.shapes = shapes;
        this.culling = culling;
        this.material = material;
    }

    /// Batches drawn and rebuilt since <see cref="BeginFrame"/>, and how many meshes all batches hold.
    public int Drawn { get; private set; }
    public int Rebuilt { get; private set; }
    public int BatchedMeshes { get; private set; }
    /// Meshes drawn and skipped as off screen through the batches, their draw calls and vertices.
    public int DrawnMeshes { get; private set; }
    public int CulledMeshes { get; private set; }
    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }

    public void Allocate()
    {
        bake.Positions = (float*)NativeMemory.Alloc((nuint)VertexArrays.MaxVertices * 3 * sizeof(float));
        bake.Colors = (uint*)NativeMemory.Alloc((nuint)VertexArrays.MaxVertices * sizeof(uint));
        bake.Indices = (ushort*)NativeMemory.Alloc((nuint)VertexArrays.MaxIndices * sizeof(ushort));
        allocated = true;
    }

    public void BeginFrame() => Drawn = Rebuilt = DrawnMeshes = CulledMeshes = DrawCalls = Vertices = 0;

    /// Rebuilds the batches whose meshes changed, hid or joined this frame, or whose hidden faces
    /// were chosen for another view direction.
    public void Update(Vector3 viewDirection)
    {
        int batched = 0;
        var batches = planner.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (planner.NeedsRebuild(batch, viewDirection)) Rebuild(batch, viewDirection);
            batched += batch.Members.Count;
        }
        BatchedMeshes = batched;
    }

    void Rebuild(StaticBatch batch, Vector3 viewDirection)
    {
        Rebuilt++;
        planner.Rebuild(batch, viewDirection);
        var drawable = batch.Drawable as BatchMesh ?? new BatchMesh();
        batch.Drawable = drawable;

        bake.Clear();
        shapes.BeginBatch(bake);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var members = batch.Members;
        int fitted = 0;
        shadows.Baking.Clear();
        for (; fitted < members.Count; fitted++)
        {
            var mesh = members[fitted];
            var world = planner.WorldOf(mesh);
            int before = bake.VertexCount, beforeIndices = bake.IndexCount;
            shapes.Add(mesh, world);
            if (shapes.BatchFull)
            {
                bake.VertexCount = before;
                bake.IndexCount = beforeIndices;
                break;
            }
            if (WithShadows) shadows.Add(shadows.Baking, mesh, world, shapes.Light.Direction);
            var centre = Vector3.Transform(mesh.Offset, world);
            var r = new Vector3(ViewCulling.Radius(mesh, world));
            min = Vector3.Min(min, centre - r);
            max = Vector3.Max(max, centre + r);
        }
        shapes.EndBatch();
        drawable.Upload(bake.Positions, bake.Colors, bake.Indices, bake.VertexCount, bake.IndexCount);
        drawable.KeepShadow(shadows.Baking, ref min, ref max);
        batch.BoundsMin = min;
        batch.BoundsMax = max;

        // A batch this full is rare; what did not fit is drawn every frame instead, from this one on.
        while (members.Count > fitted)
        {
            var mesh = members[fitted];
            var world = planner.WorldOf(mesh);
            planner.Evict(batch, fitted);
            if (!culling.OffScreen(mesh, world)) shapes.Add(mesh, world);
        }
    }

    public void Draw()
    {
        var batches = planner.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Drawable is not BatchMesh { Uploaded: true } drawable) continue;
            if (culling.BoxOffScreen(batch.BoundsMin, batch.BoundsMax))
            {
                CulledMeshes += batch.Members.Count;
                continue;
            }
            DrawnMeshes += batch.Members.Count;
            Raylib.DrawMesh(drawable.Mesh, material.Material, Matrix4x4.Identity);
            DrawCalls++;
            Drawn++;
            Vertices += drawable.Mesh.VertexCount;
        }
    }

    /// Queues the ground shadows of the batches on screen for the shadow painter's one draw.
    public void QueueShadows()
    {
        var batches = planner.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Drawable is not BatchMesh { Uploaded: true } drawable || drawable.Shadow.Indices == 0) continue;
            if (culling.BoxOffScreen(batch.BoundsMin, batch.BoundsMax)) continue;
            shadows.Queue(drawable.Shadow);
        }
    }

    /// Counts the shadow painter's draw in the batches' figures.
    public void CountShadows(int vertices)
    {
        if (vertices == 0) return;
        DrawCalls++;
        Vertices += vertices;
    }

    /// Frees the batches' geometry; needs the window still open.
    public void Dispose()
    {
        if (!allocated) return;
        allocated = false;
        planner.DisposeDrawables();
        NativeMemory.Free(bake.Positions);
        NativeMemory.Free(bake.Colors);
        NativeMemory.Free(bake.Indices);
    }
}
