using Sumtopia.Engine;

namespace Sumtopia.Tests.Support;

/// <summary>Installs a random source as the game's global one and puts the previous back on dispose.</summary>
public sealed class RandomScope : IDisposable
{
    private readonly IRandomSource previous;

    private RandomScope(IRandomSource source)
    {
        previous = GameRandom.Source;
        GameRandom.Source = source;
    }

    public static RandomScope Seeded(int seed) => new(new SeededRandomSource(seed));

    public static RandomScope Use(IRandomSource source) => new(source);

    public void Dispose() => GameRandom.Source = previous;
}
