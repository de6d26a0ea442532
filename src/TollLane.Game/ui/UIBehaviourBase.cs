using TollLane.Platform.Animation;
using TollLane.Platform.Tweening;
using System.Numerics;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// The one implementation of the panel contract: fades, open and close animations and touch
/// switching, chosen per panel with the flags below. The drawing layer is the panel's own Canvas.
public class UIBehaviourBase : UIBehaviour
{
    public const float FadeOutDuration = 0.1f;
    /// A card ignores clicks this long (real seconds) after it opens, so the tap that opened it, or the
    /// next one meant for the world beneath, does not press a button that just appeared there.
    public const float OpeningGuardSeconds = 0.35f;
    /// A card never opens with a button under the last tap: it steps up or down by at least this much.
    const float TapClearance = 16f;

    public bool affectGroupTouch;
    public bool useAnim;
    public bool useFade = true;
    public bool useFadeOut;
    public float fadeSpeed = 0.2f;
    public Animator? anim;
    public string openTrigger = "Open";
    public string closeTrigger = "Close";
    public bool enabledOnSetUp;
    /// The element that closes the panel, pressed by Esc as a click would press it; none, and Esc leaves the panel be.
    public Platform.Scene.GameObject? closeButton;
    /// The panel's shade takes the pointer over the whole screen while it is open: nothing under it is reachable.
    public bool coversScreen;
    /// The panel swishes open and shut (cards do; views that zoom the camera have their own moves).
    public bool playsSounds;
    protected Canvas? drawLayer;
    protected CanvasGroup? groupSettings;

    readonly Action switchOffDrawLayer;
    double openedAt = double.NegativeInfinity;
    RectTransform? card;
    Vector2 cardHome;
    bool cardFound;
    readonly List<RectTransform> cardButtons = new();

    public UIBehaviourBase() { switchOffDrawLayer = SwitchOffDrawLayer; }

    public Canvas? DrawLayer => drawLayer;

    /// Still in the short moment after opening during which clicks on the panel do nothing.
    public bool IgnoresClicks => Time.UnscaledTime - openedAt < OpeningGuardSeconds;
    /// Real seconds left of that moment (0 once it is over).
    public float GuardLeft => (float)Math.Max(0.0, OpeningGuardSeconds - (Time.UnscaledTime - openedAt));

    /// Drawn and taking touches: the panel a player sees open (a closing fade no longer counts).
    public bool IsOpen => drawLayer != null && drawLayer.Enabled && GameObject.ActiveInHierarchy
        && (!affectGroupTouch || groupSettings == null || groupSettings.Interactable);

    protected override void Awake()
    {
        groupSettings = GetComponent<CanvasGroup>();
        drawLayer = GetComponent<Canvas>();
        if (drawLayer != null) drawLayer.Enabled = enabledOnSetUp;
        if (useAnim && anim != null) anim.Enabled = false;
        if (useFade && groupSettings != null) groupSettings.Alpha = enabledOnSetUp ? 1f : 0f;
        if (affectGroupTouch) SetTouch(enabledOnSetUp);
    }

    public override void Open()
    {
        openedAt = Time.UnscaledTime;
        AvoidLastTap();
        if (playsSounds) Singleton<SoundManager>()?.PanelOpenSound?.Play();
        if (useFade && groupSettings != null) groupSettings.Alpha = 0f;
        if (drawLayer != null) drawLayer.Enabled = true;
        if (affectGroupTouch) SetTouch(true);
        if (useFade && groupSettings != null)
        {
            var engine = TweenEngine.Of(World);
            engine.KillTweensOf(groupSettings);
            engine.Fade(groupSettings, 1f, fadeSpeed);
        }
        if (useAnim && anim != null)
        {
            anim.Enabled = true;
            anim.ResetToDefault();
            anim.SetTrigger(openTrigger);
        }
    }

    public override void Close()
    {
        if (playsSounds && IsOpen) Singleton<SoundManager>()?.PanelCloseSound?.Play();
        if (affectGroupTouch) SetTouch(false);
        if (useAnim)
        {
            // The close animation hides the panel.
            anim?.SetTrigger(closeTrigger);
            return;
        }
        if (!useFadeOut || groupSettings == null)
        {
            SwitchOffDrawLayer();
            return;
        }
        var engine = TweenEngine.Of(World);
        engine.KillTweensOf(groupSettings);
        engine.Fade(groupSettings, 0f, FadeOutDuration).OnComplete(switchOffDrawLayer);
    }

    /// Moves the panel's card up or down, as little as it can while staying on screen, so that no button
    /// of it lies under the point of the last tap.
    void AvoidLastTap()
    {
        if (!cardFound)
        {
            cardFound = true;
            card = GameObject.FindChild("Card")?.GetComponent<RectTransform>();
            if (card == null) return;
            cardHome = card.AnchoredPosition;
            var found = new List<CustomButton>();
            card.GameObject.GetComponentsInChildren(found, includeInactive: true);
            foreach (var b in found)
            {
                var rt = b.GetComponent<RectTransform>();
                if (rt != null) cardButtons.Add(rt);
            }
        }
        if (card == null || drawLayer == null) return;
        card.AnchoredPosition = cardHome;
        var events = World.Events;
        if (!events.HasPressed) return;
        float scale = drawLayer.ScaleFactor;
        if (scale <= 0f) return;
        var tap = events.LastPressPixels / scale;
        var home = card.GetRect();
        float best = float.NaN;
        if (!AnyButtonUnder(tap, 0f)) return;
        foreach (var b in cardButtons)
        {
            var r = b.GetRect();
            foreach (float dy in new[] { tap.Y - (r.Y + r.Height) - TapClearance, tap.Y - r.Y + TapClearance })
            {
                if (home.Y + dy < 0f || home.Y + home.Height + dy > drawLayer.Height) continue;
                if (AnyButtonUnder(tap, dy)) continue;
                if (float.IsNaN(best) || MathF.Abs(dy) < MathF.Abs(best)) best = dy;
            }
        }
        if (!float.IsNaN(best)) card.AnchoredPosition = cardHome + new Vector2(0f, best);
    }

    bool AnyButtonUnder(Vector2 p, float dy)
    {
        foreach (var b in cardButtons)
        {
            if (!b.GameObject.ActiveSelf) continue;
            var r = b.GetRect();
            if (p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y + dy && p.Y <= r.Y + r.Height + dy) return true;
        }
        return false;
    }

    void SetTouch(bool on)
    {
        if (groupSettings == null) return;
        groupSettings.Interactable = on;
        groupSettings.BlocksRaycasts = on;
    }

    void SwitchOffDrawLayer()
    {
        if (drawLayer != null) drawLayer.Enabled = false;
    }
}
