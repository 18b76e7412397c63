/*
 * Drives the device cameras behind the capture view and passes a cropped photo to the settings
 * layer. The first OnEnable opens the cameras and wires the buttons through MakeCameras; later
 * ones only restart the current camera. SetUp chooses the camera, and Update refreshes it each
 * frame and fits the preview to its rotation and aspect. OnShoot pauses the camera and opens the
 * cropper, whose callback delivers the result. currCam refers to either frontCam or backCam, so
 * only those two are disposed.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Camera;
using Sumtopia.Platform.Cropper;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile;

/// <summary>
/// The capture view: the live preview of the front camera (else the back one), switching, shooting and cropping;
/// the accepted photo goes to the settings layer. Hiding the view stops the camera; closing it releases both.
/// </summary>
public sealed partial class TakePhotoController : Behaviour
{
    public const string ScreenName = "SettingLayer";
    /// <summary>
    /// A camera reporting a smaller width is treated as not ready, and Update leaves the preview's
    /// layout untouched until it reaches this.
    /// </summary>
    public const int MinReadyWidth = 100;
    public const string WaitingLine = "Still waiting another frame for correct info...";

    public static readonly Rect defaultRect = new(0, 0, 1, 1);
    /// <summary>
    /// Starts at y 1 with height -1, so the texture is read upside down compared with defaultRect.
    /// </summary>
    public static readonly Rect fixedRect = new(0, 1, 1, -1);
    public static readonly Vector3 defaultScale = new(1, 1, 1);
    /// <summary>
    /// The negative x mirrors the picture left to right.
    /// </summary>
    public static readonly Vector3 fixedScale = new(-1, 1, 1);

    public ILiveCamera? frontCam;
    public ILiveCamera? backCam;
    public ILiveCamera? currCam;
    public bool isFront;
    public Vector3 rotationVector;
    public RawImage? background;
    public RectTransform? imageParent;
    public Button? backBtn;
    public Button? ShootBtn;
    public Button? SwitchCamBtn;
    public Node? holder;
    public SettingLayer? settingLayer;

    /// <summary>The box the preview fits in, keeping the camera's aspect.</summary>
    public Vector2 previewBox = new(1280, 720);

    private ICameraService? _camera;
    private IImageCropper? _cropper;
    /// <summary>
    /// Set on the first OnEnable that has a camera service, so cameras are opened and listeners
    /// added only once.
    /// </summary>
    private bool made;

    /// <summary>The aspect ratio the preview keeps (width / height).</summary>
    public float AspectRatio { get; private set; } = 16f / 9f;

    [Inject]
    public void Construct(ICameraService? camera = null, IImageCropper? cropper = null)
    {
        _camera = camera;
        _cropper = cropper;
    }

    protected override void OnEnable()
    {
        if (_camera == null) return;
        if (!made)
        {
            made = true;
            MakeCameras();
            // MakeCameras has already started the chosen camera through SetUp.
            return;
        }
        // OnDisable stopped the camera when the view was hidden, so it is started again here.
        if (currCam is { IsPlaying: false }) currCam.Play();
    }

    private void MakeCameras()
    {
        var (width, height) = (GameHost.Current?.ScreenWidth ?? 1280, GameHost.Current?.ScreenHeight ?? 720);
        foreach (var device in _camera!.Devices)
        {
            var camera = _camera.Open(device, width, height);
            if (device.IsFrontFacing)
            {
                // With several cameras facing the same way the last one listed wins, and the one
                // it replaces is released.
                frontCam?.Dispose();
                frontCam = camera;
            }
            else
            {
                backCam?.Dispose();
                backCam = camera;
            }
        }
        // Switching needs a camera on each side.
        if (SwitchCamBtn != null) SwitchCamBtn.Interactable = frontCam != null && backCam != null;
        // Prefers the front camera. With no camera at all SetUp returns early, currCam stays null,
        // and Update and OnShoot do nothing.
        SetUp(frontCam != null);
        backBtn?.OnClick.AddListener(OnBack);
        SwitchCamBtn?.OnClick.AddListener(OnSwitch);
        ShootBtn?.OnClick.AddListener(OnShoot);
    }

    private void SetUp(bool front)
    {
        var camera = front ? frontCam : backCam;
        if (camera == null) return;
        isFront = front;
        currCam = camera;
        if (background != null) background.Texture = camera.Texture;
        camera.Play();
    }

    protected override void Update()
    {
        if (currCam == null) return;
        // Comes before the width check and the preview rules, so both work with this frame's
        // state.
        currCam.Update();
        if (currCam.Width < MinReadyWidth)
        {
            Log.Info(WaitingLine);
            return;
        }
        var preview = PreviewRules.For(currCam, isFront);
        rotationVector = new Vector3(0, 0, preview.RotationZ);
        AspectRatio = preview.Aspect;
        if (background != null)
        {
            background.Texture = currCam.Texture;
            background.UvRect = preview.Uv;
            background.Transform.LocalEulerAngles = rotationVector;
            // Fits the picture into the box without distortion. For 1280 x 720 (about 1.78), a 4:3
            // camera is narrower and becomes 960 x 720; a 2:1 camera is wider and becomes 1280 x
            // 640.
            var box = previewBox;
            ((RectTransform)background.Transform).SizeDelta = AspectRatio >= box.X / box.Y
                ? new Vector2(box.X, box.X / AspectRatio)
                : new Vector2(box.Y * AspectRatio, box.Y);
        }
        if (imageParent != null) imageParent.LocalScale = preview.Scale;
    }

    public void OnBack()
    {
        QuillManager.instance?.LogEvent("CloseCamera", ScreenName);
        // Hiding the node runs OnDisable, which stops the camera but keeps it open for the next
        // visit.
        holder?.SetActive(false);
    }

    public void OnSwitch()
    {
        QuillManager.instance?.LogEvent("SwitchCamera", ScreenName);
        // the camera left behind would keep its device busy
        currCam?.Stop();
        SetUp(!isFront);
    }

    public void OnShoot()
    {
        // Ignores the press without a cropper, while a crop is already open, or before there is a
        // camera with a texture.
        if (_cropper == null || _cropper.IsCropperOpen || currCam?.Texture is not { } frame) return;
        QuillManager.instance?.LogEvent("TakePicture", ScreenName);
        // Held in a local, so the callback stops the camera that took the picture even if currCam
        // has changed or been cleared by then.
        var camera = currCam;
        camera.Pause();
        _cropper.Show(frame, new CropSettings { StartFlipped = isFront }, (accepted, cropped) =>
        {
            if (!accepted || cropped == null) return;
            camera.Stop();
            if (settingLayer == null || settingLayer.IsDestroyed)
            {
                // With no layer to take the photo it is released here; otherwise
                // HandleShootPhotoDone takes it over and disposes it.
                cropped.Dispose();
                return;
            }
            settingLayer.HandleShootPhotoDone(cropped).Forget("store the photo");
        });
    }

    protected override void OnDisable()
    {
        if (currCam is { IsPlaying: true }) currCam.Stop();
    }

    protected override void OnDestroy()
    {
        frontCam?.Dispose();
        backCam?.Dispose();
        // Cleared after disposal, so a later call to Update or OnShoot finds no camera instead of
        // a released one.
        frontCam = backCam = currCam = null;
        base.OnDestroy();
    }
}
