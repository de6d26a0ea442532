using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// Something drawn on a canvas; it can catch pointer presses.
public abstract class UIGraphic : Component
{
    public Rgba Color = Rgba.White;
    public bool RaycastTarget = true;

    /// Alpha of this element times every group above it.
    public float EffectiveAlpha()
    {
        float a = Color.A / 255f;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null) a *= g.Alpha;
        }
        return a;
    }

    /// Whether groups above let this element take pointer events.
    public bool BlocksPointer()
    {
        if (!RaycastTarget) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.BlocksRaycasts) return false;
        }
        return true;
    }
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// A filled rectangle, optionally with a named icon drawn by the host, and a fill amount.
public sealed class UIImage : UIGraphic
{
    public string? Sprite;
    public float FillAmount = 1f;
    public FillMethod Fill = FillMethod.Horizontal;
    public float CornerRadius = 0.25f;
    /// Drawn a little brighter: the pointer rests on the element it belongs to.
    public bool Highlighted;
}

public enum TextAlign { Left, Center, Right }

/// A text label. Hosts cache the encoded text and redraw it only when it changes.
public sealed class UIText : UIGraphic
{
    // Null while the characters live only in the buffer (set by SetText); made on first read.
    string? text = "";
    char[] chars = Array.Empty<char>();
    int length;
    public float FontSize = 24f;
    public TextAlign Align = TextAlign.Center;
    public bool Outline;
    /// Bumped on every change of Text, so hosts know when to re-encode.
    public int Version { get; private set; }

    public UIText() { RaycastTarget = false; }

    public string Text
    {
        get => text ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            if (Chars.SequenceEqual(value)) return;
            text = value;
            Version++;
        }
    }

    /// The characters shown, read without making a string.
    public ReadOnlySpan<char> Chars => text != null ? text.AsSpan() : chars.AsSpan(0, length);

    /// Sets the characters from a buffer, keeping them in the label's own: for texts that change in
    /// steady play (counters), which then allocate nothing.
    public void SetText(ReadOnlySpan<char> value)
    {
        if (Chars.SequenceEqual(value)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, 2 * chars.Length)];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
        Version++;
    }
}
