using R3;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Platform.Camera;
using Sumtopia.Profile;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Profile;

[Collection(HeadlessHostCollection.Name)]
public sealed class ChangeAvatarPopupTests : IDisposable
{
    private readonly ProfileGame g = new();
    private readonly List<bool> results = [];

    public void Dispose() => g.Dispose();

    private ChangeAvatarPopup Open()
    {
        var popup = g.Open<ChangeAvatarPopup>();
        popup.ResultObservable.Subscribe(results.Add);
        return popup;
    }

    /// <summary>
    /// The 0.6 s lets the popup finish closing, so that both the result and the avatar file can be
    /// checked afterwards.
    /// </summary>
    private void Close(ChangeAvatarPopup popup)
    {
        g.Game.Click(popup._closeBt!);
        g.Game.StepSeconds(0.6f);
    }

    /// <summary>
    /// Measures the file on disk and not the popup's texture, so it shows what was really stored.
    /// </summary>
    private (int, int) StoredSize()
    {
        var stored = ImageDecoder.Load(g.AvatarFile);
        return (stored.Width, stored.Height);
    }

    [Fact]
    public void a_sample_then_close_stores_the_sample_and_reports_false()
    {
        var popup = Open();
        g.Game.Click(popup.sampleAvtBtns[3]);
        // The same texture object is expected, before any frame is stepped: the choice shows at
        // once.
        Assert.Same(popup.sampleAvts!.samples[3], popup.avatar!.Texture);
        Close(popup);

        Assert.Equal([false], results);
        // A sample is stored at its full 256 by 256, without the crop to 165 that a gallery
        // picture goes through.
        Assert.Equal((256, 256), StoredSize());
    }

    [Fact]
    public void closing_without_a_choice_stores_nothing()
    {
        Close(Open());
        Assert.Equal([false], results);
        Assert.False(File.Exists(g.AvatarFile));
    }

    [Fact]
    public void a_sample_then_the_camera_closes_with_true_and_stores_nothing()
    {
        // True means that the player wants the camera, so the sample chosen just before is dropped
        // and no file appears.
        var popup = Open();
        g.Game.Click(popup.sampleAvtBtns[0]);
        g.Game.Click(popup.cameraBtn!);
        g.Game.StepSeconds(0.6f);

        Assert.Equal([true], results);
        Assert.True(popup.IsDestroyed);
        Assert.False(File.Exists(g.AvatarFile));
    }

    [Fact]
    public void a_gallery_picture_is_loaded_at_most_512_cropped_to_165_and_stored_on_close()
    {
        // Wider than 512 on purpose: the long side becomes 512 and the other 800 * 512 / 1200 =
        // 341.3, cut to 341.
        var path = TestPictures.WritePng(g.Folder, "holiday.png", 1200, 800);
        var popup = Open();
        g.Game.Click(popup.galleryBtn!);
        // The first pick is still unanswered here, so the second click must not start another one.
        g.Game.Click(popup.galleryBtn!);
        Assert.Equal(1, g.Gallery.Picks);

        g.Gallery.Answer(path);
        Assert.Equal((512, 341), (g.Cropper.Picture!.Width, g.Cropper.Picture.Height));
        // Kept in a local so its disposal can be checked after the crop, when only the 165 by 165
        // result is still needed.
        var loaded = g.Cropper.Picture;
        g.Cropper.Accept();
        Assert.True(loaded.IsDisposed);
        Assert.Equal((165, 165), (popup.avatar!.Texture!.Width, popup.avatar.Texture.Height));

        Close(popup);
        Assert.Equal((165, 165), StoredSize());
    }

    /// <summary>
    /// The test compares these names as text to choose its steps, so a renamed row must be renamed
    /// there too.
    /// </summary>
    public static TheoryData<string> Unchanged => ["cancelled pick", "cancelled crop", "corrupt file"];

