using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TollLane.Platform.Particles;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using Camera = TollLane.Platform.Rendering.OrthographicCamera;
using Transform = TollLane.Platform.Scene.Transform;

namespace TollLane.Desktop.Window;

/// Draws the world's primitives through the camera's own matrix, so the picture matches the game's
/// screen/world math exactly. Flat shaded, one colour per face.
/// A mesh that has stayed unchanged for a while is baked, with the rest of its root object's settled
/// meshes in the same stretch of highway, into a static batch uploaded once and drawn in one call;
/// a batch is rebuilt only when one of its meshes moves, changes colour, hides or a new one settles,
/// and is skipped whole when its bounds are off screen. What moves (cars, animated parts) is transformed
/// every frame and written straight into one dynamic vertex buffer drawn in a few calls.
/// The commands are flushed twice a frame without waiting, so a software renderer's threads rasterise
/// one part while this thread sends the next.
public sealed unsafe class SceneRenderer : IDisposable, ISceneSink
{
    const int Sides = 16;
    // Indices are 16 bits. A software renderer's cost follows the vertices it shades, so a face's corners
    // are shared by its triangles: a quad is 4 vertices, a cap 17, instead of 6 and 48.
    const int ChunkVertices = 65535;
    const int ChunkIndices = 3 * 65536;
    const int BufferCount = 3;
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
    readonly List<SeeThrough> seeThrough = new();
    Camera? lastCamera;

    readonly Mesh[] buffers = new Mesh[BufferCount];
    int current;
    Raylib_cs.Material material;
    bool gpuReady, disposed;
    float* positions;
    uint* colors;
    ushort* indices;
    int vertexCount, indexCount;

    // Culling bounds in normalised device units per world unit, per screen axis.
    Matrix4x4 cullMatrix;
    float cullX, cullY, cullZ;
    Vector3 viewDirection;

    readonly record struct SeeThrough(MeshRenderer Mesh, Matrix4x4 World);

    readonly StaticBatchPlanner planner;
    readonly SceneWalker walker;
    float* bakePositions;
    uint* bakeColors;
    ushort* bakeIndices;
    bool baking, bakeFull;

    // Flat colour straight from the vertex: the scene has no textures, and skipping the texture
    // fetch matters on software rasterisers.
    const string FlatVertexShader = @"#version 330
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 mvp;
flat out vec4 fragColor;
void main()
{
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";
    const string FlatFragmentShader = @"#version 330
flat in vec4 fragColor;
out vec4 finalColor;
void main()
{
    finalColor = fragColor;
}
";

    public SceneRenderer()
    {
        planner = new StaticBatchPlanner();
        walker = new SceneWalker(planner);
        for (int i = 0; i < Sides; i++)
        {
            float a = i * MathF.Tau / Sides;
            ringCos[i] = MathF.Cos(a);
            ringSin[i] = MathF.Sin(a);
        }
    }

    /// Meshes drawn and skipped as off screen in the last frame.
    public int DrawnMeshes { get; private set; }
    public int CulledMeshes { get; private set; }
    /// Draw calls and vertices the last frame's meshes took.
    public int MeshDrawCalls { get; private set; }
    public int DrawnVertices { get; private set; }
    /// Static batches drawn and rebuilt in the last frame, and how many meshes all batches hold.
    public int BatchesDrawn { get; private set; }
    public int BatchesRebuilt { get; private set; }

    public int BatchedMeshes { get; private set; }

    /// Scene nodes gone through, taken from their records and passed over as off screen in the last frame.
    public int NodesVisited => walker.NodesVisited;
    public int NodesReplayed => walker.NodesReplayed;
    public int NodesPassedOver => walker.NodesPassedOver;

    /// Clears to the camera's background and draws every active mesh. The offset (pixels, y down)
    /// moves only the 3D picture; the interface stays put.
    public void Draw(World world, Camera? camera, Vector2 shakePixels)
    {
        lastCamera = camera;
        DrawnMeshes = CulledMeshes = MeshDrawCalls = DrawnVertices = BatchesDrawn = BatchesRebuilt = 0;
        planner.BeginFrame();
        Raylib.ClearBackground(ToColor(camera?.Background ?? FallbackBackground));
        if (camera == null || camera.ScreenWidth <= 0 || camera.ScreenHeight <= 0) return;
        EnsureGpu();

        var viewProjection = camera.ViewProjection;
        if (shakePixels != Vector2.Zero)
            viewProjection *= Matrix4x4.CreateTranslation(2f * shakePixels.X / camera.ScreenWidth, -2f * shakePixels.Y / camera.ScreenHeight, 0f);
        cullMatrix = viewProjection;
        cullX = new Vector3(viewProjection.M11, viewProjection.M21, viewProjection.M31).Length();
        cullY = new Vector3(viewProjection.M12, viewProjection.M22, viewProjection.M32).Length();
        cullZ = new Vector3(viewProjection.M13, viewProjection.M23, viewProjection.M33).Length();
        viewDirection = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);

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
        seeThrough.Clear();
        vertexCount = indexCount = 0;
        // Opaque faces need no blending; leaving it on costs a read of every covered sample.
        Rlgl.DisableColorBlend();
        walker.Walk(world, this);
        UpdateBatches();
        FlushChunk();
        // The moving things are rasterised while the batches are sent.
        GlRenderer.Flush();
        DrawBatches();
        Rlgl.EnableColorBlend();

        if (seeThrough.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < seeThrough.Count; i++) Emit(seeThrough[i].Mesh, seeThrough[i].World);
            FlushChunk();
            Rlgl.EnableDepthMask();
            seeThrough.Clear();
        }

