using System.Numerics;
using System.Text;
using Raylib_cs;
using TollLane.Game.Core;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using Camera = TollLane.Platform.Rendering.OrthographicCamera;
using Transform = TollLane.Platform.Scene.Transform;

namespace TollLane.Desktop.Window;

/// Draws the screen interface: every active canvas, back to front, its elements depth first.
public sealed unsafe class UiRenderer
{
    const int PruneEveryFrames = 300;
    const float LineHeight = 1.15f;
    static readonly Color OutlineColor = new(16, 20, 32, 255);

    readonly GameSession session;
    readonly UiFont font;
    readonly IconPainter icons;
    readonly List<Canvas> canvases = new();
    readonly Dictionary<UIText, CachedText> texts = new();
    readonly List<UIText> dead = new();
    int framesSincePrune;

    public UiRenderer(GameSession session, UiFont font)
    {
        this.session = session;
        this.font = font;
        icons = new IconPainter(font);
    }

    /// Cached UTF-8 per label; lines are split by terminators so each one can be measured and aligned.
    sealed class CachedText
    {
        public int Version = -1;
        public byte[] Bytes = new byte[1];
        public int[] LineStarts = new int[1];
        public float[] LineWidths = new float[1];
        public int LineCount;
        public float MeasuredSize = -1f;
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

    /// Gives every canvas and the camera the window's pixel size.
    public void Layout(int width, int height)
    {
        var objects = session.World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var canvas = objects[i].GetComponent<Canvas>();
            if (canvas == null) continue;
            canvas.ScreenWidth = width;
            canvas.ScreenHeight = height;
        }
        var camera = Camera;
        if (camera != null)
        {
            camera.ScreenWidth = width;
            camera.ScreenHeight = height;
        }
    }

    public void Draw()
    {
        CollectCanvases();
        // Our icon triangles come in either winding.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            DrawNode(canvas.Transform, canvas.ScaleFactor);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        canvases.Clear();
        if (++framesSincePrune >= PruneEveryFrames)
        {
            framesSincePrune = 0;
            Prune();
        }
    }

    void CollectCanvases()
    {
        canvases.Clear();
        var objects = session.World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.Transform.Parent != null || !go.ActiveInHierarchy) continue;
            var canvas = go.GetComponent<Canvas>();
            if (canvas != null && canvas.Enabled) canvases.Add(canvas);
        }
        // Insertion sort: stable, so equal orders keep scene order, and no comparer allocation.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    void DrawNode(Transform t, float scale)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // A nested canvas may have its own reference height.
        var nested = go.GetComponent<Canvas>();
        if (nested != null) scale = nested.ScaleFactor;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is UIImage image) DrawImage(image, scale);
            else if (c is UIText text) DrawText(text, scale);
        }
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), scale);
    }

    static Rectangle PixelRect(RectTransform rt, float scale)
    {
        var r = rt.GetScaledRect();
        return new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
    }

    static Color WithAlpha(Rgba c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f));

    void DrawImage(UIImage image, float scale)
    {
        var rt = image.GetComponent<RectTransform>();
        if (rt == null) return;
        float alpha = image.EffectiveAlpha();
        if (alpha <= 0.002f) return;
        var rect = PixelRect(rt, scale);
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var color = WithAlpha(image.Color, alpha);

        if (image.Sprite != null && IconPainter.IsKnown(image.Sprite))
        {
            // Icons are cut by a scissor for straight fills; a radial icon is shown whole.
            bool clip = fill < 1f && image.Fill != FillMethod.Radial;
            if (clip)
            {
                var c = Filled(rect, fill, image.Fill);
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            icons.Draw(image.Sprite, rect, color);
            if (clip) Raylib.EndScissorMode();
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

    void DrawText(UIText text, float scale)
    {
        if (text.Text.Length == 0) return;
        var rt = text.GetComponent<RectTransform>();
        if (rt == null) return;
        float alpha = text.EffectiveAlpha();
        if (alpha <= 0.002f) return;
        var rect = PixelRect(rt, scale);
        float size = text.FontSize * scale * ElementScale(rt);
        if (size < 1f) return;

        var cached = Encode(text);
        if (cached.LineCount == 0) return;
        if (cached.MeasuredSize != size)
        {
            fixed (byte* p = cached.Bytes)
                for (int i = 0; i < cached.LineCount; i++)
                    cached.LineWidths[i] = font.Measure(p + cached.LineStarts[i], size).X;
            cached.MeasuredSize = size;
        }

        var color = WithAlpha(text.Color, alpha);
        var outline = new Color(OutlineColor.R, OutlineColor.G, OutlineColor.B, (byte)(OutlineColor.A * alpha));
        float lineStep = size * LineHeight;
        float total = size + lineStep * (cached.LineCount - 1);
        float y = rect.Y + (rect.Height - total) * 0.5f;
        fixed (byte* p = cached.Bytes)
        {
            for (int i = 0; i < cached.LineCount; i++, y += lineStep)
            {
                float w = cached.LineWidths[i];
                float x = text.Align switch
                {
                    TextAlign.Left => rect.X,
                    TextAlign.Right => rect.X + rect.Width - w,
                    _ => rect.X + (rect.Width - w) * 0.5f,
                };
                // Whole pixels keep the glyph atlas sharp.
                var pos = new Vector2(MathF.Round(x), MathF.Round(y));
                var line = p + cached.LineStarts[i];
                if (text.Outline) font.DrawOutlined(line, pos, size, color, outline);
                else font.Draw(line, pos, size, color);
            }
        }
    }

    /// The punch and pop scale of the element and its parents, applied to the glyphs as well.
    static float ElementScale(RectTransform rt)
    {
        float s = 1f;
        for (var t = rt.Transform; t != null; t = t.Parent)
        {
            var r = t.GameObject.GetComponent<RectTransform>();
            if (r == null) break;
            s *= r.Scale.Y;
        }
        return MathF.Abs(s);
    }

    CachedText Encode(UIText text)
    {
        if (!texts.TryGetValue(text, out var cached))
        {
            cached = new CachedText();
            texts.Add(text, cached);
        }
        if (cached.Version == text.Version) return cached;
        cached.Version = text.Version;
        cached.MeasuredSize = -1f;

        var s = text.Text;
        int needed = Encoding.UTF8.GetByteCount(s) + 1;
        if (cached.Bytes.Length < needed) cached.Bytes = new byte[needed];
        int n = Encoding.UTF8.GetBytes(s, 0, s.Length, cached.Bytes, 0);
        cached.Bytes[n] = 0;

        int lines = 1;
        for (int i = 0; i < n; i++) if (cached.Bytes[i] == (byte)'\n') lines++;
        if (cached.LineStarts.Length < lines)
        {
            cached.LineStarts = new int[lines];
            cached.LineWidths = new float[lines];
        }
        int line = 0;
        cached.LineStarts[0] = 0;
        for (int i = 0; i < n; i++)
        {
            byte b = cached.Bytes[i];
            if (b == (byte)'\n')
            {
                cached.Bytes[i] = 0;
                cached.LineStarts[++line] = i + 1;
            }
            else if (b == (byte)'\r') cached.Bytes[i] = 0;
        }
        cached.LineCount = lines;
        return cached;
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
