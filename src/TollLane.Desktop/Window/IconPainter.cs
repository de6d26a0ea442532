/*
 * Paints small interface pictures straight through Raylib, choosing the shapes by a string name.
 * Draw reduces the target rectangle to a centre and a half-side r, derives a darker shade of the
 * colour, and passes them to one painter method per name. The painters place their parts as
 * fractions of r, so an icon scales with its rectangle, and thin strokes have a floor in pixels.
 * Parts are laid back to front, so the order of calls inside a painter decides what stays visible.
 * The coin alone needs the font, and the coin stack reuses the coin painter.
 */
using System.Numerics;
using Raylib_cs;

namespace TollLane.Desktop.Window;

/// The interface's named icons, drawn as vector shapes in the element's colour.
public sealed unsafe class IconPainter
{
    readonly UiFont font;
    readonly byte[] dollar = UiFont.NullTerminated("$");
    /// <summary>
    /// Scratch space for Star, which overwrites the first ten slots on each call, so drawing
    /// allocates no array.
    /// </summary>
    readonly Vector2[] points = new Vector2[12];

    public IconPainter(UiFont font) { this.font = font; }

    /// <summary>
    /// Must list the same names as the switch in Draw: a name missing there passes this test yet
    /// draws nothing, without an error.
    /// </summary>
    public static bool IsKnown(string name) => name switch
    {
        "coin" or "arrow-up" or "arrow-down" or "pointer" or "diamond" or "gear" or "star" or "speed" or "flow" or "tips" or "lock" or "check" or "video" or "hourglass" => true,
        _ => false,
    };

    /// Draws the icon in the largest square that fits the rectangle, centred, turned clockwise by
    /// the given degrees about its centre (only the pointer turns).
    public void Draw(string name, Rectangle rect, Color color, float rotation = 0f)
    {
        // A 40 by 24 rectangle at (10, 10) gives s = 24, centre (30, 22) and r = 12, leaving 8
        // pixels free on the left and right.
        float s = MathF.Min(rect.Width, rect.Height);
        var c = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float r = s * 0.5f;
        var dark = Darker(color, 0.62f);
        switch (name)
        {
            case "coin": Coin(c, r, color, dark); break;
            case "arrow-up": ArrowUp(c, r, color); break;
            case "arrow-down": ArrowDown(c, r, color); break;
            case "pointer": Pointer(c, r, color, rotation); break;
            case "diamond": Diamond(c, r, color, dark); break;
            case "gear": Gear(c, r, color, dark); break;
            case "star": Star(c, r, color); break;
            case "speed": Speed(c, r, color, dark); break;
            case "flow": Flow(c, r, color); break;
            case "tips": Tips(c, r, color, dark); break;
            case "lock": Lock(c, r, color, dark); break;
            case "check": Check(c, r, color); break;
            case "video": Video(c, r, color, dark); break;
            case "hourglass": Hourglass(c, r, color); break;
        }
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a faded icon fades its dark parts too. The
    /// casts drop the fraction (255 at 0.62 gives 158), and k must stay within 0 to 1 for the
    /// result to fit a byte.
    /// </summary>
    static Color Darker(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    void Coin(Vector2 c, float r, Color color, Color dark)
    {
        Raylib.DrawCircleV(c, r, dark);
        Raylib.DrawCircleV(c, r * 0.9f, color);
        // A segment count of 0 lets Raylib pick one to suit the radius.
        Raylib.DrawRing(c, r * 0.66f, r * 0.74f, 0f, 360f, 0, dark);
        float size = r * 1.15f;
        var m = font.Measure(dollar, size);
        // Centred by its measured size, then rounded to whole pixels so the glyph is not smeared
        // between them.
        font.Draw(dollar, new Vector2(MathF.Round(c.X - m.X * 0.5f), MathF.Round(c.Y - m.Y * 0.5f)), size, dark);
    }

    static void ArrowUp(Vector2 c, float r, Color color)
    {
        // Raylib wants triangle corners counter-clockwise as seen on screen; in the other order,
        // back-face culling drops the triangle.
        Raylib.DrawTriangle(new Vector2(c.X, c.Y - r * 0.85f), new Vector2(c.X - r * 0.85f, c.Y + r * 0.1f), new Vector2(c.X + r * 0.85f, c.Y + r * 0.1f), color);
        // The shaft starts at 0.05 r, just inside the head, whose base is at 0.1 r, so no seam
        // shows between them.
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.32f, c.Y + r * 0.05f, r * 0.64f, r * 0.8f), color);
    }

