using Sumtopia.Engine;

namespace Sumtopia.Tests.Support;

/// <summary>Every integer draw gives its largest value, every float draw its smallest: a bot with no luck that thinks as fast as its profile lets it and always answers right.</summary>
public sealed class SteadyRandom : IRandomSource
{
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : maxExclusive - 1;

    public float Range(float min, float max) => min;

    public double NextDouble() => 0d;
}
