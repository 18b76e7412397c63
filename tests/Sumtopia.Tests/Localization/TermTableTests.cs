/*
 * Checks the shipped translation tables against one another and against the JSON files on disk.
 * The names in TermTables.LanguageNames feed the per-language theories, so a language is covered
 * once it is listed there. English is the reference for placeholders and for the keys the screens
 * use, while key completeness is judged against the union of the tables. The per-language checks
 * gather their faults in a list before asserting, so one failing run names each bad key.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Sumtopia.Platform.Localization;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Localization;

public class TermTableTests
{
    // Terms the screens look up by these exact keys, with the {n} places their callers fill.
    public static TheoryData<string, int> ScreenTerms => new()
    {
        { "check_internet", 0 }, { "cannot_join_room", 0 }, { "cannot_end_game", 0 }, { "need_one_question", 0 },
        { "room_not_avaiable", 0 }, { "nickname_taken", 1 }, { "request_item", 0 }, { "invite_item", 0 },
        { "start_game", 0 }, { "min", 0 }, { "time", 0 }, { "score", 0 },
        { "racing", 0 }, { "fishing", 0 }, { "climbing", 0 }, { "basketball", 0 }, { "zombie", 0 }, { "tower", 0 },
    };

    public static TheoryData<string> ShippedLanguages => new(TermTables.LanguageNames);

    /// <summary>
    /// Captures the index alone and lets an alignment or format part follow it: "{0}", "{0,5}" and
    /// "{0:N0}" all give 0.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{(\d+)(?:[,:][^}]*)?\}", RegexOptions.CultureInvariant);

    [Fact]
    public void Every_shipped_language_has_exactly_one_table_and_no_table_is_left_over()
    {
        var files = Directory.GetFiles(RepositoryFiles.LocalizationFolder, "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        // Compares two ordinally sorted sequences, so a missing file, an extra file and a name
        // that differs in case all fail.
        Assert.Equal(TermTables.LanguageNames.Order(StringComparer.Ordinal), files);
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void Table_holds_every_key_of_the_others(string language)
    {
        var keys = TermTables.Of(language).Keys.ToHashSet();
        // The union includes the tested language and English, so a key that exists in just one
        // translation makes the other tables fail.
        var everyKey = TermTables.LanguageNames.SelectMany(l => TermTables.Of(l).Keys).ToHashSet();
        var missing = everyKey.Except(keys).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, $"{language} lacks: {string.Join(", ", missing)}");
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void Translation_uses_the_same_placeholders_as_English_and_formats(string language)
    {
        var english = TermTables.Of(Languages.English);
        var problems = new List<string>();
        foreach (var (key, text) in TermTables.Of(language))
        {
            // A key unknown to English has nothing to compare with here; the key test above
            // reports it as missing from English.
            if (!english.TryGetValue(key, out var source)) continue;
            var expected = Places(source);
            var actual = Places(text);
            // Sets ignore order and repeats, so a translation may turn "{0} {1}" into "{1} {0}
            // {1}".
            if (!expected.SetEquals(actual))
                problems.Add($"{key}: English has {{{string.Join("}, {", expected.Order())}}}, {language} {{{string.Join("}, {", actual.Order())}}}");
            try
            {
                // Ten arguments cover indexes 0 to 9; "{10}" or an unpaired brace throws
                // FormatException.
                string.Format(CultureInfo.InvariantCulture, text, Enumerable.Range(0, 10).Cast<object?>().ToArray());
            }
            catch (FormatException)
            {
                problems.Add($"{key}: not a valid format text: {text}");
            }
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void Texts_are_precomposed_trimmed_and_free_of_control_characters(string language)
    {
        // Line breaks and tabs count as control characters, and a letter followed by a combining
        // accent fails form C where a single precomposed character exists.
        var problems = TermTables.Of(language)
            .Where(t => t.Value.Length == 0 || t.Value != t.Value.Trim()
                || !t.Value.IsNormalized(NormalizationForm.FormC) || t.Value.Any(char.IsControl))
            .Select(t => t.Key).ToList();
        Assert.True(problems.Count == 0, $"{language}: {string.Join(", ", problems)}");
    }

    [Theory]
    [MemberData(nameof(ScreenTerms))]
    public void Screen_term_is_in_English_with_its_placeholders(string key, int places)
    {
        var english = TermTables.Of(Languages.English);
        Assert.True(english.TryGetValue(key, out var text), $"English lacks \"{key}\"");
        // With places = 1 the text must use exactly {0}; with 0 the expected set is empty, so a
        // stray placeholder fails too.
        Assert.Equal(Enumerable.Range(0, places).ToHashSet(), Places(text!));
    }

    private static HashSet<int> Places(string text) =>
        Placeholder.Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToHashSet();
}
