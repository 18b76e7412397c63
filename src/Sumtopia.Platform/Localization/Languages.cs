/*
 * Supplies the catalogue LocalizationService uses when it is given no other. Each name also forms
 * its term table's path and the stored setting, so renaming one loses both.
 */
namespace Sumtopia.Platform.Localization;

/// <summary>The languages Sumtopia ships, in the order the language popup lists them.</summary>
public static class Languages
{
    public const string English = "English";
    public const string Vietnamese = "Vietnamese";
    public const string Spanish = "Spanish";
    public const string French = "French";
    public const string German = "German";
    public const string Portuguese = "Portuguese";
    public const string Indonesian = "Indonesian";
    public const string Russian = "Russian";

    /// <summary>
    /// Order matters: without a usable stored, system or English choice, the first language here
    /// with a readable table starts.
    /// </summary>
    public static IReadOnlyList<LanguageInfo> Shipped { get; } =
    [
        new(English, "en", "English"),
        new(Vietnamese, "vi", "Tiếng Việt"),
        new(Spanish, "es", "Español"),
        new(French, "fr", "Français"),
        new(German, "de", "Deutsch"),
        new(Portuguese, "pt", "Português"),
        new(Indonesian, "id", "Bahasa Indonesia"),
        new(Russian, "ru", "Русский"),
    ];
}
