namespace Sumtopia.Engine.Input;

/// <summary>Where input comes from: the window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="raw"/> with this frame's state (events already cleared).</summary>
    void Poll(RawInput raw);

    string GetClipboardText();
    void SetClipboardText(string text);
}
