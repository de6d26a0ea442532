using System.Numerics;
using TollLane.Platform.Scene;
using TollLane.Platform.Tweening;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// A pressable interface element: reports press, release and click to its handlers, animates its
/// scale on press and release, and breathes while idle.
public sealed class CustomButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler, IPointerHoverHandler
{
    /// How far, in screen pixels, a press in a scrolling list may travel before the list takes it.
    public const float DragCancelDistance = 50f;

    public ButtonAnimations? data;
    public readonly List<Action> onDownEvent = new();
    public readonly List<Action> onUpEvent = new();
    public readonly List<Action> onClickEvent = new();
    public bool overrideAnimTarget;
    public RectTransform? animTarget;
    public bool onScrollRect;
    public bool blockInputAfterClick;
    public float blockingDelay = 1f;

    RectTransform? t;
    UIImage? image;
    bool alreadyDown;
    UIBehaviourBase? panel;
    bool panelFound;
    Vector3 startTouchPos;
    Vector3 dragTouchPos;
    Tween currentTween;
    RectTransform? target;
    Vector2 initialScale = Vector2.One;

    bool dragWatching;
    int dragFinger;
    bool blocking;
    double blockUntil;

    // Cached so that animations started per press or per loop cycle allocate nothing.
    readonly Action startLoopingAnim;
    readonly Action restartLoop;
    readonly Func<float> loopStart;
    readonly Action<float> applyLoop;

    public CustomButton()
    {
        startLoopingAnim = StartLoopingAnim;
        restartLoop = RestartLoop;
        loopStart = () => 0f;
        applyLoop = ApplyLoop;
    }

    public bool AlreadyDown => alreadyDown;
    public RectTransform? Target => target;

    protected override void Awake()
    {
        t = GetComponent<RectTransform>();
        image = GetComponent<UIImage>();
        target = overrideAnimTarget && animTarget != null ? animTarget : t;
        if (target != null) initialScale = target.Scale;
    }

    protected override void OnEnable()
    {
        StartLoopingAnim();
        if (image != null) image.RaycastTarget = true;
    }

    protected override void OnDisable()
    {
        if (data != null)
        {
            currentTween.Kill();
            if (target != null) target.Scale = initialScale;
        }
        alreadyDown = false;
        dragWatching = false;
        blocking = false;
        if (image != null) image.Highlighted = false;
    }

    /// The pointer rests on the button: its image brightens a little, so it reads as pressable.
    public void OnHoverChanged(bool hovered)
    {
        if (image != null) image.Highlighted = hovered;
    }

    public bool Hovered => image != null && image.Highlighted;

    public void OnPointerDown(PointerEvent e) => Down(e);

    public void OnPointerUp(PointerEvent e)
    {
        dragWatching = false;
        if (alreadyDown) Up();
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (alreadyDown) Up();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!panelFound)
        {
            panelFound = true;
            panel = GetComponentInParent<UIBehaviourBase>();
        }
        // A card that has only just opened lets a tap go by; a key (no finger) is meant and goes through.
        if (e.FingerId >= 0 && panel != null && panel.IgnoresClicks) return;
        Call(onClickEvent);
    }

    void Down(PointerEvent e)
    {
        Call(onDownEvent);
        if (onScrollRect)
        {
            if (image != null) image.RaycastTarget = true;
            dragFinger = e.FingerId;
            startTouchPos = PointerPixels(e);
            dragTouchPos = startTouchPos;
            dragWatching = true;
        }
        if (alreadyDown) return;
        if (data != null && data.inputAnim && target != null)
        {
            currentTween.Kill();
            var to = data.scaleWay == ScaleWay.Increase ? initialScale * data.animStrength : initialScale / data.animStrength;
            currentTween = TweenEngine.Of(World).Scale(target, to, data.downAnimDuration).SetEase(data.downEaseType);
        }
        alreadyDown = true;
    }

    void Up()
    {
        // The press is over however it ended, so the drag watch cannot release it a second time.
        dragWatching = false;
        Call(onUpEvent);
        if (blockInputAfterClick) BlockInputAfterClick();
        if (data != null && data.inputAnim && target != null)
        {
            currentTween.Kill();
            currentTween = TweenEngine.Of(World).Scale(target, initialScale, data.upAnimDuration)
                .SetEase(data.upEaseType)
                .OnComplete(startLoopingAnim);
        }
        alreadyDown = false;
    }

    protected override void Update()
    {
        if (dragWatching) DragUpdate();
        if (blocking && Time.Time + 1e-6 >= blockUntil)
        {
            blocking = false;
            if (image != null) image.RaycastTarget = true;
        }
    }

    void DragUpdate()
    {
        if (TryFingerPixels(dragFinger, out var p)) dragTouchPos = p;
        if (Vector3.Distance(startTouchPos, dragTouchPos) <= DragCancelDistance) return;
        if (image != null) image.RaycastTarget = false;
        Up();
    }

    void BlockInputAfterClick()
    {
        if (image != null) image.RaycastTarget = false;
        blocking = true;
        blockUntil = Time.Time + blockingDelay;
    }

    public void StartLoopingAnim()
    {
        if (data == null || !data.loopAnim || target == null) return;
        currentTween.Kill();
        // A 0..1 factor drives the scale so the curve may overshoot and a restart lands on its first value.
        currentTween = TweenEngine.Of(World).Value(loopStart, applyLoop, 1f, data.duration, target)
            .SetEase(Ease.Linear)
            .SetDelay(data.interval)
            .SetAutoKill(false)
            .OnComplete(restartLoop);
    }

    void RestartLoop() => currentTween.Restart();

    void ApplyLoop(float progress)
    {
        if (data == null || target == null) return;
        float k = data.loopCurve != null ? data.loopCurve(progress) : progress;
        var small = initialScale / data.animStrength;
        var large = initialScale * data.animStrength;
        target.Scale = small + (large - small) * k;
    }

    Vector3 PointerPixels(PointerEvent e)
    {
        if (TryFingerPixels(e.FingerId, out var p)) return p;
        // Scripted presses have no finger: fall back to the event's canvas position.
        var canvas = GetComponentInParent<Canvas>();
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        return new Vector3(e.Position * scale, 0f);
    }

    bool TryFingerPixels(int fingerId, out Vector3 pixels)
    {
        var input = World.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.FingerId != fingerId) continue;
            pixels = new Vector3(touch.Position, 0f);
            return true;
        }
        pixels = default;
        return false;
    }

    static void Call(List<Action> handlers)
    {
        for (int i = 0; i < handlers.Count; i++) handlers[i]();
    }
}
