using System.Numerics;
using Raylib_cs;
using TollLane.Game.UI;
using TollLane.Platform.Particles;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using Camera = TollLane.Platform.Rendering.OrthographicCamera;

namespace TollLane.Desktop.Window;

/// Draws the world's primitives through the camera's own matrix, so the picture matches the game's
/// screen/world math exactly: the settled meshes from their static batches (<see cref="StaticBatches"/>),
/// what moves through the dynamic buffers (<see cref="DynamicMeshes"/>), see-through meshes after the
/// opaque ones, then the particles; what lies off screen is skipped (<see cref="ViewCulling"/>).
/// The commands are flushed twice a frame without waiting, so a software renderer's threads rasterise
/// one part while this thread sends the next.
public sealed unsafe class SceneRenderer : IDisposable, ISceneSink
{
    static readonly Rgba FallbackBackground = Rgba.Hex(0x7cc36a);

    readonly FlatMaterial material = new();
    readonly DynamicMeshes dynamic;
    readonly ShapeBuilder shapes;
    readonly ViewCulling culling = new();
    readonly StaticBatches batches;
    readonly ParticleRenderer particles = new();
    readonly StaticBatchPlanner planner = new();
    readonly SceneWalker walker;
    readonly List<SeeThrough> seeThrough = new();
    // The graphics option's look: its light, and on High the ground shadows.
    readonly ShadowPainter shadows = new();
    readonly EdgeFilter edges = new();
    bool high, lookKnown, filtering;
    World? prepared;
    Camera? lastCamera;
    bool gpuReady, disposed;
    int drawnMeshes, culledMeshes;

    readonly record struct SeeThrough(MeshRenderer Mesh, Matrix4x4 World);

    public SceneRenderer()
    {
        walker = new SceneWalker(planner);
        dynamic = new DynamicMeshes(material);
        shapes = new ShapeBuilder(dynamic);
        batches = new StaticBatches(planner, shapes, culling, material, shadows);
    }

    /// Whether the picture goes through the edge filter whatever the graphics option (--msaa filter).
    public bool EdgeFilter;
    /// Whether the window multisamples: its edges are smooth already, and the Smooth option adds nothing.
    public bool Multisampled;

    /// Meshes drawn and skipped as off screen in the last frame.
    public int DrawnMeshes => drawnMeshes + batches.DrawnMeshes;
    public int CulledMeshes => culledMeshes + batches.CulledMeshes;
    /// Draw calls and vertices the last frame's meshes took.
    public int MeshDrawCalls => dynamic.DrawCalls + batches.DrawCalls;
    public int DrawnVertices => dynamic.Vertices + batches.Vertices;
    /// Static batches drawn and rebuilt in the last frame, and how many meshes all batches hold.
    public int BatchesDrawn => batches.Drawn;
    public int BatchesRebuilt => batches.Rebuilt;

    public int BatchedMeshes => batches.BatchedMeshes;

    /// Scene nodes gone through, taken from their records and passed over as off screen in the last frame.
    public int NodesVisited => walker.NodesVisited;
    public int NodesReplayed => walker.NodesReplayed;
    public int NodesReplayedByBatch => walker.NodesReplayedByBatch;
    public int NodesPassedOver => walker.NodesPassedOver;

    /// Clears to the camera's background and draws every active mesh. The offset (pixels, y down)
    /// moves only the 3D picture; the interface stays put.
    public void Draw(World world, Camera? camera, Vector2 shakePixels)
    {
        var graphics = world.Singleton<GraphicsSettings>();
        Draw(world, camera, shakePixels, graphics?.High ?? false, graphics?.Smooth ?? false);
    }

