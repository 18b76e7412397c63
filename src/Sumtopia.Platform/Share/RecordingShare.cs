namespace Sumtopia.Platform.Share;

/// <summary>A share for tests: remembers every text and subject.</summary>
public sealed class RecordingShare : IShareService
{
    public List<(string Text, string Subject)> Texts { get; } = [];

    public event Action<string>? Shared;

    public void ShareText(string text, string subject)
    {
        Texts.Add((text, subject));
        Shared?.Invoke(text);
    }
}
