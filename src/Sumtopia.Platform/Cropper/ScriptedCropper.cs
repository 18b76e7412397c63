using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Platform.Cropper;

/// <summary>A cropper for tests: it stays open until the test accepts (the whole picture, fitted) or cancels.</summary>
public sealed class ScriptedCropper : IImageCropper
{
    private (Texture Picture, CropSettings Settings, Action<bool, Texture?> Done)? open;

    public bool IsCropperOpen => open != null;

    public Texture? Picture => open?.Picture;

    public CropSettings? Settings => open?.Settings;

    public void Show(Texture picture, CropSettings settings, Action<bool, Texture?> onResult)
    {
        if (open != null) throw new InvalidOperationException("the cropper is already open");
        open = (picture, settings, onResult);
    }

    /// <summary>Accepts the largest centred square, as the cropper opens.</summary>
    public void Accept()
    {
        var (picture, settings, done) = open ?? throw new InvalidOperationException("the cropper is not open");
        open = null;
        var side = Math.Min(picture.Width, picture.Height);
        done(true, SquareCrop.Cut(picture, new Vector2(picture.Width / 2f, picture.Height / 2f), side, settings.StartFlipped, settings));
    }

    public void Cancel()
    {
        var (_, _, done) = open ?? throw new InvalidOperationException("the cropper is not open");
        open = null;
        done(false, null);
    }
}
