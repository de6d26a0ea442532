namespace TollLane.Platform.UI;

/// A control that raises OnClick when tapped while interactable.
public class UIButton : Selectable, IPointerClickHandler
{
    public event Action? OnClick;

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) OnClick?.Invoke();
    }
}
