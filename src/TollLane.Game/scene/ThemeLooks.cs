using System.Numerics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Game.Scene;

/// The High look's scenery, made from the data's parts: each theme's props and ground patches, the
/// fades between theme grounds, a booth's dressing, a lane's kerbs, wear and worn paint.
public static class ThemeLooks
{
    public static MeshShape ShapeOf(string name) => name switch
    {
        "box" => MeshShape.Box,
        "cylinder" => MeshShape.Cylinder,
        "wedge" => MeshShape.Wedge,
        _ => throw new InvalidOperationException("the highway data has no shape " + name),
    };

    public static Rgba ColorOf(string color, HighwayData.ThemeData? theme) => color switch
    {
        "body" when theme != null => HighwayData.Color(theme.Body),
        "roof" when theme != null => HighwayData.Color(theme.Roof),
        "accent" when theme != null => HighwayData.Color(theme.Accent),
        _ => HighwayData.Color(color),
    };

    /// Makes the parts that show on the given step (every part when step is null) under parent; returns how many.
    public static int Parts(World world, Transform parent, IReadOnlyList<HighwayData.PartData> parts, HighwayData.ThemeData? theme, int? step = null)
    {
        int made = 0;
        foreach (var p in parts)
        {
            if (step is int s && (s < p.From || s > p.To)) continue;
            var mesh = Shapes.Box(world, "Part", parent, HighwayData.Vec(p.At), HighwayData.Vec(p.Size), ColorOf(p.Color, theme), ShapeOf(p.Shape));
            mesh.CastsShadow = p.Shadow;
            if (p.Rot is { Length: 3 } r)
                mesh.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(r[1] * MathF.PI / 180f, r[0] * MathF.PI / 180f, r[2] * MathF.PI / 180f);
            made++;
        }
        return made;
    }

    /// Half the footprint of a prop in x and z, for keeping it off the roads: what stands on the ground
    /// counts, a crown or a canopy high above may reach out as a tree's does.
    public static Vector2 HalfFootprint(IReadOnlyList<HighwayData.PartData> parts)
    {
        var half = new Vector2(0.3f);
        foreach (var p in parts)
            if (p.At[1] - p.Size[1] * 0.5f < 1f)
                half = Vector2.Max(half, new Vector2(MathF.Abs(p.At[0]) + p.Size[0] * 0.5f, MathF.Abs(p.At[2]) + p.Size[2] * 0.5f));
        return half;
    }

    /// Half the whole extent of a prop in x and z, crowns and canopies included, for keeping props off
    /// each other.
    public static Vector2 HalfExtent(IReadOnlyList<HighwayData.PartData> parts)
    {
        var half = new Vector2(0.3f);
        foreach (var p in parts)
            half = Vector2.Max(half, new Vector2(MathF.Abs(p.At[0]) + p.Size[0] * 0.5f, MathF.Abs(p.At[2]) + p.Size[2] * 0.5f));
        return half;
    }

    /// Whether a prop at centre with the given half extent keeps clear of every prop already placed.
    public static bool ClearOf(List<(Vector2 Centre, Vector2 Half)> placed, Vector2 centre, Vector2 half, float gap)
    {
        foreach (var (c, h) in placed)
            if (MathF.Abs(c.X - centre.X) < h.X + half.X + gap && MathF.Abs(c.Y - centre.Y) < h.Y + half.Y + gap) return false;
        return true;
    }

    /// The themes' props and ground patches.
    public static GameObject Scenery(World world, HighwayBuilder builder)
    {
        var d = builder.Data;
        var looks = d.Looks;
        var root = Shapes.Node(world, "ThemedScenery", null, Vector3.Zero);
        root.Layer = 2;
        var sc = d.Scenery;
        int perTheme = d.Layout.BoothsPerTheme;
        float spacing = d.Layout.BoothSpacing;
        var placed = new List<(Vector2, Vector2)>();
        // Set pieces first, where the data puts them; the scattered props then fill round them.
        for (int t = 0; t < d.Themes.Count && t * perTheme < d.Layout.BoothCount; t++)
            foreach (var set in d.Themes[t].Sets)
            {
                float from = set.RestAreaGap
                    ? d.RestAreaGapMiddle(d.Themes[t].Name) ?? throw new InvalidOperationException($"theme {d.Themes[t].Name}: set piece {set.Prop} stands by a rest area the theme does not have")
                    : d.BoothX(set.LastBooth ? d.LastBoothOfTheme(t) : t * perTheme);
                Place(world, builder, root.Transform, d.Themes[t], set, from, placed);
            }
        for (int t = 0; t < d.Themes.Count; t++)
        {
            int first = t * perTheme;
            if (first >= d.Layout.BoothCount) break;
            int last = d.LastBoothOfTheme(t);
            var theme = d.Themes[t];
            float x0 = d.BoothX(first) - spacing * 0.5f, x1 = d.BoothX(last) + spacing * 0.5f;
            int booths = last - first + 1;

            // The first theme also fills the open land left of the first booth.
            float propX0 = t == 0 ? sc.LeftForestX : x0, propX1 = t == d.Themes.Count - 1 ? d.BoothX(last) + sc.RightPastLastBooth : x1;
            int props = (theme.PropsPerBooth ?? looks.PropsPerBooth) * booths + (t == 0 ? looks.PropsLeftOfFirstBooth : 0);
            // Each theme draws from a sequence of its own, so reworking one theme's props leaves the
            // others where they were.
            var rng = new System.Random(d.Scenery.Seed + 1 + 7919 * t);
            Scatter(world, builder, root.Transform, theme, first, last, propX0, propX1, props, rng, placed);
            Patches(world, builder, root.Transform, theme, x0 - theme.GroundReach[0], x1 + theme.GroundReach[1], looks.PatchesPerBooth * booths, rng);
        }
        return root;
    }

