/*
 * Offers the in-game gallery view through the picker interface. PickImage refuses a second pick
 * while one is running, creates the view if there is no living one, chooses a start folder and
 * opens the view, which later answers through the callback.
 */
using Sumtopia.Engine;
using Sumtopia.Platform.Gallery;

namespace Sumtopia.Profile.StandIns;

/// <summary>The gallery stand-in: one picker view kept across scene loads, opened on the pictures folder.</summary>
public sealed class InGameGalleryPicker(Func<string>? startFolder = null) : IGalleryPicker
{
    private GalleryPickerView? view;

    public bool IsPickInProgress => view is { IsDestroyed: false, IsOpen: true };

    public GalleryPickerView? View => view is { IsDestroyed: false } ? view : null;

    public void PickImage(string mimeType, string title, Action<string?> callback)
    {
        if (IsPickInProgress) throw new InvalidOperationException("a pick is already in progress");
        if (View == null)
        {
            if (!Templates.IsRegistered(GalleryPickerView.TemplateName)) GalleryPickerView.RegisterTemplate();
            var node = Templates.Instantiate(GalleryPickerView.TemplateName, null);
            Node.DontDestroyOnLoad(node);
            view = node.GetComponent<GalleryPickerView>();
        }
        // The start folder is asked for on every pick, so the supplied function may give a new
        // answer each time. If the folder does not exist, the user's home folder is used.
        var folder = startFolder?.Invoke() ?? GalleryImages.PicturesFolder();
        if (!Directory.Exists(folder)) folder = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        view!.Open(folder, callback);
    }
}
