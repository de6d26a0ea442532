namespace TollLane.Platform.UI;

/// How far down from the screen's top (canvas units) the header reaches; world-anchored elements that
/// share it stay below that line instead of sliding under the header.
public sealed class TopInset
{
    public float Top;
}
