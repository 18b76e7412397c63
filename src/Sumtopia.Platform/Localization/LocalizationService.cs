using System.Globalization;
using System.Text.Json;
using R3;
using Sumtopia.Engine;

namespace Sumtopia.Platform.Localization;

/// <summary>
/// Term tables read from "Localization/&lt;Language&gt;" resources (flat JSON objects of key to text), the current
/// language kept in the stored settings under <see cref="LanguageKey"/>.
/// </summary>
public sealed class LocalizationService : ILocalizationService, IDisposable
{
    public const string LanguageKey = "language";
    public const string TablePathPrefix = "Localization/";

    private readonly IKeyValueStore store;
    private readonly Func<string, string?> loadText;
    private readonly Func<string> systemLanguage;
    private readonly IReadOnlyList<LanguageInfo> catalogue;
    private readonly Subject<string> languageChanged = new();
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> tables = new(StringComparer.Ordinal);
    private readonly HashSet<(string Language, string Key)> reportedMissing = [];
    private List<LanguageInfo> available = [];
    private string current = Localization.Languages.English;
    private bool initialized;

    /// <param name="store">Where the chosen language is remembered.</param>
    /// <param name="loadText">Reads a resource by its path without extension ("Localization/English"); null when absent. The game's resources by default.</param>
    /// <param name="systemLanguage">The system's UI culture name ("vi-VN"), asked once on a first run.</param>
    /// <param name="languages">The languages offered; the shipped ones by default.</param>
    public LocalizationService(
        IKeyValueStore store,
        Func<string, string?>? loadText = null,
        Func<string>? systemLanguage = null,
        IReadOnlyList<LanguageInfo>? languages = null)
    {
        this.store = store;
        this.loadText = loadText ?? LoadFromResources;
        this.systemLanguage = systemLanguage ?? (() => CultureInfo.CurrentUICulture.Name);
        catalogue = languages ?? Localization.Languages.Shipped;
    }

    /// <summary>Whether a term missing from a table is logged (once per language and key); on in debug builds.</summary>
    public bool WarnOnMissingTerm { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    public Observable<string> LanguageChanged => languageChanged;

    public IReadOnlyList<LanguageInfo> Languages
    {
        get
        {
            EnsureInitialized();
            return available;
        }
    }

    public string CurrentLanguage
    {
        get
        {
            EnsureInitialized();
            return current;
        }
        set
        {
            EnsureInitialized();
            var language = FindLanguage(value);
            if (language is null)
            {
                Log.Warning($"[Localization] Unknown language \"{value}\", keeping {current}");
                return;
            }
            store.SetString(LanguageKey, language.Name);
            store.Save();
            if (language.Name == current) return;
            current = language.Name;
            languageChanged.OnNext(current);
        }
    }

    public LanguageInfo? FindLanguage(string language)
    {
        EnsureInitialized();
        if (string.IsNullOrWhiteSpace(language)) return null;
        var name = language.Trim();
        var found = Match(name);
        if (found is not null) return found;
        // A culture name such as "en-GB" or "pt_BR": the region does not matter.
        var cut = name.IndexOfAny(['-', '_']);
        return cut > 0 ? Match(name[..cut]) : null;
    }

    public bool HasLanguage(string language) => FindLanguage(language) is not null;

    public string Translate(string key, params object?[] args)
    {
        EnsureInitialized();
        var text = Lookup(key);
        if (args.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Error($"[Localization] Term \"{key}\" of {current} does not fit {args.Length} argument(s): {text}");
            return text;
        }
    }

    public void Dispose() => languageChanged.Dispose();

    private string Lookup(string key)
    {
        if (tables.TryGetValue(current, out var table) && table.TryGetValue(key, out var text)) return text;
        ReportMissing(current, key);
        if (current != Localization.Languages.English
            && tables.TryGetValue(Localization.Languages.English, out var english))
        {
            if (english.TryGetValue(key, out var englishText)) return englishText;
            ReportMissing(Localization.Languages.English, key);
        }
        return key;
    }

    private void ReportMissing(string language, string key)
    {
        if (WarnOnMissingTerm && reportedMissing.Add((language, key)))
            Log.Warning($"[Localization] Missing term \"{key}\" in {language}");
    }

    private LanguageInfo? Match(string nameOrCode) =>
        available.FirstOrDefault(l => string.Equals(l.Name, nameOrCode, StringComparison.OrdinalIgnoreCase))
        ?? available.FirstOrDefault(l => string.Equals(l.Code, nameOrCode, StringComparison.OrdinalIgnoreCase));

    private void EnsureInitialized()
    {
        if (initialized) return;
        initialized = true;
        foreach (var language in catalogue)
        {
            if (!language.Enabled) continue;
            var table = ReadTable(language.Name);
            if (table is null) continue;
            tables[language.Name] = table;
            available.Add(language);
        }
        current = PickStartLanguage();
    }

    private string PickStartLanguage()
    {
        var stored = store.GetString(LanguageKey);
        if (stored.Length > 0)
        {
            var remembered = FindLanguage(stored);
            if (remembered is not null) return remembered.Name;
            Log.Warning($"[Localization] The remembered language \"{stored}\" is not available");
        }
        var system = FindLanguage(systemLanguage());
        if (system is not null) return system.Name;
        if (HasLanguage(Localization.Languages.English) || available.Count == 0) return Localization.Languages.English;
        return available[0].Name;
    }

    private IReadOnlyDictionary<string, string>? ReadTable(string language)
    {
        string? json;
        try
        {
            json = loadText(TablePathPrefix + language);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Localization] Cannot read the {language} terms: {e.Message}");
            return null;
        }
        if (json is null)
        {
            Log.Warning($"[Localization] No term table for {language}; the language is left out");
            return null;
        }
        try
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, string?>>(json);
            if (table is { Count: > 0 })
            {
                // A null text counts as missing, so the English text shows instead.
                return table.Where(t => t.Value is not null)
                    .ToDictionary(t => t.Key, t => t.Value!, StringComparer.Ordinal);
            }
        }
        catch (JsonException e)
        {
            Log.Error($"[Localization] The {language} term table is not a flat JSON object of texts: {e.Message}");
            return null;
        }
        Log.Error($"[Localization] The {language} term table is empty");
        return null;
    }

    private static string? LoadFromResources(string path) =>
        Resources.Exists(path + ".json") ? Resources.LoadText(path + ".json") : null;
}
