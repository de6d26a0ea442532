using System.Numerics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// Keeps an interface element over a point of the 3D scene: each frame the element's rectangle is
/// placed at the screen point of the target (its own transform when no target is given), and its
/// scale follows the transform's, so world-space tweens show on the label.
public sealed class WorldAnchor : Component
{
    public Transform? Target;
    public Vector3 WorldOffset;
    public OrthographicCamera? Camera;
    public bool FollowScale;
    /// When set, the element's top edge is kept at or below this line.
    public TopInset? KeepBelow;
    RectTransform? rt;
    Canvas? canvas;

    protected internal override void Awake()
    {
        rt = GetComponent<RectTransform>();
        rt ??= GameObject.AddComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
    }

    protected internal override void OnEnable() => Place();

    protected internal override void LateUpdate() => Place();

    public void Place()
    {
        if (rt == null) return;
        var cam = Camera;
        if (cam == null || !cam.IsAlive) Camera = cam = World.FindObjectOfType<OrthographicCamera>();
        if (cam == null) return;
        var p = cam.WorldToScreenPoint((Target ?? Transform).Position + WorldOffset);
        float scale = canvas?.ScaleFactor ?? 1f;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        float y = p.Y / scale;
        if (KeepBelow != null)
        {
            float top = y - rt.SizeDelta.Y * rt.Pivot.Y;
            if (top < KeepBelow.Top) y += KeepBelow.Top - top;
        }
        rt.AnchoredPosition = new Vector2(p.X / scale, y);
        if (FollowScale)
        {
            var s = Transform.LocalScale;
            rt.Scale = new Vector2(s.X, s.Y);
        }
    }
}
