using System.Globalization;

namespace Sumtopia.Profile;

public static class Extensions
{
    /// <summary>The short coin text: 1.5K, 100K, 2M, 1,234M; negative numbers are never shortened.</summary>
    public static string KiloFormat(this int num)
    {
        var c = CultureInfo.InvariantCulture;
        if (num >= 100_000_000) return (num / 1_000_000).ToString("#,0", c) + "M";
        if (num >= 1_000_000) return (num / 1_000_000f).ToString("0.#", c) + "M";
        if (num >= 100_000) return (num / 1_000).ToString("#,0", c) + "K";
        if (num >= 1_000) return (num / 1_000f).ToString("0.#", c) + "K";
        return num.ToString("#,0", c);
    }
}
