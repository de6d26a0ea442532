/*
 * Runs one booster through two stages, each with a panel and a countdown routine. ShowPreview
 * opens the offer and starts PreviewLoop; StartBooster ends that, sets the multiplier and starts
 * ChronoLoop. Either loop, on running out, hides the panels and restarts BonusManager's offer
 * timer, and ChronoLoop also puts the multiplier back to 1. Both loops count in the one timeLeft
 * field, so only one may run at a time. Awake must come first, as it builds the clock texts that
 * ShowClock reads.
 */
using TollLane.Game.UI;
using System.Collections;
using System.Globalization;
using System.Numerics;
using TollLane.Platform.Scene;
using TollLane.Platform.Tweening;
using TollLane.Platform.UI;

namespace TollLane.Game.Rewards;

/// One timed booster: a 30 s offer taken by video, then its multiplier for its duration with a countdown.
public sealed class BonusBooster : Component
{
    public const float PreviewSeconds = 30f;
    // The booster's image empties over its last two minutes, whatever its duration.
    public const float ChronoFillSeconds = 120f;
    const float TweenSeconds = 0.4f;

    public float boosterDuration = 300f;
    public float multiplicatorActiveValue = 2f;
    public GameObject? adPanel;
    public GameObject? durationPanel;
    public UIImage? chronoIndicationImage;
    public UIText? chronotext;
    /// The offer's own countdown image and text, on the offer card.
    public UIImage? previewChronoImage;
    public UIText? previewChronoText;
    float boosterValueMultiplicator = 1f;
    Routine? previewLoopCo;
    Routine? chronoLoopCo;

    string[] clockTexts = Array.Empty<string>();
    /// <summary>
    /// The second last written to each label, so ShowClock can skip repeats; -1 matches no second
    /// and forces a write.
    /// </summary>
    int shownPreview = -1, shownChrono = -1;
    float timeLeft;
    readonly Action hideAd, hideDuration;

    public BonusBooster()
    {
        hideAd = () => adPanel?.SetActive(false);
        hideDuration = () => durationPanel?.SetActive(false);
    }

    public float BoosterValueMultiplicator { get => boosterValueMultiplicator; set => boosterValueMultiplicator = value; }
    /// <summary>
    /// Still true while a panel shrinks away, since it is switched off only when the tween ends.
    /// </summary>
    public bool IsActive => (adPanel != null && adPanel.ActiveSelf) || (durationPanel != null && durationPanel.ActiveSelf);
    /// Seconds left on the running countdown, the offer's or the booster's.
    public float TimeLeft => timeLeft;
    public string ChronoText => chronotext?.Text ?? "";
    public string PreviewText => previewChronoText?.Text ?? "";
    public bool OfferShown => adPanel != null && adPanel.ActiveSelf;
    public bool Running => chronoLoopCo != null && !chronoLoopCo.IsDone;

    protected override void Awake()
    {
        // Every "m:ss" a countdown can show, made once so counting down allocates nothing.
        int most = (int)MathF.Ceiling(MathF.Max(boosterDuration, PreviewSeconds));
        // One entry more than the seconds, as 0 is included: 300 s gives 301 texts, and entry 125
        // reads 2:05.
        clockTexts = new string[most + 1];
        for (int s = 0; s <= most; s++)
            clockTexts[s] = string.Format(CultureInfo.CurrentCulture, "{0:0}:{1:00}", s / 60, s % 60);
        HideNow();
    }

    protected override void Start() => HideNow();

    void HideNow()
    {
        adPanel?.SetActive(false);
        durationPanel?.SetActive(false);
    }

    public void ShowPreview()
    {
        Grow(adPanel);
        durationPanel?.SetActive(false);
        StopRoutine(previewLoopCo);
        previewLoopCo = StartRoutine(PreviewLoop());
    }

    public void ShowDuration()
    {
        adPanel?.SetActive(false);
        Grow(durationPanel);
    }

    public void Hide()
    {
        Shrink(durationPanel, hideDuration);
        Shrink(adPanel, hideAd);
    }

    public void StartBooster()
    {
        boosterValueMultiplicator = multiplicatorActiveValue;
        Singleton<SoundManager>()?.RewardSound?.Play();
        ShowDuration();
        // PreviewLoop would otherwise go on lowering timeLeft and, at its end, hide the panel of
        // the running booster.
        StopRoutine(previewLoopCo);
        previewLoopCo = null;
        // Taking the booster again while it runs starts the full duration afresh; nothing is added
        // to the time left.
        StopRoutine(chronoLoopCo);
        chronoLoopCo = StartRoutine(ChronoLoop());
    }

    IEnumerator PreviewLoop()
    {
        timeLeft = PreviewSeconds;
        while (true)
        {
            timeLeft -= Time.DeltaTime;
            if (previewChronoImage != null) previewChronoImage.FillAmount = Math.Clamp(timeLeft / PreviewSeconds, 0f, 1f);
            ShowClock(previewChronoText, ref shownPreview);
            yield return null;
            // Tested after the yield, so the last step stays on screen for a frame as 0:00 before
            // the offer hides.
            if (!(timeLeft > 0f))
            {
                Hide();
                Singleton<BonusManager>()?.ResetBonusTimer();
                previewLoopCo = null;
                yield break;
            }
        }
    }

    IEnumerator ChronoLoop()
    {
        timeLeft = boosterDuration;
        while (true)
        {
            if (!(timeLeft > 0f))
            {
                Hide();
                Singleton<BonusManager>()?.ResetBonusTimer();
                boosterValueMultiplicator = 1f;
                chronoLoopCo = null;
                yield break;
            }
            timeLeft -= Time.DeltaTime;
            // Clamped to 1 above two minutes: a 300 s booster shows a full image for its first 180
            // s, then half at 60 s left.
            if (chronoIndicationImage != null) chronoIndicationImage.FillAmount = Math.Clamp(timeLeft / ChronoFillSeconds, 0f, 1f);
            ShowClock(chronotext, ref shownChrono);
            yield return null;
        }
    }

    // Whole seconds rounded down; the last step, below zero, reads 0:00. The label changes once a second.
    void ShowClock(UIText? label, ref int shown)
    {
        int seconds = timeLeft > 0f ? (int)MathF.Floor(timeLeft) : 0;
        // Covers a boosterDuration raised after Awake sized the table: longer times show its last
        // text.
        if (seconds >= clockTexts.Length) seconds = clockTexts.Length - 1;
        if (label == null || seconds == shown) return;
        shown = seconds;
        label.Text = clockTexts[seconds];
    }

    void Grow(GameObject? panel)
    {
        var rt = panel?.GetComponent<RectTransform>();
        if (panel == null) return;
        if (rt == null) { panel.SetActive(true); return; }
        var tweens = TweenEngine.Of(World);
        // A shrink still running would fight the growth and switch the panel off at its end.
        tweens.KillTweensOf(rt);
        rt.Scale = Vector2.Zero;
        panel.SetActive(true);
        tweens.Scale(rt, Vector2.One, TweenSeconds).SetEase(Ease.OutBack);
        // Makes the next ShowClock write the label even when its second equals the one last shown.
        if (panel == adPanel) shownPreview = -1; else shownChrono = -1;
    }

    void Shrink(GameObject? panel, Action hidden)
    {
        var rt = panel?.GetComponent<RectTransform>();
        if (panel == null) return;
        if (rt == null) { panel.SetActive(false); return; }
        var tweens = TweenEngine.Of(World);
        tweens.KillTweensOf(rt);
        tweens.Scale(rt, Vector2.Zero, TweenSeconds).SetEase(Ease.InBack).OnComplete(hidden);
    }
}
