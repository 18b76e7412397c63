/*
 * Tracks who is online, who watches whom and who is in which channel, and works out which
 * connections must receive which message. The public instance methods work under one lock and send
 * nothing themselves: they return ChatPush items for the caller to deliver once the lock is
 * released. The watchers and channels maps mirror the Watched and Channels sets of each session,
 * and both sides must change together, because Drop relies on the session's sets to clean the
 * maps. Register comes first for a connection; before it, the other calls find no session.
 */
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.SignalR;
using Sumtopia.Online.Chat;

namespace Sumtopia.Server.Chat;

/// <summary>In-memory chat state of this server; one lock keeps presence, watchers and channels consistent.</summary>
public sealed partial class ChatRegistry(TimeProvider clock) : IChatRegistry
{
    /// <summary>
    /// The private helpers that touch the maps do not take this lock; they expect the caller to
    /// hold it.
    /// </summary>
    private readonly Lock gate = new();
    private readonly Dictionary<string, ChatSession> byConnection = new(StringComparer.Ordinal);
    // Ids route exactly, but an id is held without regard to case, so "ann" cannot sit beside another account's "Ann".
    private readonly Dictionary<string, ChatSession> byUser = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Watched user id to the connections watching it. The id need not be online: an entry outlives
    /// the watched user's session, which is how watchers learn of a return. Unlike byUser, case
    /// matters here.
    /// </summary>
    private readonly Dictionary<string, HashSet<string>> watchers = new(StringComparer.Ordinal);
    /// <summary>
    /// Channel name to member connections. A channel exists only while it has members: Subscribe
    /// creates the entry and RemoveFrom deletes it with the last one.
    /// </summary>
    private readonly Dictionary<string, HashSet<string>> channels = new(StringComparer.Ordinal);

    /// <summary>
    /// \z matches only at the very end, whereas $ would also accept a name followed by a newline.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9._-]{1,64}\z")]
    private static partial Regex ChannelPattern();

    public static bool IsValidUserId(string? userId) =>
        !string.IsNullOrWhiteSpace(userId) && userId.Length <= ChatLimits.MaxUserIdLength && !userId.Any(char.IsControl);

    /// <summary>
    /// Claims the id for this connection. A returned Replaced session is already out of the maps,
    /// but its connection is still open: the caller has to notify and abort it.
    /// </summary>
    public (ChatConnectResult Result, ChatSession? Replaced, List<ChatPush> Pushes) Register(HubCallerContext context, long accountId, string userId)
    {
        var pushes = new List<ChatPush>();
        lock (gate)
        {
            if (byConnection.ContainsKey(context.ConnectionId)) return (ChatConnectResult.AlreadyConnected, null, pushes);
            // Only the same account may take over an id: a stranger would cut the holder off and read its messages.
            byUser.TryGetValue(userId, out var replaced);
            if (replaced is not null && replaced.AccountId != accountId) return (ChatConnectResult.NameTaken, null, pushes);
            if (replaced is not null)
            {
                // Also takes the old connection out of watchers, so it receives none of the status
                // pushes built below.
                Drop(replaced);
                // To watchers, "Ann" and "ann" are different ids. When "ann" replaces "Ann" of the
                // same account, "Ann" is announced offline first; with the same spelling, watchers
                // see only the new status and no brief absence.
                if (replaced.UserId != userId) GoOffline(replaced, pushes);
            }
            var session = new ChatSession(context.ConnectionId, context, accountId, userId,
                new TokenBucket(ChatLimits.BurstMessages, ChatLimits.MessagesPerSecond, clock));
            byConnection[session.ConnectionId] = session;
            byUser[userId] = session;
            AddStatusPushes(session, pushes);
            return (ChatConnectResult.Ok, replaced, pushes);
        }
    }

    public List<ChatPush> Unregister(string connectionId)
    {
        var pushes = new List<ChatPush>();
        lock (gate)
        {
            // A connection that was replaced is already gone; its user stays online under the newer one.
            if (!byConnection.TryGetValue(connectionId, out var session)) return pushes;
            // Drop comes first so that a user watching its own id gets no push to the closed
            // connection. It leaves UserId intact, which GoOffline still needs.
            Drop(session);
            GoOffline(session, pushes);
        }
        return pushes;
    }

