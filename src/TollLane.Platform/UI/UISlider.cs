using System.Numerics;

namespace TollLane.Platform.UI;

/// A horizontal slider from 0 to 1: press anywhere on the track or drag along it. The fill image shows
/// the value, and the knob sits at its end.
public sealed class UISlider : Selectable, IBeginDragHandler, IDragHandler
{
    public UIImage? fill;
    public RectTransform? knob;
    float value = 1f;

    /// Raised with the new value when the player moves it, or Value is set to a new one.
    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == this.value) return;
            this.value = v;
            Layout();
            OnValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        value = Math.Clamp(v, 0f, 1f);
        Layout();
    }

    protected internal override void Awake() => Layout();

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // The press is the slider's: no click follows, and the drag moves the value.
        MoveTo(e.Position);
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable()) MoveTo(e.Position);
    }

    void MoveTo(Vector2 canvasPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.GetScaledRect();
        if (r.Width <= 0f) return;
        Value = (canvasPoint.X - r.X) / r.Width;
    }

    void Layout()
    {
        if (fill != null) fill.FillAmount = value;
        if (knob != null)
        {
            knob.AnchorMin = knob.AnchorMax = new Vector2(value, 0.5f);
            knob.Pivot = new Vector2(0.5f, 0.5f);
            knob.AnchoredPosition = Vector2.Zero;
        }
    }
}
