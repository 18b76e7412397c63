/*
 * Checks how an age is worded and how the age and language popups take over, change and store
 * their values. The popup tests drive the real popups through a ProfileGame: they store a value,
 * open the popup, click a button or set the slider, and step the game clock until opening or
 * closing is done. xunit builds a new class instance for each case, so the game and the result
 * list never carry over. The last language test registers its own popup template to get more
 * toggles than scroll targets.
 */
using System.Numerics;
using R3;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;
using Sumtopia.Profile;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Profile;

/// <summary>
/// Needs no game host, because both wordings are called directly with a plain number.
/// </summary>
public sealed class AgeTextTests
{
    /// <summary>
    /// The two wordings differ only at 0, where the settings text keeps the digit and the slider
    /// text has a dash.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "-")]
    [InlineData(7, "7", "7")]
    [InlineData(19, "19", "19")]
    [InlineData(20, "20+", "20+")]
    public void the_age_reads_as_a_number_with_20_as_20_plus_and_the_slider_shows_a_dash_for_none(int age, string settings, string slider)
    {
        Assert.Equal(settings, AgeText.Of(age));
        Assert.Equal(slider, AgeText.OfSlider(age));
    }
}

[Collection(HeadlessHostCollection.Name)]
public sealed class SettingAgePopupTests : IDisposable
{
    private readonly ProfileGame g = new();
    /// <summary>
    /// Gathers what the popup emits, so an empty list means it has not reported yet, which is
    /// different from a reported false.
    /// </summary>
    private readonly List<bool> results = [];

    public void Dispose() => g.Dispose();

    /// <summary>
    /// The age has to be stored before the popup opens, because the slider takes its starting value
    /// from it.
    /// </summary>
    private SettingAgePopup Open(int stored)
    {
        g.Player.SaveAge(stored);
        var popup = g.Open<SettingAgePopup>();
        popup.ResultObservable.Subscribe(results.Add);
        return popup;
    }

    [Theory]
    [InlineData(0, "-", true)]
    [InlineData(7, "7", false)]
    [InlineData(20, "20+", false)]
    public void the_popup_opens_on_the_stored_age_and_warns_while_none_is_chosen(int stored, string shown, bool warning)
    {
        var popup = Open(stored);
        Assert.Equal(stored, popup.ageSlider!.Value);
        Assert.Equal(shown, popup.age!.Text);
        Assert.Equal(warning, popup.warningTxt!.ActiveSelf);
    }

    [Fact]
    public void moving_the_slider_redraws_and_save_stores_the_age_and_reports_true_after_closing()
    {
        var popup = Open(0);
        // Setting Value stands in for a drag. The text and the warning must follow at once, as no
        // frame is stepped before they are read.
        popup.ageSlider!.Value = 20;
        Assert.Equal("20+", popup.age!.Text);
        Assert.False(popup.warningTxt!.ActiveSelf);
        // Taken after the slider moved and before the click, so the equal count at the end shows
        // that saving adds nothing to Played.
        var clicks = g.Played.Count;

        g.Game.Click(popup.saveBtn!);
        // The result must not come with the click itself; it is due only once the popup has
        // closed, within the next 0.6 s.
        Assert.Empty(results);
        g.Game.StepSeconds(0.6f);
        Assert.Equal([true], results);
        Assert.True(popup.IsDestroyed);
        Assert.Equal(20, g.Player.GetAge());
        Assert.Equal(clicks, g.Played.Count);
    }

    [Fact]
    public void the_close_button_stores_nothing_and_reports_false()
    {
        var popup = Open(7);
        // Moves the slider away from the stored 7, so a close that saved by mistake would leave 12
        // behind.
        popup.ageSlider!.Value = 12;
        g.Game.Click(popup._closeBt!);
        g.Game.StepSeconds(0.6f);
        Assert.Equal([false], results);
        Assert.Equal(7, g.Player.GetAge());
    }
}

[Collection(HeadlessHostCollection.Name)]
public sealed class SettingLanguagePopupTests : IDisposable
{
    private readonly ProfileGame g = new();

    public void Dispose() => g.Dispose();

