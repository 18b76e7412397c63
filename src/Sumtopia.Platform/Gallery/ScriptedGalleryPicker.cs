namespace Sumtopia.Platform.Gallery;

/// <summary>A picker for tests: a pick waits until the test answers it.</summary>
public sealed class ScriptedGalleryPicker : IGalleryPicker
{
    private Action<string?>? pending;

    public bool IsPickInProgress => pending != null;

    public int Picks { get; private set; }

    public void PickImage(string mimeType, string title, Action<string?> callback)
    {
        if (pending != null) throw new InvalidOperationException("a pick is already in progress");
        Picks++;
        pending = callback;
    }

    /// <summary>Answers the pick in progress with a path, or with none (cancelled).</summary>
    public void Answer(string? path)
    {
        var callback = pending ?? throw new InvalidOperationException("no pick is in progress");
        pending = null;
        callback(path);
    }
}
