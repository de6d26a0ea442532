/*
 * Tests the money effects: the floating cash labels and their pool, the bounce animation, the coin
 * burst and the cash counter. FeedbackScene builds a world with one pool and one FeedbackManager;
 * its tests spawn labels through the manager, step the world by frames or seconds, and compare
 * position, scale, alpha and pool counts with values worked out from the elapsed time. A frame is
 * 1/60 s, so 3 frames and 0.4 s make 0.45 s. The bounce and coin tests build their own worlds, and
 * the counter test runs a GameFixture game.
 */
using System.Numerics;
using TollLane.Game.UI;
using TollLane.Platform.Particles;
using TollLane.Platform.Pooling;
using TollLane.Platform.Scene;
using TollLane.Platform.Tweening;
using TollLane.Platform.UI;
using static TollLane.Tests.UI.UiScene;

namespace TollLane.Tests.UI;

[Collection(AllocationCollection.Name)]
public class CashFeedbackTests
{
    sealed class FeedbackScene
    {
        public readonly World World = new();
        public FeedbackManager Manager = null!;
        public ObjectPool Pool = null!;
        public readonly Quaternion Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0f);

        /// <summary>
        /// The manager is handed no pool directly; the pool is set on the Pools component. The
        /// manager gets a tilted rotation so that a label left at the identity rotation would fail
        /// the rotation check.
        /// </summary>
        public FeedbackScene(int prewarm)
        {
            World.Load(w =>
            {
                var pools = new GameObject(w, "Pools").AddComponent<Pools>();
                Pool = CashEarnFeedback.MakePool(w, prewarm, pools.Transform);
                pools.CashEarnFeedbackPools = Pool;
                var go = new GameObject(w, "FeedbackManager");
                go.Transform.LocalRotation = Rotation;
                Manager = go.AddComponent<FeedbackManager>();
            });
        }

        /// The labels now on screen, oldest first.
        public List<CashEarnFeedback> Shown()
        {
            var all = new List<CashEarnFeedback>();
            World.FindObjectsOfType(all);
            return all;
        }

