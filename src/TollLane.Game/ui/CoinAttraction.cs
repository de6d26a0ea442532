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
    TollLane.Platform.Rendering.OrthographicCamera? camera;
    (System.Numerics.Vector2, System.Numerics.Vector2, System.Numerics.Vector2) home;
    bool homeKept;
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
        PlaceAt(null);
        Bursts++;
        coinEmitter?.Play();
    }

    /// The burst starts at a point of the world (a chest, the ambulance) and flies to the counter.
    public void BurstCoinsFrom(System.Numerics.Vector3 world)
    {
        var cam = camera != null && camera.IsAlive ? camera : camera = World.FindObjectOfType<TollLane.Platform.Rendering.OrthographicCamera>();
        var canvas = GetComponentInParent<Canvas>();
        if (cam == null || canvas == null || canvas.ScaleFactor <= 0f) { BurstCoins(); return; }
        var p = cam.WorldToScreenPoint(world);
        PlaceAt(new System.Numerics.Vector2(p.X, p.Y) / canvas.ScaleFactor);
        Bursts++;
        coinEmitter?.Play();
    }

    /// The burst starts at an interface element (a card's button) and flies to the counter.
    public void BurstCoinsFrom(RectTransform source)
    {
        var canvas = GetComponentInParent<Canvas>();
        var from = source.GetComponentInParent<Canvas>();
        if (canvas == null || from == null || canvas.ScaleFactor <= 0f) { BurstCoins(); return; }
        PlaceAt(source.GetScaledRect().Center * (from.ScaleFactor / canvas.ScaleFactor));
        Bursts++;
        coinEmitter?.Play();
    }

    // null: back to where the scene put the burst (the screen's centre).
    void PlaceAt(System.Numerics.Vector2? at)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        if (!homeKept) { home = (rt.AnchorMin, rt.AnchorMax, rt.AnchoredPosition); homeKept = true; }
        if (at == null) { (rt.AnchorMin, rt.AnchorMax, rt.AnchoredPosition) = home; return; }
        rt.AnchorMin = rt.AnchorMax = System.Numerics.Vector2.Zero;
        rt.AnchoredPosition = at.Value;
    }

    public void OnCoinFinish()
    {
        if (bounceTarget && targetBounceTransform != null)
            FastTweenAnimation.BounceAnimation(targetBounceTransform, BounceAmplitude, BounceDuration);
    }
}
