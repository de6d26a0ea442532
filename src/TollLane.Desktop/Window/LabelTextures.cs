using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using TollLane.Platform.UI;

namespace TollLane.Desktop.Window;

/// Outlined labels drawn from a texture of their own: the eight dark copies and the text cost one quad
/// once a label has held still for a frame. A label that changed is drawn glyph by glyph as before, and
/// its texture is made at the start of the next frame, before the scene, where switching render targets
/// waits for nothing. The texture holds the label already blended (premultiplied), so laying it over the
/// scene gives the picture the glyphs give, up to a level of rounding on the outline's soft edge.
public sealed unsafe class LabelTextures : IDisposable
{
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    const int MaxLines = 8;
    const int MaxSide = 2048;
    // Labels not drawn for this many frames give their texture back.
    const int IdleFrames = 600;

    readonly UiFont font;
    readonly Dictionary<UIText, Entry> entries = new(256);
    readonly List<Entry> pending = new(64);
    readonly List<UIText> dead = new(64);
    readonly Stack<Entry> spare = new(64);
    long frame;
    bool disposed;

    public LabelTextures(UiFont font) { this.font = font; }

    /// Textures made and labels drawn from a texture in the last frame, for the bench and checks.
    public int Made { get; private set; }
    public int DrawnFromTexture { get; private set; }
    public int Count => entries.Count;

    /// What a label looks like: its text, size, colours and where its lines sit relative to the first.
    struct Look
    {
        public int Version, Lines;
        public float Size;
        public Color Fill, Outline;
        public Offsets X, Y;

        public readonly bool SameAs(in Look o)
        {
            if (Version != o.Version || Lines != o.Lines || Size != o.Size) return false;
            if (!Same(Fill, o.Fill) || !Same(Outline, o.Outline)) return false;
            for (int i = 0; i < Lines; i++)
                if (X[i] != o.X[i] || Y[i] != o.Y[i]) return false;
            return true;
        }

        static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
    }

    [InlineArray(MaxLines)]
    struct Offsets
    {
        int first;
    }

    sealed class Entry
    {
        public UIText Text = null!;
        public TextLayout Layout = null!;
        public Look Held, Last;
        public bool HasTexture, HasLast, Pending;
        public RenderTexture2D Target;
        // A plain copy of the target: a software renderer stalls the frame to sample a render target.
        public Texture2D Copy;
        public bool HasCopy;
        // The texture's used corner and where the first line's pen sits inside it.
        public int Width, Height, PenX, PenY;
        public long DrawnFrame;

        public void Reset()
        {
            Text = null!;
            Layout = null!;
            Held = Last = default;
            HasTexture = HasLast = Pending = HasCopy = false;
            Target = default;
            Copy = default;
            Width = Height = PenX = PenY = 0;
            DrawnFrame = 0;
        }
    }

    /// Makes the textures of labels that held still over the last two frames. Call once a frame,
    /// before anything is drawn, inside BeginDrawing.
    public void Prepare()
    {
        frame++;
        Made = 0;
        DrawnFromTexture = 0;
        for (int i = 0; i < pending.Count; i++) Make(pending[i]);
        pending.Clear();
        if (frame % IdleFrames == 0) Prune();
    }

    /// Draws an outlined label from its texture when it holds this very look; false when the caller must
    /// draw the glyphs (the label changed), in which case its look is remembered for the next frame.
    /// The look is the label at full strength; alpha fades the finished texture, outline and fill together.
    public bool TryDraw(UIText text, TextLayout layout, Vector2* pens, int lines, float size, Color fill, Color outline, float alpha)
    {
        if (lines > MaxLines) return false;
        var look = new Look { Version = text.Version, Lines = lines, Size = size, Fill = fill, Outline = outline };
        int x0 = (int)pens[0].X, y0 = (int)pens[0].Y;
        for (int i = 0; i < lines; i++)
        {
            look.X[i] = (int)pens[i].X - x0;
            look.Y[i] = (int)pens[i].Y - y0;
        }
        if (!entries.TryGetValue(text, out var entry))
        {
            // A label back on screen after a while takes a record given back by another.
            entry = spare.Count > 0 ? spare.Pop() : new Entry();
            entry.Text = text;
            entries.Add(text, entry);
        }
        entry.Layout = layout;
        entry.DrawnFrame = frame;
        if (entry.HasCopy && entry.Held.SameAs(look))
        {
            var source = new Rectangle(0, entry.Copy.Height - entry.Height, entry.Width, -entry.Height);
            var dest = new Rectangle(x0 - entry.PenX, y0 - entry.PenY, entry.Width, entry.Height);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            // Premultiplied texels: a grey tint of the alpha fades colour and coverage alike.
            byte a = (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f);
            Raylib.DrawTexturePro(entry.Copy, source, dest, Vector2.Zero, 0f, new Color(a, a, a, a));
            Raylib.EndBlendMode();
            DrawnFromTexture++;
            return true;
        }
        // Only a look seen twice running is worth a texture: a counter that ticks every frame is not.
        if (entry.HasLast && entry.Last.SameAs(look) && !entry.Pending)
        {
            entry.Pending = true;
            pending.Add(entry);
        }
        entry.Last = look;
        entry.HasLast = true;
        return false;
    }

