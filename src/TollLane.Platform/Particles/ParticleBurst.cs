using System.Numerics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Platform.Particles;

/// One world-space particle. Renderers read Position, Size, Color, Rotation and Age/Lifetime.
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Rgba Color;
    public float Size;
    /// Radians around the view axis; confetti flutters by spinning.
    public float Rotation;
    public float Spin;
    public float Age;
    public float Lifetime;
    public bool Alive;

    /// 0 at birth, 1 at death.
    public readonly float Life01 => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// A one-shot burst (confetti) from this object's world position, upwards in a cone, in scaled time.
/// Particles live in a reused array; read them through Particles and skip the dead ones.
public sealed class ParticleBurst : Component
{
    public int Count = 40;
    /// Half-angle of the cone around world up, in degrees.
    public float ConeAngle = 35f;
    public float MinSpeed = 4f;
    public float MaxSpeed = 8f;
    public Vector3 Gravity = new(0f, -9.81f, 0f);
    /// Air drag per second; slows confetti so it drifts down.
    public float Drag = 1.5f;
    public float MinLifetime = 1.2f;
    public float MaxLifetime = 2f;
    public float MinSize = 0.08f;
    public float MaxSize = 0.16f;
    public float MaxSpin = 12f;
    public Rgba[] Palette =
    {
        Rgba.Hex(0xff4d6d), Rgba.Hex(0xffd54a), Rgba.Hex(0x4dd2ff), Rgba.Hex(0x7cff6b), Rgba.Hex(0xc77dff), Rgba.Hex(0xff9f43),
    };

    Particle[] particles = Array.Empty<Particle>();
    int used;
    int alive;

    public int Alive => alive;
    /// Every slot in use so far, dead or alive; check Alive on each.
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, used);

    protected internal override void Awake() => Reserve(Count);

    public void Play()
    {
        Reserve(alive + Count);
        var random = World.Random;
        var origin = Transform.Position;
        float cosCone = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f));
        int slot = 0;
        for (int n = 0; n < Count; n++)
        {
            while (particles[slot].Alive) slot++;
            // Uniform over the cone's cap around +Y.
            float cosTheta = 1f - random.Value * (1f - cosCone);
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = random.Value * MathF.Tau;
            var dir = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
            ref var p = ref particles[slot];
            p.Position = origin;
            p.Velocity = dir * random.Range(MinSpeed, MaxSpeed);
            p.Color = Palette.Length > 0 ? Palette[random.Range(0, Palette.Length)] : Rgba.White;
            p.Size = random.Range(MinSize, MaxSize);
            p.Rotation = random.Value * MathF.Tau;
            p.Spin = random.Range(-MaxSpin, MaxSpin);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, random.Range(MinLifetime, MaxLifetime));
            p.Alive = true;
            alive++;
            if (slot >= used) used = slot + 1;
        }
    }

    /// Removes every particle at once.
    public void Clear()
    {
        for (int i = 0; i < used; i++) particles[i].Alive = false;
        alive = 0;
        used = 0;
    }

    protected internal override void Update()
    {
        if (alive == 0) return;
        float dt = Time.DeltaTime;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < used; i++)
        {
            ref var p = ref particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p.Alive = false;
                alive--;
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (alive == 0) used = 0;
    }

    void Reserve(int capacity)
    {
        if (particles.Length >= capacity) return;
        Array.Resize(ref particles, Math.Max(capacity, particles.Length * 2));
    }
}
