/*
 * Checks that a material's DrawColor is its paint colour, or its main colour when no paint is set,
 * multiplied channel by channel by the tint, whichever of paint and tint was set first.
 */
using TollLane.Platform.Rendering;

namespace TollLane.Tests.Platform;

public class MaterialTests
{
    static readonly Rgba Grey = new(100, 100, 100), Blue = new(20, 90, 200), Half = new(255, 128, 0, 128);

    /// <summary>
    /// A tinted channel is colour * tint / 255: Blue's green gives 90 * 128 / 255 = 45.2, stored as
    /// 45, and its blue gives 200 * 0 / 255 = 0.
    /// </summary>
    public static TheoryData<string, Rgba> Cases => new()
    {
        { "main", Grey },
        { "paint", Blue },
        { "main after paint", Blue },
        { "tint", new Rgba(100, 50, 0, 128) },
        { "paint then tint", new Rgba(20, 45, 0, 128) },
        { "tint then paint", new Rgba(20, 45, 0, 128) },
        { "white tint", Grey },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_drawn_colour_is_the_paint_or_main_colour_times_the_tint(string steps, Rgba drawn)
    {
        var m = new Material(Rgba.White) { Main = Grey };
        switch (steps)
        {
            case "paint": m.SetColor("_BaseColor", Blue); break;
            // White would be drawn here if a later Main replaced the paint.
            case "main after paint": m.SetColor("_BaseColor", Blue); m.Main = Rgba.White; break;
            case "tint": m.SetColor("_MainColor", Half); break;
            case "paint then tint": m.SetColor("_BaseColor", Blue); m.SetColor("_MainColor", Half); break;
            case "tint then paint": m.SetColor("_MainColor", Half); m.SetColor("_BaseColor", Blue); break;
            case "white tint": m.SetColor("_MainColor", Rgba.White); break;
        }
        Assert.Equal(drawn, m.DrawColor);
    }
}
