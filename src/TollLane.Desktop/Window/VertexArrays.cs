using System.Numerics;

namespace TollLane.Desktop.Window;

/// Vertices (three floats and a packed colour each) and triangles (three 16-bit indices each) being
/// filled for one draw or one batch. The memory belongs to whoever hands it over.
sealed unsafe class VertexArrays
{
    // Indices are 16 bits. A software renderer's cost follows the vertices it shades, so a face's corners
    // are shared by its triangles: a quad is 4 vertices, a cap 17, instead of 6 and 48.
    public const int MaxVertices = 65535;
    public const int MaxIndices = 3 * 65536;

    public float* Positions;
    public uint* Colors;
    public ushort* Indices;
    public int VertexCount, IndexCount;

    public bool Fits(int vertices, int indices) => VertexCount + vertices <= MaxVertices && IndexCount + indices <= MaxIndices;

    public void Clear() => VertexCount = IndexCount = 0;

    public void Put(in Vector3 a, uint color)
    {
        float* p = Positions + VertexCount * 3;
        p[0] = a.X; p[1] = a.Y; p[2] = a.Z;
        Colors[VertexCount++] = color;
    }

    public void Index(int a, int b, int c)
    {
        ushort* k = Indices + IndexCount;
        k[0] = (ushort)a; k[1] = (ushort)b; k[2] = (ushort)c;
        IndexCount += 3;
    }
}
