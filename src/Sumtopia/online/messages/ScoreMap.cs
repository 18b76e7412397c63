using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Sumtopia.Online.Messages;

/// <summary>
/// The seat-to-score map of a received score sync, in the order it arrived. A sync holds at most four entries and
/// arrives after every answer, so a small array replaces a hash table's allocations.
/// </summary>
internal sealed class ScoreMap(KeyValuePair<int, int>[] entries) : IReadOnlyDictionary<int, int>
{
    public int Count => entries.Length;

    public int this[int key] => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"no score for seat {key}");

    public IEnumerable<int> Keys => entries.Select(entry => entry.Key);

    public IEnumerable<int> Values => entries.Select(entry => entry.Value);

    public bool ContainsKey(int key) => TryGetValue(key, out _);

    public bool TryGetValue(int key, [MaybeNullWhen(false)] out int value)
    {
        foreach (var entry in entries)
        {
            if (entry.Key != key) continue;
            value = entry.Value;
            return true;
        }
        value = 0;
        return false;
    }

    public IEnumerator<KeyValuePair<int, int>> GetEnumerator() => ((IEnumerable<KeyValuePair<int, int>>)entries).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
