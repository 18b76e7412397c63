using System.Globalization;
using Sumtopia.Engine;

namespace Sumtopia.Tests.Support;

/// <summary>
/// A random source that hands out queued integer and float draws in order and records the bounds of every draw.
/// It fails loudly when the next queued value is of the other kind, lies outside the draw's bounds, or is missing.
/// </summary>
public sealed class ScriptedDraws(params object[] script) : IRandomSource
{
    private readonly Queue<object> values = new(script);

    /// <summary>Every draw made, as "int [a, b)" or "float [a, b]".</summary>
    public List<string> Draws { get; } = [];

    public int Range(int min, int maxExclusive)
    {
        Draws.Add(string.Create(CultureInfo.InvariantCulture, $"int [{min}, {maxExclusive})"));
        if (values.TryDequeue(out var next) && next is int value)
        {
            if (value < min || value >= maxExclusive) throw new InvalidOperationException($"{value} lies outside {Draws[^1]}");
            return value;
        }
        throw new InvalidOperationException($"no scripted integer for {Draws[^1]}, found {next ?? "nothing"}");
    }

    public float Range(float min, float max)
    {
        Draws.Add(string.Create(CultureInfo.InvariantCulture, $"float [{min}, {max}]"));
        if (values.TryDequeue(out var next) && next is float value)
        {
            if (value < min || value > max) throw new InvalidOperationException($"{value} lies outside {Draws[^1]}");
            return value;
        }
        throw new InvalidOperationException($"no scripted float for {Draws[^1]}, found {next ?? "nothing"}");
    }

    public double NextDouble() => throw new InvalidOperationException("double draws are not scripted");

    public void AssertUsedUp() => Assert.Empty(values);
}
