using System.Numerics;
using TollLane.Platform.Input;
using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// Turns the frame's touches into pointer events on interface elements. Ticks first in the frame.
/// Events go to the first object, from the hit element up, with an enabled component that handles
/// them; every such component on that object gets the event.
public sealed class EventSystem : IFrameSystem
{
    enum Kind { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag, DragStart, Hover, MouseHover, Scroll }

    sealed class Finger
    {
        public int Id;
        public readonly PointerEvent Event = new();
        public bool Pressed;
        public float Scale = 1f;
        public GameObject? DownHandler, ClickHandler, HoverObject, DragHandler;
        public bool Inside;
        public long OverFrame = -1;
    }

    /// Canvas units the finger must travel from the press before it counts as a drag.
    public float DragThreshold = 10f;

    readonly World world;
    readonly UILayerList layers = new();
    readonly List<Finger> fingers = new();
    readonly PointerEvent scripted = new();
    readonly List<WorldPointerTarget> worldTargets = new();

    /// The camera through which presses reach the world's pointer targets; none, and they are not reached.
    public Rendering.OrthographicCamera? WorldCamera;

    internal EventSystem(World world) { this.world = world; }

    /// The world's event system: its input phase.
    public static EventSystem Of(World world) => world.Events;

    public void Tick(GameClock clock)
    {
        var input = world.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            // Handlers of the previous touch may have changed the interface.
            layers.Collect(world);
            Process(input.GetTouch(i), clock.FrameCount);
        }
        TrackHover(input.PointerPosition, clock.FrameCount);
        WheelTaken = false;
        if (input.Scroll != 0f) Wheel(input.PointerPosition, input.Scroll);
    }

    /// The wheel turned over the interface this frame: the world beneath must not take it too.
    public bool WheelTaken { get; private set; }

    // The wheel goes to the nearest scrolling element under the pointer; any element there keeps it.
    void Wheel(Vector2 pointer, float notches)
    {
        layers.Collect(world);
        var hit = Hit(pointer, out _);
        if (hit == null) return;
        WheelTaken = true;
        var target = FindHandler(hit, Kind.Scroll);
        if (target == null) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].IsActiveAndEnabled && comps[i] is IScrollHandler h)
            {
                h.OnScroll(notches);
                return;
            }
    }

    // ---- hover ----

    /// Frames between two looks under a pointer that has not moved (elements that follow the world move
    /// under a still pointer while the camera glides).
    public int HoverRecheckFrames = 6;
    Vector2 hoverAt = new(float.NaN, float.NaN);
    long hoverCheckedAt = long.MinValue;
    long hoverStructure = -1;

    /// How many times the layer list walked the scene, for checking that steady frames do not.
    public int LayerWalks => layers.Walks;

    /// The element under the pointer that answers hover (a button), or null.
    public GameObject? Hovered { get; private set; }
    /// Where the last press of any finger began, in screen pixels, on the interface or the world.
    public Vector2 LastPressPixels { get; private set; }
    public bool HasPressed { get; private set; }
    /// Whether the element under the pointer answers a press or a click.
    public bool HoverClickable { get; private set; }
    /// Whether the pointer is over a pointer-catching element (of any kind) as of the last look.
    public bool HoverOverUI { get; private set; }

    // One hit test when the pointer moved, the interface changed shape, or a few frames went by; never a
    // walk of the scene, and nothing allocated.
    void TrackHover(Vector2 pointer, long frame)
    {
        bool moved = pointer != hoverAt;
        if (!moved && world.InterfaceVersion == hoverStructure && frame - hoverCheckedAt < HoverRecheckFrames) return;
        hoverAt = pointer;
        hoverCheckedAt = frame;
        hoverStructure = world.InterfaceVersion;
        layers.Collect(world);
        var hit = Hit(pointer, out _);
        HoverOverUI = hit != null;
        var target = FindHandler(hit, Kind.MouseHover);
        HoverClickable = FindHandler(hit, Kind.Click) != null || FindHandler(hit, Kind.Down) != null;
        if (target == Hovered) return;
        var before = Hovered;
        Hovered = target;
        SendHover(before, false);
        SendHover(target, true);
    }

    void SendHover(GameObject? target, bool hovered)
    {
        if (target == null || target.IsDestroyed) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerHoverHandler h)
            {
                try { h.OnHoverChanged(hovered); }
                catch (Exception ex) { world.Log.Error("hover handler " + comps[i].GetType().Name + " failed: " + ex); }
            }
    }

    // ---- queries ----

    /// Whether this finger is over a pointer-catching element this frame (after the system ran).
    public bool IsPointerOverUI(int fingerId)
    {
        var f = Find(fingerId);
        return f != null && f.OverFrame == world.Clock.FrameCount;
    }

    /// Whether this screen point (pixels, top-left origin) is over a pointer-catching element now.
    public bool IsPointerOverUI(Vector2 screenPixels) => Raycast(screenPixels) != null;

    /// The topmost pointer-catching element under this screen point, or null.
    public GameObject? Raycast(Vector2 screenPixels)
    {
        layers.Collect(world);
        return Hit(screenPixels, out _);
    }

    /// A scripted tap: down, up and click on this element through the usual handler walk.
    /// False when nothing on or above it handles any of them.
    public bool Press(GameObject target)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var rt = target.GetComponent<RectTransform>();
        var e = scripted;
        e.Begin(-1, rt != null ? rt.GetScaledRect().Center : Vector2.Zero, target);
        var down = FindHandler(target, Kind.Down);
        var click = FindHandler(target, Kind.Click);
        Send(Kind.Down, down, e);
        Send(Kind.Up, down, e);
        if (!e.Used) Send(Kind.Click, click, e);
        e.PressTarget = null;
        return down != null || click != null;
    }

    internal void AddWorldTarget(WorldPointerTarget t) { if (!worldTargets.Contains(t)) worldTargets.Add(t); }
    internal void RemoveWorldTarget(WorldPointerTarget t) => worldTargets.Remove(t);

    // ---- the gesture ----

    void Process(in Touch touch, long frame)
    {
        var hit = Hit(touch.Position, out float hitScale);
        var f = Find(touch.FingerId);
        if (f == null)
        {
            f = new Finger { Id = touch.FingerId };
            fingers.Add(f);
        }
        if (hit != null) f.OverFrame = frame;

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (f.Pressed) End(f, null, canceled: true);
                Begin(f, touch.Position, hit, hitScale);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (f.Pressed) Move(f, touch.Position, hit);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (!f.Pressed) break;
                Move(f, touch.Position, hit);
                if (f.Pressed) End(f, hit, canceled: touch.Phase == TouchPhase.Canceled);
                break;
        }
    }

    void Begin(Finger f, Vector2 screen, GameObject? hit, float scale)
    {
        LastPressPixels = screen;
        HasPressed = true;
        var e = f.Event;
        f.Pressed = true;
        f.Scale = scale;
        e.Begin(f.Id, screen / scale, hit);
        f.DownHandler = FindHandler(hit, Kind.Down);
        f.ClickHandler = FindHandler(hit, Kind.Click);
        f.HoverObject = FindHandler(hit, Kind.Hover);
        f.DragHandler = null;
        f.Inside = f.HoverObject != null;
        Send(Kind.Enter, f.HoverObject, e);
        Send(Kind.Down, f.DownHandler, e);
    }

    void Move(Finger f, Vector2 screen, GameObject? hit)
    {
        var e = f.Event;
        var p = screen / f.Scale;
        e.Delta = p - e.Position;
        e.Position = p;

        if (f.HoverObject != null)
        {
            bool inside = IsUnder(hit, f.HoverObject) || RectContains(f.HoverObject, p);
            if (inside != f.Inside)
            {
                f.Inside = inside;
                Send(inside ? Kind.Enter : Kind.Exit, f.HoverObject, e);
            }
        }

        if (!e.Dragging)
        {
            if (!e.Used && Vector2.Distance(p, e.PressPosition) > DragThreshold) StartDrag(f);
        }
        else if (e.Delta != Vector2.Zero)
            Send(Kind.Drag, f.DragHandler, e);
    }

    void StartDrag(Finger f)
    {
        var e = f.Event;
        e.Dragging = true;
        f.DragHandler = FindHandler(e.PressTarget, Kind.DragStart);
        // A parent took the gesture (a scroll view around a button): the pressed element lets go now.
        if (f.DragHandler != null && f.DownHandler != null && f.DragHandler != f.DownHandler)
        {
            var down = f.DownHandler;
            f.DownHandler = null;
            Send(Kind.Up, down, e);
        }
        Send(Kind.BeginDrag, f.DragHandler, e);
        Send(Kind.Drag, f.DragHandler, e);
    }

    void End(Finger f, GameObject? hit, bool canceled)
    {
        var e = f.Event;
        f.Pressed = false;
        var down = f.DownHandler;
        var click = f.ClickHandler;
        var drag = f.DragHandler;
        var hover = f.HoverObject;
        bool inside = f.Inside;
        f.DownHandler = f.ClickHandler = f.DragHandler = f.HoverObject = null;
        f.Inside = false;

        Send(Kind.Up, down, e);
        if (!canceled && !e.Dragging && !e.Used && click != null && FindHandler(hit, Kind.Click) == click)
            Send(Kind.Click, click, e);
        if (e.Dragging) Send(Kind.EndDrag, drag, e);
        if (inside) Send(Kind.Exit, hover, e);
        e.PressTarget = null;
    }

    Finger? Find(int id)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == id) return fingers[i];
        return null;
    }

    // ---- hit testing ----

    GameObject? Hit(Vector2 screen, out float scale)
    {
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            float s = layer.Canvas.ScaleFactor;
            if (s <= 0f) s = 1f;
            var p = screen / s;
            var parent = layer.Root.Transform.Parent;
            if (parent != null && layer.Root.GetComponent<Canvas>() == null && RectMask.ClipsOut(parent.GameObject, p)) continue;
            var hit = HitTree(layer.Root, p, isLayerRoot: true);
            if (hit != null)
            {
                scale = s;
                return hit;
            }
        }
        scale = layers.Count > 0 && layers[^1].Canvas.ScaleFactor > 0f ? layers[^1].Canvas.ScaleFactor : 1f;
        return HitWorld(screen);
    }

    // Behind every interface layer: the nearest world target under the point, only those registered,
    // so a press never searches the scene.
    GameObject? HitWorld(Vector2 screen)
    {
        var cam = WorldCamera;
        if (cam == null || worldTargets.Count == 0 || !cam.IsAlive) return null;
        var ray = cam.ScreenPointToRay(screen);
        GameObject? best = null;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < worldTargets.Count; i++)
        {
            var t = worldTargets[i];
            var box = t.Volume;
            if (box == null || !t.IsActiveAndEnabled || !box.Enabled) continue;
            var d = box.Intersect(ray);
            if (d is float dist && dist < nearest)
            {
                nearest = dist;
                best = t.GameObject;
            }
        }
        return best;
    }

    // Later-drawn first: children before their parent, last sibling first.
    static GameObject? HitTree(GameObject go, Vector2 p, bool isLayerRoot)
    {
        if (!go.ActiveInHierarchy) return null;
        if (!isLayerRoot && SortingOverride.StartsLayer(go)) return null;
        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.IsActiveAndEnabled && !mask.OwnRect().Contains(p)) return null;
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTree(t.GetChild(i).GameObject, p, false);
            if (hit != null) return hit;
        }
        return CatchesPointer(go, p) ? go : null;
    }

    static bool CatchesPointer(GameObject go, Vector2 p)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic g || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null || !rt.GetScaledRect().Contains(p)) return false;
            return g.BlocksPointer();
        }
        return false;
    }

    static bool RectContains(GameObject go, Vector2 p)
    {
        var rt = go.GetComponent<RectTransform>();
        return rt != null && rt.GetScaledRect().Contains(p);
    }

    static bool IsUnder(GameObject? go, GameObject ancestor)
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    // ---- dispatch ----

    static GameObject? FindHandler(GameObject? from, Kind kind)
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], kind)) return t.GameObject;
        }
        return null;
    }

    static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        Kind.DragStart => c is IBeginDragHandler or IDragHandler,
        Kind.Hover => c is IPointerEnterHandler or IPointerExitHandler,
        Kind.MouseHover => c is IPointerHoverHandler,
        Kind.Scroll => c is IScrollHandler,
        _ => false,
    };

    void Send(Kind kind, GameObject? target, PointerEvent e)
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: (c as IPointerDownHandler)?.OnPointerDown(e); break;
                    case Kind.Up: (c as IPointerUpHandler)?.OnPointerUp(e); break;
                    case Kind.Click: (c as IPointerClickHandler)?.OnPointerClick(e); break;
                    case Kind.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(e); break;
                    case Kind.Exit: (c as IPointerExitHandler)?.OnPointerExit(e); break;
                    case Kind.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(e); break;
                    case Kind.Drag: (c as IDragHandler)?.OnDrag(e); break;
                    case Kind.EndDrag: (c as IEndDragHandler)?.OnEndDrag(e); break;
                }
            }
            catch (Exception ex)
            {
                world.Log.Error("pointer handler " + c.GetType().Name + " failed: " + ex);
            }
        }
    }
}