    static void ArrowDown(Vector2 c, float r, Color color)
    {
        // Mirroring ArrowUp reverses the winding, so the right corner comes before the left here.
        Raylib.DrawTriangle(new Vector2(c.X, c.Y + r * 0.85f), new Vector2(c.X + r * 0.85f, c.Y - r * 0.1f), new Vector2(c.X - r * 0.85f, c.Y - r * 0.1f), color);
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.32f, c.Y - r * 0.85f, r * 0.64f, r * 0.8f), color);
    }

    // A fat arrow pointing down at rotation 0, with a dark rim so it reads on any background.
    static void Pointer(Vector2 c, float r, Color color, float rotation)
    {
        float a = rotation * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var rim = new Color((byte)60, (byte)36, (byte)0, color.A);
        // Turns a point given in units of r, then scales and moves it. As y grows downwards,
        // positive angles turn clockwise: at 90 degrees the tip (0, 0.98) lands at (-0.98, 0),
        // pointing left.
        Vector2 P(float x, float y) => new(c.X + (x * cos - y * sin) * r, c.Y + (x * sin + y * cos) * r);
        void Shape(float grow, Color col)
        {
            Raylib.DrawTriangle(P(-0.85f - grow, 0.02f - grow * 0.6f), P(0f, 0.98f + grow), P(0.85f + grow, 0.02f - grow * 0.6f), col);
            var s0 = P(-0.32f - grow, -0.95f - grow); var s1 = P(0.32f + grow, -0.95f - grow);
            // The shaft's lower edge does not grow with the rim, since it is hidden inside the
            // head either way.
            var s2 = P(0.32f + grow, 0.1f); var s3 = P(-0.32f - grow, 0.1f);
            Raylib.DrawTriangle(s0, s3, s2, col);
            Raylib.DrawTriangle(s0, s2, s1, col);
        }
        // The grown rim goes first, so the face covers all but its border.
        Shape(0.1f, rim);
        Shape(0f, color);
    }

    static void Diamond(Vector2 c, float r, Color color, Color dark)
    {
        var top = new Vector2(c.X, c.Y - r * 0.9f);
        var bottom = new Vector2(c.X, c.Y + r * 0.9f);
        var left = new Vector2(c.X - r * 0.7f, c.Y);
        var right = new Vector2(c.X + r * 0.7f, c.Y);
        Raylib.DrawTriangle(top, left, bottom, color);
        Raylib.DrawTriangle(top, bottom, right, Darker(color, 0.82f));
        Raylib.DrawLineEx(left, right, MathF.Max(1f, r * 0.06f), dark);
    }

    static void Gear(Vector2 c, float r, Color color, Color dark)
    {
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float deg = i * 360f / teeth;
            // Each tooth is a small rectangle rotated about the gear's centre.
            var tooth = new Rectangle(c.X, c.Y, r * 0.36f, r * 1.9f);
            // The origin is half the bar's size, so the bar runs through the centre and sticks out
            // at both ends, 0.95 r against the disc's 0.72 r. Bars 0 and 4 therefore coincide, and
            // the count must be even to match the teeth seen.
            Raylib.DrawRectanglePro(tooth, new Vector2(r * 0.18f, r * 0.95f), deg, color);
        }
        Raylib.DrawCircleV(c, r * 0.72f, color);
        Raylib.DrawCircleV(c, r * 0.3f, dark);
    }

    void Star(Vector2 c, float r, Color color)
    {
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees; even points are tips, odd ones the notches
            // between.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = (i & 1) == 0 ? r : r * 0.42f;
            // The lower tips reach only about 0.81 r below the centre, so a shift of 0.06 r down
            // balances the shape.
            points[i] = new Vector2(c.X + MathF.Cos(a) * rr, c.Y + MathF.Sin(a) * rr + r * 0.06f);
        }
        for (int i = 0; i < 10; i++) Raylib.DrawTriangle(c + new Vector2(0, r * 0.06f), points[i], points[(i + 1) % 10], color);
    }

    static void Speed(Vector2 c, float r, Color color, Color dark)
    {
        // A speedometer: dial arc, needle towards the fast end, hub.
        var hub = new Vector2(c.X, c.Y + r * 0.3f);
        // Raylib's angles run clockwise from the right, so 180 to 360 is the upper half.
        Raylib.DrawRing(hub, r * 0.68f, r * 0.95f, 180f, 360f, 0, color);
        float a = -MathF.PI * 0.28f;
        var tip = hub + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.8f;
        Raylib.DrawLineEx(hub, tip, MathF.Max(1.5f, r * 0.16f), color);
        Raylib.DrawCircleV(hub, r * 0.18f, color);
        Raylib.DrawCircleV(hub, r * 0.07f, dark);
    }

    static void Flow(Vector2 c, float r, Color color)
    {
        // Three lanes of traffic moving right.
        float thick = MathF.Max(1.5f, r * 0.16f);
        for (int i = -1; i <= 1; i++)
        {
            float y = c.Y + i * r * 0.58f;
            // The outer lanes start 0.25 r later than the middle one, but all three heads end at
            // 0.9 r.
            float x0 = c.X - r * 0.85f + (i == 0 ? 0f : r * 0.25f);
            float x1 = c.X + r * 0.45f;
            Raylib.DrawLineEx(new Vector2(x0, y), new Vector2(x1, y), thick, color);
            Raylib.DrawTriangle(new Vector2(x1 + r * 0.45f, y), new Vector2(x1 - r * 0.02f, y - r * 0.26f), new Vector2(x1 - r * 0.02f, y + r * 0.26f), color);
        }
    }

    void Tips(Vector2 c, float r, Color color, Color dark)
    {
        // A stack of coins with one more on top.
        float w = r * 1.5f, h = r * 0.34f;
        // Bottom coin first; each next one rises by 0.95 of its height, overlapping the one below.
        for (int i = 0; i < 3; i++)
        {
            var band = new Rectangle(c.X - w * 0.5f, c.Y + r * 0.55f - i * h * 0.95f, w, h);
            Raylib.DrawRectangleRounded(band, 0.9f, 0, dark);
            Raylib.DrawRectangleRounded(new Rectangle(band.X + 1f, band.Y + 1f, band.Width - 2f, band.Height - 2.5f), 0.9f, 0, color);
        }
        Coin(new Vector2(c.X + r * 0.2f, c.Y - r * 0.45f), r * 0.5f, color, dark);
    }

    static void Lock(Vector2 c, float r, Color color, Color dark)
    {
        var shackle = new Vector2(c.X, c.Y - r * 0.15f);
        Raylib.DrawRing(shackle, r * 0.36f, r * 0.56f, 180f, 360f, 0, color);
        // The legs carry on the arc's 0.2 r thickness, starting half a pixel high to hide the
        // joint and ending behind the body, which is drawn afterwards.
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.56f, shackle.Y - 0.5f, r * 0.2f, r * 0.2f), color);
        Raylib.DrawRectangleRec(new Rectangle(c.X + r * 0.36f, shackle.Y - 0.5f, r * 0.2f, r * 0.2f), color);
        var body = new Rectangle(c.X - r * 0.78f, c.Y - r * 0.05f, r * 1.56f, r * 0.95f);
        Raylib.DrawRectangleRounded(body, 0.3f, 0, color);
        Raylib.DrawCircleV(new Vector2(c.X, body.Y + body.Height * 0.42f), r * 0.14f, dark);
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.06f, body.Y + body.Height * 0.42f, r * 0.12f, body.Height * 0.32f), dark);
    }

    static void Check(Vector2 c, float r, Color color)
    {
        float thick = MathF.Max(2f, r * 0.26f);
        var a = new Vector2(c.X - r * 0.7f, c.Y + r * 0.02f);
        var b = new Vector2(c.X - r * 0.2f, c.Y + r * 0.52f);
        var d = new Vector2(c.X + r * 0.75f, c.Y - r * 0.55f);
        Raylib.DrawLineEx(a, b, thick, color);
        Raylib.DrawLineEx(b, d, thick, color);
        // Fills the notch left where the two square-ended strokes meet.
        Raylib.DrawCircleV(b, thick * 0.5f, color);
    }

    // A film camera: a rounded body with a play mark, its lens cone to the right.
    static void Video(Vector2 c, float r, Color color, Color dark)
    {
        var body = new Rectangle(c.X - r * 0.95f, c.Y - r * 0.55f, r * 1.3f, r * 1.1f);
        Raylib.DrawRectangleRounded(body, 0.35f, 6, color);
        // Two triangles share the right edge, their left corners 0.1 r apart, which blunts the
        // cone's narrow end. They start 0.05 r inside the body, so no gap shows.
        Raylib.DrawTriangle(new Vector2(c.X + r * 0.3f, c.Y - r * 0.05f), new Vector2(c.X + r * 0.95f, c.Y + r * 0.5f), new Vector2(c.X + r * 0.95f, c.Y - r * 0.5f), color);
        Raylib.DrawTriangle(new Vector2(c.X + r * 0.3f, c.Y + r * 0.05f), new Vector2(c.X + r * 0.95f, c.Y + r * 0.5f), new Vector2(c.X + r * 0.95f, c.Y - r * 0.5f), color);
        // The middle of the body, which spans -0.95 r to 0.35 r.
        float px = c.X - r * 0.3f;
        Raylib.DrawTriangle(new Vector2(px - r * 0.2f, c.Y - r * 0.3f), new Vector2(px - r * 0.2f, c.Y + r * 0.3f), new Vector2(px + r * 0.3f, c.Y), dark);
    }

    static void Hourglass(Vector2 c, float r, Color color)
    {
        float w = r * 0.7f, h = r * 0.9f;
        Raylib.DrawTriangle(new Vector2(c.X - w, c.Y - h), new Vector2(c.X, c.Y), new Vector2(c.X + w, c.Y - h), color);
        Raylib.DrawTriangle(new Vector2(c.X, c.Y), new Vector2(c.X - w, c.Y + h), new Vector2(c.X + w, c.Y + h), color);
        float t = MathF.Max(2f, r * 0.14f);
        // The caps lie wholly outside the glass, each overhanging it by 0.15 w on either side.
        Raylib.DrawRectangleRec(new Rectangle(c.X - w * 1.15f, c.Y - h - t, w * 2.3f, t), color);
        Raylib.DrawRectangleRec(new Rectangle(c.X - w * 1.15f, c.Y + h, w * 2.3f, t), color);
    }
}
