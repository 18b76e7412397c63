using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Platform.Camera;

namespace Sumtopia.Profile;

/// <summary>How the live preview is turned, stretched and mirrored for a camera's report.</summary>
public readonly record struct PreviewRules(float RotationZ, float Aspect, Rect Uv, Vector3 Scale)
{
    /// <summary>
    /// Turned back by the camera's rotation, flipped upright when the video comes upside down, and mirrored for
    /// the front camera so the player sees a mirror image.
    /// </summary>
    public static PreviewRules For(ILiveCamera camera, bool isFront) => new(
        -camera.VideoRotationAngle,
        camera.Width / (float)camera.Height,
        camera.VideoVerticallyMirrored ? TakePhotoController.fixedRect : TakePhotoController.defaultRect,
        isFront ? TakePhotoController.fixedScale : TakePhotoController.defaultScale);
}
