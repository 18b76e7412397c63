using System.Globalization;

namespace Sumtopia.Online.Messages;

/// <summary>
/// Reads a received content element by element. Every fault is a <see cref="FormatException"/> naming the code and
/// the element, so a peer's bad message never surfaces as a cast or index error.
/// </summary>
internal readonly struct ContentReader
{
    private readonly object?[] items;
    private readonly MsgIds? code;
    private readonly string message;

    private ContentReader(object?[] items, MsgIds? code, string message)
    {
        this.items = items;
        this.code = code;
        this.message = message;
    }

    public int Count => items.Length;

    /// <summary>A content of exactly <paramref name="count"/> elements.</summary>
    public static ContentReader Exact(MsgIds? code, string message, object? content, int count)
    {
        var reader = Array(code, message, content);
        if (reader.Count != count)
            throw reader.Fail(string.Create(CultureInfo.InvariantCulture, $"has {reader.Count} elements instead of {count}"));
        return reader;
    }

    /// <summary>A content of at least <paramref name="count"/> elements.</summary>
    public static ContentReader AtLeast(MsgIds? code, string message, object? content, int count)
    {
        var reader = Array(code, message, content);
        if (reader.Count < count)
            throw reader.Fail(string.Create(CultureInfo.InvariantCulture, $"has {reader.Count} elements, fewer than {count}"));
        return reader;
    }

    public int Int32(int index, string element) => items[index] is int value ? value : throw WrongKind(index, element, "an Int32");

    public long Int64(int index, string element) => items[index] is long value ? value : throw WrongKind(index, element, "an Int64");

    public byte Byte(int index, string element) => items[index] is byte value ? value : throw WrongKind(index, element, "a Byte");

    public bool Boolean(int index, string element) => items[index] is bool value ? value : throw WrongKind(index, element, "a Boolean");

    public string Text(int index, string element) => items[index] as string ?? throw WrongKind(index, element, "a String");

    /// <summary>An Int32, or its decimal text: the fishing verdict's last two elements are read back through their text.</summary>
    public int Int32OrText(int index, string element) => items[index] switch
    {
        int value => value,
        string text when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) => value,
        _ => throw WrongKind(index, element, "an Int32 or its decimal text"),
    };

    /// <summary>Elements <paramref name="start"/> to <paramref name="start"/> + <paramref name="count"/> - 1 as Int32s.</summary>
    public int[] Int32s(int start, int count, string element)
    {
        var values = new int[count];
        for (var i = 0; i < count; i++)
            values[i] = items[start + i] is int value ? value : throw WrongKind(start + i, string.Create(CultureInfo.InvariantCulture, $"{element}[{i}]"), "an Int32");
        return values;
    }

    /// <summary>Reads a text element with <paramref name="read"/>, turning its format fault into one that names the element.</summary>
    public T Parse<T>(int index, string element, Func<string, T> read)
    {
        var text = Text(index, element);
        try
        {
            return read(text);
        }
        catch (FormatException e)
        {
            throw Fail(string.Create(CultureInfo.InvariantCulture, $"element {index} {element} does not read: {e.Message}"), e);
        }
    }

    public FormatException Fail(string problem, Exception? inner = null) => new(Describe(code, message) + " " + problem, inner);

    private static ContentReader Array(MsgIds? code, string message, object? content) => content is object?[] items
        ? new ContentReader(items, code, message)
        : throw new FormatException(Describe(code, message) + " content is " + KindOf(content) + ", not an array");

    private FormatException WrongKind(int index, string element, string expected) =>
        Fail(string.Create(CultureInfo.InvariantCulture, $"element {index} {element} is {KindOf(items[index])}, not {expected}"));

    private static string Describe(MsgIds? code, string message) => code is { } c
        ? string.Create(CultureInfo.InvariantCulture, $"{message} (code {(int)c} {c}):")
        : message + ":";

    /// <summary>"null", or the value's type name with its article.</summary>
    public static string KindOf(object? value)
    {
        if (value is null) return "null";
        var name = value.GetType().Name;
        return ("AEIOU".Contains(name[0]) ? "an " : "a ") + name;
    }
}
