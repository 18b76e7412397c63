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
}
