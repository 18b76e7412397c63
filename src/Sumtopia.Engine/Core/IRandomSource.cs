namespace Sumtopia.Engine;

/// <summary>The one random source of the game; tests seed or script it.</summary>
public interface IRandomSource
{
    /// <summary>Uniform integer in [min, maxExclusive); returns min when maxExclusive &lt;= min.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>Uniform in [0, 1).</summary>
    double NextDouble();
}

/// <summary>Seeded pseudo-random source; the same seed gives the same draws.</summary>
public sealed class SeededRandomSource : IRandomSource
{
    private readonly Random random;

    public SeededRandomSource(int seed) => random = new Random(seed);

    public SeededRandomSource() => random = new Random();

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    public float Range(float min, float max) => max <= min ? min : min + (float)random.NextDouble() * (max - min);

    public double NextDouble() => random.NextDouble();
}
