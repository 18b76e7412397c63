using System.Text.RegularExpressions;

namespace Sumtopia.Online.Backend;

/// <summary>What the backend accepts as a display name; the client checks the same rule before asking.</summary>
public static partial class DisplayNameRules
{
    public const int MaxLength = 15;

    [GeneratedRegex(@"^[A-Za-z0-9 ]{1,15}\z")]
    private static partial Regex Pattern();

    /// <summary>
    /// The name as the backend keeps and compares it: outer spaces dropped, so " Tom " is the same name as "Tom"
    /// and nobody can pass for another player with a look-alike.
    /// </summary>
    public static string? Normalize(string? name) => name?.Trim(' ');

    /// <summary>1 to 15 ASCII letters, digits or spaces, and not only spaces.</summary>
    public static bool IsValid(string? name) =>
        name is not null && Pattern().IsMatch(name) && !string.IsNullOrWhiteSpace(name);
}
