namespace Sumtopia.Engine;

/// <summary>
/// The engine's global random generator, for code that the game design gives no injected source
/// (list shuffles, question generation). The host seeds it from --seed; tests replace it.
/// </summary>
public static class GameRandom
{
    public static IRandomSource Source { get; set; } = new SeededRandomSource();

    /// <summary>Uniform integer in [min, maxExclusive); min when maxExclusive &lt;= min.</summary>
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    public static float Range(float min, float max) => Source.Range(min, max);
}
