/*
 * Checks the component that keeps a Label's text in step with a term and the current language,
 * inside a headless game. The service is registered with the game's host and reaches the component
 * by injection, either when a scene opens or through an explicit Injector call. Titled builds each
 * label with a placeholder text, so an assertion can tell whether the component has written to it.
 */
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Localization;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class LocalizedLabelTests : IDisposable
{
    private readonly LocalizationService service = new(
        new MemoryKeyValueStore(),
        path => path switch
        {
            "Localization/English" => """{ "racing": "Racing", "fishing": "Fishing", "taken": "{0} is taken" }""",
            "Localization/Vietnamese" => """{ "racing": "Đua xe", "fishing": "Câu cá", "taken": "{0} đã có người dùng" }""",
            _ => null,
        },
        () => "en");

    private readonly HeadlessGame game = new();

    /// <summary>
    /// Field initialisers run before this body, so service and game both exist. Registration must
    /// come before a test opens a scene, since the components get the service by injection.
    /// </summary>
    public LocalizedLabelTests()
    {
        var localization = service;
        game.Host.InstallServices(services => services.AddSingleton<ILocalizationService>(localization));
    }

    public void Dispose() => game.Dispose();

    private static Label Titled(Scene scene, string name, string? term, bool active = true)
    {
        var node = new Node(name, new RectTransform());
        scene.Add(node);
        // The node gets its active state before the components are added, so a hidden label is
        // never active with them in place.
        node.SetActive(active);
        var label = node.AddComponent<Label>();
        label.Text = "placeholder";
        node.AddComponent<LocalizedLabel>().Term = term;
        return label;
    }

    [Fact]
    public void A_label_in_a_scene_shows_its_term_and_follows_the_language()
    {
        Label title = null!;
        game.Open("Home", scene => title = Titled(scene, "Title", "racing"));
        Assert.Equal("Racing", title.Text);

        service.CurrentLanguage = "Vietnamese";
        Assert.Equal("Đua xe", title.Text);

        // SetTerm shows the new term at once and keeps its argument, which is filled in again when
        // the language changes below.
        title.GetComponent<LocalizedLabel>()!.SetTerm("taken", "Minh");
        Assert.Equal("Minh đã có người dùng", title.Text);
        service.CurrentLanguage = "English";
        Assert.Equal("Minh is taken", title.Text);
    }

    [Fact]
    public void A_label_made_while_the_scene_runs_shows_its_term_once_injected()
    {
        var scene = game.EmptyScene();
        var label = Titled(scene, "Late", "fishing");
        // The scene is already running, so the new component has no service yet and its term alone
        // changes nothing.
        Assert.Equal("placeholder", label.Text);

        Injector.Inject(label.Node);

        Assert.Equal("Fishing", label.Text);
        service.CurrentLanguage = "Vietnamese";
        Assert.Equal("Câu cá", label.Text);
    }

    [Fact]
    public void A_hidden_label_takes_the_current_language_when_first_shown()
    {
        Label hidden = null!;
        game.Open("Home", scene => hidden = Titled(scene, "Hidden", "racing", active: false));
        // The change happens while the node is inactive and leaves the placeholder alone.
        // Activation then has to read the current language, not the one from when the scene
        // opened.
        service.CurrentLanguage = "Vietnamese";
        Assert.Equal("placeholder", hidden.Text);

        hidden.Node.SetActive(true);

        Assert.Equal("Đua xe", hidden.Text);
    }

    [Fact]
    public void A_destroyed_label_stops_following()
    {
        Label title = null!;
        game.Open("Home", scene => title = Titled(scene, "Title", "racing"));

        Node.Destroy(title.Node);
        // The language changes only after a game step, so the test asks nothing of the label
        // between Destroy and the next frame.
        game.Step();
        service.CurrentLanguage = "Vietnamese";

        Assert.Equal("Racing", title.Text);
    }

    [Fact]
    public void A_label_without_a_term_keeps_its_own_text()
    {
        Label plain = null!;
        game.Open("Home", scene => plain = Titled(scene, "Plain", null));
        service.CurrentLanguage = "Vietnamese";
        // With no term the component must leave the text alone, both when the scene opens and when
        // the language changes.
        Assert.Equal("placeholder", plain.Text);
    }

    [Fact]
    public void A_label_whose_term_is_cleared_keeps_the_text_set_on_it()
    {
        Label name = null!;
        game.Open("Home", scene => name = Titled(scene, "Name", "racing"));
        var localized = name.GetComponent<LocalizedLabel>()!;

        // Clearing the term hands the text back to the caller, and a language change no longer
        // overwrites it. Setting a term again applies it at once in the current language and
        // resumes following.
        localized.Term = null;
        name.Text = "Minh";
        service.CurrentLanguage = "Vietnamese";
        Assert.Equal("Minh", name.Text);

        localized.Term = "fishing";
        Assert.Equal("Câu cá", name.Text);
        service.CurrentLanguage = "English";
        Assert.Equal("Fishing", name.Text);
    }

    [Theory]
    [InlineData("English", "Oops! No internet.")]
    [InlineData("Russian", "Ой! Нет интернета.")]
    public void The_service_reads_the_shipped_tables_from_the_resources(string language, string start)
    {
        // No loader is passed, so the default one reads the shipped tables. The initialiser sets
        // the language after the constructor has started in English.
        var shipped = new LocalizationService(new MemoryKeyValueStore(), systemLanguage: () => "en") { CurrentLanguage = language };
        Assert.StartsWith(start, shipped.Translate("check_internet"));
    }
}
