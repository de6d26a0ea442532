namespace TollLane.Platform.Rendering;

/// What can be told of the graphics driver from its renderer name.
public static class RendererInfo
{
    static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "microsoft basic render", "gdi generic" };

    /// Whether the name is one of a rasteriser that runs on the processor: there, multisampling a
    /// large window costs more than the whole scene.
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var n in SoftwareNames)
            if (renderer.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
