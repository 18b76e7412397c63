namespace Sumtopia.Core;

public static class RandomExtensions
{
    /// <summary>Shuffles in place with the given generator (backward: item n - 1 swaps with one of 0 … n - 1).</summary>
    public static void Shuffle<T>(this Random random, T[] array)
    {
        for (var n = array.Length; n > 1; n--)
        {
            var k = random.Next(n);
            (array[n - 1], array[k]) = (array[k], array[n - 1]);
        }
    }
}
