using TollLane.Platform.Particles;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// The coin burst that flies to the cash counter after a reward; each arriving coin can make a
/// target bounce.
public sealed class CoinAttraction : Component
{
    public const float BounceAmplitude = 0.2f;
    public const float BounceDuration = 0.15f;

    public UICoinEmitter? coinEmitter;
    public RectTransform? attractor;
    public bool bounceTarget;
    public RectTransform? targetBounceTransform;
    public int Bursts { get; private set; }

    UICoinEmitter? subscribed;
    readonly Action onCoinFinish;

    public CoinAttraction() { onCoinFinish = OnCoinFinish; }

    protected override void Awake()
    {
        if (coinEmitter == null) return;
        if (attractor != null) coinEmitter.Attractor = attractor;
        coinEmitter.OnParticleArrived += onCoinFinish;
        subscribed = coinEmitter;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnParticleArrived -= onCoinFinish;
        subscribed = null;
    }

    public void BurstCoins()
    {
        Bursts++;
        coinEmitter?.Play();
    }

    public void OnCoinFinish()
    {
        if (bounceTarget && targetBounceTransform != null)
            FastTweenAnimation.BounceAnimation(targetBounceTransform, BounceAmplitude, BounceDuration);
    }
}
