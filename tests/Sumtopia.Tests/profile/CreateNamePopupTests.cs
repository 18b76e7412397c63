using R3;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Profile;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Profile;

public sealed class NicknameRuleTests
{
    /// <summary>
    /// Fifteen characters pass and sixteen fail. The row ending in a line break matters if the rule
    /// is a regular expression, since $ also matches just before a final line break. Null has to
    /// give false and not throw.
    /// </summary>
    [Theory]
    [InlineData("Tom 123", true)]
    [InlineData("Abcdefghijklmno", true)]
    [InlineData("7", true)]
    [InlineData("Tom_123", false)]
    [InlineData("Tôm", false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData("               ", false)]
    [InlineData("Abcdefghijklmnop", false)]
    [InlineData("Tom\n", false)]
    [InlineData("Tom\t1", false)]
    [InlineData(null, false)]
    public void a_name_is_one_to_fifteen_plain_letters_digits_or_spaces_and_not_only_spaces(string? name, bool valid) =>
        Assert.Equal(valid, CreateNamePopup.ValidateName(name));
}

[Collection(HeadlessHostCollection.Name)]
public sealed class CreateNamePopupTests : IDisposable
{
    private readonly ProfileGame g = new();
    private readonly List<bool> results = [];
    /// <summary>
    /// Set when the result stream ends, which is checked apart from the value it emitted before.
    /// </summary>
    private bool completed;

    public void Dispose() => g.Dispose();

    /// <summary>
    /// An empty name skips the saving, so the popup opens with no stored nickname at all.
    /// </summary>
    private CreateNamePopup OpenPopup(string stored = "Anna")
    {
        if (stored.Length > 0) g.Player.SaveNickName(stored);
        var popup = g.Open<CreateNamePopup>();
        popup.ResultObservable.Subscribe(results.Add, _ => completed = true);
        return popup;
    }

    /// <summary>
    /// Both answers are tasks that are already finished, so no waiting for a backend gets into the
    /// timing.
    /// </summary>
    private static Task<BackendResult<AccountInfo>> Taken(string name) =>
        Task.FromResult(BackendResult<AccountInfo>.Failure(BackendError.NameTaken, "taken"));

    private static Task<BackendResult<AccountInfo>> Accepted(string name) =>
        Task.FromResult(BackendResult<AccountInfo>.Success(new AccountInfo("7", name)));

    /// <summary>
    /// The 0.6 s covers whichever follows the click: the popup closing, or the information popup
    /// opening over it.
    /// </summary>
    private void Confirm(CreateNamePopup popup, string name)
    {
        popup._nameInput!.Text = name;
        g.Game.Click(popup._confirmBt!);
        g.Game.StepSeconds(0.6f);
    }

    [Fact]
    public void a_taken_name_stacks_the_information_popup_and_the_popup_comes_back_usable_then_a_free_name_is_stored()
    {
        g.Backend.DisplayNameAnswer = n => n == "tom" ? Taken(n) : Accepted(n);
        var popup = OpenPopup();
        Confirm(popup, "tom");

        var info = g.Ui.Popup.GetView<InfoPopup>()!;
        Assert.Equal(CreateNamePopup.FailedTitle, info.titleText!.Text);
        Assert.Contains("tom", info.messageText!.Text);
        // The nickname popup is not closed but put on the stack below the message, which is how it
        // can come back with its text.
        Assert.Equal([popup], ((PopupController)g.Ui.Popup).StackedPopups);
        Assert.False(g.LoadingShown);
        Assert.Equal("Anna", g.Player.GetNickName(false));

        g.Game.Click(info._closeBt!);
        g.Game.StepSeconds(0.6f);
        Assert.True(info.IsDestroyed);
        Assert.True(popup.Node.ActiveInHierarchy);
        Assert.Equal("tom", popup._nameInput!.Text);
        Assert.True(popup._confirmBt!.Interactable);
        Assert.True(popup._closeBt!.Interactable);
        // A refused name is not a result: nothing may be emitted until the player succeeds or
        // cancels.
        Assert.Empty(results);

        Confirm(popup, "Tommy");
        Assert.Equal("Tommy", g.Player.GetNickName(false));
        Assert.True(popup.IsDestroyed);
        Assert.Equal([true], results);
        Assert.True(completed);
        // Each confirm connects with the name just typed, so the refused one is in the list as
        // well.
        Assert.Equal(["tom", "Tommy"], g.Rooms.Connects);
    }

