using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TollLane.Platform.Rendering;

namespace TollLane.Desktop.Window;

/// Soft shadows on the ground, as flat dark outlines with a rim that fades out: those of settled meshes
/// are made once with their static batch, those of moving ones (cars) every frame. Drawn after the
/// opaque scene with blending and a stencil mark, so where two shadows overlap the ground darkens once.
sealed unsafe class ShadowPainter : IDisposable
{
    const int MaxVertices = 65535, MaxIndices = 3 * 65536;
    // Above the lane paint, so a shadow lies on whatever ground is there.
    public const float Ground = 0.1f;
    const float Rim = 0.32f;
    const int RingSides = 6;
    static readonly Rgba Core = new(16, 22, 44, 118);

    public readonly Shadows Moving = new(MaxVertices, MaxIndices);
    public readonly Shadows Baking = new(MaxVertices, MaxIndices);
    // Taken in turn, so a frame's shadows are never written into a buffer the renderer still reads.
    const int BufferCount = 3;
    readonly Mesh[] buffers = new Mesh[BufferCount];
    int current;
    Raylib_cs.Material material;
    bool ready;

    readonly Vector3[] points = new Vector3[RingSides * 2];
    readonly Vector2[] scratch = new Vector2[RingSides * 2];
    readonly float[] ringCos = new float[RingSides], ringSin = new float[RingSides];
    readonly List<Shadows> queued = new(256);

    public ShadowPainter()
    {
        for (int i = 0; i < RingSides; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / RingSides;
            ringCos[i] = MathF.Cos(a);
            ringSin[i] = MathF.Sin(a);
        }
    }

    /// The shadow vertices being gathered: each outline's dark corners and, after them, its rim's
    /// faded ones, which share the corners; the cores' triangles apart from the rims', so that all
    /// cores go to the ground before any rim, and a rim never keeps a neighbour's core off it.
    public sealed class Shadows
    {
        public float[] Positions;
        public uint[] Colors;
        public ushort[] CoreIndices, RimIndices;
        public int Vertices, CoreIndexCount, RimIndexCount;

        public Shadows(int vertices, int indices)
        {
            Positions = new float[vertices * 3];
            Colors = new uint[vertices];
            CoreIndices = new ushort[indices];
            RimIndices = new ushort[indices];
        }

        public void Clear() => Vertices = CoreIndexCount = RimIndexCount = 0;
        public int Indices => CoreIndexCount + RimIndexCount;

        /// Becomes a copy of other's shadows; grows only when other holds more than ever before, so
        /// a batch made again in play allocates nothing.
        public void CopyFrom(Shadows other)
        {
            if (Colors.Length < other.Vertices)
            {
                Positions = new float[other.Vertices * 3];
                Colors = new uint[other.Vertices];
            }
            if (CoreIndices.Length < other.CoreIndexCount) CoreIndices = new ushort[other.CoreIndexCount];
            if (RimIndices.Length < other.RimIndexCount) RimIndices = new ushort[other.RimIndexCount];
            Array.Copy(other.Positions, Positions, other.Vertices * 3);
            Array.Copy(other.Colors, Colors, other.Vertices);
            Array.Copy(other.CoreIndices, CoreIndices, other.CoreIndexCount);
            Array.Copy(other.RimIndices, RimIndices, other.RimIndexCount);
            Vertices = other.Vertices;
            CoreIndexCount = other.CoreIndexCount;
            RimIndexCount = other.RimIndexCount;
        }
    }

    /// A mesh's last outline and the matrix it was made under: a mesh that only moved (a car driving)
    /// or barely changed shape (a booth's bounce) has its outline carried along instead of made again.
    sealed class Outline
    {
        public Matrix4x4 At;
        public readonly Vector2[] Hull = new Vector2[RingSides * 2 + 1], Rim = new Vector2[RingSides * 2 + 1];
        public int Count;
        public bool Casts, Soft;
        // The edges that get a rim, as bits.
        public uint RimEdges;
    }

    const float SameShape = 0.35f;

    // The memo of a mesh too flat ever to cast: it is given no outline of its own.
    static readonly object NeverCasts = new();

    static bool MayCast(MeshRenderer mesh) => mesh.CastsShadow && mesh.Size.Y >= GroundShadow.MinHeight * 0.5f;

    /// Gives every mesh that may cast a shadow its outline memo up front, hidden ones too (pooled cars
    /// wait hidden), so a car first shown in play allocates nothing.
    public static void Prepare(TollLane.Platform.Scene.World world)
    {
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);

