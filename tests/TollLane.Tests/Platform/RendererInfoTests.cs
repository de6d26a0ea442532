/*
 * Checks how IsSoftware sorts renderer names, including a null or empty one, which counts as not
 * software. The AMD row mentions LLVM yet must be false, so that word alone cannot decide the
 * answer.
 */
using TollLane.Platform.Rendering;

namespace TollLane.Tests.Platform;

public class RendererInfoTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Apple Software Renderer", false)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData(null, false)]
    [InlineData("", false)]
    public void Only_renderers_that_draw_on_the_processor_count_as_software(string? name, bool software)
    {
        Assert.Equal(software, RendererInfo.IsSoftware(name));
    }
}
