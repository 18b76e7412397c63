namespace Sumtopia.Platform.Links;

/// <summary>An opener for tests and developer scenes: applies the same address check and remembers what it opened.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> opened = [];
    private readonly List<string> refused = [];

    /// <summary>The normalised addresses that passed the check, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <summary>The addresses the check refused, as given.</summary>
    public IReadOnlyList<string> Refused => refused;

    public bool Open(string url)
    {
        var address = LinkAddress.Normalise(url);
        if (address is null)
        {
            refused.Add(url);
            return false;
        }
        opened.Add(address);
        return true;
    }

    public void Clear()
    {
        opened.Clear();
        refused.Clear();
    }
}
