using Sumtopia.Engine;

namespace Sumtopia.Core;

public static class RandomExtensions
{
    /// <summary>
    /// Shuffles in place with the given source (backward: item n - 1 swaps with one of 0 … n - 1). A plain call on the
    /// game's source on purpose: as an extension on <see cref="Random"/> it lost to the framework's own Shuffle, whose
    /// order differs, and every peer must compute the tower seat order alike.
    /// </summary>
    public static void Shuffle<T>(IRandomSource random, T[] array)
    {
        for (var n = array.Length; n > 1; n--)
        {
            var k = random.Range(0, n);
            (array[n - 1], array[k]) = (array[k], array[n - 1]);
        }
    }
}
