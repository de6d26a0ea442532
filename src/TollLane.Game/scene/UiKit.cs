using System.Numerics;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Scene;

/// Building blocks of the interface: rectangles, labels, buttons, toggles and panels, in canvas units.
public static class UiKit
{
    public static readonly Rgba Card = new(30, 38, 56, 235);
    public static readonly Rgba CardLight = new(255, 255, 255, 26);
    public static readonly Rgba Green = Rgba.Hex(0x43a047);
    public static readonly Rgba Grey = Rgba.Hex(0x78808a);
    public static readonly Rgba Gold = Rgba.Hex(0xffd54a);
    public static readonly Rgba Orange = Rgba.Hex(0xfb8c00);
    public static readonly Rgba Sky = Rgba.Hex(0xb3e5fc);

    public static GameObject Rect(World world, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(world, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }

    public static UIImage Image(GameObject go, Rgba color, string? sprite = null, float cornerRadius = 0.25f)
    {
        var img = go.AddComponent<UIImage>();
        img.Color = color;
        img.Sprite = sprite;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// A child placed by its top-left corner inside the parent.
    public static GameObject At(World world, string name, Transform parent, float x, float y, float w, float h)
        => Rect(world, name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    /// A child stretched over the whole parent.
    public static GameObject Fill(World world, string name, Transform parent)
        => Rect(world, name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);


    public static UIText Text(GameObject go, string text, float size, Rgba color, TextAlign align = TextAlign.Center, bool outline = false)
    {
        var t = go.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        t.Outline = outline;
        return t;
    }

    public static UIText Label(World world, string name, Transform parent, float x, float y, float w, float h, string text, float size, Rgba color, TextAlign align = TextAlign.Left)
        => Text(At(world, name, parent, x, y, w, h), text, size, color, align);

    /// A pressable element: an image with an animated button that calls the action on click.
    public static CustomButton Button(GameObject go, Action onClick, ButtonAnimations anim)
    {
        if (go.GetComponent<UIImage>() == null) Image(go, new Rgba(0, 0, 0, 0));
        var b = go.AddComponent<CustomButton>();
        b.data = anim;
        b.onClickEvent.Add(onClick);
        return b;
    }

    /// A switch: grey track, green track with the knob on the right while on.
    public static UIToggle Toggle(World world, string name, Transform parent, float x, float y)
    {
        var go = At(world, name, parent, x, y, 84, 40);
        Image(go, Grey, null, 0.5f);
        var offKnob = At(world, "KnobOff", go.Transform, 4, 4, 32, 32);
        Image(offKnob, Rgba.White, null, 0.5f);
        var on = Fill(world, "On", go.Transform);
        var check = Image(on, Green, null, 0.5f);
        check.RaycastTarget = false;
        var onKnob = At(world, "KnobOn", go.Transform, 48, 4, 32, 32);
        Image(onKnob, Rgba.White, null, 0.5f).RaycastTarget = false;
        var toggle = go.AddComponent<UIToggle>();
        toggle.checkmark = check;
        // The knob sits left while off, right while on.
        onKnob.SetActive(toggle.IsOn);
        offKnob.SetActive(!toggle.IsOn);
        toggle.OnValueChanged += isOn => { onKnob.SetActive(isOn); offKnob.SetActive(!isOn); };
        return toggle;
    }

    /// A full-screen root on its own drawing layer.
    public static GameObject Layer(World world, string name, int sortingOrder)
    {
        var root = new GameObject(world, name);
        var rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return root;
    }

    /// A panel on its own drawing layer: full-screen, faded in and out, taking touches only while open.
    public static (GameObject root, UIBehaviourBase panel) Panel(World world, string name, int sortingOrder, bool dim)
    {
        var root = Layer(world, name, sortingOrder);
        root.AddComponent<CanvasGroup>();
        if (dim)
        {
            var shade = Fill(world, "Shade", root.Transform);
            Image(shade, new Rgba(10, 14, 24, 150), null, 0f);
        }
        var panel = root.AddComponent<UIBehaviourBase>();
        panel.affectGroupTouch = true;
        panel.useFade = true;
        panel.useFadeOut = true;
        panel.fadeSpeed = 0.18f;
        return (root, panel);
    }
}
