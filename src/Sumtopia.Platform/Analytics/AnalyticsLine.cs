/*
 * Turns an event into UTF-8 JSON using one buffer and writer for every call. The returned span
 * points into that buffer, so callers must use or copy it before the next Write. The line carries
 * no newline.
 */
using System.Buffers;
using System.Text.Json;

namespace Sumtopia.Platform.Analytics;

/// <summary>Writes one event as a JSON line: {"name":..., "params":{...}, "utc":...}.</summary>
internal sealed class AnalyticsLine
{
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter writer;

    public AnalyticsLine() => writer = new Utf8JsonWriter(buffer);

    public ReadOnlySpan<byte> Write(string name, ReadOnlySpan<AnalyticsParameter> parameters, DateTime utc)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteString("name", name);
        writer.WriteStartObject("params");
        foreach (var p in parameters)
        {
            switch (p.Kind)
            {
                case AnalyticsValueKind.Text: writer.WriteString(p.Name, p.Text); break;
                case AnalyticsValueKind.Double: writer.WriteNumber(p.Name, p.Double); break;
                default: writer.WriteNumber(p.Name, p.Long); break;
            }
        }
        writer.WriteEndObject();
        // Sets the kind without shifting the time, so the text ends in Z.
        writer.WriteString("utc", DateTime.SpecifyKind(utc, DateTimeKind.Utc));
        writer.WriteEndObject();
        // The writer holds back bytes until flushed; without this the span would be incomplete.
        writer.Flush();
        return buffer.WrittenSpan;
    }
}
