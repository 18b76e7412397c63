/*
 * Lets the player pick an avatar and keeps track of which textures the popup must release.
 * OnActivated loads the stored picture and wires the buttons; samples and accepted crops then go
 * through Show, which swaps the visible texture. The popup ends in one of two ways: closing it
 * saves a changed picture and emits false, while the camera path closes it through the controller
 * and emits true. Several steps wait on pickers or dialogs, so they check IsDestroyed before
 * touching the popup again.
 */
using R3;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Camera;
using Sumtopia.Platform.Cropper;
using Sumtopia.Platform.Gallery;
using Sumtopia.Platform.Localization;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile;

/// <summary>
/// Chooses the avatar from the samples, a gallery picture cut to a square, or the camera. Close stores a changed
/// picture and reports false; the camera path closes the popup, stores nothing and reports true.
/// </summary>
public sealed partial class ChangeAvatarPopup : BasePopup
{
    /// <summary>
    /// Used for analytics and log labels; it differs from the class name, under which the template
    /// is registered.
    /// </summary>
    public const string ScreenName = "UpdateAvatarPopup";
    public const int GalleryMaxSize = 512;
    public const string NoCameraTerm = "camera_error";
    public const string NoDeviceTerm = "camera_none";
    public const string DeniedTerm = "camera_denied";

    /// <summary>A permission that keeps answering "ask again" is asked this often before the popup gives up.</summary>
    public const int MaxPermissionAsks = 3;

    public Button? galleryBtn;
    public Button? cameraBtn;
    public Button[] sampleAvtBtns = [];
    public SOData? sampleAvts;
    public RawImage? avatar;
    public Label? warningTxt;

    private IPopupController? _popupController;
    private IPlayerManager _playerManager = null!;
    private SoundManager? _soundManager;
    private IGalleryPicker? _gallery;
    private IImageCropper? _cropper;
    private ICameraService? _camera;
    private ILocalizationService? _localization;
    private Subject<bool> _resultSubject = new();

    // The picture shown at activation (a new texture per read) and the crops: released when no longer shown.
    private Texture? _initial;
    private readonly List<Texture> _owned = [];

    /// <summary>
    /// OnActivated replaces the subject, so read this property after activation; a subscription
    /// made earlier stays on the old subject and gets no result from the new one.
    /// </summary>
    public Observable<bool> ResultObservable => _resultSubject;

    [Inject]
    public void Construct(IPlayerManager playerManager, IPopupController? popupController = null, SoundManager? soundManager = null,
        IGalleryPicker? gallery = null, IImageCropper? cropper = null, ICameraService? camera = null, ILocalizationService? localization = null)
    {
        _playerManager = playerManager;
        _popupController = popupController;
        _soundManager = soundManager;
        _gallery = gallery;
        _cropper = cropper;
        _camera = camera;
        _localization = localization;
    }

    /// <summary>Whether the shown picture differs from the stored one, so Close would store it.</summary>
    public bool IsChanged => avatar?.Texture != _initial;

    public override async Task OnActivated()
    {
        QuillManager.instance?.LogCurrentScene(ScreenName);
        await base.OnActivated();
        warningTxt?.Node.SetActive(false);
        _resultSubject = new Subject<bool>();
        // A sample list assigned beforehand is kept; the shipped one is only the fallback.
        sampleAvts ??= SOData.Shipped();
        // This is set before Show so that, on a repeated activation, a picture still visible from
        // the last one no longer counts as the initial one and can be released.
        _initial = _playerManager.GetAvatar();
        _owned.Add(_initial);
        Show(_initial);
        for (var i = 0; i < sampleAvtBtns.Length; i++)
        {
            // The lambda needs its own copy: the loop variable is shared, so every handler would
            // otherwise see its final value.
            var index = i;
            // Listeners are cleared first, or a second activation would make one click run the
            // handler twice.
            sampleAvtBtns[i].OnClick.RemoveAllListeners();
            sampleAvtBtns[i].OnClick.AddListener(() => OnSample(index));
        }
        galleryBtn?.OnClick.RemoveAllListeners();
        galleryBtn?.OnClick.AddListener(OnGallery);
        cameraBtn?.OnClick.RemoveAllListeners();
        cameraBtn?.OnClick.AddListener(() => CheckCamera().Forget(ScreenName + " camera"));
    }

