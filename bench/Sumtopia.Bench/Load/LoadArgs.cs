/*
 * Looks up flags by their exact text in the argument array, and works out how a load is divided
 * into runs.
 */
using System.Globalization;

namespace Sumtopia.Bench.Load;

/// <summary>The load tools' flags: "--name value" pairs and "--flag" switches.</summary>
public sealed class LoadArgs(string[] args)
{
    public bool Has(string name) => Array.IndexOf(args, name) >= 0;

    public int Int(string name, int fallback, int min, int max)
    {
        var i = Array.IndexOf(args, name);
        // A missing flag, a missing value or an unparsable number gives the fallback, which is
        // clamped like any other value.
        var value = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
        return Math.Clamp(value, min, max);
    }

    public string? Text(string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Splits <paramref name="total"/> items into <paramref name="parts"/> runs of whole <paramref name="unit"/>s.</summary>
    public static IEnumerable<(int First, int Count)> Shares(int total, int parts, int unit)
    {
        var units = total / unit;
        var first = 0;
        for (var p = 0; p < parts; p++)
        {
            // The first parts take one extra unit each: 18 in 3 parts of unit 4 gives (0, 8), (8,
            // 4), (12, 4), and the odd 2 are left out.
            var count = (units / parts + (p < units % parts ? 1 : 0)) * unit;
            if (count == 0) continue;
            yield return (first, count);
            first += count;
        }
    }
}
