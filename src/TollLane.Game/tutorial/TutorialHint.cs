using System.Numerics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Tutorial;

/// The one-line hint of the tutorial's step: beside the arrow that is shown, or as a banner under
/// the cash counter while no arrow points anywhere. It never takes the pointer.
public sealed class TutorialHint : Component
{
    public UIText? label;
    public RectTransform? box;
    public OrthographicCamera? cam;
    public float gap = 34f;
    // Height of the world arrow's top above its tip, in world units.
    const float ArrowTop = 3.8f;
    public float bannerY = 84f;
    public float charWidth = 0.53f;
    public float paddingX = 22f;
    Transform? worldArrow;
    RectTransform? uiArrow;
    Canvas? canvas;

    public string Text => label?.Text ?? "";
    public bool Shown => GameObject.ActiveSelf;

    protected override void Awake() => canvas = GetComponent<Canvas>();

    public void Show(string text, Transform? besideWorldArrow, RectTransform? besideUiArrow)
    {
        if (label != null) label.Text = text;
        worldArrow = besideWorldArrow;
        uiArrow = besideUiArrow;
        if (box != null && label != null)
            box.SizeDelta = new Vector2(text.Length * label.FontSize * charWidth + paddingX * 2f, box.SizeDelta.Y);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Place();
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    protected override void LateUpdate() => Place();

    void Banner(float w, Vector2 size) => box!.AnchoredPosition = new Vector2((w - size.X) * 0.5f, bannerY);

    void Place()
    {
        if (box == null || canvas == null) return;
        float w = canvas.Width, h = canvas.Height, scale = canvas.ScaleFactor;
        var size = box.SizeDelta;
        Vector2 centre;
        float sideOffset;
        if (worldArrow != null && worldArrow.GameObject.ActiveInHierarchy && cam != null)
        {
            // The arrow's tip is at its origin and its body rises about two units above.
            var p = cam.WorldToScreenPoint(worldArrow.Position + new Vector3(0f, 1.6f, 0f));
            centre = new Vector2(p.X / scale, p.Y / scale);
            sideOffset = gap;
            // While the arrow is still off screen (the intro flight), the hint waits as a banner.
            if (centre.X < 0 || centre.X > w || centre.Y < 0 || centre.Y > h)
            {
                Banner(w, size);
                return;
            }
        }
        else if (uiArrow != null && uiArrow.GameObject.ActiveInHierarchy)
        {
            var r = uiArrow.GetScaledRect();
            var other = uiArrow.GetComponentInParent<Canvas>();
            float k = other != null && scale > 0 ? other.ScaleFactor / scale : 1f;
            var c = r.Center * k;
            // Behind the arrow, on the side away from what it points at.
            float a = uiArrow.Rotation * MathF.PI / 180f;
            var back = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float reach = (MathF.Abs(back.X) * (r.Width * k + size.X) + MathF.Abs(back.Y) * (r.Height * k + size.Y)) * 0.5f + 6f;
            var at = c + back * reach - size * 0.5f;
            box.AnchoredPosition = new Vector2(Math.Clamp(at.X, 8f, MathF.Max(8f, w - size.X - 8f)), Math.Clamp(at.Y, 8f, MathF.Max(8f, h - size.Y - 8f)));
            return;
        }
        else
        {
            Banner(w, size);
            return;
        }
        // Right of the arrow, or left of it where the right side runs off the screen; in a window too
        // narrow for either, above the arrow, so the hint never lies over what it points at.
        float x = centre.X + sideOffset;
        float y = centre.Y - size.Y * 0.5f;
        if (x + size.X > w - 8f) x = centre.X - sideOffset - size.X;
        if (x < 8f)
        {
            var top = cam!.WorldToScreenPoint(worldArrow!.Position + new Vector3(0f, ArrowTop, 0f));
            x = centre.X - size.X * 0.5f;
            y = top.Y / scale - size.Y - 10f;
        }
        x = Math.Clamp(x, 8f, MathF.Max(8f, w - size.X - 8f));
        y = Math.Clamp(y, 8f, MathF.Max(8f, h - size.Y - 8f));
        box.AnchoredPosition = new Vector2(x, y);
    }
}
