using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.Physics;

/// A 2D physics body on the x/y plane: its velocity carries the object, damping slows it down.
/// Bodies step at the start of the frame, before the updates, as a physics step does.
public sealed class Body2D : Component
{
    public Vector2 Velocity;
    /// Fraction of speed lost per second, applied as v /= 1 + damping * dt.
    public float LinearDamping = 3f;
    public bool FreezeX;
    public bool FreezeY;

    protected internal override void Awake() => Physics2DStep.Of(World).Add(this);
    protected internal override void OnDestroy() => Physics2DStep.Of(World).Remove(this);

    internal void Step(float dt)
    {
        if (!IsActiveAndEnabled || dt <= 0f) return;
        Velocity /= 1f + LinearDamping * dt;
        var v = new Vector3(FreezeX ? 0f : Velocity.X, FreezeY ? 0f : Velocity.Y, 0f);
        if (v != Vector3.Zero) Transform.Position += v * dt;
    }
}

/// Moves every 2D body once per frame before the updates.
public sealed class Physics2DStep : IFrameSystem
{
    readonly List<Body2D> bodies = new();

    internal Physics2DStep() { }

    /// The world's body step: its physics phase.
    public static Physics2DStep Of(World world) => world.Bodies;

    internal void Add(Body2D b) { if (!bodies.Contains(b)) bodies.Add(b); }
    internal void Remove(Body2D b) => bodies.Remove(b);

    public void Tick(GameClock clock)
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].Step(clock.DeltaTime);
    }
}
