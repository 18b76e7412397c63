/*
 * Checks the localization service: which languages it offers, how it picks the one to start in,
 * how a change is stored and announced, and how a term becomes text. Tables come from in-memory
 * JSON through the loader delegate, and the system language and catalogue are injected too, so
 * each case controls what the service finds. Services made by NewService within one test share one
 * store, so a second service stands for the next run of the game. Log.Listen captures the messages
 * expected for missing or ill-fitting texts.
 */
using System.Globalization;
using R3;
using Sumtopia.Engine;
using Sumtopia.Platform.Localization;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Localization;

public class LocalizationServiceTests
{
    // English, Vietnamese and Portuguese have tables; German has none; French is switched off.
    private static readonly Dictionary<string, string> Resources = new()
    {
        ["Localization/English"] = """{ "hello": "Hello {0}!", "only_english": "Only in English", "price": "{0} coins", "two": "{0} and {1}" }""",
        ["Localization/Vietnamese"] = """{ "hello": "Xin chào {0}!", "price": "{0} xu", "two": "{1} và {0}", "broken": "{1}" }""",
        ["Localization/Portuguese"] = """{ "hello": "Olá {0}!" }""",
        ["Localization/French"] = """{ "hello": "Bonjour {0} !" }""",
    };

    private static readonly IReadOnlyList<LanguageInfo> Catalogue =
    [
        new(Languages.English, "en", "English"),
        new(Languages.Vietnamese, "vi", "Tiếng Việt"),
        new(Languages.French, "fr", "Français", Enabled: false),
        new(Languages.German, "de", "Deutsch"),
        new(Languages.Portuguese, "pt", "Português"),
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so nothing stored here leaks
    /// into another case.
    /// </summary>
    private readonly MemoryKeyValueStore store = new();

    /// <summary>
    /// The loader returns null for a path without an entry, which is how a language without a table
    /// appears. Without the second argument the shared Resources are used.
    /// </summary>
    private LocalizationService NewService(string systemCulture = "en-US", IDictionary<string, string>? resources = null) =>
        new(store, path => (resources ?? Resources).TryGetValue(path, out var json) ? json : null, () => systemCulture, Catalogue);

    [Theory]
    [InlineData("English", "English")]
    [InlineData("english", "English")]
    [InlineData("en", "English")]
    [InlineData("en-GB", "English")]
    [InlineData("vi-VN", "Vietnamese")]
    [InlineData("Vietnamese", "Vietnamese")]
    [InlineData("pt_BR", "Portuguese")]
    [InlineData("fr-FR", null)] // switched off
    [InlineData("French", null)]
    [InlineData("de", null)] // no table
    [InlineData("zh-CN", null)]
    [InlineData("-en", null)]
    [InlineData("", null)]
    public void Finds_languages_by_name_or_culture_without_region(string asked, string? expected)
    {
        // A full name matches in any case, and a culture matches by the part before '-' or '_':
        // "pt_BR" becomes "pt". With nothing before the dash, as in "-en", there is no match.
        var service = NewService();
        Assert.Equal(expected, service.FindLanguage(asked)?.Name);
        Assert.Equal(expected is not null, service.HasLanguage(asked));
    }

    [Fact]
    public void Offers_only_the_languages_with_a_table_in_catalogue_order()
    {
        // French drops out because it is disabled despite having a table, German because it has no
        // table despite being enabled.
        Assert.Equal(["English", "Vietnamese", "Portuguese"], NewService().Languages.Select(l => l.Name));
    }

    [Theory]
    [InlineData("vi-VN", "Vietnamese")]
    [InlineData("pt-PT", "Portuguese")]
    [InlineData("de-DE", "English")] // not shipped here
    [InlineData("fr-CA", "English")] // switched off
    [InlineData("", "English")] // invariant culture
    public void First_run_starts_in_the_system_language_when_it_is_there(string system, string expected)
    {
        // Only the part before the region counts, and a system language that is not on offer leads
        // to English.
        Assert.Equal(expected, NewService(system).CurrentLanguage);
    }

    [Fact]
    public void A_chosen_language_is_stored_at_once_and_used_by_the_next_run()
    {
        NewService().CurrentLanguage = "Vietnamese";

        Assert.Equal("Vietnamese", store.GetString(LocalizationService.LanguageKey));
        // One save per change: the choice is written when it is set, without a separate call.
        Assert.Equal(1, store.SaveCount);
        // The system asks for Portuguese, which is available, so Vietnamese can only come from the
        // store.
        Assert.Equal("Vietnamese", NewService(systemCulture: "pt-BR").CurrentLanguage);
    }

    [Fact]
    public void A_remembered_language_that_is_gone_falls_back_to_the_system_language()
    {
        // A stored name without a matching language is passed over, and the start goes on as on a
        // first run.
        store.SetString(LocalizationService.LanguageKey, "Klingon");
        Assert.Equal("Portuguese", NewService("pt-BR").CurrentLanguage);
    }

    [Fact]
    public void Setting_a_culture_name_switches_to_its_language()
    {
        var service = NewService();
        service.CurrentLanguage = "vi-VN";
        Assert.Equal("Vietnamese", service.CurrentLanguage);
        // The catalogue name is stored, not the culture string that was assigned.
        Assert.Equal("Vietnamese", store.GetString(LocalizationService.LanguageKey));
    }

    [Theory]
    [InlineData("German")]
    [InlineData("French")]
    [InlineData("")]
    public void Setting_a_language_it_does_not_have_changes_nothing(string language)
    {
        // Starting in Vietnamese shows that a refused language does not fall back to English. The
        // missing key also shows that a language taken from the system is not written to the
        // store.
        var service = NewService("vi-VN");
        var changes = new List<string>();
        using var _ = service.LanguageChanged.Subscribe(changes.Add);

        service.CurrentLanguage = language;

        Assert.Equal("Vietnamese", service.CurrentLanguage);
        Assert.Empty(changes);
        Assert.False(store.HasKey(LocalizationService.LanguageKey));
    }

    [Fact]
    public void Change_event_fires_once_per_actual_change()
    {
        var service = NewService();
        var changes = new List<string>();
        using var _ = service.LanguageChanged.Subscribe(changes.Add);

        service.CurrentLanguage = "Vietnamese";
        // "vi" resolves to the language already in use, so it raises no event. The list also shows
        // that subscribing does not deliver the starting language.
        service.CurrentLanguage = "vi";
        service.CurrentLanguage = "English";

        Assert.Equal(["Vietnamese", "English"], changes);
    }

    [Theory]
    [InlineData("English", "hello", "Hello Minh!")]
    [InlineData("Vietnamese", "hello", "Xin chào Minh!")]
    [InlineData("Vietnamese", "two", "7 và Minh")]
    [InlineData("Vietnamese", "only_english", "Only in English")]
    [InlineData("Portuguese", "price", "Minh coins")]
    [InlineData("Vietnamese", "nowhere", "nowhere")]
    public void Translates_with_arguments_and_falls_back_to_English_then_the_key(string language, string key, string expected)
    {
        var service = NewService();
        service.CurrentLanguage = language;
        // The same two arguments serve each case: "{1} và {0}" gives "7 và Minh", while texts
        // using only {0} ignore the 7. Portuguese has no "price", so the English "{0} coins" is
        // filled in.
        Assert.Equal(expected, service.Translate(key, "Minh", 7));
    }

    [Fact]
    public void Text_without_arguments_is_returned_as_written()
    {
        var service = NewService();
        // Formatting has to be skipped when there are no arguments, as string.Format would throw
        // on the unfilled {0}.
        Assert.Equal("Hello {0}!", service.Translate("hello"));
    }

    [Fact]
    public void Numbers_are_formatted_with_the_invariant_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is changed. Formatting with the current
        // culture would now give "1,5 coins".
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            Assert.Equal("1.5 coins", NewService().Translate("price", 1.5));
        }
        finally
        {
            // Restored even if the assertion fails, so the comma does not reach code that runs
            // later on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_text_that_does_not_fit_its_arguments_is_shown_unformatted_and_logged()
    {
        var service = NewService("vi");
        var errors = new List<string>();
        using var _ = Log.Listen((level, message) =>
        {
            if (level == LogLevel.Error && message.Contains("\"broken\"")) errors.Add(message);
        });

        // {1} asks for a second argument but only one is given, so formatting fails. The raw text
        // is returned and the failure logged once, without an exception reaching the caller.
        Assert.Equal("{1}", service.Translate("broken", "only one"));
        Assert.Single(errors);
    }

    [Fact]
    public void A_missing_term_is_logged_once_naming_its_key()
    {
        var service = NewService("vi");
        service.WarnOnMissingTerm = true;
        var warnings = new List<string>();
        using var _ = Log.Listen((level, message) =>
        {
            if (level == LogLevel.Warning && message.Contains("only_english")) warnings.Add(message);
        });

        // The English text exists, yet the term still counts as missing because Vietnamese lacks
        // it. The second call must not log again.
        service.Translate("only_english");
        service.Translate("only_english");

        Assert.Equal(["[Localization] Missing term \"only_english\" in Vietnamese"], warnings);
    }

    [Fact]
    public void Missing_terms_are_silent_when_the_warning_is_off()
    {
        var service = NewService("vi");
        service.WarnOnMissingTerm = false;
        var warnings = new List<string>();
        using var _ = Log.Listen((level, message) =>
        {
            // No level filter here, so a message of any severity about this key would fail the
            // test.
            if (message.Contains("\"price_silent\"")) warnings.Add(message);
        });

        Assert.Equal("price_silent", service.Translate("price_silent"));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("""[ "not", "an", "object" ]""")]
    [InlineData("""{ "hello": 3 }""")]
    [InlineData("""{ "hello": """)]
    [InlineData("{}")]
    public void A_broken_table_leaves_its_language_out(string json)
    {
        // The cases are an array, a number as text, JSON that breaks off and an object without
        // terms. Each removes only Vietnamese, and the start falls back to English.
        var resources = new Dictionary<string, string>(Resources) { ["Localization/Vietnamese"] = json };
        var service = NewService("vi-VN", resources);

        Assert.False(service.HasLanguage("Vietnamese"));
        Assert.Equal("English", service.CurrentLanguage);
        Assert.Equal("Hello A!", service.Translate("hello", "A"));
    }

    [Fact]
    public void A_null_text_shows_the_English_one()
    {
        // A null entry must not reach the screen as empty text; the English text takes its place
        // and still gets its arguments.
        var resources = new Dictionary<string, string>(Resources) { ["Localization/Vietnamese"] = """{ "hello": null }""" };
        var service = NewService("vi", resources);
        Assert.Equal("Hello A!", service.Translate("hello", "A"));
    }

    [Fact]
    public void Without_English_it_starts_in_the_first_language_it_has()
    {
        var resources = new Dictionary<string, string> { ["Localization/Portuguese"] = """{ "hello": "Olá {0}!" }""" };
        // Neither the system language nor English has a table, so the first language on offer is
        // taken.
        Assert.Equal("Portuguese", NewService("zh", resources).CurrentLanguage);
    }

    [Fact]
    public void Default_loader_reads_the_shipped_tables_next_to_the_program()
    {
        // Loader and catalogue are left out, so the defaults are what is tested here, including
        // the order of the shipped languages.
        var service = new LocalizationService(store, systemLanguage: () => "vi-VN");

        Assert.Equal(Languages.Shipped.Select(l => l.Name), service.Languages.Select(l => l.Name));
        Assert.Equal("Vietnamese", service.CurrentLanguage);
        // The expected text is built with Replace from the table itself, so rewording the
        // translation does not break the test.
        Assert.Equal(TermTables.Of(Languages.Vietnamese)["nickname_taken"].Replace("{0}", "Minh"),
            service.Translate("nickname_taken", "Minh"));
    }
}
