using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Input;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Cropper;

namespace Sumtopia.Profile.StandIns;

/// <summary>
/// The in-game cropper: the picture over red behind a square selection with an oval guide; drag pans, the wheel,
/// + and − zoom, Flip mirrors. It covers every view and takes every tap while open.
/// </summary>
public sealed partial class CropperView : Behaviour, IDragHandler, IScrollHandler
{
    public const float SelectionSize = 600f;
    public const float ZoomStep = 1.15f;

    /// <summary>The picture can shrink to a quarter of the selection and grow to eight times its fitted size.</summary>
    public const float MinZoomOfFit = 0.25f;
    public const float MaxZoomOfFit = 8f;

    internal RawImage picture = null!;
    internal Button accept = null!;
    internal Button cancel = null!;
    internal Button zoomIn = null!;
    internal Button zoomOut = null!;
    internal Button flip = null!;

    private Texture? source;
    private CropSettings settings = new();
    private Action<bool, Texture?>? done;
    private float fitZoom = 1f;

    /// <summary>Canvas units per source pixel.</summary>
    public float Zoom { get; private set; } = 1f;

    /// <summary>The picture's centre from the selection's centre, canvas units, y up.</summary>
    public Vector2 Offset { get; private set; }

    public bool Flipped { get; private set; }

    public bool IsOpen => done != null;

    protected override void Awake()
    {
        Node.SetActive(false);
    }

    public void Open(Texture texture, CropSettings cropSettings, Action<bool, Texture?> onResult)
    {
        source = texture;
        settings = cropSettings;
        done = onResult;
        Flipped = cropSettings.StartFlipped;
        // fitted: the shorter side fills the selection
        fitZoom = SelectionSize / Math.Min(texture.Width, texture.Height);
        Zoom = fitZoom;
        Offset = Vector2.Zero;
        picture.Texture = texture;
        Node.SetActive(true);
        WireButtons();
        Layout();
    }

    private void WireButtons()
    {
        accept.OnClick.RemoveAllListeners();
        accept.OnClick.AddListener(() => Finish(true));
        cancel.OnClick.RemoveAllListeners();
        cancel.OnClick.AddListener(() => Finish(false));
        zoomIn.OnClick.RemoveAllListeners();
        zoomIn.OnClick.AddListener(() => ZoomBy(ZoomStep));
        zoomOut.OnClick.RemoveAllListeners();
        zoomOut.OnClick.AddListener(() => ZoomBy(1 / ZoomStep));
        flip.OnClick.RemoveAllListeners();
        flip.OnClick.AddListener(() =>
        {
            Flipped = !Flipped;
            Offset = Offset with { X = -Offset.X };
            Layout();
        });
    }

    public void ZoomBy(float factor)
    {
        var zoom = Math.Clamp(Zoom * factor, fitZoom * MinZoomOfFit, fitZoom * MaxZoomOfFit);
        // zoom about the selection's centre
        Offset *= zoom / Zoom;
        Zoom = zoom;
        Layout();
    }

    public void Pan(Vector2 canvasDelta)
    {
        Offset += canvasDelta;
        Layout();
    }

    public void OnDrag(PointerEventData eventData)
    {
        var scale = Node.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        Pan(new Vector2(eventData.Delta.X, -eventData.Delta.Y) / scale);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (eventData.ScrollDelta.Y != 0) ZoomBy(eventData.ScrollDelta.Y > 0 ? ZoomStep : 1 / ZoomStep);
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var input = Input.Current;
        if (input.GetKeyDown(Key.Minus) || input.GetKeyDown(KeypadSubtract)) ZoomBy(1 / ZoomStep);
        if (input.GetKeyDown(KeyEqualsPlus) || input.GetKeyDown(KeypadAdd)) ZoomBy(ZoomStep);
        if (input.GetKeyDown(Key.Escape)) Finish(false);
        if (input.GetKeyDown(Key.Enter)) Finish(true);
    }

    // The '=' key carries '+'; the keypad keys by their desktop codes.
    private const Key KeyEqualsPlus = (Key)61;
    private const Key KeypadSubtract = (Key)333;
    private const Key KeypadAdd = (Key)334;

    private void Layout()
    {
        if (source == null) return;
        var rect = (RectTransform)picture.Transform;
        rect.SizeDelta = new Vector2(source.Width, source.Height) * Zoom;
        rect.AnchoredPosition = Offset;
        picture.FlipX = Flipped;
    }

    /// <summary>The selection in the shown picture's pixels (mirrored when flipped), y down: centre and side.</summary>
    public (Vector2 Centre, float Side) Selection()
    {
        var size = new Vector2(source!.Width, source.Height);
        var centre = size / 2 - new Vector2(Offset.X, -Offset.Y) / Zoom;
        return (centre, SelectionSize / Zoom);
    }

    public void Finish(bool accepted)
    {
        var callback = done;
        if (callback == null || source == null) return;
        Texture? result = null;
        if (accepted)
        {
            var (centre, side) = Selection();
            result = SquareCrop.Cut(source, centre, side, Flipped, settings);
        }
        done = null;
        picture.Texture = null;
        source = null;
        Node.SetActive(false);
        callback(accepted, result);
    }
}
