using System.Text.Json;
using Sumtopia.Platform.Localization;

namespace Sumtopia.Tests.Support;

/// <summary>The committed term tables, read strictly: a flat object of texts, no key twice.</summary>
internal static class TermTables
{
    private static readonly Lazy<IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>> All = new(LoadAll);

    public static IEnumerable<string> LanguageNames => Languages.Shipped.Select(l => l.Name);

    public static IReadOnlyDictionary<string, string> Of(string language) => All.Value[language];

    public static string PathOf(string language) => Path.Combine(RepositoryFiles.LocalizationFolder, language + ".json");

    /// <summary>Reads one table; throws with the reason when it is not a flat object of unique keys and texts.</summary>
    public static IReadOnlyDictionary<string, string> Read(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the table is not a JSON object");
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"\"{property.Name}\" is not a text");
            if (!table.TryAdd(property.Name, property.Value.GetString()!))
                throw new InvalidDataException($"\"{property.Name}\" appears twice");
        }
        return table;
    }

    private static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> LoadAll() =>
        LanguageNames.ToDictionary(l => l, l => Read(File.ReadAllText(PathOf(l))));
}
