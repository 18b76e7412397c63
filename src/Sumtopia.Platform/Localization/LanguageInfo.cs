namespace Sumtopia.Platform.Localization;

/// <summary>
/// One language the game can show. <see cref="Name"/> is the key everywhere (term table file, stored setting,
/// flag sprite, language toggle); <see cref="Code"/> is its ISO 639-1 code, matched against system culture names.
/// </summary>
public sealed record LanguageInfo(string Name, string Code, string NativeName, bool Enabled = true);
