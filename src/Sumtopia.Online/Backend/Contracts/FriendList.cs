namespace Sumtopia.Online.Backend.Contracts;

/// <summary>The caller's friends in the order they were added.</summary>
public sealed record FriendList(IReadOnlyList<AccountInfo> Friends);
