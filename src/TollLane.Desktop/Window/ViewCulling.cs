using System.Numerics;
using TollLane.Platform.Rendering;

namespace TollLane.Desktop.Window;

/// Tells what lies wholly outside the camera's view box this frame, so it is not drawn.
sealed class ViewCulling
{
    Matrix4x4 cullMatrix;
    // Bounds in normalised device units per world unit, per screen axis.
    float cullX, cullY, cullZ;

    public void SetView(in Matrix4x4 viewProjection)
    {
        cullMatrix = viewProjection;
        cullX = new Vector3(viewProjection.M11, viewProjection.M21, viewProjection.M31).Length();
        cullY = new Vector3(viewProjection.M12, viewProjection.M22, viewProjection.M32).Length();
        cullZ = new Vector3(viewProjection.M13, viewProjection.M23, viewProjection.M33).Length();
    }

    /// Whether the mesh's bounding sphere lies wholly outside the view box.
    public bool OffScreen(MeshRenderer mesh, in Matrix4x4 m) => OffScreen(Vector3.Transform(mesh.Offset, m), Radius(mesh, m));

    public bool OffScreen(Vector3 centre, float radius)
    {
        var ndc = Vector3.Transform(centre, cullMatrix);
        return MathF.Abs(ndc.X) > 1f + radius * cullX
            || MathF.Abs(ndc.Y) > 1f + radius * cullY
            || MathF.Abs(ndc.Z) > 1f + radius * cullZ;
    }

    /// Whether a world box lies wholly beyond one side of the view box: all its corners past the same plane.
    public bool BoxOffScreen(Vector3 min, Vector3 max)
    {
        int outside = 0x3f;
        for (int i = 0; i < 8 && outside != 0; i++)
        {
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), cullMatrix);
            int bits = 0;
            if (c.X < -c.W) bits |= 1;
            if (c.X > c.W) bits |= 2;
            if (c.Y < -c.W) bits |= 4;
            if (c.Y > c.W) bits |= 8;
            if (c.Z < -c.W) bits |= 16;
            if (c.Z > c.W) bits |= 32;
            outside &= bits;
        }
        return outside != 0;
    }

    /// The radius of the mesh's bounding sphere in world units.
    public static float Radius(MeshRenderer mesh, in Matrix4x4 m)
    {
        var size = mesh.Size;
        float ex = new Vector3(m.M11, m.M12, m.M13).Length() * size.X;
        float ey = new Vector3(m.M21, m.M22, m.M23).Length() * size.Y;
        float ez = new Vector3(m.M31, m.M32, m.M33).Length() * size.Z;
        return 0.5f * MathF.Sqrt(ex * ex + ey * ey + ez * ez);
    }
}
