/*
 * Pins down which values ValueCodec carries, how exactly they survive a round trip, and how it
 * refuses the rest. Unsupported values must fail with an ArgumentException when encoding, and
 * broken payloads with a FormatException when decoding. Theory data supplies the values and
 * payloads, and AssertSameShape walks nested arrays and tables to compare runtime types.
 * PropertyTable's merge rule is tested here too.
 */
using Sumtopia.Online.Codec;

namespace Sumtopia.Online.Tests.Rooms;

public class ValueCodecTests
{
    /// <summary>Every carried type, with the edge values that a sloppy encoding loses.</summary>
    public static TheoryData<object?> CarriedValues() => new()
    {
        null,
        0,
        int.MinValue,
        int.MaxValue,
        -1L,
        long.MaxValue,
        1_700_000_000_000L,
        (byte)0,
        (byte)255,
        true,
        false,
        1.5f,
        float.NaN,
        float.NegativeInfinity,
        -0.0,
        double.Epsilon,
        0.1 + 0.2,
        "",
        "Nguyễn 🙂 | : \0 tab\t",
        new string('x', 5000),
        Array.Empty<int>(),
        new[] { 0, 1, -1, int.MaxValue },
        Array.Empty<string>(),
        new[] { "a", "", "bé" },
        new object?[] { 1700000000000L, "1+1=2|2+2=4" },
        new object?[] { (byte)4, 0, 10, 1, 20, 2, 30, 3, 40 },
        new object?[] { null, new object?[] { 1, new object?[] { "deep", 2.5 } }, new[] { 3 }, true },
        new PropertyTable(),
        new PropertyTable { ["st"] = 0, ["gm"] = 3, ["dn"] = "Ana", ["RandomPlayerIndex"] = new[] { 2, 0, 3, 1 } },
        new PropertyTable { [(byte)1] = "byte key", [1] = "int key", ["nested"] = new PropertyTable { ["x"] = new object?[] { 1L } } },
    };

    [Theory]
    [MemberData(nameof(CarriedValues))]
    public void Values_come_back_as_the_same_type_and_value(object? value)
    {
        var back = ValueCodec.Decode(ValueCodec.Encode(value));
        // A number could come back equal but in another type, such as a long as an int, so types
        // are compared as well. The null-conditional calls let the null case compare null with
        // null.
        Assert.Equal(value?.GetType(), back?.GetType());
        Assert.True(ValueEquality.AreEqual(value, back), $"{value} came back as {back}");
        AssertSameShape(value, back);
    }

    [Fact]
    public void A_byte_key_and_an_int_key_stay_apart()
    {
        // Keys are boxed objects, so the byte 1 and the int 1 are different keys; an encoding that
        // dropped the key's type would merge them into one entry.
        var back = ValueCodec.DecodeTable(ValueCodec.Encode(new PropertyTable { [(byte)1] = "b", [1] = "i" }));
        Assert.Equal("b", back[(byte)1]);
        Assert.Equal("i", back[1]);
    }

    [Theory]
    [InlineData(typeof(DateTime))]
    [InlineData(typeof(decimal))]
    [InlineData(typeof(short))]
    [InlineData(typeof(uint[]))]
    [InlineData(typeof(List<int>))]
    [InlineData(typeof(Dictionary<object, object?>))]
    [InlineData(typeof(Exception[]))]
    [InlineData(typeof(byte[]))]
    public void Other_types_are_refused_naming_the_type(Type type)
    {
        // Arrays are created with one element so that there is something to encode, and the other
        // types through their parameterless constructor.
        var value = type.IsArray ? Array.CreateInstance(type.GetElementType()!, 1) : Activator.CreateInstance(type)!;
        // ThrowsAny also accepts subclasses of ArgumentException, whereas Throws demands the exact
        // type.
        var error = Assert.ThrowsAny<ArgumentException>(() => ValueCodec.Encode(value));
        Assert.Contains(type.FullName!, error.Message);
        // The same value is then hidden two arrays deep and inside a table, because the check must
        // apply at every level and not just to the outermost value.
        Assert.ThrowsAny<ArgumentException>(() => ValueCodec.Encode(new object?[] { 1, new object?[] { value } }));
        Assert.ThrowsAny<ArgumentException>(() => ValueCodec.Encode(new PropertyTable { ["k"] = value }));
    }

