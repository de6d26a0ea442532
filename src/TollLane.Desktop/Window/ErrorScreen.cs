using System.Numerics;
using Raylib_cs;

namespace TollLane.Desktop.Window;

/// Shown instead of the game when the save cannot be opened: says what happened and that nothing was overwritten.
public sealed unsafe class ErrorScreen
{
    const string Title = "Your save could not be opened";
    const string Footer = "The save file was left untouched. Close this window.";
    static readonly Color Backdrop = new(30, 36, 50, 255);
    static readonly Color Panel = new(46, 56, 76, 255);
    static readonly Color Accent = new(232, 70, 60, 255);
    static readonly Color TitleColor = new(255, 255, 255, 255);
    static readonly Color BodyColor = new(222, 228, 240, 255);
    static readonly Color FooterColor = new(255, 213, 74, 255);

    readonly UiFont font;
    readonly string message;
    readonly byte[] title = UiFont.NullTerminated(Title);
    readonly byte[] footer = UiFont.NullTerminated(Footer);
    readonly List<byte[]> lines = new();
    int laidOutWidth = -1, laidOutHeight = -1;
    float scale, bodySize;

    public ErrorScreen(UiFont font, string message)
    {
        this.font = font;
        this.message = message.Length == 0 ? "Unknown error." : message;
    }

    public void Draw(int width, int height)
    {
        if (width != laidOutWidth || height != laidOutHeight) Wrap(width, height);
        Raylib.ClearBackground(Backdrop);

        float titleSize = 40f * scale, gap = 18f * scale, pad = 36f * scale;
        float footerSize = 22f * scale, lineStep = bodySize * 1.3f;
        float panelW = MathF.Min(width - 40f * scale, 900f * scale);
        float contentH = titleSize + gap * 2f + lines.Count * lineStep + gap + footerSize;
        float panelH = contentH + pad * 2f;
        var panel = new Rectangle((width - panelW) * 0.5f, MathF.Max(10f, (height - panelH) * 0.5f), panelW, panelH);
        Raylib.DrawRectangleRounded(panel, 0.08f, 0, Panel);
        Raylib.DrawRectangleRec(new Rectangle(panel.X + pad, panel.Y + pad + titleSize + gap * 0.6f, 80f * scale, 4f * scale), Accent);

        float x = panel.X + pad, y = panel.Y + pad;
        font.Draw(title, new Vector2(MathF.Round(x), MathF.Round(y)), titleSize, TitleColor);
        y += titleSize + gap * 2f;
        for (int i = 0; i < lines.Count; i++, y += lineStep)
            font.Draw(lines[i], new Vector2(MathF.Round(x), MathF.Round(y)), bodySize, BodyColor);
        y += gap;
        font.Draw(footer, new Vector2(MathF.Round(x), MathF.Round(y)), footerSize, FooterColor);
    }

    /// Word-wraps the message to the panel; redone only when the window size changes.
    void Wrap(int width, int height)
    {
        laidOutWidth = width;
        laidOutHeight = height;
        scale = Math.Clamp(MathF.Min(width / 1280f, height / 720f), 0.5f, 3f);
        bodySize = 24f * scale;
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
            AddLine(current, maxWidth);
        }
    }

    float Width(string s) => font.Measure(UiFont.NullTerminated(s), bodySize).X;

    /// Long paths have no spaces; they are broken by characters.
    void AddLine(string s, float maxWidth)
    {
        while (s.Length > 1 && Width(s) > maxWidth)
        {
            int cut = s.Length - 1;
            while (cut > 1 && Width(s[..cut]) > maxWidth) cut--;
            lines.Add(UiFont.NullTerminated(s[..cut]));
            s = s[cut..];
        }
        lines.Add(UiFont.NullTerminated(s));
    }
}