    [Fact]
    public void the_current_language_is_switched_on_and_scrolled_to_its_target()
    {
        // Set before opening, because the popup picks its toggle and its scroll target from the
        // current language at that time.
        g.Localization.CurrentLanguage = Languages.French;
        var popup = g.Open<SettingLanguagePopup>();
        g.Game.StepSeconds(0.1f);

        Assert.Equal(3, popup.startIndex);
        Assert.Equal([false, false, false, true, false, false, false, false], popup.selectLanguages.Select(t => t.IsOn));
        // The content is shifted until the target rests at RestX, so its x is RestX minus the
        // target's own x within the content.
        Assert.Equal(SettingLanguagePopup.RestX - popup.pos[3].LocalPosition.X, popup.contentHolder!.AnchoredPosition.X, 0.01f);
        Assert.True(popup.scrollRect!.ActiveSelf);
    }

    [Fact]
    public void a_toggle_turned_on_switches_the_language_at_once_and_an_unknown_one_keeps_it()
    {
        g.Localization.CurrentLanguage = Languages.English;
        var popup = g.Open<SettingLanguagePopup>();
        g.Game.Click(popup.selectLanguages[1]);
        // The language changes within the click, with no confirm button and no frame in between.
        Assert.Equal(Languages.Vietnamese, g.Localization.CurrentLanguage);

        // Gives the third toggle a name that is no known language. The toggle still turns on, but
        // the language chosen before it stays.
        popup.selectLanguages[2].GetComponent<ItemLanguage>()!.languageName = "Klingon";
        g.Game.Click(popup.selectLanguages[2]);
        Assert.True(popup.selectLanguages[2].IsOn);
        Assert.Equal(Languages.Vietnamese, g.Localization.CurrentLanguage);
    }

    /// <summary>
    /// With eight targets, an index of 8 or more is lowered by eight: 10 gives 2 and 8 gives 0,
    /// while 7 is the last with a target of its own.
    /// </summary>
    [Theory]
    [InlineData(10, 2)]
    [InlineData(7, 7)]
    [InlineData(8, 0)]
    public void a_toggle_past_the_row_of_targets_scrolls_to_the_target_eight_before_it(int index, int target)
    {
        // sixteen toggles over the eight targets, the current language standing at index
        Templates.Register(nameof(SettingLanguagePopup), () => LongList(index));
        // German is the name LongList puts on the toggle at index; the others are called "Other"
        // plus their number, so just one toggle matches.
        g.Localization.CurrentLanguage = Languages.German;
        var popup = g.Open<SettingLanguagePopup>();
        g.Game.StepSeconds(0.1f);

        Assert.True(popup.selectLanguages[index].IsOn);
        Assert.Equal(target, popup.startIndex);
        Assert.Equal(SettingLanguagePopup.RestX - popup.pos[target].LocalPosition.X, popup.contentHolder!.AnchoredPosition.X, 0.01f);
    }

    /// <summary>
    /// Builds the popup with sixteen toggles, of which only the first eight nodes serve as scroll
    /// targets.
    /// </summary>
    private static Node LongList(int currentAt)
    {
        var root = TemplateNodes.Fill(nameof(SettingLanguagePopup)).With<SettingLanguagePopup>();
        var content = TemplateNodes.Ui("Content", new Vector2(4000, 300), anchor: new Vector2(0, 0.5f));
        content.SetParent(root, false);
        var toggles = Enumerable.Range(0, 16).Select(i =>
        {
            // The x position repeats after eight items: item 10 gets 100 + 2 * 250 = 600, the same
            // as item 2.
            var node = TemplateNodes.Ui("Item" + i, new Vector2(200, 200), new Vector2(100 + (i % 8) * 250, 0), new Vector2(0, 0.5f))
                .With<Toggle>()
                .With<ItemLanguage>(l => l.languageName = i == currentAt ? Languages.German : "Other" + i);
            node.SetParent(content, false);
            return node;
        }).ToList();
        var popup = root.GetComponent<SettingLanguagePopup>()!;
        // Points the popup at the new nodes, so it works on this list when it opens.
        popup.contentHolder = (RectTransform)content.Transform;
        popup.selectLanguages = toggles.Select(t => t.GetComponent<Toggle>()!).ToArray();
        popup.pos = toggles.Take(8).Select(t => (RectTransform)t.Transform).ToArray();
        return root;
    }
}
