using Raylib_cs;

namespace TollLane.Desktop.Window;

/// A mesh uploaded once at its full size and rewritten in place each frame (positions, colours, indices).
static class StreamMesh
{
    /// Needs the window open.
    public static Mesh Make(int vertices, int triangles)
    {
        var mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        // The default shader reads texture coordinates; zeros sample its white texel.
        mesh.AllocTexCoords();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }
}
