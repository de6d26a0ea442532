using System.Numerics;
using TollLane.Platform.Rendering;

namespace TollLane.Tests.Platform;

/// The baked light and the ground shadows: faces read their shape, shadows fall away from the light.
public class SceneLightTests
{
    static int Brightness(Rgba c) => c.R + c.G + c.B;

    public static IEnumerable<object[]> Faces() => new[]
    {
        // A face turned to the light against the one turned away, on both looks.
        new object[] { true, SceneLight.High.Direction, -SceneLight.High.Direction },
        new object[] { false, SceneLight.Low.Direction, -SceneLight.Low.Direction },
        // Sky above is brighter than the ground bounce below, even with no key light on either.
        new object[] { true, Vector3.UnitY, -Vector3.UnitY },
        // The lit side of a box against its shaded side.
        new object[] { true, Vector3.UnitX, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_face_towards_the_light_is_brighter_than_one_turned_away(bool high, Vector3 lit, Vector3 away)
    {
        var light = SceneLight.For(high);
        var grey = new Rgba(180, 180, 180);
        Assert.True(Brightness(light.Shade(grey, lit)) > Brightness(light.Shade(grey, away)) + 30,
            $"{light.Shade(grey, lit)} against {light.Shade(grey, away)}");
    }

    [Fact]
    public void The_high_light_is_warm_in_the_key_and_cool_in_the_shade()
    {
        var grey = new Rgba(180, 180, 180);
        var lit = SceneLight.High.Shade(grey, SceneLight.High.Direction);
        var shade = SceneLight.High.Shade(grey, Vector3.Normalize(new Vector3(-1f, 0.2f, 0f)));
        Assert.True(lit.R > lit.B, $"key light {lit} is not warm");
        Assert.True(shade.B > shade.R, $"shade {shade} is not cool");
        Assert.Equal(128, SceneLight.High.Shade(grey.WithAlpha(0.5f), Vector3.UnitY).A);
    }

    [Fact]
    public void The_low_light_is_the_plain_directional_term()
    {
        var c = new Rgba(200, 100, 50);
        var n = Vector3.UnitY;
        float k = MathF.Min(0.58f + 0.45f * MathF.Max(0f, Vector3.Dot(n, SceneLight.Low.Direction)), 1f);
        Assert.Equal(new Rgba((byte)(200 * k), (byte)(100 * k), (byte)(50 * k)), SceneLight.Low.Shade(c, n));
    }

    static Vector3[] Box(Vector3 centre, Vector3 size)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = centre + size * new Vector3((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f);
        return corners;
    }

    public static IEnumerable<object[]> Casters() => new[]
    {
        new object[] { new Vector3(0f, 2f, 0f), new Vector3(1f, 4f, 1f) },     // a post
        new object[] { new Vector3(5f, 3.5f, -2f), new Vector3(4f, 1f, 3f) },  // a roof off the ground
        new object[] { new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f) },   // a car body
    };

    [Theory]
    [MemberData(nameof(Casters))]
    public void A_shadow_falls_on_the_side_away_from_the_light(Vector3 centre, Vector3 size)
    {
        var light = SceneLight.High.Direction;
        var points = Box(centre, size);
        Span<Vector2> scratch = stackalloc Vector2[8];
        Span<Vector2> hull = stackalloc Vector2[9];
        int n = GroundShadow.Outline(points, light, 0f, scratch, hull);
        Assert.InRange(n, 4, 8);
        var middle = GroundShadow.Centre(hull[..n]);
        var offset = middle - new Vector2(centre.X, centre.Z);
        // Away from the light, in the ground plane.
        Assert.True(Vector2.Dot(offset, new Vector2(light.X, light.Z)) < 0f, $"shadow centre {middle} of a box at {centre}");
        // The foot of a standing box is inside its shadow: the two touch.
        var foot = new Vector2(centre.X - size.X * 0.5f + 0.01f, centre.Z + size.Z * 0.5f - 0.01f);
        if (centre.Y - size.Y * 0.5f <= 0f) Assert.True(Inside(hull[..n], foot), "the shadow does not start at the box's foot");
        // The rim lies wholly outside the outline.
        Span<Vector2> rim = stackalloc Vector2[n];
        GroundShadow.Grow(hull[..n], 0.3f, rim);
        for (int i = 0; i < n; i++) Assert.False(Inside(hull[..n], rim[i]), $"rim corner {rim[i]} inside the outline");
    }

    // A square outline, counter-clockwise from above: edge 0 faces -z, 1 faces +x, 2 faces +z, 3 faces -x.
    [Theory]
    [InlineData(1f, 1f, 0f, 0b1101u)]   // light from +x: the -x side fades, and the sides along the light
    [InlineData(-1f, 1f, 0f, 0b0111u)]  // from -x: the +x side, and the sides along it
    [InlineData(0f, 1f, 1f, 0b1011u)]   // from +z: all but the +z side
    [InlineData(0f, 1f, 0f, 0b1111u)]   // from straight above: every side
    public void Only_the_sides_turned_from_the_light_get_a_soft_rim(float x, float y, float z, uint expected)
    {
        Vector2[] square = { new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f) };
        var light = Vector3.Normalize(new Vector3(x, y, z));
        uint edges = GroundShadow.PenumbraEdges(square, light);
        Assert.Equal(expected, edges);
    }

    [Fact]
    public void Thin_low_and_small_parts_cast_no_shadow()
    {
        Assert.False(GroundShadow.Casts(new Vector3(6f, 0.1f, 180f), 0.07f)); // asphalt
        Assert.False(GroundShadow.Casts(new Vector3(0.4f, 0.22f, 0.06f), 0.9f)); // a headlamp
        Assert.True(GroundShadow.Casts(new Vector3(1.9f, 0.8f, 3.8f), 1.2f)); // a car body
        // Only the big ones get a soft rim.
        Assert.True(GroundShadow.SoftEdged(new Vector3(1.9f, 0.8f, 3.8f)));
        Assert.True(GroundShadow.SoftEdged(new Vector3(12f, 1f, 3f))); // a booth's canopy
        Assert.False(GroundShadow.SoftEdged(new Vector3(1.4f, 0.9f, 1.4f))); // a tree's top
    }

    static bool Inside(ReadOnlySpan<Vector2> hull, Vector2 p)
    {
        for (int i = 0; i < hull.Length; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Length];
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0f) return false;
        }
        return true;
    }
}