    public (ChatSendResult Result, List<ChatPush> Pushes) SetStatus(string connectionId, int status, string? message)
    {
        var pushes = new List<ChatPush>();
        lock (gate)
        {
            var check = Check(connectionId, message, out var session);
            if (check != ChatSendResult.Ok) return (check, pushes);
            // Tested after Check, so a status outside 0 to 255 still costs budget. A null message
            // is valid and clears the status text.
            if (status < 0 || status > 255) return (ChatSendResult.InvalidRequest, pushes);
            session!.Status = status;
            session.StatusMessage = message;
            AddStatusPushes(session, pushes);
            return (ChatSendResult.Ok, pushes);
        }
    }

    public (ChatSendResult Result, List<ChatPush> Pushes) Watch(string connectionId, IReadOnlyList<string> userIds)
    {
        var pushes = new List<ChatPush>();
        lock (gate)
        {
            var check = Check(connectionId, null, out var session);
            if (check != ChatSendResult.Ok) return (check, pushes);
            // All or nothing: one invalid id, or too many ids, rejects the whole list before
            // anything changes. Subscribe, by contrast, judges each name separately.
            if (userIds.Any(u => !IsValidUserId(u))) return (ChatSendResult.InvalidRequest, pushes);
            // Union counts distinct ids, so repeated and already watched ones cost nothing: with 3
            // watched, sending one of them and one new id gives 4.
            if (session!.Watched.Union(userIds).Count() > ChatLimits.MaxFriendsPerConnection) return (ChatSendResult.InvalidRequest, pushes);
            foreach (var userId in userIds)
            {
                session.Watched.Add(userId);
                if (!watchers.TryGetValue(userId, out var set)) watchers[userId] = set = new HashSet<string>(StringComparer.Ordinal);
                set.Add(connectionId);
                // The current status at once, so a subscriber never waits for the next change.
                if (Find(userId) is { } watched)
                    pushes.Add(new ChatPush(connectionId, ChatHubMethods.StatusUpdate, [watched.UserId, watched.Status, watched.StatusMessage]));
            }
            return (ChatSendResult.Ok, pushes);
        }
    }

    public ChatSendResult Unwatch(string connectionId, IReadOnlyList<string> userIds)
    {
        lock (gate)
        {
            if (!byConnection.TryGetValue(connectionId, out var session)) return ChatSendResult.NotConnected;
            foreach (var userId in userIds)
            {
                // Ids that are null or not watched are skipped, and the call still returns Ok. It
                // spends no budget.
                if (userId is null || !session.Watched.Remove(userId)) continue;
                RemoveFrom(watchers, userId, connectionId);
            }
            return ChatSendResult.Ok;
        }
    }

    /// <summary>
    /// Returns one flag per requested name, in the same position. The result is Ok even if every
    /// name was refused, so the caller must look at the flags.
    /// </summary>
    public (ChatSendResult Result, bool[] Subscribed) Subscribe(string connectionId, IReadOnlyList<string> names)
    {
        lock (gate)
        {
            if (!byConnection.TryGetValue(connectionId, out var session)) return (ChatSendResult.NotConnected, new bool[names.Count]);
            var results = new bool[names.Count];
            for (var i = 0; i < names.Count; i++)
            {
                var name = names[i];
                if (name is null || !ChannelPattern().IsMatch(name)) continue;
                // A channel already joined passes even at the limit, so subscribing again gives
                // true. The count grows within the loop: with one place left, the first new name
                // gets it and later new ones stay false.
                if (!session.Channels.Contains(name) && session.Channels.Count >= ChatLimits.MaxChannelsPerConnection) continue;
                session.Channels.Add(name);
                if (!channels.TryGetValue(name, out var members)) channels[name] = members = new HashSet<string>(StringComparer.Ordinal);
                members.Add(connectionId);
                results[i] = true;
            }
            return (ChatSendResult.Ok, results);
        }
    }

    public ChatSendResult Unsubscribe(string connectionId, IReadOnlyList<string> names)
    {
        lock (gate)
        {
            if (!byConnection.TryGetValue(connectionId, out var session)) return ChatSendResult.NotConnected;
            foreach (var name in names)
            {
                if (name is null || !session.Channels.Remove(name)) continue;
                RemoveFrom(channels, name, connectionId);
            }
            return ChatSendResult.Ok;
        }
    }

    public (ChatSendResult Result, List<ChatPush> Pushes) Publish(string connectionId, string channel, string message)
    {
        var pushes = new List<ChatPush>();
        lock (gate)
        {
            var check = Check(connectionId, message, out var session);
            if (check != ChatSendResult.Ok) return (check, pushes);
            if (channel is null || !session!.Channels.Contains(channel)) return (ChatSendResult.NotSubscribed, pushes);
            // The lookup cannot miss: a channel in the session's set has an entry holding at least
            // this connection. The publisher is a member too and so receives its own message.
            foreach (var member in channels[channel])
                pushes.Add(new ChatPush(member, ChatHubMethods.ChannelMessages, [channel, new[] { session.UserId }, new[] { message }]));
            return (ChatSendResult.Ok, pushes);
        }
    }

