using System.Numerics;
using Raylib_cs;

namespace TollLane.Desktop.Window;

/// What moves (cars, animated parts) is written every frame straight into one of a few vertex
/// buffers and drawn from it; a full buffer is drawn and the next one taken, so the renderer is never
/// written to while it still reads.
sealed unsafe class DynamicMeshes : IDisposable
{
    const int BufferCount = 3;

    readonly Mesh[] buffers = new Mesh[BufferCount];
    readonly FlatMaterial material;
    int current;
    bool uploaded;

    /// The buffer being filled; its memory changes as buffers are taken in turn.
    public readonly VertexArrays Arrays = new();

    /// Draw calls and vertices since <see cref="BeginFrame"/>.
    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }

    public DynamicMeshes(FlatMaterial material) { this.material = material; }

    /// Makes the buffers; needs the window open.
    public void Upload()
    {
        for (int i = 0; i < BufferCount; i++) buffers[i] = StreamMesh.Make(VertexArrays.MaxVertices, VertexArrays.MaxIndices / 3);
        uploaded = true;
        UseBuffer(0);
    }

    public void BeginFrame()
    {
        DrawCalls = Vertices = 0;
        Arrays.Clear();
    }

    /// Draws what the buffer holds and takes the next one.
    public void Flush()
    {
        if (Arrays.IndexCount == 0) return;
        int vertexCount = Arrays.VertexCount, indexCount = Arrays.IndexCount;
        var chunk = buffers[current];
        Raylib.UpdateMeshBuffer(chunk, 0, Arrays.Positions, vertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(chunk, 3, Arrays.Colors, vertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(chunk, 6, Arrays.Indices, indexCount * sizeof(ushort), 0);
        Vertices += vertexCount;
        var part = chunk;
        part.VertexCount = vertexCount;
        part.TriangleCount = indexCount / 3;
        Raylib.DrawMesh(part, material.Material, Matrix4x4.Identity);

        DrawCalls++;
        Arrays.Clear();
        // The next draw fills a buffer the renderer is not still reading from.
        UseBuffer((current + 1) % BufferCount);
    }

    void UseBuffer(int index)
    {
        current = index;
        Arrays.Positions = buffers[index].Vertices;
        Arrays.Colors = (uint*)buffers[index].Colors;
        Arrays.Indices = buffers[index].Indices;
    }

    /// Needs the window still open.
    public void Dispose()
    {
        if (!uploaded) return;
        uploaded = false;
        for (int i = 0; i < BufferCount; i++) Raylib.UnloadMesh(buffers[i]);
    }
}
