using System.Numerics;

namespace Sumtopia.Engine.UI;

/// <summary>
/// Scales a canvas with the screen: designs are made at <see cref="ReferenceResolution"/>, and
/// <see cref="MatchWidthOrHeight"/> blends (in log space) between keeping the width (0) and the height (1).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private float _match;

    public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    public float ScaleFactor { get; set; } = 1f;

    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (Mode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return ScaleFactor;
        float w = MathF.Log2(screenWidth / ReferenceResolution.X);
        float h = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, w + (h - w) * _match);
    }
}