    /// Draws a little scene of its own before the first frame, which clears the picture: a software
    /// renderer builds each drawing state's pipeline the first time it is used (several milliseconds
    /// each), and the window's thread can pay that while the game is still being made.
    public void Warm(int width, int height)
    {
        var world = new World();
        var camera = new GameObject(world, "Camera").AddComponent<Camera>();
        camera.ScreenWidth = width;
        camera.ScreenHeight = height;
        camera.Transform.LocalPosition = new Vector3(0f, 10f, -10f);
        camera.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 4f, 0f);
        // An opaque box with its shadow, and a see-through one: the three ways the scene draws.
        var box = new GameObject(world, "Box").AddComponent<MeshRenderer>();
        box.Size = new Vector3(1f, 2f, 1f);
        var pane = new GameObject(world, "Pane").AddComponent<MeshRenderer>();
        pane.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        pane.Material.Main = new Rgba(255, 255, 255, 128);
        Draw(world, camera, Vector2.Zero, nowHigh: true, smooth: false);
        lastCamera = null;
    }

    void Draw(World world, Camera? camera, Vector2 shakePixels, bool nowHigh, bool smooth)
    {
        lastCamera = camera;
        drawnMeshes = culledMeshes = 0;
        dynamic.BeginFrame();
        batches.BeginFrame();
        planner.BeginFrame();
        if (nowHigh != high || !lookKnown)
        {
            // The batches hold their light and shadows baked in: all are made again in the new look.
            high = nowHigh;
            lookKnown = true;
            shapes.Light = SceneLight.For(high);
            batches.WithShadows = high;
            planner.Invalidate();
        }
        if (high && prepared != world)
        {
            prepared = world;
            ShadowPainter.Prepare(world);
        }
        // The filter costs a software renderer about as much again as the scene: only when asked for.
        filtering = (EdgeFilter || (smooth && !Multisampled)) && high && camera != null && edges.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        try
        {
            DrawScene(world, camera, shakePixels);
        }
        finally
        {
            if (filtering) edges.End();
        }
    }

    void DrawScene(World world, Camera? camera, Vector2 shakePixels)
    {
        var background = ToColor(camera?.Background ?? FallbackBackground);
        // The stencil the shadows mark is cleared with the rest, in one go.
        if (high) ShadowPainter.Clear(background);
        else Raylib.ClearBackground(background);
        if (camera == null || camera.ScreenWidth <= 0 || camera.ScreenHeight <= 0) return;
        EnsureGpu();
        shadows.Moving.Clear();

        var viewProjection = camera.ViewProjection;
        if (shakePixels != Vector2.Zero)
            viewProjection *= Matrix4x4.CreateTranslation(2f * shakePixels.X / camera.ScreenWidth, -2f * shakePixels.Y / camera.ScreenHeight, 0f);
        culling.SetView(viewProjection);
        var viewDirection = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        shapes.ViewDirection = viewDirection;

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

        particles.Clear();
        seeThrough.Clear();
        // Opaque faces need no blending; leaving it on costs a read of every covered sample.
        Rlgl.DisableColorBlend();
        walker.Walk(world, this);
        batches.Update(viewDirection);
        dynamic.Flush();
        // The moving things are rasterised while the batches are sent.
        GlRenderer.Flush();
        batches.Draw();
        Rlgl.EnableColorBlend();
        if (high)
        {
            shadows.Begin();
            batches.QueueShadows();
            batches.CountShadows(shadows.DrawFrame());
            shadows.End();
        }

        if (seeThrough.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < seeThrough.Count; i++) shapes.Add(seeThrough[i].Mesh, seeThrough[i].World);
            dynamic.Flush();
            Rlgl.EnableDepthMask();
            seeThrough.Clear();
        }

        particles.Draw(camera.Transform.Rotation);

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

    void ISceneSink.Burst(ParticleBurst burst) => particles.Add(burst);

    bool ISceneSink.BoxOffScreen(Vector3 min, Vector3 max) => culling.BoxOffScreen(min, max);

    /// A mesh the batches do not hold this frame.
    void ISceneSink.Draw(MeshRenderer mesh, in Matrix4x4 m)
    {
        var color = mesh.DrawColor;
        if (color.A == 0) return;
        if (culling.OffScreen(mesh, m))
        {
            culledMeshes++;
            return;
        }
        drawnMeshes++;
        // See-through meshes go after the opaque ones, so what lies behind them is already there.
        if (color.A < 255) seeThrough.Add(new SeeThrough(mesh, m));
        else
        {
            shapes.Add(mesh, m);
            if (high) shadows.Add(shadows.Moving, mesh, m, shapes.Light.Direction);
        }
    }

    void EnsureGpu()
    {
        if (gpuReady) return;
        dynamic.Upload();
        material.Load();
        batches.Allocate();
        gpuReady = true;
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// Frees the vertex buffers and batches; needs the window still open.
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!gpuReady) return;
        gpuReady = false;
        dynamic.Dispose();
        batches.Dispose();
        shadows.Dispose();
        edges.Dispose();
        material.Dispose();
    }
}
