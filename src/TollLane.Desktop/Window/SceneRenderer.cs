using System.Numerics;
using Raylib_cs;
using TollLane.Platform.Particles;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using Camera = TollLane.Platform.Rendering.OrthographicCamera;

namespace TollLane.Desktop.Window;

/// Draws the world's primitives through the camera's own matrix, so the picture matches the game's
/// screen/world math exactly. Flat shaded, one colour per face.
public sealed unsafe class SceneRenderer
{
    const int Sides = 16;
    static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, 1f, -0.55f));
    static readonly Rgba FallbackBackground = Rgba.Hex(0x7cc36a);

    // Corner bit 0 = +x, bit 1 = +y, bit 2 = +z.
    static readonly int[] BoxFaces =
    {
        0, 4, 6, 2,
        1, 3, 7, 5,
        0, 1, 5, 4,
        2, 6, 7, 3,
        0, 2, 3, 1,
        4, 5, 7, 6,
    };

    readonly Vector3[] corners = new Vector3[8];
    readonly Vector3[] ring = new Vector3[Sides * 2];
    readonly float[] ringCos = new float[Sides];
    readonly float[] ringSin = new float[Sides];
    readonly List<ParticleBurst> bursts = new();
    Camera? lastCamera;

    public SceneRenderer()
    {
        for (int i = 0; i < Sides; i++)
        {
            float a = i * MathF.Tau / Sides;
            ringCos[i] = MathF.Cos(a);
            ringSin[i] = MathF.Sin(a);
        }
    }

    /// Clears to the camera's background and draws every active mesh. The offset (pixels, y down)
    /// moves only the 3D picture; the interface stays put.
    public void Draw(World world, Camera? camera, Vector2 shakePixels)
    {
        lastCamera = camera;
        Raylib.ClearBackground(ToColor(camera?.Background ?? FallbackBackground));
        if (camera == null || camera.ScreenWidth <= 0 || camera.ScreenHeight <= 0) return;

        var viewProjection = camera.ViewProjection;
        if (shakePixels != Vector2.Zero)
            viewProjection *= Matrix4x4.CreateTranslation(2f * shakePixels.X / camera.ScreenWidth, -2f * shakePixels.Y / camera.ScreenHeight, 0f);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // A row-vector matrix laid out row by row is the column-major array of its transpose,
        // which is exactly the column-vector matrix rlgl wants.
        Rlgl.MultMatrixf((float*)&viewProjection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        // Mirrored transforms flip winding; every face is wanted anyway.
        Rlgl.DisableBackfaceCulling();

        bursts.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var components = go.Components;
            for (int c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component is MeshRenderer mesh) { if (mesh.Enabled) DrawMesh(mesh); }
                else if (component is ParticleBurst burst && burst.Enabled && burst.Alive > 0) bursts.Add(burst);
            }
        }

        if (bursts.Count > 0)
        {
            var rot = camera.Transform.Rotation;
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            // Opaque scene first; see-through confetti must not hide what lies behind it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < bursts.Count; i++) DrawParticles(bursts[i], right, up);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            bursts.Clear();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// Pixel position of a world point for labels, or null when it lies outside the camera's depth range.
    public Vector2? ToScreen(Vector3 world)
    {
        var camera = lastCamera;
        if (camera == null || !camera.IsAlive) return null;
        var p = camera.WorldToScreenPoint(world);
        if (p.Z < camera.NearClip || p.Z > camera.FarClip) return null;
        return new Vector2(p.X, p.Y);
    }

    void DrawMesh(MeshRenderer mesh)
    {
        var m = mesh.Transform.LocalToWorld;
        var color = mesh.Materials.Count > 0 ? mesh.Materials[0].Main : Rgba.White;
        if (color.A == 0) return;
        switch (mesh.Shape)
        {
            case MeshShape.Box: DrawBox(mesh, m, color); break;
            case MeshShape.Cylinder: DrawCylinder(mesh, m, color); break;
            case MeshShape.Wedge: DrawWedge(mesh, m, color); break;
        }
    }

    /// Paper squares facing the camera, turning about the view axis and tumbling by narrowing
    /// as they spin, fading out over their life.
    static void DrawParticles(ParticleBurst burst, Vector3 right, Vector3 up)
    {
        var particles = burst.Particles;
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (!p.Alive || p.Size <= 0f) continue;
            float life = p.Life01;
            float alpha = (p.Color.A / 255f) * (1f - life * life);
            if (alpha <= 0.004f) continue;
            float half = p.Size * 0.5f;
            float cos = MathF.Cos(p.Rotation), sin = MathF.Sin(p.Rotation);
            float tumble = MathF.Cos(p.Rotation * 0.6f);
            float width = half * (0.2f + 0.8f * MathF.Abs(tumble));
            var a = (right * cos + up * sin) * width;
            var b = (up * cos - right * sin) * half;
            // The back of the paper catches less light.
            float k = tumble >= 0f ? 1f : 0.78f;
            Rlgl.Color4ub((byte)(p.Color.R * k), (byte)(p.Color.G * k), (byte)(p.Color.B * k), (byte)(alpha * 255f + 0.5f));
            var c = p.Position;
            var v0 = c - a - b;
            var v1 = c + a - b;
            var v2 = c + a + b;
            var v3 = c - a + b;
            Rlgl.Vertex3f(v0.X, v0.Y, v0.Z);
            Rlgl.Vertex3f(v1.X, v1.Y, v1.Z);
            Rlgl.Vertex3f(v2.X, v2.Y, v2.Z);
            Rlgl.Vertex3f(v0.X, v0.Y, v0.Z);
            Rlgl.Vertex3f(v2.X, v2.Y, v2.Z);
            Rlgl.Vertex3f(v3.X, v3.Y, v3.Z);
        }
        Rlgl.End();
    }

    static Vector3 Local(MeshRenderer mesh, float x, float y, float z, in Matrix4x4 m) =>
        Vector3.Transform(mesh.Offset + mesh.Size * new Vector3(x, y, z), m);

    void DrawBox(MeshRenderer mesh, in Matrix4x4 m, Rgba color)
    {
        for (int i = 0; i < 8; i++)
            corners[i] = Local(mesh, (i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f, m);
        var centre = Vector3.Transform(mesh.Offset, m);
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int f = 0; f < 6; f++)
        {
            int k = f * 4;
            Quad(corners[BoxFaces[k]], corners[BoxFaces[k + 1]], corners[BoxFaces[k + 2]], corners[BoxFaces[k + 3]], centre, color);
        }
        Rlgl.End();
    }

    /// A prism around local y; x and z sizes give an ellipse so thin discs and posts both work.
    void DrawCylinder(MeshRenderer mesh, in Matrix4x4 m, Rgba color)
    {
        for (int i = 0; i < Sides; i++)
        {
            ring[i] = Local(mesh, ringCos[i] * 0.5f, -0.5f, ringSin[i] * 0.5f, m);
            ring[Sides + i] = Local(mesh, ringCos[i] * 0.5f, 0.5f, ringSin[i] * 0.5f, m);
        }
        var centre = Vector3.Transform(mesh.Offset, m);
        var bottom = Local(mesh, 0f, -0.5f, 0f, m);
        var top = Local(mesh, 0f, 0.5f, 0f, m);
        Rlgl.CheckRenderBatchLimit(Sides * 12);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < Sides; i++)
        {
            int j = (i + 1) % Sides;
            Quad(ring[i], ring[j], ring[Sides + j], ring[Sides + i], centre, color);
        }
        var topColor = Shade(color, FaceNormal(top, ring[Sides], ring[Sides + 1], centre));
        var bottomColor = Shade(color, FaceNormal(bottom, ring[0], ring[1], centre));
        for (int i = 0; i < Sides; i++)
        {
            int j = (i + 1) % Sides;
            Triangle(top, ring[Sides + i], ring[Sides + j], topColor);
            Triangle(bottom, ring[i], ring[j], bottomColor);
        }
        Rlgl.End();
    }

    /// A ramp: full footprint, low edge along local -z, rising to full height at +z.
    void DrawWedge(MeshRenderer mesh, in Matrix4x4 m, Rgba color)
    {
        var b0 = Local(mesh, -0.5f, -0.5f, -0.5f, m);
        var b1 = Local(mesh, 0.5f, -0.5f, -0.5f, m);
        var b2 = Local(mesh, -0.5f, -0.5f, 0.5f, m);
        var b3 = Local(mesh, 0.5f, -0.5f, 0.5f, m);
        var t0 = Local(mesh, -0.5f, 0.5f, 0.5f, m);
        var t1 = Local(mesh, 0.5f, 0.5f, 0.5f, m);
        // The box centre lies on the slope, so the solid's centroid decides which way faces point.
        var centre = Local(mesh, 0f, -1f / 6f, 1f / 6f, m);
        Rlgl.CheckRenderBatchLimit(24);
        Rlgl.Begin((int)DrawMode.Triangles);
        Quad(b0, b1, b3, b2, centre, color);
        Quad(b2, b3, t1, t0, centre, color);
        Quad(b0, b1, t1, t0, centre, color);
        Triangle(b0, b2, t0, Shade(color, FaceNormal(b0, b2, t0, centre)));
        Triangle(b1, b3, t1, Shade(color, FaceNormal(b1, b3, t1, centre)));
        Rlgl.End();
    }

    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre, Rgba color)
    {
        var n = FaceNormal(a, b, c, centre);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d, centre);
        var shaded = Shade(color, n);
        Triangle(a, b, c, shaded);
        Triangle(a, c, d, shaded);
    }

    /// Outward unit normal of a face of a convex solid, or zero for a degenerate face.
    static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c, Vector3 centre)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f) return Vector3.Zero;
        n /= len;
        float side = Vector3.Dot(n, (a + b + c) / 3f - centre);
        // A flat plate has no inside; light it from above.
        if (side < 0f || (side == 0f && n.Y < 0f)) n = -n;
        return n;
    }

    static Color Shade(Rgba color, Vector3 normal)
    {
        float k = normal == Vector3.Zero ? 1f : 0.58f + 0.45f * MathF.Max(0f, Vector3.Dot(normal, LightDirection));
        k = MathF.Min(k, 1f);
        return new Color((byte)(color.R * k), (byte)(color.G * k), (byte)(color.B * k), color.A);
    }

    static void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
