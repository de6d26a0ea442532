using System.Numerics;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Scene;

/// Building blocks of the interface: rectangles, labels, buttons, toggles and panels, in canvas units.
public static class UiKit
{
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
        if (go.GetComponent<UIImage>() == null) Image(go, Palette.Clear);
        var b = go.AddComponent<CustomButton>();
        b.data = anim;
        b.onClickEvent.Add(onClick);
        return b;
    }

    /// A rounded button with a one-line caption that does not take the touch itself.
    public static GameObject TextButton(World world, string name, Transform parent, float x, float y, float w, float h,
        Rgba color, float cornerRadius, string caption, float size, Action onClick, ButtonAnimations anim, bool outline = false)
    {
        var go = At(world, name, parent, x, y, w, h);
        Image(go, color, null, cornerRadius);
        Text(Fill(world, "Label", go.Transform), caption, size, Rgba.White, TextAlign.Center, outline).RaycastTarget = false;
        Button(go, onClick, anim);
        return go;
    }

    /// A buy button: its three looks in one place (place makes each by name), the affordable one pressable.
    /// The price labels go to priceTexts; the looks go to into.
    public static void BuyButton(World world, BuyButton into, Func<string, GameObject> place, BuyButtonStyle style, List<UIText> priceTexts, Action onBuy, ButtonAnimations anim)
    {
        into.affordable = PriceLook(style.AffordableName, Palette.Green);
        into.tooDear = PriceLook(style.TooDearName, Palette.Grey);
        var maxed = place(style.MaxedName);
        Image(maxed, Palette.Amber, null, style.Corner);
        Text(Fill(world, "Max", maxed.Transform), style.MaxText, style.MaxSize, Rgba.White, TextAlign.Center, style.Outline);
        into.maxed = maxed;
        Button(into.affordable, onBuy, anim);
        Button(into.tooDear, into.ClickTooDear, anim);

        GameObject PriceLook(string name, Rgba color)
        {
            var look = place(name);
            Image(look, color, null, style.Corner);
            if (style.Title != null) Text(In(world, "Label", look.Transform, style.TitleBox), style.Title, style.TitleSize, Rgba.White, TextAlign.Center, style.Outline);
            Image(In(world, "Coin", look.Transform, style.CoinBox), Palette.Gold, "coin", 0.5f).RaycastTarget = false;
            priceTexts.Add(Text(In(world, "Price", look.Transform, style.PriceBox), "", style.PriceSize, Rgba.White, TextAlign.Center, style.Outline));
            return look;
        }
    }

    /// The small film-camera mark every video button carries, so it reads apart from a plain collect.
    public static UIImage VideoIcon(World world, Transform parent, float x, float y, float size)
    {
        var icon = Image(At(world, "VideoIcon", parent, x, y, size, size), Rgba.White, "video", 0f);
        icon.RaycastTarget = false;
        return icon;
    }

    /// A cover over a video button, up while the placement is capped: "NEXT VIDEO" and the time to wait.
    public static VideoWait VideoWaitCover(World world, GameObject video, string placement)
    {
        var wait = video.AddComponent<VideoWait>();
        wait.placement = placement;
        var cover = Fill(world, "Wait", video.Transform);
        Image(cover, Palette.Locked, null, 0.4f);
        var rt = video.GetComponent<RectTransform>()!;
        float h = rt.SizeDelta.Y;
        Text(Rect(world, "Next", cover.Transform, new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero),
            "NEXT VIDEO", MathF.Min(20f, h * 0.34f), Palette.Pale).RaycastTarget = false;
        wait.timeText = Text(Rect(world, "Time", cover.Transform, new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero),
            "0:00", MathF.Min(24f, h * 0.4f), Rgba.White, TextAlign.Center, true);
        wait.timeText.RaycastTarget = false;
        wait.cover = cover;
        cover.SetActive(false);
        return wait;
    }

    /// A reward card's pair of collects: the green video button with its multiplier and amount, and the
    /// plain "… is enough" one below it. The caller adds the actions.
    public static (GameObject video, UIText videoAmount, GameObject plain, UIText plainAmount) RewardCollects(
        World world, Transform card, float videoY, float plainY, string multiplier)
    {
        var video = At(world, "VideoButton", card, 75, videoY, 320, 70);
        Image(video, Palette.Green, null, 0.4f);
        VideoIcon(world, video.Transform, 14, 15, 40);
        Text(At(world, "Times", video.Transform, 62, 0, 70, 70), multiplier, 32f, Rgba.White, TextAlign.Left, true);
        var amount = Text(At(world, "Amount", video.Transform, 130, 0, 176, 70), "0", 32f, Rgba.White, TextAlign.Right, true);
        var plain = At(world, "CollectButton", card, 110, plainY, 250, 50);
        Image(plain, Palette.CardLight, null, 0.5f);
        var plainText = Text(Fill(world, "Text", plain.Transform), "0 is enough", 22f, Palette.Sky);
        return (video, amount, plain, plainText);
    }

    static GameObject In(World world, string name, Transform parent, Box b) => At(world, name, parent, b.X, b.Y, b.W, b.H);

    /// A switch: grey track, green track with the knob on the right while on.
    public static UIToggle Toggle(World world, string name, Transform parent, float x, float y)
    {
        var go = At(world, name, parent, x, y, 84, 40);
        Image(go, Palette.Grey, null, 0.5f);
        var offKnob = At(world, "KnobOff", go.Transform, 4, 4, 32, 32);
        Image(offKnob, Rgba.White, null, 0.5f);
        var on = Fill(world, "On", go.Transform);
        var check = Image(on, Palette.Green, null, 0.5f);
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

    /// A volume slider: a track, its fill up to the value, and a round knob.
    public static UISlider Slider(World world, string name, Transform parent, float x, float y, float width)
    {
        var go = At(world, name, parent, x, y, width, 40);
        Image(go, Palette.Clear, null, 0f);
        var track = Rect(world, "Track", go.Transform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 12));
        Image(track, Palette.Track, null, 0.5f).RaycastTarget = false;
        var fill = Image(Fill(world, "Fill", track.Transform), Palette.Sky, null, 0.5f);
        fill.RaycastTarget = false;
        var knob = Rect(world, "Knob", go.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
        Image(knob, Rgba.White, null, 0.5f).RaycastTarget = false;
        var slider = go.AddComponent<UISlider>();
        slider.fill = fill;
        slider.knob = knob.GetComponent<RectTransform>();
        return slider;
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
            Image(shade, Palette.Shade, null, 0f);
        }
        var panel = root.AddComponent<UIBehaviourBase>();
        panel.affectGroupTouch = true;
        panel.useFade = true;
        panel.useFadeOut = true;
        panel.fadeSpeed = 0.18f;
        panel.coversScreen = dim;
        panel.playsSounds = true;
        return (root, panel);
    }
}
