/*
 * Turns pointer drags into a value from 0 to 1 and shows that value by placing a handle. A drag
 * adds its movement, as a share of the handle's free travel, to Value, whose setter clamps,
 * stores, lays out and then notifies. Setting Size or Handle also lays out again, but raises no
 * event.
 */
using System.Numerics;

namespace TollLane.Platform.UI;

public enum ScrollbarDirection { Horizontal, Vertical }

/// A track with a handle. Value 0 puts the handle at the top (or left), 1 at the bottom (or right);
/// Size is the handle's share of the track. The handle is laid out by anchors inside its parent.
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    public ScrollbarDirection Direction = ScrollbarDirection.Vertical;
    RectTransform? handle;
    float value;
    float size = 0.2f;
    Vector2 lastPointer;

    /// Raised with the new value when Value changes (not by SetValueWithoutNotify).
    public event Action<float>? OnValueChanged;

    public RectTransform? Handle
    {
        get => handle;
        set { handle = value; Layout(); }
    }

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            // Compared after clamping, so setting 1.5 when already at 1 raises nothing.
            if (v == this.value) return;
            this.value = v;
            Layout();
            OnValueChanged?.Invoke(v);
        }
    }

    public float Size
    {
        get => size;
        set
        {
            float s = Math.Clamp(value, 0f, 1f);
            if (s == size) return;
            size = s;
            Layout();
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (v == value) return;
        value = v;
        Layout();
    }

    /// <summary>
    /// Starting from the press point counts the movement made before the drag was recognised.
    /// </summary>
    public void OnBeginDrag(PointerEvent e) => lastPointer = e.PressPosition;

    public void OnDrag(PointerEvent e)
    {
        var delta = e.Position - lastPointer;
        // Updated even while not interactable, so the handle doesn't jump by the missed distance
        // once dragging works again.
        lastPointer = e.Position;
        if (!IsInteractable()) return;
        var track = TrackRect();
        float length = Direction == ScrollbarDirection.Vertical ? track.Height : track.Width;
        // A 200-unit track with size 0.2 leaves 160 to travel, so dragging 40 adds 0.25. A
        // full-size handle or an empty track leaves none, and returning avoids dividing by zero.
        float movable = length * (1f - size);
        if (movable <= 0f) return;
        float along = Direction == ScrollbarDirection.Vertical ? delta.Y : delta.X;
        Value = value + along / movable;
    }

    protected internal override void Awake() => Layout();

    UIRect TrackRect()
    {
        var parent = handle?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        return parent != null ? parent.GetRect() : default;
    }

    void Layout()
    {
        if (handle == null) return;
        // Value 0.5 with size 0.2 spans 0.4 to 0.6; value 1 ends exactly at 1.
        float start = value * (1f - size), end = start + size;
        if (Direction == ScrollbarDirection.Vertical)
        {
            handle.AnchorMin = new Vector2(0f, start);
            handle.AnchorMax = new Vector2(1f, end);
        }
        else
        {
            handle.AnchorMin = new Vector2(start, 0f);
            handle.AnchorMax = new Vector2(end, 1f);
        }
        // With no extra size or offset, the anchors alone decide the handle's rectangle.
        handle.SizeDelta = Vector2.Zero;
        handle.AnchoredPosition = Vector2.Zero;
    }
}
