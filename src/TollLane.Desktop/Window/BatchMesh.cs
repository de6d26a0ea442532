using System.Numerics;
using Raylib_cs;

namespace TollLane.Desktop.Window;

/// The uploaded geometry of one static batch: its meshes transformed, shaded and uploaded once,
/// drawn in one call while none of them changes.
sealed unsafe class BatchMesh : IDisposable
{
    public Mesh Mesh;
    public bool Uploaded;
    /// The ground shadows of the batch's meshes, made with it and drawn with all others in one call.
    public readonly ShadowPainter.Shadows Shadow = new(0, 0);

    /// Keeps the shadows gathered, and widens the bounds to hold them.
    public void KeepShadow(ShadowPainter.Shadows shadows, ref Vector3 min, ref Vector3 max)
    {
        Shadow.CopyFrom(shadows);
        var p = shadows.Positions;
        for (int i = 0; i < shadows.Vertices; i++)
        {
            var v = new Vector3(p[i * 3], p[i * 3 + 1], p[i * 3 + 2]);
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
    }

    /// Replaces the uploaded geometry with the given vertices (three floats and a packed colour each)
    /// and triangles (three indices each).
    public void Upload(float* positions, uint* colors, ushort* indices, int vertexCount, int indexCount)
    {
        Release();
        if (indexCount == 0) return;
        var mesh = new Mesh(vertexCount, indexCount / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        // The default shader, used when the flat one cannot be built, reads texture coordinates.
        mesh.AllocTexCoords();
        Buffer.MemoryCopy(positions, mesh.Vertices, (long)vertexCount * 3 * sizeof(float), (long)vertexCount * 3 * sizeof(float));
        Buffer.MemoryCopy(colors, mesh.Colors, (long)vertexCount * 4, (long)vertexCount * 4);
        Buffer.MemoryCopy(indices, mesh.Indices, (long)indexCount * sizeof(ushort), (long)indexCount * sizeof(ushort));
        Raylib.UploadMesh(ref mesh, false);
        Mesh = mesh;
        Uploaded = true;
    }

    void Release()
    {
        if (!Uploaded) return;
        Raylib.UnloadMesh(Mesh);
        Mesh = default;
        Uploaded = false;
    }

    public void Dispose() => Release();
}