        if (bursts.Count > 0)
        {
            var rot = camera.Transform.Rotation;
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            // Opaque scene first; see-through confetti must not hide what lies behind it.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < bursts.Count; i++) DrawParticles(bursts[i], right, up);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            bursts.Clear();
        }

        Rlgl.DrawRenderBatchActive();
        // And the whole scene while the interface is built.
        GlRenderer.Flush();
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

    void ISceneSink.Burst(ParticleBurst burst) => bursts.Add(burst);

    bool ISceneSink.BoxOffScreen(Vector3 min, Vector3 max) => BoxOffScreen(min, max);

    /// A mesh the batches do not hold this frame.
    void ISceneSink.Draw(MeshRenderer mesh, in Matrix4x4 m)
    {
        var color = mesh.DrawColor;
        if (color.A == 0) return;
        if (OffScreen(mesh, m))
        {
            CulledMeshes++;
            return;
        }
        DrawnMeshes++;
        // See-through meshes go after the opaque ones, so what lies behind them is already there.
        if (color.A < 255) seeThrough.Add(new SeeThrough(mesh, m));
        else Emit(mesh, m);
    }

    void Emit(MeshRenderer mesh, in Matrix4x4 m)
    {
        var color = mesh.DrawColor;
        switch (mesh.Shape)
        {
            case MeshShape.Box: DrawBox(mesh, m, color); break;
            case MeshShape.Cylinder: DrawCylinder(mesh, m, color); break;
            case MeshShape.Wedge: DrawWedge(mesh, m, color); break;
        }
    }

    /// Whether the mesh's bounding sphere lies wholly outside the view box.
    bool OffScreen(MeshRenderer mesh, in Matrix4x4 m) => OffScreen(Vector3.Transform(mesh.Offset, m), Radius(mesh, m));

    bool OffScreen(Vector3 centre, float radius)
    {
        var ndc = Vector3.Transform(centre, cullMatrix);
        return MathF.Abs(ndc.X) > 1f + radius * cullX
            || MathF.Abs(ndc.Y) > 1f + radius * cullY
            || MathF.Abs(ndc.Z) > 1f + radius * cullZ;
    }

    /// Whether a world box lies wholly beyond one side of the view box: all its corners past the same plane.
    bool BoxOffScreen(Vector3 min, Vector3 max)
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

    static float Radius(MeshRenderer mesh, in Matrix4x4 m)
    {
        var size = mesh.Size;
        float ex = new Vector3(m.M11, m.M12, m.M13).Length() * size.X;
        float ey = new Vector3(m.M21, m.M22, m.M23).Length() * size.Y;
        float ez = new Vector3(m.M31, m.M32, m.M33).Length() * size.Z;
        return 0.5f * MathF.Sqrt(ex * ex + ey * ey + ez * ez);
    }

    static Vector3 Local(MeshRenderer mesh, float x, float y, float z, in Matrix4x4 m) =>
        Vector3.Transform(mesh.Offset + mesh.Size * new Vector3(x, y, z), m);

