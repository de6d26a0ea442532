using System.Numerics;
using Raylib_cs;
using TollLane.Game.Core;
using TollLane.Platform.Particles;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using Camera = TollLane.Platform.Rendering.OrthographicCamera;
using Transform = TollLane.Platform.Scene.Transform;

namespace TollLane.Desktop.Window;

/// Draws the screen interface layer by layer, back to front in the same order the event system hits
/// it, each layer's elements depth first, clipped by the masks above them.
public sealed unsafe class UiRenderer : IDisposable
{
    const int PruneEveryFrames = 300;
    const float LineHeight = 1.15f;
    static readonly Color OutlineColor = new(16, 20, 32, 255);

    readonly GameSession session;
    readonly UiFont font;
    readonly IconPainter icons;
    readonly LabelTextures labels;
    readonly UILayerList layers = new();
    // Sized for every label the scene holds, so one seen for the first time does not regrow it.
    readonly Dictionary<UIText, TextLayout> texts = new(512);
    readonly TextLayout.LineMeasure measureLine;
    readonly List<UIText> dead = new();
    readonly List<PendingCoins> coins = new();
    Rectangle[] clips = new Rectangle[8];
    int clipDepth;
    // What each object from the scene root down to the one being drawn adds to its alpha and scale,
    // so an element's fade and punch are read off the way down instead of searched for up its parents.
    NodeInfo[] chain = new NodeInfo[16];
    readonly List<Transform> ancestors = new();
    int framesSincePrune;

    public UiRenderer(GameSession session, UiFont font)
    {
        this.session = session;
        this.font = font;
        icons = new IconPainter(font);
        labels = new LabelTextures(font);
        findCamera = () => Camera;
        measureLine = MeasureLine;
    }

    readonly record struct PendingCoins(UICoinEmitter Emitter, Canvas Canvas, float Scale, float Alpha);

    /// One object's share of the chain: its group's alpha (when it has a group) and its rect's scale
    /// (when it has a rect; a missing rect ends the scale chain, as in the layout).
    struct NodeInfo
    {
        public bool HasGroup, HasRect;
        public float GroupAlpha, ScaleY;
        public RectTransform? Rect;
    }

    /// The camera the window draws through (the scene's main camera, found again after a reload).
    public Camera? Camera
    {
        get
        {
            var c = session.Refs.Camera;
            if (c != null && c.IsAlive) return c;
            return session.World.FindObjectOfType<Camera>();
        }
    }

    readonly ScreenLayout screen = new();
    readonly Func<Camera?> findCamera;

    /// Sizes the canvases and the camera to the window (see <see cref="ScreenLayout"/>).
    public void Layout(int width, int height)
    {
        screenWidth = width;
        screenHeight = height;
        screen.Apply(session.World, width, height, findCamera);
    }

    int screenWidth = int.MaxValue, screenHeight = int.MaxValue;

    /// Labels and badges over booths far along the highway sit off screen; sending them would cost as
    /// much as drawing them. A turned element is given room for its corners.
    bool OffScreen(Rectangle r, float pad = 0f) =>
        r.X - pad >= screenWidth || r.Y - pad >= screenHeight || r.X + r.Width + pad <= 0f || r.Y + r.Height + pad <= 0f;

    /// Elements skipped as wholly off screen in the last frame.
    public int OffScreenElements { get; private set; }

    /// Makes the textures of outlined labels that held still; call after BeginDrawing, before the scene.
    public void Prepare() => labels.Prepare();

    /// Outlined labels drawn from their texture in the last frame, and textures made.
    public int LabelsFromTexture => labels.DrawnFromTexture;
    public int LabelTexturesMade => labels.Made;

    public void Dispose() => labels.Dispose();

