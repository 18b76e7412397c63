/*
 * Offers the in-game cropper view through the cropper interface. Show creates the view on first
 * use, or again if it was destroyed, and passes the request on; the open state is read from the
 * view itself, so nothing needs resetting here afterwards.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Platform.Cropper;

namespace Sumtopia.Profile.StandIns;

/// <summary>The cropper stand-in: one cropper view kept across scene loads, made when first needed.</summary>
public sealed class InGameCropper : IImageCropper
{
    private CropperView? view;

    public bool IsCropperOpen => view is { IsDestroyed: false, IsOpen: true };

    public CropperView? View => view is { IsDestroyed: false } ? view : null;

    public void Show(Texture picture, CropSettings settings, Action<bool, Texture?> onResult)
    {
        // A second Open would replace the stored callback, and the first caller would never get
        // its answer.
        if (IsCropperOpen) throw new InvalidOperationException("the cropper is already open");
        if (View == null)
        {
            if (!Templates.IsRegistered(CropperView.TemplateName)) CropperView.RegisterTemplate();
            var node = Templates.Instantiate(CropperView.TemplateName, null);
            Node.DontDestroyOnLoad(node);
            view = node.GetComponent<CropperView>();
        }
        view!.Open(picture, settings, onResult);
    }
}
