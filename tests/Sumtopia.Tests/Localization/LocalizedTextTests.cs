/*
 * Checks LocalizedText, which ties a term to a callback instead of a Label. Each test collects the
 * texts passed to the callback, so the list shows both what was shown and how often.
 */
using Sumtopia.Engine;
using Sumtopia.Platform.Localization;

namespace Sumtopia.Tests.Localization;

public class LocalizedTextTests
{
    private readonly LocalizationService service = new(
        new MemoryKeyValueStore(),
        path => path switch
        {
            "Localization/English" => """{ "racing": "Racing", "taken": "{0} is taken" }""",
            "Localization/Vietnamese" => """{ "racing": "Đua xe", "taken": "{0} đã có người dùng" }""",
            _ => null,
        },
        () => "en");

    [Fact]
    public void Label_follows_the_language_with_its_arguments()
    {
        var shown = new List<string>();
        // The constructor already shows the English text; the language change then adds exactly
        // one more.
        using var text = new LocalizedText(service, shown.Add, "taken", "Minh");

        service.CurrentLanguage = "Vietnamese";

        Assert.Equal(["Minh is taken", "Minh đã có người dùng"], shown);
    }

    [Fact]
    public void Label_without_a_term_keeps_its_text_until_one_is_set()
    {
        var shown = new List<string>();
        using var text = new LocalizedText(service, shown.Add);
        // Without a term, neither construction nor a language change calls the callback. SetTerm
        // then shows the text at once, in Vietnamese.
        service.CurrentLanguage = "Vietnamese";
        Assert.Empty(shown);

        text.SetTerm("racing");
        service.CurrentLanguage = "English";

        Assert.Equal(["Đua xe", "Racing"], shown);
    }

    [Fact]
    public void Disposed_label_stops_following()
    {
        var shown = new List<string>();
        var text = new LocalizedText(service, shown.Add, "racing");

        text.Dispose();
        service.CurrentLanguage = "Vietnamese";
        // After Dispose even a direct Refresh must not reach the callback, not just the language
        // event.
        text.Refresh();

        Assert.Equal(["Racing"], shown);
    }
}
