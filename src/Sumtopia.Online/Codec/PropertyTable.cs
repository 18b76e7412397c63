namespace Sumtopia.Online.Codec;

/// <summary>
/// Custom properties of a room or a player, and the table value of event contents.
/// Keys are <see cref="string"/>, <see cref="byte"/> or <see cref="int"/> (boxed; a byte 1 and an int 1 are different keys);
/// values are any type <see cref="ValueCodec"/> carries. Setting a key to null in a property update removes it.
/// </summary>
public sealed class PropertyTable : Dictionary<object, object?>
{
    public PropertyTable()
    {
    }

    public PropertyTable(IEnumerable<KeyValuePair<object, object?>> entries)
    {
        foreach (var (key, value) in entries) this[key] = value;
    }

    public static bool IsValidKey(object? key) => key is string or byte or int;

    /// <summary>Applies an update: each key takes the new value, a null value removes the key.</summary>
    public void Merge(PropertyTable changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null) Remove(key);
            else this[key] = value;
        }
    }

    /// <summary>The entries whose keys are in <paramref name="keys"/>.</summary>
    public PropertyTable Only(IEnumerable<string> keys)
    {
        var result = new PropertyTable();
        foreach (var key in keys)
        {
            if (TryGetValue(key, out var value)) result[key] = value;
        }
        return result;
    }
}