    void DrawBox(MeshRenderer mesh, in Matrix4x4 m, Rgba color)
    {
        for (int i = 0; i < 8; i++)
            corners[i] = Local(mesh, (i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f, m);
        var centre = Vector3.Transform(mesh.Offset, m);
        for (int f = 0; f < 6; f++)
        {
            int k = f * 4;
            Quad(corners[BoxFaces[k]], corners[BoxFaces[k + 1]], corners[BoxFaces[k + 2]], corners[BoxFaces[k + 3]], centre, color);
        }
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
        for (int i = 0; i < Sides; i++)
        {
            int j = (i + 1) % Sides;
            Quad(ring[i], ring[j], ring[Sides + j], ring[Sides + i], centre, color);
        }
        Cap(top, Sides, centre, color);
        Cap(bottom, 0, centre, color);
    }

    void Cap(in Vector3 middle, int first, in Vector3 centre, Rgba color)
    {
        var n = FaceNormal(middle, ring[first], ring[first + 1], centre, out bool flat);
        if (n == Vector3.Zero || Hidden(n, flat)) return;
        if (!Reserve(Sides + 1, 3 * Sides)) return;
        uint shaded = Shade(color, n);
        int v = vertexCount;
        Put(middle, shaded);
        for (int i = 0; i < Sides; i++) Put(ring[first + i], shaded);
        for (int i = 0; i < Sides; i++) Index(v, v + 1 + i, v + 1 + (i + 1) % Sides);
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
        Quad(b0, b1, b3, b2, centre, color);
        Quad(b2, b3, t1, t0, centre, color);
        Quad(b0, b1, t1, t0, centre, color);
        Side(b0, b2, t0, centre, color);
        Side(b1, b3, t1, centre, color);
    }

    void Side(in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 centre, Rgba color)
    {
        var n = FaceNormal(a, b, c, centre, out bool flat);
        if (n == Vector3.Zero || Hidden(n, flat)) return;
        Triangle(a, b, c, Shade(color, n));
    }

    void Quad(in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 d, in Vector3 centre, Rgba color)
    {
        var n = FaceNormal(a, b, c, centre, out bool flat);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d, centre, out flat);
        // A face with no area covers no pixel.
        if (n == Vector3.Zero || Hidden(n, flat)) return;
        if (!Reserve(4, 6)) return;
        uint shaded = Shade(color, n);
        int v = vertexCount;
        Put(a, shaded);
        Put(b, shaded);
        Put(c, shaded);
        Put(d, shaded);
        Index(v, v + 1, v + 2);
        Index(v, v + 2, v + 3);
    }

    /// Every solid is closed and convex, so a face turned away from the camera lies behind another one.
    /// A flat plate has no behind and is always drawn.
    bool Hidden(in Vector3 normal, bool flat) => !flat && Vector3.Dot(normal, viewDirection) > 1e-4f;

