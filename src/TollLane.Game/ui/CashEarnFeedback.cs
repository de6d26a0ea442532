using System.Numerics;
using TollLane.Platform.Pooling;
using TollLane.Platform.Scene;
using TollLane.Platform.Tweening;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// A short-lived floating label at a world point where money was earned: it bounces, rises, fades
/// and goes back to its pool.
public sealed class CashEarnFeedback : Component
{
    public const float BounceAmplitude = 0.2f;
    public const float BounceDuration = 0.15f;
    public const float Rise = 0.7f;
    public const float RiseDuration = 1.2f;
    public const float FadeDelay = 0.5f;
    public const float FadeDuration = 0.3f;

    public CanvasGroup? canvasGroup;
    public UIText? valueText;
    ObjectPool? ownerPool;

    readonly Action despawn;

    public CashEarnFeedback() { despawn = Despawn; }

    public ObjectPool? OwnerPool => ownerPool;

    /// Shows the text as it is given (the amount with its "$") and starts the rise.
    public void Animate(ObjectPool pool, string text)
    {
        ownerPool = pool;
        if (valueText != null) valueText.Text = text;

        var engine = TweenEngine.Of(World);
        var tr = Transform;
        engine.KillTweensOf(tr);
        tr.LocalScale = Vector3.One;
        FastTweenAnimation.BounceAnimation(tr, BounceAmplitude, BounceDuration);
        engine.LocalMoveY(tr, Rise, RiseDuration).SetRelative().SetEase(Ease.OutExpo);

        if (canvasGroup != null)
        {
            engine.KillTweensOf(canvasGroup);
            canvasGroup.Alpha = 1f;
            engine.Fade(canvasGroup, 0f, FadeDuration).SetDelay(FadeDelay).OnComplete(despawn);
        }
        else
        {
            // Without a fade group the label still leaves when the fade would have ended.
            engine.KillTweensOf(this);
            engine.Value(ZeroGetter, IgnoreSetter, 1f, FadeDuration, this).SetDelay(FadeDelay).OnComplete(despawn);
        }
    }

    public void Despawn() => ownerPool?.Release(GameObject);

    static float ZeroGetter() => 0f;
    static void IgnoreSetter(float _) { }

    /// The label object: a fade group with a gold, outlined text child.
    public static Template MakeTemplate(string name = "CashEarnFeedback") => new(name, (world, parent) =>
    {
        var go = new GameObject(world, name, parent);
        // Its own drawing layer, kept over the world point it rises from.
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new System.Numerics.Vector2(220, 44);
        go.AddComponent<Canvas>().SortingOrder = 4;
        go.AddComponent<WorldAnchor>().FollowScale = true;
        var group = go.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var label = new GameObject(world, "Text", go.Transform);
        var lrt = label.AddComponent<RectTransform>();
        lrt.AnchorMin = System.Numerics.Vector2.Zero;
        lrt.AnchorMax = System.Numerics.Vector2.One;
        lrt.SizeDelta = System.Numerics.Vector2.Zero;
        var text = label.AddComponent<UIText>();
        text.FontSize = 34f;
        text.Color = Palette.CashGain;
        text.Outline = true;
        var feedback = go.AddComponent<CashEarnFeedback>();
        feedback.canvasGroup = group;
        feedback.valueText = text;
        return go;
    });

    // Bounce, rise and fade run at once on every label.
    const int TweensPerLabel = 3;

    public static ObjectPool MakePool(World world, int prewarm = 8, Transform? holderParent = null)
    {
        TweenEngine.Of(world).Prewarm(prewarm * TweensPerLabel);
        return new(world, MakeTemplate(), prewarm, holderParent);
    }
}
