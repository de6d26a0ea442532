using System.Numerics;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// A plain press-and-hold shrink, bound to pointer events in the scene. Interface elements shrink
/// their RectTransform.Scale, other objects their Transform.LocalScale.
public sealed class ButtonHolding : Component
{
    const float HeldFactor = 0.9f;

    public bool working = true;

    Transform? t;
    RectTransform? rect;
    Vector3 initialScale = Vector3.One;
    bool alreadyDown;

    public bool AlreadyDown => alreadyDown;

    protected override void Awake()
    {
        t = Transform;
        rect = GetComponent<RectTransform>();
        // A stray UP before any DOWN leaves the scale as it is.
        initialScale = Scale;
    }

    public void DOWN()
    {
        if (!working || alreadyDown) return;
        initialScale = Scale;
        Scale = initialScale * HeldFactor;
        alreadyDown = true;
    }

    public void UP()
    {
        if (!working) return;
        Scale = initialScale;
        alreadyDown = false;
    }

    Vector3 Scale
    {
        get => rect != null ? new Vector3(rect.Scale, 1f) : (t ?? Transform).LocalScale;
        set
        {
            if (rect != null) rect.Scale = new Vector2(value.X, value.Y);
            else (t ?? Transform).LocalScale = value;
        }
    }
}
