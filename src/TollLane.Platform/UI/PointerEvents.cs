using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// One finger's pointer state, handed to handlers. The event system reuses one instance per finger,
/// so handlers must copy what they want to keep.
public sealed class PointerEvent
{
    /// -1 for scripted presses.
    public int FingerId { get; internal set; }
    /// Canvas units of the canvas the press landed on.
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// Movement since the previous event of this finger, in canvas units.
    public Vector2 Delta { get; internal set; }
    /// The finger moved past the drag threshold; the press will not click.
    public bool Dragging { get; internal set; }
    /// The element the press landed on (before the walk up to a handler).
    public GameObject? PressTarget { get; internal set; }
    /// Set by a handler to claim the press: no click and no drag follow it.
    public bool Used { get; set; }

    internal void Begin(int fingerId, Vector2 position, GameObject? target)
    {
        FingerId = fingerId;
        Position = position;
        PressPosition = position;
        Delta = Vector2.Zero;
        Dragging = false;
        PressTarget = target;
        Used = false;
    }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
/// Turned by the mouse wheel while the pointer is over the element (notches, positive away from the player).
public interface IScrollHandler { void OnScroll(float notches); }

/// Told when the pointer comes to rest over the element (or anything in it) and when it leaves,
/// pressed or not: the hover a mouse gives.
public interface IPointerHoverHandler { void OnHoverChanged(bool hovered); }
