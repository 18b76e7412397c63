namespace Sumtopia.Server.Backend;

/// <summary>
/// The game keeps a pending friend request as a record in the requester's own user data:
/// key = the other player's display name + ".Send", value "reqMkFr".
/// </summary>
public static class FriendRequestRecords
{
    public const string PendingValue = "reqMkFr";
    public const string SentSuffix = ".Send";

    public static string SentKey(string displayName) => displayName + SentSuffix;

    /// <summary>The display name a user-data key names as the target of a sent request, if it is such a key.</summary>
    public static bool TryReadTarget(string key, out string displayName)
    {
        displayName = key.EndsWith(SentSuffix, StringComparison.Ordinal) ? key[..^SentSuffix.Length] : "";
        return displayName.Length > 0;
    }
}