    static void Place(World world, HighwayBuilder builder, Transform parent, HighwayData.ThemeData theme, HighwayData.SetPieceData set, float fromX, List<(Vector2, Vector2)> placed)
    {
        if (!builder.Data.Props.TryGetValue(set.Prop, out var parts))
            throw new InvalidOperationException($"theme {theme.Name}: set piece {set.Prop} is no prop");
        var at = new Vector2(fromX + set.At[0], set.At[1]);
        var extent = HalfExtent(parts);
        // Placed by hand, so a piece in the way is the data's fault, not a spot to skip.
        if (builder.Blocked(at.X, at.Y, HalfFootprint(parts)) || builder.Overhangs(at.X, at.Y, extent) || !ClearOf(placed, at, extent, 0f))
            throw new InvalidOperationException($"theme {theme.Name}: set piece {set.Prop} at {at} stands in the way of a lane, a booth, a rest area or another prop");
        placed.Add((at, extent));
        var prop = Shapes.Node(world, "Prop " + set.Prop, parent, new Vector3(at.X, 0f, at.Y));
        Parts(world, prop.Transform, parts, theme);
    }

    // Props never overlap each other: a crowded strip reads as clutter, not as a place.
    const float PropGap = 0.3f;

    static void Scatter(World world, HighwayBuilder builder, Transform parent, HighwayData.ThemeData theme, int firstBooth, int lastBooth, float x0, float x1, int count, System.Random rng, List<(Vector2, Vector2)> placedProps)
    {
        var d = builder.Data;
        var sc = d.Scenery;
        if (theme.Props.Count == 0) return;
        int placed = 0;
        for (int attempt = 0; placed < count && attempt < count * sc.AttemptsPerTree; attempt++)
        {
            var name = theme.Props[rng.Next(theme.Props.Count)];
            var parts = d.Props[name];
            var half = HalfFootprint(parts);
            // Most go in the middle of a strip between two lanes, the only land there is near the booths.
            float x = x0 + (float)rng.NextDouble() * (x1 - x0);
            if (rng.Next(4) != 0)
            {
                // The strips of the theme's own booths, not its neighbour's.
                int left = firstBooth;
                while (left + 1 <= lastBooth && d.BoothX(left + 1) <= x) left++;
                float strip = d.BoothX(left) + d.Layout.BoothSpacing * 0.5f;
                x = strip + ((float)rng.NextDouble() - 0.5f) * MathF.Max(0.4f, 2.8f - half.X * 2f);
            }
            float z = d.Looks.PropZ[0] + (float)rng.NextDouble() * (d.Looks.PropZ[1] - d.Looks.PropZ[0]);
            float scale = 0.9f + (float)rng.NextDouble() * 0.25f;
            bool turned = rng.Next(2) == 1;
            if (builder.Blocked(x, z, half * scale)) continue;
            var extent = HalfExtent(parts) * scale;
            if (builder.Overhangs(x, z, extent)) continue;
            if (!ClearOf(placedProps, new Vector2(x, z), extent, PropGap)) continue;
            placedProps.Add((new Vector2(x, z), extent));
            var prop = Shapes.Node(world, "Prop " + name, parent, new Vector3(x, 0f, z));
            // Half turns only: props are laid out to fit the strips between lanes.
            if (turned) prop.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            prop.Transform.LocalScale = new Vector3(scale);
            Parts(world, prop.Transform, parts, theme);
            placed++;
        }
    }

