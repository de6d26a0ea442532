using TollLane.Platform.Animation;
using TollLane.Platform.Tweening;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// The one implementation of the panel contract: fades, open and close animations and touch
/// switching, chosen per panel with the flags below. The drawing layer is the panel's own Canvas.
public class UIBehaviourBase : UIBehaviour
{
    public const float FadeOutDuration = 0.1f;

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
    protected Canvas? drawLayer;
    protected CanvasGroup? groupSettings;

    readonly Action switchOffDrawLayer;

    public UIBehaviourBase() { switchOffDrawLayer = SwitchOffDrawLayer; }

    public Canvas? DrawLayer => drawLayer;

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