    public void OnSample(int index)
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("SampleAvatar" + index, ScreenName);
        // A button beyond the end of the sample list still clicks and logs but leaves the picture
        // as it is.
        if (sampleAvts != null && index < sampleAvts.samples.Count) Show(sampleAvts.samples[index]);
    }

    public void OnGallery()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("OpenGallery", ScreenName);
        if (_gallery == null || _gallery.IsPickInProgress) return;
        _gallery.PickImage("image/*", "", OnPicked);
    }

    private void OnPicked(string? path)
    {
        // The pick finishes later, when the popup may already be gone; a null path leaves the
        // current picture in place.
        if (path == null || IsDestroyed) return;
        var picture = GalleryImages.LoadImageAtPath(path, GalleryMaxSize);
        if (picture == null)
        {
            Log.Warning("Couldn't load texture from " + path);
            return;
        }
        // Without a cropper the loaded picture is dropped, not shown uncut.
        if (_cropper == null)
        {
            picture.Dispose();
            return;
        }
        _cropper.Show(picture, new CropSettings(), (accepted, cropped) =>
        {
            // The source picture is released whatever the outcome; only the crop is used from here
            // on.
            picture.Dispose();
            if (!accepted || cropped == null) return;
            // OnDestroy has already emptied _owned by now, so nothing else would release this
            // crop.
            if (IsDestroyed)
            {
                cropped.Dispose();
                return;
            }
            _owned.Add(cropped);
            Show(cropped);
        });
    }

    /// <summary>The camera path: a warning when there is none or access is refused, else the popup closes with true.</summary>
    public async Task CheckCamera()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("OpenCamera", ScreenName);
        if (_camera == null || !_camera.HasCamera)
        {
            Warn(NoCameraTerm);
            return;
        }
        var permission = _camera.CheckPermission();
        // Repeats only while the answer is ShouldAsk. After three such answers the loop ends and
        // the check below treats the permission as refused.
        for (var ask = 0; permission == CameraPermission.ShouldAsk && ask < MaxPermissionAsks; ask++)
            permission = await _camera.RequestPermission();
        // The popup may have been destroyed while the permission request was awaited.
        if (IsDestroyed) return;
        if (permission != CameraPermission.Granted)
        {
            // Opening the settings takes the place of the warning, which appears only where
            // settings cannot be opened.
            if (_camera.CanOpenSettings) _camera.OpenSettings();
            else Warn(DeniedTerm);
            return;
        }
        if (_camera.Devices.Count == 0)
        {
            Warn(NoDeviceTerm);
            return;
        }
        // The buttons are disabled before the await so that a second click cannot start another
        // close. The result is emitted only after the controller has closed the popup, and
        // CloseAndStore is bypassed because it would save the picture and emit false.
        SetButtons(false);
        if (_popupController != null) await _popupController.Close();
        Emit(true);
    }

    public override void OnSelfClose() => CloseAndStore().Forget(ScreenName + " close");

    private async Task CloseAndStore()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("Close", ScreenName);
        SetButtons(false);
        // IsChanged compares texture references, so choosing a sample counts as a change even if
        // it looks the same as the stored avatar.
        if (IsChanged && avatar?.Texture is { } chosen)
        {
            try
            {
                await _playerManager.SaveAvatar(chosen);
            }
            catch (Exception e)
            {
                // A failed save is only logged; the popup still closes and emits false, so false
                // does not tell the listener that the picture was stored.
                Log.Error("avatar could not be stored: " + e.Message);
            }
        }
        base.OnSelfClose();
        Emit(false);
        await Resources.UnloadUnusedAssets();
    }

    /// <summary>
    /// Swaps the picture and disposes the previous one if it is a crop the popup owns. Samples are
    /// never put in _owned, so they are not disposed and can be chosen again.
    /// </summary>
    private void Show(Texture texture)
    {
        if (avatar == null) return;
        var previous = avatar.Texture;
        avatar.Texture = texture;
        // A gallery crop replaced by another choice is no longer needed; the stored picture may still be saved.
        if (previous != null && previous != _initial && _owned.Remove(previous)) previous.Dispose();
    }

    private void Warn(string term)
    {
        if (warningTxt == null) return;
        // The raw term is shown when there is no localization service or it returns null.
        warningTxt.Text = _localization?.Translate(term) ?? term;
        warningTxt.Node.SetActive(true);
    }

    private void SetButtons(bool interactable)
    {
        if (_closeBt != null) _closeBt.Interactable = interactable;
        if (cameraBtn != null) cameraBtn.Interactable = interactable;
        if (galleryBtn != null) galleryBtn.Interactable = interactable;
        foreach (var b in sampleAvtBtns) b.Interactable = interactable;
    }

    private void Emit(bool result) => _resultSubject.EmitOnce(result);

    protected override void OnDestroy()
    {
        galleryBtn?.OnClick.RemoveAllListeners();
        cameraBtn?.OnClick.RemoveAllListeners();
        foreach (var b in sampleAvtBtns) b.OnClick.RemoveAllListeners();
        // Releases the initial picture and a crop still on display; Show has already removed the
        // crops it disposed, so they are not disposed twice.
        foreach (var texture in _owned) texture.Dispose();
        _owned.Clear();
        base.OnDestroy();
    }
}
