using TollLane.Platform.Rendering;

namespace TollLane.Game.Scene;

/// The High look's ground as side-by-side bands across x that never overlap: grass, each theme's own
/// ground, a colour ramp where one meets the next, and holes where a lane's asphalt lies. A pixel of
/// ground is filled once, which on a software renderer is most of what a frame costs.
public static class GroundBands
{
    /// A band from X0 to X1, its colour running from Left at X0 to Right at X1.
    public readonly record struct Band(float X0, float X1, Rgba Left, Rgba Right);

    /// An area of one ground colour, from X0 to X1.
    public readonly record struct Area(float X0, float X1, Rgba Color);

    /// Bands covering left to right: the background wherever no area lies, each area in its colour, and
    /// at every change of colour a ramp of the given width centred on it (narrower where the next
    /// change is nearer). Nothing is made inside a hole. Areas are in order and do not overlap.
    public static List<Band> Layout(IReadOnlyList<Area> areas, Rgba background, float left, float right, float blend, IReadOnlyList<(float X0, float X1)> holes)
    {
        // The ground's colour steps: where they are, and the colours either side.
        var steps = new List<(float At, Rgba From, Rgba To)>();
        var current = background;
        float at = left;
        foreach (var a in areas)
        {
            if (a.X0 > at && !current.Equals(background))
            {
                steps.Add((at, current, background));
                current = background;
            }
            if (!a.Color.Equals(current)) steps.Add((a.X0, current, a.Color));
            current = a.Color;
            at = a.X1;
        }
        if (!current.Equals(background)) steps.Add((at, current, background));

        // Every step becomes a ramp; a ramp takes at most half the room to its neighbours.
        var ramps = new List<(float X0, float X1, Rgba From, Rgba To)>();
        for (int i = 0; i < steps.Count; i++)
        {
            float half = blend * 0.5f;
            if (i > 0) half = MathF.Min(half, (steps[i].At - steps[i - 1].At) * 0.5f);
            if (i + 1 < steps.Count) half = MathF.Min(half, (steps[i + 1].At - steps[i].At) * 0.5f);
            ramps.Add((steps[i].At - half, steps[i].At + half, steps[i].From, steps[i].To));
        }

        // Cut at every ramp's ends and every hole's edges; each piece takes its colour at both ends.
        var cuts = new List<float> { left, right };
        foreach (var r in ramps) { cuts.Add(r.X0); cuts.Add(r.X1); }
        foreach (var h in holes) { cuts.Add(h.X0); cuts.Add(h.X1); }
        cuts.RemoveAll(x => x < left || x > right);
        cuts.Sort();
        var bands = new List<Band>();
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            float x0 = cuts[i], x1 = cuts[i + 1];
            if (x1 - x0 < 1e-4f) continue;
            float mid = (x0 + x1) * 0.5f;
            bool inHole = false;
            foreach (var h in holes) if (mid > h.X0 && mid < h.X1) { inHole = true; break; }
            if (inHole) continue;
            bands.Add(new Band(x0, x1, ColorAt(x0, mid), ColorAt(x1, mid)));
        }
        return bands;

        // The ground's colour at x, seen from the piece whose middle is mid (so a piece's two ends
        // take the colours of the same ramp or flat).
        Rgba ColorAt(float x, float mid)
        {
            foreach (var r in ramps)
                if (mid >= r.X0 && mid <= r.X1)
                    return Mix(r.From, r.To, r.X1 > r.X0 ? (x - r.X0) / (r.X1 - r.X0) : 0f);
            var c = background;
            foreach (var a in areas)
                if (mid >= a.X0 && mid <= a.X1) c = a.Color;
            return c;
        }
    }

    static Rgba Mix(Rgba a, Rgba b, float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        return new((byte)MathF.Round(a.R + (b.R - a.R) * k), (byte)MathF.Round(a.G + (b.G - a.G) * k),
            (byte)MathF.Round(a.B + (b.B - a.B) * k), 255);
    }
}
