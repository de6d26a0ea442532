using System.Numerics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Platform.Particles;

/// One flying coin, in canvas units.
public struct Coin
{
    public Vector2 Position;
    public float Size;
    public bool Alive;
    /// Past the pop, on its way to the attractor.
    public bool Flying;
    public float Age;
    internal Vector2 Origin;
    internal Vector2 PopTarget;
    internal float Wait;
    internal float Speed;
}

/// Coins that pop out of this element's centre, then speed up towards the Attractor's centre.
/// Each landing raises OnParticleArrived; the last one of all in flight also raises OnAllArrived.
public sealed class UICoinEmitter : Component
{
    public int Count = 12;
    public RectTransform? Attractor;
    public float PopRadiusMin = 40f;
    public float PopRadiusMax = 120f;
    public float PopDuration = 0.35f;
    /// Longest random pause after the pop, so coins land one after another.
    public float FlyStagger = 0.2f;
    /// Canvas units per second squared while flying.
    public float Acceleration = 4000f;
    public float CoinSize = 36f;
    public string Sprite = "coin";
    /// The colour the coins are drawn in; a gem emitter says its own.
    public Rgba Tint = new(255, 200, 48);
    public bool UnscaledTime;

    public event Action? OnParticleArrived;
    public event Action? OnAllArrived;

    Coin[] coins = Array.Empty<Coin>();
    int used;
    int alive;
    Vector2 lastTarget;

    public int Alive => alive;
    /// Every slot in use so far, dead or alive; check Alive on each.
    public ReadOnlySpan<Coin> Coins => coins.AsSpan(0, used);

    protected internal override void Awake() => Reserve(Count);

    public void Play()
    {
        if (Attractor == null)
        {
            World.Log.Error("UICoinEmitter on " + GameObject.Name + " has no attractor");
            return;
        }
        Reserve(alive + Count);
        lastTarget = Attractor.GetScaledRect().Center;
        var rt = GetComponent<RectTransform>();
        var origin = rt != null ? rt.GetScaledRect().Center : Vector2.Zero;
        var random = World.Random;
        int slot = 0;
        for (int n = 0; n < Count; n++)
        {
            while (coins[slot].Alive) slot++;
            float angle = random.Value * MathF.Tau;
            float radius = random.Range(PopRadiusMin, PopRadiusMax);
            ref var c = ref coins[slot];
            c.Origin = origin;
            c.Position = origin;
            c.PopTarget = origin + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            c.Wait = random.Range(0f, FlyStagger);
            c.Speed = 0f;
            c.Age = 0f;
            c.Size = CoinSize;
            c.Flying = false;
            c.Alive = true;
            alive++;
            if (slot >= used) used = slot + 1;
        }
    }

    protected internal override void Update()
    {
        if (alive == 0) return;
        float dt = UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        // A destroyed attractor leaves the coins heading for where it was.
        if (Attractor != null && Attractor.IsAlive) lastTarget = Attractor.GetScaledRect().Center;
        var target = lastTarget;
        int n = used;
        for (int i = 0; i < n && i < used; i++)
        {
            ref var c = ref coins[i];
            if (!c.Alive) continue;
            c.Age += dt;
            if (!c.Flying)
            {
                if (c.Age < PopDuration)
                {
                    float u = c.Age / PopDuration;
                    c.Position = Vector2.Lerp(c.Origin, c.PopTarget, 1f - (1f - u) * (1f - u));
                    continue;
                }
                c.Position = c.PopTarget;
                if (c.Age < PopDuration + c.Wait) continue;
                c.Flying = true;
            }
            c.Speed += Acceleration * dt;
            float step = c.Speed * dt;
            var to = target - c.Position;
            float dist = to.Length();
            if (dist > step)
            {
                c.Position += to / dist * step;
                continue;
            }
            c.Position = target;
            c.Alive = false;
            alive--;
            // Handlers may play again and regrow the array; c is not touched after this.
            OnParticleArrived?.Invoke();
            if (alive == 0) OnAllArrived?.Invoke();
        }
        if (alive == 0) used = 0;
    }

    void Reserve(int capacity)
    {
        if (coins.Length >= capacity) return;
        Array.Resize(ref coins, Math.Max(capacity, coins.Length * 2));
    }
}
