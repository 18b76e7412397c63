namespace Sumtopia.Platform.Links;

/// <summary>Opens a web address outside the game (store pages, the maker's page).</summary>
public interface ILinkOpener
{
    /// <summary>
    /// Hands an absolute http or https address to the system browser. Returns false, with a warning in the log,
    /// for any other address or when no browser could be started; never throws.
    /// </summary>
    bool Open(string url);
}
