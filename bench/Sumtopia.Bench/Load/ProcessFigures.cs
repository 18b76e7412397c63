using System.Diagnostics;
using System.Globalization;

namespace Sumtopia.Bench.Load;

/// <summary>CPU time used so far and resident memory of one process.</summary>
public readonly record struct ProcessFigures(TimeSpan Cpu, long ResidentBytes)
{
    public static ProcessFigures OfThisProcess()
    {
        using var self = Process.GetCurrentProcess();
        return new ProcessFigures(self.TotalProcessorTime, self.WorkingSet64);
    }

    public string Write() => string.Create(CultureInfo.InvariantCulture, $"{Cpu.Ticks} {ResidentBytes}");

    public static ProcessFigures Read(string text)
    {
        var words = text.Split(' ');
        return new ProcessFigures(TimeSpan.FromTicks(long.Parse(words[0], CultureInfo.InvariantCulture)), long.Parse(words[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Cores kept busy between <paramref name="earlier"/> and this, over <paramref name="wall"/>.</summary>
    public double CoresSince(ProcessFigures earlier, TimeSpan wall) => (Cpu - earlier.Cpu).TotalSeconds / wall.TotalSeconds;

    public double ResidentMegabytes => ResidentBytes / (1024.0 * 1024.0);
}