        /// <summary>
        /// Finds the new label by difference: what is on screen now and was not before, which must
        /// be exactly one. A reused label counts as new because an idle one is missing from Shown.
        /// The lists allocate, so the allocation test calls the manager directly.
        /// </summary>
        public CashEarnFeedback Spawn(string count, Vector3 at)
        {
            var before = Shown();
            Manager.SpawnCashEarnFeedback(count, at);
            return Assert.Single(Shown().Except(before));
        }
    }

    /// <summary>
    /// Expected height above the spawn point, taken from the label's own constants so that retuning
    /// them needs no new numbers here.
    /// </summary>
    static float RiseAt(float seconds) => CashEarnFeedback.Rise * Easing.Evaluate(Ease.OutExpo, seconds / CashEarnFeedback.RiseDuration);

    [Fact]
    public void A_label_shows_the_amount_in_dollars_bounces_rises_fades_and_returns_to_its_pool_after_0_8_s()
    {
        var s = new FeedbackScene(prewarm: 2);
        var at = new Vector3(3f, 6f, -2f);
        var label = s.Spawn("1.5K", at);
        Assert.Equal((1, "1.5K"), (s.Manager.Spawned, s.Manager.LastText));
        Assert.Equal("1.5K$", label.valueText!.Text);
        Assert.Same(s.Pool, label.OwnerPool);
        Assert.Null(label.Transform.Parent);
        Assert.Equal(at, label.Transform.Position);
        Assert.Equal(s.Rotation, label.Transform.Rotation);
        Assert.Equal(1, s.Pool.IdleCount);

        Frames(s.World, 3);
        // Squashed wide and stretched tall early in the bounce.
        Assert.True(label.Transform.LocalScale.X < 1f && label.Transform.LocalScale.Y > 1f);
        Seconds(s.World, 0.4f);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        Assert.Equal(1f, label.canvasGroup!.Alpha);
        Assert.Equal(at.Y + RiseAt(0.45f), label.Transform.Position.Y, 1e-3f);
        Assert.Equal((at.X, at.Z), (label.Transform.Position.X, label.Transform.Position.Z));
        // At 0.65 s the fade is half done. With the end at 0.8 s that puts its start at 0.5 s;
        // OutQuad gives 0.75 at the half, so alpha should be near 0.25.
        Seconds(s.World, 0.2f);
        // Half-way through the default-eased fade.
        Assert.Equal(1f - Easing.Evaluate(Ease.OutQuad, 0.5f), label.canvasGroup.Alpha, 0.02f);
        // 7 more frames reach about 0.767 s, still before the end; 4 more reach about 0.833 s,
        // past it. The two checks enclose the 0.8 s without depending on the exact frame.
        Frames(s.World, 7);
        Assert.True(label.GameObject.ActiveInHierarchy);
        Frames(s.World, 4);
        Assert.False(label.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, label.canvasGroup.Alpha);
        Assert.Equal(2, s.Pool.IdleCount);
        Assert.Equal(2, s.Pool.Created);
    }

    [Fact]
    public void Two_quick_labels_at_one_point_rise_and_leave_on_their_own_clocks()
    {
        var s = new FeedbackScene(prewarm: 2);
        var at = new Vector3(0f, 6f, 0f);
        var first = s.Spawn("5.5", at);
        Seconds(s.World, 0.3f);
        var second = s.Spawn("11", at);
        Assert.NotSame(first, second);
        Assert.Equal("5.5$", first.valueText!.Text);
        Assert.Equal("11$", second.valueText!.Text);
        Seconds(s.World, 0.3f);
        Assert.Equal(at.Y + RiseAt(0.6f), first.Transform.Position.Y, 1e-3f);
        Assert.Equal(at.Y + RiseAt(0.3f), second.Transform.Position.Y, 1e-3f);
        // The first label is now 0.85 s old and gone, the second 0.55 s old: 0.05 s into a 0.3 s
        // fade, alpha about 0.69, inside the wide range below.
        Seconds(s.World, 0.25f);
        Assert.False(first.GameObject.ActiveInHierarchy);
        Assert.True(second.GameObject.ActiveInHierarchy);
        Assert.InRange(second.canvasGroup!.Alpha, 0.3f, 0.95f);
        Seconds(s.World, 0.3f);
        Assert.False(second.GameObject.ActiveInHierarchy);
        Assert.Equal(2, s.Manager.Spawned);
    }

    [Fact]
    public void A_label_taken_again_starts_clean_even_though_its_last_rise_was_unfinished()
    {
        var s = new FeedbackScene(prewarm: 1);
        var label = s.Spawn("7", new Vector3(0f, 0f, 0f));
        Seconds(s.World, 0.85f);
        Assert.False(label.GameObject.ActiveInHierarchy);
        // Spoils the idle label's scale on purpose. With one label in the pool the next spawn must
        // reuse it, so scale one afterwards shows that the spawn resets it.
        label.Transform.LocalScale = new Vector3(3f);

        var at = new Vector3(10f, 20f, 0f);
        var again = s.Spawn("8", at);
        Assert.Same(label, again);
        Assert.Equal(1f, again.canvasGroup!.Alpha);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal("8$", again.valueText!.Text);
        Seconds(s.World, 0.6f);
        // The old rise would have dragged it back towards y = 0.7.
        Assert.Equal(at.Y + RiseAt(0.6f), again.Transform.Position.Y, 1e-3f);
        Assert.Equal(1, s.Pool.Created);
    }

    [Fact]
    public void A_spawn_and_despawn_cycle_allocates_nothing_after_warm_up()
    {
        var s = new FeedbackScene(prewarm: 2);
        var w = s.World;
        var manager = s.Manager;
        var at = new Vector3(1f, 6f, 0f);
        const string count = "12";
        // Warm-up follows the same pattern as the measured loop, so first-use costs fall outside
        // it. The second label starts 10 frames after the first, so both pooled labels are out
        // together; the 50 frames after it (about 0.83 s) outlast the 0.8 s life, and each round
        // starts with both idle.
        for (int i = 0; i < 3; i++)
        {
            manager.SpawnCashEarnFeedback(count, at);
            Frames(w, 10);
            manager.SpawnCashEarnFeedback(count, at);
            Frames(w, 50);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            manager.SpawnCashEarnFeedback(count, at);
            Frames(w, 10);
            manager.SpawnCashEarnFeedback(count, at);
            Frames(w, 50);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, s.Pool.IdleCount);
        Assert.Equal(2, s.Pool.Created);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_bounce_kills_running_tweens_only_when_not_delayed_and_starts_from_scale_one(bool rect, bool delayed)
    {
        var w = new World();
        RectTransform rt = null!;
        w.Load(world => rt = new GameObject(world, "counter").AddComponent<RectTransform>());
        var t = rt.Transform;
        var engine = TweenEngine.Of(w);
        float v = 0f;
        object owner = rect ? rt : t;
        // A 10 s tween owned by the same target, still running when the bounce starts. Whether it
        // is active afterwards shows if the bounce killed the target's tweens.
        var other = engine.Value(() => v, x => v = x, 1f, 10f, owner);
        rt.Scale = new Vector2(2f, 2f);
        t.LocalScale = new Vector3(2f);
        Vector3 Scale() => rect ? new Vector3(rt.Scale, 1f) : t.LocalScale;

        const float delay = 0.1f, duration = 0.2f;
        if (rect)
        {
            if (delayed) FastTweenAnimation.BounceAnimationDelay(rt, delay, 0.2f, duration);
            else FastTweenAnimation.BounceAnimation(rt, 0.2f, duration);
        }
        else
        {
            if (delayed) FastTweenAnimation.BounceAnimationDelay(t, delay, 0.2f, duration);
            else FastTweenAnimation.BounceAnimation(t, 0.2f, duration);
        }
        Assert.Equal(Vector3.One, Scale());
        Assert.Equal(delayed, other.IsActive);
        if (delayed)
        {
            // One frame short of the delay, the scale must still be one; the extra frame completes
            // the delay, so the quarter below counts from the start of the bounce.
            Seconds(w, delay - Dt);
            Assert.Equal(Vector3.One, Scale());
            Frames(w, 1);
        }
        // A quarter in, the single swing is at its widest: 1 + punch × 0.75.
        Seconds(w, duration / 4);
        // X goes to 1 - 0.2 × 0.75 = 0.85 and Y to 1 + 0.32 × 0.75 = 1.24: the vertical punch is
        // 1.6 times the strength passed in.
        Assert.Equal(1f - 0.2f * 0.75f, Scale().X, 1e-3f);
        Assert.Equal(1f + 0.32f * 0.75f, Scale().Y, 1e-3f);
        Seconds(w, duration);
        Assert.Equal(Vector3.One, Scale());
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, true, true)]
    public void Burst_coins_fly_to_the_attractor_and_bounce_the_target_only_when_asked(
        bool giveAttractor, bool bounceTarget, bool giveTarget, bool expectBounce)
    {
        var w = new World(seed: 4);
        CoinAttraction coins = null!;
        UICoinEmitter emitter = null!;
        RectTransform counter = null!, preset = null!, target = null!;
        w.Load(world =>
        {
            var canvas = new GameObject(world, "ui").AddComponent<Canvas>();
            var source = Element(world, "reward", canvas.Transform, 100, 500, 50, 50, image: false);
            emitter = source.GameObject.AddComponent<UICoinEmitter>();
            emitter.Count = 3;
            preset = Element(world, "preset", canvas.Transform, 600, 600, 40, 40, image: false);
            emitter.Attractor = preset;
            counter = Element(world, "counter", canvas.Transform, 1000, 40, 60, 60, image: false);
            target = Element(world, "cash", canvas.Transform, 1000, 40, 60, 60, image: false);
            // Scale 2 marks an untouched target. A bounce starts by setting scale one, so leaving
            // 2 shows that a bounce ran, and staying at 2 shows that none did.
            target.Scale = new Vector2(2f, 2f);
            coins = source.GameObject.AddComponent<CoinAttraction>();
            coins.coinEmitter = emitter;
            coins.attractor = giveAttractor ? counter : null;
            coins.bounceTarget = bounceTarget;
            coins.targetBounceTransform = giveTarget ? target : null;
        });
        // Checked before the burst: an attractor given to CoinAttraction replaces the emitter's
        // own during the load, and null leaves the preset one in place.
        Assert.Same(giveAttractor ? counter : preset, emitter.Attractor);

        coins.BurstCoins();
        Assert.Equal(1, coins.Bursts);
        Assert.Equal(3, emitter.Alive);
        bool bounced = false;
        // Ends when the last coin is gone; the cap of 600 frames (10 s) turns a stuck coin into a
        // failed assertion instead of an endless loop.
        for (int i = 0; i < 600 && emitter.Alive > 0; i++)
        {
            Frames(w, 1);
            bounced |= target.Scale != new Vector2(2f, 2f);
        }
        Assert.Equal(0, emitter.Alive);
        Assert.Equal(expectBounce, bounced);
        Seconds(w, 0.2f);
        Assert.Equal(expectBounce ? Vector2.One : new Vector2(2f, 2f), target.Scale);
    }
}

