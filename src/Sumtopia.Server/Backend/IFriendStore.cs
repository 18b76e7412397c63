using Sumtopia.Online.Backend.Contracts;

namespace Sumtopia.Server.Backend;

public enum AddFriendOutcome { Ok, NotFound, Self }

public interface IFriendStore
{
    /// <summary>Adds the player with that display name to the owner's list (idempotent).</summary>
    (AddFriendOutcome Outcome, AccountInfo? Friend) Add(long ownerId, string friendDisplayName);

    /// <summary>Removes a friend from the owner's list; removing someone who is not a friend succeeds.</summary>
    void Remove(long ownerId, long friendId);

    /// <summary>The owner's friends in the order they were added, with their current display names.</summary>
    IReadOnlyList<AccountInfo> List(long ownerId);
}
