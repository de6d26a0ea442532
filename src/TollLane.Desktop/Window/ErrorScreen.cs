/*
 * Draws a full-window error panel with a title, a wrapped message, a column of buttons and a
 * footer, and works out which button was clicked. Draw wraps the message again when the window
 * size differs from the last layout, then stacks everything downwards and stores each button's
 * rectangle. Clicked and ButtonAt test the mouse against those stored rectangles, so a click is
 * judged by the last drawn frame. The caller gets only a button index, in the order the labels
 * were passed in, and decides what it means.
 */
using System.Numerics;
using Raylib_cs;

namespace TollLane.Desktop.Window;

/// Shown instead of the game when the save cannot be opened (or the last changes could not be written):
/// says what happened, offers the ways forward as buttons, and that nothing was overwritten.
public sealed unsafe class ErrorScreen
{
    public const string OpenTitle = "Your save could not be opened";
    static readonly Color Backdrop = new(30, 36, 50, 255);
    static readonly Color Panel = new(46, 56, 76, 255);
    static readonly Color Accent = new(232, 70, 60, 255);
    static readonly Color TitleColor = new(255, 255, 255, 255);
    static readonly Color BodyColor = new(222, 228, 240, 255);
    static readonly Color FooterColor = new(255, 213, 74, 255);
    static readonly Color ButtonColor = new(30, 136, 229, 255);
    static readonly Color ButtonHover = new(66, 165, 245, 255);

    readonly UiFont font;
    readonly string message;
    readonly byte[] title;
    readonly byte[] footer;
    readonly byte[][] buttons;
    readonly Rectangle[] buttonRects;
    readonly List<byte[]> lines = new();
    /// <summary>
    /// No window has a size of -1, so the first Draw is certain to call Wrap, which also sets scale
    /// and bodySize.
    /// </summary>
    int laidOutWidth = -1, laidOutHeight = -1;
    float scale, bodySize;

    public ErrorScreen(UiFont font, string title, string message, string footer, params string[] buttons)
    {
        this.font = font;
        this.message = message.Length == 0 ? "Unknown error." : message;
        this.title = UiFont.NullTerminated(title);
        this.footer = UiFont.NullTerminated(footer);
        this.buttons = buttons.Select(UiFont.NullTerminated).ToArray();
        // Empty until the first Draw fills them, so ButtonAt finds nothing before then.
        buttonRects = new Rectangle[buttons.Length];
    }

    /// The button under the point in the last drawn frame, or -1.
    public int ButtonAt(Vector2 point)
    {
        for (int i = 0; i < buttonRects.Length; i++)
            if (Raylib.CheckCollisionPointRec(point, buttonRects[i])) return i;
        return -1;
    }

    /// The button clicked this frame, or -1; a click too quick for the frame's poll counts too.
    public static int Clicked(ErrorScreen screen, Vector2 mouse, QuickClicks clicks)
    {
        // Poll comes before Presses is read, and Clear after it, so one quick press is not
        // reported again on a later frame.
        clicks.Poll();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || clicks.Presses > 0;
        clicks.Clear();
        return pressed ? screen.ButtonAt(mouse) : -1;
    }

    public void Draw(int width, int height, Vector2 mouse)
    {
        // Must stay ahead of the sizes below, which all use the scale and bodySize that Wrap sets.
        if (width != laidOutWidth || height != laidOutHeight) Wrap(width, height);
        Raylib.ClearBackground(Backdrop);

        float titleSize = 40f * scale, gap = 18f * scale, pad = 36f * scale;
        float footerSize = 22f * scale, lineStep = bodySize * 1.3f;
        float buttonH = 52f * scale, buttonSize = 24f * scale;
        float panelW = MathF.Min(width - 40f * scale, 900f * scale);
        float buttonsH = buttons.Length * (buttonH + gap);
        // Adds up the same steps that y takes below; a change to one needs the other. The gap
        // after the last button, counted in buttonsH, separates it from the footer.
        float contentH = titleSize + gap * 2f + lines.Count * lineStep + gap + buttonsH + footerSize;
        float panelH = contentH + pad * 2f;
        // Centred, but never higher than 10 pixels from the top, so the title stays visible when
        // the panel is taller than the window.
        var panel = new Rectangle((width - panelW) * 0.5f, MathF.Max(10f, (height - panelH) * 0.5f), panelW, panelH);
        Raylib.DrawRectangleRounded(panel, 0.08f, 0, Panel);
        Raylib.DrawRectangleRec(new Rectangle(panel.X + pad, panel.Y + pad + titleSize + gap * 0.6f, 80f * scale, 4f * scale), Accent);

        float x = panel.X + pad, y = panel.Y + pad;
        font.Draw(title, new Vector2(MathF.Round(x), MathF.Round(y)), titleSize, TitleColor);
        y += titleSize + gap * 2f;
        for (int i = 0; i < lines.Count; i++, y += lineStep)
            font.Draw(lines[i], new Vector2(MathF.Round(x), MathF.Round(y)), bodySize, BodyColor);
        y += gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var size = font.Measure(buttons[i], buttonSize);
            // The 48 is the 24 of padding on both sides of the label, which is drawn 24 in from
            // the left.
            var rect = new Rectangle(x, y, MathF.Min(panelW - pad * 2f, size.X + 48f * scale), buttonH);
            buttonRects[i] = rect;
            bool hover = Raylib.CheckCollisionPointRec(mouse, rect);
            Raylib.DrawRectangleRounded(rect, 0.3f, 0, hover ? ButtonHover : ButtonColor);
            font.Draw(buttons[i], new Vector2(MathF.Round(rect.X + 24f * scale), MathF.Round(rect.Y + (buttonH - size.Y) * 0.5f)), buttonSize, TitleColor);
            y += buttonH + gap;
        }
        font.Draw(footer, new Vector2(MathF.Round(x), MathF.Round(y)), footerSize, FooterColor);
    }

    /// Word-wraps the message to the panel; redone only when the window size changes.
    void Wrap(int width, int height)
    {
        laidOutWidth = width;
        laidOutHeight = height;
        // The layout is designed for 1280 by 720: a 1920 by 1080 window gives 1.5, so body text is
        // 36 high.
        scale = Math.Clamp(MathF.Min(width / 1280f, height / 720f), 0.5f, 3f);
        bodySize = 24f * scale;
        // Panel width as in Draw, less its padding of 36 on each side; keep the two in step.
        float maxWidth = MathF.Min(width - 40f * scale, 900f * scale) - 72f * scale;
        lines.Clear();
        foreach (var paragraph in message.Replace("\r", "").Split('\n'))
        {
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var current = "";
            foreach (var word in words)
            {
                var attempt = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Width(attempt) > maxWidth)
                {
                    AddLine(current, maxWidth);
                    current = word;
                }
                else current = attempt;
            }
            // An empty paragraph adds an empty line here, which keeps the message's blank lines.
            AddLine(current, maxWidth);
        }
    }

    float Width(string s) => font.Measure(UiFont.NullTerminated(s), bodySize).X;

    /// Long paths have no spaces; they are broken by characters.
    void AddLine(string s, float maxWidth)
    {
        while (s.Length > 1 && Width(s) > maxWidth)
        {
            // Shortens the piece until it fits but keeps at least one character, so the loop
            // always ends. With room for four, "abcdefghij" becomes "abcd", "efgh" and "ij".
            int cut = s.Length - 1;
            while (cut > 1 && Width(s[..cut]) > maxWidth) cut--;
            lines.Add(UiFont.NullTerminated(s[..cut]));
            s = s[cut..];
        }
        lines.Add(UiFont.NullTerminated(s));
    }
}
