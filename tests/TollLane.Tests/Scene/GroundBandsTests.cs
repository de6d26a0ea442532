/*
 * Checks how GroundBands.Layout splits a strip of ground into coloured bands between x -60 and
 * 110, with a blend width of 10. Areas turns plain x pairs into coloured areas; the theory checks
 * coverage and colour joins over several layouts, and the two facts pin exact edges and colours.
 * Mix computes the expected colour inside a fade, and Near compares colours with a small
 * tolerance.
 */
using TollLane.Game.Scene;
using TollLane.Platform.Rendering;

namespace TollLane.Tests.Scene;

/// The High ground's bands: they tile the ground once, leave the lanes' holes empty, and fade from one
/// ground to the next without a step.
public class GroundBandsTests
{
    static readonly Rgba Grass = Rgba.Hex(0x7cc36a), Sand = Rgba.Hex(0xe0c080), Moon = Rgba.Hex(0x404060);

    public static TheoryData<string, float[], (float, float)[]> Cases => new()
    {
        // name, areas as (x0, x1) pairs in Sand, Moon, Sand... order, holes
        { "two grounds side by side", new[] { 0f, 24f, 24f, 48f }, Array.Empty<(float, float)>() },
        { "a gap of grass between", new[] { 0f, 24f, 40f, 64f }, Array.Empty<(float, float)>() },
        { "a gap narrower than the fade", new[] { 0f, 24f, 28f, 52f }, Array.Empty<(float, float)>() },
        { "lanes cut out, one across a fade", new[] { 0f, 24f, 24f, 48f }, new[] { (3f, 9f), (21f, 27f), (-40f, -34f) } },
    };

    static List<GroundBands.Area> Areas(float[] xs)
    {
        var list = new List<GroundBands.Area>();
        // The index moves in pairs, so i = 0 and 4 give Sand and i = 2 and 6 give Moon. A last
        // number without a partner is ignored.
        for (int i = 0; i + 1 < xs.Length; i += 2) list.Add(new(xs[i], xs[i + 1], i % 4 == 0 ? Sand : Moon));
        return list;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bands_cover_the_ground_once_around_the_holes_and_join_without_a_step(string name, float[] xs, (float, float)[] holes)
    {
        var bands = GroundBands.Layout(Areas(xs), Grass, -60f, 110f, 10f, holes);
        // Bands and holes are sorted together by left edge, so a hole fills the place the bands
        // leave open. The holes in a case must therefore lie inside the strip and not overlap one
        // another.
        var pieces = bands.Select(b => (b.X0, b.X1)).Concat(holes).OrderBy(p => p.Item1).ToList();
        Assert.Equal(-60f, pieces[0].Item1);
        Assert.Equal(110f, pieces[^1].Item2);
        for (int i = 0; i + 1 < pieces.Count; i++)
            Assert.True(MathF.Abs(pieces[i].Item2 - pieces[i + 1].Item1) < 1e-4f, $"{name}: a gap or an overlap at {pieces[i].Item2}");
        // Only touching bands are compared; across a hole the fade moves on unseen, so the colours
        // there may differ.
        for (int i = 0; i + 1 < bands.Count; i++)
            if (MathF.Abs(bands[i].X1 - bands[i + 1].X0) < 1e-4f)
                Assert.True(Near(bands[i].Right, bands[i + 1].Left), $"{name}: a step at {bands[i].X1}: {bands[i].Right} then {bands[i + 1].Left}");
    }

    [Fact]
    public void A_meeting_of_two_grounds_fades_over_the_blend_width_and_keeps_each_colour_beyond()
    {
        var bands = GroundBands.Layout(Areas(new[] { 0f, 24f, 24f, 48f }), Grass, -60f, 110f, 10f, Array.Empty<(float, float)>());
        // The grounds meet at 24, and half of the width 10 on either side gives a fade from 19 to
        // 29.
        var ramp = Assert.Single(bands, b => b.X0 == 19f);
        Assert.Equal((19f, 29f, Sand, Moon), (ramp.X0, ramp.X1, ramp.Left, ramp.Right));
        // The fade from grass around x = 0 ends at 5, so pure Sand runs from 5 to 19.
        Assert.Contains(bands, b => b.X0 == 5f && b.X1 == 19f && b.Left == Sand && b.Right == Sand);
        // Pure grass ends at -5, where the fade around x = 0 begins.
        Assert.Contains(bands, b => b.X1 == -60f + 55f && b.Left == Grass && b.Right == Grass);
    }

    [Fact]
    public void A_fade_cut_by_a_lane_goes_on_at_the_colour_it_reached()
    {
        var bands = GroundBands.Layout(Areas(new[] { 0f, 24f, 24f, 48f }), Grass, -60f, 110f, 10f, new[] { (21f, 27f) });
        var before = Assert.Single(bands, b => b.X1 == 21f);
        var after = Assert.Single(bands, b => b.X0 == 27f);
        // The fade runs from 19 to 29, so the lane's edge at 21 lies 2/10 along it and the edge at
        // 27 lies 8/10.
        Assert.True(Near(before.Right, Mix(Sand, Moon, 0.2f)), before.Right.ToString());
        Assert.True(Near(after.Left, Mix(Sand, Moon, 0.8f)), after.Left.ToString());
    }

    /// <summary>
    /// The byte cast drops the fraction: green going from 192 to 64 at 0.2 is 166.4 and becomes
    /// 166. Near allows one step per channel for such rounding.
    /// </summary>
    static Rgba Mix(Rgba a, Rgba b, float k) => new((byte)(a.R + (b.R - a.R) * k), (byte)(a.G + (b.G - a.G) * k), (byte)(a.B + (b.B - a.B) * k));

    static bool Near(Rgba a, Rgba b) => Math.Abs(a.R - b.R) <= 1 && Math.Abs(a.G - b.G) <= 1 && Math.Abs(a.B - b.B) <= 1;
}
