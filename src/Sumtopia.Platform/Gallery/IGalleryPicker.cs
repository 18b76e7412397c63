namespace Sumtopia.Platform.Gallery;

/// <summary>Lets the player pick one picture file.</summary>
public interface IGalleryPicker
{
    bool IsPickInProgress { get; }

    /// <summary>Starts a pick; <paramref name="callback"/> gets the chosen file's path, or none when the player cancels.</summary>
    void PickImage(string mimeType, string title, Action<string?> callback);
}
