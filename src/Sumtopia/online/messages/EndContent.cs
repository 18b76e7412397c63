namespace Sumtopia.Online.Messages;

/// <summary>The end layout that racing, basketball, tower, zombie and fishing share: the end time, then one Int32 per seat.</summary>
internal static class EndContent
{
    public static object[] Write(long endTime, int[] values)
    {
        var content = new object[1 + values.Length];
        content[0] = endTime;
        for (var i = 0; i < values.Length; i++) content[1 + i] = values[i];
        return content;
    }

    public static (long EndTime, int[] Values) Read(MsgIds code, string message, object? content, string values)
    {
        var reader = ContentReader.AtLeast(code, message, content, 1);
        return (reader.Int64(0, "EndTime"), reader.Int32s(1, reader.Count - 1, values));
    }
}
