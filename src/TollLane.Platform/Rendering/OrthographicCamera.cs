using System.Numerics;
using TollLane.Platform.Physics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.Rendering;

/// An orthographic camera looking along its local +z. Screen points are pixels from the top left, y down.
/// The window draws through ViewProjection, so what it shows is exactly this math.
public sealed class OrthographicCamera : Component
{
    public float OrthographicSize = 5f;
    /// An orthographic view may reach behind the camera's own plane: the ground below a low, tilted
    /// camera is still in view.
    public float NearClip = -80f;
    public float FarClip = 200f;
    public float ScreenWidth = 1280f;
    public float ScreenHeight = 720f;
    public Rgba Background = Rgba.Hex(0x8fd16a);

    public float Aspect => ScreenHeight <= 0 ? 1f : ScreenWidth / ScreenHeight;

    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth = 0f)
    {
        var t = Transform;
        var rot = t.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        float nx = screen.X / ScreenWidth * 2f - 1f;
        float ny = 1f - screen.Y / ScreenHeight * 2f;
        return t.Position + right * (nx * OrthographicSize * Aspect) + up * (ny * OrthographicSize) + forward * depth;
    }

    /// Pixels (x right, y down) and the depth along the view direction.
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var rot = t.Rotation;
        var d = world - t.Position;
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot)) / (OrthographicSize * Aspect);
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot)) / OrthographicSize;
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        return new Vector3((x + 1f) * 0.5f * ScreenWidth, (1f - y) * 0.5f * ScreenHeight, z);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(screen, NearClip);
        return new Ray(origin, Transform.Forward);
    }

    /// World to normalised device coordinates: x right and y up in [-1, 1], z from -1 (near) to 1 (far).
    /// Row-vector convention (v * M).
    public Matrix4x4 ViewProjection
    {
        get
        {
            var t = Transform;
            var rot = t.Rotation;
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            var p = t.Position;
            float sx = 1f / (OrthographicSize * Aspect), sy = 1f / OrthographicSize;
            float sz = 2f / (FarClip - NearClip);
            float oz = -(FarClip + NearClip) / (FarClip - NearClip);
            var m = new Matrix4x4(
                right.X * sx, up.X * sy, fwd.X * sz, 0,
                right.Y * sx, up.Y * sy, fwd.Y * sz, 0,
                right.Z * sx, up.Z * sy, fwd.Z * sz, 0,
                -Vector3.Dot(right, p) * sx, -Vector3.Dot(up, p) * sy, -Vector3.Dot(fwd, p) * sz + oz, 1);
            return m;
        }
    }
}
