using Sumtopia.Engine.Rendering;

namespace Sumtopia.Platform.Cropper;

/// <summary>How the cropper cuts: a square selection (with an oval guide) resized to one output size.</summary>
public sealed record CropSettings
{
    public const int AvatarSize = 165;

    public int OutputSize { get; init; } = AvatarSize;

    /// <summary>What shows where the selection leaves the picture: opaque red.</summary>
    public Color Background { get; init; } = new(1f, 0f, 0f, 1f);

    public bool OvalGuide { get; init; } = true;

    /// <summary>The picture starts mirrored (a front-camera photo).</summary>
    public bool StartFlipped { get; init; }
}
