/*
 * Turns client calls into RoomCoordinator calls made on the caller's session. SignalR creates a
 * hub object per invocation, so no connection state is kept here; request methods find their
 * session by connection id through Session. Lobby and room moves go through AnswerAsync and return
 * a HubResult, while property, flag and event updates return nothing and are dropped silently when
 * there is no session.
 */
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;
using Sumtopia.Online.Rooms;
using Sumtopia.Server.Auth;

namespace Sumtopia.Server.Rooms;

/// <summary>The room hub; the rules live in <see cref="RoomCoordinator"/>. Method names: <see cref="RoomHubProtocol"/>.</summary>
[Authorize(AuthenticationSchemes = DeviceAuthentication.Scheme)]
internal sealed class RoomHub(RoomCoordinator coordinator) : Hub
{
    private static readonly HubResult Gone = HubResult.Fail(RoomError.WrongState, "The session has ended.");

    public override Task OnConnectedAsync()
    {
        // User can be taken as non-null because the Authorize attribute turns away unauthenticated
        // connections before this runs.
        coordinator.Connect(Context, Context.User!.UserId());
        return Task.CompletedTask;
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        coordinator.Disconnect(Context.ConnectionId);
        return Task.CompletedTask;
    }

    public string? Hello(string? nickName, float keepAliveSeconds) =>
        Session() is { } s ? coordinator.Hello(s, nickName, keepAliveSeconds) : null;

    /// <summary>
    /// False means either that there is no session or that the coordinator returned false; the
    /// client can't tell which.
    /// </summary>
    public bool SetNickName(string? nickName) => Session() is { } s && coordinator.SetNickName(s, nickName);

    public void SetKeepAlive(float seconds)
    {
        if (Session() is { } s) coordinator.SetKeepAlive(s, seconds);
    }

    /// <summary>
    /// The lookup is the whole effect: it passes through coordinator.Touch, and the session it
    /// returns is not needed.
    /// </summary>
    public void KeepAlive() => Session();

    public Task<HubResult> JoinLobby() => AnswerAsync(coordinator.JoinLobby);

    public Task<HubResult> LeaveLobby() => AnswerAsync(coordinator.LeaveLobby);

    public Task<HubResult> CreateRoom(string? name, RoomOptionsDto? options, byte[]? playerProperties) =>
        AnswerAsync(s => coordinator.CreateRoom(s, name, options, playerProperties));

    public Task<HubResult> JoinRoom(string? name, byte[]? playerProperties) =>
        AnswerAsync(s => coordinator.JoinRoom(s, name, playerProperties));

    public Task<HubResult> JoinOrCreateRoom(string? name, RoomOptionsDto? options, byte[]? playerProperties) =>
        AnswerAsync(s => coordinator.JoinOrCreateRoom(s, name, options, playerProperties));

    public Task<HubResult> JoinRandomRoom(byte[]? expectedProperties, byte expectedMaxPlayers, byte[]? playerProperties) =>
        AnswerAsync(s => coordinator.JoinRandomRoom(s, expectedProperties, expectedMaxPlayers, playerProperties));

    public Task<HubResult> LeaveRoom() => AnswerAsync(coordinator.LeaveRoom);

    public void SetRoomProperties(byte[]? changes)
    {
        if (Session() is { } s) coordinator.SetRoomProperties(s, changes);
    }

    public void SetPlayerProperties(byte[]? changes)
    {
        if (Session() is { } s) coordinator.SetPlayerProperties(s, changes);
    }

    public void SetRoomFlags(bool? isOpen, bool? isVisible)
    {
        if (Session() is { } s) coordinator.SetRoomFlags(s, isOpen, isVisible);
    }

    public void RaiseEvent(byte code, byte[]? content, byte receivers, bool reliable)
    {
        if (Session() is { } s) coordinator.RaiseEvent(s, code, content, receivers, reliable);
    }

    private RoomSession? Session() => coordinator.Touch(Context.ConnectionId);

    /// <summary>
    /// Answers after the messages the request queued have gone out: the answer and the pushes travel apart,
    /// and a refusal must not overtake the effect of an earlier request of the same client.
    /// </summary>
    private async Task<HubResult> AnswerAsync(Func<RoomSession, HubResult> request)
    {
        if (Session() is not { } session) return Gone;
        // Read after the request has run, so the messages it queued are counted. Admitted is a
        // running total for the connection, not a count per request: with 5 admitted before and 2
        // more by this request, Pushed is at least 7, and higher if other rooms' or lobby messages
        // came in between.
        var result = request(session) with { Pushed = session.Outbox.Admitted };
        // Completes at once when the outbox is idle or closed, so a connection that was cut does
        // not leave the request waiting.
        await session.Outbox.FlushAsync();
        return result;
    }
}