    /// Outward unit normal of a face of a convex solid, or zero for a degenerate face. Flat is set
    /// when the solid has no thickness across the face, so outward is unknown.
    static Vector3 FaceNormal(in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 centre, out bool flat)
    {
        flat = false;
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f) return Vector3.Zero;
        n /= len;
        float side = Vector3.Dot(n, (a + b + c) / 3f - centre);
        flat = MathF.Abs(side) < 1e-6f;
        // A flat plate has no inside; light it from above.
        if (side < 0f || (flat && n.Y < 0f)) n = -n;
        return n;
    }

    /// The face colour packed as the vertex buffer's R, G, B, A bytes.
    static uint Shade(Rgba color, Vector3 normal)
    {
        float k = normal == Vector3.Zero ? 1f : 0.58f + 0.45f * MathF.Max(0f, Vector3.Dot(normal, LightDirection));
        k = MathF.Min(k, 1f);
        return Pack((byte)(color.R * k), (byte)(color.G * k), (byte)(color.B * k), color.A);
    }

    static uint Pack(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    void Triangle(in Vector3 a, in Vector3 b, in Vector3 c, uint color)
    {
        if (!Reserve(3, 3)) return;
        int v = vertexCount;
        Put(a, color);
        Put(b, color);
        Put(c, color);
        Index(v, v + 1, v + 2);
    }

    /// Room for a face in the buffer being filled: a full dynamic buffer is drawn and the next one
    /// taken; a full batch refuses the face.
    bool Reserve(int vertices, int count)
    {
        if (vertexCount + vertices <= ChunkVertices && indexCount + count <= ChunkIndices) return true;
        if (baking)
        {
            bakeFull = true;
            return false;
        }
        FlushChunk();
        return true;
    }

    void Put(in Vector3 a, uint color)
    {
        float* p = positions + vertexCount * 3;
        p[0] = a.X; p[1] = a.Y; p[2] = a.Z;
        colors[vertexCount++] = color;
    }

    void Index(int a, int b, int c)
    {
        ushort* k = indices + indexCount;
        k[0] = (ushort)a; k[1] = (ushort)b; k[2] = (ushort)c;
        indexCount += 3;
    }

    void EnsureGpu()
    {
        if (gpuReady) return;
        for (int i = 0; i < BufferCount; i++)
        {
            var mesh = new Mesh(ChunkVertices, ChunkIndices / 3);
            mesh.AllocVertices();
            mesh.AllocColors();
            mesh.AllocIndices();
            // The default shader reads texture coordinates; zeros sample its white texel.
            mesh.AllocTexCoords();
            Raylib.UploadMesh(ref mesh, true);
            buffers[i] = mesh;
        }
        material = Raylib.LoadMaterialDefault();
        var flat = Raylib.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
        // Without it the default shader draws the same picture through a white texel.
        if (Raylib.IsShaderValid(flat) && flat.Id != Rlgl.GetShaderIdDefault()) material.Shader = flat;
        UseBuffer(0);
        bakePositions = (float*)NativeMemory.Alloc((nuint)ChunkVertices * 3 * sizeof(float));
        bakeColors = (uint*)NativeMemory.Alloc((nuint)ChunkVertices * sizeof(uint));
        bakeIndices = (ushort*)NativeMemory.Alloc((nuint)ChunkIndices * sizeof(ushort));
        gpuReady = true;
    }

    /// Rebuilds the batches whose meshes changed, hid or joined this frame, or whose hidden faces
    /// were chosen for another view direction.
    void UpdateBatches()
    {
        int batched = 0;
        var batches = planner.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (planner.NeedsRebuild(batch, viewDirection)) Rebuild(batch);
            batched += batch.Members.Count;
        }
        BatchedMeshes = batched;
    }

    void Rebuild(StaticBatch batch)
    {
        BatchesRebuilt++;
        planner.Rebuild(batch, viewDirection);
        var drawable = batch.Drawable as BatchMesh ?? new BatchMesh();
        batch.Drawable = drawable;

        // Built in the spare buffer, leaving the dynamic one as it is.
        var savedPositions = positions;
        var savedColors = colors;
        var savedIndices = indices;
        int savedCount = vertexCount, savedIndexCount = indexCount;
        positions = bakePositions;
        colors = bakeColors;
        indices = bakeIndices;
        vertexCount = indexCount = 0;
        baking = true;
        bakeFull = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var members = batch.Members;
        int fitted = 0;
        for (; fitted < members.Count; fitted++)
        {
            var mesh = members[fitted];
            var world = planner.WorldOf(mesh);
            int before = vertexCount, beforeIndices = indexCount;
            Emit(mesh, world);
            if (bakeFull)
            {
                vertexCount = before;
                indexCount = beforeIndices;
                break;
            }
            var centre = Vector3.Transform(mesh.Offset, world);
            var r = new Vector3(Radius(mesh, world));
            min = Vector3.Min(min, centre - r);
            max = Vector3.Max(max, centre + r);
        }
        baking = false;
        drawable.Upload(bakePositions, bakeColors, bakeIndices, vertexCount, indexCount);
        batch.BoundsMin = min;
        batch.BoundsMax = max;
        positions = savedPositions;
        colors = savedColors;
        indices = savedIndices;
        vertexCount = savedCount;
        indexCount = savedIndexCount;

        // A batch this full is rare; what did not fit is drawn every frame instead, from this one on.
        while (members.Count > fitted)
        {
            var mesh = members[fitted];
            var world = planner.WorldOf(mesh);
            planner.Evict(batch, fitted);
            if (!OffScreen(mesh, world)) Emit(mesh, world);
        }
    }

    void DrawBatches()
    {
        var batches = planner.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Drawable is not BatchMesh { Uploaded: true } drawable) continue;
            if (BoxOffScreen(batch.BoundsMin, batch.BoundsMax))
            {
                CulledMeshes += batch.Members.Count;
                continue;
            }
            DrawnMeshes += batch.Members.Count;
            Raylib.DrawMesh(drawable.Mesh, material, Matrix4x4.Identity);
            MeshDrawCalls++;
            BatchesDrawn++;
            DrawnVertices += drawable.Mesh.VertexCount;
        }
    }

    void FlushChunk()
    {
        if (indexCount == 0) return;
        var chunk = buffers[current];
        Raylib.UpdateMeshBuffer(chunk, 0, positions, vertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(chunk, 3, colors, vertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(chunk, 6, indices, indexCount * sizeof(ushort), 0);
        DrawnVertices += vertexCount;
        var part = chunk;
        part.VertexCount = vertexCount;
        part.TriangleCount = indexCount / 3;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);

        MeshDrawCalls++;
        vertexCount = indexCount = 0;
        // The next draw fills a buffer the renderer is not still reading from.
        UseBuffer((current + 1) % BufferCount);
    }

    void UseBuffer(int index)
    {
        current = index;
        positions = buffers[index].Vertices;
        colors = (uint*)buffers[index].Colors;
        indices = buffers[index].Indices;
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

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// Frees the vertex buffer; needs the window still open.
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!gpuReady) return;
        gpuReady = false;
        for (int i = 0; i < BufferCount; i++) Raylib.UnloadMesh(buffers[i]);
        planner.DisposeDrawables();
        NativeMemory.Free(bakePositions);
        NativeMemory.Free(bakeColors);
        NativeMemory.Free(bakeIndices);
        Raylib.UnloadMaterial(material);
    }
}
