/*
 * Turns values into bytes and back: one tag byte, then the payload, with numbers little-endian and
 * lengths in 7-bit groups. Encode runs Write recursively into a growing buffer; Decode runs a
 * Reader cursor over the bytes and requires them to end with the value. Write, Check and
 * Reader.ReadValue each list the carried types, so a new type needs a tag and a branch in all
 * three. A value that cannot be encoded gives an ArgumentException and malformed input a
 * FormatException, which the Try methods turn into false.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Sumtopia.Online.Codec;

/// <summary>
/// Tagged binary form of event contents and property values, so that a value arrives as the exact .NET type it was sent as.
/// Carried: null, int, long, byte, bool, float, double, string, int[], string[], object[] (nested), <see cref="PropertyTable"/>.
/// The layout is in docs/protocol-rooms.md.
/// </summary>
public static class ValueCodec
{
    /// <summary>Nesting of arrays and tables beyond this is refused both ways (keeps a hostile payload off the stack).</summary>
    public const int MaxDepth = 16;

    /// <summary>
    /// The tag is the first byte of each encoded value. Renumbering one makes bytes written with
    /// the old numbers decode as another type or fail.
    /// </summary>
    public const byte TagNull = 0;
    public const byte TagInt = 1;
    public const byte TagLong = 2;
    public const byte TagByte = 3;
    public const byte TagBool = 4;
    public const byte TagFloat = 5;
    public const byte TagDouble = 6;
    public const byte TagString = 7;
    public const byte TagIntArray = 8;
    public const byte TagStringArray = 9;
    public const byte TagObjectArray = 10;
    public const byte TagTable = 11;

    /// <summary>
    /// Throws on a lone surrogate or malformed bytes, where a lenient encoding would substitute
    /// U+FFFD and let the string arrive changed.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Encodes one value. Throws <see cref="ArgumentException"/> naming the type when a value (or a nested one) cannot be carried.</summary>
    public static byte[] Encode(object? value)
    {
        // The buffer is local, so when Write throws halfway through a nested value the bytes
        // written so far are dropped. The int 5 becomes 1, 5, 0, 0, 0 and the string "ab" becomes
        // 7, 2, 97, 98.
        var buffer = new ArrayBufferWriter<byte>(64);
        Write(buffer, value, 0);
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] EncodeTable(PropertyTable table)
    {
        // A null table would otherwise encode as a plain null value, which DecodeTable refuses.
        ArgumentNullException.ThrowIfNull(table);
        return Encode(table);
    }

    /// <summary>Throws <see cref="ArgumentException"/> when the value cannot be carried; nothing is encoded.</summary>
    public static void EnsureSupported(object? value) => Check(value, 0);

    /// <summary>Decodes one value; throws <see cref="FormatException"/> for anything malformed, truncated or with bytes left over.</summary>
    public static object? Decode(ReadOnlySpan<byte> data)
    {
        var reader = new Reader(data);
        var value = reader.ReadValue(0);
        // Only the outermost value is tested for leftovers; a nested one may have siblings after
        // it.
        if (!reader.AtEnd) throw new FormatException($"{reader.Remaining} bytes left after the value.");
        return value;
    }

    /// <summary>
    /// The cast yields null for an encoded null as well as for a value of another type, so both end
    /// in the exception.
    /// </summary>
    public static PropertyTable DecodeTable(ReadOnlySpan<byte> data) =>
        Decode(data) as PropertyTable ?? throw new FormatException("The value is not a property table.");

    /// <summary>
    /// The returned flag tells success, not the value, because an encoded null gives true with a
    /// null value. Only FormatException is caught, so a decoding failure has to be raised as that
    /// type to become false.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out object? value, out string? error)
    {
        try
        {
            value = Decode(data);
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    public static bool TryDecodeTable(ReadOnlySpan<byte> data, out PropertyTable table, out string? error)
    {
        if (TryDecode(data, out var value, out error) && value is PropertyTable t)
        {
            table = t;
            return true;
        }
        // A decoding failure keeps its own message; error is still null here only when the bytes
        // held a valid value that is not a table. Either way the caller gets an empty table, not
        // null.
        error ??= "The value is not a property table.";
        table = new PropertyTable();
        return false;
    }

    /// <summary>
    /// Walks a value as Write does, with the same types, key rule and depth limit, but produces no
    /// bytes. It does not look inside strings; WriteString validates those when it counts their
    /// bytes. Change both switches together.
    /// </summary>
    private static void Check(object? value, int depth)
    {
        switch (value)
        {
            case null or int or long or byte or bool or float or double or string or string[]:
                return;
            // the runtime lets a uint[] pass as int[]; only the exact type is carried
            case int[] when value.GetType() == typeof(int[]):
                return;
            // Array covariance lets an array of any reference type match object[]. The exact test
            // sends a Version[], for example, to the refusal, since decoding could only return a
            // plain object[].
            case object[] items when value.GetType() == typeof(object[]):
                // The outermost value has depth 0, so 16 containers inside one another (depths 0
                // to 15) pass and a seventeenth is refused. A plain value at depth 16 still
                // passes.
                if (depth >= MaxDepth) throw TooDeep();
                foreach (var item in items) Check(item, depth + 1);
                return;
            case PropertyTable table:
                if (depth >= MaxDepth) throw TooDeep();
                foreach (var (key, item) in table)
                {
                    // The dictionary is keyed by object, so the compiler admits other key types
                    // and the rule has to be enforced at run time.
                    if (!PropertyTable.IsValidKey(key)) throw UnsupportedKey(key);
                    Check(item, depth + 1);
                }
                return;
            default:
                throw Unsupported(value);
        }
    }

    private static void Write(ArrayBufferWriter<byte> buffer, object? value, int depth)
    {
        switch (value)
        {
            case null:
                WriteByte(buffer, TagNull);
                break;
            case int i:
                WriteByte(buffer, TagInt);
                // GetSpan only lends room of at least the requested size; Advance makes the bytes
                // part of the output, so it must be given the count actually written.
                BinaryPrimitives.WriteInt32LittleEndian(buffer.GetSpan(4), i);
                buffer.Advance(4);
                break;
            case long l:
                WriteByte(buffer, TagLong);
                BinaryPrimitives.WriteInt64LittleEndian(buffer.GetSpan(8), l);
                buffer.Advance(8);
                break;
            case byte b:
                WriteByte(buffer, TagByte);
                WriteByte(buffer, b);
                break;
            case bool flag:
                WriteByte(buffer, TagBool);
                WriteByte(buffer, flag ? (byte)1 : (byte)0);
                break;
            case float f:
                WriteByte(buffer, TagFloat);
                BinaryPrimitives.WriteSingleLittleEndian(buffer.GetSpan(4), f);
                buffer.Advance(4);
                break;
            case double d:
                WriteByte(buffer, TagDouble);
                BinaryPrimitives.WriteDoubleLittleEndian(buffer.GetSpan(8), d);
                buffer.Advance(8);
                break;
            case string s:
                WriteByte(buffer, TagString);
                WriteString(buffer, s);
                break;
            case int[] ints when value.GetType() == typeof(int[]):
                WriteByte(buffer, TagIntArray);
                WriteLength(buffer, ints.Length);
                foreach (var item in ints)
                {
                    BinaryPrimitives.WriteInt32LittleEndian(buffer.GetSpan(4), item);
                    buffer.Advance(4);
                }
                break;
            // The array { null, "", "a" } becomes 9, 3, 0, 1, 2, 97, which keeps a null element
            // apart from an empty string.
            case string[] strings:
                WriteByte(buffer, TagStringArray);
                WriteLength(buffer, strings.Length);
                foreach (var item in strings)
                {
                    // 0 marks a null element, otherwise length + 1
                    if (item is null) WriteLength(buffer, 0);
                    else WriteString(buffer, item, 1);
                }
                break;
            case object[] items when value.GetType() == typeof(object[]):
                if (depth >= MaxDepth) throw TooDeep();
                WriteByte(buffer, TagObjectArray);
                WriteLength(buffer, items.Length);
                foreach (var item in items) Write(buffer, item, depth + 1);
                break;
            case PropertyTable table:
                if (depth >= MaxDepth) throw TooDeep();
                WriteByte(buffer, TagTable);
                WriteLength(buffer, table.Count);
                // Entries go out in the dictionary's enumeration order, so two equal tables can
                // give different bytes. Compare tables with ValueEquality, not by their encoded
                // form.
                foreach (var (key, item) in table)
                {
                    if (!PropertyTable.IsValidKey(key)) throw UnsupportedKey(key);
                    Write(buffer, key, depth + 1);
                    Write(buffer, item, depth + 1);
                }
                break;
            default:
                throw Unsupported(value);
        }
    }

    private static void WriteByte(ArrayBufferWriter<byte> buffer, byte value)
    {
        buffer.GetSpan(1)[0] = value;
        buffer.Advance(1);
    }

    /// <summary>
    /// The length prefix counts UTF-8 bytes, not chars: "é" has Length 1 but is written with 2.
    /// lengthBias changes only the written prefix, not how many bytes are copied.
    /// </summary>
    private static void WriteString(ArrayBufferWriter<byte> buffer, string value, int lengthBias = 0)
    {
        int count;
        try
        {
            count = StrictUtf8.GetByteCount(value);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException("A string with a lone surrogate cannot be sent.");
        }
        WriteLength(buffer, count + lengthBias);
        StrictUtf8.GetBytes(value, buffer.GetSpan(count));
        buffer.Advance(count);
    }

    /// <summary>
    /// Writes seven bits per byte, lowest group first, with the high bit set on each byte except
    /// the last. 5 is the single byte 05; 300 becomes hex AC 02.
    /// </summary>
    private static void WriteLength(ArrayBufferWriter<byte> buffer, int length)
    {
        var value = (uint)length;
        while (value >= 0x80)
        {
            WriteByte(buffer, (byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte(buffer, (byte)value);
    }

    private static ArgumentException Unsupported(object value) =>
        new($"A value of type {value.GetType().FullName} cannot be sent; use int, long, byte, bool, float, double, string, int[], string[], object[], PropertyTable or null.");

    private static ArgumentException UnsupportedKey(object? key) =>
        new($"A property key of type {key?.GetType().FullName ?? "null"} cannot be sent; keys are string, byte or int.");

    private static ArgumentException TooDeep() => new($"Values nested deeper than {MaxDepth} levels cannot be sent.");

    /// <summary>
    /// Reading moves position, so one instance must be used for the whole decode; a copy would
    /// advance on its own and leave the first behind.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int position;

        public readonly bool AtEnd => position == data.Length;

        public readonly int Remaining => data.Length - position;

        /// <summary>
        /// Leaves position right after the value it read, which lets arrays and tables call it once
        /// per element in sequence.
        /// </summary>
        public object? ReadValue(int depth)
        {
            var tag = ReadByte();
            switch (tag)
            {
                case TagNull:
                    return null;
                case TagInt:
                    return BinaryPrimitives.ReadInt32LittleEndian(Take(4));
                case TagLong:
                    return BinaryPrimitives.ReadInt64LittleEndian(Take(8));
                case TagByte:
                    return ReadByte();
                case TagBool:
                    // Other bytes are refused, not taken as true, so misaligned or damaged data
                    // shows up here.
                    return ReadByte() switch
                    {
                        0 => false,
                        1 => true,
                        var other => throw new FormatException($"Bool byte {other} is neither 0 nor 1."),
                    };
                case TagFloat:
                    return BinaryPrimitives.ReadSingleLittleEndian(Take(4));
                case TagDouble:
                    return BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
                case TagString:
                    return ReadString(ReadLength());
                case TagIntArray:
                {
                    var count = ReadLength();
                    // The count comes from the input, so it is held against the bytes present
                    // before the array is allocated: with 10 bytes left, at most 2 ints fit.
                    // Dividing Remaining avoids the overflow count * 4 could have.
                    if (count > Remaining / 4) throw Truncated();
                    var result = new int[count];
                    for (var i = 0; i < count; i++) result[i] = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
                    return result;
                }
                case TagStringArray:
                {
                    var count = ReadLength();
                    // Each element takes at least its one length byte, so a larger count cannot be
                    // met.
                    if (count > Remaining) throw Truncated();
                    var result = new string?[count];
                    for (var i = 0; i < count; i++)
                    {
                        var marked = ReadLength();
                        result[i] = marked == 0 ? null : ReadString(marked - 1);
                    }
                    return result;
                }
                case TagObjectArray:
                {
                    if (depth >= MaxDepth) throw new FormatException($"Nested deeper than {MaxDepth} levels.");
                    var count = ReadLength();
                    // Even a null element takes a tag byte, so the input size bounds the
                    // allocation.
                    if (count > Remaining) throw Truncated();
                    var result = new object?[count];
                    for (var i = 0; i < count; i++) result[i] = ReadValue(depth + 1);
                    return result;
                }
                case TagTable:
                {
                    if (depth >= MaxDepth) throw new FormatException($"Nested deeper than {MaxDepth} levels.");
                    var count = ReadLength();
                    // Each entry needs at least one tag byte for its key and one for its value.
                    if (count > Remaining / 2) throw Truncated();
                    var result = new PropertyTable();
                    for (var i = 0; i < count; i++)
                    {
                        var key = ReadValue(depth + 1);
                        // Has to come before TryAdd, which throws ArgumentNullException on a null
                        // key; TryDecode does not catch that.
                        if (!PropertyTable.IsValidKey(key)) throw new FormatException($"Table key of type {key?.GetType().Name ?? "null"}.");
                        if (!result.TryAdd(key!, ReadValue(depth + 1))) throw new FormatException($"Repeated table key {key}.");
                    }
                    return result;
                }
                default:
                    // ReadByte has already moved past the tag, hence the minus one.
                    throw new FormatException($"Unknown type tag {tag} at byte {position - 1}.");
            }
        }

        private byte ReadByte() => Take(1)[0];

        /// <summary>
        /// Bytes, fixed-size numbers and string contents are all read through here, so this bounds
        /// test covers them. On failure position stays put, and the message names the byte where
        /// the read began.
        /// </summary>
        private ReadOnlySpan<byte> Take(int count)
        {
            if (count > Remaining) throw Truncated();
            var slice = data.Slice(position, count);
            position += count;
            return slice;
        }

        /// <summary>
        /// Reverses WriteLength: hex AC 02 gives 44 + (2 &lt;&lt; 7) = 300. It reads at most five
        /// bytes; a fifth with its high bit set fails, as does a value above int.MaxValue, so
        /// callers never see a negative length.
        /// </summary>
        private int ReadLength()
        {
            uint value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = ReadByte();
                value |= (uint)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    if (value > int.MaxValue) break;
                    return (int)value;
                }
            }
            throw new FormatException("Length out of range.");
        }

        private string ReadString(int length)
        {
            try
            {
                return StrictUtf8.GetString(Take(length));
            }
            catch (DecoderFallbackException)
            {
                // DecoderFallbackException derives from ArgumentException, so without this
                // translation it would pass through the catch in TryDecode.
                throw new FormatException("A string is not valid UTF-8.");
            }
        }

        private readonly FormatException Truncated() => new($"Truncated at byte {position} of {data.Length}.");
    }
}
