using Sumtopia.Engine;

namespace Sumtopia.Services;

/// <summary>Values the ad parts share: the audience age, the low-memory rule, keywords, defaults and remote keys.</summary>
public static class Constants
{
    public const int DURATION_INTERTITIAL = 40;
    public const int REWARED_ADS_LIMITED = 15;
    public const string ADS_LIMIT_NO_KEY = "adsLimitNumber";
    public const string ADS_SHOW_DUARATION_KEY = "adsShowDuaration";

    // Separate from the launch scene's 2048 MB rule on purpose.
    private const int LowMemoryMb = 2500;

    public static readonly IReadOnlyList<string> AD_KEWORDS = ["education games", "math", "2 player"];

    public static int getAge() => 8;

    public static bool IsDeviceLowMemory() => IsDeviceLowMemory(ServicePlatform.For(GameHost.Current).SystemMemoryMb());

    public static bool IsDeviceLowMemory(int memoryMb) => memoryMb < LowMemoryMb;
}