        static void Visit(TollLane.Platform.Scene.Transform t)
        {
            var components = t.GameObject.Components;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is MeshRenderer mesh)
                    mesh.Planned.Memo ??= MayCast(mesh) ? new Outline() : NeverCasts;
            for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
        }
    }

    /// Adds the shadow of a mesh at its world matrix, when it is big enough and off the ground enough to cast one.
    public void Add(Shadows into, MeshRenderer mesh, in Matrix4x4 m, Vector3 towardsLight)
    {
        var record = mesh.Planned;
        if (record.Memo == NeverCasts) return;
        if (record.Memo is not Outline memo)
        {
            if (!MayCast(mesh))
            {
                record.Memo = NeverCasts;
                return;
            }
            memo = new Outline();
            record.Memo = memo;
            Make(memo, mesh, m, towardsLight);
        }
        else if (Close(memo.At, m))
        {
            // The same shape elsewhere: its shadow moves as its foot does, along the ground.
            var d = new Vector3(m.M41 - memo.At.M41, m.M42 - memo.At.M42, m.M43 - memo.At.M43);
            if (d != Vector3.Zero)
            {
                float k = d.Y / MathF.Max(towardsLight.Y, 0.05f);
                var shift = new Vector2(d.X - towardsLight.X * k, d.Z - towardsLight.Z * k);
                for (int i = 0; i < memo.Count; i++)
                {
                    memo.Hull[i] += shift;
                    memo.Rim[i] += shift;
                }
                memo.At.M41 = m.M41; memo.At.M42 = m.M42; memo.At.M43 = m.M43;
            }
        }
        else Make(memo, mesh, m, towardsLight);
        if (memo.Casts) Emit(into, memo.Hull, memo.Rim, memo.Count, memo.Soft ? memo.RimEdges : 0);
    }

    static bool Close(in Matrix4x4 a, in Matrix4x4 b) =>
        MathF.Abs(a.M11 - b.M11) + MathF.Abs(a.M12 - b.M12) + MathF.Abs(a.M13 - b.M13)
        + MathF.Abs(a.M21 - b.M21) + MathF.Abs(a.M22 - b.M22) + MathF.Abs(a.M23 - b.M23)
        + MathF.Abs(a.M31 - b.M31) + MathF.Abs(a.M32 - b.M32) + MathF.Abs(a.M33 - b.M33) < SameShape;

    void Make(Outline memo, MeshRenderer mesh, in Matrix4x4 m, Vector3 towardsLight)
    {
        memo.At = m;
        memo.Casts = false;
        var size = mesh.Size;
        var worldSize = new Vector3(
            MathF.Abs(m.M11) * size.X + MathF.Abs(m.M21) * size.Y + MathF.Abs(m.M31) * size.Z,
            MathF.Abs(m.M12) * size.X + MathF.Abs(m.M22) * size.Y + MathF.Abs(m.M32) * size.Z,
            MathF.Abs(m.M13) * size.X + MathF.Abs(m.M23) * size.Y + MathF.Abs(m.M33) * size.Z);
        var centre = Vector3.Transform(mesh.Offset, m);
        if (!GroundShadow.Casts(worldSize, centre.Y + worldSize.Y * 0.5f)) return;
        int n;
        switch (mesh.Shape)
        {
            case MeshShape.Cylinder:
                for (int i = 0; i < RingSides; i++)
                {
                    points[i] = Local(mesh, ringCos[i] * 0.5f, -0.5f, ringSin[i] * 0.5f, m);
                    points[RingSides + i] = Local(mesh, ringCos[i] * 0.5f, 0.5f, ringSin[i] * 0.5f, m);
                }
                n = RingSides * 2;
                break;
            case MeshShape.Wedge:
                points[0] = Local(mesh, -0.5f, -0.5f, -0.5f, m);
                points[1] = Local(mesh, 0.5f, -0.5f, -0.5f, m);
                points[2] = Local(mesh, -0.5f, -0.5f, 0.5f, m);
                points[3] = Local(mesh, 0.5f, -0.5f, 0.5f, m);
                points[4] = Local(mesh, -0.5f, 0.5f, 0.5f, m);
                points[5] = Local(mesh, 0.5f, 0.5f, 0.5f, m);
                n = 6;
                break;
            default:
                for (int i = 0; i < 8; i++)
                    points[i] = Local(mesh, (i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f, m);
                n = 8;
                break;
        }
        int count = GroundShadow.Outline(points.AsSpan(0, n), towardsLight, Ground, scratch, memo.Hull);
        if (count < 3) return;
        memo.Soft = GroundShadow.SoftEdged(worldSize);
        if (memo.Soft)
        {
            GroundShadow.Grow(memo.Hull.AsSpan(0, count), Rim, memo.Rim);
            memo.RimEdges = GroundShadow.PenumbraEdges(memo.Hull.AsSpan(0, count), towardsLight);
        }
        memo.Count = count;
        memo.Casts = true;
    }

    static void Emit(Shadows into, Vector2[] hull, Vector2[] rim, int count, uint rimEdges)
    {
        if (into.Vertices + 2 * count > MaxVertices || into.CoreIndexCount + 3 * count > MaxIndices
            || into.RimIndexCount + 6 * count > MaxIndices) return;
        uint core = Pack(Core), clear = Pack(Core with { A = 0 });
        int c0 = into.Vertices;
        for (int i = 0; i < count; i++) Put(into.Positions, into.Colors, ref into.Vertices, hull[i], core);
        // Faded corners only where a rimmed edge needs them.
        Span<int> faded = stackalloc int[RingSides * 2 + 1];
        for (int i = 0; i < count; i++)
        {
            uint touching = (1u << i) | (1u << ((i + count - 1) % count));
            if ((rimEdges & touching) == 0) continue;
            faded[i] = into.Vertices;
            Put(into.Positions, into.Colors, ref into.Vertices, rim[i], clear);
        }
        var c = into.CoreIndices;
        for (int i = 1; i + 1 < count; i++)
        {
            c[into.CoreIndexCount++] = (ushort)c0;
            c[into.CoreIndexCount++] = (ushort)(c0 + i);
            c[into.CoreIndexCount++] = (ushort)(c0 + i + 1);
        }
        if (rimEdges == 0) return;
        var k = into.RimIndices;
        for (int i = 0; i < count; i++)
        {
            if ((rimEdges & (1u << i)) == 0) continue;
            int j = (i + 1) % count;
            int a = c0 + i, b = c0 + j, oa = faded[i], ob = faded[j];
            k[into.RimIndexCount++] = (ushort)a; k[into.RimIndexCount++] = (ushort)b; k[into.RimIndexCount++] = (ushort)ob;
            k[into.RimIndexCount++] = (ushort)a; k[into.RimIndexCount++] = (ushort)ob; k[into.RimIndexCount++] = (ushort)oa;
        }
    }

    static void Put(float[] positions, uint[] colors, ref int count, Vector2 p, uint color)
    {
        int i = count * 3;
        positions[i] = p.X;
        positions[i + 1] = Ground;
        positions[i + 2] = p.Y;
        colors[count++] = color;
    }

    static Vector3 Local(MeshRenderer mesh, float x, float y, float z, in Matrix4x4 m) =>
        Vector3.Transform(mesh.Offset + mesh.Size * new Vector3(x, y, z), m);

    static uint Pack(Rgba c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    void EnsureGpu()
    {
        if (ready) return;
        for (int i = 0; i < BufferCount; i++) buffers[i] = StreamMesh.Make(MaxVertices, MaxIndices / 3);
        material = Raylib.LoadMaterialDefault();
        var smooth = Raylib.LoadShaderFromMemory(FlatMaterial.VertexShader, FlatMaterial.FragmentShader);
        if (Raylib.IsShaderValid(smooth) && smooth.Id != Rlgl.GetShaderIdDefault()) material.Shader = smooth;
        ready = true;
    }

    /// Clears colour, depth and stencil in one go (a stencil cleared on its own costs a pass of its own).
    public static void Clear(Color background)
    {
        if (Gl.Missing)
        {
            Raylib.ClearBackground(background);
            return;
        }
        try
        {
            Rlgl.DrawRenderBatchActive();
            Gl.ClearStencil(0);
            Rlgl.ClearColor(background.R, background.G, background.B, background.A);
            Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit | Gl.StencilBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Where the library has another name, overlapping shadows darken twice; nothing worse.
            Gl.Missing = true;
            Raylib.ClearBackground(background);
        }
    }

    /// Starts the shadow pass: blending on, depth kept but not written, each pixel darkened once.
    public void Begin()
    {
        EnsureGpu();
        Rlgl.DrawRenderBatchActive();
        if (!Gl.Missing)
        {
            Gl.Enable(Gl.StencilTest);
            Gl.StencilFunc(Gl.Equal, 0, 0xff);
            Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Incr);
        }
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
    }

    /// Queues baked shadows (a batch's) for this frame's draw; they must stay as they are until then.
    public void Queue(Shadows baked)
    {
        if (baked.Indices > 0) queued.Add(baked);
    }

    /// Draws the queued shadows and the moving ones gathered this frame, all in one call: every
    /// core, then every rim. Returns the vertices drawn.
    public int DrawFrame()
    {
        queued.Add(Moving);
        int vertices = 0, coreIndices = 0, rimIndices = 0, used = 0;
        for (; used < queued.Count; used++)
        {
            var s = queued[used];
            if (vertices + s.Vertices > MaxVertices || coreIndices + rimIndices + s.Indices > MaxIndices) break;
            vertices += s.Vertices;
            coreIndices += s.CoreIndexCount;
            rimIndices += s.RimIndexCount;
        }
        if (coreIndices + rimIndices > 0)
        {
            var dynamic = buffers[current];
            current = (current + 1) % BufferCount;
            var positions = dynamic.Vertices;
            var colors = (uint*)dynamic.Colors;
            var indices = dynamic.Indices;
            int v = 0, ci = 0, ri = coreIndices;
            for (int q = 0; q < used; q++)
            {
                var s = queued[q];
                fixed (float* p = s.Positions) Buffer.MemoryCopy(p, positions + v * 3, (long)s.Vertices * 12, (long)s.Vertices * 12);
                fixed (uint* c = s.Colors) Buffer.MemoryCopy(c, colors + v, (long)s.Vertices * 4, (long)s.Vertices * 4);
                ushort offset = (ushort)v;
                var core = s.CoreIndices;
                for (int i = 0; i < s.CoreIndexCount; i++) indices[ci++] = (ushort)(core[i] + offset);
                var rim = s.RimIndices;
                for (int i = 0; i < s.RimIndexCount; i++) indices[ri++] = (ushort)(rim[i] + offset);
                v += s.Vertices;
            }
            Raylib.UpdateMeshBuffer(dynamic, 0, dynamic.Vertices, vertices * 12, 0);
            Raylib.UpdateMeshBuffer(dynamic, 3, dynamic.Colors, vertices * 4, 0);
            Raylib.UpdateMeshBuffer(dynamic, 6, dynamic.Indices, (coreIndices + rimIndices) * 2, 0);
            var part = dynamic;
            part.VertexCount = vertices;
            part.TriangleCount = (coreIndices + rimIndices) / 3;
            Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        }
        queued.Clear();
        return vertices;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (!Gl.Missing) Gl.Disable(Gl.StencilTest);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        for (int i = 0; i < BufferCount; i++) Raylib.UnloadMesh(buffers[i]);
        Raylib.UnloadMaterial(material);
    }
}

