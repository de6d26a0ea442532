namespace TollLane.Platform.UI;

/// An on/off control; a tap flips it. The optional checkmark graphic is enabled while on.
public sealed class UIToggle : Selectable, IPointerClickHandler
{
    bool isOn;
    public UIImage? checkmark;

    /// Raised with the new state when IsOn changes (not by SetIsOnWithoutNotify).
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            ShowState();
            OnValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    protected internal override void OnEnable() => ShowState();

    void ShowState()
    {
        if (checkmark != null) checkmark.Enabled = isOn;
    }
}
