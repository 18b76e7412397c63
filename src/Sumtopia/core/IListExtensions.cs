using Sumtopia.Engine;

namespace Sumtopia.Core;

public static class IListExtensions
{
    /// <summary>Shuffles in place with the engine's random generator (forward: item i swaps with one of i … count - 1).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var k = GameRandom.Range(i, list.Count);
            (list[i], list[k]) = (list[k], list[i]);
        }
    }
}