    [Fact]
    public void Table_keys_other_than_string_byte_or_int_are_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => ValueCodec.Encode(new PropertyTable { [2L] = 1 }));
        Assert.Contains("System.Int64", error.Message);
    }

    [Fact]
    public void A_value_that_contains_itself_is_refused_instead_of_overflowing()
    {
        // The array is its own only element, so a plain recursive encoder would never reach an
        // end. A stack overflow would terminate the whole test process, which is why an ordinary
        // exception is required.
        var loop = new object?[1];
        loop[0] = loop;
        Assert.Throws<ArgumentException>(() => ValueCodec.Encode(loop));
    }

    public static TheoryData<string, byte[]> MalformedPayloads()
    {
        var deep = new List<byte>();
        // Builds 40 arrays of one element inside each other with a null at the centre. Every count
        // is correct and no byte is missing, so nesting depth is the only ground for refusal.
        for (var i = 0; i < 40; i++) deep.AddRange([ValueCodec.TagObjectArray, 1]);
        deep.Add(ValueCodec.TagNull);
        return new()
        {
            { "empty", [] },
            { "unknown tag", [99] },
            { "truncated int", [ValueCodec.TagInt, 1, 2] },
            { "bytes after the value", [ValueCodec.TagByte, 1, 0] },
            { "bool neither 0 nor 1", [ValueCodec.TagBool, 2] },
            { "string longer than the payload", [ValueCodec.TagString, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, (byte)'a'] },
            { "invalid UTF-8", [ValueCodec.TagString, 2, 0xC3, 0x28] },
            { "huge array count", [ValueCodec.TagObjectArray, 0xFF, 0xFF, 0xFF, 0xFF, 0x07] },
            { "int array cut short", [ValueCodec.TagIntArray, 2, 1, 0, 0, 0] },
            { "length varint too long", [ValueCodec.TagString, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01] },
            { "table key of a float", [ValueCodec.TagTable, 1, ValueCodec.TagFloat, 0, 0, 0, 0, ValueCodec.TagNull] },
            { "repeated table key", [ValueCodec.TagTable, 2, ValueCodec.TagInt, 1, 0, 0, 0, ValueCodec.TagNull, ValueCodec.TagInt, 1, 0, 0, 0, ValueCodec.TagNull] },
            { "nested too deep", deep.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedPayloads))]
    public void Malformed_payloads_fail_with_a_format_error(string what, byte[] payload)
    {
        // Both entry points must agree on each payload: TryDecode returns false with a non-empty
        // message and Decode throws exactly FormatException. The row's label serves as the failure
        // text, naming the payload that was wrongly accepted.
        Assert.False(ValueCodec.TryDecode(payload, out _, out var error), what);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Throws<FormatException>(() => ValueCodec.Decode(payload));
    }

    [Fact]
    public void Merging_sets_changed_keys_and_null_removes()
    {
        var table = new PropertyTable { ["a"] = 1, ["b"] = 2 };
        // One call covers all three outcomes: b is overwritten with 3, a is removed by its null,
        // and c is added. The null itself must not stay behind as a value.
        table.Merge(new PropertyTable { ["b"] = 3, ["a"] = null, ["c"] = "x" });
        Assert.Equal(new PropertyTable { ["b"] = 3, ["c"] = "x" }, table);
    }

    /// <summary>
    /// Recurses through object arrays and tables, since equal contents could still hide a changed
    /// element type further down. Types on one level are compared before descending, so the casts
    /// on the next level meet the expected type.
    /// </summary>
    private static void AssertSameShape(object? sent, object? back)
    {
        switch (sent)
        {
            // Array covariance lets a string[] match here too. An int[] does not match and needs
            // no walk, because its array type already fixes the element type.
            case object?[] items:
                var returned = (object?[])back!;
                for (var i = 0; i < items.Length; i++) Assert.Equal(items[i]?.GetType(), returned[i]?.GetType());
                for (var i = 0; i < items.Length; i++) AssertSameShape(items[i], returned[i]);
                break;
            case PropertyTable table:
                var other = (PropertyTable)back!;
                foreach (var (key, value) in table)
                {
                    Assert.Equal(value?.GetType(), other[key]?.GetType());
                    AssertSameShape(value, other[key]);
                }
                break;
        }
    }
}
