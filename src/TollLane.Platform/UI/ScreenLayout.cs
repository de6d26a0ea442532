using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// Gives every canvas and the camera the window's pixel size, again only when the size changed or the
/// scene's shape did (a reload, a panel built, shown or hidden, a new camera). The world's own list of
/// canvases is gone through, not its objects: cars coming and going change the shape most frames.
public sealed class ScreenLayout
{
    World? laidWorld;
    int laidWidth = -1, laidHeight = -1;
    long laidVersion = -1;

    /// How many times the scene was walked, for checking that steady frames do not.
    public int Walks { get; private set; }

    /// camera is asked for only when the scene is walked.
    public void Apply(World world, int width, int height, Func<OrthographicCamera?> camera)
    {
        if (world == laidWorld && width == laidWidth && height == laidHeight && world.StructureVersion == laidVersion) return;
        laidWorld = world;
        laidWidth = width;
        laidHeight = height;
        laidVersion = world.StructureVersion;
        Walks++;
        var canvases = world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            canvas.ScreenWidth = width;
            canvas.ScreenHeight = height;
        }
        var cam = camera();
        if (cam != null)
        {
            cam.ScreenWidth = width;
            cam.ScreenHeight = height;
        }
    }
}
