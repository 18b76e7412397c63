/*
 * Separates deciding from sending: callers name the acting connection, get the outcome back, and
 * deliver the returned pushes themselves. Register comes first, since the other calls find their
 * session by its connection id, and it also hands back a session that the new one replaced.
 */
using Microsoft.AspNetCore.SignalR;
using Sumtopia.Online.Chat;

namespace Sumtopia.Server.Chat;

/// <summary>Who is connected to the chat under which id, and who listens to whom. Results list the pushes to send.</summary>
public interface IChatRegistry
{
    (ChatConnectResult Result, ChatSession? Replaced, List<ChatPush> Pushes) Register(HubCallerContext context, long accountId, string userId);

    List<ChatPush> Unregister(string connectionId);

    (ChatSendResult Result, List<ChatPush> Pushes) SetStatus(string connectionId, int status, string? message);

    (ChatSendResult Result, List<ChatPush> Pushes) Watch(string connectionId, IReadOnlyList<string> userIds);

    /// <summary>
    /// Returns no pushes, unlike Watch, so there is nothing to deliver afterwards.
    /// </summary>
    ChatSendResult Unwatch(string connectionId, IReadOnlyList<string> userIds);

    (ChatSendResult Result, bool[] Subscribed) Subscribe(string connectionId, IReadOnlyList<string> channels);

    ChatSendResult Unsubscribe(string connectionId, IReadOnlyList<string> channels);

    (ChatSendResult Result, List<ChatPush> Pushes) Publish(string connectionId, string channel, string message);

    (ChatSendResult Result, List<ChatPush> Pushes) SendPrivate(string connectionId, string target, string message);
}