/// The few OpenGL calls rlgl does not offer.
static class Gl
{
    public static bool Missing;
    public const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, Depth24Stencil8 = 0x88F0, DepthStencilAttachment = 0x821A;
    [DllImport("libGL.so.1", EntryPoint = "glGenRenderbuffers")] public static extern void GenRenderbuffers(int n, out uint id);
    [DllImport("libGL.so.1", EntryPoint = "glDeleteRenderbuffers")] public static extern void DeleteRenderbuffers(int n, ref uint id);
    [DllImport("libGL.so.1", EntryPoint = "glBindRenderbuffer")] public static extern void BindRenderbuffer(uint target, uint id);
    [DllImport("libGL.so.1", EntryPoint = "glRenderbufferStorage")] public static extern void RenderbufferStorage(uint target, uint format, int width, int height);
    [DllImport("libGL.so.1", EntryPoint = "glFramebufferRenderbuffer")] public static extern void FramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint id);
    public const uint StencilTest = 0x0B90, Equal = 0x0202, Keep = 0x1E00, Incr = 0x1E02, StencilBufferBit = 0x400, ColorBufferBit = 0x4000, DepthBufferBit = 0x100;
    [DllImport("libGL.so.1", EntryPoint = "glEnable")] public static extern void Enable(uint cap);
    [DllImport("libGL.so.1", EntryPoint = "glDisable")] public static extern void Disable(uint cap);
    [DllImport("libGL.so.1", EntryPoint = "glClear")] public static extern void Clear(uint mask);
    [DllImport("libGL.so.1", EntryPoint = "glClearStencil")] public static extern void ClearStencil(int s);
    [DllImport("libGL.so.1", EntryPoint = "glStencilFunc")] public static extern void StencilFunc(uint func, int reference, uint mask);
    [DllImport("libGL.so.1", EntryPoint = "glStencilOp")] public static extern void StencilOp(uint fail, uint zfail, uint zpass);
}
