using System.Globalization;

namespace Sumtopia.Server.Backend;

/// <summary>The backend player id is the account number written in decimal.</summary>
public static class PlayerIds
{
    public static string Format(long accountId) => accountId.ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out long accountId) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out accountId) && accountId > 0;
}
