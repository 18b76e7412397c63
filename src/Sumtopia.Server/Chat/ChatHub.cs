/*
 * Exposes the chat to SignalR clients and forwards their calls to the registry under the
 * connection id taken from the hub context. The registry decides and returns a result, often with
 * a list of pushes; the hub delivers those through PushAsync before it answers the caller. Connect
 * must succeed first, because the registry answers NotConnected to a connection it does not know.
 * OnDisconnectedAsync takes the connection out again.
 */
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Chat;
using Sumtopia.Server.Auth;

namespace Sumtopia.Server.Chat;

/// <summary>
/// Presence, public channels and private messages. A connection first registers its user id (the nickname);
/// every message it sends afterwards carries that id, stamped here.
/// </summary>
[Authorize]
public sealed class ChatHub(IChatRegistry registry, IAccountStore accounts) : Hub
{
    public async Task<ChatConnectResult> Connect(string userId)
    {
        if (!ChatRegistry.IsValidUserId(userId)) return ChatConnectResult.InvalidUserId;
        var accountId = Context.User!.AccountId();
        // Covers a name held by another account even while that account is offline; Register then
        // checks who is online under the id. A name that no account holds is accepted.
        var holder = accounts.FindByDisplayName(DisplayNameRules.Normalize(userId)!);
        if (holder is not null && holder.Id != accountId) return ChatConnectResult.NameTaken;
        var (result, replaced, pushes) = registry.Register(Context, accountId, userId);
        if (replaced is not null)
        {
            // Sent before Abort, after which the old connection can receive nothing.
            await Clients.Client(replaced.ConnectionId).SendAsync(ChatHubMethods.Replaced);
            replaced.Context.Abort();
        }
        await PushAsync(pushes);
        return result;
    }

    public async Task<ChatSendResult> SetStatus(int status, string? message)
    {
        var (result, pushes) = registry.SetStatus(Context.ConnectionId, status, message);
        await PushAsync(pushes);
        return result;
    }

    public async Task<ChatSendResult> AddFriends(string[] userIds)
    {
        // A client can send null despite the declared type; it counts as an empty list.
        var (result, pushes) = registry.Watch(Context.ConnectionId, userIds ?? []);
        await PushAsync(pushes);
        return result;
    }

    public ChatSendResult RemoveFriends(string[] userIds) => registry.Unwatch(Context.ConnectionId, userIds ?? []);

    public bool[] Subscribe(string[] channels) => registry.Subscribe(Context.ConnectionId, channels ?? []).Subscribed;

    public ChatSendResult Unsubscribe(string[] channels) => registry.Unsubscribe(Context.ConnectionId, channels ?? []);

    public async Task<ChatSendResult> Publish(string channel, string message)
    {
        // Must be caught here: the registry's Check takes null as "no text" and would let it
        // through.
        if (message is null) return ChatSendResult.InvalidRequest;
        var (result, pushes) = registry.Publish(Context.ConnectionId, channel, message);
        await PushAsync(pushes);
        return result;
    }

    public async Task<ChatSendResult> SendPrivate(string target, string message)
    {
        if (message is null) return ChatSendResult.InvalidRequest;
        var (result, pushes) = registry.SendPrivate(Context.ConnectionId, target, message);
        await PushAsync(pushes);
        return result;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        await PushAsync(registry.Unregister(Context.ConnectionId));
        await base.OnDisconnectedAsync(exception);
    }

    private async Task PushAsync(List<ChatPush> pushes)
    {
        // Awaited one at a time, so pushes go out in the registry's order, such as offline for an
        // old id before online for the new one.
        foreach (var push in pushes) await Clients.Client(push.ConnectionId).SendCoreAsync(push.Method, push.Arguments);
    }
}