    [Theory]
    [MemberData(nameof(Unchanged))]
    public void a_cancelled_pick_or_crop_or_a_corrupt_file_leaves_the_picture(string how)
    {
        var path = how == "corrupt file" ? Path.Combine(g.Folder, "broken.jpg") : TestPictures.WritePng(g.Folder, "p.png", 600, 600);
        // The file exists but holds only seven bytes, so the failure comes from loading a picture
        // and not from a missing path.
        if (how == "corrupt file") File.WriteAllBytes(path, [0xFF, 0xD8, 0xFF, 0xE0, 0, 1, 2]);
        var popup = Open();
        var shown = popup.avatar!.Texture;
        g.Game.Click(popup.galleryBtn!);
        // Null is the answer of a player who left the gallery without choosing.
        g.Gallery.Answer(how == "cancelled pick" ? null : path);
        if (how == "cancelled crop") g.Cropper.Cancel();

        Assert.False(g.Cropper.IsCropperOpen);
        Assert.Same(shown, popup.avatar.Texture);
        if (how == "corrupt file") Assert.Contains("Couldn't load texture from " + path, g.Game.Warnings);
        Close(popup);
        // The unchanged picture does not count as a choice, so closing writes no file.
        Assert.False(File.Exists(g.AvatarFile));
    }

    /// <summary>
    /// The row with a settings page expects neither a warning nor a close, as the player is sent to
    /// that page. In "asked without end" no answer ever grants the camera, so the popup has to give
    /// up by itself and show the denied warning.
    /// </summary>
    public static TheoryData<string, bool, CameraPermission, CameraPermission[], bool, int, string?, bool> CameraChecks => new()
    {
        // case, has camera, permission, request answers, can open settings, devices, warning term, closes
        { "no camera", false, CameraPermission.Granted, [], false, 1, ChangeAvatarPopup.NoCameraTerm, false },
        { "granted, no device", true, CameraPermission.Granted, [], false, 0, ChangeAvatarPopup.NoDeviceTerm, false },
        { "denied, no settings page", true, CameraPermission.Denied, [], false, 1, ChangeAvatarPopup.DeniedTerm, false },
        { "denied, settings page", true, CameraPermission.Denied, [], true, 1, null, false },
        { "asked and granted", true, CameraPermission.ShouldAsk, [CameraPermission.Granted], false, 1, null, true },
        { "asked twice then granted", true, CameraPermission.ShouldAsk, [CameraPermission.ShouldAsk, CameraPermission.Granted], false, 1, null, true },
        { "asked without end", true, CameraPermission.ShouldAsk, [CameraPermission.ShouldAsk], false, 1, ChangeAvatarPopup.DeniedTerm, false },
        { "granted", true, CameraPermission.Granted, [], false, 1, null, true },
    };

    [Theory]
    [MemberData(nameof(CameraChecks))]
    public void the_camera_check_warns_opens_settings_or_closes_with_true(string check, bool hasCamera, CameraPermission permission,
        CameraPermission[] answers, bool canOpenSettings, int devices, string? warning, bool closes)
    {
        _ = check; // names the case in the test list
        g.Camera.HasCamera = hasCamera;
        g.Camera.Permission = permission;
        foreach (var a in answers) g.Camera.RequestAnswers.Enqueue(a);
        g.Camera.CanOpenSettings = canOpenSettings;
        if (devices == 0) g.Camera.DeviceList.Clear();
        var popup = Open();
        Assert.False(popup.warningTxt!.Node.ActiveSelf);

        g.Game.Click(popup.cameraBtn!);
        g.Game.StepSeconds(0.6f);

        Assert.Equal(closes ? [true] : [], results);
        // IsDestroyed is asked first, so the warning node is not read once the popup has closed.
        Assert.Equal(warning != null, !popup.IsDestroyed && popup.warningTxt.Node.ActiveSelf);
        if (warning != null) Assert.Equal(g.Localization.Translate(warning), popup.warningTxt.Text);
        // The expected count follows canOpenSettings alone, which works because the only row that
        // sets it also denies the camera.
        Assert.Equal(canOpenSettings ? 1 : 0, g.Camera.SettingsOpened);
        // Holds for each row, but matters most where asking never ends: the popup may not ask more
        // often than its own limit.
        Assert.InRange(g.Camera.Requests, 0, ChangeAvatarPopup.MaxPermissionAsks);
    }
}
