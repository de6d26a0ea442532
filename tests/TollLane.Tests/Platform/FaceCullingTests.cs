using System.Numerics;
using TollLane.Platform.Rendering;

namespace TollLane.Tests.Platform;

public class FaceCullingTests
{
    // The camera looks down at the game's pitch, turned by yaw (degrees).
    static Vector3 View(float yaw)
    {
        float p = 38f * MathF.PI / 180f, y = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, false, false)]    // a box's top
    [InlineData(0f, 0f, -1f, 0f, false, false)]   // its side towards the camera
    [InlineData(0f, 0f, 1f, 0f, false, true)]     // its side turned away
    [InlineData(1f, 0f, 0f, 0f, false, true)]     // a side seen edge-on: no pixel
    [InlineData(-1f, 0f, 0f, 0f, false, true)]
    [InlineData(1f, 0f, 0f, -20f, false, false)]  // the camera turned to face it
    [InlineData(-1f, 0f, 0f, -20f, false, true)]
    [InlineData(1f, 0f, 0f, -0.5f, false, false)] // barely turned towards it is still drawn
    [InlineData(1f, 0f, 0f, 0f, true, false)]     // a flat plate has no behind
    public void Faces_turned_away_or_seen_edge_on_are_left_out(float x, float y, float z, float yaw, bool flat, bool hidden)
    {
        Assert.Equal(hidden, FaceCulling.Hidden(new Vector3(x, y, z), flat, View(yaw)));
    }
}
