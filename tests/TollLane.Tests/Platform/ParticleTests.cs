/*
 * Checks two particle systems by stepping a World at 60 frames a second: interface coins that
 * scatter from an emitter and fly to an attractor, and a world-space burst that is thrown up and
 * falls. The tests build a scene in World.Load, call Play and then inspect the live particles, the
 * callbacks or the bytes allocated. Coin flights depend on the world's seed, so equal seeds must
 * give equal paths.
 */
using System.Numerics;
using TollLane.Platform.Particles;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Tests.Platform;

[Collection(AllocationCollection.Name)]
public class ParticleTests
{
    const float Dt = 1 / 60f;

    static RectTransform Element(World w, string name, Transform parent, float x, float y, float size)
    {
        var rt = new GameObject(w, name, parent).AddComponent<RectTransform>();
        // Zero anchors and pivot make x and y the element's corner, so its centre lies half a size
        // further on: the source at (100, 500) with size 50 is centred on (125, 525).
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(size, size);
        return rt;
    }

    static (World world, UICoinEmitter emitter, RectTransform attractor) CoinScene(int seed)
    {
        var w = new World(seed: seed);
        UICoinEmitter emitter = null!;
        RectTransform attractor = null!;
        w.Load(world =>
        {
            var canvas = new GameObject(world, "ui").AddComponent<Canvas>();
            var source = Element(world, "source", canvas.Transform, 100, 500, 50);
            emitter = source.GameObject.AddComponent<UICoinEmitter>();
            emitter.Count = 8;
            attractor = Element(world, "counter", canvas.Transform, 1000, 40, 60);
            emitter.Attractor = attractor;
        });
        return (w, emitter, attractor);
    }

    [Fact]
    public void Coins_pop_out_of_the_emitter_then_all_land_on_the_attractor_one_arrival_each()
    {
        var (w, emitter, attractor) = CoinScene(seed: 3);
        var origin = new Vector2(125, 525);
        var target = attractor.GetScaledRect().Center;
        int arrivals = 0, finished = 0;
        emitter.OnParticleArrived += () => arrivals++;
        emitter.OnAllArrived += () =>
        {
            finished++;
            // Runs inside the callback, so the eighth arrival must have been reported, and the
            // coins placed on the target, before the finish is announced.
            Assert.Equal(8, arrivals);
            foreach (var c in emitter.Coins) Assert.Equal(target, c.Position);
        };
        emitter.Play();
        Assert.Equal(8, emitter.Alive);
        for (int i = 0; i < 10; i++) w.Step(Dt);
        foreach (var c in emitter.Coins)
        {
            Assert.True(c.Alive);
            // The lower bound shows that the coins have left the origin; the upper one that they
            // have not yet flown off to the attractor.
            Assert.InRange(Vector2.Distance(c.Position, origin), 1f, emitter.PopRadiusMax);
        }
        Assert.Equal(0, arrivals);
        for (int i = 0; i < 180 && finished == 0; i++) w.Step(Dt);
        Assert.Equal(8, arrivals);
        Assert.Equal(1, finished);
        Assert.Equal(0, emitter.Alive);
        // Half a second more, to catch a finish that is announced twice.
        for (int i = 0; i < 30; i++) w.Step(Dt);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Coin_flights_replay_exactly_from_the_same_seed()
    {
        Vector2[] Run(int seed)
        {
            var (w, emitter, _) = CoinScene(seed);
            emitter.Play();
            for (int i = 0; i < 25; i++) w.Step(Dt);
            return emitter.Coins.ToArray().Select(c => c.Position).ToArray();
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void A_burst_shoots_up_in_its_cone_falls_dies_after_its_lifetime_and_replays_without_allocating()
    {
        var w = new World();
        ParticleBurst burst = null!;
        w.Load(world =>
        {
            var go = new GameObject(world, "confetti");
            go.Transform.LocalPosition = new Vector3(2f, 1f, 3f);
            burst = go.AddComponent<ParticleBurst>();
            burst.Count = 30;
        });
        burst.Play();
        Assert.Equal(30, burst.Alive);
        float cosCone = MathF.Cos(burst.ConeAngle * MathF.PI / 180f);
        foreach (var p in burst.Particles)
        {
            Assert.Equal(new Vector3(2f, 1f, 3f), p.Position);
            float speed = p.Velocity.Length();
            Assert.InRange(speed, burst.MinSpeed, burst.MaxSpeed);
            // Y over speed is the cosine of the angle from straight up, so staying at or above the
            // cone's cosine means being inside the cone; 1e-5 allows for rounding.
            Assert.True(p.Velocity.Y / speed >= cosCone - 1e-5f);
            Assert.Contains(p.Color, burst.Palette);
        }
        var firstVelocity = burst.Particles[0].Velocity;
        for (int i = 0; i < 30; i++) w.Step(Dt);
        Assert.True(burst.Particles[0].Velocity.Y < firstVelocity.Y);
        for (int i = 0; i < (int)(burst.MaxLifetime / Dt); i++) w.Step(Dt);
        Assert.Equal(0, burst.Alive);

        int overlapping = 0;
        void Round()
        {
            burst.Play();
            burst.Play(); // overlapping bursts share the array
            overlapping = burst.Alive;
            // Long enough for both bursts to die, as the final count of 0 confirms.
            for (int i = 0; i < 130; i++) w.Step(Dt);
        }
        // An unmeasured round first lets any one-time allocation happen before the counting
        // starts.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(60, overlapping);
        Assert.Equal(0, burst.Alive);
    }
}
