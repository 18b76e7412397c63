using System.Globalization;

namespace Sumtopia.Bench.Load;

/// <summary>
/// Send-to-delivery times without keeping every sample: 10 µs steps up to 100 ms, then 1 ms steps up to 10 s.
/// Safe to add to from many threads; workers send theirs to the coordinator as (bucket, count) pairs.
/// </summary>
public sealed class LatencyHistogram
{
    private const int FineBuckets = 10_000;
    private const int CoarseBuckets = 9_900;
    private readonly long[] counts = new long[FineBuckets + CoarseBuckets + 1];
    private double max;

    public double Max => max;

    public void Add(double ms)
    {
        Interlocked.Increment(ref counts[Bucket(ms)]);
        double seen;
        while (ms > (seen = Volatile.Read(ref max)) && Interlocked.CompareExchange(ref max, ms, seen) != seen)
        {
        }
    }

    public void Merge(LatencyHistogram other)
    {
        for (var i = 0; i < counts.Length; i++) counts[i] += other.counts[i];
        max = Math.Max(max, other.max);
    }

    /// <summary>The time below which <paramref name="q"/> of the samples fall (upper edge of its bucket).</summary>
    public double Percentile(double q)
    {
        var total = Total();
        if (total == 0) return double.NaN;
        var rank = (long)Math.Ceiling(q * total);
        long seen = 0;
        for (var i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank) return Math.Min(UpperEdge(i), max);
        }
        return max;
    }

    public long Total()
    {
        long total = 0;
        foreach (var c in counts) total += c;
        return total;
    }

    /// <summary>Non-empty buckets as "index:count" words and the maximum, for a worker's result line.</summary>
    public string Write()
    {
        var words = new List<string> { max.ToString("R", CultureInfo.InvariantCulture) };
        for (var i = 0; i < counts.Length; i++)
        {
            if (counts[i] != 0) words.Add(string.Create(CultureInfo.InvariantCulture, $"{i}:{counts[i]}"));
        }
        return string.Join(' ', words);
    }

    public static LatencyHistogram Read(string text)
    {
        var histogram = new LatencyHistogram();
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        histogram.max = double.Parse(words[0], CultureInfo.InvariantCulture);
        foreach (var word in words.Skip(1))
        {
            var colon = word.IndexOf(':');
            var index = int.Parse(word.AsSpan(0, colon), CultureInfo.InvariantCulture);
            histogram.counts[index] += long.Parse(word.AsSpan(colon + 1), CultureInfo.InvariantCulture);
        }
        return histogram;
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"p50 {Percentile(0.5):0.00}, p99 {Percentile(0.99):0.00}, max {Max:0.00}");

    private static int Bucket(double ms)
    {
        if (ms < 0) return 0;
        if (ms < 100) return (int)(ms * 100);
        return FineBuckets + (int)Math.Min(CoarseBuckets, ms - 100);
    }

    private static double UpperEdge(int bucket) =>
        bucket < FineBuckets ? (bucket + 1) / 100.0 : 100 + (bucket - FineBuckets + 1);
}
