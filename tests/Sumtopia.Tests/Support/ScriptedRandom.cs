using Sumtopia.Engine;

namespace Sumtopia.Tests.Support;

/// <summary>
/// A random source that hands out queued integers, installed as the game's global source while it lives.
/// It fails loudly when the queue runs dry or a queued value lies outside the draw's [min, max);
/// a draw with max &lt;= min returns min and takes nothing from the queue, like the real source.
/// </summary>
public sealed class ScriptedRandom : IRandomSource, IDisposable
{
    private readonly Queue<int> values;
    private readonly IRandomSource previous;

    private ScriptedRandom(IEnumerable<int> values)
    {
        this.values = new Queue<int>(values);
        previous = GameRandom.Source;
        GameRandom.Source = this;
    }

    public int Remaining => values.Count;

    /// <summary>The bounds of every draw made, in order (degenerate ones included).</summary>
    public List<(int Min, int Max)> Draws { get; } = [];

    public static ScriptedRandom Install(params int[] values) => new(values);

    public static ScriptedRandom Install(IEnumerable<int> values) => new(values);

    public int Range(int min, int maxExclusive)
    {
        Draws.Add((min, maxExclusive));
        if (maxExclusive <= min) return min;
        if (values.Count == 0)
            throw new InvalidOperationException($"Scripted random ran dry at draw {Draws.Count}: R({min}, {maxExclusive})");
        var value = values.Dequeue();
        if (value < min || value >= maxExclusive)
            throw new InvalidOperationException($"Scripted value {value} lies outside R({min}, {maxExclusive}) at draw {Draws.Count}");
        return value;
    }

    public float Range(float min, float max) => throw new InvalidOperationException("Float draws are not scripted");

    public double NextDouble() => throw new InvalidOperationException("Double draws are not scripted");

    /// <summary>Fails when the test left scripted values unused: the code drew fewer numbers than expected.</summary>
    public void AssertUsedUp()
    {
        if (values.Count > 0) throw new Xunit.Sdk.XunitException($"{values.Count} scripted values were not drawn");
    }

    public void Dispose() => GameRandom.Source = previous;
}
