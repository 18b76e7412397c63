namespace Sumtopia.Engine;

/// <summary>
/// The engine's random generator, for code that the game design gives no injected source (list shuffles, question
/// generation). Each host has its own, seeded from --seed; tests replace it.
/// </summary>
public static class GameRandom
{
    private static IRandomSource withoutHost = new SeededRandomSource();

    /// <summary>The source of the host whose frame runs (or ran last); setting it replaces that host's.</summary>
    public static IRandomSource Source
    {
        get => GameHost.Current is { } host ? host.Random : withoutHost;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (GameHost.Current is { } host) host.Random = value;
            else withoutHost = value;
        }
    }

    /// <summary>Uniform integer in [min, maxExclusive); min when maxExclusive &lt;= min.</summary>
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    public static float Range(float min, float max) => Source.Range(min, max);
}