    void Make(Entry entry)
    {
        entry.Pending = false;
        if (!entry.Text.IsAlive || !entry.HasLast) return;
        var look = entry.Last;
        var layout = entry.Layout;
        if (layout.LineCount != look.Lines) return;
        float size = look.Size;
        // Room for the outline and the glyphs' padding around the pen positions and measured widths.
        float scale = size / font.Font.BaseSize;
        int margin = (int)MathF.Ceiling(MathF.Max(1f, MathF.Round(size * 0.06f)) + (font.Font.GlyphPadding + 2) * scale) + 2;
        int minX = 0, minY = 0, maxX = 0, maxY = 0;
        for (int i = 0; i < look.Lines; i++)
        {
            minX = Math.Min(minX, look.X[i]);
            minY = Math.Min(minY, look.Y[i]);
            maxX = Math.Max(maxX, look.X[i] + (int)MathF.Ceiling(layout.Width(i)));
            maxY = Math.Max(maxY, look.Y[i] + (int)MathF.Ceiling(size * 1.3f));
        }
        int width = maxX - minX + 2 * margin, height = maxY - minY + 2 * margin;
        if (width > MaxSide || height > MaxSide) return;
        if (!entry.HasTexture || entry.Target.Texture.Width < width || entry.Target.Texture.Height < height)
        {
            if (entry.HasTexture) Raylib.UnloadRenderTexture(entry.Target);
            // Some room to spare, so a longer text next time fits the same texture.
            entry.Target = Raylib.LoadRenderTexture((width + 63) & ~63, (height + 15) & ~15);
            entry.HasTexture = entry.Target.Id != 0;
            if (!entry.HasTexture) return;
        }
        entry.Width = width;
        entry.Height = height;
        entry.PenX = margin - minX;
        entry.PenY = margin - minY;

        Raylib.BeginTextureMode(entry.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as on screen, coverage added up: the texture ends premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < look.Lines; i++)
        {
            var pen = new Vector2(entry.PenX + look.X[i], entry.PenY + look.Y[i]);
            fixed (byte* line = layout.Line(i)) font.DrawOutlined(line, pen, size, look.Fill, look.Outline);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Rows as the target keeps them (bottom up), so the copy is drawn with the same flip.
        var image = Raylib.LoadImageFromTexture(entry.Target.Texture);
        if (entry.HasCopy && (entry.Copy.Width != image.Width || entry.Copy.Height != image.Height))
        {
            Raylib.UnloadTexture(entry.Copy);
            entry.HasCopy = false;
        }
        if (entry.HasCopy) Raylib.UpdateTexture(entry.Copy, image.Data);
        else
        {
            entry.Copy = Raylib.LoadTextureFromImage(image);
            entry.HasCopy = entry.Copy.Id != 0;
        }
        Raylib.UnloadImage(image);
        if (!entry.HasCopy) return;
        entry.Held = look;
        Made++;
    }

    /// Gives back the textures of labels gone or not drawn for a while.
    void Prune()
    {
        dead.Clear();
        foreach (var (text, entry) in entries)
            if (!text.IsAlive || frame - entry.DrawnFrame > IdleFrames) dead.Add(text);
        for (int i = 0; i < dead.Count; i++)
        {
            if (!entries.Remove(dead[i], out var entry)) continue;
            Unload(entry);
            if (entry.Pending) pending.Remove(entry);
            entry.Reset();
            spare.Push(entry);
        }
        dead.Clear();
    }

    static void Unload(Entry entry)
    {
        if (entry.HasTexture) Raylib.UnloadRenderTexture(entry.Target);
        if (entry.HasCopy) Raylib.UnloadTexture(entry.Copy);
        entry.HasTexture = entry.HasCopy = false;
    }

    /// Frees every texture; needs the window still open.
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var entry in entries.Values) Unload(entry);
        entries.Clear();
        pending.Clear();
    }
}
