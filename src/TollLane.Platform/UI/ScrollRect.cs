using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// Scrolls a content child inside this element's rectangle (the viewport) by dragging, with
/// inertia after release. Content is kept within bounds: it never uncovers space past its edges, and
/// content smaller than the viewport sits at the top (left). Runs on real time so pausing the game
/// clock does not freeze the interface.
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public bool Horizontal;
    public bool Vertical = true;
    public bool Inertia = true;
    /// Share of the glide speed left after one second.
    public float DecelerationRate = 0.135f;
    public Scrollbar? HorizontalScrollbar;
    public Scrollbar? VerticalScrollbar;
    /// Glide speed in canvas units per second.
    public Vector2 Velocity;

    // Below this glide speed (canvas units per second) the content stops.
    const float StopSpeed = 1f;

    bool dragging;
    Vector2 lastPointer;
    Vector2 lastContentPosition;
    Scrollbar? boundHorizontal, boundVertical;
    readonly Action<float> onHorizontalBar;
    readonly Action<float> onVerticalBar;

    public ScrollRect()
    {
        onHorizontalBar = v => SetAxis(0, v);
        onVerticalBar = v => SetAxis(1, v);
    }

    public bool IsDragging => dragging;

    /// 0 = scrolled to the left/top, 1 = to the right/bottom; 0 on an axis where the content fits.
    public Vector2 NormalizedPosition
    {
        get => new(GetAxis(0), GetAxis(1));
        set
        {
            SetAxis(0, value.X);
            SetAxis(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetAxis(0);
        set => SetAxis(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetAxis(1);
        set => SetAxis(1, value);
    }

    /// Canvas units one notch of the wheel moves the content.
    public float WheelStep = 60f;

    public void OnScroll(float notches)
    {
        if (dragging) return;
        Velocity = Vector2.Zero;
        // Away from the player shows what is above: the content moves down.
        MoveContent(Vertical ? new Vector2(0f, notches * WheelStep) : new Vector2(notches * WheelStep, 0f));
        SyncScrollbars();
    }

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        Velocity = Vector2.Zero;
        lastPointer = e.PressPosition;
        if (Content != null) lastContentPosition = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        var delta = e.Position - lastPointer;
        lastPointer = e.Position;
        if (!dragging) return;
        MoveContent(delta);
    }

    public void OnEndDrag(PointerEvent e)
    {
        dragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
    }

    protected internal override void OnEnable() => BindScrollbars();

    protected internal override void OnDisable()
    {
        dragging = false;
        Velocity = Vector2.Zero;
        Bind(ref boundHorizontal, null, onHorizontalBar);
        Bind(ref boundVertical, null, onVerticalBar);
    }

    protected internal override void Update()
    {
        BindScrollbars();
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dragging)
        {
            // Smoothed drag speed, handed over as the glide speed on release.
            if (dt > 0f)
            {
                var speed = (Content.AnchoredPosition - lastContentPosition) / dt;
                Velocity = Vector2.Lerp(Velocity, speed, MathF.Min(1f, dt * 10f));
            }
        }
        else if (Velocity != Vector2.Zero)
        {
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (Velocity.Length() < StopSpeed) Velocity = Vector2.Zero;
            else MoveContent(Velocity * dt);
        }
        else
            Clamp();
        lastContentPosition = Content.AnchoredPosition;
        SyncScrollbars();
    }

    void MoveContent(Vector2 delta)
    {
        if (Content == null) return;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        Content.AnchoredPosition += delta;
        Clamp();
    }

    // Pulls the content back within bounds on the scrolling axes; a blocked axis stops gliding.
    void Clamp()
    {
        if (Content == null) return;
        var view = ViewRect();
        var c = Content.GetRect();
        var shift = Vector2.Zero;
        if (Horizontal) shift.X = ClampShift(c.X, c.Width, view.X, view.Width);
        if (Vertical) shift.Y = ClampShift(c.Y, c.Height, view.Y, view.Height);
        if (shift == Vector2.Zero) return;
        Content.AnchoredPosition += shift;
        if (shift.X != 0f) Velocity.X = 0f;
        if (shift.Y != 0f) Velocity.Y = 0f;
    }

    static float ClampShift(float pos, float size, float viewPos, float viewSize)
    {
        if (size <= viewSize) return viewPos - pos;
        float min = viewPos + viewSize - size;
        if (pos < min) return min - pos;
        if (pos > viewPos) return viewPos - pos;
        return 0f;
    }

    UIRect ViewRect()
    {
        var rt = GetComponent<RectTransform>();
        return rt != null ? rt.GetRect() : default;
    }

    float GetAxis(int axis)
    {
        if (Content == null) return 0f;
        var view = ViewRect();
        var c = Content.GetRect();
        float range = axis == 0 ? c.Width - view.Width : c.Height - view.Height;
        if (range <= 0f) return 0f;
        float offset = axis == 0 ? view.X - c.X : view.Y - c.Y;
        return Math.Clamp(offset / range, 0f, 1f);
    }

    void SetAxis(int axis, float normalized)
    {
        if (Content == null) return;
        var view = ViewRect();
        var c = Content.GetRect();
        float range = axis == 0 ? c.Width - view.Width : c.Height - view.Height;
        if (range <= 0f) return;
        float target = (axis == 0 ? view.X : view.Y) - Math.Clamp(normalized, 0f, 1f) * range;
        var p = Content.AnchoredPosition;
        if (axis == 0)
        {
            p.X += target - c.X;
            Velocity.X = 0f;
        }
        else
        {
            p.Y += target - c.Y;
            Velocity.Y = 0f;
        }
        Content.AnchoredPosition = p;
        lastContentPosition = p;
        SyncScrollbars();
    }

    void SyncScrollbars()
    {
        if (Content == null || (HorizontalScrollbar == null && VerticalScrollbar == null)) return;
        var view = ViewRect();
        var c = Content.GetRect();
        if (HorizontalScrollbar != null)
        {
            HorizontalScrollbar.Size = c.Width > 0f ? MathF.Min(1f, view.Width / c.Width) : 1f;
            HorizontalScrollbar.SetValueWithoutNotify(GetAxis(0));
        }
        if (VerticalScrollbar != null)
        {
            VerticalScrollbar.Size = c.Height > 0f ? MathF.Min(1f, view.Height / c.Height) : 1f;
            VerticalScrollbar.SetValueWithoutNotify(GetAxis(1));
        }
    }

    void BindScrollbars()
    {
        if (!IsActiveAndEnabled) return;
        Bind(ref boundHorizontal, HorizontalScrollbar, onHorizontalBar);
        Bind(ref boundVertical, VerticalScrollbar, onVerticalBar);
    }

    static void Bind(ref Scrollbar? bound, Scrollbar? wanted, Action<float> handler)
    {
        if (bound == wanted) return;
        if (bound != null) bound.OnValueChanged -= handler;
        bound = wanted;
        if (bound != null) bound.OnValueChanged += handler;
    }
}
