using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the screen. Its rectangle is the screen in canvas units (see
/// <see cref="CanvasScaler"/>); its world space is screen pixels with y up. Higher sorting orders draw on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{this} needs a RectTransform on its node");

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool IsRootCanvas => Node.Parent?.GetComponentInParent<Canvas>() == null;

    protected override void Awake() => Presentation.EnsureInstalled()?.Ui.Register(this);

    protected override void OnEnable() => Presentation.Current?.Ui.Register(this);

    protected override void OnDisable() => Presentation.Current?.Ui.Unregister(this);

    protected override void OnDestroy() => Presentation.Current?.Ui.Unregister(this);

    /// <summary>Sizes and places a root canvas over a screen of the given pixels.</summary>
    internal void Fit(int screenWidth, int screenHeight)
    {
        float scale = GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ComputeScale(screenWidth, screenHeight) : 1f;
        if (!(scale > 0)) scale = 1f;
        ScaleFactor = scale;
        var rt = RectTransform;
        rt.Anchor = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(screenWidth / scale, screenHeight / scale);
        rt.LocalScale = new Vector3(scale, scale, 1f);
        rt.LocalRotation = Quaternion.Identity;
        rt.AnchoredPosition = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
    }

    /// <summary>Screen pixels (y down) to this canvas's local units (origin at its centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        int h = Presentation.CurrentBackend?.ScreenHeight ?? GameHost.Current?.ScreenHeight ?? 0;
        var local = Transform.InverseTransformPoint(new Vector3(screen.X, h - screen.Y, 0));
        return new Vector2(local.X, local.Y);
    }
}
