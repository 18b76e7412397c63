/*
 * Checks how DeviceInfo.OnDesktop merges the window size and renderer name into a known machine,
 * and what rating Config derives from the outcome.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;

namespace Sumtopia.Tests.Core.Models;

public sealed class DeviceInfoTests
{
    // A many-core machine with a laptop-sized window: only how it draws tells the ratings apart.
    private static readonly DeviceInfo Machine = new() { ProcessorCount = 8, SystemMemorySize = 16384, ShaderLevel = 7, GraphicsMemorySize = 7 };

    /// <summary>
    /// Processor count and window are the same in both rows, so the renderer name alone moves the
    /// rating from 0, for software drawing, to 3.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 3)]
    public void The_rating_follows_what_the_window_says_of_the_renderer(string renderer, int rating)
    {
        var device = Machine.OnDesktop(renderer, 1280, 720);

        Assert.Equal((1280, 720, 8), (device.ScreenWidth, device.ScreenHeight, device.ProcessorCount));
        Assert.Equal(rating, Config.CheckQualitySetting(device.ShaderLevel, device.ProcessorCount, device.GraphicsMemorySize, device.ScreenWidth, device.ScreenHeight));
    }

    [Fact]
    public void Without_a_renderer_string_only_the_window_size_changes()
    {
        var device = Machine.OnDesktop(null, 1024, 768);

        // The values are compared as a whole, so a change to any other property without a renderer
        // name fails here.
        Assert.Equal(Machine with { ScreenWidth = 1024, ScreenHeight = 768 }, device);
    }
}
