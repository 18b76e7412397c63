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
}