    public (ChatSendResult Result, List<ChatPush> Pushes) SendPrivate(string connectionId, string target, string message)
    {
        var pushes = new List<ChatPush>();
        lock (gate)
        {
            var check = Check(connectionId, message, out var session);
            if (check != ChatSendResult.Ok) return (check, pushes);
            if (!IsValidUserId(target)) return (ChatSendResult.InvalidRequest, pushes);
            // Nothing is queued for later: an offline target, or one spelled in another case, gets
            // no message and the sender gets TargetOffline.
            if (Find(target) is not { } recipient) return (ChatSendResult.TargetOffline, pushes);
            object?[] arguments = [session!.UserId, message, target];
            pushes.Add(new ChatPush(recipient.ConnectionId, ChatHubMethods.PrivateMessage, arguments));
            // The sender gets the same arguments as an echo, with target telling it which
            // conversation they belong to. A message to oneself is pushed only once.
            if (recipient != session) pushes.Add(new ChatPush(session.ConnectionId, ChatHubMethods.PrivateMessage, arguments));
            return (ChatSendResult.Ok, pushes);
        }
    }

    // Common checks of a message-producing call; the budget is spent only by calls that pass the others.
    private ChatSendResult Check(string connectionId, string? message, out ChatSession? session)
    {
        // session is null only when the result is NotConnected, which is why callers may use it
        // after Ok.
        if (!byConnection.TryGetValue(connectionId, out session)) return ChatSendResult.NotConnected;
        // Counts UTF-8 bytes, not characters: "é" takes 2. Calls without text, such as Watch, pass
        // null and skip this test.
        if (message is not null && Encoding.UTF8.GetByteCount(message) > ChatLimits.MaxMessageBytes) return ChatSendResult.TooLarge;
        return session.Budget.TryTake() ? ChatSendResult.Ok : ChatSendResult.RateLimited;
    }

    /// <summary>
    /// byUser ignores case, so the second comparison restores the exact match: looking up "ann"
    /// while "Ann" is online gives null.
    /// </summary>
    private ChatSession? Find(string userId) =>
        byUser.TryGetValue(userId, out var session) && session.UserId == userId ? session : null;

    private void GoOffline(ChatSession session, List<ChatPush> pushes)
    {
        // Status and text are reset before the pushes are built, because AddStatusPushes copies
        // them from the session.
        session.Status = ChatUserStatus.Offline;
        session.StatusMessage = null;
        AddStatusPushes(session, pushes);
    }

    private void AddStatusPushes(ChatSession session, List<ChatPush> pushes)
    {
        if (!watchers.TryGetValue(session.UserId, out var set)) return;
        // Each push holds the values of this moment, so a later status change does not alter one
        // that is still waiting to be sent.
        foreach (var watcher in set)
            pushes.Add(new ChatPush(watcher, ChatHubMethods.StatusUpdate, [session.UserId, session.Status, session.StatusMessage]));
    }

    /// <summary>
    /// Takes the session out of the maps but tells nobody; callers add the offline pushes where
    /// they are wanted. Those who watch this user stay registered.
    /// </summary>
    private void Drop(ChatSession session)
    {
        byConnection.Remove(session.ConnectionId);
        // The id is freed only if this session still holds it, so a newer session under the same
        // id is not removed.
        if (byUser.TryGetValue(session.UserId, out var current) && current == session) byUser.Remove(session.UserId);
        // These loops read the session's own sets to find its entries in the shared maps, so the
        // sets may be cleared only afterwards.
        foreach (var watched in session.Watched) RemoveFrom(watchers, watched, session.ConnectionId);
        foreach (var channel in session.Channels) RemoveFrom(channels, channel, session.ConnectionId);
        session.Watched.Clear();
        session.Channels.Clear();
    }

    private static void RemoveFrom(Dictionary<string, HashSet<string>> map, string key, string connectionId)
    {
        if (!map.TryGetValue(key, out var set)) return;
        set.Remove(connectionId);
        // Deleting empty sets keeps the maps from growing with ids and channels nobody uses any
        // more.
        if (set.Count == 0) map.Remove(key);
    }
}
