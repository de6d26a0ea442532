using System.Numerics;
using Raylib_cs;
using TollLane.Platform.Particles;

namespace TollLane.Desktop.Window;

/// The frame's particle bursts, drawn after the opaque scene: paper squares facing the camera,
/// turning about the view axis and tumbling by narrowing as they spin, fading out over their life.
sealed class ParticleRenderer
{
    readonly List<ParticleBurst> bursts = new();

    public void Clear() => bursts.Clear();

    public void Add(ParticleBurst burst) => bursts.Add(burst);

    /// Draws the bursts gathered this frame and forgets them.
    public void Draw(Quaternion cameraRotation)
    {
        if (bursts.Count == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        // Opaque scene first; see-through confetti must not hide what lies behind it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < bursts.Count; i++) DrawBurst(bursts[i], right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        bursts.Clear();
    }

    static void DrawBurst(ParticleBurst burst, Vector3 right, Vector3 up)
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
}