    public void Draw()
    {
        OffScreenElements = 0;
        layers.Collect(session.World);
        // Our icon triangles come in either winding.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            DrawLayer(layer);
            // Flying coins go over everything else of their canvas, its lifted layers included.
            if (coins.Count > 0 && IsLastOfCanvas(i)) DrawCoins(layer.Canvas);
        }
        coins.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (++framesSincePrune >= PruneEveryFrames)
        {
            framesSincePrune = 0;
            Prune();
        }
    }

    bool IsLastOfCanvas(int index)
    {
        var canvas = layers[index].Canvas;
        for (int j = index + 1; j < layers.Count; j++)
            if (layers[j].Canvas == canvas) return false;
        return true;
    }

    void DrawLayer(in UILayer layer)
    {
        float scale = layer.Canvas.ScaleFactor;
        var root = layer.Root;
        clipDepth = 0;
        // A lifted element is still cut by the masks of the panel it sits in.
        if (root.GetComponent<Canvas>() == null)
        {
            for (var t = root.Transform.Parent; t != null; t = t.Parent)
            {
                var mask = t.GameObject.GetComponent<RectMask>();
                if (mask == null || !mask.IsActiveAndEnabled) continue;
                var rt = t.GameObject.GetComponent<RectTransform>();
                PushClip(rt != null ? PixelRect(rt, scale) : default, apply: false);
            }
            if (clipDepth > 0) ApplyScissor(clips[clipDepth - 1]);
        }
        ancestors.Clear();
        for (var t = root.Transform.Parent; t != null; t = t.Parent) ancestors.Add(t);
        int depth = 0;
        for (int i = ancestors.Count - 1; i >= 0; i--) Describe(ancestors[i].GameObject, depth++);
        ancestors.Clear();
        DrawNode(root.Transform, scale, layer.Canvas, true, depth);
        if (clipDepth > 0)
        {
            clipDepth = 0;
            Raylib.EndScissorMode();
        }
    }

    void Describe(GameObject go, int depth)
    {
        if (depth == chain.Length) Array.Resize(ref chain, chain.Length * 2);
        ref var info = ref chain[depth];
        info = default;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is CanvasGroup g && !info.HasGroup)
            {
                info.HasGroup = true;
                info.GroupAlpha = g.Alpha;
            }
            else if (c is RectTransform r && !info.HasRect)
            {
                info.HasRect = true;
                info.ScaleY = r.Scale.Y;
                info.Rect = r;
            }
        }
    }

    /// The start value times every group alpha from the object at depth up to the root, in that order.
    float ChainAlpha(float start, int depth)
    {
        float a = start;
        for (int d = depth; d >= 0; d--)
            if (chain[d].HasGroup) a *= chain[d].GroupAlpha;
        return a;
    }

    /// The punch and pop scale of the element and its parents, applied to the glyphs as well.
    float ChainScale(int depth)
    {
        float s = 1f;
        for (int d = depth; d >= 0; d--)
        {
            if (!chain[d].HasRect) break;
            s *= chain[d].ScaleY;
        }
        return MathF.Abs(s);
    }

    void DrawNode(Transform t, float scale, Canvas canvas, bool layerRoot, int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        Describe(go, depth);
        var components = go.Components;
        RectMask? mask = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is SortingOverride lift)
            {
                if (!layerRoot && lift.OverrideSorting && lift.Enabled) return;
            }
            else if (c is Canvas nested)
            {
                if (!nested.Enabled) return;
                // A nested canvas may have its own reference height.
                scale = nested.ScaleFactor;
            }
            else if (c is RectMask m) { if (m.Enabled) mask = m; }
        }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is UIImage image) DrawImage(image, scale, depth);
            else if (c is UIText text) DrawText(text, scale, depth);
            else if (c is UICoinEmitter emitter && emitter.Alive > 0) coins.Add(new PendingCoins(emitter, canvas, scale, ChainAlpha(1f, depth)));
        }
        if (t.ChildCount == 0) return;
        if (mask != null)
        {
            var rt = chain[depth].Rect;
            PushClip(rt != null ? PixelRect(rt, scale) : default, apply: true);
        }
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), scale, canvas, false, depth + 1);
        if (mask != null) PopClip();
    }

    // ---- clipping ----

    void PushClip(Rectangle r, bool apply)
    {
        if (clipDepth > 0) r = Intersect(r, clips[clipDepth - 1]);
        if (clipDepth == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipDepth++] = r;
        if (apply) ApplyScissor(r);
    }

    void PopClip()
    {
        clipDepth--;
        if (clipDepth > 0) ApplyScissor(clips[clipDepth - 1]);
        else Raylib.EndScissorMode();
    }

    /// Raylib flushes the batch on every scissor change, so what was drawn keeps its own clip.
    static void ApplyScissor(Rectangle r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // ---- flying coins ----

    void DrawCoins(Canvas canvas)
    {
        int kept = 0;
        for (int i = 0; i < coins.Count; i++)
        {
            var pending = coins[i];
            if (pending.Canvas != canvas) { coins[kept++] = pending; continue; }
            DrawEmitter(pending.Emitter, pending.Scale, pending.Alpha);
        }
        coins.RemoveRange(kept, coins.Count - kept);
    }

    void DrawEmitter(UICoinEmitter emitter, float scale, float alpha)
    {
        if (alpha <= 0.002f) return;
        var sprite = emitter.Sprite;
        bool known = sprite != null && IconPainter.IsKnown(sprite);
        var tint = emitter.Tint;
        var color = new Color(tint.R, tint.G, tint.B, (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f));
        var name = known ? sprite! : "coin";
        var list = emitter.Coins;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var coin = ref list[i];
            if (!coin.Alive || coin.Size <= 0f) continue;
            float size = coin.Size * scale;
            var rect = new Rectangle(coin.Position.X * scale - size * 0.5f, coin.Position.Y * scale - size * 0.5f, size, size);
            icons.Draw(name, rect, color);
        }
    }

    // ---- elements ----

    static Rectangle PixelRect(RectTransform rt, float scale)
    {
        var r = rt.GetScaledRect();
        return new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
    }

    static Color WithAlpha(Rgba c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f));

    // A hovered button: a fifth of the way towards white, enough to see, not enough to read as another colour.
    static Rgba Brighter(Rgba c) => new((byte)(c.R + (255 - c.R) / 5), (byte)(c.G + (255 - c.G) / 5), (byte)(c.B + (255 - c.B) / 5), c.A);

    void DrawImage(UIImage image, float scale, int depth)
    {
        var rt = chain[depth].Rect;
        if (rt == null) return;
        float alpha = ChainAlpha(image.Color.A / 255f, depth);
        if (alpha <= 0.002f) return;
        var rect = PixelRect(rt, scale);
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (OffScreen(rect, rt.Rotation != 0f ? 0.21f * MathF.Max(rect.Width, rect.Height) : 0f))
        {
            OffScreenElements++;
            return;
        }
        var color = WithAlpha(image.Highlighted ? Brighter(image.Color) : image.Color, alpha);

        if (image.Sprite != null && IconPainter.IsKnown(image.Sprite))
        {
            // Icons are cut by a scissor for straight fills; a radial icon is shown whole.
            bool clip = fill < 1f && image.Fill != FillMethod.Radial;
            if (clip)
            {
                var c = Filled(rect, fill, image.Fill);
                ApplyScissor(clipDepth > 0 ? Intersect(c, clips[clipDepth - 1]) : c);
            }
            icons.Draw(image.Sprite, rect, color, rt.Rotation);
            if (clip)
            {
                if (clipDepth > 0) ApplyScissor(clips[clipDepth - 1]);
                else Raylib.EndScissorMode();
            }
            return;
        }

        float radius = Math.Clamp(image.CornerRadius, 0f, 0.5f) * MathF.Min(rect.Width, rect.Height);
        if (image.Fill == FillMethod.Radial)
        {
            if (fill >= 1f) { Rounded(rect, radius, color); return; }
            var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
            // Clockwise from twelve o'clock.
            Raylib.DrawCircleSector(centre, MathF.Min(rect.Width, rect.Height) * 0.5f, -90f, -90f + 360f * fill, 0, color);
            return;
        }
        Rounded(Filled(rect, fill, image.Fill), radius, color);
    }

    static Rectangle Filled(Rectangle r, float fill, FillMethod method)
    {
        if (fill >= 1f) return r;
        if (method == FillMethod.Vertical)
            return new Rectangle(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill);
        return new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
    }

    /// Corner radius in pixels stays the same however much of the bar is filled.
    static void Rounded(Rectangle r, float radiusPixels, Color color)
    {
        float smaller = MathF.Min(r.Width, r.Height);
        if (smaller <= 0f) return;
        float roundness = radiusPixels <= 0f ? 0f : MathF.Min(1f, 2f * radiusPixels / smaller);
        if (roundness <= 0f) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, roundness, 0, color);
    }

    void DrawText(UIText text, float scale, int depth)
    {
        if (text.Chars.Length == 0) return;
        var rt = chain[depth].Rect;
        if (rt == null) return;
        float alpha = ChainAlpha(text.Color.A / 255f, depth);
        if (alpha <= 0.002f) return;
        var rect = PixelRect(rt, scale);
        float size = text.FontSize * scale * ChainScale(depth);
        if (size < 1f) return;

        var cached = LayoutOf(text);
        cached.Update(text, size, measureLine);
        if (cached.LineCount == 0) return;

        var color = WithAlpha(text.Color, alpha);
        var outline = new Color(OutlineColor.R, OutlineColor.G, OutlineColor.B, (byte)(OutlineColor.A * alpha));
        float lineStep = size * LineHeight;
        float total = size + lineStep * (cached.LineCount - 1);
        float y = rect.Y + (rect.Height - total) * 0.5f;
        int lines = cached.LineCount;
        // Text may run past its rectangle, so the test takes the widest line and the outline.
        float widest = 0f;
        for (int i = 0; i < lines; i++) widest = MathF.Max(widest, cached.Width(i));
        float left = rect.X + MathF.Min(0f, rect.Width - widest);
        var inked = new Rectangle(left, y, rect.X + MathF.Max(rect.Width, widest) - left, total);
        if (OffScreen(inked, size * 0.25f))
        {
            OffScreenElements++;
            return;
        }
        var pens = stackalloc Vector2[Math.Min(lines, 8)];
        if (text.Outline && lines <= 8)
        {
            float py = y;
            for (int i = 0; i < lines; i++, py += lineStep) pens[i] = Pen(text, rect, cached.Width(i), py);
            // The texture holds the label at full strength and is laid down faded as one piece.
            var solid = WithAlpha(text.Color, 1f);
            if (labels.TryDraw(text, cached, pens, lines, size, solid, OutlineColor, alpha)) return;
        }
        for (int i = 0; i < cached.LineCount; i++, y += lineStep)
        {
            var pos = Pen(text, rect, cached.Width(i), y);
            fixed (byte* line = cached.Line(i))
            {
                if (text.Outline) font.DrawOutlined(line, pos, size, color, outline);
                else font.Draw(line, pos, size, color);
            }
        }
    }

    static Vector2 Pen(UIText text, Rectangle rect, float w, float y)
    {
        float x = text.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - w,
            _ => rect.X + (rect.Width - w) * 0.5f,
        };
        // Whole pixels keep the glyph atlas sharp.
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    TextLayout LayoutOf(UIText text)
    {
        if (!texts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            texts.Add(text, layout);
        }
        return layout;
    }

    float MeasureLine(ReadOnlySpan<byte> line, float size)
    {
        fixed (byte* p = line) return font.Measure(p, size).X;
    }

    void Prune()
    {
        dead.Clear();
        foreach (var pair in texts)
            if (!pair.Key.IsAlive) dead.Add(pair.Key);
        for (int i = 0; i < dead.Count; i++) texts.Remove(dead[i]);
        dead.Clear();
    }

    /// How many labels are cached (for checks that the cache does not grow without bound).
    public int CachedTextCount => texts.Count;
}
