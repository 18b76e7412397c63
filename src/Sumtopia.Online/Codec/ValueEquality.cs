/*
 * Compares carried values by content, where the arrays' and tables' own Equals would compare
 * references. AreEqual requires the same runtime type, then recurses through object arrays and
 * tables; Contains applies it to the entries of one table looked up in another.
 */
namespace Sumtopia.Online.Codec;

/// <summary>Equality of carried values: same type and same content, arrays and tables compared element by element.</summary>
public static class ValueEquality
{
    public static bool AreEqual(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        // Lets the casts below succeed, and keeps int 1 and long 1 unequal.
        if (a.GetType() != b.GetType()) return false;
        switch (a)
        {
            case int[] x:
                return x.AsSpan().SequenceEqual((int[])b);
            case string[] x:
                return x.AsSpan().SequenceEqual((string[])b);
            case object?[] x:
            {
                var y = (object?[])b;
                if (x.Length != y.Length) return false;
                for (var i = 0; i < x.Length; i++)
                {
                    if (!AreEqual(x[i], y[i])) return false;
                }
                return true;
            }
            case PropertyTable x:
            {
                var y = (PropertyTable)b;
                // With equal counts, finding each key of x in y proves that y has no extra keys.
                if (x.Count != y.Count) return false;
                foreach (var (key, value) in x)
                {
                    if (!y.TryGetValue(key, out var other) || !AreEqual(value, other)) return false;
                }
                return true;
            }
            default:
                return a.Equals(b);
        }
    }

    /// <summary>True when every entry of <paramref name="expected"/> is in <paramref name="actual"/> with an equal value.</summary>
    public static bool Contains(PropertyTable actual, PropertyTable expected)
    {
        // An empty expected table matches any table. An expected null needs the key present with a
        // null value; a missing key fails.
        foreach (var (key, value) in expected)
        {
            if (!actual.TryGetValue(key, out var present) || !AreEqual(present, value)) return false;
        }
        return true;
    }
}
