using System.Numerics;
using TollLane.Platform.Scene;
using TollLane.Platform.Tweening;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// What a player sees and hears when they buy or collect: the pressed button punches, a short text
/// ("+15 %", "+1 level") rises from it and fades, and each kind has its own sound. Pops are pooled.
public sealed class PurchaseFeedback : Component
{
    public const float PunchAmplitude = 0.18f, PunchDuration = 0.25f;
    public const float PopRise = 56f, PopSeconds = 0.9f, PopFadeDelay = 0.35f;

    /// The pop labels, on their own drawing layer over the panels; used round in turn.
    public readonly List<UIText> pops = new();
    public Canvas? popCanvas;
    int nextPop;
    SoundManager? sounds;

    SoundManager? Sounds => sounds != null && sounds.IsAlive ? sounds : sounds = Singleton<SoundManager>();

    /// A purchase went through: sound, punch, and the pop when there is something to say.
    public void Bought(GameObject? button, string? pop)
    {
        Sounds?.BuySound?.Play();
        Punch(button);
        if (!string.IsNullOrEmpty(pop)) Pop(button, pop);
    }

    /// A press on a price the player cannot pay yet.
    public void CantAfford(GameObject? button)
    {
        Sounds?.CantAffordSound?.Play();
        Punch(button, 0.5f);
    }

    public void Punch(GameObject? button, float strength = 1f)
    {
        var rt = button?.GetComponent<RectTransform>();
        if (rt == null) return;
        FastTweenAnimation.BounceAnimation(rt, PunchAmplitude * strength, PunchDuration);
    }

    /// A text that rises from the element's centre and fades.
    public void Pop(GameObject? from, string text)
    {
        var src = from?.GetComponent<RectTransform>();
        if (src == null || pops.Count == 0 || popCanvas == null) return;
        var srcCanvas = src.GetComponentInParent<Canvas>();
        float k = srcCanvas != null && popCanvas.ScaleFactor > 0 ? srcCanvas.ScaleFactor / popCanvas.ScaleFactor : 1f;
        var r = src.GetScaledRect();
        var at = new Vector2(r.X + r.Width * 0.5f, r.Y) * k;

        var label = pops[nextPop];
        nextPop = (nextPop + 1) % pops.Count;
        label.Text = text;
        var rt = label.GetComponent<RectTransform>()!;
        var group = label.GetComponent<CanvasGroup>()!;
        var engine = TweenEngine.Of(World);
        engine.KillTweensOf(rt);
        engine.KillTweensOf(group);
        label.GameObject.SetActive(true);
        rt.AnchoredPosition = at;
        group.Alpha = 1f;
        engine.AnchorMove(rt, at - new Vector2(0f, PopRise), PopSeconds).SetEase(Ease.OutQuad);
        engine.Fade(group, 0f, PopSeconds - PopFadeDelay).SetDelay(PopFadeDelay);
    }
}
