/*
 * Carries one chat connection's state: identity and budget are fixed at construction, while status
 * and the two sets change in place and, as plain collections, need their callers to take turns.
 */
using Microsoft.AspNetCore.SignalR;

namespace Sumtopia.Server.Chat;

/// <summary>One registered chat connection: its user id, presence and subscriptions.</summary>
public sealed class ChatSession(string connectionId, HubCallerContext context, long accountId, string userId, TokenBucket budget)
{
    public string ConnectionId { get; } = connectionId;
    public HubCallerContext Context { get; } = context;
    public long AccountId { get; } = accountId;
    public string UserId { get; } = userId;
    public TokenBucket Budget { get; } = budget;
    public int Status { get; set; } = Online.Chat.ChatUserStatus.Online;
    public string? StatusMessage { get; set; }
    /// <summary>
    /// Ordinal comparison keeps ids that differ only in case apart.
    /// </summary>
    public HashSet<string> Watched { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);
}
