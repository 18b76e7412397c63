/*
 * Checks the settings layer together with the popups it opens: age, language, nickname, avatar and
 * messages. The layer reads the stored values when it opens and redraws its text, flag or picture
 * once a popup has changed them. Choosing the camera in the avatar popup leads on to the layer's
 * camera screen, where a shot is cropped, stored and shown. Most tests store an age first, since
 * the age popup would otherwise open over the layer.
 */
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Platform.Localization;
using Sumtopia.Profile;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Profile;

[Collection(HeadlessHostCollection.Name)]
public sealed class SettingLayerTests : IDisposable
{
    private readonly ProfileGame g = new();

    public void Dispose() => g.Dispose();

    /// <summary>
    /// With no age the layer shows "0", unlike the age popup, whose slider text is a dash.
    /// </summary>
    [Theory]
    [InlineData(0, true, "0")]
    [InlineData(7, false, "7")]
    [InlineData(20, false, "20+")]
    public void the_age_popup_opens_by_itself_only_while_no_age_is_stored(int age, bool opens, string shown)
    {
        g.Player.SaveAge(age);
        var layer = g.OpenSettings();
        Assert.Equal(opens, g.Ui.Popup.GetView<SettingAgePopup>() != null);
        Assert.Equal(shown, layer.ageTxt!.Text);
    }

    [Fact]
    public void saving_an_age_in_the_first_popup_redraws_the_age_text()
    {
        // No age is stored in this test, so the age popup is already open when OpenSettings
        // returns.
        var layer = g.OpenSettings();
        var popup = g.Ui.Popup.GetView<SettingAgePopup>()!;
        popup.ageSlider!.Value = 20;
        g.Game.Click(popup.saveBtn!);
        g.Game.StepSeconds(0.6f);
        Assert.Equal("20+", layer.ageTxt!.Text);
        Assert.Equal(20, g.Player.GetAge());
    }

    [Fact]
    public void turning_sound_off_clicks_and_turning_it_back_on_is_silent_and_both_are_stored()
    {
        g.Player.SaveAge(8);
        var layer = g.OpenSettings();
        var before = g.Played.Count;

        g.Game.Click(layer.btnSound!);
        Assert.False(Config.isSound);
        // The fallback is 1, so a 0 can only come from a value that was really written.
        Assert.Equal(0, g.Store.GetInt("sound", 1));
        Assert.Same(layer.soundOFF, layer.soundImage!.Sprite);
        // Turning the sound off adds one entry to Played. Turning it back on adds none, which is
        // why the same count is expected again below.
        Assert.Equal(before + 1, g.Played.Count);

        g.Game.Click(layer.btnSound!);
        Assert.True(Config.isSound);
        Assert.Same(layer.soundON, layer.soundImage.Sprite);
        Assert.Equal(before + 1, g.Played.Count);

        g.Game.Click(layer.btnMusic!);
        Assert.False(Config.isMusic);
        Assert.Equal(0, g.Store.GetInt("music", 1));
        Assert.Same(layer.musicOFF, layer.musicImage!.Sprite);
    }

    [Fact]
    public void a_language_chosen_in_the_language_popup_shows_its_flag_the_next_frame()
    {
        g.Player.SaveAge(8);
        var layer = g.OpenSettings();
        // The sprite's name ends with the language, which makes it possible to tell which flag is
        // shown.
        Assert.EndsWith("/" + g.Localization.CurrentLanguage, layer.flag!.Sprite!.Name);
        g.Game.Click(layer.btnLanguage!);
        g.Game.StepSeconds(0.6f);
        var popup = g.Ui.Popup.GetView<SettingLanguagePopup>()!;
        g.Game.Click(popup.selectLanguages[2]);
        Assert.Equal(Languages.Spanish, g.Localization.CurrentLanguage);
        // The language itself has changed with the click; the flag needs this one frame to follow.
        g.Game.Step();
        Assert.EndsWith("/Spanish", layer.flag.Sprite!.Name);
    }

    [Fact]
    public void offline_the_nickname_button_opens_one_check_connection_popup_however_often_it_is_pressed()
    {
        g.Player.SaveAge(8);
        g.GameService.IsOfflineMode = true;
        var layer = g.OpenSettings();
        g.Game.Click(layer.changeNameBtn!);
        g.Game.Step();
        // Pressed three times: first with no popup, then one frame later while the message is
        // still opening, and again when it is open. None may open a second message or put one on
        // the stack.
        g.Game.Click(layer.changeNameBtn!);
        g.Game.StepSeconds(0.6f);
        g.Game.Click(layer.changeNameBtn!);

        var info = g.Ui.Popup.GetView<InfoPopup>()!;
        Assert.Equal(SettingLayer.OfflineTitle, info.titleText!.Text);
        Assert.Equal(g.Localization.Translate("check_internet"), info.messageText!.Text);
        Assert.Null(g.Ui.Popup.GetView<CreateNamePopup>());
        Assert.Empty(((PopupController)g.Ui.Popup).StackedPopups);
    }

