using Sumtopia.Engine;

namespace Sumtopia.Core.Models;

/// <summary>What the device rating and the launch scene know of the machine.</summary>
public sealed record DeviceInfo
{
    /// <summary>Graphics shader level in the rating's scale (desktop GL 3.3 and above count as 50).</summary>
    public int ShaderLevel { get; init; } = 50;

    public int ProcessorCount { get; init; } = Environment.ProcessorCount;

    /// <summary>Graphics memory in MB; desktop GL does not report it, so a typical card is assumed.</summary>
    public int GraphicsMemorySize { get; init; } = 1024;

    /// <summary>System memory in MB.</summary>
    public int SystemMemorySize { get; init; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;

    /// <summary>The running machine; the host replaces it once the window size is known.</summary>
    public static DeviceInfo Current { get; set; } = new();

    /// <summary>
    /// This machine as its window sees it. A renderer that draws on the processor rates as the lowest shader level
    /// with no graphics memory of its own, so such a machine gets the low rating; with no renderer string (no
    /// window) the graphics values stay as they are.
    /// </summary>
    public DeviceInfo OnDesktop(string? renderer, int windowWidth, int windowHeight)
    {
        var device = this with { ScreenWidth = windowWidth, ScreenHeight = windowHeight };
        if (string.IsNullOrWhiteSpace(renderer)) return device;
        return GraphicsRenderer.IsSoftware(renderer)
            ? device with { ShaderLevel = 0, GraphicsMemorySize = 0 }
            : device with { ShaderLevel = 50, GraphicsMemorySize = 1024 };
    }
}
