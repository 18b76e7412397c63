namespace Sumtopia.Platform.Links;

/// <summary>The one check every opener applies before an address leaves the game.</summary>
public static class LinkAddress
{
    /// <summary>The address in its normalised form when it is an absolute http(s) address with a host, else null.</summary>
    public static string? Normalise(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }
}
