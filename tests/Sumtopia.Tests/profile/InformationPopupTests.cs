/*
 * Checks the game information and company information popups, which take their texts and links
 * from the DataConfigMenuSetting asset. Opened links and shared texts are recorded by ProfileGame
 * instead of leaving the game, and the tests compare them with the same asset. Both popups inherit
 * their link buttons from UIPopupOpenLinkBase, so one test runs over both.
 */
using Sumtopia.Core;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Profile;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Profile;

[Collection(HeadlessHostCollection.Name)]
public sealed class InformationPopupTests : IDisposable
{
    private readonly ProfileGame g = new();
    /// <summary>
    /// Loaded when the test class is built, so it is there even in the test that later hides the
    /// asset from the popups.
    /// </summary>
    private readonly DataConfigMenuSetting asset = DataConfigMenuSetting.Load()!;

    public void Dispose() => g.Dispose();

    [Fact]
    public void game_information_shows_the_product_name_and_only_the_google_play_button_which_opens_the_store_page()
    {
        var popup = g.Open<UIPopupGameInfo>();
        Assert.Equal("Sumtopia", popup.txtNameGame!.Text);
        Assert.True(popup.btnGooglePlay!.Node.ActiveSelf);
        Assert.False(popup.btnAppleStore!.Node.ActiveSelf);

        g.Game.Click(popup.btnGooglePlay);
        Assert.Equal([asset.androidLink], g.Links.Opened);
    }

    [Fact]
    public void share_hands_on_exactly_the_store_text_with_no_subject_and_says_so_for_a_moment()
    {
        var popup = g.Open<UIPopupGameInfo>();
        Assert.False(popup.shareNotice!.ActiveSelf);
        g.Game.Click(popup.btnShare!);

        Assert.Equal([("Download on Google Play : " + asset.androidLink, "")], g.Share.Texts);
        Assert.True(popup.shareNotice.ActiveSelf);
        // Goes 0.1 s past the notice's own time, so the check does not fall on its last frame.
        g.Game.StepSeconds(UIPopupGameInfo.NoticeSeconds + 0.1f);
        Assert.False(popup.shareNotice.ActiveSelf);
    }

    /// <summary>
    /// Pairs a button with the asset field it should open. Both are looked up by reflection as
    /// public fields, so turning one into a property would break the lookup.
    /// </summary>
    public static TheoryData<string, string> LinkButtons => new()
    {
        { nameof(UIPopupOpenLinkBase.btnQW), nameof(DataConfigMenuSetting.quillLink) },
        { nameof(UIPopupOpenLinkBase.btnFacebook), nameof(DataConfigMenuSetting.facebookLink) },
        { nameof(UIPopupOpenLinkBase.btnYoutube), nameof(DataConfigMenuSetting.youtubeLink) },
        { nameof(UIPopupOpenLinkBase.btnTwitter), nameof(DataConfigMenuSetting.twitterLink) },
    };

    [Theory]
    [MemberData(nameof(LinkButtons))]
    public void each_link_button_opens_its_address_in_both_popups(string button, string field)
    {
        var expected = (string)typeof(DataConfigMenuSetting).GetField(field)!.GetValue(asset)!;
        Assert.StartsWith("https://", expected);
        // The second place stays null until the first popup has closed, so the two are never open
        // together.
        UIPopupOpenLinkBase[] popups = [g.Open<UIPopupGameInfo>(), null!];
        Click(popups[0], button);
        g.Game.Run(g.Ui.Popup.Close());
        popups[1] = g.Open<UIPopupAboutUs>();
        Click(popups[1], button);
        Assert.Equal([expected, expected], g.Links.Opened);
    }

    private void Click(UIPopupOpenLinkBase popup, string button) =>
        g.Game.Click((Button)typeof(UIPopupOpenLinkBase).GetField(button)!.GetValue(popup)!);

    [Fact]
    public void company_information_shows_the_address_phone_and_mail_of_the_asset()
    {
        var popup = g.Open<UIPopupAboutUs>();
        Assert.Equal(asset.address, popup.txtAddress!.Text);
        Assert.Equal(asset.phone, popup.txtPhone!.Text);
        Assert.Equal(asset.mail, popup.txtEmail!.Text);
    }

    [Fact]
    public void a_missing_asset_logs_its_line_and_both_popups_still_open_with_nothing_to_open()
    {
        var shipped = Utils.State.TextResourceReader;
        // Only the path of this asset gives null; every other path still goes to the shipped
        // reader, so the popups can load the rest.
        Utils.State.TextResourceReader = path => path == DataConfigMenuSetting.ResourcePath ? null : shipped(path);

        var info = g.Open<UIPopupGameInfo>();
        g.Game.Click(info.btnGooglePlay!);
        g.Game.Run(g.Ui.Popup.Close());
        var about = g.Open<UIPopupAboutUs>();
        g.Game.Click(about.btnQW!);

        // One error for each popup opened. The clicks open no link, and the address is an empty
        // text.
        Assert.Equal(2, g.Errors.Count(e => e.Contains(DataConfigMenuSetting.MissingError)));
        Assert.Empty(g.Links.Opened);
        Assert.Equal("", about.txtAddress!.Text);
    }
}
