namespace Sumtopia.Platform.Share;

/// <summary>Shares by copying the text to the clipboard; the screen shows a short notice on <see cref="Shared"/>.</summary>
public sealed class ClipboardShare(Action<string> setClipboard) : IShareService
{
    public event Action<string>? Shared;

    public void ShareText(string text, string subject)
    {
        setClipboard(text);
        Shared?.Invoke(text);
    }
}
