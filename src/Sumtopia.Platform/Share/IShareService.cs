namespace Sumtopia.Platform.Share;

/// <summary>Hands a text to the player to pass on (the desktop stand-in for a phone's share sheet).</summary>
public interface IShareService
{
    /// <summary>Shares <paramref name="text"/>; <paramref name="subject"/> is the title a mail would carry.</summary>
    void ShareText(string text, string subject);

    /// <summary>Raised with the shared text once it is ready to paste, so the screen can say so.</summary>
    event Action<string>? Shared;
}
