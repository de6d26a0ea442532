using System.Numerics;
using System.Text;
using Raylib_cs;
using TollLane.Platform.UI;

namespace TollLane.Desktop.Window;

/// The interface font: the bundled rounded face rasterised once at a large size; a system TTF where the
/// bundled file is missing, else raylib's built-in font.
/// Text goes in as null-terminated UTF-8 so drawing never allocates.
public sealed unsafe class UiFont : IDisposable
{
    const int BaseSize = 64;
    const string BundledName = "assets/fonts/Quicksand-Bold.ttf";
    const string PreferredPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    const string FontRoot = "/usr/share/fonts";

    readonly bool owned;
    bool disposed;

    public Font Font { get; }
    /// Where the font came from, or null for the built-in one.
    public string? SourcePath { get; }

    UiFont(Font font, bool owned, string? source)
    {
        Font = font;
        this.owned = owned;
        SourcePath = source;
    }

    /// Needs an open window (the atlas is a GPU texture).
    public static UiFont Load()
    {
        foreach (var path in Candidates())
        {
            var font = TryLoad(path);
            if (font.HasValue) return new UiFont(font.Value, true, path);
        }
        return new UiFont(Raylib.GetFontDefault(), false, null);
    }

    static IEnumerable<string> Candidates()
    {
        var bundled = Path.Combine(AppContext.BaseDirectory, BundledName);
        if (File.Exists(bundled)) yield return bundled;
        if (File.Exists(PreferredPath)) yield return PreferredPath;
        if (!Directory.Exists(FontRoot)) yield break;
        string[] found;
        try { found = Directory.GetFiles(FontRoot, "*.ttf", SearchOption.AllDirectories); }
        catch (IOException) { yield break; }
        catch (UnauthorizedAccessException) { yield break; }
        // Bold sans faces read best over the busy scene.
        Array.Sort(found, (a, b) =>
        {
            int c = Rank(a).CompareTo(Rank(b));
            return c != 0 ? c : string.CompareOrdinal(a, b);
        });
        foreach (var f in found)
            if (f != PreferredPath) yield return f;
    }

    static int Rank(string path)
    {
        var name = Path.GetFileName(path).ToLowerInvariant();
        int r = 0;
        if (!name.Contains("bold")) r += 2;
        if (!name.Contains("sans")) r += 1;
        if (name.Contains("mono") || name.Contains("italic") || name.Contains("oblique") || name.Contains("math")) r += 4;
        return r;
    }

    static Font? TryLoad(string path)
    {
        var codepoints = Codepoints();
        var pathBytes = NullTerminated(path);
        Font font;
        fixed (byte* p = pathBytes)
        fixed (int* cps = codepoints)
            font = Raylib.LoadFontEx((sbyte*)p, BaseSize, cps, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount <= 0) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// Printable ASCII and Latin-1 plus the few symbols our labels use.
    static int[] Codepoints()
    {
        var list = new List<int>(200);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2191, 0x2193, 0x2605, 0x2713, 0x25B2, 0x25BC });
        return list.ToArray();
    }

    public static byte[] NullTerminated(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    /// Letter spacing grows with size so scaled text keeps its look.
    public static float Spacing(float size) => size * 0.01f;

    public Vector2 Measure(byte* text, float size) => Raylib.MeasureTextEx(Font, (sbyte*)text, size, Spacing(size));

    public Vector2 Measure(byte[] text, float size)
    {
        fixed (byte* p = text) return Measure(p, size);
    }

    public void Draw(byte* text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(Font, (sbyte*)text, position, size, Spacing(size), color);

    public void Draw(byte[] text, Vector2 position, float size, Color color)
    {
        fixed (byte* p = text) Draw(p, position, size, color);
    }

    /// Eight dark copies around the text, then the text itself. The copies' alpha is chosen so that the
    /// stack covers no more than the outline colour's own alpha: a fading label's ring fades with its fill.
    public void DrawOutlined(byte* text, Vector2 position, float size, Color color, Color outline)
    {
        if (outline.A < 255)
            outline = new Color(outline.R, outline.G, outline.B, (byte)(OutlineFade.CopyAlpha(outline.A / 255f, 8) * 255f));
        float o = MathF.Max(1f, MathF.Round(size * 0.06f));
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0) Draw(text, new Vector2(position.X + dx * o, position.Y + dy * o), size, outline);
        Draw(text, position, size, color);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (owned) Raylib.UnloadFont(Font);
    }
}