public class CounterCountUpTests
{
    [Fact]
    public void The_cash_counter_ticks_up_to_a_reward_and_shows_a_spend_at_once()
    {
        var game = new TollLane.Tests.Core.GameFixture(s => { s.SetInt("Toll0", 1); s.SetFloat("Cash", 1000f); });
        game.Frames(5);
        var r = game.Refs;
        string Shown() => r.CashText.Text;
        r.Wallet.AddCash(1_000_000f, false);
        game.Frames(12);
        // Part way: more than it was, less than it is.
        var mid = Shown();
        Assert.NotEqual(TollLane.Game.Core.UnitConversion.CashUnit(1000f), mid);
        Assert.NotEqual(TollLane.Game.Core.UnitConversion.CashUnit(MathF.Truncate(r.Wallet.PlayerCashAmount)), mid);
        game.Seconds(1f);
        Assert.Equal(TollLane.Game.Core.UnitConversion.CashUnit(MathF.Truncate(r.Wallet.PlayerCashAmount)), Shown());
        // Leaves 10 in the wallet. One frame is enough here, while the reward was still counting
        // after 12: a rise is animated, a fall is not.
        r.Wallet.SpendCash(r.Wallet.PlayerCashAmount - 10f);
        game.Frames(1);
        Assert.Equal(TollLane.Game.Core.UnitConversion.CashUnit(MathF.Truncate(r.Wallet.PlayerCashAmount)), Shown());
    }
}