    /// <summary>
    /// The last two rows have the same flags and differ only by their name, which the test uses to
    /// choose the backend's answer.
    /// </summary>
    public static TheoryData<string, bool, bool, string?> Failures => new()
    {
        // case, connects, logged in, message term (none: no information popup)
        { "connect fails", false, true, null },
        { "not logged in", true, false, "check_internet" },
        { "server error", true, true, "check_internet" },
        { "no answer in 10 s", true, true, "check_internet" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void every_failure_stores_nothing_hides_the_overlay_and_leaves_both_buttons_working(string failure, bool connects, bool loggedIn, string? term)
    {
        g.Rooms.ConnectAnswer = connects;
        g.Backend.IsLoggedIn = loggedIn;
        // Nobody completes this task source, so the call stays open and only the popup's own time
        // limit can end it.
        g.Backend.DisplayNameAnswer = failure == "no answer in 10 s"
            ? _ => new TaskCompletionSource<BackendResult<AccountInfo>>().Task
            : _ => Task.FromResult(BackendResult<AccountInfo>.Failure(BackendError.Server, "boom"));
        var popup = OpenPopup();
        popup._nameInput!.Text = "Bella";
        g.Game.Click(popup._confirmBt!);
        // The wait runs on the game clock, so the whole time limit is stepped through, plus 0.6 s
        // for the message to open.
        g.Game.StepSeconds(failure == "no answer in 10 s" ? CreateNamePopup.BackendTimeoutSeconds + 0.6f : 0.6f);

        Assert.False(g.LoadingShown);
        Assert.Equal("Anna", g.Player.GetNickName(false));
        Assert.Empty(results);
        var info = g.Ui.Popup.GetView<InfoPopup>();
        if (term == null)
        {
            Assert.Null(info);
        }
        else
        {
            Assert.Equal(g.Localization.Translate(term), info!.messageText!.Text);
            // The message lies over the nickname popup and must be closed before the buttons below
            // are checked.
            g.Game.Click(info._closeBt!);
            g.Game.StepSeconds(0.6f);
        }
        Assert.True(popup._confirmBt!.Interactable);
        Assert.True(popup._closeBt!.Interactable);
    }

    [Fact]
    public void cancel_gives_exactly_one_false_and_completes()
    {
        var popup = OpenPopup();
        g.Game.Click(popup._closeBt!);
        g.Game.StepSeconds(0.6f);
        Assert.Equal([false], results);
        Assert.True(completed);
        Assert.True(popup.IsDestroyed);
        Assert.Equal("Anna", g.Player.GetNickName(false));
    }

    [Theory]
    [InlineData("Tom_123", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("Tom 123", true)]
    public void the_confirm_button_follows_the_rule_as_the_field_changes(string name, bool enabled)
    {
        var popup = OpenPopup();
        // The button must follow the text at once, as no frame is stepped before it is read.
        popup._nameInput!.Text = name;
        Assert.Equal(enabled, popup._confirmBt!.Interactable);
    }

    [Fact]
    public void with_no_stored_name_the_popup_shows_and_stores_a_random_one()
    {
        var popup = OpenPopup(stored: "");
        var shown = popup._nameInput!.Text;
        // Eight lower-case hex digits also meet the nickname rule, so the random name could be
        // confirmed as it stands.
        Assert.Matches("^[0-9a-f]{8}$", shown);
        // The name is stored by opening alone, without a click on confirm.
        Assert.Equal(shown, g.Store.GetString("NickName", ""));
    }
}
