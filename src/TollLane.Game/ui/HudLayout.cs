using System.Numerics;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// Lays the header out for the canvas's width: the level badge on the left with the level-up button and
/// the boosters under it, the shop, prestige and options buttons on the right, and the counters (cash,
/// diamonds, the next-goal line) between them when they fit, else on a second row right of the left
/// column. Runs only when the width or a button's visibility changed.
public sealed class HudLayout : Component
{
    public float margin = 14f;
    public float gap = 10f;
    public RectTransform? levelBadge;
    /// Under the badge, top to bottom, one slot a line: the level-up button, then the booster holders
    /// (one slot: only one booster shows at a time).
    public readonly List<RectTransform[]> leftColumn = new();
    /// Right to left from the screen's edge: options, prestige, shop.
    public readonly List<RectTransform> rightRow = new();
    /// Left to right: cash, diamonds.
    public readonly List<RectTransform> counters = new();
    /// Under the counters, top to bottom: the next-goal line, the not-saved mark.
    public readonly List<RectTransform> underCounters = new();
    /// Shared with world-anchored buttons so they stay below the header.
    public readonly TopInset inset = new();

    Canvas? canvas;
    float laidWidth = -1f;
    int laidMask = -1;

    /// Whether the counters went to the second row in the last layout.
    public bool CountersWrapped { get; private set; }

    protected override void Start()
    {
        canvas = GetComponentInParent<Canvas>();
        Layout();
    }

    protected override void LateUpdate()
    {
        if (canvas == null) return;
        if (canvas.Width != laidWidth || VisibleMask() != laidMask) Layout();
    }

    int VisibleMask()
    {
        int m = 0;
        for (int i = 0; i < rightRow.Count; i++)
            if (rightRow[i].GameObject.ActiveSelf) m |= 1 << i;
        return m;
    }

    public void Layout()
    {
        float width = canvas?.Width ?? 1280f;
        laidWidth = width;
        laidMask = VisibleMask();
        float rowTop = margin, rowHeight = levelBadge?.SizeDelta.Y ?? 58f;

        float leftEnd = margin;
        if (levelBadge != null)
        {
            Place(levelBadge, margin, rowTop, rowHeight);
            leftEnd = margin + levelBadge.SizeDelta.X;
        }
        float columnY = rowTop + rowHeight + 8f, columnWidth = levelBadge?.SizeDelta.X ?? 0f;
        foreach (var slot in leftColumn)
        {
            float slotHeight = 0f;
            foreach (var item in slot)
            {
                Place(item, margin, columnY, item.SizeDelta.Y);
                columnWidth = MathF.Max(columnWidth, item.SizeDelta.X);
                slotHeight = MathF.Max(slotHeight, item.SizeDelta.Y);
            }
            columnY += slotHeight + gap;
        }

        float x = width - margin;
        for (int i = 0; i < rightRow.Count; i++)
        {
            var item = rightRow[i];
            if (!item.GameObject.ActiveSelf) continue;
            x -= item.SizeDelta.X;
            Place(item, x, rowTop, rowHeight);
            x -= gap;
        }
        float rightStart = x;

        float countersWidth = 0f, countersHeight = 0f;
        for (int i = 0; i < counters.Count; i++)
        {
            countersWidth += counters[i].SizeDelta.X + (i > 0 ? gap : 0f);
            countersHeight = MathF.Max(countersHeight, counters[i].SizeDelta.Y);
        }
        float from, to, top;
        CountersWrapped = rightStart - (leftEnd + gap) < countersWidth;
        if (!CountersWrapped)
        {
            from = leftEnd + gap; to = rightStart; top = rowTop;
        }
        else
        {
            from = margin + columnWidth + gap; to = width - margin; top = rowTop + rowHeight + 8f;
        }
        // Centred on the screen where there is room, else in the middle of the free span.
        float cx = Math.Clamp(width * 0.5f - countersWidth * 0.5f, from, MathF.Max(from, to - countersWidth));
        float cy = top;
        foreach (var item in counters)
        {
            Place(item, cx, cy, countersHeight);
            cx += item.SizeDelta.X + gap;
        }
        float y = top + countersHeight + 6f, centre = Math.Clamp(width * 0.5f, from + countersWidth * 0.5f, MathF.Max(from, to - countersWidth * 0.5f));
        foreach (var item in underCounters)
        {
            item.AnchorMin = item.AnchorMax = Vector2.Zero;
            item.Pivot = new Vector2(0.5f, 0f);
            item.AnchoredPosition = new Vector2(centre, y);
            y += item.SizeDelta.Y + 4f;
        }
        inset.Top = Math.Max(top + countersHeight, rowTop + rowHeight) + 8f;
    }

    /// Top-left placement inside a row of the given height (shorter items centred in it).
    static void Place(RectTransform item, float x, float top, float rowHeight)
    {
        item.AnchorMin = item.AnchorMax = Vector2.Zero;
        item.Pivot = Vector2.Zero;
        item.AnchoredPosition = new Vector2(x, top + MathF.Max(0f, (rowHeight - item.SizeDelta.Y) * 0.5f));
    }
}
