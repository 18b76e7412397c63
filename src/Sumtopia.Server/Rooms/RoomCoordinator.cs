/*
 * Carries out the room hub's requests against sessions, rooms and the lobby. Connect creates a
 * session, Hello must greet it before it may enter the lobby or a room, and Disconnect or
 * SweepTimeouts ends it. A request's own data is checked before locking, its state under the
 * session gate, and shared room state under the room lock. Enter and RemoveMember are where
 * membership changes; both tell the members and refresh the lobby. What clients are sent goes
 * through their session's outbox, queued under the room lock where order matters.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Server.Rooms;

/// <summary>
/// The rules of the room hub: sessions, the lobby, rooms, properties and events.
/// Lock order: session gate, then room lock, then lobby lock.
/// </summary>
internal sealed class RoomCoordinator(
    IRoomRegistry registry,
    RoomConnections connections,
    IOptions<RoomServerOptions> options,
    ILogger<RoomCoordinator> logger)
{
    /// <summary>
    /// Removal from this dictionary decides who ends a session: Disconnect and SweepTimeouts go on
    /// only if their own TryRemove succeeded, so the departure runs once.
    /// </summary>
    private readonly ConcurrentDictionary<string, RoomSession> sessions = new(StringComparer.Ordinal);
    private readonly RoomLobby lobby = new();
    private readonly RoomServerOptions limits = options.Value;

    public int SessionCount => sessions.Count;

    public void Connect(HubCallerContext context, string userId)
    {
        // The lifetime manager registers a connection before the hub sees it, so a miss here means
        // it has already gone; it is aborted and gets no session.
        if (connections.Find(context.ConnectionId) is not { } connection)
        {
            context.Abort();
            return;
        }
        // The outbox gets two ways to end the connection: a plain abort, and CutOff, which also
        // takes the session out of its room.
        var outbox = new RoomOutbox(connection, context.Abort, () => CutOff(context),
            limits.UnreliableDropThreshold, limits.MaxPendingMessages, limits.MaxPendingBytes);
        var session = new RoomSession(context, userId, outbox, limits.DefaultKeepAlive, new TokenBucket(limits.RequestBurst, limits.RequestsPerSecond),
            new RefusalLog(limits.RefusalLogInterval));
        sessions[context.ConnectionId] = session;
    }

    /// <summary>
    /// A second call for the same connection, such as the one that follows a cut-off or a sweep,
    /// finds no session and does nothing.
    /// </summary>
    public void Disconnect(string connectionId)
    {
        if (!sessions.TryRemove(connectionId, out var session)) return;
        lock (session.Gate)
        {
            Depart(session);
            // Set under the gate for requests that fetched the session before its removal and are
            // still waiting: JoinLobby and CanEnterRoom then refuse them, where otherwise they
            // could enter a room that nobody would take them out of.
            session.Gone = true;
        }
        session.Outbox.Close();
        // The count would be lost with the session, as no later refusal comes to report it.
        var unwritten = session.Refusals.TakeUnwritten();
        if (unwritten > 0) logger.LogWarning("{Session} left with {Count} more refused requests since the last report", session, unwritten);
    }

    // A receiver too slow for its queue leaves its room at once: the socket it does not read may take long to close.
    // Queued off the caller's thread, which holds a room lock that must not be taken before a session gate.
    private void CutOff(HubCallerContext context) => ThreadPool.QueueUserWorkItem(_ =>
    {
        // This lookup serves the log line only; the session may have ended since the work was
        // queued, and Disconnect copes with that itself.
        if (sessions.TryGetValue(context.ConnectionId, out var session))
            logger.LogWarning("Cut off {Session}: more waiting for it than its queue holds", session);
        Disconnect(context.ConnectionId);
        context.Abort();
    });

    /// <summary>The session of a connection, marked as active; null once it has gone.</summary>
    public RoomSession? Touch(string connectionId)
    {
        if (!sessions.TryGetValue(connectionId, out var session)) return null;
        session.Touch();
        return session;
    }

    /// <summary>
    /// Returns the user id, or null for a nickname that is null, too long or contains control
    /// characters; an empty one passes. An odd keep-alive is not refused but brought into range.
    /// </summary>
    public string? Hello(RoomSession session, string? nickName, float keepAliveSeconds)
    {
        if (!IsValidNickName(nickName))
        {
            LogRefusal(session, "hello with a bad nickname");
            return null;
        }
        lock (session.Gate)
        {
            session.NickName = nickName!;
            session.KeepAlive = ClampKeepAlive(keepAliveSeconds);
            // JoinLobby and CanEnterRoom refuse a session until this is set.
            session.Greeted = true;
        }
        return session.UserId;
    }

    /// <summary>
    /// Nothing is broadcast from here: Enter hands the nickname to the new member when a room is
    /// joined, so the name has to be set before that for the others to see it.
    /// </summary>
    public bool SetNickName(RoomSession session, string? nickName)
    {
        if (!IsValidNickName(nickName)) return false;
        lock (session.Gate) session.NickName = nickName!;
        return true;
    }

    public void SetKeepAlive(RoomSession session, float seconds) => session.KeepAlive = ClampKeepAlive(seconds);

    public HubResult JoinLobby(RoomSession session)
    {
        lock (session.Gate)
        {
            // The lobby takes greeted sessions outside a room. Together with Enter, which leaves
            // the lobby, this keeps a session from being in both.
            if (!session.Greeted || session.Room is not null || session.Gone) return HubResult.Fail(RoomError.WrongState, "Not on the master server.");
            // joining again resends the full list
            lobby.Join(session);
            session.InLobby = true;
            return HubResult.Success;
        }
    }

    public HubResult LeaveLobby(RoomSession session)
    {
        lock (session.Gate)
        {
            if (!session.InLobby) return HubResult.Fail(RoomError.WrongState, "Not in the lobby.");
            // The client asked for this one, so it is notified; Enter and Depart leave the lobby
            // as a side effect and pass false.
            lobby.Leave(session, notify: true);
            session.InLobby = false;
            return HubResult.Success;
        }
    }

    /// <summary>
    /// Checks options, properties and name before taking the gate, so decoding never holds up the
    /// session's other work; only the session's state has to be tested under the gate.
    /// </summary>
    public HubResult CreateRoom(RoomSession session, string? name, RoomOptionsDto? roomOptions, byte[]? playerProperties)
    {
        if (!TryReadRoomOptions(session, roomOptions, out var setup, out var refusal)) return refusal;
        if (!TryReadPlayerProperties(session, playerProperties, out var playerTable, out refusal)) return refusal;
        // A null or empty name is allowed here and asks for a generated one, whereas joining by
        // name refuses it.
        if (!string.IsNullOrEmpty(name) && !IsValidName(name)) return Refuse(session, RoomError.InvalidRequest, "bad room name");
        lock (session.Gate)
        {
            if (!CanEnterRoom(session, out refusal)) return refusal;
            return Create(session, string.IsNullOrEmpty(name) ? registry.NewRoomName() : name, setup, playerTable);
        }
    }

    public HubResult JoinRoom(RoomSession session, string? name, byte[]? playerProperties)
    {
        if (!IsValidName(name)) return Refuse(session, RoomError.InvalidRequest, "bad room name");
        if (!TryReadPlayerProperties(session, playerProperties, out var playerTable, out var refusal)) return refusal;
        lock (session.Gate)
        {
            if (!CanEnterRoom(session, out refusal)) return refusal;
            var room = registry.Find(name!);
            if (room is null) return HubResult.Fail(RoomError.RoomNotFound, "The room does not exist.");
            // The room may have emptied between the lookup and this lock; Enter sees Removed and
            // answers RoomNotFound.
            lock (room.Lock) return Enter(session, room, playerTable, created: false);
        }
    }

    public HubResult JoinOrCreateRoom(RoomSession session, string? name, RoomOptionsDto? roomOptions, byte[]? playerProperties)
    {
        if (!IsValidName(name)) return Refuse(session, RoomError.InvalidRequest, "bad room name");
        if (!TryReadRoomOptions(session, roomOptions, out var setup, out var refusal)) return refusal;
        if (!TryReadPlayerProperties(session, playerProperties, out var playerTable, out refusal)) return refusal;
        lock (session.Gate)
        {
            if (!CanEnterRoom(session, out refusal)) return refusal;
            // a room that empties between the lookup and the join is made again
            for (var attempt = 0; attempt < 3; attempt++)
            {
                var room = registry.Find(name!);
                if (room is null)
                {
                    var result = Create(session, name!, setup, playerTable);
                    // RoomNameTaken means that another session created the room after the lookup,
                    // so the next round tries to join that one. Other results, success included,
                    // are final.
                    if (result.Error != RoomError.RoomNameTaken) return result;
                    continue;
                }
                lock (room.Lock)
                {
                    var joined = Enter(session, room, playerTable, created: false);
                    // RoomNotFound means that the room emptied after the lookup, and the next
                    // round may create it anew. A full or closed room is a final answer and is not
                    // retried.
                    if (joined.Error != RoomError.RoomNotFound) return joined;
                }
            }
            return HubResult.Fail(RoomError.RoomNotFound, "The room came and went; try again.");
        }
    }

    public HubResult JoinRandomRoom(RoomSession session, byte[]? expectedProperties, byte expectedMaxPlayers, byte[]? playerProperties)
    {
        var expected = new PropertyTable();
        // The length test comes first because a missing filter is legal here, while TryReadTable
        // refuses empty input.
        if (expectedProperties is { Length: > 0 } && !TryReadTable(session, expectedProperties, limits.MaxPropertyBytes, "expected properties", out expected, out var refusal))
            return refusal;
        if (!TryReadPlayerProperties(session, playerProperties, out var playerTable, out refusal)) return refusal;
        lock (session.Gate)
        {
            if (!CanEnterRoom(session, out refusal)) return refusal;
            // The snapshot runs from the oldest room to the newest but is taken without room
            // locks, so each candidate is judged under its own lock. That lock is held through
            // Enter, so the free seat just seen cannot go to someone else.
            foreach (var room in registry.Snapshot())
            {
                lock (room.Lock)
                {
                    if (room.Removed || !room.IsOpen || !room.IsVisible || room.Members.Count >= room.MaxPlayers) continue;
                    // Zero accepts a room of any size; 4 accepts only rooms made for exactly 4,
                    // not larger ones with 4 free seats.
                    if (expectedMaxPlayers != 0 && room.MaxPlayers != expectedMaxPlayers) continue;
                    if (!ValueEquality.Contains(room.Properties, expected)) continue;
                    return Enter(session, room, playerTable, created: false);
                }
            }
            return HubResult.Fail(RoomError.NoMatchFound, "No open room matches.");
        }
    }

    public HubResult LeaveRoom(RoomSession session)
    {
        lock (session.Gate)
        {
            var room = session.Room;
            if (room is null) return HubResult.Fail(RoomError.WrongState, "Not in a room.");
            lock (room.Lock)
            {
                RemoveMember(session, room);
                // Queued under the room lock after the removal, so it follows everything the room
                // has queued for this session, and nothing more from that room comes after it.
                session.Outbox.Enqueue(RoomHubProtocol.RoomLeft, []);
            }
            return HubResult.Success;
        }
    }

    /// <summary>
    /// Has no result to return: an accepted change comes back to the sender through the broadcast,
    /// and a refused one goes to the refusal log.
    /// </summary>
    public void SetRoomProperties(RoomSession session, byte[]? changes)
    {
        if (!Allow(session, "room properties")) return;
        if (!TryReadTable(session, changes, limits.MaxPropertyBytes, "room properties", out var table, out _)) return;
        lock (session.Gate)
        {
            var room = session.Room;
            if (room is null) return;
            lock (room.Lock)
            {
                // A single reserved key makes the whole change the master's business, so nothing
                // of it is applied for others. A session without a member gives null, which equals
                // no actor number and is refused too.
                if (table.Keys.Any(MasterOnlyRoomKeys.Contains) && FindMember(room, session)?.ActorNumber != room.MasterActorNumber)
                {
                    Refuse(session, RoomError.InvalidRequest, "the room status is for the master client only");
                    return;
                }
                // The merge is tried on a copy, so a refusal leaves the room untouched. The cap
                // applies to the whole encoded table, so even a small change can fail when the
                // room is nearly full.
                var merged = new PropertyTable(room.Properties);
                merged.Merge(table);
                if (ValueCodec.EncodeTable(merged).Length > limits.MaxRoomPropertiesBytes)
                {
                    Refuse(session, RoomError.TooLarge, "room properties would exceed their cap");
                    return;
                }
                room.Properties.Merge(table);
                // Sends the change as received, not the merged table; members have to merge it
                // into what they hold, in the order of arrival.
                Broadcast(room, RoomHubProtocol.RoomPropertiesChanged, [changes]);
                // Lobby entries carry only the lobby keys, so a change to other keys does not
                // alter them.
                if (table.Keys.Any(room.IsLobbyKey)) RefreshLobby(room);
            }
        }
    }

    public void SetPlayerProperties(RoomSession session, byte[]? changes)
    {
        if (!Allow(session, "player properties")) return;
        if (!TryReadTable(session, changes, limits.MaxPropertyBytes, "player properties", out var table, out _)) return;
        lock (session.Gate)
        {
            var room = session.Room;
            if (room is null) return;
            lock (room.Lock)
            {
                var member = FindMember(room, session);
                if (member is null) return;
                // The same trial merge as for room properties, measured against the player's own
                // cap.
                var merged = new PropertyTable(member.Properties);
                merged.Merge(table);
                if (ValueCodec.EncodeTable(merged).Length > limits.MaxPlayerPropertiesBytes)
                {
                    Refuse(session, RoomError.TooLarge, "player properties would exceed their cap");
                    return;
                }
                member.Properties.Merge(table);
                // The actor number tells receivers whose table to merge the change into; the
                // sender receives it as well.
                Broadcast(room, RoomHubProtocol.PlayerPropertiesChanged, [member.ActorNumber, changes]);
            }
        }
    }

    public void SetRoomFlags(RoomSession session, bool? isOpen, bool? isVisible)
    {
        if (!Allow(session, "room flags")) return;
        lock (session.Gate)
        {
            var room = session.Room;
            if (room is null) return;
            lock (room.Lock)
            {
                if (FindMember(room, session)?.ActorNumber != room.MasterActorNumber)
                {
                    Refuse(session, RoomError.InvalidRequest, "the room flags are for the master client only");
                    return;
                }
                // A null leaves its flag as it is: isOpen false with isVisible null closes a
                // visible room without hiding it, and RefreshLobby then takes it off the list
                // because it needs both flags.
                room.IsOpen = isOpen ?? room.IsOpen;
                room.IsVisible = isVisible ?? room.IsVisible;
                Broadcast(room, RoomHubProtocol.RoomFlagsChanged, [room.IsOpen, room.IsVisible]);
                RefreshLobby(room);
            }
        }
    }

    public void RaiseEvent(RoomSession session, byte code, byte[]? content, byte receivers, bool reliable)
    {
        // The budget is charged before the content is looked at, so malformed events use it up as
        // well.
        if (!Allow(session, "event", code)) return;
        if (content is null || content.Length == 0)
        {
            Refuse(session, RoomError.InvalidRequest, $"event {code} without content");
            return;
        }
        if (content.Length > limits.MaxEventBytes)
        {
            Refuse(session, RoomError.TooLarge, $"event {code} of {content.Length} bytes");
            return;
        }
        if (receivers > 2)
        {
            Refuse(session, RoomError.InvalidRequest, $"event {code} to receiver group {receivers}");
            return;
        }
        // Decoded only to turn malformed content away before it reaches other clients; the value
        // is dropped and the received bytes are passed on.
        if (!ValueCodec.TryDecode(content, out _, out var error))
        {
            Refuse(session, RoomError.InvalidRequest, $"malformed event {code}: {error}");
            return;
        }
        // The room's lock only fixes the order; the writes to idle connections happen after it is let go,
        // so the room's other senders do not wait for them.
        var writers = 0;
        // Stays null when no outbox needs writing from here, which saves the allocation on this
        // frequent path.
        RoomOutbox?[]? outboxes = null;
        lock (session.Gate)
        {
            var room = session.Room;
            if (room is null) return;
            lock (room.Lock)
            {
                var sender = FindMember(room, session);
                if (sender is null) return;
                if (MasterOnlyEventCodes.Contains(code) && sender.ActorNumber != room.MasterActorNumber)
                {
                    Refuse(session, RoomError.InvalidRequest, $"event {code} is for the master client only");
                    return;
                }
                // Built once and shared by all receivers, so the number of members does not
                // multiply the encoding.
                var message = RoomOutbox.Message(RoomHubProtocol.Event, [code, sender.ActorNumber, content]);
                var members = room.Members.Values;
                for (var i = 0; i < members.Count; i++)
                {
                    var member = members[i];
                    var wanted = receivers switch
                    {
                        0 => member != sender,
                        1 => true,
                        _ => member.ActorNumber == room.MasterActorNumber,
                    };
                    // A true mustWrite gives this call the duty to write that outbox, so it has to
                    // be remembered and met by WriteClaimed below. Otherwise the message is only
                    // queued, or not taken at all.
                    if (!wanted || !member.Session.Outbox.EnqueueClaimed(message, !reliable, out var mustWrite) || !mustWrite) continue;
                    // The member count is the upper bound. With 4 members and receivers 0, at most
                    // 3 outboxes qualify; if 2 of them need writing, writers ends at 2 and the
                    // other slots stay null.
                    outboxes ??= new RoomOutbox?[members.Count];
                    outboxes[writers++] = member.Session.Outbox;
                }
            }
        }
        // Both locks are free by now; the order was already fixed when the messages were queued.
        for (var i = 0; i < writers; i++) outboxes![i]!.WriteClaimed();
    }

    /// <summary>Removes every session that has been silent for longer than its keep-alive, as if it had left, and cuts it off.</summary>
    public void SweepTimeouts()
    {
        var now = Environment.TickCount64;
        // Values is a copy taken at this moment, so removing sessions inside the loop does not
        // disturb it.
        foreach (var session in sessions.Values)
        {
            if (!session.IsSilentSince(now)) continue;
            // Disconnect may have been quicker, in which case it has done the departure and this
            // pass must not repeat it.
            if (!sessions.TryRemove(session.ConnectionId, out _)) continue;
            logger.LogInformation("Timed out {Session} after {KeepAlive} without a keep-alive", session, session.KeepAlive);
            lock (session.Gate)
            {
                Depart(session);
                session.Gone = true;
            }
            // Comes after Depart, so the goodbye is queued behind the room's messages. The
            // Disconnect that follows the abort finds no session.
            session.Outbox.Enqueue(RoomHubProtocol.Goodbye, [RoomHubProtocol.GoodbyeTimedOut], abortAfter: true);
        }
    }

    /// <summary>
    /// The caller holds the session gate, and the room lock is taken inside it as the lock order
    /// demands. Shared by Disconnect and SweepTimeouts, so both kinds of ending look the same to
    /// the other members.
    /// </summary>
    private void Depart(RoomSession session)
    {
        var room = session.Room;
        if (room is not null)
        {
            lock (room.Lock) RemoveMember(session, room);
        }
        if (session.InLobby)
        {
            lobby.Leave(session, notify: false);
            session.InLobby = false;
        }
    }

    private HubResult Create(RoomSession session, string name, RoomSetup setup, PropertyTable playerTable)
    {
        var room = new HostedRoom(name, setup.MaxPlayers, setup.IsOpen, setup.IsVisible, setup.Properties, setup.LobbyKeys, registry.NextOrder());
        // Locked before TryAdd makes the room findable: another session that finds it at once
        // waits here until the creator is inside. Without this the other could enter first and
        // become master. If the name is taken, the order number is simply skipped.
        lock (room.Lock)
        {
            if (!registry.TryAdd(room)) return HubResult.Fail(RoomError.RoomNameTaken, "A room of that name exists.");
            return Enter(session, room, playerTable, created: true);
        }
    }

    /// <summary>Puts the session into the room; the caller holds the session gate and the room lock.</summary>
    private HubResult Enter(RoomSession session, HostedRoom room, PropertyTable playerTable, bool created)
    {
        if (room.Removed) return HubResult.Fail(RoomError.RoomNotFound, "The room does not exist.");
        // The creator may enter a room that was made closed; otherwise such a room could never get
        // its first member.
        if (!room.IsOpen && !created) return HubResult.Fail(RoomError.RoomClosed, "The room is closed.");
        if (room.Members.Count >= room.MaxPlayers) return HubResult.Fail(RoomError.RoomFull, "The room is full.");

        // Numbers only go up and are not reused: when actor 2 of 1, 2 and 3 leaves, the next to
        // enter becomes 4. Late messages about a former member therefore cannot be taken for the
        // new one.
        var member = new RoomMember(session, room.NextActorNumber++, session.NickName, playerTable);
        if (room.Members.Count == 0) room.MasterActorNumber = member.ActorNumber;
        // Sent before the newcomer is added, so only those already present receive it; the
        // newcomer learns of everyone, itself included, from the snapshot.
        Broadcast(room, RoomHubProtocol.PlayerEntered, [ToDto(member)]);
        room.Members.Add(member.ActorNumber, member);
        session.Room = room;
        if (session.InLobby)
        {
            lobby.Leave(session, notify: false);
            session.InLobby = false;
        }

        // Taken and queued under the room lock, so it matches the room exactly and each later
        // change reaches the newcomer after it.
        var snapshot = new RoomSnapshotDto(room.Name, room.MaxPlayers, room.IsOpen, room.IsVisible, room.MasterActorNumber, member.ActorNumber,
            created, ValueCodec.EncodeTable(room.Properties), room.Members.Values.Select(ToDto).ToArray());
        session.Outbox.Enqueue(RoomHubProtocol.RoomJoined, [snapshot]);
        RefreshLobby(room);
        return HubResult.Success;
    }

    /// <summary>Takes the session out of the room, hands the master over and drops the room when it empties; caller holds both locks.</summary>
    private void RemoveMember(RoomSession session, HostedRoom room)
    {
        var member = FindMember(room, session);
        // Cleared even if no member is found, so the session is free to enter another room in
        // either case.
        session.Room = null;
        if (member is null) return;
        room.Members.Remove(member.ActorNumber);
        if (room.Members.Count == 0)
        {
            // Tells those who have already looked the room up and wait for its lock that it is
            // finished; removing it from the registry stops only new lookups.
            room.Removed = true;
            registry.Remove(room);
            RefreshLobby(room);
            return;
        }
        // The leaver is already out of the list, so only those who stay receive this, and they
        // receive it before a change of master.
        Broadcast(room, RoomHubProtocol.PlayerLeft, [member.ActorNumber]);
        if (member.ActorNumber == room.MasterActorNumber)
        {
            // The list is sorted by actor number, so the first key is the member who has been
            // there longest: if master 1 leaves 2 and 3 behind, 2 takes over.
            room.MasterActorNumber = room.Members.Keys[0];
            Broadcast(room, RoomHubProtocol.MasterSwitched, [room.MasterActorNumber]);
        }
        RefreshLobby(room);
    }

    /// <summary>
    /// Callers hold the room lock, which guards Listed. A listed room is published with its current
    /// data, one that has just dropped out gets a single closing entry, and one that was not listed
    /// causes no traffic. A full room stays listed.
    /// </summary>
    private void RefreshLobby(HostedRoom room)
    {
        var listed = !room.Removed && room.IsOpen && room.IsVisible && room.Members.Count > 0;
        if (listed)
        {
            var visible = room.Properties.Only(room.LobbyKeys);
            lobby.Publish(new LobbyEntryDto(room.Name, room.Members.Count, room.MaxPlayers, ValueCodec.EncodeTable(visible)));
        }
        else if (room.Listed)
        {
            // Zero players and an empty table mark the closing entry; a listed room has at least
            // one member, so the two cannot be confused.
            lobby.Publish(new LobbyEntryDto(room.Name, 0, room.MaxPlayers, ValueCodec.EncodeTable(new PropertyTable())));
        }
        room.Listed = listed;
    }

    /// <summary>
    /// Callers hold the room lock, which gives all members the same order of messages. The message
    /// is built once and shared by their outboxes.
    /// </summary>
    private static void Broadcast(HostedRoom room, string method, object?[] args)
    {
        var message = RoomOutbox.Message(method, args);
        foreach (var member in room.Members.Values) member.Session.Outbox.Enqueue(message);
    }

    /// <summary>
    /// Gives null for a session that is not in the room; callers take that as having no right to
    /// act.
    /// </summary>
    private static RoomMember? FindMember(HostedRoom room, RoomSession session)
    {
        foreach (var member in room.Members.Values)
        {
            if (member.Session == session) return member;
        }
        return null;
    }

    private static PlayerDto ToDto(RoomMember member) =>
        new(member.ActorNumber, member.Session.UserId, member.NickName, ValueCodec.EncodeTable(member.Properties));

    /// <summary>
    /// The answer holds only while the caller keeps the session gate; otherwise a parallel request
    /// could enter a room between this test and Enter. When it returns true, refusal is merely a
    /// filler.
    /// </summary>
    private bool CanEnterRoom(RoomSession session, out HubResult refusal)
    {
        refusal = HubResult.Success;
        if (session.Gone || !session.Greeted) refusal = HubResult.Fail(RoomError.WrongState, "Say hello first.");
        else if (session.Room is not null) refusal = HubResult.Fail(RoomError.WrongState, "Already in a room.");
        return refusal.Ok;
    }

    /// <param name="code">an event's code, named in the refusal; the text is made only then, since events are the hub's hottest path</param>
    private bool Allow(RoomSession session, string what, byte? code = null)
    {
        // Takes one token per request, whatever its size.
        if (session.Limiter.TryTake()) return true;
        LogRefusal(session, (code is { } c ? $"{what} {c}" : what) + ": rate limit");
        return false;
    }

    private bool TryReadRoomOptions(RoomSession session, RoomOptionsDto? dto, out RoomSetup setup, out HubResult refusal)
    {
        setup = default;
        refusal = HubResult.Success;
        if (dto is null)
        {
            // Without options the room gets the largest size, is open and visible, and has neither
            // properties nor lobby keys.
            setup = new RoomSetup(RoomHubProtocol.MaxPlayersPerRoom, true, true, new PropertyTable(), []);
            return true;
        }
        if (dto.MaxPlayers > RoomHubProtocol.MaxPlayersPerRoom)
        {
            refusal = Refuse(session, RoomError.InvalidRequest, $"room for {dto.MaxPlayers} players");
            return false;
        }
        // Missing lobby keys count as none. One bad key refuses the whole request instead of being
        // skipped.
        var keys = dto.LobbyKeys ?? [];
        if (keys.Length > limits.MaxLobbyKeys || keys.Any(k => string.IsNullOrEmpty(k) || k.Length > limits.MaxNameLength))
        {
            refusal = Refuse(session, RoomError.InvalidRequest, "bad lobby keys");
            return false;
        }
        var properties = new PropertyTable();
        if (dto.CustomProperties is { Length: > 0 } &&
            !TryReadTable(session, dto.CustomProperties, limits.MaxRoomPropertiesBytes, "room properties", out properties, out refusal))
            return false;
        // A new room has nothing for a null to act on, so such entries are dropped. ToList
        // finishes the query before Remove changes the table it reads.
        foreach (var key in properties.Where(p => p.Value is null).Select(p => p.Key).ToList()) properties.Remove(key);
        // Zero asks for the largest room, so 0 becomes MaxPlayersPerRoom while 4 stays 4; larger
        // values were refused above.
        var maxPlayers = dto.MaxPlayers == 0 ? RoomHubProtocol.MaxPlayersPerRoom : dto.MaxPlayers;
        setup = new RoomSetup(maxPlayers, dto.IsOpen, dto.IsVisible, properties, keys.Distinct(StringComparer.Ordinal).ToArray());
        return true;
    }

    private bool TryReadPlayerProperties(RoomSession session, byte[]? bytes, out PropertyTable table, out HubResult refusal)
    {
        table = new PropertyTable();
        refusal = HubResult.Success;
        // Player properties are optional, so missing bytes give an empty table and success, where
        // TryReadTable would refuse them.
        if (bytes is not { Length: > 0 }) return true;
        if (!TryReadTable(session, bytes, limits.MaxPlayerPropertiesBytes, "player properties", out table, out refusal)) return false;
        foreach (var key in table.Where(p => p.Value is null).Select(p => p.Key).ToList()) table.Remove(key);
        return true;
    }

    /// <summary>
    /// On false the refusal has already been logged and is ready to be returned, so callers must
    /// not log it again. Size is tested before decoding, which keeps oversized input away from the
    /// decoder.
    /// </summary>
    private bool TryReadTable(RoomSession session, byte[]? bytes, int cap, string what, out PropertyTable table, out HubResult refusal)
    {
        table = new PropertyTable();
        refusal = HubResult.Success;
        if (bytes is null || bytes.Length == 0)
        {
            refusal = Refuse(session, RoomError.InvalidRequest, $"{what} missing");
            return false;
        }
        if (bytes.Length > cap)
        {
            refusal = Refuse(session, RoomError.TooLarge, $"{what} of {bytes.Length} bytes");
            return false;
        }
        if (!ValueCodec.TryDecodeTable(bytes, out table, out var error))
        {
            refusal = Refuse(session, RoomError.InvalidRequest, $"malformed {what}: {error}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The reason goes to the client as well as into the log, so it must hold nothing that the
    /// client should not read. Failures that come from ordinary timing, such as a full room, use
    /// HubResult.Fail directly and stay out of the log.
    /// </summary>
    private HubResult Refuse(RoomSession session, RoomError error, string reason)
    {
        LogRefusal(session, reason);
        return HubResult.Fail(error, reason);
    }

    private void LogRefusal(RoomSession session, string reason)
    {
        // A refusal that gets no line is still counted. Of five in quick succession the first is
        // logged and four are counted; the next one after the interval is logged with a count of
        // 4.
        if (!session.Refusals.TryWrite(Environment.TickCount64, out var since)) return;
        if (since == 0) logger.LogWarning("Refused request from {Session}: {Reason}", session, reason);
        else logger.LogWarning("Refused request from {Session}: {Reason} ({Count} more refused since the last report)", session, reason, since);
    }

    private TimeSpan ClampKeepAlive(float seconds)
    {
        // Unusable values get the default, not the nearest bound. NaN has to be caught here, as it
        // would pass both comparisons below and make FromSeconds throw.
        if (!float.IsFinite(seconds) || seconds <= 0) return limits.DefaultKeepAlive;
        // compared in seconds first: a huge value would overflow TimeSpan and throw back into the client
        if (seconds >= limits.MaxKeepAlive.TotalSeconds) return limits.MaxKeepAlive;
        if (seconds <= limits.MinKeepAlive.TotalSeconds) return limits.MinKeepAlive;
        return TimeSpan.FromSeconds(seconds);
    }

    /// <summary>
    /// Unlike a room name, a nickname may be empty; only null, excess length and control characters
    /// are refused.
    /// </summary>
    private bool IsValidNickName(string? nickName) =>
        nickName is not null && nickName.Length <= limits.MaxNameLength && !nickName.Any(char.IsControl);

    private bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= limits.MaxNameLength && !name.Any(char.IsControl);

    /// <summary>
    /// Carries options that TryReadRoomOptions has checked and completed into Create, so nothing
    /// needs validating under the locks.
    /// </summary>
    private readonly record struct RoomSetup(byte MaxPlayers, bool IsOpen, bool IsVisible, PropertyTable Properties, string[] LobbyKeys);
}
