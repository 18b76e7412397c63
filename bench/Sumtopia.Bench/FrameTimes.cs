using System.Diagnostics;
using System.Globalization;

namespace Sumtopia.Bench;

/// <summary>
/// The time and allocations of every measured frame, and the one way the frame benchmarks report them. The heap is
/// settled first, so the warm-up's garbage is not collected inside the window.
/// </summary>
public sealed class FrameTimes
{
    private readonly double[] times;
    private readonly long[] bytes;

    private FrameTimes(int frames)
    {
        times = new double[frames];
        bytes = new long[frames];
    }

    /// <summary>Runs <paramref name="frame"/> for frames 0 .. <paramref name="frames"/> - 1 and keeps what each cost.</summary>
    public static FrameTimes Measure(int frames, Action<int> frame)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var result = new FrameTimes(frames);
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            frame(i);
            result.times[i] = watch.Elapsed.TotalMilliseconds;
            result.bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return result;
    }

    /// <summary>Prints "what (N frames): mean, 99th percentile, worst (frame), bytes per frame"; returns the mean.</summary>
    public double Report(string what, Func<int, bool>? include = null)
    {
        var picked = Picked(include);
        var sorted = picked.Select(i => times[i]).Order().ToArray();
        var worst = picked.MaxBy(i => times[i]);
        var mean = sorted.Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what} ({picked.Length} frames): mean {mean:F3} ms, 99th percentile {sorted[(int)(sorted.Length * 0.99)]:F3} ms, " +
            $"worst {times[worst]:F3} ms (frame {worst}), {picked.Sum(i => bytes[i]) / (double)picked.Length:F1} bytes allocated per frame"));
        return mean;
    }

    private int[] Picked(Func<int, bool>? include) => Enumerable.Range(0, times.Length).Where(i => include?.Invoke(i) ?? true).ToArray();
}