    [Fact]
    public void online_a_stored_nickname_redraws_the_name_on_the_layer()
    {
        g.Player.SaveAge(8);
        g.GameService.IsOfflineMode = false;
        // The backend accepts whatever name it gets, so the nickname popup closes with success.
        g.Backend.DisplayNameAnswer = n => Task.FromResult(Sumtopia.Online.Backend.BackendResult<Sumtopia.Online.Backend.Contracts.AccountInfo>
            .Success(new Sumtopia.Online.Backend.Contracts.AccountInfo("7", n)));
        var layer = g.OpenSettings();
        g.Game.Click(layer.changeNameBtn!);
        g.Game.StepSeconds(0.6f);
        var popup = g.Ui.Popup.GetView<CreateNamePopup>()!;
        popup._nameInput!.Text = "Tommy";
        g.Game.Click(popup._confirmBt!);
        g.Game.StepSeconds(0.6f);
        Assert.Equal("Tommy", layer.usernameTxt!.Text);
    }

    [Fact]
    public void after_the_avatar_popup_closes_with_a_sample_the_spinner_shows_for_075_s_over_the_new_picture()
    {
        g.Player.SaveAge(8);
        var layer = g.OpenSettings();
        Assert.False(layer.Loading!.ActiveSelf);
        g.Game.Click(layer.changeAvtBtn!);
        g.Game.StepSeconds(0.6f);
        var popup = g.Ui.Popup.GetView<ChangeAvatarPopup>()!;
        g.Game.Click(popup.sampleAvtBtns[5]);
        g.Game.Click(popup._closeBt!);
        // Waits for the spinner to appear, because it starts only after the popup has closed; the
        // times below count from this frame.
        Assert.True(g.Game.StepUntil(() => layer.Loading.ActiveSelf, 2f));

        // The sample's width of 256 shows that the new picture is already in place under the
        // spinner.
        Assert.Equal(256, layer.avt!.Texture!.Width);
        // The two steps lie on either side of 0.75 s: after 0.7 s the spinner still shows, after
        // 0.8 s it is gone.
        g.Game.StepSeconds(0.7f);
        Assert.True(layer.Loading.ActiveSelf);
        g.Game.StepSeconds(0.1f);
        Assert.False(layer.Loading.ActiveSelf);
        Assert.True(File.Exists(g.AvatarFile));
    }

    [Fact]
    public void a_photo_is_shot_cropped_stored_and_the_camera_stopped()
    {
        g.Player.SaveAge(8);
        var layer = g.OpenSettings();
        g.Game.Click(layer.changeAvtBtn!);
        g.Game.StepSeconds(0.6f);
        g.Game.Click(g.Ui.Popup.GetView<ChangeAvatarPopup>()!.cameraBtn!);
        g.Game.StepSeconds(0.6f);
        // The popup has closed by now, but the camera screen follows only a little later, within
        // the next 0.5 s.
        Assert.False(layer.AppCamera!.ActiveSelf);
        g.Game.StepSeconds(0.5f);
        Assert.True(layer.AppCamera.ActiveSelf);

        var capture = layer.AppCamera.GetComponent<TakePhotoController>()!;
        var camera = Assert.Single(g.Camera.Opened);
        Assert.True(camera.IsPlaying);
        g.Game.Step(2);
        g.Game.Click(capture.ShootBtn!);
        // The shot opens the cropper with the flipped start setting and ends the camera's playing
        // at once, before the crop is accepted.
        Assert.True(g.Cropper.IsCropperOpen);
        Assert.True(g.Cropper.Settings!.StartFlipped);
        Assert.False(camera.IsPlaying);
        // a second shot while the cropper is open does nothing
        g.Game.Click(capture.ShootBtn!);

        g.Cropper.Accept();
        // Long enough for the picture to be stored and for the spinner's 0.75 s to run out.
        g.Game.StepSeconds(0.8f);
        // One stop over the whole flow, with the ignored second shot and the closing of the screen
        // included.
        Assert.Equal(1, camera.Stops);
        Assert.False(layer.AppCamera.ActiveSelf);
        Assert.False(layer.Loading!.ActiveSelf);
        // The stored file has the cropped width, not that of the camera picture.
        Assert.Equal(165, ImageDecoder.Load(g.AvatarFile).Width);
    }

    [Fact]
    public void a_photo_that_cannot_be_stored_hides_the_spinner_and_says_so()
    {
        g.Player.SaveAge(8);
        var layer = g.OpenSettings();
        // A folder at the avatar file's path makes writing the file fail.
        Directory.CreateDirectory(g.AvatarFile);
        // Calls the handler directly with a finished picture, leaving out camera and cropper. Run
        // returns only if the handler deals with the failure itself.
        g.Game.Run(layer.HandleShootPhotoDone(Texture.SolidColor(Color.White, 165)));
        g.Game.StepSeconds(0.6f);

        Assert.False(layer.Loading!.ActiveSelf);
        Assert.NotNull(g.Ui.Popup.GetView<InfoPopup>());
        // Only the start of the line is compared, as the rest may depend on the system's own error
        // text.
        Assert.Contains(g.Errors, e => e.StartsWith("avatar could not be stored"));
    }
}
