using Sumtopia.Engine;

namespace Sumtopia.Online.Bots;

/// <summary>Weighted picks over the game's random source.</summary>
public static class RandomExtension
{
    /// <summary>
    /// With one weight p: 1 when a draw in [0, 100] lies above p, else 0. With several: the 1-based number of the
    /// closed interval that a draw in [0, total] falls in, the earlier interval winning a shared boundary; 0 when none does.
    /// </summary>
    public static int RandomPercentage(float[] percentages, IRandomSource? random = null)
    {
        ArgumentNullException.ThrowIfNull(percentages);
        random ??= GameRandom.Source;
        if (percentages.Length == 1) return random.Range(0f, 100f) > percentages[0] ? 1 : 0;

        var total = 0f;
        foreach (var weight in percentages) total += weight;
        var r = random.Range(0f, total);
        var start = 0f;
        for (var i = 0; i < percentages.Length; i++)
        {
            if (start <= r && r <= start + percentages[i]) return i + 1;
            start += percentages[i];
        }
        return 0;
    }

    /// <summary>True with a chance of <paramref name="percent"/> in 100; no draw at 0 or below, nor at 100 or above.</summary>
    public static bool RandomPercentage(float percent, IRandomSource? random = null)
    {
        if (percent >= 100f) return true;
        if (percent <= 0f) return false;
        return (random ?? GameRandom.Source).Range(0f, 1f) * 100f <= percent;
    }
}
