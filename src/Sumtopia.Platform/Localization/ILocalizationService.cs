using R3;

namespace Sumtopia.Platform.Localization;

/// <summary>The game's texts in the player's language.</summary>
public interface ILocalizationService
{
    /// <summary>
    /// The language shown, by its name ("English", "Vietnamese", ...). Setting it to a language the service has
    /// switches at once and remembers the choice for the next run; an unknown language is ignored with a warning.
    /// </summary>
    string CurrentLanguage { get; set; }

    /// <summary>Emits the new language name after every change of <see cref="CurrentLanguage"/>.</summary>
    Observable<string> LanguageChanged { get; }

    /// <summary>The languages that can be chosen (shipped, enabled and with a readable term table).</summary>
    IReadOnlyList<LanguageInfo> Languages { get; }

    /// <summary>
    /// The language a name or culture code stands for: its name ("Vietnamese"), its code ("vi") or a culture name
    /// with a region ("vi-VN", "pt_BR"). Disabled languages are not found.
    /// </summary>
    LanguageInfo? FindLanguage(string language);

    /// <summary>Whether <see cref="FindLanguage"/> finds the language.</summary>
    bool HasLanguage(string language);

    /// <summary>
    /// The term's text in the current language, with <paramref name="args"/> put in its {0}, {1}, ... places
    /// (invariant culture). A term missing from the current language shows its English text; a term missing
    /// everywhere shows its key.
    /// </summary>
    string Translate(string key, params object?[] args);
}
