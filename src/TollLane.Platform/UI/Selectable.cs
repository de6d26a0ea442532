using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// Base of the controls that react to presses. Interactable only when its own flag and every
/// CanvasGroup above it allow it.
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerHoverHandler
{
    public bool Interactable = true;
    bool held;
    bool inside;

    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable) return false;
        }
        return true;
    }

    /// Held down with the finger still over it: the pressed look.
    public bool IsPressed => held && inside && IsInteractable();

    public virtual void OnPointerDown(PointerEvent e) { held = true; inside = true; }
    public virtual void OnPointerUp(PointerEvent e) => held = false;
    public virtual void OnPointerEnter(PointerEvent e) => inside = true;
    public virtual void OnPointerExit(PointerEvent e) => inside = false;

    /// The control's own image and its checkmark, if any, brighten under a resting pointer.
    public void OnHoverChanged(bool hovered)
    {
        bool on = hovered && IsInteractable();
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIImage img) img.Highlighted = on;
        if (this is UIToggle { checkmark: { } check }) check.Highlighted = on;
    }

    protected internal override void OnDisable()
    {
        held = false;
        inside = false;
        OnHoverChanged(false);
    }
}
