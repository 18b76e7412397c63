/*
 * Checks that GraphicsRenderer.IsSoftware tells software rasterisers from graphics cards, with one
 * row for each renderer string.
 */
namespace Sumtopia.Engine.Tests.Hosting;

public sealed class GraphicsRendererTests
{
    /// <summary>
    /// Null and empty strings must both give false, so a renderer with no name is not taken for a
    /// software one.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 580 (radeonsi, polaris10, LLVM 15.0.6, DRM 3.49)", false)] // LLVM alone is no sign
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_told_from_graphics_cards_by_their_renderer_string(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsRenderer.IsSoftware(renderer));
}
