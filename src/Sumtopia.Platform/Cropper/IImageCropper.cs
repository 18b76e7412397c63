using Sumtopia.Engine.Rendering;

namespace Sumtopia.Platform.Cropper;

/// <summary>Lets the player cut a square out of a picture.</summary>
public interface IImageCropper
{
    bool IsCropperOpen { get; }

    /// <summary>
    /// Shows the cropper over every view; <paramref name="onResult"/> gets whether the crop was accepted and the
    /// new picture of <see cref="CropSettings.OutputSize"/> pixels a side (none when cancelled). The caller owns it.
    /// </summary>
    void Show(Texture picture, CropSettings settings, Action<bool, Texture?> onResult);
}