    // Flat patches a shade off the ground colour, so a field or a beach is not one flat fill.
    static void Patches(World world, HighwayBuilder builder, Transform parent, HighwayData.ThemeData theme, float x0, float x1, int count, System.Random rng)
    {
        var d = builder.Data;
        if (theme.Patches.Count == 0) return;
        var tones = theme.Patches.Select(HighwayData.Color).ToArray();
        float lo = d.Looks.PatchSize[0], hi = d.Looks.PatchSize[1];
        int placed = 0;
        for (int attempt = 0; placed < count && attempt < count * 10; attempt++)
        {
            float w = lo + (float)rng.NextDouble() * (hi - lo), l = lo + (float)rng.NextDouble() * (hi - lo);
            float x = x0 + w * 0.5f + (float)rng.NextDouble() * MathF.Max(x1 - x0 - w, 0f);
            float z = d.Scenery.ZMin + (float)rng.NextDouble() * d.Scenery.ZSpan;
            if (builder.Blocked(x, z, new Vector2(w * 0.5f, l * 0.5f))) continue;
            // Stacked a hair apart, so overlapping patches never fight over the same depth.
            float y = 0.004f + (placed % 4) * 0.003f;
            var patch = Shapes.Box(world, "Patch", parent, new Vector3(x, y, z), new Vector3(w, 0.004f, l), tones[rng.Next(tones.Length)], MeshShape.Cylinder);
            patch.GameObject.Layer = 2;
            placed++;
        }
    }

    /// A lane's High details: red and white kerbs along its edges near the booth, worn wheel tracks and
    /// tar patches on the asphalt, and centre dashes in worn tones with chipped ends.
    public static GameObject Lane(World world, HighwayData d, Transform road, int booth)
    {
        var looks = d.Looks;
        var rng = new System.Random(d.Scenery.Seed * 31 + booth);
        float lane = d.Layout.LaneWidth;
        var g = Shapes.Node(world, "LaneDetail", road, Vector3.Zero);
        float length = d.Road.EndZ - d.Road.StartZ, mid = (d.Road.StartZ + d.Road.EndZ) * 0.5f;
        // The asphalt in strips side by side with the worn wheel tracks, rather than tracks laid over it.
        var wear = HighwayData.Color(looks.Wear);
        var asphalt = HighwayData.Color(looks.Asphalt);
        float t0 = lane * 0.22f - 0.45f, t1 = lane * 0.22f + 0.45f, edge = lane * 0.5f;
        foreach (var (x0, x1, c) in new[] { (-edge, -t1, asphalt), (-t1, -t0, wear), (-t0, t0, asphalt), (t0, t1, wear), (t1, edge, asphalt) })
            Shapes.Box(world, c == wear ? "Track" : "Asphalt", g.Transform, new Vector3((x0 + x1) * 0.5f, 0.02f, mid), new Vector3(x1 - x0, 0.1f, length), c);
        var tar = HighwayData.Color(looks.Tar);
        for (int i = 0; i < 4; i++)
        {
            float z = d.Road.StartZ + 10f + (float)rng.NextDouble() * (length - 20f);
            if (MathF.Abs(z) < 6f) continue;
            float x = ((float)rng.NextDouble() - 0.5f) * lane * 0.6f;
            Shapes.Box(world, "Tar", g.Transform, new Vector3(x, 0.078f, z), new Vector3(0.6f + (float)rng.NextDouble() * 1.2f, 0.01f, 0.8f + (float)rng.NextDouble() * 2f), tar);
        }
        var red = HighwayData.Color(looks.Kerb);
        var white = HighwayData.Color(looks.KerbLight);
        int k = 0;
        for (float z = looks.KerbFrom; z < looks.KerbTo; z += looks.KerbStep, k++)
            foreach (float x in new[] { -lane * 0.5f - 0.15f, lane * 0.5f + 0.15f })
                Shapes.Box(world, "Kerb", g.Transform, new Vector3(x, 0.08f, z + looks.KerbStep * 0.5f), new Vector3(0.3f, 0.16f, looks.KerbStep), k % 2 == 0 ? red : white);
        var tones = looks.PaintTones.Select(HighwayData.Color).ToArray();
        for (float z = d.Road.StartZ + 2f; z < d.Road.EndZ; z += 6f)
        {
            if (z >= -4f && z <= 4f) continue;
            // Worn dashes: each its own faded tone, some rubbed shorter and narrower at one end.
            var tone = tones.Length > 0 ? tones[rng.Next(tones.Length)] : Rgba.White;
            float worn = (float)rng.NextDouble() * 0.5f;
            Shapes.Box(world, "Dash", g.Transform, new Vector3(0f, 0.08f, z - worn * 0.5f), new Vector3(0.22f, 0.02f, 2.6f - worn), tone);
            Shapes.Box(world, "Worn", g.Transform, new Vector3(0.01f, 0.081f, z + 1.3f - worn * 0.5f), new Vector3(0.14f, 0.02f, worn), tone.Scale(0.8f));
        }
        return g;
    }
}
