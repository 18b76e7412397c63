using System.Text.Json;

namespace Sumtopia.Core;

/// <summary>JSON of plain records: public fields by their exact names, nothing else.</summary>
internal static class PlainJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public static readonly JsonSerializerOptions Indented = new(Options) { WriteIndented = true };
}
