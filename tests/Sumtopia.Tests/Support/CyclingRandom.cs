using Sumtopia.Engine;

namespace Sumtopia.Tests.Support;

/// <summary>Answers integer draws with the given picks (clamped into the asked range) and records each range asked.</summary>
public sealed class CyclingRandom(params int[] picks) : IRandomSource
{
    private int next;

    public List<(int Min, int Max)> Asked { get; } = [];

    public int Range(int min, int maxExclusive)
    {
        Asked.Add((min, maxExclusive));
        var pick = picks.Length == 0 ? min : picks[next++ % picks.Length];
        return maxExclusive <= min ? min : Math.Clamp(pick, min, maxExclusive - 1);
    }

    public float Range(float min, float max) => min;

    public double NextDouble() => 0;
}
